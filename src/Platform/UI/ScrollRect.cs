/*
 * Scrolls a content rectangle inside a viewport by changing the content's anchored position.
 * Bounds measures both rectangles in the viewport's local units, and the normalized positions and
 * the overshoot are computed from that. Drag events move the content directly and build up a
 * velocity; once the drag ends, LateUpdate spends it as inertia and then clamps or springs the
 * content back into range. The wheel moves the content at once and leaves the velocity alone.
 * LateUpdate also compares the normalized position with the last one it recorded, so listeners
 * hear of changes from there, not from the event handlers.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging (with inertia) and the wheel.
/// <see cref="normalizedPosition"/> is 0 at the left / bottom and 1 at the right / top; setting it stops the
/// inertia on that axis, so code may drive it every frame.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smooth time passed to SmoothDamp for the spring-back, so a smaller value returns the content
    /// faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public SceneEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool draggingNow;
    /// <summary>
    /// NaN is unequal to every number, so the first check in LateUpdate stores the starting
    /// position, and NaN tells it not to announce that one.
    /// </summary>
    [NonSerialized] private Vector2 lastNotified = new(float.NaN, float.NaN);
    /// <summary>
    /// SmoothDamp restarts from 0 each frame, so its speed has to be kept here between frames or
    /// the spring would never build up momentum.
    /// </summary>
    [NonSerialized] private Vector2 elasticVelocity;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }
    public bool isDragging => draggingNow;

    /// <summary>
    /// Without a live viewport the object's own rectangle does the clipping maths, and gets created
    /// if it is missing.
    /// </summary>
    private RectTransform View => viewport.Alive() ? viewport : RectTransform.Of(gameObject);

    // content bounds in the viewport's local space
    private void Bounds(out Rect view, out Rect contentRect)
    {
        // Callers must have checked content.Alive() first, since content is dereferenced below
        // without a test.
        view = View.rect;
        var c = content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var vt = View.transform;
        // Two opposite corners give the whole bounds as long as the content is not rotated against
        // the viewport; Min and Max keep the edges in order under a mirrored scale.
        Vector3 a = vt.InverseTransformPoint(corners[0]), b = vt.InverseTransformPoint(corners[2]);
        contentRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!content.Alive()) return 0f;
        Bounds(out var view, out var c);
        float cs = axis == 0 ? c.width : c.height, vs = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? c.xMin : c.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        // Content that fits has no scroll range, and equal sizes would divide by zero, so the
        // answer is only 0 or 1. Otherwise, with a view of 0 to 100 and content from -200 to 100,
        // the result is 200 / 200 = 1, the top or right end.
        if (cs <= vs) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float n)
    {
        if (!content.Alive()) return;
        Bounds(out var view, out var c);
        float cs = axis == 0 ? c.width : c.height, vs = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? c.xMin : c.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        // Inverse of GetNormalized: n = 0.5 with a view from 0 to 100 and content 300 long puts
        // the content's low edge at -100. The value is not clamped, so n outside 0 to 1 places the
        // content out of range.
        float wanted = vmin - n * (cs - vs);
        float shift = wanted - cmin;
        if (axis == 0) { MoveContent(new Vector2(shift, 0)); velocityValue.X = 0; }
        else { MoveContent(new Vector2(0, shift)); velocityValue.Y = 0; }
    }

    // shift in viewport units, converted to the content's parent units
    private void MoveContent(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero || !content.Alive()) return;
        // Goes through world space because the viewport and the content's parent may differ in
        // scale or rotation.
        Vector3 world = View.transform.TransformVector(new Vector3(viewDelta, 0));
        var parent = content.transform.parent;
        Vector3 local = parent is null ? world : parent.InverseTransformVector(world);
        content.anchoredPosition += new Vector2(local.X, local.Y);
    }

    /// <summary>How far the content must move (viewport units) to be back inside the allowed range.</summary>
    private Vector2 Overshoot()
    {
        Bounds(out var view, out var c);
        return new Vector2(AxisOvershoot(view.xMin, view.xMax, c.xMin, c.xMax, alignMin: true),
            AxisOvershoot(view.yMin, view.yMax, c.yMin, c.yMax, alignMin: false));
    }

    private static float AxisOvershoot(float v0, float v1, float c0, float c1, bool alignMin)
    {
        // Vertical edges align at the maximum because y points up.
        if (c1 - c0 <= v1 - v0) return alignMin ? v0 - c0 : v1 - c1; // smaller content rests at the left / top
        // With a view from 0 to 100, content from 20 to 320 gives -20 and content from -250 to 50
        // gives 50; the sign is the direction to move back.
        if (c0 > v0) return v0 - c0;
        if (c1 < v1) return v1 - c1;
        return 0f;
    }

    private Vector2 AxisMask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    /// <summary>
    /// Stops a running glide but leaves draggingNow unset, so LateUpdate can still spring or clamp
    /// the content until a drag begins.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Other buttons never set draggingNow, which makes OnDrag ignore their movement.
        if (eventData.button != PointerButton.Left) return;
        draggingNow = true;
        velocityValue = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!draggingNow || !content.Alive()) return;
        // screen delta into viewport units
        Vector3 d = View.transform.InverseTransformVector(new Vector3(eventData.delta, 0));
        Vector2 delta = AxisMask(new Vector2(d.X, d.Y));
        if (movementType == MovementType.Elastic)
        {
            // rubber band: the further out, the less it follows
            Vector2 over = Overshoot();
            Vector2 size = View.rect.size;
            // Damps only movement that leads further out; a move back has the overshoot's sign and
            // follows fully. Being 50 out in a view of 100 gives 1 / (1 + 0.5 * 6), a quarter of
            // the movement. Max guards against an empty view.
            if (over.X != 0 && MathF.Sign(over.X) != MathF.Sign(delta.X)) delta.X *= 1f / (1f + MathF.Abs(over.X) / Math.Max(1f, size.X) * 6f);
            if (over.Y != 0 && MathF.Sign(over.Y) != MathF.Sign(delta.Y)) delta.Y *= 1f / (1f + MathF.Abs(over.Y) / Math.Max(1f, size.Y) * 6f);
        }
        MoveContent(delta);
        // Runs after the move because the overshoot depends on the new position.
        if (movementType == MovementType.Clamped) MoveContent(AxisMask(Overshoot()));
        // The floor keeps the division below finite when the frame time is zero.
        float dt = Math.Max(1e-4f, Time.unscaledDeltaTime);
        // Blends in a share of the latest speed, 0.2 at a frame time of 0.02, so one jerky event
        // does not decide the glide after release.
        velocityValue = Vector2.Lerp(velocityValue, delta / dt, Math.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is kept, and LateUpdate carries it on as inertia.
        if (eventData.button == PointerButton.Left) draggingNow = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!content.Alive()) return;
        Vector2 s = eventData.scrollDelta;
        // a vertical wheel scrolls a horizontal-only strip sideways
        if (!vertical && horizontal && s.X == 0) s = new Vector2(-s.Y, 0);
        // A positive wheel value moves the content down, which brings its upper part into view.
        Vector2 delta = AxisMask(new Vector2(-s.X, -s.Y) * scrollSensitivity);
        MoveContent(delta);
        // Elastic content is pulled back at once here too, so the wheel never stretches it past
        // the edge.
        if (movementType != MovementType.Unrestricted) MoveContent(AxisMask(Overshoot()));
    }

    protected override void LateUpdate()
    {
        if (!content.Alive()) return;
        float dt = Time.unscaledDeltaTime;
        if (!draggingNow)
        {
            if (inertia && velocityValue != Vector2.Zero)
            {
                MoveContent(AxisMask(velocityValue * dt));
                // Raising the rate to the frame time makes the decay independent of the frame
                // rate: 1000 units per second falls to 135 after one second at the default rate.
                velocityValue *= MathF.Pow(decelerationRate, dt);
                // Exponential decay never reaches zero, so speeds below one unit per second are
                // cut off.
                if (velocityValue.LengthSquared() < 1f) velocityValue = Vector2.Zero;
            }
            else velocityValue = Vector2.Zero;
            // Measured after the inertia step, so a glide past the edge is corrected in the same
            // frame. The mask leaves a locked axis where it is.
            Vector2 over = AxisMask(Overshoot());
            if (movementType == MovementType.Clamped) MoveContent(over);
            else if (movementType == MovementType.Elastic && over != Vector2.Zero)
            {
                // spring back over about `elasticity` seconds
                Vector2 step = new(Mathf.SmoothDamp(0, over.X, ref elasticVelocity.X, elasticity, float.PositiveInfinity, dt),
                    Mathf.SmoothDamp(0, over.Y, ref elasticVelocity.Y, elasticity, float.PositiveInfinity, dt));
                // Closes the last half unit in one step, since the spring only approaches its
                // target; an axis in range has over = 0 and so gets no step.
                if (MathF.Abs(over.X) < 0.5f) step.X = over.X;
                if (MathF.Abs(over.Y) < 0.5f) step.Y = over.Y;
                MoveContent(step);
                // Inertia ends on an axis that is out of range, otherwise it would keep pushing
                // against the spring.
                if (over.X != 0) velocityValue.X = 0;
                if (over.Y != 0) velocityValue.Y = 0;
            }
            else elasticVelocity = Vector2.Zero;
        }
        Vector2 n = normalizedPosition;
        // Compared while dragging as well, and at most one event goes out per frame however many
        // moves were made.
        if (n != lastNotified)
        {
            bool first = float.IsNaN(lastNotified.X);
            lastNotified = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }
}
