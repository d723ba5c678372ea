namespace MotoPursuit.Platform;

/// <summary>The running application: quitting, focus, frame-rate wish, where data lives.</summary>
public static class Application
{
    public static bool isPlaying => Runtime.Current is not null;
    public static bool isFocused { get; internal set; } = true;
    public static int targetFrameRate { get; set; } = 60;
    public static bool runInBackground { get; set; }

    /// <summary>The data directory (saves, log, analytics); set by the host at start-up.</summary>
    public static string persistentDataPath { get; set; } = "";

    /// <summary>Asks the host to end the frame loop after this frame.</summary>
    public static void Quit()
    {
        if (Runtime.Current is { } rt) rt.QuitRequested = true;
    }
}
