using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Screen tiles a light can reach: the lit shader loops only over the lights marked in its pixel's tile.
/// A tile is <see cref="Size"/> pixels square, counted from the viewport's bottom-left corner as GL counts
/// window pixels; masks are row by row from the bottom.
/// </summary>
internal static class LightTiles
{
    public const int Size = 16;

    public static int Count(int pixels) => (pixels + Size - 1) / Size;

    /// <summary>
    /// Sets <paramref name="bit"/> in every tile whose column and row of the view the light's sphere reaches: the
    /// lines between tiles are planes through the eye, and a sphere reaches a band when it reaches past both of its
    /// planes (nothing when it lies wholly behind the eye). That is the screen box of the sphere itself, not of the
    /// cube round it, which for a big light near the camera spans many tiles more; every lit pixel pays for each
    /// light its tile lists.
    /// </summary>
    public static void Mark(Span<byte> masks, in Matrix4x4 viewProjection, int width, int height, Vector3 center, float radius, byte bit)
    {
        int tx = Count(width), ty = Count(height);
        var p = new Vector4(center, 1f);
        // clip x, y and w as planes over world points: x / w ≥ a holds where x − a·w ≥ 0 in front of the eye
        var cx = new Vector4(viewProjection.M11, viewProjection.M21, viewProjection.M31, viewProjection.M41);
        var cy = new Vector4(viewProjection.M12, viewProjection.M22, viewProjection.M32, viewProjection.M42);
        var cw = new Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
        if (Distance(cw, p) <= -radius) return;
        Span<bool> columns = tx <= 256 ? stackalloc bool[tx] : new bool[tx];
        Span<bool> rows = ty <= 256 ? stackalloc bool[ty] : new bool[ty];
        if (!Reach(columns, cx, cw, width, p, radius) || !Reach(rows, cy, cw, height, p, radius)) return;
        for (int y = 0; y < ty; y++)
        {
            if (!rows[y]) continue;
            for (int x = 0; x < tx; x++)
                if (columns[x]) masks[y * tx + x] |= bit;
        }
    }

    // which bands between the tile lines along one screen axis the sphere reaches into; false when none
    private static bool Reach(Span<bool> bands, Vector4 axis, Vector4 w, int pixels, Vector4 p, float radius)
    {
        bool any = false;
        // the sphere is past line k (on its far side) when it reaches beyond the plane x − a_k·w = 0
        float before = Distance(axis + w, p);   // line 0 at a = −1
        for (int k = 0; k < bands.Length; k++)
        {
            float a = Math.Min(1f, -1f + 2f * (k + 1) * Size / pixels);
            float after = Distance(axis - a * w, p);
            bands[k] = before > -radius && after < radius;
            any |= bands[k];
            before = after;
        }
        return any;
    }

    private static float Distance(Vector4 plane, Vector4 p)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? Vector4.Dot(plane, p) / length : Vector4.Dot(plane, p);
    }
}
