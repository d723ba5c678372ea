using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Screen tiles a light can reach: the lit shader loops only over the lights marked in its pixel's tile.
/// A tile is <see cref="Size"/> pixels square, counted from the viewport's bottom-left corner as GL counts
/// window pixels; masks are row by row from the bottom.
/// </summary>
internal static class LightTiles
{
    public const int Size = 32;

    public static int Count(int pixels) => (pixels + Size - 1) / Size;

    /// <summary>
    /// Sets <paramref name="bit"/> in every tile the light's sphere can cover: the tiles under the projected box
    /// around the sphere, all of them when the sphere crosses the eye's plane, none when it lies behind it.
    /// </summary>
    public static void Mark(Span<byte> masks, in Matrix4x4 viewProjection, int width, int height, Vector3 center, float radius, byte bit)
    {
        int tx = Count(width), ty = Count(height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int behind = 0;
        for (int k = 0; k < 8; k++)
        {
            var corner = center + new Vector3((k & 1) != 0 ? radius : -radius, (k & 2) != 0 ? radius : -radius, (k & 4) != 0 ? radius : -radius);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (c.W <= 1e-4f) { behind++; continue; }
            float x = c.X / c.W, y = c.Y / c.W;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (behind == 8) return;
        if (behind > 0) { minX = minY = -1f; maxX = maxY = 1f; }
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return;
        int x0 = Math.Max(0, (int)MathF.Floor((Math.Max(minX, -1f) * 0.5f + 0.5f) * width / Size));
        int x1 = Math.Min(tx - 1, (int)MathF.Floor((Math.Min(maxX, 1f) * 0.5f + 0.5f) * width / Size));
        int y0 = Math.Max(0, (int)MathF.Floor((Math.Max(minY, -1f) * 0.5f + 0.5f) * height / Size));
        int y1 = Math.Min(ty - 1, (int)MathF.Floor((Math.Min(maxY, 1f) * 0.5f + 0.5f) * height / Size));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) masks[y * tx + x] |= bit;
    }
}
