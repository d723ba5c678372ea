namespace MotoPursuit.Platform;

/// <summary>
/// Textures made in code: patterns, seeded noise and ground surfaces, plus drawing onto existing textures
/// (shapes and text). The same arguments always give the same pixels. Noise-based textures tile seamlessly:
/// the noise cell is rounded so that a whole number of cells fits across the texture.
/// </summary>
public static partial class TextureGenerator
{
    /// <summary>Squares of <paramref name="cell"/> pixels, <paramref name="a"/> in the top-left one.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b)
    {
        var tex = new Texture2D(width, height) { name = "Checker" };
        Color32 ca = a, cb = b;
        int c = Math.Max(1, cell);
        var px = tex.pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = ((x / c + y / c) & 1) == 0 ? ca : cb;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Repeating stripes of the given widths (pixels) and colours, in order. At angle 0 the stripes are vertical
    /// (they change along x); positive angles turn the stripe direction clockwise on the image.
    /// </summary>
    public static Texture2D Stripes(int width, int height, float angleDegrees, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors)
    {
        if (widths.Length == 0 || widths.Length != colors.Length) throw new ArgumentException("One colour per stripe width, at least one stripe.");
        float period = 0f;
        foreach (float w in widths) period += MathF.Max(0f, w);
        if (period <= 0f) throw new ArgumentException("Stripe widths must add up to more than 0.", nameof(widths));
        var tex = new Texture2D(width, height) { name = "Stripes" };
        var c32 = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++) c32[i] = colors[i];
        float ca = MathF.Cos(angleDegrees * Mathf.Deg2Rad), sa = MathF.Sin(angleDegrees * Mathf.Deg2Rad);
        var px = tex.pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = Mathf.Repeat((x + 0.5f) * ca + (y + 0.5f) * sa, period);
                int i = 0;
                while (i < widths.Length - 1 && d >= widths[i]) { d -= widths[i]; i++; }
                px[y * width + x] = c32[i];
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Value noise in 0 … 1 (row 0 = top): random values on a lattice of <paramref name="cellSize"/> pixels,
    /// smoothly interpolated, with finer octaves of halving weight. The lattice wraps, so the field tiles.
    /// </summary>
    public static float[] NoiseField(int width, int height, int seed, float cellSize, int octaves = 3, float persistence = 0.5f)
    {
        var field = new float[width * height];
        float amplitude = 1f, total = 0f;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            int periodX = Math.Max(1, (int)MathF.Round(width / cellSize * (1 << o)));
            int periodY = Math.Max(1, (int)MathF.Round(height / cellSize * (1 << o)));
            int octaveSeed = seed * 31 + o * 7919;
            for (int y = 0; y < height; y++)
            {
                float fy = (y + 0.5f) / height * periodY;
                int y0 = (int)MathF.Floor(fy);
                float ty = Smooth(fy - y0);
                for (int x = 0; x < width; x++)
                {
                    float fx = (x + 0.5f) / width * periodX;
                    int x0 = (int)MathF.Floor(fx);
                    float tx = Smooth(fx - x0);
                    float top = Lerp(Lattice(x0, y0, periodX, periodY, octaveSeed), Lattice(x0 + 1, y0, periodX, periodY, octaveSeed), tx);
                    float bottom = Lerp(Lattice(x0, y0 + 1, periodX, periodY, octaveSeed), Lattice(x0 + 1, y0 + 1, periodX, periodY, octaveSeed), tx);
                    field[y * width + x] += Lerp(top, bottom, ty) * amplitude;
                }
            }
            total += amplitude;
            amplitude *= persistence;
        }
        for (int i = 0; i < field.Length; i++) field[i] /= total;
        return field;
    }

    /// <summary>Noise shaded from <paramref name="low"/> (0) to <paramref name="high"/> (1).</summary>
    public static Texture2D ValueNoise(int width, int height, int seed, float cellSize, Color low, Color high, int octaves = 3)
    {
        var noise = NoiseField(width, height, seed, cellSize, octaves);
        var tex = new Texture2D(width, height) { name = "ValueNoise" };
        var px = tex.pixels;
        for (int i = 0; i < px.Length; i++) px[i] = Color.Lerp(low, high, noise[i]);
        tex.Apply();
        return tex;
    }

    public static Texture2D VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var tex = new Texture2D(width, height) { name = "VerticalGradient" };
        var px = tex.pixels;
        for (int y = 0; y < height; y++)
        {
            Color32 c = Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1));
            Array.Fill(px, c, y * width, width);
        }
        tex.Apply();
        return tex;
    }

    public static Texture2D HorizontalGradient(int width, int height, Color left, Color right)
    {
        var tex = new Texture2D(width, height) { name = "HorizontalGradient" };
        var px = tex.pixels;
        for (int x = 0; x < width; x++)
        {
            Color32 c = Color.Lerp(left, right, width == 1 ? 0f : x / (float)(width - 1));
            for (int y = 0; y < height; y++) px[y * width + x] = c;
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Road surface: fine grey noise with light and dark grit.</summary>
    public static Texture2D Asphalt(int size, int seed, Color? baseColor = null)
    {
        Color b = baseColor ?? new Color(0.22f, 0.22f, 0.23f);
        var noise = NoiseField(size, size, seed, 16f, 4);
        var tex = new Texture2D(size, size) { name = "Asphalt" };
        var px = tex.pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float shade = 0.8f + 0.4f * noise[y * size + x];
                float grit = Hash01(x, y, seed ^ 0x5A5A);
                if (grit > 0.97f) shade *= 1.6f;
                else if (grit < 0.04f) shade *= 0.6f;
                px[y * size + x] = Scale(b, shade);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Packed earth: large brown blotches with small pebbles.</summary>
    public static Texture2D Dirt(int size, int seed, Color? baseColor = null)
    {
        Color b = baseColor ?? new Color(0.45f, 0.33f, 0.2f);
        var blotches = NoiseField(size, size, seed, 32f, 3);
        var fine = NoiseField(size, size, seed + 1, 4f, 2);
        var tex = new Texture2D(size, size) { name = "Dirt" };
        var px = tex.pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                float shade = 0.7f + 0.45f * blotches[i] + 0.15f * (fine[i] - 0.5f);
                if (Hash01(x, y, seed ^ 0x2B2B) > 0.985f) shade *= 1.35f;
                px[i] = Scale(b, shade);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Grass: green patches with short vertical blades of lighter and darker green.</summary>
    public static Texture2D Grass(int size, int seed, Color? baseColor = null)
    {
        Color b = baseColor ?? new Color(0.25f, 0.5f, 0.18f);
        var patches = NoiseField(size, size, seed, 32f, 3);
        var tex = new Texture2D(size, size) { name = "Grass" };
        var px = tex.pixels;
        for (int i = 0; i < px.Length; i++) px[i] = Scale(b, 0.75f + 0.45f * patches[i]);
        int blades = size * size / 12;
        for (int k = 0; k < blades; k++)
        {
            int x = (int)(Hash01(k, 0, seed ^ 0x1111) * size);
            int y = (int)(Hash01(k, 1, seed ^ 0x1111) * size);
            int length = 2 + (int)(Hash01(k, 2, seed ^ 0x1111) * 4f);
            float shade = Hash01(k, 3, seed ^ 0x1111) > 0.5f ? 1.25f : 0.8f;
            for (int j = 0; j < length; j++)
            {
                int yy = ((y - j) % size + size) % size;
                int i = yy * size + x;
                px[i] = Scale(px[i], shade);
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color32 Scale(Color c, float f) => new Color(c.r * f, c.g * f, c.b * f, c.a);

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Lattice(int x, int y, int periodX, int periodY, int seed)
        => Hash01(((x % periodX) + periodX) % periodX, ((y % periodY) + periodY) % periodY, seed);

    /// <summary>A well-mixed value in 0 … 1 for an integer position and seed.</summary>
    private static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE35u;
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
