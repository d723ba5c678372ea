namespace MotoPursuit.Platform;

/// <summary>Size of the drawing surface in pixels. The window renderer keeps it current; headless it stays 1280 × 720.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    /// <summary>The window mode last asked for; the window host applies it at the start of its next frame.</summary>
    public static DisplayMode? requestedMode { get; private set; }

    /// <summary>Asks for a window size, full screen or not, and vertical sync; headless it is only recorded.</summary>
    public static void RequestMode(int width, int height, bool fullScreen, bool vSync) => requestedMode = new DisplayMode(width, height, fullScreen, vSync);

    internal static DisplayMode? TakeRequestedMode()
    {
        var m = requestedMode;
        requestedMode = null;
        return m;
    }

    internal static void Set(int w, int h)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
    }
}

/// <summary>A window mode: size in pixels (for the window when not full screen), full screen, vertical sync.</summary>
public readonly record struct DisplayMode(int width, int height, bool fullScreen, bool vSync);
