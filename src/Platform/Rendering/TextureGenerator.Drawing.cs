using System.Numerics;

namespace MotoPursuit.Platform;

// Drawing onto existing textures. Coordinates are pixels with y = 0 at the top; a pixel's centre is at
// (x + 0.5, y + 0.5). Shapes are anti-aliased by their coverage of each pixel and alpha-blended.
public static partial class TextureGenerator
{
    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> (0 = square corners).</summary>
    public static void FillRoundedRect(Texture2D tex, float x, float y, float width, float height, float radius, Color color)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
        var center = new Vector2(x + hw, y + hh);
        FillShape(tex, x, y, x + width, y + height, color, p =>
        {
            // signed distance to the rounded box
            Vector2 q = Vector2.Abs(p - center) - new Vector2(hw - r, hh - r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A filled disc.</summary>
    public static void FillCircle(Texture2D tex, float centerX, float centerY, float radius, Color color)
    {
        var c = new Vector2(centerX, centerY);
        FillShape(tex, centerX - radius, centerY - radius, centerX + radius, centerY + radius, color,
            p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring of the given thickness centred on the circle of <paramref name="radius"/>.</summary>
    public static void DrawCircle(Texture2D tex, float centerX, float centerY, float radius, float thickness, Color color)
    {
        var c = new Vector2(centerX, centerY);
        float outer = radius + thickness * 0.5f;
        FillShape(tex, centerX - outer, centerY - outer, centerX + outer, centerY + outer, color,
            p => MathF.Abs(Vector2.Distance(p, c) - radius) - thickness * 0.5f);
    }

    /// <summary>
    /// Text from the built-in <see cref="BitmapFont"/>, each font pixel drawn as a scale × scale block, with its
    /// top-left corner at (x, y). An outline of <paramref name="outline"/> pixels is drawn around the glyphs first.
    /// </summary>
    public static void DrawText(Texture2D tex, string text, int x, int y, int scale, Color color, int outline = 0, Color? outlineColor = null)
    {
        int s = Math.Max(1, scale);
        var (w, h) = BitmapFont.Measure(text, s);
        if (w == 0 || h == 0) return;
        int o = Math.Max(0, outline);
        int mw = w + 2 * o, mh = h + 2 * o;
        var mask = new bool[mw * mh];
        int line = 0, column = 0;
        foreach (char c in text)
        {
            if (c == '\n') { line++; column = 0; continue; }
            int gx = o + column * (BitmapFont.GlyphWidth + BitmapFont.Spacing) * s;
            int gy = o + line * (BitmapFont.GlyphHeight + BitmapFont.LineSpacing) * s;
            for (int py = 0; py < BitmapFont.GlyphHeight; py++)
                for (int px = 0; px < BitmapFont.GlyphWidth; px++)
                    if (BitmapFont.IsSet(c, px, py))
                        for (int by = 0; by < s; by++)
                            Array.Fill(mask, true, (gy + py * s + by) * mw + gx + px * s, s);
            column++;
        }
        if (o > 0)
        {
            Color oc = outlineColor ?? Color.black;
            for (int my = 0; my < mh; my++)
                for (int mx = 0; mx < mw; mx++)
                    if (!mask[my * mw + mx] && NearSet(mask, mw, mh, mx, my, o))
                        tex.BlendPixel(x - o + mx, y - o + my, oc);
        }
        for (int my = 0; my < mh; my++)
            for (int mx = 0; mx < mw; mx++)
                if (mask[my * mw + mx]) tex.BlendPixel(x - o + mx, y - o + my, color);
    }

    /// <summary><see cref="DrawText"/> centred on (centerX, centerY).</summary>
    public static void DrawTextCentered(Texture2D tex, string text, int centerX, int centerY, int scale, Color color, int outline = 0, Color? outlineColor = null)
    {
        var (w, h) = BitmapFont.Measure(text, Math.Max(1, scale));
        DrawText(tex, text, centerX - w / 2, centerY - h / 2, scale, color, outline, outlineColor);
    }

    private static bool NearSet(bool[] mask, int w, int h, int x, int y, int radius)
    {
        for (int yy = Math.Max(0, y - radius); yy <= Math.Min(h - 1, y + radius); yy++)
            for (int xx = Math.Max(0, x - radius); xx <= Math.Min(w - 1, x + radius); xx++)
                if (mask[yy * w + xx]) return true;
        return false;
    }

    /// <summary>Blends colour over the pixels of a box by the coverage of a shape given by its signed distance.</summary>
    private static void FillShape(Texture2D tex, float x0, float y0, float x1, float y1, Color color, Func<Vector2, float> distance)
    {
        int minX = Math.Max(0, (int)MathF.Floor(x0)), maxX = Math.Min(tex.width - 1, (int)MathF.Ceiling(x1));
        int minY = Math.Max(0, (int)MathF.Floor(y0)), maxY = Math.Min(tex.height - 1, (int)MathF.Ceiling(y1));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float coverage = Mathf.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (coverage > 0f) tex.BlendPixel(x, y, color, coverage);
            }
        }
    }
}
