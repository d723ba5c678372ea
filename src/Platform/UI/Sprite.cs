using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Byte layouts of raw texture data: four bytes a pixel, in the order named.</summary>
public enum TextureFormat { RGBA32, ARGB32 }

/// <summary>
/// A picture held in CPU memory, row 0 at the top. A renderer uploads it and uploads it again whenever
/// <see cref="version"/> changes (call <see cref="MarkChanged"/> after editing <see cref="pixels"/>).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Color32[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels is not null && pixels.Length != width * height)
            throw new ArgumentException($"expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new Color32[width * height];
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public Color32[] pixels { get; }
    public int version { get; private set; }

    /// <summary>9-slice border in pixels: left, bottom, right, top (x, y, z, w).</summary>
    public Vector4 border { get; set; }

    /// <summary>How far the picture reaches beyond the rectangle it fills (a baked shadow), in pixels: left, bottom, right, top.</summary>
    public Vector4 outset { get; set; }

    /// <summary>Sprite pixels per UI unit: 2 draws a 256-pixel picture 128 units wide at its native size.</summary>
    public float pixelsPerUnit { get; set; } = 1f;

    /// <summary>Size in UI units.</summary>
    public Vector2 size => new(width / pixelsPerUnit, height / pixelsPerUnit);

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    public void MarkChanged() => version++;

    /// <summary>
    /// Fills the picture from raw texture bytes, laid out as GPU textures are: rows from the bottom, four bytes a
    /// pixel in <paramref name="format"/>'s order. Call <see cref="Apply"/> afterwards to upload it.
    /// </summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data, TextureFormat format)
    {
        if (data.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height}, got {data.Length}", nameof(data));
        for (int row = 0; row < height; row++)
        {
            var src = data.Slice(row * width * 4, width * 4);
            int dst = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                var p = src.Slice(x * 4, 4);
                pixels[dst + x] = format == TextureFormat.ARGB32 ? new Color32(p[1], p[2], p[3], p[0]) : new Color32(p[0], p[1], p[2], p[3]);
            }
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => MarkChanged();

    public override string ToString() => $"Sprite '{name}' {width}×{height}";
}
