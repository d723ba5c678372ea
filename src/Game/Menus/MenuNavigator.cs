using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keyboard and pad on the menus: arrows, d-pad and stick move a visible focus to the nearest control in that
/// direction, Tab walks the controls in reading order, Enter or south activates, Esc or east is back. The
/// focus ring hides while the mouse is used.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    public static MenuNavigator? instance;

    public Selectable? focused;
    public bool ringVisible;
    /// <summary>Played on every press made from the keyboard or pad.</summary>
    public AudioSource? clickSound;

    private RectTransform? ring;
    private MenuLayer? layer;
    private Vector2 lastMouse;
    /// <summary>The mouse was the last thing used: no ring until a key or the pad is.</summary>
    private bool mouseLast = true;
    private readonly List<Selectable> candidates = new();

    protected override void Awake()
    {
        instance = this;
        ring = RectTransform.Create("FocusRing", null);
        ring.gameObject.transform.SetParent(transform, false);
        var img = ring.gameObject.AddComponent<Image>();
        img.sprite = RingSprite;
        img.type = ImageType.Sliced;
        img.color = UiKit.Gold;
        img.raycastTarget = false;
        img.pixelsPerUnitMultiplier = 1f;
        ring.gameObject.SetActive(false);
    }

    private static Sprite? ringSprite;
    /// <summary>A rounded outline, sliced to any size.</summary>
    public static Sprite RingSprite => ringSprite ??= MakeRing();

    private static Sprite MakeRing()
    {
        var s = Painter.Mask("focus_ring", 64, p => MathF.Abs(Sdf.Box(p, Vector2.Zero, new Vector2(0.76f, 0.76f), 0.45f)) - 0.13f);
        s.border = new Vector4(28, 28, 28, 28);
        return s;
    }

    /// <summary>The topmost layer showing.</summary>
    public MenuLayer? TopLayer()
    {
        MenuLayer? best = null;
        int tied = 0;
        foreach (var l in MenuLayer.showing)
        {
            if (!l.Alive() || !l.isActiveAndEnabled) continue;
            if (best is null || l.order > best.order) { best = l; tied = 1; }
            else if (l.order == best.order) tied++;
        }
        if (tied <= 1) return best;
        // equal orders: the last in the hierarchy is on top
        best = null;
        foreach (var l in FindObjectsOfType<MenuLayer>())
            if (l.isActiveAndEnabled && (best is null || l.order >= best.order)) best = l;
        return best;
    }

    protected override void Update()
    {
        MenuInput.Watch();
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if ((mouse - lastMouse).LengthSquared() > 4f || Input.GetMouseButtonDown(0)) mouseLast = true;
        lastMouse = mouse;
        if (mouseLast) ringVisible = false;
        var top = TopLayer();
        bool changed = top != layer;
        if (changed)
        {
            layer = top;
            focused = top?.firstFocus is { } f && f.IsInteractable() ? f : null;
        }
        // a settings screen listening for a control takes every key meanwhile
        if (layer is null || Time.frameCount - SettingsPanel.lastListeningFrame <= 1) { PlaceRing(); return; }

        Collect(layer);
        if (focused is not null && (!focused.Alive() || !candidates.Contains(focused))) focused = null;
        // with keyboard or pad in use, a new screen (or a control that went away) hands the focus on at once
        if (!mouseLast && focused is null && candidates.Count > 0) focused = candidates[0];
        if (!mouseLast && focused is not null) ringVisible = true;

        var (x, y, tab) = MenuInput.Step();
        if (x != 0 || y != 0 || tab != 0)
        {
            mouseLast = false;
            ringVisible = true;
            if (focused is null) focused = candidates.Count > 0 ? candidates[0] : null;
            else if (tab != 0) focused = Cycle(tab);
            else if (x != 0 && focused is Slider slider) Nudge(slider, x);
            else focused = Nearest(new Vector2(x, y)) ?? focused;
        }
        else if (MenuInput.SubmitPressed() && focused is not null && (ringVisible || changed || focused == layer.firstFocus))
        {
            mouseLast = false;
            ringVisible = true;
            Activate(focused);
        }
        else if (MenuInput.BackReleased() && layer.onBack.Count > 0)
        {
            if (clickSound.Alive()) clickSound.Play();
            layer.onBack.Invoke();
        }
        else if (MenuInput.SubmitPressed() && focused is null && candidates.Count > 0)
        {
            mouseLast = false;
            ringVisible = true;
            focused = candidates[0];
        }
        PlaceRing();
    }

    /// <summary>Puts the visible focus on a control, as the keyboard would.</summary>
    public void Focus(Selectable s)
    {
        mouseLast = false;
        ringVisible = true;
        focused = s;
    }

    /// <summary>Presses the control as a click would, with the click sound and the pressed look.</summary>
    public void Activate(Selectable s)
    {
        if (!s.IsInteractable()) return;
        s.GetComponent<ButtonFeedback>()?.Flash();
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.isOn = !t.isOn; break;
        }
    }

    private static void Nudge(Slider s, int dir)
    {
        float step = s.wholeNumbers ? 1f : (s.maxValue - s.minValue) / 10f;
        s.value = Math.Clamp(s.value + dir * step, s.minValue, s.maxValue);
    }

    private void Collect(MenuLayer l)
    {
        candidates.Clear();
        foreach (var s in l.GetComponentsInChildren<Selectable>(false))
            if (s.IsInteractable() && s is Button or Toggle or Slider) candidates.Add(s);
        candidates.Sort((a, b) =>
        {
            var pa = Centre(a); var pb = Centre(b);
            int rows = -MathF.Round(pa.Y / 24f).CompareTo(MathF.Round(pb.Y / 24f));
            return rows != 0 ? rows : pa.X.CompareTo(pb.X);
        });
    }

    private Selectable? Cycle(int dir)
    {
        if (candidates.Count == 0) return null;
        int i = focused is null ? -1 : candidates.IndexOf(focused);
        return candidates[((i + dir) % candidates.Count + candidates.Count) % candidates.Count];
    }

    private Selectable? Nearest(Vector2 dir)
    {
        if (focused is null) return null;
        var from = Centre(focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s) => s.rectTransform.GetWorldRect().center;

    private void PlaceRing()
    {
        if (!ring.Alive()) return;
        bool show = ringVisible && focused.Alive() && focused.isActiveAndEnabled;
        if (!show)
        {
            if (ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
            return;
        }
        if (ring.transform.parent != focused!.transform)
        {
            ring.transform.SetParent(focused.transform, false);
            ring.Stretch(-7f);
        }
        ring.transform.SetAsLastSibling();
        if (!ring.gameObject.activeSelf) ring.gameObject.SetActive(true);
    }
}
