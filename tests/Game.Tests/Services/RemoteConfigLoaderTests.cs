/*
 * Checks how fetched remote configuration ends up in the static fields of GameConstants. The tests
 * that fetch go through Fetch, which writes an optional JSON file to a temporary directory,
 * installs a LocalRemoteConfig over it and the shipped file, and runs a scene with the loader
 * until the answer is in. Stored then reads the fields back. Because the fields and
 * RemoteConfig.Current are static, they outlive a scene, so Dispose clears the latter.
 */
using System.Reflection;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Services;

public sealed class RemoteConfigLoaderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mp-remote-").FullName;
    private string File_ => Path.Combine(dir, LocalRemoteConfig.FileName);
    private static string Shipped => ContentPaths.Resolve(LocalServices.RemoteConfigDefaults);

    public void Dispose()
    {
        RemoteConfig.Current = null;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The order matters: tests compare by position with arrays such as [1, 1, 2, 2, 0].
    /// </summary>
    private static int[] Stored() =>
    [
        GameConstants.maxCountToShowInterstitialGPSuccess, GameConstants.maxCountToShowInterstitialGPPause,
        GameConstants.maxCountToShowInterstitialGPFail, GameConstants.maxCountToShowInterstitialSelection, GameConstants.ModeSelectionSet,
    ];

    /// <summary>Starts a scene with the loader, lets the fetch answer, and returns the log lines of the fetch.</summary>
    private string[] Fetch(string? fileText)
    {
        if (fileText is not null) File.WriteAllText(File_, fileText);
        RemoteConfig.Current = new LocalRemoteConfig(File_, Shipped);
        using var game = TestGame.StartWith(_ => new GameObject("RemoteConfigLoader").AddComponent<RemoteConfigLoader>());
        // Cleared after the start, so the returned lines leave out what the scene logged while
        // being built.
        Log.ClearRecent();
        // The extra 0.2 seconds carries the run past the moment the answer arrives.
        game.RunFor(LocalRemoteConfig.FetchDelay + 0.2f);
        return Log.Recent();
    }

    [Fact]
    public void The_shipped_configuration_holds_the_designed_start_values()
    {
        using (TestGame.StartWith(_ => { })) { } // fresh game statics
        int[] start = Stored();
        var shipped = new LocalRemoteConfig(null, Shipped);
        Assert.Equal(RemoteConfigStatus.Success, shipped.Fetch());
        // Both sides are sorted, so file order is free but a key missing on either side fails.
        Assert.Equal(RemoteConfigLoader.Keys.Select(k => k.key).Order(), shipped.Values.Keys.Order());
        // each key is the name of the field it sets
        Assert.Equal(RemoteConfigLoader.Keys.Select(k => (int)typeof(GameConstants).GetField(k.key, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!),
            RemoteConfigLoader.Keys.Select(k => shipped.GetInt(k.key, -1)));
        // Literal numbers pin the design; the comparison above would still pass if fields and file
        // changed together.
        Assert.Equal([1, 1, 2, 2, 0], start);
        Fetch(null);
        Assert.Equal(start, Stored());
    }

    [Fact]
    public void Fetched_values_replace_the_start_values()
    {
        var lines = Fetch("""
            { "maxCountToShowInterstitialGPSuccess": 3, "maxCountToShowInterstitialGPPause": 4, "maxCountToShowInterstitialGPFail": 5,
              "maxCountToShowInterstitialSelection": 6, "ModeSelectionSet": 1 }
            """);
        Assert.Equal([3, 4, 5, 6, 1], Stored());
        Assert.Contains("[info] OnFetchComplete: Response = Success", lines);
    }

    [Fact]
    public void A_fetch_without_keys_stores_0_in_every_field()
    {
        Fetch("{}");
        // A missing key overwrites its field with 0 instead of leaving the start value, such as 2
        // for Selection.
        Assert.Equal([0, 0, 0, 0, 0], Stored());
    }

    [Fact]
    public void A_broken_configuration_falls_back_to_the_shipped_values_with_one_log_line()
    {
        // The closing brace is missing, so the readable 6 must not be taken over: Selection stays
        // 2.
        var lines = Fetch("{ \"maxCountToShowInterstitialSelection\": 6 ");
        Assert.Single(lines, l => l.Contains("remote-config", StringComparison.Ordinal));
        Assert.Equal([1, 1, 2, 2, 0], Stored());
    }
}
