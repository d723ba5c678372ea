/*
 * Draws icons from formulas instead of image files. Each shape function takes a point, with x to
 * the right, y up and the drawing kept within about -1 to 1, and returns a signed distance that is
 * negative inside the shape. Parts are joined with Union and cut with Subtract, and taking a
 * constant off a distance grows the shape and rounds its corners. Make finds a name in the table
 * and runs its maker, which hands the function to Painter. Nothing is cached here; UiKit.Icon
 * stores the results.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Ui;

/// <summary>The kit's generated icons: white shapes (tinted by the image colour) except the coin, which is gold.</summary>
internal static class UiKitIcons
{
    /// <summary>
    /// Pixel size passed to every icon maker; shape coordinates do not depend on it, so it changes
    /// sharpness, not proportions.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Entries are functions, so an icon costs nothing until it is asked for. Lookup is
    /// case-sensitive, and the name inside each maker repeats its key by hand, so rename both. The
    /// outlined star shows a useful trick: the absolute value of a distance, less 0.075, leaves a
    /// band of that half-width along the edge.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makers = new(StringComparer.Ordinal)
    {
        ["coin"] = Coin,
        ["star"] = () => Painter.Mask("star", Size, p => Sdf.Polygon(p, StarPts) - 0.05f),
        ["star_empty"] = () => Painter.Mask("star_empty", Size, p => MathF.Abs(Sdf.Polygon(p, StarPts) - 0.02f) - 0.075f),
        ["lock"] = () => Painter.Mask("lock", Size, Lock),
        ["tick"] = () => Painter.Mask("tick", Size, p => Sdf.Union(Sdf.Segment(p, new(-0.62f, 0.02f), new(-0.18f, -0.45f), 0.13f), Sdf.Segment(p, new(-0.18f, -0.45f), new(0.66f, 0.52f), 0.13f))),
        ["cross"] = () => Painter.Mask("cross", Size, p => Sdf.Union(Sdf.Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.13f), Sdf.Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.13f))),
        ["arrow_right"] = () => Painter.Mask("arrow_right", Size, p => Arrow(p)),
        ["arrow_left"] = () => Painter.Mask("arrow_left", Size, p => Arrow(Sdf.Rotate(p, 180f))),
        ["arrow_up"] = () => Painter.Mask("arrow_up", Size, p => Arrow(Sdf.Rotate(p, -90f))),
        ["chevron_left"] = () => Painter.Mask("chevron_left", Size, p => Sdf.Union(Sdf.Segment(p, new(0.3f, 0.6f), new(-0.3f, 0f), 0.13f), Sdf.Segment(p, new(-0.3f, 0f), new(0.3f, -0.6f), 0.13f))),
        ["chevron_right"] = () => Painter.Mask("chevron_right", Size, p => Sdf.Union(Sdf.Segment(p, new(-0.3f, 0.6f), new(0.3f, 0f), 0.13f), Sdf.Segment(p, new(0.3f, 0f), new(-0.3f, -0.6f), 0.13f))),
        ["bell"] = () => Painter.Mask("bell", Size, Bell),
        ["siren"] = () => Painter.Mask("siren", Size, Siren),
        ["pause"] = () => Painter.Mask("pause", Size, p => Sdf.Union(Sdf.Box(p, new(-0.3f, 0), new(0.16f, 0.62f), 0.07f), Sdf.Box(p, new(0.3f, 0), new(0.16f, 0.62f), 0.07f))),
        ["play"] = () => Painter.Mask("play", Size, p => Sdf.Polygon(p, [new(-0.42f, 0.62f), new(-0.42f, -0.62f), new(0.62f, 0f)]) - 0.07f),
        ["camera"] = () => Painter.Mask("camera", Size, Camera),
        ["gun"] = () => Painter.Mask("gun", Size, Gun),
        ["flame"] = () => Painter.Mask("flame", Size, Flame),
        ["lightning"] = () => Painter.Mask("lightning", Size, p => Sdf.Polygon(p, [new(0.22f, 0.92f), new(-0.52f, -0.12f), new(-0.04f, -0.12f), new(-0.24f, -0.92f), new(0.54f, 0.18f), new(0.06f, 0.18f)]) - 0.03f),
        ["jump"] = () => Painter.Mask("jump", Size, Jump),
        ["boost"] = () => Painter.Mask("boost", Size, Boost),
        ["pedal_accelerator"] = () => Painter.Mask("pedal_accelerator", Size, p => Pedal(p, new Vector2(0.34f, 0.78f))),
        ["pedal_brake"] = () => Painter.Mask("pedal_brake", Size, p => Pedal(p, new Vector2(0.62f, 0.5f))),
        ["steering_wheel"] = () => Painter.Mask("steering_wheel", Size, Wheel),
        ["gear"] = () => Painter.Mask("gear", Size, Gear),
        ["home"] = () => Painter.Mask("home", Size, Home),
        ["restart"] = () => Painter.Mask("restart", Size, Restart),
        ["video"] = () => Painter.Mask("video", Size, Video),
        ["film"] = () => Painter.Mask("film", Size, Film),
        ["trophy"] = () => Painter.Mask("trophy", Size, Trophy),
        ["gift"] = () => Painter.Mask("gift", Size, Gift),
        ["circle"] = () => Painter.Mask("circle", Size, p => Sdf.Circle(p, Vector2.Zero, 0.97f)),
        ["ring"] = () => Painter.Mask("ring", Size, p => Sdf.Ring(p, Vector2.Zero, 0.86f, 0.11f)),
        ["progress_ring"] = () => Painter.Mask("progress_ring", Size, p => Sdf.Ring(p, Vector2.Zero, 0.84f, 0.13f)),
    };

    /// <summary>
    /// Static fields initialise from top to bottom, so this is set after Makers. That works because
    /// the makers read it only when they run; a table that drew its icons at once would see null
    /// here.
    /// </summary>
    private static readonly Vector2[] StarPts = Sdf.Star(5, 0.95f, 0.42f);

    /// <summary>
    /// A view of the table's keys, so a new entry shows up without further work.
    /// </summary>
    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>
    /// Lets a caller test a name first, since Make throws on an unknown one.
    /// </summary>
    public static bool Exists(string name) => Makers.ContainsKey(name);

    /// <summary>
    /// Runs the maker on every call and so returns a newly drawn sprite each time; go through
    /// UiKit.Icon to share one. An unknown name throws ArgumentException with the name in its
    /// message.
    /// </summary>
    public static Sprite Make(string name) => Makers.TryGetValue(name, out var m) ? m() : throw new ArgumentException($"no icon named '{name}'", nameof(name));

    /// <summary>
    /// Layers go from back to front. The dark disc sits lower than the gold one, so it shows only
    /// as a rim about 0.09 thick at the bottom. The star is shrunk by scaling the point up by 1.85
    /// and dividing the distance by the same factor; without the division the distances, and so the
    /// edge, would be out of scale.
    /// </summary>
    private static Sprite Coin() => Painter.Layers("coin", Size,
        (p => Sdf.Circle(p, new(0, -0.04f), 0.94f), Color.Hex(0xB86E12)),
        (p => Sdf.Circle(p, new(0, 0.03f), 0.92f), Color.Hex(0xF5A623)),
        (p => Sdf.Circle(p, new(0, 0.03f), 0.72f), Color.Hex(0xFFC93C)),
        (p => Sdf.Arc(p, new(0, 0.03f), 0.82f, 0.035f, 100f, 170f), new Color(1, 1, 1, 0.75f)),
        (p => Sdf.Polygon((p - new Vector2(0, 0.03f)) * 1.85f, StarPts) / 1.85f - 0.02f, Color.Hex(0xE08A00)));

    /// <summary>
    /// Points right; the other directions reuse it by rotating the sample point, which turns the
    /// shape the opposite way, so -90 gives the upward arrow. The shaft runs to 0.15, past the back
    /// of the head at 0.05, so no seam shows.
    /// </summary>
    private static float Arrow(Vector2 p)
        => Sdf.Union(Sdf.Segment(p, new(-0.62f, 0), new(0.15f, 0), 0.14f), Sdf.Polygon(p, [new(0.05f, 0.55f), new(0.72f, 0f), new(0.05f, -0.55f)]) - 0.05f);

    private static float Lock(Vector2 p)
    {
        float body = Sdf.Box(p, new(0, -0.3f), new(0.62f, 0.5f), 0.14f);
        // The arc is the upper half of a ring, as angles run anticlockwise from +X. Its legs reach
        // down to -0.1, inside the body, so the parts join.
        float shackle = Sdf.Union(Sdf.Arc(p, new(0, 0.22f), 0.36f, 0.1f, 0f, 180f),
            Sdf.Union(Sdf.Segment(p, new(-0.36f, 0.22f), new(-0.36f, -0.1f), 0.1f), Sdf.Segment(p, new(0.36f, 0.22f), new(0.36f, -0.1f), 0.1f)));
        float hole = Sdf.Union(Sdf.Circle(p, new(0, -0.22f), 0.12f), Sdf.Segment(p, new(0, -0.25f), new(0, -0.5f), 0.055f));
        // The keyhole is cut last, from the joined shape.
        return Sdf.Subtract(Sdf.Union(body, shackle), hole);
    }

    private static float Bell(Vector2 p)
    {
        // The smooth union blends the round top into the flared skirt over 0.08, which avoids a
        // visible corner where they meet.
        float dome = Sdf.SmoothUnion(Sdf.Circle(p, new(0, 0.2f), 0.44f), Sdf.Polygon(p, [new(-0.44f, 0.2f), new(0.44f, 0.2f), new(0.62f, -0.42f), new(-0.62f, -0.42f)]), 0.08f);
        float rim = Sdf.Box(p, new(0, -0.47f), new(0.76f, 0.08f), 0.08f);
        float clapper = Sdf.Circle(p, new(0, -0.7f), 0.14f);
        float knob = Sdf.Circle(p, new(0, 0.7f), 0.1f);
        return Sdf.Union(Sdf.Union(dome, rim), Sdf.Union(clapper, knob));
    }

    // a police light: a dome with its lens on a base, light beaming from it
    private static float Siren(Vector2 p)
    {
        // Taking the maximum of two distances keeps only their overlap. The second term is
        // positive below y = -0.35, so the circle is cut to a flat-bottomed dome.
        float dome = MathF.Max(Sdf.Circle(p, new(0, -0.35f), 0.42f), -0.35f - p.Y);
        // The maximum with a negated distance subtracts: this cuts a slot right of centre, from x
        // = 0.05 to 0.19.
        dome = MathF.Max(dome, -Sdf.Box(p, new(0.12f, -0.12f), new(0.07f, 0.14f)));
        float bar = Sdf.Box(p, new(0, -0.5f), new(0.6f, 0.11f), 0.03f);
        float beams = Sdf.Union(Sdf.Segment(p, new(0, 0.32f), new(0, 0.62f), 0.06f),
            Sdf.Union(Sdf.Union(Sdf.Segment(p, new(-0.42f, 0.16f), new(-0.64f, 0.38f), 0.06f), Sdf.Segment(p, new(0.42f, 0.16f), new(0.64f, 0.38f), 0.06f)),
                      Sdf.Union(Sdf.Segment(p, new(-0.6f, -0.18f), new(-0.86f, -0.18f), 0.06f), Sdf.Segment(p, new(0.6f, -0.18f), new(0.86f, -0.18f), 0.06f))));
        return Sdf.Union(Sdf.Union(dome, bar), beams);
    }

    private static float Camera(Vector2 p)
    {
        float body = Sdf.Union(Sdf.Box(p, new(0, -0.12f), new(0.86f, 0.56f), 0.16f), Sdf.Box(p, new(0, 0.48f), new(0.32f, 0.16f), 0.06f));
        float lens = Sdf.Ring(p, new(0, -0.12f), 0.32f, 0.07f);
        // The hole of radius 0.42 is cut before the lens goes in, otherwise it would erase the
        // lens too. The ring reaches 0.32 + 0.07 = 0.39, which leaves a clear gap of 0.03 around
        // it.
        return Sdf.Union(Sdf.Subtract(body, Sdf.Circle(p, new(0, -0.12f), 0.42f)), Sdf.Union(lens, Sdf.Circle(p, new(0, -0.12f), 0.16f)));
    }

    private static float Gun(Vector2 p)
    {
        float barrel = Sdf.Box(p, new(0.08f, 0.3f), new(0.8f, 0.17f), 0.06f);
        // The point is moved to the grip's centre before it is rotated, so the grip tilts about
        // its own middle and not about the icon's.
        float grip = Sdf.Box(Sdf.Rotate(p - new Vector2(-0.45f, -0.22f), -18f), Vector2.Zero, new(0.18f, 0.42f), 0.07f);
        float guard = Sdf.Arc(p, new(-0.08f, 0.1f), 0.2f, 0.05f, 180f, 360f);
        float sight = Sdf.Box(p, new(0.78f, 0.5f), new(0.05f, 0.06f), 0.02f);
        return Sdf.Union(Sdf.Union(barrel, grip), Sdf.Union(guard, sight));
    }

    private static float Flame(Vector2 p)
    {
        float outer = Sdf.SmoothUnion(Sdf.Circle(p, new(0, -0.3f), 0.56f), Sdf.Polygon(p, [new(-0.5f, -0.2f), new(0.05f, 0.95f), new(0.5f, -0.2f)]), 0.25f);
        float inner = Sdf.SmoothUnion(Sdf.Circle(p, new(0, -0.44f), 0.27f), Sdf.Polygon(p, [new(-0.24f, -0.4f), new(0.02f, 0.22f), new(0.24f, -0.4f)]), 0.15f);
        // Cutting a smaller flame out of the larger one leaves an outline, about 0.15 thick at the
        // bottom.
        return Sdf.Subtract(outer, inner);
    }

    // a nitro bottle with a bolt cut out of it
    private static float Boost(Vector2 p)
    {
        float body = Sdf.Box(p, new(0, -0.16f), new(0.4f, 0.66f), 0.32f);
        float neck = Sdf.Box(p, new(0, 0.6f), new(0.15f, 0.14f), 0.03f);
        float cap = Sdf.Box(p, new(0, 0.8f), new(0.28f, 0.08f), 0.04f);
        // Draws the bolt at half size: the point is doubled and the resulting distance halved
        // again. The outline repeats the one in the lightning entry, so edit both to keep them
        // alike.
        Vector2 q = (p - new Vector2(0, -0.16f)) * 2f;
        float bolt = (Sdf.Polygon(q, [new(0.22f, 0.92f), new(-0.52f, -0.12f), new(-0.04f, -0.12f), new(-0.24f, -0.92f), new(0.54f, 0.18f), new(0.06f, 0.18f)]) - 0.03f) / 2f;
        return Sdf.Subtract(Sdf.Union(body, Sdf.Union(neck, cap)), bolt);
    }

    private static float Jump(Vector2 p)
    {
        float c1 = Sdf.Union(Sdf.Segment(p, new(-0.5f, 0.05f), new(0, 0.55f), 0.12f), Sdf.Segment(p, new(0, 0.55f), new(0.5f, 0.05f), 0.12f));
        // The same chevron as c1, moved down by 0.35.
        float c2 = Sdf.Union(Sdf.Segment(p, new(-0.5f, -0.3f), new(0, 0.2f), 0.12f), Sdf.Segment(p, new(0, 0.2f), new(0.5f, -0.3f), 0.12f));
        float ground = Sdf.Box(p, new(0, -0.72f), new(0.72f, 0.07f), 0.07f);
        return Sdf.Union(Sdf.Union(c1, c2), ground);
    }

    /// <summary>
    /// Half holds the plate's half-width and half-height, which lets one function draw both pedals.
    /// The half-width must exceed 0.14, the margin left beside the grooves.
    /// </summary>
    private static float Pedal(Vector2 p, Vector2 half)
    {
        float plate = Sdf.Box(p, Vector2.Zero, half, 0.16f);
        float grooves = float.MaxValue;
        for (int i = -3; i <= 3; i++)
        {
            // Seven grooves, spread so that the outermost stay inside the plate: for a half-height
            // of 0.78 they lie at ±0.65.
            float y = i * half.Y / 3.6f;
            grooves = MathF.Min(grooves, Sdf.Box(p, new(0, y), new(half.X - 0.14f, 0.035f), 0.03f));
        }
        return Sdf.Subtract(plate, grooves);
    }

    private static float Wheel(Vector2 p)
    {
        float rim = Sdf.Ring(p, Vector2.Zero, 0.8f, 0.12f);
        float hub = Sdf.Circle(p, Vector2.Zero, 0.2f);
        // The spokes end at 0.75, within the rim's band of 0.68 to 0.92, so they join it without
        // showing on the outside.
        float spokes = Sdf.Union(Sdf.Segment(p, new(-0.75f, 0.05f), new(0.75f, 0.05f), 0.09f), Sdf.Segment(p, Vector2.Zero, new(0, -0.75f), 0.09f));
        return Sdf.Union(Sdf.Union(rim, hub), spokes);
    }

    private static float Gear(Vector2 p)
    {
        // Eight teeth, 45 degrees apart, start at 0.56, inside the disc's radius of 0.62, so they
        // grow out of it without gaps. The centre hole is cut after they are joined.
        float d = Sdf.Circle(p, Vector2.Zero, 0.62f);
        for (int i = 0; i < 8; i++)
            d = Sdf.Union(d, Sdf.Box(Sdf.Rotate(p, -i * 45f), new(0, 0.74f), new(0.14f, 0.18f), 0.05f));
        return Sdf.Subtract(d, Sdf.Circle(p, Vector2.Zero, 0.26f));
    }

    private static float Home(Vector2 p)
    {
        float roof = Sdf.Polygon(p, [new(-0.86f, 0.05f), new(0, 0.82f), new(0.86f, 0.05f)]) - 0.05f;
        float body = Sdf.Box(p, new(0, -0.35f), new(0.58f, 0.45f), 0.06f);
        // The door reaches down to -0.82, just past the wall's lower edge at -0.8, so the opening
        // has no sill.
        float door = Sdf.Box(p, new(0, -0.5f), new(0.16f, 0.32f), 0.04f);
        return Sdf.Subtract(Sdf.Union(roof, body), door);
    }

    private static float Restart(Vector2 p)
    {
        // The arc runs anticlockwise from 110 degrees through 360 to 40, a sweep of 290 that
        // leaves a 70 degree opening at the top.
        float arc = Sdf.Arc(p, Vector2.Zero, 0.58f, 0.12f, 110f, 40f);
        // Places the arrowhead on the arc's starting end; the angle and the radius must match
        // those of the arc above.
        Vector2 tip = Sdf.Dir(110f) * 0.58f;
        float head = Sdf.Polygon(p, [tip + new Vector2(0.3f, 0.28f), tip + new Vector2(-0.36f, 0.1f), tip + new Vector2(0.12f, -0.36f)]) - 0.03f;
        return Sdf.Union(arc, head);
    }

    private static float Video(Vector2 p)
    {
        float body = Sdf.Box(p, new(-0.2f, 0), new(0.58f, 0.45f), 0.14f);
        // The lens starts at the body's right edge, x = 0.38, and its growth of 0.03 makes the two
        // overlap.
        float lens = Sdf.Polygon(p, [new(0.38f, 0.08f), new(0.88f, 0.42f), new(0.88f, -0.42f), new(0.38f, -0.08f)]) - 0.03f;
        return Sdf.Union(body, lens);
    }

    private static float Film(Vector2 p)
    {
        float strip = Sdf.Box(p, Vector2.Zero, new(0.62f, 0.86f), 0.08f);
        float holes = float.MaxValue;
        // Seven holes a side, 0.24 apart and 0.14 high; the outermost end at 0.79, inside the
        // strip's edge at 0.86.
        for (int i = -3; i <= 3; i++)
        {
            holes = MathF.Min(holes, Sdf.Box(p, new(-0.47f, i * 0.24f), new(0.06f, 0.07f), 0.02f));
            holes = MathF.Min(holes, Sdf.Box(p, new(0.47f, i * 0.24f), new(0.06f, 0.07f), 0.02f));
        }
        float frames = Sdf.Union(Sdf.Box(p, new(0, 0.36f), new(0.3f, 0.3f), 0.04f), Sdf.Box(p, new(0, -0.36f), new(0.3f, 0.3f), 0.04f));
        return Sdf.Subtract(Sdf.Subtract(strip, holes), frames);
    }

    private static float Trophy(Vector2 p)
    {
        float cup = Sdf.SmoothUnion(Sdf.Box(p, new(0, 0.5f), new(0.5f, 0.3f), 0.04f), Sdf.Circle(p, new(0, 0.2f), 0.5f), 0.1f);
        // Trims whatever lies above y = 0.82, which keeps the cup's top flat.
        cup = Sdf.Intersect(cup, p.Y - 0.82f);
        // The right handle goes from 270 to 90 degrees, through 0, and mirrors the left one.
        float handles = Sdf.Union(Sdf.Arc(p, new(-0.5f, 0.42f), 0.24f, 0.07f, 90f, 270f), Sdf.Arc(p, new(0.5f, 0.42f), 0.24f, 0.07f, 270f, 90f));
        float stem = Sdf.Box(p, new(0, -0.42f), new(0.1f, 0.2f), 0.02f);
        float bas = Sdf.Box(p, new(0, -0.74f), new(0.42f, 0.12f), 0.05f);
        return Sdf.Union(Sdf.Union(cup, handles), Sdf.Union(stem, bas));
    }

    private static float Gift(Vector2 p)
    {
        float box = Sdf.Union(Sdf.Box(p, new(0, -0.36f), new(0.66f, 0.46f), 0.06f), Sdf.Box(p, new(0, 0.24f), new(0.78f, 0.16f), 0.05f));
        // One gap stands for the ribbon, the other separates lid from box. Both are longer than
        // the parts they cross, so they cut right through.
        float gaps = Sdf.Union(Sdf.Box(p, new(0, -0.1f), new(0.05f, 0.9f)), Sdf.Box(p, new(0, 0.055f), new(0.9f, 0.035f)));
        float bow = Sdf.Union(Sdf.Ring(p, new(-0.22f, 0.58f), 0.18f, 0.065f), Sdf.Ring(p, new(0.22f, 0.58f), 0.18f, 0.065f));
        // The bow is added after the cut so that the ribbon's gap does not split it.
        return Sdf.Union(Sdf.Subtract(box, gaps), bow);
    }
}
