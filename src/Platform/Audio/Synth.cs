namespace MotoPursuit.Platform;

/// <summary>
/// Clips synthesised in code, registered by name with the function that generates their samples. A clip is
/// made on first use and cached; generators should be deterministic (seeded noise, see <see cref="NoiseSource"/>).
/// All clips are mono at <see cref="SampleRate"/>; the mixer pans and attenuates them.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    private sealed record Recipe(Func<float[]> Generate, bool Loop);

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// Adds a clip made by <paramref name="generate"/> (mono samples at <see cref="SampleRate"/>);
    /// <paramref name="loop"/> marks clips made to be played looped. A name can be registered once.
    /// </summary>
    public static void Register(string name, Func<float[]> generate, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(generate);
        lock (Gate)
        {
            if (!Recipes.TryAdd(name, new Recipe(generate, loop)))
                throw new ArgumentException($"a synthesised clip named '{name}' is already registered", nameof(name));
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Recipes.Keys.ToArray(); }
    }

    public static bool Exists(string name)
    {
        lock (Gate) return Recipes.ContainsKey(name);
    }

    /// <summary>True for the clips made to be played looped.</summary>
    public static bool IsLoop(string name)
    {
        lock (Gate) return Recipes.TryGetValue(name, out Recipe? r) && r.Loop;
    }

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

    /// <summary>Generates every registered clip now (a loading screen), so no first use stalls a frame.</summary>
    public static void Preload()
    {
        foreach (string name in Names) Get(name);
    }

    /// <summary>Generates a fresh copy without touching the cache.</summary>
    public static AudioClip Generate(string name)
    {
        Recipe? recipe;
        lock (Gate)
        {
            if (!Recipes.TryGetValue(name, out recipe))
                throw new ArgumentException($"no synthesised clip named '{name}'; known: {string.Join(", ", Recipes.Keys)}", nameof(name));
        }
        return AudioClip.Create(name, recipe.Generate(), SampleRate, 1);
    }
}
