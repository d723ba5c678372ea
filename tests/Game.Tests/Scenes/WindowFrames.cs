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

/// <summary>Added last to a window host: copies one whole drawn frame, rows from the top, for the test to read.</summary>
public sealed class FrameGrab(int frame, Action? whenTaken = null) : IFrameDrawer
{
    private int drawn;
    private Func<bool>? ready;

    /// <summary>
    /// Grabs the first frame from <paramref name="earliest"/> on at which <paramref name="when"/> holds, then ends the
    /// run: game time per frame follows a loaded host's real frame time, so a fixed frame number is not a fixed moment.
    /// </summary>
    public FrameGrab(int earliest, Func<bool> when, Action? whenTaken = null) : this(earliest, whenTaken) => ready = when;
    public Color32[] pixels = [];
    public int width, height;
    public bool taken;

    public Color32 At(int x, int y) => pixels[y * width + x];

    /// <summary>The pixel at a place given as fractions of the frame's width and height.</summary>
    public Color32 At(float x, float y) => At((int)(x * width), (int)(y * height));

    public unsafe void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        ++drawn;
        if (taken || drawn < frame || (ready is null ? drawn != frame : !ready())) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var colours = Raylib.LoadImageColors(image);
        try
        {
            width = image.Width;
            height = image.Height;
            pixels = new Color32[width * height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
            taken = true;
            whenTaken?.Invoke();
            if (ready is not null) Application.Quit();
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(image);
        }
    }
}
