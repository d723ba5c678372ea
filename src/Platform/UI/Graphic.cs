using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Something a canvas draws: a coloured rectangle of its <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    private bool raycastTargetValue = true;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on and above it).</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (raycastTargetValue == value) return;
            raycastTargetValue = value;
            UiSystem.HitTestChanged();
        }
    }

    // tint set by a control (button states); multiplies color
    [NonSerialized] internal Color tint = Color.white;
    [NonSerialized] private RectTransform? rectCache;

    public RectTransform rectTransform => rectCache.Alive() ? rectCache : (rectCache = RectTransform.Of(gameObject));

    private Material? materialValue;

    /// <summary>
    /// This graphic's own material, made on first use. The UI draws a shine band across an image whose material
    /// has the float "_AnimTime" (0 … 1: the band's place from left to right).
    /// </summary>
    public Material material
    {
        get => materialValue ??= new Material(MaterialKind.Unlit, Color.white, null, gameObject.name + " (UI)");
        set => materialValue = value;
    }

    /// <summary>The material if one was made or given; drawing never creates one.</summary>
    internal Material? materialIfAny => materialValue;

    public const string ShineProperty = "_AnimTime";

    /// <summary>The colour drawn: <see cref="color"/> times the control tint.</summary>
    public Color drawColor => color * tint;

    protected override void Awake() => rectCache = RectTransform.Of(gameObject);

    /// <summary>Emits this graphic's quads or text.</summary>
    protected internal abstract void Populate(in UiDrawContext ctx);

    /// <summary>
    /// Whether a UI-space point hits this graphic: its rectangle, through its pose (the pointer's target is kept
    /// from frame to frame while neither changed).
    /// </summary>
    public bool HitTest(Vector2 uiPoint) => rectTransform.ContainsWorldPoint(uiPoint);

    internal static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, c.a * alpha);
}
