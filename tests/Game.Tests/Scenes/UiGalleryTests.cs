/*
 * Checks the UI gallery scene twice: once by its pixels in a real window, once by its behaviour
 * without one. The window test lets a FrameGrab copy a single frame and judges the colours after
 * the host is disposed. The headless test sends clicks and drags through a UiTestDriver and reads
 * the components back; its steps build on one another, since the click counter and the open dialog
 * carry over.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

public sealed class UiGalleryWindowTests
{
    [WindowFact]
    public void The_gallery_draws_a_full_frame_with_its_text()
    {
        FrameGrab frame;
        Color32 clear;
        using (var host = new WindowHost(GameScenes.CreateRegistry(), new WindowOptions { Width = 1280, Height = 720, MaxFrames = 25, ShowFrameTime = false }))
        {
            // Read while the host is alive, because the pixels are compared with it only after the
            // host is gone.
            clear = host.ClearColor;
            // The 20th drawn frame lies within the 25-frame limit; a number above the limit would
            // leave taken false.
            frame = new FrameGrab(20);
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(frame);
            Assert.Equal(0, host.Run(UiGalleryScene.Name));
        }
        Assert.True(frame.taken, "no frame was read back");
        Assert.Equal((1280, 720), (frame.width, frame.height));
        var colours = new HashSet<int>();
        long changed = 0, brightInTitle = 0;
        for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++)
            {
                var c = frame.At(x, y);
                // Packs red, green and blue into one int and leaves alpha out, so (1, 2, 3)
                // becomes 0x010203.
                colours.Add(c.r << 16 | c.g << 8 | c.b);
                // The three channel differences are summed: 4 in each gives 12 and does not count,
                // 13 in one channel does.
                if (Math.Abs(c.r - clear.r) + Math.Abs(c.g - clear.g) + Math.Abs(c.b - clear.b) > 12) changed++;
                // the title sits in the top bar's left half (rows from the top)
                if (y < frame.height * 0.12f && x < frame.width * 0.35f && c.r > 220 && c.g > 220 && c.b > 220) brightInTitle++;
            }
        // The cast keeps the fraction, as dividing the integers would give 0 for anything short of
        // a full frame.
        double changedShare = changed / (double)(frame.width * frame.height);
        // the gallery's backdrop covers the window and panels, icons and anti-aliased edges make many shades
        Assert.True(changedShare > 0.95, $"only {changedShare:P0} of the frame differs from the clear colour");
        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the frame");
        Assert.True(brightInTitle > 300, $"the title shows only {brightInTitle} white pixels");
    }
}

public sealed class UiGalleryTests
{
    [Fact]
    public void The_gallery_buttons_slider_dialog_strip_and_ring_all_work_headless()
    {
        using var game = TestGame.Start(UiGalleryScene.Name);
        var ui = new UiTestDriver(game.Host);
        game.Step();
        var counter = ui.Find("Gallery/ButtonsPanel/List/Counter").GetComponent<Text>()!;

        ui.Click("Gallery/ButtonsPanel/List/Play");
        ui.Click("Gallery/ButtonsPanel/List/Garage"); // shares the play button's click list
        ui.Click("Gallery/ButtonsPanel/List/Locked");
        // Three clicks count as two, because the locked button adds nothing.
        Assert.Equal("Clicks: 2", counter.text);

        ui.Click("Gallery/ButtonsPanel/List/ShowDialog");
        game.RunFor(0.5f);
        Assert.NotNull(GameObject.Find("Overlay/Dialog"));
        // the dialog covers the gallery: a click on the play button now lands on the dim layer
        Assert.Equal("Dialog", ui.TopmostAt(ui.Find("Gallery/ButtonsPanel/List/Play"))!.name);
        // NEXT both raises the shared counter and removes the dialog, which gives the controls
        // below their input back.
        ui.Click("Overlay/Dialog/Panel/Buttons/NEXT");
        Assert.Equal("Clicks: 3", counter.text);
        Assert.Null(GameObject.Find("Overlay/Dialog"));

        var volume = ui.Find("Gallery/ControlsPanel/Volume").GetComponent<Slider>()!;
        ui.Drag(volume.handleRect!.gameObject, new System.Numerics.Vector2(60, 0), steps: 4);
        // 60 / 278 is about 22 % of the track, so a start at 50 ends near 72.
        Assert.InRange(volume.value, 65, 75); // 60 px along a 278-unit track from the middle
        Assert.Equal($"Volume {volume.value:0}%", ui.Find("Gallery/ControlsPanel/VolumeLabel").GetComponent<Text>()!.text);

        var strip = ui.Find("Gallery/Levels").GetComponent<ScrollRect>()!;
        ui.Drag(ui.Find("Gallery/Levels/Viewport/Content/Level3"), new System.Numerics.Vector2(-300, 0), steps: 5);
        game.RunFor(1f);
        Assert.True(strip.horizontalNormalizedPosition > 0.2f, $"the strip sits at {strip.horizontalNormalizedPosition}");

        var ring = ui.Find("Gallery/ControlsPanel/Timer/Fill").GetComponent<Image>()!;
        float before = ring.fillAmount;
        game.RunFor(2f);
        // Two seconds may carry the ring past empty, so either a clear drop or a nearly full ring
        // passes.
        Assert.True(ring.fillAmount < before - 0.1f || ring.fillAmount > 0.95f, "the ring empties (and starts over when empty)");
    }
}
