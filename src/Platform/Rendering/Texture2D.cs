namespace MotoPursuit.Platform;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA image on the CPU. Pixels are stored row by row from the TOP row: pixel (x, y) is
/// <c>pixels[y * width + x]</c> with y = 0 at the top, and uv (0, 0) samples the top-left pixel.
/// The renderer uploads it again whenever <see cref="version"/> changed.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    public Texture2D(int width, int height) : this(width, height, new Color32(0, 0, 0, 0)) { }

    public Texture2D(int width, int height, Color32 fill)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, fill);
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Incremented by every change made through this class and by <see cref="Apply"/>.</summary>
    public int version { get; private set; }

    /// <summary>The texture's own pixel storage (top row first). Call <see cref="Apply"/> after writing into it.</summary>
    public Color32[] pixels => _pixels;

    /// <summary>Marks the pixels as changed (after writing into <see cref="pixels"/> directly).</summary>
    public void Apply() => version++;

    /// <summary>The pixel at (x, y), y = 0 at the top; outside the image, wrapped or clamped by <see cref="wrapMode"/>.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        else
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        return _pixels[y * width + x];
    }

    /// <summary>Writes one pixel; positions outside the image are ignored, so drawing may run over the edge.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = color;
        version++;
    }

    /// <summary>A copy of all pixels, top row first.</summary>
    public Color32[] GetPixels() => (Color32[])_pixels.Clone();

    /// <summary>Replaces all pixels (top row first).</summary>
    public void SetPixels(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"{colors.Length} pixels for a {width}×{height} texture.", nameof(colors));
        colors.CopyTo(_pixels);
        version++;
    }

    /// <summary>Replaces a block of blockWidth × blockHeight pixels whose top-left corner is (x, y).</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colors)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > width || y + blockHeight > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {blockWidth}×{blockHeight}) outside a {width}×{height} texture.");
        if (colors.Length != blockWidth * blockHeight) throw new ArgumentException("Pixel count does not match the block.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            colors.Slice(row * blockWidth, blockWidth).CopyTo(_pixels.AsSpan((y + row) * width + x, blockWidth));
        version++;
    }

    public void Fill(Color32 color)
    {
        Array.Fill(_pixels, color);
        version++;
    }

    /// <summary>Draws <paramref name="color"/> over pixel (x, y) with the given coverage (0 … 1), alpha-blended.</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        float sa = Mathf.Clamp01(color.a * coverage);
        if (sa <= 0f) return;
        ref Color32 dst = ref _pixels[y * width + x];
        Color d = dst;
        float outA = sa + d.a * (1f - sa);
        Color result = outA <= 0f ? Color.clear : new Color(
            (color.r * sa + d.r * d.a * (1f - sa)) / outA,
            (color.g * sa + d.g * d.a * (1f - sa)) / outA,
            (color.b * sa + d.b * d.a * (1f - sa)) / outA,
            outA);
        dst = result;
        version++;
    }
}
