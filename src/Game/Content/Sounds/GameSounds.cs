using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Sounds;

/// <summary>
/// The game's sounds, synthesised in code: engine, siren, tyre and wind loops that join seamlessly, and
/// one-shot effects. They are registered with the runtime's <see cref="Synth"/> on first use of this class;
/// each clip is made on first request and cached there.
/// </summary>
public static partial class GameSounds
{
    private const int SampleRate = Synth.SampleRate;

    // Loops
    public const string EngineIdle = "EngineIdle";
    public const string EngineLow = "EngineLow";
    public const string EngineHigh = "EngineHigh";
    public const string SirenWail = "SirenWail";
    public const string SirenYelp = "SirenYelp";
    public const string SirenHiLo = "SirenHiLo";
    public const string Skid = "Skid";
    public const string Gravel = "Gravel";
    public const string Wind = "Wind";

    // One-shots
    public const string Crash = "Crash";
    public const string Nitro = "Nitro";
    public const string GearClick = "GearClick";
    public const string CoinTick = "CoinTick";
    public const string Jingle = "Jingle";
    public const string Fanfare = "Fanfare";
    public const string Gunshot = "Gunshot";
    public const string Kick = "Kick";
    public const string DeathPop = "DeathPop";
    public const string UiClick = "UiClick";

    private static readonly (string Name, Func<float[]> Generate, bool Loop)[] Recipes =
    [
        (EngineIdle, () => EngineLoop(fundamental: 32, brightness: 0.25f, lope: 0.55f, noise: 0.3f, seed: 11), true),
        (EngineLow, () => EngineLoop(fundamental: 50, brightness: 0.6f, lope: 0.3f, noise: 0.25f, seed: 23), true),
        (EngineHigh, () => EngineLoop(fundamental: 78, brightness: 1f, lope: 0.12f, noise: 0.35f, seed: 37), true),
        (SirenWail, SirenWailLoop, true),
        (SirenYelp, SirenYelpLoop, true),
        (SirenHiLo, SirenHiLoLoop, true),
        (Skid, SkidLoop, true),
        (Gravel, GravelLoop, true),
        (Wind, WindLoop, true),
        (Crash, CrashHit, false),
        (Nitro, NitroWhoosh, false),
        (GearClick, GearClickSound, false),
        (CoinTick, CoinTickSound, false),
        (Jingle, JingleSound, false),
        (Fanfare, FanfareSound, false),
        (Gunshot, GunshotSound, false),
        (Kick, KickSound, false),
        (DeathPop, DeathPopSound, false),
        (UiClick, UiClickSound, false),
    ];

    static GameSounds()
    {
        foreach (var (name, generate, loop) in Recipes) Synth.Register(name, generate, loop);
    }

    /// <summary>The game's clip names, in the order above.</summary>
    public static IEnumerable<string> Names => Recipes.Select(r => r.Name);

    /// <summary>The named clip (one of the names above), generated on first request and shared afterwards.</summary>
    public static AudioClip Get(string name) => Synth.Get(name);

    /// <summary>A fresh copy of the named clip, without touching the cache.</summary>
    internal static AudioClip Generate(string name) => Synth.Generate(name);
}
