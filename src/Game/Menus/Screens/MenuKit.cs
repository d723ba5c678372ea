using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Menus;

/// <summary>The menus' building blocks over the UI kit: screens that are navigation layers, buttons that click and sink, dialogs with a back action.</summary>
public static class MenuKit
{
    public const int ScreenOrder = 10, DialogOrder = 20;

    /// <summary>The click every menu control makes; one source per scene.</summary>
    public static AudioSource ClickSource(Transform parent)
    {
        var go = new GameObject("UiClick");
        go.transform.SetParent(parent, false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Content.Sounds.GameSounds.Get(Content.Sounds.GameSounds.UiClick);
        src.playOnAwake = false;
        src.volume = 0.7f;
        return src;
    }

    /// <summary>A full-screen screen: a navigation layer, hidden or shown.</summary>
    public static RectTransform Screen(Transform parent, string name, bool active, int order = ScreenOrder)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        rt.gameObject.AddComponent<MenuLayer>().order = order;
        rt.gameObject.SetActive(active);
        return rt;
    }

    public static MenuLayer Layer(GameObject go) => go.GetComponent<MenuLayer>() ?? go.AddComponent<MenuLayer>();

    /// <summary>A kit button that clicks and sinks, pinned at <paramref name="anchor"/> + <paramref name="pos"/>.</summary>
    public static Button Button(Transform parent, AudioSource click, string label, string? icon, ButtonStyle style, Vector2 size,
        Vector2 anchor, Vector2 pos, Action? onClick, string? name = null)
    {
        var b = UiKit.Button(parent, label, icon, style, size, name ?? label);
        b.GetComponent<RectTransform>()!.PinTo(anchor, pos);
        if (onClick is not null) b.onClick.AddListener(onClick);
        Feedback(b, click);
        return b;
    }

    public static Button IconButton(Transform parent, AudioSource click, string icon, ButtonStyle style, float size, Vector2 anchor, Vector2 pos, Action? onClick, string? name = null)
    {
        var b = UiKit.IconButton(parent, icon, style, size, name ?? icon);
        b.GetComponent<RectTransform>()!.PinTo(anchor, pos);
        if (onClick is not null) b.onClick.AddListener(onClick);
        Feedback(b, click);
        return b;
    }

    public static void Feedback(Selectable s, AudioSource click)
    {
        var f = s.GetComponent<ButtonFeedback>() ?? s.gameObject.AddComponent<ButtonFeedback>();
        f.clickSound = click;
    }

    public static Text Label(Transform parent, string text, int size, Vector2 anchor, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter,
        Color? color = null, bool bold = false, string name = "Label")
    {
        var t = UiKit.Label(parent, text, size, align, color, bold, name);
        t.rectTransform.PinTo(anchor, pos);
        return t;
    }

    /// <summary>A label of fixed box size (text that changes at run time stays inside it).</summary>
    public static Text Box(Transform parent, string text, int size, Vector2 boxSize, Vector2 anchor, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter,
        Color? color = null, bool bold = false, string name = "Label")
    {
        var t = UiKit.Label(parent, text, size, align, color, bold, name);
        t.rectTransform.sizeDelta = boxSize;
        t.rectTransform.PinTo(anchor, pos);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(12, size / 2);
        t.resizeTextMaxSize = size;
        return t;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 pos, PanelStyle style = PanelStyle.Dark)
    {
        var p = UiKit.Panel(parent, name, size, style);
        p.rectTransform.PinTo(anchor, pos);
        return p;
    }

    /// <summary>A dialog that is a navigation layer; back closes it (or runs <paramref name="onBack"/>).</summary>
    public static GameObject Dialog(Transform parent, AudioSource click, string name, string title, string body, Vector2 size, Action? onBack,
        params (string label, ButtonStyle style, Action? onClick)[] buttons)
    {
        var d = UiKit.Dialog(parent, name, title, body, size, buttons);
        var layer = Layer(d);
        layer.order = DialogOrder;
        layer.onBack.AddListener(onBack ?? (() => d.SetActive(false)));
        foreach (var b in d.GetComponentsInChildren<Button>(true)) Feedback(b, click);
        d.SetActive(false);
        return d;
    }

    /// <summary>A bar on a dark track whose fill is an image filled from the left: set its fillAmount.</summary>
    public static Image FillBar(Transform parent, Vector2 size, Color color, string name)
    {
        var bar = UiKit.ProgressBar(parent, size, color, name);
        var fill = bar.fillRect!.GetComponent<Image>()!;
        bar.enabled = false;
        fill.rectTransform.Stretch();
        // a flat fill: a rounded sprite cut off by the fill would taper at its start
        fill.sprite = null;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>The app-life helpers of a scene: the paused label and the quit report.</summary>
    public static void AppLife(Transform canvas, string sceneName)
    {
        var go = new GameObject("AppLife");
        go.transform.SetParent(canvas, false);
        var paused = go.AddComponent<AppPaused>();
        var label = Label(canvas, "Game paused", UiKit.BodySize, TopLeft, new Vector2(100, -100), TextAnchor.UpperLeft, bold: true, name: "GamePaused");
        label.gameObject.SetActive(false);
        paused.label = label;
        go.AddComponent<SceneDisable>().sceneName = sceneName;
    }

    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0),
        Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    /// <summary>A screen's heading, top left, with a back button before it.</summary>
    public static Text Heading(Transform screen, AudioSource click, string title, Action back, out Button backButton)
    {
        backButton = IconButton(screen, click, "arrow_left", ButtonStyle.Neutral, 72, TopLeft, new Vector2(32, -28), back, "Back");
        return Label(screen, title, UiKit.TitleSize, TopLeft, new Vector2(122, -40), TextAnchor.MiddleLeft, bold: true, name: "Title");
    }
}
