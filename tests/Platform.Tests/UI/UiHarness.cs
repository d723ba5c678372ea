/*
 * Sets up a running UI scene for a test and offers shortcuts for building its objects and
 * comparing rectangles. The constructor registers the build delegate as the only scene, configures
 * the runtime and starts it, so references assigned in the delegate can be used once construction
 * returns. Tests then advance time with Step and dispose the harness, which disposes the host.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

/// <summary>A headless host running one scene built by the test, at a chosen screen size.</summary>
public sealed class UiHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public UiTestDriver Driver { get; }

    public UiHarness(Action<Scene> build, float width = 1280, float height = 720)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Test", build);
        Host = new HeadlessHost(registry);
        // Set before the start, so that it already applies while the scene is being built.
        Host.Runtime.RethrowExceptions = true;
        Ui = Host.Runtime.GetSystem<UiSystem>();
        // The screen size comes before Start so the scene never begins at another size.
        Ui.screenSize = new Vector2(width, height);
        Host.Start("Test");
        Driver = new UiTestDriver(Host);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle with anchors at a point, a pivot in the middle, at a position and size.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchoredPosition = position;
        // With the anchors at one point, sizeDelta is the whole size and not an addition to the
        // parent's.
        rt.sizeDelta = size;
        return rt;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Box(name, parent, position, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }
}

public static class RectAssert
{
    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The bound is inclusive, so a tolerance of 0 demands equal numbers; a NaN fails at any
        // tolerance.
        bool ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
