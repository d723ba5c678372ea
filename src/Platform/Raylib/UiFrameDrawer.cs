namespace MotoPursuit.Platform;

/// <summary>
/// The window host's UI pass: draws every canvas over whatever the drawers before it drew (the 3D view).
/// Add it after the 3D drawer: <c>host.AddDrawer(new UiFrameDrawer())</c>. The window host shuts it down
/// with the window; disposing it does the same for a drawer that never reached a host.
/// </summary>
public sealed class UiFrameDrawer : IFrameDrawer, IDisposable
{
    private UiRaylibRenderer? renderer;

    /// <summary>The renderer once the window is open (null before, and after shutdown).</summary>
    public UiRaylibRenderer? Renderer => renderer;

    public void Initialize(Runtime runtime)
    {
        var ui = runtime.GetSystem<UiSystem>();
        // scenes built before the first frame lay out for the real window
        ui.screenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        renderer = new UiRaylibRenderer(ui);
        Log.Info(renderer.RegularFontPath is { } path ? $"UI font: {path}" : "UI font: raylib's built-in font (no system TTF found)");
    }

    public void Draw(Runtime runtime, int screenWidth, int screenHeight) => renderer?.Draw(screenWidth, screenHeight);

    public void Shutdown()
    {
        renderer?.Dispose();
        renderer = null;
    }

    public void Dispose() => Shutdown();
}
