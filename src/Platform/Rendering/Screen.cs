namespace MotoPursuit.Platform;

/// <summary>Size of the drawing surface in pixels. The window renderer keeps it current; headless it stays 1280 × 720.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    internal static void Set(int w, int h)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
    }
}
