/*
 * Builds menu widgets as trees of UI objects and returns the component a caller will want to
 * drive. The builders stack: Node makes a sized rectangle, Panel, Label and IconImage put one
 * graphic on it, and buttons, bars, toggles and dialogs are put together from those. Shapes come
 * from a sprite cache shared by key and filled on first use, so widgets differ through their own
 * image's tint and slice scale and leave the sprite alone. The lock covers that cache only, not
 * the building of objects. Callers attach their own handlers and values afterwards.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Ui;

/// <summary>
/// ColorOf turns each value into a palette colour, so a new style needs a case there or it will
/// show as Primary.
/// </summary>
public enum ButtonStyle { Primary, Secondary, Danger, Success, Neutral, Gold }
public enum PanelStyle { Dark, Light, Card }

/// <summary>
/// The look of the game's menus: a palette, generated sprites (rounded panels with soft shadows, pill buttons,
/// circles, rings, icons) and builders for panels, labels, buttons, dialogs, bars and rings. Sprites are made once
/// at twice their UI size and shared. Sizes are in reference units (1280×720).
/// </summary>
public static class UiKit
{
    // ---- palette
    public static readonly Color PanelDark = Color.Hex(0x18213A, 0.97f);
    public static readonly Color PanelLight = Color.Hex(0x2A3A63);
    public static readonly Color Card = Color.Hex(0x22304F);
    public static readonly Color Primary = Color.Hex(0xFF8A1E);
    public static readonly Color Secondary = Color.Hex(0x17B5A4);
    public static readonly Color Danger = Color.Hex(0xE9474E);
    public static readonly Color Success = Color.Hex(0x52C95A);
    public static readonly Color Neutral = Color.Hex(0x5D6C92);
    public static readonly Color Gold = Color.Hex(0xFFC53A);
    public static readonly Color TextColor = Color.white;
    public static readonly Color TextMuted = Color.Hex(0xAEB9D6);
    /// <summary>
    /// Partly see-through backing that bars, rings and toggle boxes put behind their coloured part.
    /// </summary>
    public static readonly Color Track = Color.Hex(0x0E1528, 0.85f);
    /// <summary>
    /// Tint of the full-screen blocker behind a dialog; at 0.66 alpha the screen beneath stays
    /// faintly visible.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.66f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// These are constants, not readonly fields, because Spacing and BodySize serve as default
    /// parameter values, which C# requires to be compile-time constants. Colours cannot be, which
    /// is why the builders take a nullable colour and fall back to the palette with ??.
    /// </summary>
    public const float Padding = 24f;
    public const float Spacing = 16f;
    /// <summary>
    /// Dialog derives its own sizes from these (title 40 - 6 = 34, body 24 + 2 = 26), so changing
    /// one also shifts the dialogs.
    /// </summary>
    public const int TitleSize = 40, HeadingSize = 30, BodySize = 24, SmallSize = 18;

    /// <summary>
    /// Primary is the fallback arm, so it also catches a value outside the enum instead of
    /// throwing.
    /// </summary>
    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Success => Success,
        ButtonStyle.Neutral => Neutral,
        ButtonStyle.Gold => Gold,
        _ => Primary,
    };

    // ---- sprites

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards Cache, for the lookup as well as the insertion.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>
    /// Returns the sprite stored under the key and runs make only when there is none. The key alone
    /// decides: a second caller with the same key and a different make gets the first sprite. Icons
    /// carry the prefix "icon:" so that an icon name cannot collide with a shape such as "panel".
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        // The lock is held while make runs, so two threads asking for the same new key cannot both
        // generate it. C# locks are re-entrant, so a make that itself asks for a cached sprite
        // does not deadlock.
        lock (Gate)
        {
            // The entry is written only after make returns; if it throws, nothing is stored and
            // the next call tries again.
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    /// <summary>Rounded panel, 9-sliced, with a baked soft shadow outside its rectangle.</summary>
    public static Sprite PanelSprite => Cached("panel", () => Painter.RoundedBox("panel", 96, 96, 22, 14, 0, gloss: false));
    /// <summary>Pill with a darker lip and a soft shadow: the face of buttons.</summary>
    public static Sprite PillSprite => Cached("pill", () => Painter.RoundedBox("pill", 160, 64, 32, 10, 7, gloss: true));
    /// <summary>Flat pill without shadow (bar tracks and fills).</summary>
    public static Sprite BarSprite => Cached("bar", () => Painter.RoundedBox("bar", 96, 32, 16, 0, 0, gloss: false));
    /// <summary>
    /// The corner radius of 48 is half of the 96 side, so the four corners meet and the box becomes
    /// a circle.
    /// </summary>
    public static Sprite CircleButtonSprite => Cached("circle_button", () => Painter.RoundedBox("circle_button", 96, 96, 48, 10, 7, gloss: true));

    /// <summary>Names of the kit's icons (coin, star, star_empty, lock, tick, cross, arrows, bell, pause, play, …).</summary>
    public static IEnumerable<string> IconNames => UiKitIcons.Names;

    /// <summary>An icon sprite by name (see <see cref="IconNames"/>); unknown names throw.</summary>
    public static Sprite Icon(string name) => Cached("icon:" + name, () => UiKitIcons.Make(name));

    // ---- builders

    /// <summary>A screen canvas scaled from 1280×720.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        // Uses the live screen size when a runtime with a UI system exists. If either is missing
        // the chain yields null and the canvas is fitted to the 1280×720 reference size, so menus
        // can be built without a running game.
        c.FitScreen(Runtime.Current?.FindSystem<UiSystem>()?.screenSize ?? new Vector2(1280, 720));
        return c;
    }

    /// <summary>
    /// Common first step of the builders: a named child with a fixed size. Builders that need
    /// another placement change anchors, pivot or offsets afterwards.
    /// </summary>
    private static RectTransform Node(Transform parent, string name, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rounded panel (centred; reposition through its RectTransform).</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, PanelStyle style = PanelStyle.Dark)
    {
        var img = Node(parent, name, size).gameObject.AddComponent<Image>();
        img.sprite = PanelSprite;
        img.type = ImageType.Sliced;
        // The tint belongs to this image, so one shared sprite serves all three styles; Dark is
        // also the fallback.
        img.color = style switch { PanelStyle.Light => PanelLight, PanelStyle.Card => Card, _ => PanelDark };
        return img;
    }

    /// <summary>White text with a soft shadow, sized to fit its text.</summary>
    public static Text Label(Transform parent, string text, int fontSize = BodySize, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, bool bold = false, string name = "Label")
    {
        // The box starts at zero size because its real size is known only once the text has been
        // measured below.
        var rt = Node(parent, name, Vector2.Zero);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = bold;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        t.effect = TextEffect.Shadow;
        t.effectColor = TextShadow;
        // The shadow drops straight down and grows with the font, but never less than 1.5 units:
        // size 40 gives 2.86, while size 18 would give 1.29 and is raised to 1.5.
        t.effectDistance = new Vector2(0, -Math.Max(1.5f, fontSize / 14f));
        // Wrapping has to be off while measuring, as the box is still zero wide. Text, size and
        // weight must also be set by now, since they determine the result.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Vector2 pref = t.GetPreferredSize();
        // Rounding up plus 4 spare units of width keeps a fraction of a unit from pushing the last
        // word onto a new line once wrapping is on. The measurement is made once, here; code that
        // later sets a longer text must resize the box itself.
        rt.sizeDelta = new Vector2(MathF.Ceiling(pref.X) + 4, MathF.Ceiling(pref.Y));
        // Wrapping is turned back on so that callers which stretch the box, such as Paragraph and
        // Dialog, get text broken to the new width.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>A label filling its parent (inset by <paramref name="inset"/>), wrapping its text.</summary>
    public static Text Paragraph(Transform parent, string text, int fontSize = BodySize, TextAnchor alignment = TextAnchor.UpperLeft, float inset = 0f)
    {
        var t = Label(parent, text, fontSize, alignment, name: "Text");
        // Stretching replaces the size Label measured, so from here the parent's size decides
        // where lines break.
        t.rectTransform.Stretch(inset);
        return t;
    }

    /// <summary>An image of a kit icon.</summary>
    public static Image IconImage(Transform parent, string icon, float size, Color? color = null, string name = "Icon")
    {
        var img = Node(parent, name, new Vector2(size, size)).gameObject.AddComponent<Image>();
        img.sprite = Icon(icon);
        img.color = color ?? Color.white;
        img.preserveAspect = true;
        // Icons sit on top of buttons and toggles; taking no raycasts lets a press reach the
        // control underneath.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A pill button with a bold label and an optional icon on its left; tinted by its style.</summary>
    public static Button Button(Transform parent, string label, string? icon = null, ButtonStyle style = ButtonStyle.Primary,
        Vector2? size = null, string? name = null)
    {
        // The default is 72 high and 240 wide, or 260 with an icon to make room for it.
        Vector2 s = size ?? new Vector2(icon is null ? 240 : 260, 72);
        // The object is named after its label unless a name is given. Dialog relies on this for
        // its documented button paths, so changing the fallback breaks lookups by path.
        var rt = Node(parent, name ?? label, s);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = PillSprite;
        img.type = ImageType.Sliced;
        img.color = ColorOf(style);
        // The pill is 64 pixels high, or 32 units at the kit's two pixels per unit, so this ratio
        // matches the rounded ends to the height asked for: 72 / 32 = 2.25.
        img.pixelsPerUnitMultiplier = s.Y / 32f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // the face sits above the lip: centre the contents on the face
        float lift = 3.5f * img.pixelsPerUnitMultiplier / 2f;
        // The font follows the height alone (72 gives 28.8, rounded to 29). The width plays no
        // part, so a long label needs a wider size from the caller.
        int fontSize = (int)MathF.Round(s.Y * 0.4f);
        var text = Label(rt.transform, label, fontSize, TextAnchor.MiddleCenter, bold: true);
        // The label must not take the press meant for the button's own image.
        text.raycastTarget = false;
        if (icon is not null)
        {
            float iconSize = s.Y * 0.52f;
            float gap = 10f;
            // Icon, gap and text are centred as one group of width w. With a height of 72 and text
            // 100 wide, the icon is 37.44 and w is 147.44, so the icon's centre lands at -55 and
            // the text's at 23.72, which leaves the group reaching 73.72 to either side.
            float w = text.rectTransform.sizeDelta.X + gap + iconSize;
            var ic = IconImage(rt.transform, icon, iconSize);
            ic.rectTransform.anchoredPosition = new Vector2(-w * 0.5f + iconSize * 0.5f, lift);
            text.rectTransform.anchoredPosition = new Vector2(-w * 0.5f + iconSize + gap + text.rectTransform.sizeDelta.X * 0.5f, lift);
        }
        else text.rectTransform.anchoredPosition = new Vector2(0, lift);
        return b;
    }

    /// <summary>A round button holding an icon.</summary>
    public static Button IconButton(Transform parent, string icon, ButtonStyle style = ButtonStyle.Primary, float size = 84f, string? name = null)
    {
        var rt = Node(parent, name ?? icon, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = CircleButtonSprite;
        img.type = ImageType.Sliced;
        img.color = ColorOf(style);
        // Same reasoning as for the pill: the circle is 96 pixels, so 48 units, and the default
        // size of 84 gives 1.75.
        img.pixelsPerUnitMultiplier = size / 48f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var ic = IconImage(rt.transform, icon, size * 0.5f);
        // Raises the icon onto the face by half the scaled lip, as Button does: 3.5 × 1.75 / 2 is
        // about 3.06 units at the default size.
        ic.rectTransform.anchoredPosition = new Vector2(0, 3.5f * img.pixelsPerUnitMultiplier / 2f);
        return b;
    }

    /// <summary>A bar on a dark track: a display-only slider (0 … 1) whose fill is a rounded bar.</summary>
    public static Slider ProgressBar(Transform parent, Vector2 size, Color? fill = null, string name = "ProgressBar")
    {
        var rt = Node(parent, name, size);
        var track = rt.gameObject.AddComponent<Image>();
        track.sprite = BarSprite;
        track.type = ImageType.Sliced;
        track.color = Track;
        // The bar sprite is 32 pixels high, so 16 units; dividing by that keeps the ends fully
        // round at the chosen height.
        track.pixelsPerUnitMultiplier = size.Y / 16f;
        track.raycastTarget = false;
        var area = RectTransform.Create("Fill Area", rt.transform);
        // Leaves a 3 unit rim of track around the fill. The fill's slice scale below subtracts the
        // same margin twice (size.Y - 6), so change both together and keep the bar higher than 6
        // units.
        area.Stretch(3f);
        var fillRt = RectTransform.Create("Fill", area.transform);
        // With no size of its own, the fill's extent comes from the anchors, which the slider
        // moves as its value changes.
        fillRt.sizeDelta = Vector2.Zero;
        var fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.sprite = BarSprite;
        fillImg.type = ImageType.Sliced;
        fillImg.color = fill ?? Primary;
        fillImg.pixelsPerUnitMultiplier = (size.Y - 6f) / 16f;
        fillImg.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRt;
        // Display only: the user cannot drag it, and without a transition the disabled state does
        // not recolour the bar. SliderControl reverses both.
        slider.interactable = false;
        slider.transition = Transition.None;
        // Starts half full without raising the change event; callers are expected to set the real
        // value.
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }

    /// <summary>A draggable slider: track, fill and a round knob.</summary>
    public static Slider SliderControl(Transform parent, Vector2 size, Color? fill = null, string name = "Slider")
    {
        // Starts from the display-only bar and then makes it interactive. The fill falls back to
        // Secondary here, where a plain bar would use Primary.
        var slider = ProgressBar(parent, size, fill ?? Secondary, name);
        // The slider and the track image share one object, so the lookup finds the image
        // ProgressBar added. It takes raycasts again so that the track responds to the pointer as
        // well as the knob.
        slider.GetComponent<Image>()!.raycastTarget = true;
        var handleArea = RectTransform.Create("Handle Area", slider.transform);
        handleArea.Stretch();
        // Insets both ends by half the height so the knob's centre stops at the middle of the
        // rounded ends. A 300×20 slider gives the knob a 280 unit run. This must follow Stretch,
        // which sets the same offsets.
        handleArea.offsetMin = new Vector2(size.Y * 0.5f, 0);
        handleArea.offsetMax = new Vector2(-size.Y * 0.5f, 0);
        var handle = RectTransform.Create("Handle", handleArea.transform);
        float knob = size.Y * 1.7f;
        // The vertical value is only what the knob adds to the height of its area. At 20 high the
        // knob is 34, so 14 is added and it comes out round.
        handle.sizeDelta = new Vector2(knob, knob - size.Y);
        var img = handle.gameObject.AddComponent<Image>();
        img.sprite = CircleButtonSprite;
        img.type = ImageType.Sliced;
        img.pixelsPerUnitMultiplier = knob / 48f;
        img.color = Color.white;
        slider.handleRect = handle;
        slider.targetGraphic = img;
        slider.interactable = true;
        slider.transition = Transition.ColorTint;
        return slider;
    }

    /// <summary>A radial ring (dim track plus a filled ring): set the returned image's fillAmount.</summary>
    public static Image Ring(Transform parent, float size, Color? color = null, string name = "Ring")
    {
        // The dim track sits on the root and the fill is its child. The fill is what gets
        // returned, so move or hide the whole ring through the returned image's parent.
        var rt = Node(parent, name, new Vector2(size, size));
        var track = rt.gameObject.AddComponent<Image>();
        track.sprite = Icon("progress_ring");
        track.color = Track;
        track.raycastTarget = false;
        // Uses the same sprite at the same size as the track, so the two edges coincide. The size
        // is fixed here and does not follow a later resize of the root.
        var fill = IconImage(rt.transform, "progress_ring", size, color ?? Secondary, "Fill");
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.RadialTop;
        fill.fillClockwise = true;
        return fill;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn = true, string? name = null)
    {
        var rt = Node(parent, name ?? label, new Vector2(260, 48));
        // A transparent image over the whole 260×48 row, so the area to press is larger than the
        // 44 unit box.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Node(rt.transform, "Box", new Vector2(44, 44));
        box.anchorMin = box.anchorMax = new Vector2(0, 0.5f);
        // The box is anchored to the left edge by its centre, so half its width (22) puts it flush
        // with that edge.
        box.anchoredPosition = new Vector2(22, 0);
        var boxImg = box.gameObject.AddComponent<Image>();
        boxImg.sprite = BarSprite;
        boxImg.type = ImageType.Sliced;
        boxImg.pixelsPerUnitMultiplier = 1.1f;
        boxImg.color = Track;
        var tick = IconImage(box.transform, "tick", 34, Secondary, "Tick");
        var text = Label(rt.transform, label, BodySize, TextAnchor.MiddleLeft);
        text.rectTransform.anchorMin = text.rectTransform.anchorMax = new Vector2(0, 0.5f);
        // With the pivot on the left, the position below is where the text begins whatever its
        // length: 44 for the box plus a gap of 14.
        text.rectTransform.pivot = new Vector2(0, 0.5f);
        text.rectTransform.anchoredPosition = new Vector2(58, 0);
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = boxImg;
        t.graphic = tick;
        // Comes after the tick has been assigned as the toggle's graphic, and sets the initial
        // state without raising the change event.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>
    /// A scrolling strip: a masked viewport whose content is laid out in a row (or column) and sized to its items.
    /// Add items under <c>scroll.content</c>.
    /// </summary>
    public static ScrollRect ScrollStrip(Transform parent, Vector2 size, bool horizontal = true, float spacing = Spacing, string name = "Scroll")
    {
        var rt = Node(parent, name, size);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0.001f); // invisible but catches drags between items
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        var viewport = RectTransform.Create("Viewport", rt.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.transform);
        HorizontalOrVerticalLayoutGroup group;
        if (horizontal)
        {
            // Pinned to the left edge at full viewport height. With the pivot on the left, the
            // fitter's growing width extends to the right and the first item stays in place.
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero;
            group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childAlignment = TextAnchor.MiddleLeft;
            content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        }
        else
        {
            // The vertical counterpart: pinned to the top at full width, growing downwards.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.childAlignment = TextAnchor.UpperCenter;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        }
        group.spacing = spacing;
        // Half a gap at the outer edges. Three items of 100 with the default spacing give 8 + 100
        // + 16 + 100 + 16 + 100 + 8 = 348 units of content.
        group.padding = RectOffset.All(spacing * 0.5f);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        return scroll;
    }

    /// <summary>
    /// A modal dialog: a dimmed full-screen blocker, a panel with a title, a body and a row of buttons.
    /// Returns the root ("name"); its buttons are at "name/Panel/Buttons/&lt;label&gt;".
    /// </summary>
    public static GameObject Dialog(Transform parent, string title, string body, params (string label, ButtonStyle style, Action? onClick)[] buttons)
        => Dialog(parent, "Dialog", title, body, new Vector2(640, 400), buttons);

    /// <summary>
    /// Builds the blocker, the panel and then header, body and button row inside it. Nothing here
    /// closes the dialog: a button's callback has to remove the returned root. The body takes what
    /// is left between header and buttons, so size.Y must be well above 220.
    /// </summary>
    public static GameObject Dialog(Transform parent, string name, string title, string body, Vector2 size,
        params (string label, ButtonStyle style, Action? onClick)[] buttons)
    {
        var root = RectTransform.Create(name, parent);
        root.Stretch();
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = Dim;
        var panel = Panel(root.transform, "Panel", size);
        panel.color = PanelDark.WithAlpha(1f); // nothing behind a dialog shows through it
        // header band
        var header = Panel(panel.transform, "Header", new Vector2(size.X, 84), PanelStyle.Light);
        // The anchors pin the band to the panel's top edge, and the offsets below, measured from
        // those anchors, make it 84 high. They replace the size passed to Panel, so the band
        // follows the panel's width.
        header.rectTransform.anchorMin = new Vector2(0, 1);
        header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1);
        header.rectTransform.offsetMin = new Vector2(0, -84);
        header.rectTransform.offsetMax = Vector2.zero;
        // Replaces the panel sprite with one that has no shadow but the same corner radius of 22,
        // so the band fits the panel's top corners.
        header.sprite = Cached("header", () => Painter.RoundedBox("header", 96, 96, 22, 0, 0, gloss: false));
        header.raycastTarget = false;
        var titleText = Label(header.transform, title, TitleSize - 6, bold: true, name: "Title");
        titleText.rectTransform.anchoredPosition = Vector2.Zero;
        var bodyBox = RectTransform.Create("Body", panel.transform);
        bodyBox.Stretch();
        // The bottom margin of 112 clears the button row, which ends at 100; the top margin is the
        // 84 of the header plus the padding. A 640×400 dialog leaves 576×180 for the body.
        bodyBox.offsetMin = new Vector2(Padding + 8, 112);
        bodyBox.offsetMax = new Vector2(-Padding - 8, -84 - Padding);
        var bodyText = Label(bodyBox.transform, body, BodySize + 2, TextAnchor.MiddleCenter, TextMuted, name: "Text");
        bodyText.rectTransform.Stretch();
        // A long body shrinks from 26 down to 16 to fit its box, since the dialog does not grow
        // with its text.
        bodyText.resizeTextForBestFit = true;
        bodyText.resizeTextMinSize = 16;
        bodyText.resizeTextMaxSize = BodySize + 2;
        var row = RectTransform.Create("Buttons", panel.transform);
        row.anchorMin = new Vector2(0, 0);
        row.anchorMax = new Vector2(1, 0);
        row.pivot = new Vector2(0.5f, 0);
        row.offsetMin = new Vector2(Padding, Padding);
        row.offsetMax = new Vector2(-Padding, Padding + 76);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Spacing + 8;
        h.childAlignment = TextAnchor.MiddleCenter;
        // Shares the row equally after padding and gaps, up to 240 each. At 640 wide, two buttons
        // would get 284 and are capped to 240, while three get about 181. Max guards the division
        // when there are no buttons.
        float bw = Math.Min(240f, (size.X - Padding * 2 - (buttons.Length - 1) * (Spacing + 8)) / Math.Max(1, buttons.Length));
        foreach (var (label, style, onClick) in buttons)
        {
            // The label doubles as the object's name, so two buttons with the same label cannot be
            // told apart by path.
            var b = Button(row.transform, label, null, style, new Vector2(bw, 72));
            // A null callback is allowed and leaves a button that does nothing until the caller
            // adds a listener.
            if (onClick is not null) b.onClick.AddListener(onClick);
        }
        return root.gameObject;
    }
}
