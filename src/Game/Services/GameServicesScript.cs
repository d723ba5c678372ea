using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The bridge to the platform's achievements and leaderboards; without game services the calls go nowhere. One per run.</summary>
public sealed class GameServicesScript : Behaviour
{
    public static GameServicesScript? instance;

    protected override void Awake() => RunWide.Claim(ref instance, this);

    public void UnlockAchievement(string achievementId) => GameServices.Current?.UnlockAchievement(achievementId);

    public void ShowAchiementUI() => GameServices.Current?.ShowAchievements();

    public void AddScoreToLeaderboard(string leaderboardId, long score) => GameServices.Current?.ReportScore(leaderboardId, score);

    public void ShowLeaderboardUI() => GameServices.Current?.ShowLeaderboards();
}
