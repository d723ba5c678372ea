/*
 * Holds the event texts that the game sends through AnalyticsWrapper: constants where the text is
 * fixed, and small functions where a region, level, bike or amount goes into it. Colons separate
 * the parts of a text, and AnalyticsWrapper.LogName turns them into underscores and drops spaces
 * for the second log. Functions that take a bike index add one, while those that take a number use
 * it as given, so a caller must know which of the two it holds. A changed text arrives at the
 * services as a different event.
 */
using System.Globalization;
using static MotoPursuit.Game.GameConstants;

namespace MotoPursuit.Game;

/// <summary>
/// The game's vocabulary toward the analytics services: every design event text, built in one place so the
/// senders cannot drift from it. REGION is a region's member name, LEVEL the number under "Level".
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same on every device, so one
    /// event is not split into several names by language settings.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The one text of every progression event: REGION + ":Level No " + LEVEL.</summary>
    public static string Progression(RegionEnum region, int level) => region + ":Level No " + N(level);

    // results screen
    public const string UiLevelFailed = "UI_Navigation:GamePlay:LevelFailed";
    /// <summary>
    /// The region is joined by its enum member name, so REGION2 and level 5 give
    /// "GameOver:ChaseFailed:REGION2:5". Renaming an enum member changes the event texts with it.
    /// </summary>
    public static string ChaseFailed(RegionEnum region, int level) => "GameOver:ChaseFailed:" + region + ":" + N(level);
    public static string LevelFailed(RegionEnum region, int level) => "GameOver:LevelFailed:" + region + ":" + N(level);
    public const string UiLevelComplete = "UI_Navigation:GamePlay:LevelComplete";
    public static string LevelComplete(RegionEnum region, int level) => "GameOver:LevelComplete:" + region + ":" + N(level);
    public const string SecondBikeGiven = "GameOver:BikeUnlocked:1";
    /// <summary>
    /// "Bike Unlocked" has a space here, unlike its neighbours. The main service receives it as
    /// written, while the second log drops the space and records "GameOver_BikeUnlocked_2".
    /// </summary>
    public const string ThirdBikeGiven = "GameOver:Bike Unlocked:2";
    public const string FourthBikeVideo = "GameOver:BikeUnlocked:Double Coins Reward";
    public static string BikeAvailable(int bikeIndex) => "GameOver:BikeAvailable:" + N(bikeIndex + 1);
    /// <summary>
    /// Takes a zero-based index, so 2 gives "GameOver:BikeUnlocked:3". Index 0 gives the same text
    /// as SecondBikeGiven.
    /// </summary>
    public static string BikeBoughtOnResults(int bikeIndex) => "GameOver:BikeUnlocked:" + N(bikeIndex + 1);
    public static string DoubleCoinsSkip(RegionEnum region) => "GameOver:DoubleCoins:" + region + ":Skip";
    public static string DoubleCoinsSuccess(RegionEnum region) => "GameOver:DoubleCoins:" + region + ":Success";
    public static string NextLevelStarted(RegionEnum region, int level) => "GameOver:NextLevelStarted:" + region + ":" + N(level);
    /// <summary>
    /// The level follows a space instead of a colon: "GamePlay:REGION1:Level:Start 3", which the
    /// second log records as "GamePlay_REGION1_Level_Start3".
    /// </summary>
    public static string LevelStart(RegionEnum region, int level) => "GamePlay:" + region + ":Level:Start " + N(level);
    public static string NextRegion(RegionEnum region) => "UI_Navigation:GameOver:" + region + "_Next";
    public static string StayInRegion(RegionEnum region) => "UI_Navigation:GameOver:Skip:" + region;
    public const string RestartedAll = "GameOver:Restarted_All";
    public static string Restarted(RegionEnum region, int level) => "GameOver:Restarted:" + region + ":" + N(level);
    public const string ResultsMenu = "GameOver:MenuBtnClicked";

    // rewarded videos and the shop
    public const string ClickedSkipLevel = "RewardedVideo:Clicked:SkipLevel";
    public const string ClickedGetCoins = "RewardedVideo:Clicked:GetCoins";
    public const string ClickedUnlockBike = "RewardedVideo:Clicked:UnlockBike";
    public const string ClickedExtraTime = "RewardedVideo:Clicked:ExtraTime";
    public const string WatchedSkipLevel = "RewardedVideo:Watched:SkipLevel";
    public const string WatchedGetCoins = "RewardedVideo:Watched:GetCoins";
    /// <summary>
    /// Adds one to the count of unlocked levels, so 4 gives "UnlockBike-level 5"; the hyphen
    /// survives in the second log's name.
    /// </summary>
    public static string WatchedUnlockBike(int unlockedLevels) => "RewardedVideo:Watched:UnlockBike-level " + N(unlockedLevels + 1);
    public const string WatchedExtraTime = "RewardedVideo:Watched:ExtraTime";
    public const string ShopClicked = "UI_Navigation:ShopClicked";

    // menus
    public const string MainMenuOpen = "UI_Navigation:Main Menu Open";
    public static string RegionSelected(int regionNumber) => "UI_Navigation:RegionSelection:Region" + N(regionNumber);
    public const string TrainingSelected = "UI_Navigation:ModeSelected:TRAINING";
    public static string TrainingStart(RegionEnum region) => "GamePlay:" + region + ":Start";
    public static string TrainingBike(RegionEnum region, int bikeNumber) => "GamePlay:" + region + ":BikeNo:Bike " + N(bikeNumber);
    /// <summary>
    /// Both numbers are used as given, so a caller holding a zero-based bike index must add one
    /// first, unlike with BikeSelected below.
    /// </summary>
    public static string BikeForLevel(int level, int bikeNumber) => "Bike Selected:Level " + N(level) + ":Bike " + N(bikeNumber);
    public const string BikeSelectionOpen = "UI_Navigation:Bike Selection:Open";
    public const string BikeSelectionClose = "UI_Navigation:Bike Selection:Close";
    public static string BikeSelected(int bikeIndex) => "BikeSelection:Selected:" + N(bikeIndex + 1);
    /// <summary>
    /// A purchase in bike selection; one on the results screen has its own text,
    /// BikeBoughtOnResults, so the two places can be counted apart.
    /// </summary>
    public static string BikeBought(int bikeIndex) => "BikeSelection:Unlocked:" + N(bikeIndex + 1);
    public const string FreeCoinsClicked = "BikeSelection:FreeCoins:Clicked";
    public static string FreeCoinsOnBike(int shownBikeIndex) => "BikeSelection:FreeCoins:Bike:" + N(shownBikeIndex + 1);
    /// <summary>
    /// The index goes in unchanged: 0 gives "WeaponSelection:Selected:0", whereas bike index 0 is
    /// reported as 1.
    /// </summary>
    public static string WeaponSelected(int shownIndex) => "WeaponSelection:Selected:" + N(shownIndex);
    public static string WeaponBought(int shownIndex) => "WeaponSelection:Unlocked:" + N(shownIndex);

    // in a level
    public const string PauseOpened = "PauseDialog:Opened";
    public const string PauseResume = "PauseDialog:ResumeBtnClick";
    public const string PauseClosed = "PauseDialog:Closed";
    public const string PauseRestart = "PauseDialog:RestartBtnClick";
    public const string PauseMenu = "PauseDialog:MenuBtnClick";
    public const string HelpClosed = "UI_Navigation:Help:Closed";
    /// <summary>
    /// Here the region comes first, as in Progression, and not after a "GamePlay:" prefix.
    /// </summary>
    public static string ControlsStarted(RegionEnum region) => region + ":GamePlay:LevelStarted_All";

    // rewards and the app's end
    public const string SixHourReward = "DailyReward:6Hour:Received";
    /// <summary>
    /// Shares its prefix with DailyBike; coins appear as a bare number, "DailyReward:24Hour:500",
    /// and a bike as "DailyReward:24Hour:Bike2".
    /// </summary>
    public static string DailyCoins(int coins) => "DailyReward:24Hour:" + N(coins);
    public static string DailyBike(int bikeNumber) => "DailyReward:24Hour:Bike" + N(bikeNumber);
    public static string QuitFrom(string sceneName) => "OnApplicationQuit:" + sceneName;
    public const string TotalQuit = "OnApplicationQuit:TOTAL_QUIT";
}
