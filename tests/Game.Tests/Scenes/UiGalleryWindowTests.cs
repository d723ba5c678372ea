using MotoPursuit.Platform;
using Raylib_cs;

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
