using MotoPursuit.Platform;
using Raylib_cs;

namespace MotoPursuit.Platform.Tests.Input;

/// <summary>A fact that skips itself when no display can be had (headless Linux without X or Wayland).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        bool noDisplay = OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (noDisplay) Skip = "needs a display (set DISPLAY, e.g. run under xvfb-run)";
    }
}

public sealed class RaylibInputWindowTests
{
    [Fact]
    public void Needs_an_open_window()
    {
        // IsWindowReady only reads raylib's state, so this holds on a headless machine too.
        Assert.Throws<InvalidOperationException>(() => new RaylibInput());
    }

    [DisplayFact]
    public void Polls_a_real_window_with_nothing_pressed()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "input test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            var system = new InputSystem(new RaylibInput());
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing(); // raylib gathers events at the end of a frame
                system.BeginFrame(1f / 60f);
            }
            Assert.False(system.AnyKey);
            Assert.Equal(0f, system.GetAxis("Horizontal"));
            Assert.Equal(Raylib.GetMousePosition(), system.MousePosition);
            Assert.Equal(0, system.TouchCount);
            Assert.False(system.TouchSupported);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
