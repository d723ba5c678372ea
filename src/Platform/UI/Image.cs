/*
 * Turns a sprite or plain colour into quads on the UI draw context. Populate works out the tinted
 * colour and the final rectangle, then hands over to the sliced or filled path or draws one whole
 * quad, and finally adds the shine band if the material carries its property. Quad texture
 * coordinates go from the top-left corner to the bottom-right, with v growing downwards, while
 * rectangle y grows upwards; each path has to do that flip itself.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: Horizontal 0 left / 1 right; Vertical 0 bottom / 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite or a flat colour: simple, 9-sliced, or filled (bars, radial rings).</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Its meaning depends on fillMethod. Linear fills start from the right or top only at 1; the
    /// radial fill uses the low two bits, so 4 acts like 0.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>
    /// Matters only to the sliced path, where false leaves out the middle of the nine cells.
    /// </summary>
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>Scales the 9-slice borders (2 draws the corners twice as large).</summary>
    public float pixelsPerUnitMultiplier = 1f;
    private float fillAmountValue = 1f;

    public float fillAmount { get => fillAmountValue; set => fillAmountValue = Mathf.Clamp01(value); }

    /// <summary>Sets the rectangle's size to the sprite's size in UI units.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) rectTransform.sizeDelta = sprite.size;
    }

    protected internal override void Populate(in UiDrawContext ctx)
    {
        Color c = WithAlpha(drawColor, ctx.alpha);
        // A fully transparent image emits nothing, the shine included.
        if (c.a <= 0f) return;
        Rect r = rectTransform.rect;
        // The outset must be added before the aspect fit, since the sprite's width and height are
        // those of the whole picture. Filled images stay within their own rectangle.
        if (sprite is not null && (type == ImageType.Sliced || type == ImageType.Simple)) r = Outset(r, sprite, pixelsPerUnitMultiplier);
        if (preserveAspect && sprite is not null && type != ImageType.Sliced) r = FitAspect(r, sprite.width / (float)sprite.height);
        switch (type)
        {
            // A sliced image with no sprite or no borders falls to the default case and is drawn
            // as one stretched quad.
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                Sliced(ctx, r, c);
                break;
            case ImageType.Filled:
                Filled(ctx, r, c);
                break;
            default:
                ctx.Quad(this, r, Vector2.Zero, Vector2.One, c, sprite);
                break;
        }
        // Uses materialIfAny because reading material would create one for every image drawn.
        if (materialIfAny is { } m && m.HasFloat(ShineProperty)) Shine(ctx, r, m.GetFloat(ShineProperty), c.a);
    }

    /// <summary>
    /// A bright vertical band at <paramref name="t"/> across the picture, drawn with the picture itself so its
    /// shape (rounded corners, an icon's outline) masks the band.
    /// </summary>
    private void Shine(in UiDrawContext ctx, Rect r, float t, float alpha)
    {
        if (t <= 0f || t >= 1f || r.width <= 0f) return;
        float band = r.width * 0.16f;
        // The centre travels from one band width before the left edge to one past the right, so
        // the band slides in and out. At width 100 the band is 16 wide and t = 0.5 puts it at 42
        // to 58, with u from 0.42 to 0.58.
        float centre = r.xMin - band + t * (r.width + 2f * band);
        float x0 = MathF.Max(r.xMin, centre - band * 0.5f), x1 = MathF.Min(r.xMax, centre + band * 0.5f);
        if (x1 <= x0) return;
        float u0 = (x0 - r.xMin) / r.width, u1 = (x1 - r.xMin) / r.width;
        var band01 = Rect.MinMax(x0, r.yMin, x1, r.yMax);
        ctx.Quad(this, band01, new Vector2(u0, 0f), new Vector2(u1, 1f), new Color(1f, 1f, 1f, 0.4f * alpha), sprite);
    }

    private static Rect Outset(Rect r, Sprite s, float multiplier)
    {
        if (s.outset == Vector4.Zero) return r;
        // Converts picture pixels to UI units, in the order left, bottom, right, top: 24 pixels at
        // 2 pixels per unit grow that side by 12.
        Vector4 o = s.outset / s.pixelsPerUnit * multiplier;
        return Rect.MinMax(r.xMin - o.X, r.yMin - o.Y, r.xMax + o.Z, r.yMax + o.W);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        // Shrinks the side that is too long and keeps the centre: 200 by 100 with aspect 1 becomes
        // 100 by 100, moved in by 50.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h * 0.5f, r.width, h);
    }

    private void Sliced(in UiDrawContext ctx, Rect r, Color c)
    {
        var s = sprite!;
        Vector4 b = s.border; // left, bottom, right, top in pixels
        // UI units per border pixel; a multiplier below 0.01 counts as 0.01.
        float k = 1f / (s.pixelsPerUnit / Math.Max(0.01f, pixelsPerUnitMultiplier));
        float l = b.X * k, bo = b.Y * k, rr = b.Z * k, t = b.W * k;
        // shrink the borders evenly when the rectangle is smaller than they are
        float sx = l + rr > r.width && l + rr > 0 ? r.width / (l + rr) : 1f;
        float sy = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1f;
        // Each axis shrinks on its own: left and right borders of 20 in a width of 20 are halved
        // to 10 each, leaving the middle column empty.
        l *= sx; rr *= sx; bo *= sy; t *= sy;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        Span<float> us = [0f, b.X / s.width, 1f - b.Z / s.width, 1f];
        // texture v runs top-down, so the bottom row of the rectangle maps to the picture's bottom
        Span<float> vs = [1f, 1f - b.Y / s.height, b.W / s.height, 0f];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter) continue;
                // Skips cells without area, such as the middle ones once the borders have been
                // shrunk to meet.
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                ctx.Quad(this, Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]),
                    new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), c, s);
            }
    }

    private void Filled(in UiDrawContext ctx, Rect r, Color c)
    {
        float amount = fillAmountValue;
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The texture range is cut along with the rectangle, so the picture is uncovered
                // and not squeezed: width 200 filled to 0.25 from the right draws x 150 to 200
                // with u 0.75 to 1.
                float w = r.width * amount;
                bool fromRight = fillOrigin == FillOrigin.Right;
                float x0 = fromRight ? r.xMax - w : r.xMin, x1 = fromRight ? r.xMax : r.xMin + w;
                float u0 = (x0 - r.xMin) / r.width, u1 = (x1 - r.xMin) / r.width;
                ctx.Quad(this, Rect.MinMax(x0, r.yMin, x1, r.yMax), new Vector2(u0, 0), new Vector2(u1, 1), c, sprite);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount;
                bool fromTop = fillOrigin == FillOrigin.Top;
                float y0 = fromTop ? r.yMax - h : r.yMin, y1 = fromTop ? r.yMax : r.yMin + h;
                // The top edge y1 gives the smaller v: a quarter filled from the bottom draws v
                // 0.75 to 1.
                float v0 = 1f - (y1 - r.yMin) / r.height, v1 = 1f - (y0 - r.yMin) / r.height;
                ctx.Quad(this, Rect.MinMax(r.xMin, y0, r.xMax, y1), new Vector2(0, v0), new Vector2(1, v1), c, sprite);
                break;
            }
            default:
                Radial(ctx, r, c, amount);
                break;
        }
    }

    // Angles are measured in the unit square the rectangle maps to, counter-clockwise from +x (right).
    private void Radial(in UiDrawContext ctx, Rect r, Color c, float amount)
    {
        if (amount >= 1f)
        {
            ctx.Quad(this, r, Vector2.Zero, Vector2.One, c, sprite);
            return;
        }
        float start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        // Clockwise means falling angles, so the sweep lies below the start: origin top,
        // clockwise, amount 0.25 covers 0° to 90°, the upper right quarter.
        float lo = fillClockwise ? start - sweep : start, hi = fillClockwise ? start : start + sweep;
        for (int q = 0; q < 4; q++)
            for (int k = -1; k <= 1; k++)
            {
                // The swept range can reach from -360° to 630°, so each quadrant is also tried one
                // turn lower and one higher.
                float q0 = q * 90f + k * 360f, q1 = q0 + 90f;
                float a0 = MathF.Max(lo, q0), a1 = MathF.Min(hi, q1);
                if (a1 - a0 <= 1e-4f) continue;
                Vector2 p0 = SquarePoint(a0), p1 = SquarePoint(a1);
                float corner = q0 + 45f;
                // A slice that passes the diagonal needs the square's corner as an extra point, or
                // its outer edge would cut the corner off. Otherwise p1 is repeated and the quad
                // becomes a triangle.
                Vector2 pc = corner > a0 && corner < a1 ? SquarePoint(corner) : p1;
                Vector2 centre = Vector2.Zero;
                ctx.Quad(this, Local(r, centre), Local(r, p0), Local(r, pc), Local(r, p1),
                    Uv(centre), Uv(p0), Uv(pc), Uv(p1), c, sprite);
            }
    }

    // the point on the square [-1, 1]² boundary in the direction of the angle
    private static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float cx = MathF.Cos(rad), sy = MathF.Sin(rad);
        // Dividing by the larger component pushes the point onto the square's edge: 30° gives
        // (0.866, 0.5), then (1, 0.577). The divisor is at least about 0.707, so never zero.
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(sy));
        return new Vector2(cx / m, sy / m);
    }

    private static Vector2 Local(Rect r, Vector2 p) => new(r.center.X + p.X * r.width * 0.5f, r.center.Y + p.Y * r.height * 0.5f);
    /// <summary>
    /// Flips y, so the square's top edge (1) reads v = 0.
    /// </summary>
    private static Vector2 Uv(Vector2 p) => new((p.X + 1f) * 0.5f, 1f - (p.Y + 1f) * 0.5f);
}
