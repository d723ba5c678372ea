using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// The rectangle of a UI object, carried next to its <see cref="Transform"/>. UI space is y-up: anchor (0, 0)
/// is the parent's bottom-left corner, (1, 1) its top-right. Under a canvas, world positions are screen pixels
/// measured from the screen's bottom-left corner. The rectangle drives the transform's local x and y; moving
/// the transform directly (a tween of <c>transform.position</c>) shifts <see cref="anchoredPosition"/> to match.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue, sizeDeltaValue = new(100f, 100f);
    [NonSerialized] private Vector2 lastWritten;
    [NonSerialized] private bool written;

    /// <summary>The object's rectangle, creating it if the object has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A new UI object under <paramref name="parent"/> (keeps its local pose), with a rectangle.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle stands for its object's transform wherever a parent is asked for.</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue == value) return; Sync(); anchorMinValue = value; Resized(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue == value) return; Sync(); anchorMaxValue = value; Resized(); } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue == value) return; Sync(); pivotValue = value; Resized(); } }

    /// <summary>Position of the pivot relative to the anchors' reference point, in parent units.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredPositionValue; }
        set { Sync(); if (anchoredPositionValue == value) return; anchoredPositionValue = value; Apply(); }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue == value) return; Sync(); sizeDeltaValue = value; Resized(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return anchoredPositionValue - sizeDeltaValue * pivotValue; }
        set
        {
            Sync();
            Vector2 d = value - (anchoredPositionValue - sizeDeltaValue * pivotValue);
            if (d == Vector2.Zero) return;
            sizeDeltaValue -= d;
            anchoredPositionValue += d * (Vector2.One - pivotValue);
            Resized();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            Sync();
            Vector2 d = value - (anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue));
            if (d == Vector2.Zero) return;
            sizeDeltaValue += d;
            anchoredPositionValue += d * pivotValue;
            Resized();
        }
    }

    /// <summary>The rectangle in the object's own units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = ParentSize() * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size => rect.size;

    public RectTransform? parentRect => transform.parent is { } p ? p.gameObject.GetComponentNoAlloc<RectTransform>(true) : null;

    /// <summary>Anchors and offsets in one call: the rectangle spans the parent's area from min to max.</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2 offsetMinValue, Vector2 offsetMaxValue)
    {
        Sync();
        anchorMinValue = min;
        anchorMaxValue = max;
        // offsets fix both the size delta and the anchored position for the current pivot
        sizeDeltaValue = offsetMaxValue - offsetMinValue;
        anchoredPositionValue = offsetMinValue + sizeDeltaValue * pivotValue;
        Resized();
    }

    /// <summary>
    /// Pins the rectangle to one point of its parent (a corner, an edge's middle, the centre), anchors and pivot
    /// alike, <paramref name="position"/> away from it; its size stays.
    /// </summary>
    public void PinTo(Vector2 anchor, Vector2 position)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f) => SetAnchors(Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        Vector2 parentSize = ParentSize();
        Vector2 sd = sizeDeltaValue;
        if (axis == 0) sd.X = value - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else sd.Y = value - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = sd;
    }

    /// <summary>World corners, counter-clockwise from the bottom-left: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        Rect r = rect;
        Matrix4x4 m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Axis-aligned bounds of the world corners (screen pixels, y-up, under a canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a world point (screen pixels, y-up) falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        if (!TryWorldToLocal(worldPoint, out Vector2 local)) return false;
        Rect r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>
    /// A UI-space point in this object's local units, through the x and y axes of its world matrix only, so an
    /// object flattened along z (scale (1, 1, 0)) stays hittable. False when the rectangle is squashed to a line.
    /// </summary>
    public bool TryWorldToLocal(Vector2 worldPoint, out Vector2 local)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        // row vectors: world = lx · (M11, M12) + ly · (M21, M22) + (M41, M42)
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        Vector2 p = worldPoint - new Vector2(m.M41, m.M42);
        local = new Vector2((p.X * m.M22 - p.Y * m.M21) / det, (m.M11 * p.Y - m.M12 * p.X) / det);
        return true;
    }

    private Vector2 ParentSize() => parentRect is { } p ? p.rect.size : Vector2.Zero;

    // A direct move of the transform since the last layout write is taken as a move of the anchored position.
    private void Sync()
    {
        if (!written || isDestroyed) return;
        Vector3 lp = transform.localPosition;
        if (lp.X == lastWritten.X && lp.Y == lastWritten.Y) return;
        anchoredPositionValue += new Vector2(lp.X, lp.Y) - lastWritten;
        lastWritten = new Vector2(lp.X, lp.Y);
    }

    /// <summary>The rectangle (and those below it) may have another size or place about the pivot: hit tests may differ.</summary>
    private void Resized()
    {
        // a bar's fill resized every frame is no target: what the pointer hits stays
        if (MayBeHit(transform)) UiSystem.HitTestChanged();
        Apply();
    }

    /// <summary>Whether a pointer's raycast tests the point against this rectangle or one below it: a target or a mask.</summary>
    private static bool MayBeHit(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true } or RectMask) return true;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (MayBeHit(children[i])) return true;
        return false;
    }

    /// <summary>Writes the local position from the parent's rectangle, then lays out the children.</summary>
    internal void Apply()
    {
        if (isDestroyed) return;
        if (parentRect is { } p) ApplyIn(true, p.rect);
        else ApplyIn(false, default);
    }

    /// <summary>
    /// <see cref="Apply"/> with the parent's rectangle known (the walk hands each rectangle to its children, so a
    /// tree is laid out in one pass rather than each rectangle asking up to the canvas for its parent's size).
    /// </summary>
    private void ApplyIn(bool hasParent, Rect parent)
    {
        if (isDestroyed) return;
        Sync();
        Vector2 reference = Vector2.Zero;
        if (hasParent)
        {
            Vector2 anchorPoint = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
            reference = parent.min + parent.size * anchorPoint;
        }
        Vector2 pos = reference + anchoredPositionValue;
        Vector3 lp = transform.localPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) transform.localPosition = new Vector3(pos.X, pos.Y, lp.Z);
        lastWritten = pos;
        written = true;
        var children = transform.children;
        if (children.Count == 0) return;
        Vector2 size = (hasParent ? parent.size : Vector2.Zero) * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        var own = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        // an inactive branch (a closed dialog, a hidden panel) is laid out when it is switched on
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (go.activeInHierarchy) go.GetComponentNoAlloc<RectTransform>(true)?.ApplyIn(true, own);
        }
    }

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();
}
