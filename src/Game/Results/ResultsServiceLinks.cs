using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The results screen's few calls into the run's services (the rewarded-video dispatcher, the game services,
/// the browser), in one place so the screen does not care how they are reached.
/// </summary>
public static class ResultsServiceLinks
{
    public const int FourthBikeReward = 3;
    public const int DoubleCoinsReward = 5;
    public const string UnlockBikeMessage = "Watch Video Ad to unlock this bike";

    /// <summary>The reward kind asked for last.</summary>
    public static int RewardKind { get; private set; }

    /// <summary>How store pages are opened; false when refused or impossible.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>How achievements and scores reach the platform's game services (none: they go nowhere).</summary>
    public static Action<string>? AchievementReporter { get; set; }
    public static Action<string, long>? ScoreReporter { get; set; }

    public static void SetRewardKind(int kind) => RewardKind = kind;

    public static void RequestRewardedVideo(int kind, string message)
    {
        RewardKind = kind;
        Log.Info("Rewarded video asked for: " + message);
        AdsManager.ShowRewardedVideo(AdsManager.RewardedPlacement);
    }

    public static void UnlockAchievement(string id) => AchievementReporter?.Invoke(id);

    public static void AddScoreToLeaderboard(string id, long score) => ScoreReporter?.Invoke(id, score);

    public static bool OpenUrl(string url) => UrlOpener?.Invoke(url) ?? false;
}
