using System.Numerics;

namespace MotoPursuit.Platform;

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

    public override string ToString() => $"Sprite '{name}' {width}×{height}";
}
