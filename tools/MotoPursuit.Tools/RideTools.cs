using System.Globalization;
using MotoPursuit.Game;
using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Records AI rides: the recording bike in recording mode, ridden by the autopilot at a pace, its ride
/// written when it is past the finish. On the test track by default; with --level every AI bike a level file
/// lists, each from its grid place on its bike at its pace, into the ride file the level names. With no
/// arguments every shipped ride is recorded again into content/rides — the test track's and every level's
/// (one command after a track or level change).
/// Usage: record-ride [--name NAME --bike I --pace P] [--level REGION1/04.json] [--out FILE] [--steps N];
/// RIDE_LOG=1 shows the game's log.
/// </summary>
public static class RecordRide
{
    public static int Run(string[] args)
    {
        var a = new ToolArgs(args);
        string? name = a.Text("--name");
        string? output = a.Text("--out");
        int? steps = a.Int("--steps");
        string? levelFile = a.Text("--level");
        if (a.Error is { } e) return Usage(e);
        if (levelFile is not null) return RecordLevel(Path.Combine(SourceRoot(), "content", LevelLoader.Folder, levelFile));
        if (name is null)
        {
            string folder = Path.Combine(SourceRoot(), "content", RideFile.Folder);
            foreach (var ride in RaceRides.TestTrack)
                if (Record(new RideRecordSettings { RideName = ride.Name, BikeIndex = ride.BikeIndex, Pace = ride.Pace, StartOffset = ride.Grid, OutputPath = Path.Combine(folder, ride.Name + RideFile.Extension) }) != 0) return 1;
            foreach (var dir in Directory.GetDirectories(Path.Combine(SourceRoot(), "content", LevelLoader.Folder)).Order())
                foreach (var file in Directory.GetFiles(dir, "*.json").Order())
                    if (RecordLevel(file, quietWithoutRides: true) != 0) return 1;
            return 0;
        }
        var settings = new RideRecordSettings
        {
            RideName = name, BikeIndex = a.Int("--bike") ?? 0, Pace = a.Float("--pace") ?? 1f,
            OutputPath = output ?? Path.Combine(SourceRoot(), "content", RideFile.Folder, name + RideFile.Extension),
        };
        if (steps is { } n) settings = settings with { MaxSteps = n };
        return a.Error is { } e2 ? Usage(e2) : Record(settings);
    }

    /// <summary>Every AI bike of the level file, each ridden from its grid place on its bike at its pace.</summary>
    private static int RecordLevel(string file, bool quietWithoutRides = false)
    {
        LevelData data;
        try
        {
            var region = Enum.TryParse<GameConstants.RegionEnum>(Path.GetFileName(Path.GetDirectoryName(file)), out var r) ? r : GameConstants.RegionEnum.REGION1;
            data = LevelLoader.Load(file, LevelThemes.ForRegion(region), ridesMustExist: false);
        }
        catch (LevelFileException ex)
        {
            Console.Error.WriteLine($"record-ride: {ex.Message}");
            return 2;
        }
        if (data.AiBikes.Count == 0)
        {
            if (quietWithoutRides) return 0;
            Console.Error.WriteLine($"record-ride: {file} lists no AI bikes");
            return 2;
        }
        string content = Path.Combine(SourceRoot(), "content");
        foreach (var ai in data.AiBikes)
        {
            string relative = Path.GetRelativePath(ContentPaths.Root, ai.Ride);
            var settings = new RideRecordSettings
            {
                RideName = Path.GetFileNameWithoutExtension(ai.Ride), BikeIndex = ai.Bike, Pace = ai.Pace,
                Level = data, LevelGrid = ai.Place, OutputPath = Path.Combine(content, relative),
            };
            if (Record(settings) != 0) return 1;
        }
        return 0;
    }

    private static int Record(RideRecordSettings settings)
    {
        using var host = RideHost.Start(settings with { Autopilot = true });
        var director = EngineObject.FindObjectOfType<RideRecordDirector>()!;
        int guard = settings.MaxSteps + 10;
        while (!director.done && guard-- > 0) host.Step(1);
        if (!director.done)
        {
            Console.Error.WriteLine($"record-ride: {settings.RideName} did not end");
            return 1;
        }
        var ride = RideFile.Load(director.writtenPath!);
        var last = ride[^1];
        Console.WriteLine($"{settings.RideName}: {ride.Count} steps ({ride.Count / 50f:0.0} s), bike {settings.BikeIndex}, pace {settings.Pace}, "
            + $"{(director.finish!.Crossed(director.recorder) ? "finished" : "short of the line")} -> {director.writtenPath}");
        Console.WriteLine($"last position {RideHost.Bits(last.position)}");
        return 0;
    }

    internal static string SourceRoot()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoPursuit.sln"))) return d.FullName;
        throw new InvalidOperationException("record-ride: run inside the source tree (no MotoPursuit.sln above the working directory), or give --out");
    }

    private static int Usage(string error)
    {
        Console.Error.WriteLine($"record-ride: {error}\nusage: record-ride [--name NAME --bike I --pace P] [--level REGION1/04.json] [--out FILE] [--steps N]");
        return 2;
    }
}

/// <summary>
/// Replays a ride's inputs on the player's bike, from the same start, and says whether it reaches the
/// recorded position of the last step bit for bit. Usage: replay-ride FILE [--bike I]
/// </summary>
public static class ReplayRide
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: replay-ride FILE [--bike I]");
            return 2;
        }
        List<PathRecorder.Mechanics> ride;
        try { ride = RideFile.Load(args[0]); }
        catch (RideFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var a = new ToolArgs(args[1..]);
        using var host = RideHost.Start(new RideRecordSettings { BikeIndex = a.Int("--bike") ?? 0, ReplayOnPlayersBike = true });
        var director = EngineObject.FindObjectOfType<RideRecordDirector>()!;
        var body = director.player.myBody!;
        var at = body.position;
        foreach (var r in ride)
        {
            host.Input.SetAxis("Horizontal", r.steer);
            host.Input.SetAxis("Vertical", r.accel);
            host.Input.SetKey(KeyCode.Space, r.brake);
            director.player.shift = r.shift;
            at = body.position;
            host.Step(1);
        }
        var want = ride.Count > 0 ? ride[^1].position : at;
        bool same = RideHost.Bits(at) == RideHost.Bits(want);
        Console.WriteLine($"replayed {RideHost.Bits(at)}");
        Console.WriteLine($"recorded {RideHost.Bits(want)}");
        Console.WriteLine(same ? "same" : $"differs by {System.Numerics.Vector3.Distance(at, want)} m");
        return same ? 0 : 1;
    }
}

/// <summary>The recording scene on a headless host, one physics step per frame, nothing saved.</summary>
internal static class RideHost
{
    public static HeadlessHost Start(RideRecordSettings settings)
    {
        Log.ToConsole = Environment.GetEnvironmentVariable("RIDE_LOG") == "1";
        KeyValueStore.Current = KeyValueStore.InMemory();
        SaveFile.Current = SaveFile.InMemory();
        GameOptions.Current = new GameOptions();
        RideRecordScene.Settings = settings;
        var host = new HeadlessHost(GameScenes.CreateRegistry(), 0.02f);
        host.Runtime.RethrowExceptions = true;
        host.Start(RideRecordScene.Name);
        return host;
    }

    public static string Bits(System.Numerics.Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8} ({v.X:0.0000}, {v.Y:0.0000}, {v.Z:0.0000})");
}

/// <summary>"--key value" arguments; the first fault is kept in <see cref="Error"/>.</summary>
internal sealed class ToolArgs(string[] args)
{
    public string? Error { get; private set; }

    public string? Text(string key)
    {
        int i = Array.IndexOf(args, key);
        if (i < 0) return null;
        if (i + 1 < args.Length) return args[i + 1];
        Error ??= $"{key} needs a value";
        return null;
    }

    public int? Int(string key) => Text(key) is { } s ? int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : Fail<int>(key, s) : null;

    public float? Float(string key) => Text(key) is { } s ? float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : Fail<float>(key, s) : null;

    private T? Fail<T>(string key, string value) where T : struct
    {
        Error ??= $"{key}: '{value}' is not a number";
        return null;
    }
}
