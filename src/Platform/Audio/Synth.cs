namespace MotoPursuit.Platform;

/// <summary>
/// The game's sounds, synthesised in code: engine, siren, tyre and wind loops that join seamlessly, and
/// one-shot effects. Generation is deterministic (seeded noise); each clip is made on first use and cached.
/// All clips are mono at <see cref="SampleRate"/>; the mixer pans and attenuates them.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = 44100;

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

    private sealed record Recipe(Func<float[]> Generate, bool Loop);

    private static readonly Dictionary<string, Recipe> Recipes = new()
    {
        [EngineIdle] = new(() => EngineLoop(fundamental: 32, brightness: 0.25f, lope: 0.55f, noise: 0.3f, seed: 11), true),
        [EngineLow] = new(() => EngineLoop(fundamental: 50, brightness: 0.6f, lope: 0.3f, noise: 0.25f, seed: 23), true),
        [EngineHigh] = new(() => EngineLoop(fundamental: 78, brightness: 1f, lope: 0.12f, noise: 0.35f, seed: 37), true),
        [SirenWail] = new(SirenWailLoop, true),
        [SirenYelp] = new(SirenYelpLoop, true),
        [SirenHiLo] = new(SirenHiLoLoop, true),
        [Skid] = new(SkidLoop, true),
        [Gravel] = new(GravelLoop, true),
        [Wind] = new(WindLoop, true),
        [Crash] = new(CrashHit, false),
        [Nitro] = new(NitroWhoosh, false),
        [GearClick] = new(GearClickSound, false),
        [CoinTick] = new(CoinTickSound, false),
        [Jingle] = new(JingleSound, false),
        [Fanfare] = new(FanfareSound, false),
        [Gunshot] = new(GunshotSound, false),
        [Kick] = new(KickSound, false),
        [DeathPop] = new(DeathPopSound, false),
        [UiClick] = new(UiClickSound, false),
    };

    private static readonly Dictionary<string, AudioClip> Cache = new();
    private static readonly object Gate = new();

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Exists(string name) => Recipes.ContainsKey(name);

    /// <summary>True for the clips made to be played looped.</summary>
    public static bool IsLoop(string name) => Recipes.TryGetValue(name, out Recipe? r) && r.Loop;

    /// <summary>The named clip, generated on first request and shared afterwards.</summary>
    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out AudioClip? clip)) return clip;
            clip = Generate(name);
            Cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Generates every clip now (a loading screen), so no first use stalls a frame.</summary>
    public static void Preload()
    {
        foreach (string name in Recipes.Keys) Get(name);
    }

    /// <summary>Generates a fresh copy without touching the cache.</summary>
    internal static AudioClip Generate(string name)
    {
        if (!Recipes.TryGetValue(name, out Recipe? recipe))
            throw new ArgumentException($"no synthesised clip named '{name}'; known: {string.Join(", ", Recipes.Keys)}", nameof(name));
        return AudioClip.Create(name, recipe.Generate(), SampleRate, 1);
    }
}
