using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Drives the UI of a headless host through its scripted mouse and touches, over real frames, so clicks go
/// through the same hit testing and events as a player's.
/// </summary>
public sealed class UiTestDriver(HeadlessHost host)
{
    private UiSystem Ui => host.Runtime.GetSystem<UiSystem>();

    /// <summary>Screen position (pixels from the top-left, as input reports them) of an object's centre.</summary>
    public Vector2 ScreenCentre(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{go.Path()}' has no RectTransform", nameof(go));
        Ui.UpdateLayout();
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var centre = new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
        return Ui.UiToScreen(centre);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read beside the driver's other steps: ui.Find, ui.Click")]
    public GameObject Find(string path)
        => GameObject.Find(path) ?? throw new ArgumentException($"no active object at '{path}'", nameof(path));

    public void Click(string path) => Click(Find(path));

    /// <summary>Moves the mouse over the object, presses and releases the left button, one frame each.</summary>
    public void Click(GameObject go) => ClickAt(ScreenCentre(go));

    public void ClickAt(Vector2 screenPosition)
    {
        var input = host.Input;
        input.SetMousePosition(screenPosition);
        host.Step();
        input.SetMouseButton(0, true);
        host.Step();
        input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>Taps with a finger: touch begins over the object, ends a frame later.</summary>
    public void Tap(GameObject go, int fingerId = 0)
    {
        host.Input.BeginTouch(fingerId, ScreenCentre(go));
        host.Step();
        host.Input.EndTouch(fingerId);
        host.Step();
    }

    public void Hover(GameObject go)
    {
        host.Input.SetMousePosition(ScreenCentre(go));
        host.Step();
    }

    /// <summary>Presses on the object, moves by <paramref name="screenDelta"/> (pixels, y down) in steps, releases.</summary>
    public void Drag(GameObject go, Vector2 screenDelta, int steps = 10) => DragFrom(ScreenCentre(go), screenDelta, steps);

    public void DragFrom(Vector2 start, Vector2 screenDelta, int steps = 10, bool release = true)
    {
        var input = host.Input;
        input.SetMousePosition(start);
        host.Step();
        input.SetMouseButton(0, true);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            input.SetMousePosition(start + screenDelta * (i / (float)steps));
            host.Step();
        }
        if (!release) return;
        input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>The object whose graphic is topmost under an object's centre (what a click there would hit).</summary>
    public GameObject? TopmostAt(GameObject go) => Ui.Raycast(ScreenCentre(go))?.gameObject;
}
