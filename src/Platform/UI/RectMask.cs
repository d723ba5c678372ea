namespace MotoPursuit.Platform;

/// <summary>Clips the drawing and the pointer to this object's rectangle for everything below it (scroll viewports).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => RectTransform.Of(gameObject);
}
