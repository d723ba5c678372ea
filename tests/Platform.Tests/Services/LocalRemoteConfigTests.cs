/*
 * Tests how the local remote configuration picks its values from two JSON files, one shipped and
 * one in the data directory. The constructor writes only the shipped file, and tests that want the
 * other write it before fetching. Fetch answers at once, while FetchConfigs answers later through
 * FetchCompleted and needs a running scene loop. Values are then read with GetInt, and ConfigLines
 * catches what the fetch logged.
 */
namespace MotoPursuit.Platform.Tests.Services;

public sealed class LocalRemoteConfigTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test case, removed again in Dispose, so files can't leak
    /// from one case into another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("mp-remote-config-").FullName;
    private string Shipped => Path.Combine(dir, "shipped.json");
    private string Override => Path.Combine(dir, LocalRemoteConfig.FileName);

    public LocalRemoteConfigTests()
    {
        Log.ToConsole = false;
        File.WriteAllText(Shipped, """{ "threshold": 2, "cards": 0, "pause": 1 }""");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Clears the log, runs the action and keeps only lines that mention remote-config, so other
    /// log output can't upset the counts.
    /// </summary>
    private static string[] ConfigLines(Action act)
    {
        Log.ClearRecent();
        act();
        return Log.Recent().Where(l => l.Contains("remote-config", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void The_fetch_answers_a_moment_later_on_the_main_loop_with_the_shipped_values_when_the_data_directory_has_none()
    {
        using var scenes = new TestScenes();
        scenes.Start(_ => { });
        var config = new LocalRemoteConfig(Override, Shipped);
        RemoteConfigResponse? answer = null;
        config.FetchCompleted += r => answer = r;
        config.FetchConfigs(new Dictionary<string, string>(), new Dictionary<string, string>());
        // The answer must not arrive inside the call itself, so a caller can finish its own set-up
        // first.
        Assert.Null(answer);
        scenes.RunFor(LocalRemoteConfig.FetchDelay - 0.1f);
        Assert.Null(answer);
        // Moves from 0.1 s before the delay to 0.1 s after it.
        scenes.RunFor(0.2f);
        Assert.Equal(RemoteConfigStatus.Success, answer?.Status);
        Assert.Equal(2, config.GetInt("threshold"));
        Assert.Equal(1, config.GetInt("pause"));
    }

    [Fact]
    public void The_data_directory_file_is_the_configuration_and_a_key_it_lacks_reads_the_callers_default()
    {
        File.WriteAllText(Override, """{ "threshold": 5 }""");
        var config = new LocalRemoteConfig(Override, Shipped);
        Assert.Empty(ConfigLines(() => Assert.Equal(RemoteConfigStatus.Success, config.Fetch())));
        Assert.Equal(5, config.GetInt("threshold"));
        // The two files are not merged: "pause" is 1 in the shipped file, yet the caller's 0 and
        // then -1 come back.
        Assert.Equal(0, config.GetInt("pause", 0));
        Assert.Equal(-1, config.GetInt("pause", -1));
    }

    /// <summary>
    /// The rows are a cut-off object, valid JSON with an array at its root, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"threshold\": 5, ", "not valid JSON")]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("", "not valid JSON")]
    public void A_file_that_cannot_be_read_gives_the_shipped_values_with_one_line(string text, string problem)
    {
        File.WriteAllText(Override, text);
        var config = new LocalRemoteConfig(Override, Shipped);
        var lines = ConfigLines(() => config.Fetch());
        Assert.Single(lines);
        Assert.Contains(problem, lines[0]);
        Assert.Contains(LocalRemoteConfig.FileName, lines[0]);
        Assert.Equal(new Dictionary<string, int> { ["threshold"] = 2, ["cards"] = 0, ["pause"] = 1 }, config.Values);
    }

    [Fact]
    public void Entries_that_are_not_whole_numbers_take_the_shipped_value_and_are_named_in_one_line()
    {
        // One entry of each kind: a number in quotes, a good value, a fraction and a misspelt key.
        // A bad entry falls back to the shipped value, whereas a missing key reads the caller's
        // default.
        File.WriteAllText(Override, """{ "threshold": "7", "cards": 3, "pause": 1.5, "treshold": 4 }""");
        var config = new LocalRemoteConfig(Override, Shipped);
        var lines = ConfigLines(() => config.Fetch());
        // All three problems share one line, so a badly edited file does not flood the log.
        Assert.Single(lines);
        Assert.Contains("\"threshold\" is \"7\"", lines[0]);
        Assert.Contains("\"pause\" is 1.5", lines[0]);
        Assert.Contains("\"treshold\" is not a key of the shipped configuration", lines[0]);
        Assert.Equal(2, config.GetInt("threshold"));
        Assert.Equal(3, config.GetInt("cards"));
        Assert.Equal(1, config.GetInt("pause"));
    }

    [Fact]
    public void Without_any_readable_file_the_fetch_fails_and_every_key_reads_its_default()
    {
        File.Delete(Shipped);
        // With no override path and the shipped file deleted, no source is left. The fetch reports
        // failure in one line instead of throwing, and reads still work.
        var config = new LocalRemoteConfig(null, Shipped);
        Assert.Single(ConfigLines(() => Assert.Equal(RemoteConfigStatus.Failed, config.Fetch())));
        Assert.Equal(0, config.GetInt("threshold"));
    }
}
