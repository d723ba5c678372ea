using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Per-child overrides for layout groups: left out, or a preferred size instead of the current one.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative: use the child's current size.</summary>
    public float preferredWidth = -1f, preferredHeight = -1f;
    /// <summary>Share of the free space a group that controls sizes hands this child (0 = none).</summary>
    public float flexibleWidth, flexibleHeight;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes a layout group's rectangle to what its children need (scroll contents).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit, verticalFit;
}

/// <summary>
/// Places the active children of its object; runs in the UI layout pass (children's groups first). Children are
/// anchored at the group's top-left; their sizes are kept unless the group controls them.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly List<RectTransform> items = new();

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Size the children need including padding (after the last arrangement).</summary>
    public Vector2 preferredSize { get; protected set; }

    protected List<RectTransform> Children()
    {
        items.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeInHierarchy) continue;
            var rt = go.GetComponentNoAlloc<RectTransform>(true);
            if (rt is null) continue;
            var le = go.GetComponentNoAlloc<LayoutElement>(false);
            if (le is not null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            items.Add(rt);
        }
        return items;
    }

    protected static Vector2 PreferredOf(RectTransform rt)
    {
        Vector2 s = rt.rect.size;
        var le = rt.gameObject.GetComponentNoAlloc<LayoutElement>(false);
        if (le is not null && le.isActiveAndEnabled)
        {
            if (le.preferredWidth >= 0) s.X = le.preferredWidth;
            if (le.preferredHeight >= 0) s.Y = le.preferredHeight;
        }
        return s;
    }

    protected static float FlexibleOf(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponentNoAlloc<LayoutElement>(false);
        return le is not null && le.isActiveAndEnabled ? (axis == 0 ? le.flexibleWidth : le.flexibleHeight) : 0f;
    }

    /// <summary>Places a child by its top-left corner (x right, y down from the group's top-left) and size.</summary>
    protected static void Place(RectTransform child, float x, float yDown, float w, float h)
    {
        var top = new Vector2(0f, 1f);
        child.anchorMin = top;
        child.anchorMax = top;
        child.sizeDelta = new Vector2(w, h);
        Vector2 p = child.pivot;
        child.anchoredPosition = new Vector2(x + w * p.X, -(yDown + h * (1f - p.Y)));
    }

    /// <summary>Resizes to the preferred size where a <see cref="ContentSizeFitter"/> asks for it.</summary>
    protected void Fit()
    {
        var fitter = gameObject.GetComponentNoAlloc<ContentSizeFitter>(false);
        if (fitter is null || !fitter.isActiveAndEnabled) return;
        var rt = rectTransform;
        if (fitter.horizontalFit == FitMode.PreferredSize && MathF.Abs(rt.rect.width - preferredSize.X) > 0.001f)
            rt.SetSizeWithCurrentAnchors(0, preferredSize.X);
        if (fitter.verticalFit == FitMode.PreferredSize && MathF.Abs(rt.rect.height - preferredSize.Y) > 0.001f)
            rt.SetSizeWithCurrentAnchors(1, preferredSize.Y);
    }

    protected float AlignX => (int)childAlignment % 3 * 0.5f;
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>Lays the children out now (the UI runs it every frame).</summary>
    public abstract void Arrange();
}

/// <summary>Children in a row or a column with spacing; optionally controls and expands their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    protected void ArrangeAlong(int axis)
    {
        var kids = Children();
        int n = kids.Count;
        // main-axis sizes
        float total = 0f, flexTotal = 0f;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool controlCross = axis == 0 ? childControlHeight : childControlWidth;
        bool expandCross = axis == 0 ? childForceExpandHeight : childForceExpandWidth;
        float crossMax = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = PreferredOf(kids[i]);
            total += axis == 0 ? p.X : p.Y;
            crossMax = MathF.Max(crossMax, axis == 0 ? p.Y : p.X);
            flexTotal += FlexibleOf(kids[i], axis);
        }
        float spacingTotal = Math.Max(0, n - 1) * spacing;
        var pad = padding;
        preferredSize = axis == 0
            ? new Vector2(total + spacingTotal + pad.horizontal, crossMax + pad.vertical)
            : new Vector2(crossMax + pad.horizontal, total + spacingTotal + pad.vertical);
        Fit();
        Rect r = rectTransform.rect;
        float avail = (axis == 0 ? r.width - pad.horizontal : r.height - pad.vertical) - spacingTotal;
        float crossAvail = axis == 0 ? r.height - pad.vertical : r.width - pad.horizontal;
        float free = avail - total;
        float extraEach = 0f;
        if (control && free > 0)
        {
            if (flexTotal > 0) extraEach = -1f; // handed out by flexible weight
            else if (expand && n > 0) extraEach = free / n;
        }
        float used = total + (control && free > 0 ? free : 0f) + spacingTotal;
        float mainAlign = axis == 0 ? AlignX : AlignY;
        float crossAlign = axis == 0 ? AlignY : AlignX;
        float cursor = (axis == 0 ? r.width - pad.horizontal : r.height - pad.vertical) - used;
        cursor = Math.Max(0f, cursor) * mainAlign;
        for (int k = 0; k < n; k++)
        {
            var child = kids[reverseArrangement ? n - 1 - k : k];
            Vector2 p = PreferredOf(child);
            float main = axis == 0 ? p.X : p.Y;
            if (control && free > 0)
                main += extraEach >= 0 ? extraEach : free * FlexibleOf(child, axis) / flexTotal;
            float cross = axis == 0 ? p.Y : p.X;
            if (controlCross && expandCross) cross = crossAvail;
            float crossPos = (crossAvail - cross) * crossAlign;
            if (axis == 0) Place(child, pad.left + cursor, pad.top + crossPos, main, cross);
            else Place(child, pad.left + crossPos, pad.top + cursor, cross, main);
            cursor += main + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void Arrange() => ArrangeAlong(0);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void Arrange() => ArrangeAlong(1);
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Children in cells of one size, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    public override void Arrange()
    {
        var kids = Children();
        int n = kids.Count;
        var pad = padding;
        Rect r = rectTransform.rect;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((r.width - pad.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((r.height - pad.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        cols = Math.Max(cols, n == 0 ? 0 : 1);
        float blockW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        preferredSize = new Vector2(blockW + pad.horizontal, blockH + pad.vertical);
        Fit();
        r = rectTransform.rect;
        float x0 = pad.left + Math.Max(0f, r.width - pad.horizontal - blockW) * AlignX;
        float y0 = pad.top + Math.Max(0f, r.height - pad.vertical - blockH) * AlignY;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal)
            { col = i % Math.Max(1, cols); row = i / Math.Max(1, cols); }
            else { row = i % Math.Max(1, rows); col = i / Math.Max(1, rows); }
            Place(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
