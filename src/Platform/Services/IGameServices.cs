namespace MotoPursuit.Platform;

/// <summary>The platform's achievements and leaderboards, by the identifiers the game passes.</summary>
public interface IGameServices
{
    void UnlockAchievement(string achievementId);
    void ShowAchievements();
    void ReportScore(string leaderboardId, long score);
    void ShowLeaderboards();
}

/// <summary>The game services of this run (none: calls go nowhere).</summary>
public static class GameServices
{
    public static IGameServices? Current { get; set; }
}

/// <summary>
/// Game services without a platform behind them: every call is a log line, unlocked achievements and the
/// best score of each leaderboard are remembered for this run.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private readonly HashSet<string> achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> bestScores = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Achievements => achievements;
    public IReadOnlyDictionary<string, long> BestScores => bestScores;
    public int OverlaysShown { get; private set; }

    public void UnlockAchievement(string achievementId)
    {
        if (achievements.Add(achievementId)) Log.Info($"game services: achievement {achievementId} unlocked");
    }

    public void ShowAchievements()
    {
        OverlaysShown++;
        Log.Info($"game services: achievements ({achievements.Count} unlocked) would be shown by the platform");
    }

    public void ReportScore(string leaderboardId, long score)
    {
        bool best = !bestScores.TryGetValue(leaderboardId, out long old) || score > old;
        if (best) bestScores[leaderboardId] = score;
        Log.Info($"game services: score {score} on leaderboard {leaderboardId}{(best ? " (best so far)" : "")}");
    }

    public void ShowLeaderboards()
    {
        OverlaysShown++;
        Log.Info("game services: leaderboards would be shown by the platform");
    }
}
