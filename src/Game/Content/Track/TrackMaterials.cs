using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Track;

/// <summary>The test track's materials and generated textures, made once and shared by every build.</summary>
internal static class TrackMaterials
{
    private static readonly Lock Gate = new();
    private static Material? asphalt, dirt, grass, kerb, paint, checker, boost, props, rock, foliage, glass;

    public static Material Asphalt => Get(ref asphalt, () => Lit("Track Asphalt", Surface(256, 3, Color.Hex(0x3A3B3E), patch: 0.10f, grain: 0.07f, specks: 0.16f)));
    public static Material Dirt => Get(ref dirt, () => Lit("Track Dirt", Surface(256, 5, Color.Hex(0x7A5A3A), patch: 0.22f, grain: 0.10f, specks: 0.18f)));
    public static Material Grass => Get(ref grass, () => Lit("Track Grass", Surface(256, 7, Color.Hex(0x4E8A33), patch: 0.20f, grain: 0.12f, specks: 0.10f)));
    public static Material Kerb => Get(ref kerb, () => Lit("Track Kerb", TextureGenerator.Stripes(16, 64, 90f, [32f, 32f], [Color.Hex(0xC62828), Color.Hex(0xE8E8E8)])));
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

    /// <summary>
    /// A ground surface that reads at speed: broad soft patches, a fine even grain and small specks that are only
    /// ever darker than the surface (bright dots read as gravel or snow and sparkle as the road streams past).
    /// The grain averages out in the smaller mip levels, so far road is an even tone.
    /// </summary>
    private static Texture2D Surface(int size, int seed, Color baseColor, float patch, float grain, float specks)
    {
        var patches = TextureGenerator.NoiseField(size, size, seed, 64f, 3);
        var fine = TextureGenerator.NoiseField(size, size, seed + 11, 2f, 2);
        var dots = TextureGenerator.NoiseField(size, size, seed + 23, 3f, 1);
        var tex = new Texture2D(size, size);
        var px = tex.pixels;
        for (int i = 0; i < px.Length; i++)
        {
            float shade = 1f + patch * (patches[i] - 0.5f) + grain * (fine[i] - 0.5f);
            if (dots[i] > 0.8f) shade -= specks * (dots[i] - 0.8f) * 5f;
            px[i] = new Color(baseColor.r * shade, baseColor.g * shade, baseColor.b * shade);
        }
        tex.Apply();
        return tex;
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
