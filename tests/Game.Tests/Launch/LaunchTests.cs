/*
 * Exercises the launcher from option parsing to exit code, mostly by calling GameLauncher.Run
 * inside the test process. Because a run replaces process-wide state such as the log, stores,
 * options and services, the constructor redirects what it can and Dispose puts state back after
 * each test. Results are read from the exit code, the captured error stream, the recent log lines
 * and the files left in a temporary directory. The stop-signal test starts a real child process
 * instead, since a signal sent to its own process would hit the test runner.
 */
using System.Diagnostics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Launch;

/// <summary>The executable's command line and process: what it refuses, where it runs, how it ends.</summary>
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and the GUID gives each its own directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "moto-launch-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter console = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// redirection.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    private readonly bool toConsole = Log.ToConsole;
    // a launch installs the desktop's services; later tests get back what they had
    private readonly (IAdService?, IRemoteConfigService?, IGameServices?, ILocalNotifications?, IUrlOpener?) services =
        (AdService.Current, RemoteConfig.Current, GameServices.Current, Notifications.Current, UrlOpener.Current);

    public LaunchTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetError(console);
        Log.ToConsole = false;
        // Several tests assert on what Log.Recent() holds or lacks, so lines from earlier tests
        // must be gone.
        Log.ClearRecent();
    }

    public void Dispose()
    {
        Console.SetError(originalError);
        Log.ToConsole = toConsole;
        // The log file may lie in the temporary directory, and an open file can block the deletion
        // at the end on some systems.
        Log.CloseFile();
        // Fresh in-memory stores replace those a launch opened, so later tests don't write to a
        // directory that is about to go.
        KeyValueStore.Current = KeyValueStore.InMemory();
        SaveFile.Current = SaveFile.InMemory();
        GameOptions.Current = new GameOptions();
        Analytics.Current = null;
        Analytics.EventLog = null;
        (AdService.Current, RemoteConfig.Current, GameServices.Current, Notifications.Current, UrlOpener.Current) = services;
        GameConstants.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private static LaunchOptions Parse(params string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        // Null options mean a refusal, and its text becomes the failure message.
        Assert.True(options != null, error);
        return options!;
    }

    [Theory]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--screenshot shot.png --headless", "--screenshot needs a window")]
    [InlineData("--width 0", "--width needs a positive whole number")]
    [InlineData("--scene", "--scene needs a scene name")]
    public void Refused_command_lines_say_why(string args, string message)
    {
        // Splitting on spaces means that a case can't hold an argument with a space in it.
        var (options, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(options);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_says_what_a_headless_run_does()
    {
        Assert.Contains("with --autoplay until the ride", LaunchOptions.Usage);
        Assert.Contains("else 600 frames", LaunchOptions.Usage);
        // Together with the literal above, this ties the help text and the constant to 600:
        // changing either alone fails.
        Assert.Contains($"else {GameLauncher.HeadlessDefaultFrames} frames", LaunchOptions.Usage);
        Assert.Contains("SIGTERM saves and quits", LaunchOptions.Usage);
        Assert.Contains($"{GameLauncher.UsageError} for a bad option", LaunchOptions.Usage);
        Assert.Contains($"{GameContent.ContentErrorExitCode} when its content cannot be loaded", LaunchOptions.Usage);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_an_error_with_exit_2()
    {
        string file = Path.Combine(dir, "not-a-directory");
        File.WriteAllText(file, "x");

        // An ordinary file sits where the directory should be. A directory the user named is a
        // hard error, unlike the default one in the next test.
        int code = GameLauncher.Run(Parse("--headless", "--frames", "3", "--data-dir", file));

        Assert.Equal(2, code);
        Assert.Contains("--data-dir", console.ToString());
        Assert.Contains(file, console.ToString());
        // The launch must stop before it opens a log file or logs its start.
        Assert.Null(Log.FilePath);
        Assert.DoesNotContain(Log.Recent(), l => l.Contains("starting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_default_data_dir_that_cannot_be_made_runs_from_memory_with_a_warning()
    {
        string file = Path.Combine(dir, "xdg-is-a-file");
        File.WriteAllText(file, "x");
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block, even after the early return or a failed assertion.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", file);
        try
        {
            if (!OperatingSystem.IsLinux()) return; // the variable only places the directory on Linux
            // Exit 0 shows that losing the default directory isn't fatal: the run goes on and the
            // log says that its data is in memory.
            Assert.Equal(0, GameLauncher.Run(Parse("--headless", "--frames", "3")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
        Assert.Contains(Log.Recent(), l => l.StartsWith("[error] data directory unavailable", StringComparison.Ordinal));
        Assert.Contains(Log.Recent(), l => l.Contains("data in (memory)", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_anything_touches_the_disk()
    {
        string data = Path.Combine(dir, "fresh");

        int code = GameLauncher.Run(Parse("--headless", "--scene", "Nowhere", "--data-dir", data));

        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'Nowhere'", console.ToString());
        // The test never creates this directory, so finding it would mean that the launcher did so
        // before checking the scene name.
        Assert.False(Directory.Exists(data));
        Assert.Empty(Log.Recent());
    }

    [Fact]
    public void A_headless_autoplay_run_ends_with_the_ride()
    {
        int code = GameLauncher.Run(Parse("--headless", "--autoplay", "--data-dir", dir));

        Assert.Equal(0, code);
        // Single fails on no match or several, and returns the one line so that its ending can be
        // checked.
        string finished = Assert.Single(Log.Recent(), l => l.Contains("headless run finished", StringComparison.Ordinal));
        Assert.EndsWith("the ride ended", finished);
        // with the region scenes in the build the menus ride level 1 of region 1 to its flag
        Assert.Contains(Log.Recent(), l => l.Contains("Player Bike Won", StringComparison.Ordinal) || l.Contains("stopped at the finish line", StringComparison.Ordinal));
        // Opens the file again from disk, which shows that the balance was saved and not just held
        // in memory.
        Assert.Equal(1000, KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName)).GetInt("Currency"));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_saves_and_ends_the_game_with_exit_0(string signal)
    {
        // On other systems the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // no POSIX signals to send
        string exe = Path.Combine(AppContext.BaseDirectory, "MotoPursuit.dll");
        // Runs the built assembly through the dotnet host, preferring the one named by
        // DOTNET_HOST_PATH. The huge frame count keeps the game from ending by itself before the
        // signal arrives.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { exe, "--headless", "--frames", "100000000", "--data-dir", dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var game = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            // Output events arrive on another thread. Data is null once the stream ends, hence the
            // null check on the next line.
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("starting", StringComparison.Ordinal) == true) started.Set();
        };
        game.BeginOutputReadLine();
        string errors = "";
        // Standard error is drained while the game runs; otherwise a full pipe could block the
        // child.
        var errorTask = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the game did not start");
            // into the frame loop: the wallet has written its starting coins
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(dir, KeyValueStore.FileName)) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            // The overload with a timeout can return before the redirected output has been
            // handled; this one waits for that too, so the text is complete when it is used below.
            game.WaitForExit();
            errors = errorTask.Result;
        }
        finally
        {
            // Reached with the game still running when an assertion above failed; killing it keeps
            // it from outliving the test.
            if (!game.HasExited) game.Kill();
        }
        // A process ended by the signal itself would report 143 for TERM or 130 for INT, so zero
        // shows that the game handled it and left normally.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {output}{errors}");
        string log = File.ReadAllText(Path.Combine(dir, "moto-pursuit.log"));
        Assert.Contains($"SIG{signal} received: the game saved and stopped", log);
        Assert.Contains("Moto Pursuit stopped", log);
        Assert.Equal(1000, KeyValueStore.Open(Path.Combine(dir, KeyValueStore.FileName)).GetInt("Currency"));
    }
}
