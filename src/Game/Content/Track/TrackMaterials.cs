using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Track;

/// <summary>The test track's materials and generated textures, made once and shared by every build.</summary>
internal static class TrackMaterials
{
    private static readonly Lock Gate = new();
    private static Material? asphalt, dirt, grass, kerb, paint, checker, boost, props, rock, foliage, glass;

    public static Material Asphalt => Get(ref asphalt, () => Lit("Track Asphalt", TextureGenerator.Asphalt(256, 3)));
    public static Material Dirt => Get(ref dirt, () => Lit("Track Dirt", TextureGenerator.Dirt(256, 5)));
    public static Material Grass => Get(ref grass, () => Lit("Track Grass", TextureGenerator.Grass(256, 7)));
    public static Material Kerb => Get(ref kerb, () => Lit("Track Kerb", TextureGenerator.Stripes(16, 64, 90f, [32f, 32f], [Color.Hex(0xD32F2F), Color.Hex(0xF5F5F5)])));
    /// <summary>Road markings (vertex coloured white or yellow).</summary>
    public static Material Paint => Get(ref paint, () => new Material(MaterialKind.Lit, Color.white, null, "Track Paint"));
    public static Material Checker => Get(ref checker, () => Lit("Track Checker", TextureGenerator.Checker(64, 16, 8, Color.white, Color.Hex(0x111111))));
    public static Material Boost => Get(ref boost, () => new Material(MaterialKind.Emissive, Color.white, BoostArrows(), "Boost Pad") { emissionColor = new Color(0.05f, 0.35f, 0.45f), castShadows = false });
    /// <summary>Buildings, barriers, crates, trunks: colour from the vertices.</summary>
    public static Material Props => Get(ref props, () => new Material(MaterialKind.Lit, Color.white, null, "Track Props"));
    public static Material Rock => Get(ref rock, () => Lit("Track Rock", TextureGenerator.ValueNoise(64, 64, 9, 8f, Color.Hex(0x6B6660), Color.Hex(0x9A948A))));
    public static Material Foliage => Get(ref foliage, () => new Material(MaterialKind.Lit, Color.white, null, "Track Foliage"));
    public static Material Glass => Get(ref glass, () => new Material(MaterialKind.Lit, Color.Hex(0x7FA8C9), null, "Track Windows"));

    private static Material Lit(string name, Texture2D tex)
    {
        tex.name = name;
        return new Material(MaterialKind.Lit, Color.white, tex, name);
    }

    // Chevrons pointing to the top of the image, which is the pad's forward (+Z) on a plane seen from above.
    private static Texture2D BoostArrows()
    {
        var tex = new Texture2D(64, 96, Color.Hex(0x0B1E3A)) { name = "Boost Arrows" };
        Color glow = Color.Hex(0x27E8FF);
        for (int k = 0; k < 3; k++)
        {
            int tip = 8 + k * 30;
            for (int y = 0; y < 96; y++)
                for (int x = 0; x < 64; x++)
                {
                    float dy = y - tip - MathF.Abs(x - 31.5f) * 0.7f;
                    if (dy >= 0 && dy < 8 && MathF.Abs(x - 31.5f) < 26) tex.SetPixel(x, y, glow);
                }
        }
        for (int y = 0; y < 96; y++)
        {
            tex.SetPixel(1, y, glow);
            tex.SetPixel(62, y, glow);
        }
        tex.Apply();
        return tex;
    }

    private static Material Get(ref Material? slot, Func<Material> create)
    {
        lock (Gate) return slot ??= create();
    }
}
