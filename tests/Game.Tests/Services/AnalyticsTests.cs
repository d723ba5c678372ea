/*
 * Pins down the exact texts the game reports to analytics and the second name each gets in the
 * event log. Builders in AnalyticsEvents make the text, AnalyticsWrapper derives the log name and
 * sends both, and a LocalAnalytics set as service and log records them in one list. The services
 * sit in static properties, so a test that sets them clears them again in a finally block. The
 * last test goes through a game component instead, to show when a level start is reported.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Each colon becomes an underscore and spaces are dropped, so "Level:Start 3" turns into
    /// "Level_Start3". Upper and lower case are kept.
    /// </summary>
    [Theory]
    [InlineData("UI_Navigation:Main Menu Open", "UI_Navigation_MainMenuOpen")]
    [InlineData("GamePlay:REGION1:Level:Start 3", "GamePlay_REGION1_Level_Start3")]
    public void The_second_log_gets_the_text_without_colons_and_spaces(string text, string name)
        => Assert.Equal(name, AnalyticsWrapper.LogName(text));

    /// <summary>
    /// Short names for the regions, to keep each row of the table below on one line.
    /// </summary>
    private const GameConstants.RegionEnum R1 = GameConstants.RegionEnum.REGION1, R2 = GameConstants.RegionEnum.REGION2, T = GameConstants.RegionEnum.TRAINING;

    /// <summary>Every design event of the game: as built, as sent, and its name in the second log.</summary>
    public static TheoryData<string, string, string> Events => new()
    {
        { AnalyticsEvents.UiLevelFailed, "UI_Navigation:GamePlay:LevelFailed", "UI_Navigation_GamePlay_LevelFailed" },
        { AnalyticsEvents.ChaseFailed(R2, 4), "GameOver:ChaseFailed:REGION2:4", "GameOver_ChaseFailed_REGION2_4" },
        { AnalyticsEvents.LevelFailed(R1, 12), "GameOver:LevelFailed:REGION1:12", "GameOver_LevelFailed_REGION1_12" },
        { AnalyticsEvents.UiLevelComplete, "UI_Navigation:GamePlay:LevelComplete", "UI_Navigation_GamePlay_LevelComplete" },
        { AnalyticsEvents.LevelComplete(R2, 4), "GameOver:LevelComplete:REGION2:4", "GameOver_LevelComplete_REGION2_4" },
        { AnalyticsEvents.SecondBikeGiven, "GameOver:BikeUnlocked:1", "GameOver_BikeUnlocked_1" },
        { AnalyticsEvents.ThirdBikeGiven, "GameOver:Bike Unlocked:2", "GameOver_BikeUnlocked_2" },
        { AnalyticsEvents.FourthBikeVideo, "GameOver:BikeUnlocked:Double Coins Reward", "GameOver_BikeUnlocked_DoubleCoinsReward" },
        { AnalyticsEvents.BikeAvailable(4), "GameOver:BikeAvailable:5", "GameOver_BikeAvailable_5" },
        { AnalyticsEvents.BikeBoughtOnResults(4), "GameOver:BikeUnlocked:5", "GameOver_BikeUnlocked_5" },
        { AnalyticsEvents.DoubleCoinsSkip(R2), "GameOver:DoubleCoins:REGION2:Skip", "GameOver_DoubleCoins_REGION2_Skip" },
        { AnalyticsEvents.DoubleCoinsSuccess(R2), "GameOver:DoubleCoins:REGION2:Success", "GameOver_DoubleCoins_REGION2_Success" },
        { AnalyticsEvents.NextLevelStarted(R1, 5), "GameOver:NextLevelStarted:REGION1:5", "GameOver_NextLevelStarted_REGION1_5" },
        { AnalyticsEvents.LevelStart(R1, 3), "GamePlay:REGION1:Level:Start 3", "GamePlay_REGION1_Level_Start3" },
        { AnalyticsEvents.NextRegion(R2), "UI_Navigation:GameOver:REGION2_Next", "UI_Navigation_GameOver_REGION2_Next" },
        { AnalyticsEvents.StayInRegion(R1), "UI_Navigation:GameOver:Skip:REGION1", "UI_Navigation_GameOver_Skip_REGION1" },
        { AnalyticsEvents.RestartedAll, "GameOver:Restarted_All", "GameOver_Restarted_All" },
        { AnalyticsEvents.Restarted(R2, 7), "GameOver:Restarted:REGION2:7", "GameOver_Restarted_REGION2_7" },
        { AnalyticsEvents.ResultsMenu, "GameOver:MenuBtnClicked", "GameOver_MenuBtnClicked" },
        { AnalyticsEvents.ClickedSkipLevel, "RewardedVideo:Clicked:SkipLevel", "RewardedVideo_Clicked_SkipLevel" },
        { AnalyticsEvents.ClickedGetCoins, "RewardedVideo:Clicked:GetCoins", "RewardedVideo_Clicked_GetCoins" },
        { AnalyticsEvents.ClickedUnlockBike, "RewardedVideo:Clicked:UnlockBike", "RewardedVideo_Clicked_UnlockBike" },
        { AnalyticsEvents.ClickedExtraTime, "RewardedVideo:Clicked:ExtraTime", "RewardedVideo_Clicked_ExtraTime" },
        { AnalyticsEvents.WatchedSkipLevel, "RewardedVideo:Watched:SkipLevel", "RewardedVideo_Watched_SkipLevel" },
        { AnalyticsEvents.WatchedGetCoins, "RewardedVideo:Watched:GetCoins", "RewardedVideo_Watched_GetCoins" },
        { AnalyticsEvents.WatchedUnlockBike(3), "RewardedVideo:Watched:UnlockBike-level 4", "RewardedVideo_Watched_UnlockBike-level4" },
        { AnalyticsEvents.WatchedExtraTime, "RewardedVideo:Watched:ExtraTime", "RewardedVideo_Watched_ExtraTime" },
        { AnalyticsEvents.ShopClicked, "UI_Navigation:ShopClicked", "UI_Navigation_ShopClicked" },
        { AnalyticsEvents.MainMenuOpen, "UI_Navigation:Main Menu Open", "UI_Navigation_MainMenuOpen" },
        { AnalyticsEvents.RegionSelected(3), "UI_Navigation:RegionSelection:Region3", "UI_Navigation_RegionSelection_Region3" },
        { AnalyticsEvents.TrainingSelected, "UI_Navigation:ModeSelected:TRAINING", "UI_Navigation_ModeSelected_TRAINING" },
        { AnalyticsEvents.TrainingStart(T), "GamePlay:TRAINING:Start", "GamePlay_TRAINING_Start" },
        { AnalyticsEvents.TrainingBike(T, 2), "GamePlay:TRAINING:BikeNo:Bike 2", "GamePlay_TRAINING_BikeNo_Bike2" },
        { AnalyticsEvents.BikeForLevel(6, 1), "Bike Selected:Level 6:Bike 1", "BikeSelected_Level6_Bike1" },
        { AnalyticsEvents.BikeSelectionOpen, "UI_Navigation:Bike Selection:Open", "UI_Navigation_BikeSelection_Open" },
        { AnalyticsEvents.BikeSelectionClose, "UI_Navigation:Bike Selection:Close", "UI_Navigation_BikeSelection_Close" },
        { AnalyticsEvents.BikeSelected(0), "BikeSelection:Selected:1", "BikeSelection_Selected_1" },
        { AnalyticsEvents.BikeBought(2), "BikeSelection:Unlocked:3", "BikeSelection_Unlocked_3" },
        { AnalyticsEvents.FreeCoinsClicked, "BikeSelection:FreeCoins:Clicked", "BikeSelection_FreeCoins_Clicked" },
        { AnalyticsEvents.FreeCoinsOnBike(5), "BikeSelection:FreeCoins:Bike:6", "BikeSelection_FreeCoins_Bike_6" },
        { AnalyticsEvents.WeaponSelected(2), "WeaponSelection:Selected:2", "WeaponSelection_Selected_2" },
        { AnalyticsEvents.WeaponBought(1), "WeaponSelection:Unlocked:1", "WeaponSelection_Unlocked_1" },
        { AnalyticsEvents.PauseOpened, "PauseDialog:Opened", "PauseDialog_Opened" },
        { AnalyticsEvents.PauseResume, "PauseDialog:ResumeBtnClick", "PauseDialog_ResumeBtnClick" },
        { AnalyticsEvents.PauseClosed, "PauseDialog:Closed", "PauseDialog_Closed" },
        { AnalyticsEvents.PauseRestart, "PauseDialog:RestartBtnClick", "PauseDialog_RestartBtnClick" },
        { AnalyticsEvents.PauseMenu, "PauseDialog:MenuBtnClick", "PauseDialog_MenuBtnClick" },
        { AnalyticsEvents.HelpClosed, "UI_Navigation:Help:Closed", "UI_Navigation_Help_Closed" },
        { AnalyticsEvents.ControlsStarted(R2), "REGION2:GamePlay:LevelStarted_All", "REGION2_GamePlay_LevelStarted_All" },
        { AnalyticsEvents.SixHourReward, "DailyReward:6Hour:Received", "DailyReward_6Hour_Received" },
        { AnalyticsEvents.DailyCoins(500), "DailyReward:24Hour:500", "DailyReward_24Hour_500" },
        { AnalyticsEvents.DailyBike(3), "DailyReward:24Hour:Bike3", "DailyReward_24Hour_Bike3" },
        { AnalyticsEvents.QuitFrom("MainMenu"), "OnApplicationQuit:MainMenu", "OnApplicationQuit_MainMenu" },
        { AnalyticsEvents.TotalQuit, "OnApplicationQuit:TOTAL_QUIT", "OnApplicationQuit_TOTAL_QUIT" },
    };

    /// <summary>
    /// Runs once for each row of Events. The rows also fix how numbers are written:
    /// BikeAvailable(4) and BikeSelected(0) report 5 and 1, one more than their argument, while
    /// levels, weapons and DailyBike(3) report the number as given. A change to either habit would
    /// split one event over two names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_design_event_is_sent_as_written_and_logged_under_its_second_name(string built, string text, string logName)
    {
        // Compared before sending, so a wrong builder fails here and a wrong wrapper fails below.
        // Spaces matter in the sent text: "BikeUnlocked:1" and "Bike Unlocked:2" differ in their
        // middle part, though the log name drops the space.
        Assert.Equal(text, built);
        // One recorder plays both roles, so its single list also shows the order of the two sends.
        var local = new LocalAnalytics();
        Analytics.Current = local;
        Analytics.EventLog = local;
        try
        {
            AnalyticsWrapper.LogDesignEvent(built);
            // The whole list is compared, so the design event must come first, the log entry
            // second, and nothing may be sent twice. A hyphen passes through unchanged, as in
            // "UnlockBike-level4".
            Assert.Equal([new AnalyticsEvent("design", text), new AnalyticsEvent("log", logName)], local.Events);
        }
        finally
        {
            // Cleared even after a failed assertion, so that later tests do not report into this
            // recorder.
            Analytics.Current = null;
            Analytics.EventLog = null;
        }
    }

    /// <summary>
    /// The log name is "Prog_", the status, an underscore and the text shortened as for design
    /// events: Fail with "REGION1:Level No 12" gives "Prog_Fail_REGION1_LevelNo12".
    /// </summary>
    [Theory]
    [InlineData(ProgressionStatus.Fail, GameConstants.RegionEnum.REGION1, 12, "REGION1:Level No 12", "Prog_Fail_REGION1_LevelNo12")]
    [InlineData(ProgressionStatus.Complete, GameConstants.RegionEnum.REGION2, 4, "REGION2:Level No 4", "Prog_Complete_REGION2_LevelNo4")]
    [InlineData(ProgressionStatus.Start, GameConstants.RegionEnum.REGION5, 1, "REGION5:Level No 1", "Prog_Start_REGION5_LevelNo1")]
    public void A_progression_event_carries_one_text_and_its_own_second_name(ProgressionStatus status, GameConstants.RegionEnum region, int level, string text, string logName)
    {
        // The text holds region and level but no status, which is why the log name needs the
        // status passed in beside it.
        Assert.Equal(text, AnalyticsEvents.Progression(region, level));
        Assert.Equal(logName, AnalyticsWrapper.ProgressionLogName(status, text));
    }

    [Fact]
    public void Events_reach_both_services_and_the_file()
    {
        // A fresh GUID in the name keeps repeated or simultaneous runs from adding lines to the
        // same file.
        string path = Path.Combine(Path.GetTempPath(), $"mp-analytics-{Guid.NewGuid():N}.jsonl");
        try
        {
            var local = new LocalAnalytics(path);
            Analytics.Current = local;
            Analytics.EventLog = local;
            AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Complete, "REGION2:Level No 4");
            // The service gets the status as a separate third value, while the log has only a name
            // and so carries it inside that name.
            Assert.Equal(
                [new AnalyticsEvent("progression", "REGION2:Level No 4", "Complete"), new AnalyticsEvent("log", "Prog_Complete_REGION2_LevelNo4")],
                local.Events);
            // One call makes two events and so two lines. The file is read while the recorder is
            // still in use, so each line has to be written out by the time the call returns.
            Assert.Equal(2, File.ReadAllLines(path).Length);
        }
        finally
        {
            Analytics.Current = null;
            Analytics.EventLog = null;
            // File.Delete does not throw when the file is missing, so a failure before the first
            // write is not hidden by a second one here.
            File.Delete(path);
        }
    }

    /// <summary>
    /// A null expectation stands for no design event at all, which is the case for TRAINING.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.RegionEnum.REGION2, "REGION2:GamePlay:LevelStarted_All")]
    [InlineData(GameConstants.RegionEnum.TRAINING, null)]
    public void The_riding_controls_report_a_level_start_outside_training(GameConstants.RegionEnum region, string? expected)
    {
        var local = new LocalAnalytics();
        // Only the main service is set, as the test looks at design events and not at their log
        // names.
        Analytics.Current = local;
        try
        {
            using var game = TestGame.StartWith(_ => { });
            // The region has to be chosen before the controls are added, because it decides
            // whether they report and what prefix the text gets.
            GameConstants.selectedRegion = region;
            new GameObject("Controls").AddComponent<MobileControls>();
            // One frame is enough for the new component to start and send its event.
            game.Step();
            // Other kinds of event are filtered out, then the full list is compared, so a second
            // design event would fail the test as surely as a missing one.
            Assert.Equal(expected is null ? [] : [expected], local.Events.Where(e => e.Kind == "design").Select(e => e.Name));
        }
        finally
        {
            Analytics.Current = null;
        }
    }
}
