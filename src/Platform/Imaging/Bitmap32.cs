namespace MotoPursuit.Platform;

/// <summary>
/// A 32-bit bitmap as desktop image libraries keep one: rows from the top, each pixel the bytes B, G, R, A.
/// Code written against that layout (pixel conversions for textures) runs on it unchanged.
/// </summary>
public sealed class Bitmap32
{
    private readonly byte[] bgra;

    public Bitmap32(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        bgra = new byte[width * height * 4];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Bytes a row takes: exactly width × 4, there is no row padding.</summary>
    public int stride => width * 4;

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(bgra[i + 2], bgra[i + 1], bgra[i], bgra[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * width + x) * 4;
        bgra[i] = c.b;
        bgra[i + 1] = c.g;
        bgra[i + 2] = c.r;
        bgra[i + 3] = c.a;
    }

    /// <summary>Draws a picture (row 0 at the top) at the origin, replacing what is under it; the part outside is cut off.</summary>
    public void DrawImage(ReadOnlySpan<Color32> pixels, int imageWidth, int imageHeight)
    {
        int w = Math.Min(width, imageWidth), h = Math.Min(height, imageHeight);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                SetPixel(x, y, pixels[y * imageWidth + x]);
    }

    /// <summary>Mirrors the bitmap left to right.</summary>
    public void FlipHorizontally()
    {
        Span<byte> t = stackalloc byte[4];
        for (int y = 0; y < height; y++)
        {
            var row = bgra.AsSpan(y * stride, stride);
            for (int l = 0, r = width - 1; l < r; l++, r--)
            {
                row.Slice(l * 4, 4).CopyTo(t);
                row.Slice(r * 4, 4).CopyTo(row.Slice(l * 4, 4));
                t.CopyTo(row.Slice(r * 4, 4));
            }
        }
    }

    /// <summary>A copy of the pixel bytes as stored (rows from the top, B, G, R, A).</summary>
    public byte[] CopyBytes() => (byte[])bgra.Clone();
}
