using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// A screen-space UI root drawn over the 3D view. Its rectangle covers the screen in reference units: with
/// <see cref="scaleWithScreenSize"/> the scale factor is exp(lerp(ln(w / refW), ln(h / refH), match)), so a
/// 1280×720 layout grows to 1920×1080 by 1.5. Canvases draw in ascending <see cref="sortingOrder"/>.
/// A canvas nested under another canvas is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrderValue;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 matches the width, 1 the height, 0.5 blends them logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>False: one reference unit is one pixel.</summary>
    public bool scaleWithScreenSize = true;

    [NonSerialized] private Vector2 appliedScreen;
    [NonSerialized] private float appliedScale;
    [NonSerialized] internal int registrationIndex;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set { sortingOrderValue = value; Runtime.Current?.FindSystem<UiSystem>()?.MarkOrderDirty(); }
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Whether no canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponentNoAlloc<Canvas>(false) is not null) return false;
            return true;
        }
    }

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log(screen.X / reference.X), lh = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(lw + (lh - lw) * Mathf.Clamp01(match));
    }

    protected override void Awake() => RectTransform.Of(gameObject);

    protected override void OnEnable()
    {
        var ui = Runtime.Require().GetSystem<UiSystem>();
        ui.Register(this);
        FitScreen(ui.screenSize);
    }

    protected override void OnDisable() => Runtime.Current?.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>Sizes and scales the root rectangle to the screen; does nothing when nothing changed.</summary>
    public void FitScreen(Vector2 screen)
    {
        if (!isRootCanvas) return;
        float s = scaleWithScreenSize ? ScaleFor(screen, referenceResolution, matchWidthOrHeight) : 1f;
        var rt = rectTransform;
        if (screen == appliedScreen && s == appliedScale && rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.Zero) return;
        appliedScreen = screen;
        appliedScale = s;
        scaleFactor = s;
        transform.localScale = new Vector3(s, s, 1f);
        transform.localRotation = Quaternion.Identity;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / s;
        rt.anchoredPosition = screen * 0.5f;
        rt.Apply();
    }
}
