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

    // the UI counts the groups running: with none, its layout pass has nothing to look for in the trees
    [NonSerialized] private UiSystem? countedBy;

    protected sealed override void OnEnable()
    {
        countedBy = Runtime.Require().GetSystem<UiSystem>();
        countedBy.runningGroups++;
    }

    protected sealed override void OnDisable()
    {
        if (countedBy is not null) countedBy.runningGroups--;
        countedBy = null;
    }
}
