namespace MotoPursuit.Platform;

/// <summary>
/// Turns the pointer events that reach its object into scene event lists, so a scene can bind handlers without
/// a component of their own (a star lit on enter, a pedal held between down and up). Each list gets the
/// pointer's event data; lists nobody listens to cost nothing.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public SceneEvent<PointerEventData> onPointerEnter = new();
    public SceneEvent<PointerEventData> onPointerExit = new();
    public SceneEvent<PointerEventData> onPointerDown = new();
    public SceneEvent<PointerEventData> onPointerUp = new();
    public SceneEvent<PointerEventData> onPointerClick = new();
    public SceneEvent<PointerEventData> onBeginDrag = new();
    public SceneEvent<PointerEventData> onDrag = new();
    public SceneEvent<PointerEventData> onEndDrag = new();
    public SceneEvent<PointerEventData> onScroll = new();

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);
    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);
    public void OnScroll(PointerEventData eventData) => onScroll.Invoke(eventData);
}
