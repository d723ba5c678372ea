using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The drag surface of the turntable: each drag step, divided by the resistance, turns the bike once.</summary>
public sealed class SwipeMove : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float dragXSpeed = 1f, dragYSpeed = 1f;
    public static SwipeMove? instance;
    public float resistance = 1f;
    public Vector2 diff;
    public static bool isPointerDown;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        if (resistance < 1f) resistance = 1f;
    }

    public void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        diff = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData) => diff = eventData.delta / resistance;
}
