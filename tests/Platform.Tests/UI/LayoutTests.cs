/*
 * Checks where rectangles end up: from anchors, pivots and offsets, from the canvas scale, from
 * copied sliders, and from layout groups and fitters. A test builds its scene in a UiHarness,
 * changes something, and compares GetWorldRect, in screen pixels, with a rectangle worked out by
 * hand in canvas units. Step runs frames; several tests read a rectangle before stepping as well,
 * because a position must be right as soon as it is asked for. Canvas units and pixels agree only
 * at 1280×720, so expectations for other screens are multiplied by the scale.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

public sealed class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle in reference units (1280×720, y-up)
    public static TheoryData<string, float[], Rect> Cases => new()
    {
        { "centred box", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new Rect(540, 310, 200, 100) },
        { "top-left corner", [0, 1, 0, 1, 0, 1, 20, -30, 100, 50], new Rect(20, 640, 100, 50) },
        { "bottom-right corner", [1, 0, 1, 0, 1, 0, -10, 10, 64, 64], new Rect(1206, 10, 64, 64) },
        { "stretched with offsets", [0, 0, 1, 1, 0.5f, 0.5f, -10, -10, -40, -60], new Rect(10, 20, 1240, 660) },
        { "top strip", [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 20], new Rect(0, 700, 1280, 20) },
        { "right half, pivot off centre", [0.5f, 0, 1, 1, 0.25f, 0.75f, 0, 0, 0, 0], new Rect(640, 0, 640, 720) },
    };

    /// <summary>
    /// Reads ten numbers in pairs, in the order given above the cases. The position and size mean
    /// something only relative to the anchors and pivot set before them.
    /// </summary>
    private static RectTransform Make(Transform parent, float[] v)
    {
        var rt = RectTransform.Create("R", parent);
        rt.anchorMin = new Vector2(v[0], v[1]);
        rt.anchorMax = new Vector2(v[2], v[3]);
        rt.pivot = new Vector2(v[4], v[5]);
        rt.anchoredPosition = new Vector2(v[6], v[7]);
        rt.sizeDelta = new Vector2(v[8], v[9]);
        return rt;
    }

    /// <summary>
    /// Position is scaled along with size because the screen's origin is the bottom-left corner,
    /// which stays at zero.
    /// </summary>
    private static Rect Scaled(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_at_both_resolutions_and_follow_a_resize(string name, float[] v, Rect expected)
    {
        _ = name;
        RectTransform rt = null!;
        // The default harness screen is 1280×720, where one unit is one pixel.
        using var h = new UiHarness(_ => rt = Make(UiHarness.Canvas().transform, v));
        h.Step();
        RectAssert.Near(expected, rt.GetWorldRect());

        h.Ui.screenSize = new Vector2(1920, 1080);
        // Read before any frame has run: the resize must already show. The same check after Step
        // makes sure the frame's own layout does not move it again.
        RectAssert.Near(Scaled(expected, 1.5f), rt.GetWorldRect());
        h.Step();
        RectAssert.Near(Scaled(expected, 1.5f), rt.GetWorldRect());

        // Going back must give the first rectangle exactly, so no scale may build up from one
        // resize to the next.
        h.Ui.screenSize = new Vector2(1280, 720);
        RectAssert.Near(expected, rt.GetWorldRect());
    }

    /// <summary>
    /// The scale is the square root of the width ratio times the height ratio. For 1024×768 that is
    /// 0.8 and 1.0667, whose product 0.8533 has the root 0.9238.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.7320508f)] // sqrt(2 · 1.5): the geometric blend of the two ratios
    [InlineData(1024, 768, 0.9237604f)]
    public void The_canvas_scale_blends_width_and_height_and_its_rectangle_covers_the_screen(float w, float hgt, float scale)
    {
        Canvas canvas = null!;
        using var h = new UiHarness(_ => canvas = UiHarness.Canvas(), w, hgt);
        h.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // In pixels the canvas is the whole screen, while its own width is the screen's divided by
        // the scale: 2560 / 1.732 is about 1478 units, not 1280.
        RectAssert.Near(new Rect(0, 0, w, hgt), canvas.rectTransform.GetWorldRect(), 0.05f);
        Assert.Equal(w / scale, canvas.rectTransform.rect.width, 2);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        RectTransform rt = null!;
        using var h = new UiHarness(_ => rt = RectTransform.Create("R", UiHarness.Canvas().transform));
        rt.anchorMin = new Vector2(0.25f, 0.25f);
        rt.anchorMax = new Vector2(0.75f, 0.75f);
        rt.pivot = new Vector2(0, 1);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // The anchors span 320 to 960 across and 180 to 540 up. Adding the offsets gives 330 to
        // 930 and 200 to 500, so 600×300.
        RectAssert.Near(new Rect(330, 200, 600, 300), rt.GetWorldRect());
        Assert.Equal(new Vector2(600, 300), rt.rect.size);
        // Both offsets are read back after both were set, which shows that setting one corner
        // leaves the other in place.
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // the pivot is the top-left corner: the anchored position is that corner relative to its anchor point
        Assert.Equal(new Vector2(10, -40), rt.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position_and_layout_keeps_it()
    {
        RectTransform rt = null!;
        using var h = new UiHarness(_ => rt = UiHarness.Box("R", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(100, 100)));
        h.Ui.screenSize = new Vector2(1920, 1080);
        // The screen is already at scale 1.5 here, so the pixel position has to be converted back
        // into canvas units measured from the anchor.
        rt.transform.position = new Vector3(300, 200, 0); // screen pixels
        // Frames are run before checking, so that a layout pass working from an outdated anchored
        // position would pull the box back and fail the test.
        h.Step(2);
        Assert.Equal(new Vector3(300, 200, 0), rt.transform.position);
        // 1.5 px per unit: 300 px is 200 units from the left, 440 units left of the centre
        Assert.Equal(-440f, rt.anchoredPosition.X, 3);
        Assert.Equal(200f / 1.5f - 360f, rt.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_branch_hidden_through_a_resize_is_laid_out_for_the_new_screen_the_moment_it_is_switched_on()
    {
        GameObject panel = null!;
        RectTransform corner = null!;
        Canvas canvas = null!;
        using var h = new UiHarness(_ =>
        {
            canvas = UiHarness.Canvas();
            var p = RectTransform.Create("Panel", canvas.transform);
            // The panel fills the canvas, so the corner piece gets the new canvas size only if its
            // hidden parent is laid out again too.
            p.Stretch();
            panel = p.gameObject;
            corner = Make(p, [1, 1, 1, 1, 1, 1, -10, -10, 50, 40]);
        });
        h.Step();
        RectAssert.Near(new Rect(1220, 670, 50, 40), corner.GetWorldRect());
        panel.SetActive(false);
        h.Step();
        // a wider screen: the canvas is wider in its own units too, so the corner moves within it
        h.Ui.screenSize = new Vector2(2560, 1080);
        h.Step(2);
        // The scale is taken from the canvas, which stayed active while the panel was hidden. The
        // piece is 10 units from the right and top edges, so its left edge is 10 + 50 = 60 units
        // in, and its bottom 10 + 40 = 50 down.
        float s = canvas.scaleFactor;
        var expected = new Rect(2560 - 60 * s, 1080 - 50 * s, 50 * s, 40 * s);
        panel.SetActive(true);
        // before any frame runs: whoever switched it on may read where its pieces are
        RectAssert.Near(expected, corner.GetWorldRect());
        h.Step();
        RectAssert.Near(expected, corner.GetWorldRect());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_slider_copied_side_by_side_by_anchors_makes_a_strip_whose_copies_move_independently(int n)
    {
        RectTransform container = null!;
        Slider template = null!;
        using var h = new UiHarness(_ =>
        {
            container = UiHarness.Box("Strip", UiHarness.Canvas().transform, new Vector2(0, 100), new Vector2(600, 40));
            var s = RectTransform.Create("Slider", container.transform);
            template = s.gameObject.AddComponent<Slider>();
            var area = RectTransform.Create("Fill Area", s.transform);
            // An inset of 5 on each side makes the fill's track 10 units narrower than the slider,
            // which the expected fill width below takes off.
            area.Stretch(5);
            var fill = RectTransform.Create("Fill", area.transform);
            fill.sizeDelta = Vector2.Zero;
            fill.gameObject.AddComponent<Image>();
            template.fillRect = fill;
            template.interactable = false;
        });
        // The template takes the first slot itself, so only n - 1 copies are made.
        var sliders = new List<Slider> { template };
        for (int i = 1; i < n; i++) sliders.Add(EngineObject.Instantiate(template, container.transform));
        for (int i = 0; i < n; i++)
        {
            var rt = sliders[i].GetComponent<RectTransform>()!;
            // Each slider covers one n-th of the container, and with zero offsets it fills that
            // share exactly: for n = 4 the shares are 150 units wide.
            rt.anchorMin = new Vector2(i / (float)n, 0);
            rt.anchorMax = new Vector2((i + 1) / (float)n, 1);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        // Only the last copy is given a value; if copies shared a fill or a value with the
        // template, the others would no longer measure zero.
        sliders[^1].value = 0.5f;
        h.Step();

        float width = 600f / n;
        for (int i = 0; i < n; i++)
        {
            // The container is centred at (640, 460), so its left edge is 340 and its bottom 440.
            RectAssert.Near(new Rect(340 + i * width, 440, width, 40), sliders[i].GetComponent<RectTransform>()!.GetWorldRect());
            Assert.True(sliders[i].fillRect!.transform.IsChildOf(sliders[i].transform), "the copy's fill is its own");
            float fillWidth = sliders[i].fillRect!.GetWorldRect().width;
            // For n = 4 the track is 150 - 10 = 140 units, and half of it is 70.
            Assert.Equal(i == n - 1 ? (width - 10) / 2 : 0f, fillWidth, 2);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_copied_meter_laid_as_a_top_strip_spans_its_container_and_keeps_twenty_units_through_a_resize(float w, float hgt)
    {
        // the chase meter's copies: anchors (0, 1)-(1, 1), pivot (0.5, 1), local position zeroed, offsets (0, -20) and (0, 0)
        RectTransform container = null!;
        Slider template = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            container = UiHarness.Box("Sliders", canvas, new Vector2(100, 200), new Vector2(500, 120));
            var s = UiHarness.Box("Slider", canvas, new Vector2(-300, -250), new Vector2(220, 30));
            template = s.gameObject.AddComponent<Slider>();
            var fill = RectTransform.Create("Fill", s.transform);
            // The slider drives the fill's extent through its value, so the fill adds no size of
            // its own.
            fill.sizeDelta = Vector2.Zero;
            fill.gameObject.AddComponent<Image>();
            template.fillRect = fill;
            template.interactable = false;
        }, w, hgt);

        // copied straight under the container, keeping its local scale (a world-kept reparent would undo the canvas scale)
        var copy = EngineObject.Instantiate(template, container.transform);
        copy.name = "Target-2-Slider";
        var rt = copy.GetComponent<RectTransform>()!;
        // The copy still has the template's centred anchors and its 220×30 size; anchors, pivot
        // and offsets together replace all of that.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        copy.transform.localPosition = Vector3.Zero;
        // The two offsets fix both edges on each axis, so they settle position as well as size:
        // full width, from the container's top edge to 20 units below it.
        rt.offsetMax = Vector2.Zero;
        rt.offsetMin = new Vector2(0, -20);
        copy.value = 0.25f;
        h.Step();

        // Both screens have the same proportions as 1280×720, so the blended scale equals the
        // plain width ratio.
        float s1 = w / 1280f;
        // container: centre (640 + 100, 360 + 200), 500×120 → top edge at y 620, left edge at 490
        var expected = new Rect(490, 600, 500, 20);
        RectAssert.Near(Scaled(expected, s1), rt.GetWorldRect(), 0.05f);
        // This fill sits directly in the slider with no inset, so a quarter of 500 units is 125.
        // The template must stay at zero, since the copy has its own value and fill.
        Assert.Equal(125f * s1, copy.fillRect!.GetWorldRect().width, 2);
        Assert.Equal(0f, template.fillRect!.GetWorldRect().width, 2);

        // Switches to the other of the two sizes, so the resize is tried both upwards and
        // downwards.
        h.Ui.screenSize = new Vector2(w == 1280 ? 1920 : 1280, w == 1280 ? 1080 : 720);
        h.Step();
        RectAssert.Near(Scaled(expected, h.Ui.screenSize.X / 1280f), rt.GetWorldRect(), 0.05f);
        // In canvas units nothing changes with the screen; only the pixels do.
        Assert.Equal(new Vector2(500, 20), rt.rect.size);
    }

    [Fact]
    public void Layout_groups_place_children_with_padding_spacing_and_alignment()
    {
        RectTransform row = null!, column = null!, grid = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            row = UiHarness.Box("Row", canvas, Vector2.Zero, new Vector2(400, 100));
            var hg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            hg.padding = new RectOffset(10, 10, 5, 5);
            hg.spacing = 20;
            hg.childAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 3; i++) UiHarness.Box("Item" + i, row.transform, Vector2.Zero, new Vector2(60, 40));

            column = UiHarness.Box("Column", canvas, Vector2.Zero, new Vector2(200, 300));
            var vg = column.gameObject.AddComponent<VerticalLayoutGroup>();
            vg.spacing = 10;
            // Width is controlled and expanded, so the children's 50 gives way to the column's
            // 200, while their height of 30 is kept.
            vg.childControlWidth = vg.childForceExpandWidth = true;
            for (int i = 0; i < 2; i++) UiHarness.Box("Item" + i, column.transform, Vector2.Zero, new Vector2(50, 30));
            UiHarness.Box("Hidden", column.transform, Vector2.Zero, new Vector2(50, 30)).gameObject.SetActive(false);

            grid = UiHarness.Box("Grid", canvas, Vector2.Zero, new Vector2(330, 400));
            var gg = grid.gameObject.AddComponent<GridLayoutGroup>();
            gg.cellSize = new Vector2(100, 50);
            gg.spacing = new Vector2(10, 10);
            // The cells are made 1×1 on purpose: their final size has to come from cellSize.
            for (int i = 0; i < 5; i++) UiHarness.Box("Cell" + i, grid.transform, Vector2.Zero, new Vector2(1, 1));
        });
        h.Step();
        // row: 3·60 + 2·20 = 220 wide, centred in 380 free → starts at 10 + 80; vertically centred
        Rect rowRect = row.GetWorldRect();
        // Each item starts 60 + 20 = 80 after the one before. Vertically 100 - 10 = 90 is free, so
        // the bottom lies 5 + (90 - 40) / 2 = 30 above the row's.
        for (int i = 0; i < 3; i++)
            RectAssert.Near(new Rect(rowRect.x + 90 + i * 80, rowRect.y + 30, 60, 40), row.transform.GetChild(i).GetComponent<RectTransform>()!.GetWorldRect());
        // column: children stretched to the width, stacked from the top; the inactive one is skipped
        Rect colRect = column.GetWorldRect();
        // The first child takes the top 30 units; the second starts after a gap of 10, so its
        // bottom is 30 + 10 + 30 = 70 below the top.
        RectAssert.Near(new Rect(colRect.x, colRect.yMax - 30, 200, 30), column.transform.GetChild(0).GetComponent<RectTransform>()!.GetWorldRect());
        RectAssert.Near(new Rect(colRect.x, colRect.yMax - 70, 200, 30), column.transform.GetChild(1).GetComponent<RectTransform>()!.GetWorldRect());
        // grid: three columns fit in 330, the fifth cell starts the second row
        Rect g = grid.GetWorldRect();
        // Three columns need 3 × 100 + 2 × 10 = 320, a fourth would need 430. The fifth cell is
        // second in its row: 110 across, and its bottom is 50 + 10 + 50 = 110 down.
        RectAssert.Near(new Rect(g.x + 220, g.yMax - 50, 100, 50), grid.transform.GetChild(2).GetComponent<RectTransform>()!.GetWorldRect());
        RectAssert.Near(new Rect(g.x + 110, g.yMax - 110, 100, 50), grid.transform.GetChild(4).GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void A_group_switched_off_destroyed_or_shown_later_is_counted_so_the_groups_still_running_arrange()
    {
        RectTransform panel = null!, row = null!;
        HorizontalLayoutGroup other = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            var stray = UiHarness.Box("Stray", canvas, Vector2.Zero, new Vector2(100, 100));
            other = stray.gameObject.AddComponent<HorizontalLayoutGroup>();
            panel = UiHarness.Box("Panel", canvas, Vector2.Zero, new Vector2(400, 100));
            row = UiHarness.Box("Row", panel.transform, Vector2.Zero, new Vector2(400, 100));
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
            for (int i = 0; i < 2; i++) UiHarness.Box("Item" + i, row.transform, Vector2.Zero, new Vector2(60, 40));
            // The branch is hidden while the scene is being built, so the row's group first
            // becomes active later, after the other group is gone.
            panel.gameObject.SetActive(false);
        });
        h.Step();
        // the other group goes away every way it can, the row's comes on with its branch
        other.enabled = false;
        other.enabled = true;
        // Destroyed right after being switched off and on again, so its comings and goings must
        // balance out and leave the row's group still running.
        EngineObject.Destroy(other.gameObject);
        h.Step();
        panel.gameObject.SetActive(true);
        var late = UiHarness.Box("Late", row.transform, Vector2.Zero, new Vector2(60, 40));
        h.Step();
        Rect r = row.GetWorldRect();
        // Two items of 60 and two gaps of 20 come before it, hence 160; with no alignment set,
        // children hang from the top.
        RectAssert.Near(new Rect(r.x + 160, r.yMax - 40, 60, 40), late.GetWorldRect());
        // Switched off and on within one frame, the group must still notice the changes made
        // below.
        row.GetComponent<HorizontalLayoutGroup>()!.enabled = false;
        row.GetComponent<HorizontalLayoutGroup>()!.enabled = true;
        late.sizeDelta = new Vector2(30, 40);
        UiHarness.Box("Later", row.transform, Vector2.Zero, new Vector2(60, 40));
        h.Step();
        // The third item is now 30 wide, so the fourth starts at 160 + 30 + 20 = 210.
        RectAssert.Near(new Rect(r.x + 210, r.yMax - 40, 60, 40), row.transform.GetChild(3).GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_children()
    {
        RectTransform list = null!;
        using var h = new UiHarness(_ =>
        {
            list = UiHarness.Box("List", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(10, 10));
            // With the pivot at the top-left, that corner stays put and the list grows to the
            // right.
            list.pivot = new Vector2(0, 1);
            var hg = list.gameObject.AddComponent<HorizontalLayoutGroup>();
            hg.spacing = 5;
            hg.padding = RectOffset.All(10);
            list.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
            for (int i = 0; i < 4; i++) UiHarness.Box("I" + i, list.transform, Vector2.Zero, new Vector2(50, 20));
        });
        h.Step();
        // Four children, three gaps and 10 of padding on both sides: 200 + 15 + 20 = 235, however
        // small the list was made.
        Assert.Equal(4 * 50 + 3 * 5 + 20, list.rect.width, 3);
        // A child added later must widen the list on the next frame, to 250 + 20 + 20 = 290.
        UiHarness.Box("I4", list.transform, Vector2.Zero, new Vector2(50, 20));
        h.Step();
        Assert.Equal(5 * 50 + 4 * 5 + 20, list.rect.width, 3);
    }
}
