using System.Numerics;

namespace MotoPursuit.Platform;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer's event as handlers see it. Positions are UI space: screen pixels from the bottom-left, y-up.
/// The same instance is reused for a pointer: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;

    /// <summary>-1, -2, -3 for the mouse's left, right and middle buttons; finger ids for touches.</summary>
    public int pointerId { get; internal set; }
    public PointerButton button { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame; in drag events, since the previous drag event.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>The object under the pointer (the raycast hit), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that handled the press (or the click handler when nothing handled the press).</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public bool used { get; private set; }

    public void Use() => used = true;
    internal void ResetUsed() => used = false;
    public bool isTouch => pointerId >= 0;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

internal enum UiEvent { Enter, Exit, Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>Finds handlers on objects and calls them; no allocation.</summary>
internal static class UiEvents
{
    private static bool Handles(Component c, UiEvent e) => e switch
    {
        UiEvent.Enter => c is IPointerEnterHandler,
        UiEvent.Exit => c is IPointerExitHandler,
        UiEvent.Down => c is IPointerDownHandler,
        UiEvent.Up => c is IPointerUpHandler,
        UiEvent.Click => c is IPointerClickHandler,
        UiEvent.InitDrag => c is IInitializePotentialDragHandler,
        UiEvent.BeginDrag => c is IBeginDragHandler,
        UiEvent.Drag => c is IDragHandler,
        UiEvent.EndDrag => c is IEndDragHandler,
        UiEvent.Scroll => c is IScrollHandler,
        _ => false,
    };

    private static bool Live(Component c) => !c.isDestroyed && c is Behaviour b && b.isActiveAndEnabled;

    public static bool HasHandler(GameObject go, UiEvent e)
    {
        if (!go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (Handles(list[i], e) && Live(list[i])) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler for the event.</summary>
    public static GameObject? FindHandler(GameObject? start, UiEvent e)
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
            if (HasHandler(t.gameObject, e)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every live handler of the event on <paramref name="go"/>; false if there was none.</summary>
    public static bool Execute(GameObject? go, UiEvent e, PointerEventData data)
    {
        if (go is null || !go.activeInHierarchy) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, e) || !Live(c)) continue;
            any = true;
            try
            {
                switch (e)
                {
                    case UiEvent.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case UiEvent.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case UiEvent.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case UiEvent.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case UiEvent.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case UiEvent.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(data); break;
                    case UiEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case UiEvent.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case UiEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    case UiEvent.Scroll: ((IScrollHandler)c).OnScroll(data); break;
                }
            }
            catch (Exception ex) when (c is Behaviour b && Runtime.Current is { } rt)
            {
                rt.Report(b, e.ToString(), ex);
            }
        }
        return any;
    }

    /// <summary>Executes on the nearest handler from <paramref name="start"/> upwards; returns that object.</summary>
    public static GameObject? ExecuteHierarchy(GameObject? start, UiEvent e, PointerEventData data)
    {
        var target = FindHandler(start, e);
        if (target is not null) Execute(target, e, data);
        return target;
    }
}
