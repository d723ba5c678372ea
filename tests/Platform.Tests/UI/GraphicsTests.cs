/*
 * Checks what the UI draws and how text is laid out, by building small scenes in a UiHarness and
 * reading the results back. GraphicsTests calls BuildDrawList and inspects the quads: their order,
 * corners, texture coordinates, colour and clip index. TextTests builds one Text through Label and
 * reads its glyphs, size and version from GetLayout. Both change properties on the live component
 * after the scene is built and then ask again, so they also check that a change reaches the next
 * result. Each harness is disposed by the test that uses it.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

/// <summary>
/// Expected rectangles are worked out on a 1280×720 screen with y pointing up, so a box placed at
/// zero has its centre at (640, 360).
/// </summary>
public sealed class GraphicsTests
{
    // whether a UI-space point lies inside any quad the graphic produced (pieces are convex, some with a repeated corner)
    private static bool Covered(UiDrawList list, Graphic g, Vector2 p)
    {
        foreach (var q in list.Quads)
        {
            if (q.source != g) continue;
            Span<Vector2> v = [q.v0, q.v1, q.v2, q.v3];
            // Winding is not fixed: the first edge that gives a clear side sets the sign, and the
            // point is inside as long as no later edge gives the opposite one. This only holds for
            // convex pieces.
            int sign = 0;
            bool inside = true;
            for (int i = 0; i < 4 && inside; i++)
            {
                Vector2 a = v[i], b = v[(i + 1) % 4];
                // A repeated corner makes an edge of zero length that has no side, so a triangle
                // stored as four corners is tested by its three real edges.
                if (a == b) continue;
                float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                // A point on an edge, within rounding, counts as neither side. That way a sample
                // on the seam between two pieces is not lost by both.
                int s = MathF.Abs(cross) < 1e-4f ? 0 : MathF.Sign(cross);
                if (s == 0) continue;
                if (sign == 0) sign = s;
                else if (s != sign) inside = false;
            }
            if (inside) return true;
        }
        return false;
    }

    /// <summary>
    /// The fill starts at the origin's direction and turns by amount × 360°. The top is 90°, so a
    /// clockwise quarter runs from 90° down to 0°, and the other way round it runs from 90° up to
    /// 180°. From the left (180°), 0.6 counter-clockwise sweeps 216° and ends at 396°, which is why
    /// 380° (the same as 20°) is inside. Samples stay at least 10° off the ends of the sweep.
    /// </summary>
    public static TheoryData<int, bool, float, float[], float[]> Radial => new()
    {
        // origin, clockwise, amount, directions (degrees, counter-clockwise from +x) inside, directions outside
        { FillOrigin.RadialTop, true, 0.25f, [10, 45, 80], [100, 180, 315] },
        { FillOrigin.RadialTop, false, 0.25f, [100, 135, 170], [45, 200, 315] },
        { FillOrigin.RadialBottom, true, 0.5f, [100, 180, 260], [0, 45, 300] },
        { FillOrigin.RadialRight, true, 0.75f, [100, 200, 300], [10, 45, 80] },
        { FillOrigin.RadialLeft, false, 0.6f, [190, 270, 350, 380], [100, 170] },
        { FillOrigin.RadialTop, true, 0f, [], [0, 90, 180, 270] },
        { FillOrigin.RadialTop, true, 1f, [0, 90, 180, 270], [] },
    };

    [Theory]
    [MemberData(nameof(Radial))]
    public void A_radial_fill_covers_the_sweep_from_its_origin_in_its_direction(int origin, bool clockwise, float amount, float[] inside, float[] outside)
    {
        // Assigned inside the harness callback, which has run by the time the constructor returns;
        // the null only satisfies the compiler until then.
        Image ring = null!;
        using var h = new UiHarness(_ =>
        {
            ring = UiHarness.Box("Ring", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(200, 120)).gameObject.AddComponent<Image>();
            ring.type = ImageType.Filled;
            ring.fillMethod = FillMethod.Radial360;
        });
        ring.fillOrigin = origin;
        ring.fillClockwise = clockwise;
        ring.fillAmount = amount;
        var list = h.Ui.BuildDrawList();
        // 60 and 36 are both 0.6 of the half sizes 100 and 60, so angles are measured in the
        // stretched square: 45° points at the rectangle's corner, not at a true 45° on screen.
        var centre = new Vector2(640, 360);
        // sample just inside the rectangle's boundary in each direction (the unit square mapped to 200×120)
        Vector2 At(float deg) => centre + new Vector2(MathF.Cos(deg * Mathf.Deg2Rad) * 60f, MathF.Sin(deg * Mathf.Deg2Rad) * 36f);
        foreach (float d in inside) Assert.True(Covered(list, ring, At(d)), $"{d}° should be filled");
        foreach (float d in outside) Assert.False(Covered(list, ring, At(d)), $"{d}° should be empty");
    }

    /// <summary>
    /// The box spans 540 to 740 across and 310 to 410 up. Filling 0.3 from the right leaves 60
    /// units starting at 740 - 60 = 680, and 0.25 from the top leaves 25 units starting at 410 - 25
    /// = 385.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 540f, 310f, 60f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 680f, 310f, 60f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 540f, 310f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 540f, 385f, 200f, 25f)]
    public void A_bar_fill_grows_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float hgt)
    {
        Image bar = null!;
        using var h = new UiHarness(_ =>
        {
            bar = UiHarness.Box("Bar", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Image>();
            bar.type = ImageType.Filled;
        });
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        // A straight fill needs one quad only; Single fails if the cut splits the bar into pieces
        // or draws nothing.
        var q = Assert.Single(h.Ui.BuildDrawList().Quads.ToArray());
        // v0 and v2 are opposite corners, bottom-left and top-right, so the two of them give the
        // whole rectangle.
        RectAssert.Near(new Rect(x, y, w, hgt), Rect.MinMax(q.v0.X, q.v0.Y, q.v2.X, q.v2.Y));
        // the picture is cut, not squeezed: texture coordinates follow the visible part
        Assert.Equal(method == FillMethod.Horizontal ? amount : 1f, MathF.Abs(q.uv2.X - q.uv0.X), 4);
        Assert.Equal(method == FillMethod.Vertical ? amount : 1f, MathF.Abs(q.uv0.Y - q.uv2.Y), 4);
    }

    [Fact]
    public void Canvases_draw_by_order_groups_fade_their_subtree_and_masks_clip_their_children()
    {
        Image high = null!, low = null!, faded = null!, masked = null!;
        CanvasGroup group = null!;
        using var h = new UiHarness(_ =>
        {
            // The canvas that must draw last is created first, so creation order alone cannot give
            // the expected result.
            var top = UiHarness.Canvas("Top", sortingOrder: 3).transform;
            var bottom = UiHarness.Canvas("Bottom", sortingOrder: -1).transform;
            high = UiHarness.Box("High", top, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Image>();
            low = UiHarness.Box("Low", bottom, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Image>();
            var panel = UiHarness.Box("Panel", bottom, new Vector2(200, 0), new Vector2(100, 100));
            group = panel.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0.5f;
            panel.gameObject.AddComponent<RectMask>();
            faded = panel.gameObject.AddComponent<Image>();
            faded.color = new Color(1, 1, 1, 0.8f);
            // The child spans 850 to 950 across while the panel ends at 890, so it really does
            // stick out of the mask.
            masked = UiHarness.Box("Child", panel.transform, new Vector2(60, 0), new Vector2(100, 40)).gameObject.AddComponent<Image>();
        });
        var list = h.Ui.BuildDrawList();
        var order = list.Quads.ToArray().Select(q => q.source).ToList();
        // Quads come back to front: the lower canvas first, and within it a parent before its
        // child. The indexes used below rely on this order.
        Assert.Equal([low, faded, masked, high], order);
        // The image's own alpha times the group's: 0.8 × 0.5 = 0.4. The child's colour is left at
        // its default, so it shows the group's 0.5 alone.
        Assert.Equal(0.4f, list.Quads[1].color.a, 4);
        Assert.Equal(0.5f, list.Quads[2].color.a, 4);
        // The child is clipped to the panel's rectangle, centred at (840, 360). The panel's own
        // image carries clip 0, so a mask does not clip the graphic on its own object.
        RectAssert.Near(new Rect(790, 310, 100, 100), list.Clips[list.Quads[2].clip]);
        Assert.Equal(0, list.Quads[1].clip);

        // At zero alpha the group's subtree yields no quads at all, rather than invisible ones.
        group.alpha = 0f;
        Assert.Equal([low, high], h.Ui.BuildDrawList().Quads.ToArray().Select(q => q.source).ToList());
    }

    /// <summary>
    /// The borders cut the panel into a 3×3 grid of nine pieces; without the centre eight are left.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void A_sliced_panel_keeps_its_corners_at_their_size_when_stretched(bool fillCenter, int pieces)
    {
        Image panel = null!;
        var sprite = new Sprite("panel", 32, 32) { border = new Vector4(8, 8, 8, 8) };
        using var h = new UiHarness(_ =>
        {
            panel = UiHarness.Box("Panel", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(300, 100)).gameObject.AddComponent<Image>();
            panel.sprite = sprite;
            panel.type = ImageType.Sliced;
        });
        panel.fillCenter = fillCenter;
        var quads = h.Ui.BuildDrawList().Quads.ToArray();
        Assert.Equal(pieces, quads.Length);
        // the bottom-left corner: 8×8 units showing the sprite's 8×8 corner pixels
        var corner = quads[0];
        RectAssert.Near(new Rect(490, 310, 8, 8), Rect.MinMax(corner.v0.X, corner.v0.Y, corner.v2.X, corner.v2.Y));
        // Texture v runs downwards, so the bottom of the sprite is at 1. The border covers 8 of 32
        // pixels, a quarter, hence 0.25 across and 1 - 0.25 = 0.75 up.
        Assert.Equal(new Vector2(0, 1), corner.uv0);
        Assert.Equal(new Vector2(0.25f, 0.75f), corner.uv2);
    }
}

public sealed class TextTests
{
    /// <summary>
    /// The harness is handed over together with the text and the caller must dispose it, but only
    /// after its last use of the text.
    /// </summary>
    private static (UiHarness h, Text text) Label(string s, Vector2 size, TextAnchor align = TextAnchor.UpperLeft, int fontSize = 20)
    {
        Text t = null!;
        var h = new UiHarness(_ =>
        {
            t = UiHarness.Box("Label", UiHarness.Canvas().transform, Vector2.Zero, size).gameObject.AddComponent<Text>();
            t.text = s;
            t.fontSize = fontSize;
            t.alignment = align;
        });
        return (h, t);
    }

    /// <summary>
    /// The right edge of a glyph is its left edge plus its advance, taken at the size the layout
    /// settled on, which best fit can make differ from the requested one.
    /// </summary>
    private static float Right(Text t, UiGlyph g, TextLayout l) => g.x + ApproximateFont.Instance.GetAdvance(g.codepoint, l.fontSize, l.bold);

    [Fact]
    public void Wrapping_breaks_between_words_inside_the_width_and_overflow_keeps_one_line()
    {
        var (h, t) = Label("chase the van down the long coast road", new Vector2(160, 200));
        using (h)
        {
            var l = t.GetLayout();
            Assert.True(l.lineCount >= 3, $"{l.lineCount} lines");
            var r = t.rectTransform.rect;
            // The small allowance is for float rounding in the summed advances.
            foreach (var g in l.Glyphs) Assert.True(Right(t, g, l) <= r.xMax + 0.01f, "a glyph sticks out of the rectangle");
            // the letters are all there, in order
            Assert.Equal("chasethevandownthelongcoastroad", string.Concat(l.Glyphs.ToArray().Select(g => (char)g.codepoint)));
            // every line starts at the left edge with a whole word
            var starts = l.Glyphs.ToArray().GroupBy(g => g.y).Select(gr => gr.First()).ToList();
            Assert.All(starts, g => Assert.Equal(r.xMin, g.x, 3));

            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            Assert.Equal(1, t.GetLayout().lineCount);
        }
    }

    /// <summary>
    /// hx is the share of the free width left of the text, and vy is 1 at the top and 0 at the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float hx, float vy)
    {
        var (h, t) = Label("GO", new Vector2(300, 100), align, fontSize: 30);
        using (h)
        {
            var l = t.GetLayout();
            var r = t.rectTransform.rect;
            float left = l.Glyphs[0].x, right = Right(t, l.Glyphs[^1], l);
            Assert.Equal(r.xMin + (r.width - (right - left)) * hx, left, 2);
            // the line box (1.2 em) sits at the top, middle or bottom
            float lineTop = l.Glyphs[0].y + (30 * 1.2f - 30) * 0.5f;
            // The line is 36 units high in a box of 100, so 64 are free: the line top lies 0, 32
            // or 64 below the box's top. The glyph's y is 3 lower than the line top, half of the 6
            // units of extra leading.
            Assert.Equal(r.yMax - (r.height - 36f) * (1f - vy), lineTop, 2);
        }
    }

    [Fact]
    public void The_layout_is_kept_until_the_text_or_its_rectangle_changes()
    {
        var (h, t) = Label("Coins 120", new Vector2(200, 50));
        using (h)
        {
            var first = t.GetLayout();
            // The number is copied out because the layout object is reused; reading first.version
            // later would give the new value.
            int v = first.version;
            Assert.Equal(v, t.GetLayout().version);
            t.text = string.Concat("Coins ", 120.ToString(System.Globalization.CultureInfo.InvariantCulture)); // same characters, new string
            Assert.Equal(v, t.GetLayout().version);
            // Same length, one digit different: the comparison must look at the characters.
            t.text = "Coins 125";
            Assert.Equal(v + 1, t.GetLayout().version);
            t.rectTransform.sizeDelta = new Vector2(40, 50);
            Assert.Equal(v + 2, t.GetLayout().version);
            // The rebuilt layout is written into the same object, so whoever holds on to it sees
            // its contents change.
            Assert.Same(first, t.GetLayout());
        }
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_and_truncation_drops_what_does_not()
    {
        var (h, t) = Label("You escaped the police and earned three hundred coins", new Vector2(200, 60), fontSize: 40);
        using (h)
        {
            Assert.True(t.GetLayout().truncated);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 8;
            t.resizeTextMaxSize = 40;
            var l = t.GetLayout();
            Assert.False(l.truncated);
            // The upper bound is 39 because size 40 was just shown to be truncated.
            Assert.InRange(l.fontSize, 8, 39);
            Assert.True(l.size.X <= 200.01f && l.size.Y <= 60.01f, $"laid out {l.size}");
            // one size more would not fit
            t.resizeTextMaxSize = (int)l.fontSize + 1;
            // With equal limits best fit has a single size to choose from, which forces the next
            // larger one.
            t.resizeTextMinSize = (int)l.fontSize + 1;
            // Too large a size may show up as dropped text or as a line wider than the box, so
            // either one counts.
            Assert.True(t.GetLayout().truncated || t.GetLayout().size.X > 200f);
        }
    }

    [Fact]
    public void Characters_beyond_one_utf16_unit_and_utf8_input_become_one_glyph_each()
    {
        var (h, t) = Label("", new Vector2(400, 50));
        using (h)
        {
            t.SetUtf8("Größe €5 → 🏍"u8);
            var cps = t.GetLayout().Glyphs.ToArray().Select(g => g.codepoint).ToArray();
            // Spaces produce no glyph, so they are absent here. The last character takes four
            // bytes in UTF-8 and two UTF-16 units, yet must come out as one code point.
            Assert.Equal(new[] { 'G', 'r', 'ö', 'ß', 'e', '€', '5', '→', 0x1F3CD }.Select(c => (int)c), cps);
        }
    }
}
