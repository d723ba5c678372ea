namespace MotoPursuit.Game;

/// <summary>Every key the game keeps in the key/value store and every save-file entry, in one place.</summary>
public static class ProgressKeys
{
    public const string Currency = "Currency";
    public const string Bicycle = "Bicycle";
    public const string Level = "Level";
    public const string LevelState = "levelState";
    public const string Score = "Score";
    public const string PlayCountSuccess = "playcount_success";
    public const string PlayCountFail = "playcount_fail";
    public const string PlayCountTotal = "playcount_total";
    public const string Help = "Help";
    public const string Ftue = "FTUE";
    public const string FtueIndex = "ftue_index";
    public const string IsTutorialCompleted = "istutorialcompleted";
    public const string TutorialIndex = "tutorial_index";
    public const string TermsShown = "TermsShown";
    public const string UserConsent = "userConsent";
    public const string FirstTime = "FirstTime";
    public const string LastDateTime6 = "LastDateTime6";
    public const string LastRewardTime = "LastRewardTime";
    public const string LastReward = "LastReward";
    public const string DebugTime = "DebugTime";
    public const string RateUs = "rateUs";
    public const string Time = "Time";
    /// <summary>The player's settings (sound, display, controls) as one JSON text.</summary>
    public const string Settings = "Settings";
    public const string UnlockedLevelsPrefix = "UnlockedLevels";
    /// <summary>Default of the rewarded-video counter key (the button may name another).</summary>
    public const string RewardedVideoCounterDefault = "UnLockedLevelsNok";

    // level outcomes stored under "levelState"
    public const string StateComplete = "complete";
    public const string StateFail = "fail";
    public const string StateFailChase = "fail_chase";
    public const string StateTimeUp = "cosssssmplete";

    // save-file entries
    public const string AchievementsEntry = "Achievements";
    public const string DailyRewardEntry = "DailyReward";

    /// <summary>"Bike" + number from 1: the ownership key of bike index i is BikeKey(i + 1).</summary>
    public static string BikeKey(int number) => "Bike" + number;

    /// <summary>"Weapon_" + index from 0.</summary>
    public static string WeaponKey(int index) => "Weapon_" + index;
}
