using MotoPursuit.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace MotoPursuit.Game.Tests.Scenes;

/// <summary>A fact that skips itself when no display can be had (headless Linux without X or Wayland).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "needs a display (set DISPLAY, e.g. run under xvfb-run)";
    }
}

public sealed class UiGalleryWindowTests
{
    /// <summary>Reads one frame back after the UI has drawn it and keeps a few figures about it.</summary>
    private sealed class FrameProbe(int frame, Platform.Color32 clear) : IFrameDrawer
    {
        private int drawn;
        public int width, height, distinctColours, brightInTitle;
        public double changedShare;
        public bool taken;

        public unsafe void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            if (++drawn != frame) return;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                width = image.Width;
                height = image.Height;
                var colours = new HashSet<int>();
                long changed = 0;
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                    {
                        var c = pixels[y * width + x];
                        colours.Add(c.R << 16 | c.G << 8 | c.B);
                        if (Math.Abs(c.R - clear.r) + Math.Abs(c.G - clear.g) + Math.Abs(c.B - clear.b) > 12) changed++;
                        // the title sits in the top bar's left half (rows from the top)
                        bool inTitle = y < height * 0.12f && x < width * 0.35f;
                        if (inTitle && c.R > 220 && c.G > 220 && c.B > 220) brightInTitle++;
                    }
                distinctColours = colours.Count;
                changedShare = changed / (double)(width * height);
                taken = true;
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
                Raylib.UnloadImage(image);
            }
        }
    }

    [WindowFact]
    public void The_gallery_draws_a_full_frame_with_its_text()
    {
        FrameProbe probe;
        using (var host = new WindowHost(GameScenes.CreateRegistry(), new WindowOptions { Width = 1280, Height = 720, MaxFrames = 25, ShowFrameTime = false }))
        {
            probe = new FrameProbe(20, host.ClearColor);
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(probe);
            Assert.Equal(0, host.Run(UiGalleryScene.Name));
        }
        Assert.True(probe.taken, "no frame was read back");
        Assert.Equal((1280, 720), (probe.width, probe.height));
        // the gallery's backdrop covers the window and panels, icons and anti-aliased edges make many shades
        Assert.True(probe.changedShare > 0.95, $"only {probe.changedShare:P0} of the frame differs from the clear colour");
        Assert.True(probe.distinctColours > 500, $"only {probe.distinctColours} colours in the frame");
        Assert.True(probe.brightInTitle > 300, $"the title shows only {probe.brightInTitle} white pixels");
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
        Assert.Equal("Clicks: 2", counter.text);

        ui.Click("Gallery/ButtonsPanel/List/ShowDialog");
        game.RunFor(0.5f);
        Assert.NotNull(GameObject.Find("Overlay/Dialog"));
        // the dialog covers the gallery: a click on the play button now lands on the dim layer
        Assert.Equal("Dialog", ui.TopmostAt(ui.Find("Gallery/ButtonsPanel/List/Play"))!.name);
        ui.Click("Overlay/Dialog/Panel/Buttons/NEXT");
        Assert.Equal("Clicks: 3", counter.text);
        Assert.Null(GameObject.Find("Overlay/Dialog"));

        var volume = ui.Find("Gallery/ControlsPanel/Volume").GetComponent<Slider>()!;
        ui.Drag(volume.handleRect!.gameObject, new System.Numerics.Vector2(60, 0), steps: 4);
        Assert.InRange(volume.value, 65, 75); // 60 px along a 278-unit track from the middle
        Assert.Equal($"Volume {volume.value:0}%", ui.Find("Gallery/ControlsPanel/VolumeLabel").GetComponent<Text>()!.text);

        var strip = ui.Find("Gallery/Levels").GetComponent<ScrollRect>()!;
        ui.Drag(ui.Find("Gallery/Levels/Viewport/Content/Level3"), new System.Numerics.Vector2(-300, 0), steps: 5);
        game.RunFor(1f);
        Assert.True(strip.horizontalNormalizedPosition > 0.2f, $"the strip sits at {strip.horizontalNormalizedPosition}");

        var ring = ui.Find("Gallery/ControlsPanel/Timer/Fill").GetComponent<Image>()!;
        float before = ring.fillAmount;
        game.RunFor(2f);
        Assert.True(ring.fillAmount < before - 0.1f || ring.fillAmount > 0.95f, "the ring empties (and starts over when empty)");
    }
}
