/*
 * Turns the argument list into one immutable record that Program hands to GameLauncher. Parse
 * walks the arguments once, collecting launcher settings and game settings in two records that are
 * joined at the end, and stops at the first bad argument with a message instead of options. Only
 * the form of values is checked here; whether a scene exists or a directory can be used is decided
 * in GameLauncher.
 */
using System.Globalization;
using MotoPursuit.Game;

namespace MotoPursuit;

/// <summary>The executable's command line.</summary>
internal sealed record LaunchOptions
{
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// Null lets the launcher fall back to memory when the default directory fails; a named one
    /// that cannot be resolved ends the run.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null starts the splash scene.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// 0 means not given, which is unambiguous because Parse refuses a typed 0. GameLauncher then
    /// picks its own number, such as 600 frames headless or frame 120 for a screenshot.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Help { get; init; }
    public GameOptions Game { get; init; } = new();

    /// <summary>
    /// The defaults quoted here are plain text: change them together with Width and Height above
    /// and the frame counts in GameLauncher.
    /// </summary>
    public const string Usage = """
        Moto Pursuit: a 3D arcade motorbike game.

        Usage: MotoPursuit [options]

          --windowed             play in a window (the default)
          --fullscreen           play full screen
          --width N, --height N  window size in pixels (default 1280 x 720; at most the screen's)
          --data-dir DIR         keep saves, the log and analytics in DIR (exit 2 if it cannot be used)
          --scene NAME           start in scene NAME instead of the first one
          --dev                  development controls (extra keys)
          --touch                on-screen pedals and steering
          --ads MODE             rewarded videos and interstitials: ready, unavailable or absent
          --headless             run without a window or sound: with --autoplay until the ride
                                 ends, else 600 frames; --frames N stops either after N frames
          --autoplay             a code player rides the bike
          --frames N             stop after N frames (with --screenshot: the frame to capture)
          --screenshot FILE      save a PNG of frame N (default 120) and quit (needs a window)
          --physics-debug        draw colliders, triggers and wheel rays
          --help                 show this text

        Ctrl+C or SIGTERM saves and quits. Exit code 0 when the game ends normally, 1 when it fails,
        2 for a bad option, scene name or data directory, 3 when its content cannot be loaded.
        """;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static (LaunchOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var g = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it as an
            // option: in "--width 800 --dev", i goes from 0 to 1 here and the loop continues at 2.
            // An argument starting with "--" is left in place and gives null, so "--scene --dev"
            // reports a missing name.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--windowed": o = o with { Fullscreen = false }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--width" or "--height" or "--frames":
                {
                    string? v = Value();
                    // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail to
                    // parse, as does a number too big for an int; the range test then refuses 0
                    // and anything above 100,000,000.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > 100_000_000)
                        return (null, $"{a} needs a positive whole number");
                    if (a == "--width") o = o with { Width = n };
                    else if (a == "--height") o = o with { Height = n };
                    else o = o with { Frames = n };
                    break;
                }
                case "--data-dir":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--data-dir needs a directory");
                    o = o with { DataDir = v };
                    break;
                }
                case "--scene":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--scene needs a scene name");
                    o = o with { Scene = v };
                    break;
                }
                case "--screenshot":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--screenshot needs a file name");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--ads":
                {
                    string? v = Value();
                    // The match is case-sensitive, and a missing value also lands in the default
                    // arm, so both get the same message.
                    AdAvailability? mode = v switch
                    {
                        "ready" => AdAvailability.Ready,
                        "unavailable" => AdAvailability.Unavailable,
                        "absent" => AdAvailability.Absent,
                        _ => null,
                    };
                    if (mode is null) return (null, "--ads needs one of: ready, unavailable, absent");
                    g = g with { Ads = mode.Value };
                    break;
                }
                case "--dev": g = g with { Dev = true }; break;
                case "--touch": g = g with { Touch = true }; break;
                case "--autoplay": g = g with { Autoplay = true }; break;
                case "--physics-debug": g = g with { PhysicsDebug = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                // Parsing goes on after this, so a bad option later in the line still wins over
                // the help text.
                case "--help" or "-h": o = o with { Help = true }; break;
                default: return (null, $"unknown option '{a}' (see --help)");
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.Headless && o.Screenshot is not null) return (null, "--screenshot needs a window and cannot be used with --headless");
        return (o with { Game = g }, null);
    }
}
