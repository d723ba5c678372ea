namespace MotoPursuit.Platform;

/// <summary>Convenience entry points for game code.</summary>
public static class EventSystem
{
    /// <summary>Whether the mouse (or a finger id) is over a UI raycast target this frame: the 3D camera ignores such drags.</summary>
    public static bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseLeftId)
        => UiSystem.Current?.IsPointerOverUi(pointerId) ?? false;
}
