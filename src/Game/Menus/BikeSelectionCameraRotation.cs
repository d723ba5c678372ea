using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The turntable camera: looks at the bike from a fixed distance; drags turn the bike, and with no drag it turns slowly on its own.</summary>
public sealed class BikeSelectionCameraRotation : Behaviour
{
    public float rotationSpeed = 0.1f;
    public Transform? lookAtPoint;
    public float distance = 1f;
    public Vector3 lookAtOffset;
    public Transform? bike;
    public Vector3 starPosition;
    /// <summary>Degrees per frame the bike turns while nobody drags it.</summary>
    public float idleTurn = 0.15f;
    public float minHeight = -182f, maxHeight = -180f;

    protected override void Awake() => starPosition = transform.position;

    protected override void Update()
    {
        if (!lookAtPoint.Alive()) return;
        transform.LookAt(lookAtPoint.position);
        transform.position = lookAtPoint.position;
        transform.position -= transform.forward * distance;
        Vector2 d = SwipeMove.instance.Alive() ? SwipeMove.instance.diff : Vector2.Zero;
        if (bike.Alive())
        {
            if (d.X + d.Y == 0f && !SwipeMove.isPointerDown) bike.Rotate(0f, idleTurn, 0f);
            else if (d.X + d.Y != 0f) bike.Rotate(0f, -(d.X * rotationSpeed), 0f);
        }
        var p = transform.localPosition;
        if (p.Y > maxHeight) p.Y = maxHeight;
        if (p.Y < minHeight) p.Y = minHeight;
        transform.localPosition = p;
        transform.LookAt(lookAtPoint.position + lookAtOffset);
        if (SwipeMove.instance.Alive()) SwipeMove.instance.diff = Vector2.Zero;
    }
}
