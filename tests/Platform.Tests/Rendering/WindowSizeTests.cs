using MotoPursuit.Platform.Tests.Input;

namespace MotoPursuit.Platform.Tests.Rendering;

/// <summary>A requested window larger than the screen opens at the screen's size instead of failing in the display server.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(100000, 720, 1920, 1080, 1920, 720)]
    [InlineData(800, 100000, 1920, 1080, 800, 1080)]
    [InlineData(100000, 100000, 0, 0, 4096, 4096)] // no screen known: the opening size's bound
    [InlineData(1, 1, 1920, 1080, 64, 64)]
    public void The_window_fits_the_screen(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
        => Assert.Equal((expectedWidth, expectedHeight), WindowHost.FitWindow(width, height, screenWidth, screenHeight));

    [DisplayFact]
    public void A_window_wider_than_the_screen_opens_at_the_screen_width()
    {
        bool toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.ClearRecent();
        var registry = new SceneRegistry();
        registry.Register("Empty", _ => { });
        try
        {
            using var host = new WindowHost(registry, new WindowOptions { Width = 100000, Height = 200, MaxFrames = 2, ShowFrameTime = false });
            Assert.Equal(0, host.Run("Empty"));
        }
        finally
        {
            Log.ToConsole = toConsole;
        }
        Assert.Contains(Log.Recent(), l => l.Contains("100000x200 does not fit the screen", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Recent(), l => l.StartsWith("[error]", StringComparison.Ordinal));
        // raylib's own lines come through the log (debug level, file only), formatted
        Assert.Contains(Log.Recent(), l => l.StartsWith("[debug] raylib: Initializing raylib", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Recent(), l => l.StartsWith("[debug] raylib:", StringComparison.Ordinal) && l.Contains("%i", StringComparison.Ordinal));
    }
}
