/*
 * Builds the thirteen materials a level is drawn with and keeps one finished set per theme in a
 * static dictionary. For looks the theme up under a lock; on a miss it generates the ground,
 * street and kerb textures, wraps them in materials, stores the set and returns it. Some entries
 * come straight from TrackMaterials and are the same objects in several sets, so changing one in
 * place shows in each theme that holds it.
 */
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>Materials of the level geometry, one set per theme, made once and shared by every level of it.</summary>
internal static class LevelMaterials
{
    public sealed record Set(Material Ground, Material Street, Material Dirt, Material Kerb, Material Paint, Material Props,
        Material Foliage, Material Rock, Material Glass, Material Neon, Material Pit, Material Checker, Material Boost);

    /// <summary>
    /// Held through the whole build, so two threads asking for the same theme cannot both generate
    /// its textures or write the dictionary at once.
    /// </summary>
    private static readonly Lock Gate = new();
    private static readonly Dictionary<LevelTheme, Set> Sets = [];

    /// <summary>
    /// The theme alone is the key: a second look with the same theme but other colours gets the set
    /// made from the first.
    /// </summary>
    public static Set For(ThemeLook look)
    {
        lock (Gate)
        {
            if (Sets.TryGetValue(look.Theme, out var set)) return set;
            // The ground colour is baked into the texture, which is why its material stays white.
            // City has no arm of its own and takes the grass.
            var groundTex = look.Theme switch
            {
                LevelTheme.Desert => TextureGenerator.Dirt(256, 21, Color.Hex(0xC98A55)),
                LevelTheme.Docks => TextureGenerator.Asphalt(256, 22, Color.Hex(0x6E7479)),
                LevelTheme.Snow => TextureGenerator.ValueNoise(128, 128, 23, 10f, Color.Hex(0xDDE6F2), Color.Hex(0xFFFFFF)),
                LevelTheme.Neon => TextureGenerator.Asphalt(256, 24, Color.Hex(0x2A2A36)),
                _ => TextureGenerator.Grass(256, 7),
            };
            groundTex.name = look.Theme + " Ground";
            var street = look.Theme switch
            {
                LevelTheme.Neon => TextureGenerator.Asphalt(256, 31, Color.Hex(0x1E1E26)),
                LevelTheme.Snow => TextureGenerator.Asphalt(256, 32, Color.Hex(0x5A5E66)),
                _ => TextureGenerator.Asphalt(256, 3),
            };
            street.name = look.Theme + " Street";
            // The two 32-wide bands add up to 64, the texture's long side, so the pair fills it
            // exactly once.
            var kerb = TextureGenerator.Stripes(16, 64, 90f, [32f, 32f], [look.Kerb, Color.Hex(0xF5F5F5)]);
            kerb.name = look.Theme + " Kerb";
            // Only Neon makes kerb and paint glow in their own colours. Snow has lit windows too,
            // but those follow LitWindows, not this flag.
            bool night = look.Theme == LevelTheme.Neon;
            // The arguments are positional and share one type, so two swapped lines still compile;
            // keep them in the order of the record's parameters.
            set = new Set(
                new Material(MaterialKind.Lit, Color.white, groundTex, groundTex.name),
                new Material(MaterialKind.Lit, Color.white, street, street.name),
                look.Theme == LevelTheme.Snow ? new Material(MaterialKind.Lit, Color.Hex(0xE8EEF6), TrackMaterials.Dirt.mainTexture, "Snow Dirt") : TrackMaterials.Dirt,
                night ? new Material(MaterialKind.Emissive, Color.white, kerb, kerb.name) { emissionColor = look.Kerb * 0.6f } : new Material(MaterialKind.Lit, Color.white, kerb, kerb.name),
                night ? new Material(MaterialKind.Emissive, Color.white, null, "Neon Paint") { emissionColor = look.Paint * 0.7f } : new Material(MaterialKind.Lit, Color.white, null, look.Theme + " Paint"),
                new Material(MaterialKind.Lit, Color.white, null, look.Theme + " Props"),
                new Material(MaterialKind.Lit, Color.white, null, look.Theme + " Foliage"),
                look.Theme == LevelTheme.Desert
                    ? new Material(MaterialKind.Lit, Color.white, TextureGenerator.ValueNoise(64, 64, 41, 8f, Color.Hex(0x8E3F22), Color.Hex(0xC8703E)), "Canyon Rock")
                    : TrackMaterials.Rock,
                look.LitWindows
                    ? new Material(MaterialKind.Emissive, look.Window, null, look.Theme + " Windows") { emissionColor = look.Window * 0.85f, castShadows = false }
                    : new Material(MaterialKind.Lit, look.Window, null, look.Theme + " Windows"),
                new Material(MaterialKind.Emissive, Color.white, null, look.Theme + " Neon") { emissionColor = new Color(0.08f, 0.08f, 0.08f), castShadows = false },
                new Material(MaterialKind.Lit, Color.Hex(0x1A1614), null, "Pit"),
                TrackMaterials.Checker,
                TrackMaterials.Boost);
            // Stored only once complete: if a texture or material throws, no entry is left and the
            // next call builds again.
            Sets[look.Theme] = set;
            return set;
        }
    }
}
