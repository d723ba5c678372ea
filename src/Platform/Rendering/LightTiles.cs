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
        => Mark(masks, viewProjection, width, height, center, radius, bit, null);

    /// <summary>
    /// As above; with <paramref name="cones"/> made for the same view, a tile of the sphere's screen box is marked only
    /// when the sphere also reaches into the cone round the tile's rays: the box's corners, which a round light's
    /// screen shape leaves out, stay unmarked.
    /// </summary>
    public static void Mark(Span<byte> masks, in Matrix4x4 viewProjection, int width, int height, Vector3 center, float radius, byte bit, Cones? cones)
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
        // the sphere as seen from the eye, once for all its tiles: its direction and angular radius (an eye inside
        // it sees it in every tile of the box)
        bool refine = cones is not null && cones.For(viewProjection, width, height);
        Vector3 dir = default;
        float sinA = 0f, cosA = 1f;
        if (refine)
        {
            var v = center - cones!.Eye;
            float dist = v.Length();
            refine = dist > radius;
            if (refine)
            {
                dir = v / dist;
                sinA = radius / dist;
                cosA = MathF.Sqrt(1f - sinA * sinA);
            }
        }
        for (int y = 0; y < ty; y++)
        {
            if (!rows[y]) continue;
            for (int x = 0; x < tx; x++)
                if (columns[x] && (!refine || cones!.Reaches(y * tx + x, dir, sinA, cosA))) masks[y * tx + x] |= bit;
        }
    }

    /// <summary>
    /// The cone round each tile's rays from the eye of one perspective view (its axis, and the cosine and sine of its
    /// half-angle), made once a frame and shared by every light.
    /// </summary>
    public sealed class Cones
    {
        private Vector3[] axis = [];
        private float[] cosHalf = [], sinHalf = [];
        private Vector3[] corners = [];
        private Matrix4x4 viewProjection;
        private int width, height;
        private bool made, perspective;
        private Vector3 eye;

        /// <summary>Makes the cones for a view unless they are made already; false for a view without an eye (orthographic).</summary>
        public bool For(in Matrix4x4 vp, int w, int h)
        {
            if (made && vp == viewProjection && w == width && h == height) return perspective;
            made = true;
            viewProjection = vp;
            width = w;
            height = h;
            var cx = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
            var cy = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
            var cw = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
            Vector3 nx = new(cx.X, cx.Y, cx.Z), ny = new(cy.X, cy.Y, cy.Z), nw = new(cw.X, cw.Y, cw.Z);
            // the eye: where clip x, y and w are all nil
            float det = Vector3.Dot(nx, Vector3.Cross(ny, nw));
            perspective = nw.LengthSquared() > 1e-12f && MathF.Abs(det) > 1e-12f * nx.Length() * ny.Length() * nw.Length();
            if (!perspective) return false;
            eye = -(cx.W * Vector3.Cross(ny, nw) + cy.W * Vector3.Cross(nw, nx) + cw.W * Vector3.Cross(nx, ny)) / det;
            int tx = Count(w), ty = Count(h);
            if (corners.Length < (tx + 1) * (ty + 1)) corners = new Vector3[(tx + 1) * (ty + 1)];
            if (axis.Length < tx * ty) { axis = new Vector3[tx * ty]; cosHalf = new float[tx * ty]; sinHalf = new float[tx * ty]; }
            // the ray through each corner of the tile grid: x / w = a and y / w = b along it, in front of the eye
            for (int j = 0; j <= ty; j++)
            {
                float b = Math.Min(1f, -1f + 2f * j * Size / h);
                for (int i = 0; i <= tx; i++)
                {
                    float a = Math.Min(1f, -1f + 2f * i * Size / w);
                    var d = Vector3.Cross(nx - a * nw, ny - b * nw);
                    if (Vector3.Dot(d, nw) < 0f) d = -d;
                    corners[j * (tx + 1) + i] = Vector3.Normalize(d);
                }
            }
            for (int y = 0; y < ty; y++)
            {
                for (int x = 0; x < tx; x++)
                {
                    var c00 = corners[y * (tx + 1) + x];
                    var c10 = corners[y * (tx + 1) + x + 1];
                    var c01 = corners[(y + 1) * (tx + 1) + x];
                    var c11 = corners[(y + 1) * (tx + 1) + x + 1];
                    var ax = Vector3.Normalize(c00 + c10 + c01 + c11);
                    float c = MathF.Min(MathF.Min(Vector3.Dot(ax, c00), Vector3.Dot(ax, c10)), MathF.Min(Vector3.Dot(ax, c01), Vector3.Dot(ax, c11)));
                    // a hair wider than the corners: rounding must never leave out a pixel the light reaches
                    c = Math.Clamp(c - 1e-4f, -1f, 1f);
                    int t = y * tx + x;
                    axis[t] = ax;
                    cosHalf[t] = c;
                    sinHalf[t] = MathF.Sqrt(1f - c * c);
                }
            }
            return true;
        }

        /// <summary>The eye of the view the cones were made for.</summary>
        public Vector3 Eye => eye;

        /// <summary>
        /// Whether a sphere in unit direction <paramref name="dir"/> from the eye, of angular radius A (its sine and
        /// cosine), reaches into tile <paramref name="t"/>'s cone: the angle to its centre less A is within the cone's half-angle.
        /// </summary>
        public bool Reaches(int t, Vector3 dir, float sinA, float cosA)
            // θ ≤ half + A as cosines: a tile's half-angle is under a quarter-turn and A at most one, so the sum is
            // under a half-turn, where the cosine falls all the way
            => Vector3.Dot(dir, axis[t]) >= cosHalf[t] * cosA - sinHalf[t] * sinA;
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
