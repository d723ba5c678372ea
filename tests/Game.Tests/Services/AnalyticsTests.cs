using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

public sealed class AnalyticsTests
{
    [Theory]
    [InlineData("UI_Navigation:Main Menu Open", "UI_Navigation_MainMenuOpen")]
    [InlineData("GamePlay:REGION1:Level:Start 3", "GamePlay_REGION1_Level_Start3")]
    public void The_second_log_gets_the_text_without_colons_and_spaces(string text, string name)
        => Assert.Equal(name, AnalyticsWrapper.LogName(text));

    [Fact]
    public void Events_reach_both_services_and_the_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"mp-analytics-{Guid.NewGuid():N}.jsonl");
        try
        {
            var local = new LocalAnalytics(path);
            Analytics.Current = local;
            Analytics.EventLog = local;
            AnalyticsWrapper.LogProgressionEvent(ProgressionStatus.Complete, "REGION2:Level No 4");
            Assert.Equal(
                [new AnalyticsEvent("progression", "REGION2:Level No 4", "Complete"), new AnalyticsEvent("log", "Prog_Complete_REGION2_LevelNo4")],
                local.Events);
            Assert.Equal(2, File.ReadAllLines(path).Length);
        }
        finally
        {
            Analytics.Current = null;
            Analytics.EventLog = null;
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(GameConstants.RegionEnum.REGION2, "REGION2:GamePlay:LevelStarted_All")]
    [InlineData(GameConstants.RegionEnum.TRAINING, null)]
    public void The_riding_controls_report_a_level_start_outside_training(GameConstants.RegionEnum region, string? expected)
    {
        var local = new LocalAnalytics();
        Analytics.Current = local;
        try
        {
            using var game = TestGame.StartWith(_ => { });
            GameConstants.selectedRegion = region;
            new GameObject("Controls").AddComponent<MobileControls>();
            game.Step();
            Assert.Equal(expected is null ? [] : [expected], local.Events.Where(e => e.Kind == "design").Select(e => e.Name));
        }
        finally
        {
            Analytics.Current = null;
        }
    }
}
