using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Sprites drawn from signed-distance shapes (see <see cref="Sdf"/>), anti-aliased.</summary>
public static class Painter
{
    /// <summary>A white shape with anti-aliased alpha (tint it with the image colour).</summary>
    public static Sprite Mask(string name, int size, Func<Vector2, float> sdf)
    {
        var px = new Color32[size * size];
        float unitsPerPixel = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel - 1f, 1f - (y + 0.5f) * unitsPerPixel);
                float a = Math.Clamp(0.5f - sdf(p) / unitsPerPixel, 0f, 1f);
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        return new Sprite(name, size, size, px) { pixelsPerUnit = 2f };
    }

    /// <summary>Coloured layers composited back to front.</summary>
    public static Sprite Layers(string name, int size, params (Func<Vector2, float> sdf, Color color)[] layers)
    {
        var px = new Color32[size * size];
        float upp = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * upp - 1f, 1f - (y + 0.5f) * upp);
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (sdf, c) in layers)
                {
                    float cov = Math.Clamp(0.5f - sdf(p) / upp, 0f, 1f) * c.a;
                    r = c.r * cov + r * (1 - cov); g = c.g * cov + g * (1 - cov); b = c.b * cov + b * (1 - cov);
                    a = cov + a * (1 - cov);
                }
                // stored straight (not premultiplied); fully clear pixels keep a light colour against dark fringes
                px[y * size + x] = a <= 0 ? new Color32(255, 255, 255, 0) : (Color32)new Color(r / a, g / a, b / a, a);
            }
        return new Sprite(name, size, size, px) { pixelsPerUnit = 2f };
    }

    /// <summary>
    /// A 9-sliceable rounded box with a soft drop shadow: the body is white with a top-to-bottom shading (so the
    /// image colour tints it), with an optional darker lip below the face (pressable buttons).
    /// </summary>
    public static Sprite RoundedBox(string name, int bodyW, int bodyH, float radius, int shadow, float lip, bool gloss)
    {
        int pad = shadow + 4;
        int w = bodyW + pad * 2, h = bodyH + pad * 2;
        var px = new Color32[w * h];
        Vector2 centre = new(w * 0.5f, h * 0.5f);
        Vector2 half = new(bodyW * 0.5f, bodyH * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // pixel space, y-up
                var p = new Vector2(x + 0.5f, h - y - 0.5f);
                float faceD = Sdf.Box(p, centre + new Vector2(0, lip * 0.5f), half - new Vector2(0, lip * 0.5f), MathF.Min(radius, half.Y - lip * 0.5f));
                float lipD = Sdf.Box(p, centre, half, radius);
                float shadowD = Sdf.Box(p, centre + new Vector2(0, -shadow * 0.35f), half, radius);
                float sa = shadow > 0 ? 0.45f * Smooth(1f - Math.Clamp(shadowD / shadow, 0f, 1f)) : 0f;
                float r = 0, g = 0, b = 0, a = sa; // shadow is black
                float lipCov = Math.Clamp(0.5f - lipD, 0f, 1f);
                if (lipCov > 0)
                {
                    float shade = lip > 0 ? 0.62f : 1f;
                    r = shade * lipCov + r * (1 - lipCov); g = r; b = r;
                    a = lipCov + a * (1 - lipCov);
                }
                float faceCov = Math.Clamp(0.5f - faceD, 0f, 1f);
                if (faceCov > 0)
                {
                    float t = Math.Clamp((p.Y - (centre.Y - half.Y)) / (half.Y * 2f), 0f, 1f);
                    float shade = 0.84f + 0.16f * t;
                    // a soft gloss band on the upper half and a faint rim
                    if (gloss && t > 0.55f) shade = MathF.Min(1f, shade + 0.08f * Smooth((t - 0.55f) / 0.45f));
                    if (faceD > -2.5f) shade *= 0.93f;
                    r = shade * faceCov + r * (1 - faceCov); g = r; b = r;
                    a = faceCov + a * (1 - faceCov);
                }
                px[y * w + x] = a <= 0 ? new Color32(0, 0, 0, 0) : (Color32)new Color(r / a, g / a, b / a, a);
            }
        float border = pad + radius + 2;
        return new Sprite(name, w, h, px)
        {
            pixelsPerUnit = 2f,
            border = new Vector4(border, border, border, border),
            outset = new Vector4(pad, pad, pad, pad),
        };
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
