/*
 * Builds a single screen that exercises the UI kit with live widgets. Build lays a backdrop, a top
 * bar, three titled columns and a level strip on one canvas, and a second canvas above it receives
 * the dialog. Each helper creates widgets under the transform it is given and places them through
 * anchors, offsets or a layout group. State such as the click count, the open dialog and the
 * countdown lives in local variables captured by the callbacks, so no field has to be reset
 * between visits.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A development scene showing every widget and icon of the UI kit, all working.</summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = UiKit.Canvas("Gallery");
        var root = canvas.transform;

        var backdrop = RectTransform.Create("Backdrop", root);
        backdrop.Stretch();
        backdrop.gameObject.AddComponent<Image>().color = Color.Hex(0x0C1426);
        // The backdrop fills the canvas, so it is taken out of pointer hit testing and cannot take
        // clicks.
        backdrop.GetComponent<Image>()!.raycastTarget = false;

        TopBar(root);
        var clicks = Column(root, "Buttons", -420f);
        var controls = Column(root, "Controls", 0f);
        var icons = Column(root, "Icons", 420f);
        // dialogs live on a canvas of their own, drawn over the gallery
        var overlay = UiKit.Canvas("Overlay", sortingOrder: 10);
        BuildButtons(clicks, overlay.transform);
        BuildControls(controls);
        BuildIcons(icons);
        BuildStrip(root);
    }

    private static void TopBar(Transform root)
    {
        var bar = UiKit.Panel(root, "TopBar", new Vector2(0, 76));
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // With the anchors stretched along the top edge, the offsets act as insets: 16 at each
        // side, and -88 to -12 vertically gives the same height of 76 that was passed to Panel.
        rt.offsetMin = new Vector2(16, -88);
        rt.offsetMax = new Vector2(-16, -12);
        var title = UiKit.Label(bar.transform, "MOTO PURSUIT  ·  UI KIT", UiKit.HeadingSize, bold: true, name: "Title");
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0, 0.5f);
        title.rectTransform.pivot = new Vector2(0, 0.5f);
        title.rectTransform.anchoredPosition = new Vector2(28, 0);

        var coins = UiKit.Panel(bar.transform, "Coins", new Vector2(190, 52), PanelStyle.Card);
        coins.rectTransform.anchorMin = coins.rectTransform.anchorMax = new Vector2(1, 0.5f);
        coins.rectTransform.anchoredPosition = new Vector2(-330, 0);
        var coinIcon = UiKit.IconImage(coins.transform, "coin", 44);
        coinIcon.rectTransform.anchoredPosition = new Vector2(-62, 0);
        var amount = UiKit.Label(coins.transform, "12,450", UiKit.BodySize + 2, bold: true, name: "Amount");
        amount.rectTransform.anchoredPosition = new Vector2(18, 0);
        coinIcon.transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var bell = UiKit.IconButton(bar.transform, "bell", ButtonStyle.Secondary, 56, "Bell");
        bell.rectTransform.anchorMin = bell.rectTransform.anchorMax = new Vector2(1, 0.5f);
        bell.rectTransform.anchoredPosition = new Vector2(-190, 0);
        // Swings the button's first child instead of the button, so the badge parented to the
        // button below keeps still.
        bell.transform.GetChild(0).TweenRotate(new Vector3(0, 0, 14), 0.18f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var badge = UiKit.IconImage(bell.transform, "circle", 24, UiKit.Danger, "Badge");
        badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = new Vector2(1, 1);
        badge.rectTransform.anchoredPosition = new Vector2(-6, -6);
        var unread = UiKit.Label(badge.transform, "3", 16, bold: true, name: "Count");
        unread.effect = TextEffect.None;
        var settings = UiKit.IconButton(bar.transform, "gear", ButtonStyle.Neutral, 56, "Settings");
        settings.rectTransform.anchorMin = settings.rectTransform.anchorMax = new Vector2(1, 0.5f);
        settings.rectTransform.anchoredPosition = new Vector2(-118, 0);
        var pause = UiKit.IconButton(bar.transform, "pause", ButtonStyle.Primary, 56, "Pause");
        pause.rectTransform.anchorMin = pause.rectTransform.anchorMax = new Vector2(1, 0.5f);
        pause.rectTransform.anchoredPosition = new Vector2(-46, 0);
        // Toggles the global time scale between 0 and 1. Motion based on scaled time stops at 0,
        // which is why the dialog's tweens in Pop ask for unscaled time.
        pause.onClick.AddListener(() => Time.timeScale = Time.timeScale > 0 ? 0 : 1);
    }

    /// <summary>
    /// Returns the panel's transform for the caller to fill. Columns are 392 wide and Build spaces
    /// them 420 apart, which leaves gaps of 28; the heading sits in the top 58 units that the list
    /// and grid insets leave free.
    /// </summary>
    private static Transform Column(Transform root, string title, float x)
    {
        var panel = UiKit.Panel(root, title + "Panel", new Vector2(392, 456));
        panel.rectTransform.anchoredPosition = new Vector2(x, 30);
        var heading = UiKit.Label(panel.transform, title.ToUpperInvariant(), UiKit.BodySize, color: UiKit.TextMuted, bold: true, name: "Heading");
        heading.rectTransform.anchorMin = heading.rectTransform.anchorMax = new Vector2(0.5f, 1);
        heading.rectTransform.anchoredPosition = new Vector2(0, -30);
        return panel.transform;
    }

    private static void BuildButtons(Transform panel, Transform overlay)
    {
        var list = RectTransform.Create("List", panel);
        list.Stretch();
        list.offsetMin = new Vector2(24, 18);
        list.offsetMax = new Vector2(-24, -58);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.childAlignment = TextAnchor.UpperCenter;

        var counter = UiKit.Label(list.transform, "Clicks: 0", UiKit.BodySize, name: "Counter");
        // The counter is one captured variable, so Play, Garage, Watch and the dialog's NEXT all
        // advance the same number.
        int count = 0;
        void Count() => counter.text = $"Clicks: {++count}";

        var play = UiKit.Button(list.transform, "PLAY", "play", ButtonStyle.Primary, new Vector2(300, 66), "Play");
        play.onClick.AddListener(Count);
        var garage = UiKit.Button(list.transform, "GARAGE", "steering_wheel", ButtonStyle.Secondary, new Vector2(300, 56), "Garage");
        // Both buttons now hold the same event object: Count runs once for a click on either, and
        // a listener added to one later is heard from both.
        garage.onClick = play.onClick; // one shared click list
        var watch = UiKit.Button(list.transform, "FREE COINS", "video", ButtonStyle.Gold, new Vector2(300, 56), "Watch");
        watch.onClick.AddListener(Count);
        var locked = UiKit.Button(list.transform, "LOCKED", "lock", ButtonStyle.Neutral, new Vector2(300, 56), "Locked");
        locked.interactable = false;
        var dialogButton = UiKit.Button(list.transform, "SHOW DIALOG", "trophy", ButtonStyle.Success, new Vector2(300, 56), "ShowDialog");

        // The dialog is built on the first click and afterwards only hidden and shown again. Its
        // button callbacks capture this variable, which is assigned before they can be clicked,
        // and the Alive test leads to a rebuild if the object has been destroyed.
        GameObject? dialog = null;
        dialogButton.onClick.AddListener(() =>
        {
            if (dialog.Alive()) { dialog.SetActive(true); Pop(dialog); return; }
            dialog = UiKit.Dialog(overlay, "Dialog", "Level Complete!", "You escaped the police in 1:42 and earned 350 coins. Ready for the next chase?",
                new Vector2(640, 400),
                ("HOME", ButtonStyle.Neutral, () => dialog!.SetActive(false)),
                ("NEXT", ButtonStyle.Primary, () => { Count(); dialog!.SetActive(false); }));
            Pop(dialog);
        });
        play.transform.TweenScale(1.05f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Replays the opening animation on each showing. It first puts back the small scale and the
    /// clear dim, because a reused dialog still has the end values of its last opening; unscaled
    /// time lets it play while the pause button holds the time scale at 0.
    /// </summary>
    private static void Pop(GameObject dialog)
    {
        var panel = dialog.transform.Find("Panel")!;
        panel.localScale = new Vector3(0.6f, 0.6f, 1);
        panel.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(unscaled: true);
        var dim = dialog.GetComponent<Image>()!;
        dim.color = dim.color.WithAlpha(0);
        dim.TweenFade(UiKit.Dim.a, 0.25f).SetUpdate(unscaled: true);
    }

    private static void BuildControls(Transform panel)
    {
        var slider = UiKit.SliderControl(panel, new Vector2(300, 22), name: "Volume");
        slider.rectTransform.anchoredPosition = new Vector2(0, 130);
        var valueLabel = UiKit.Label(panel, "Volume 50%", UiKit.SmallSize + 2, name: "VolumeLabel");
        valueLabel.rectTransform.anchoredPosition = new Vector2(0, 164);
        // The range is set before the value so that 50 already lies within 0 to 100. The listener
        // is added last, so the label's initial text has to match the starting value by hand.
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.value = 50;
        slider.onValueChanged.AddListener(v => valueLabel.text = $"Volume {v:0}%");

        var sound = UiKit.Toggle(panel, "Sound", true, "Sound");
        sound.rectTransform.anchoredPosition = new Vector2(-40, 80);
        var vibrate = UiKit.Toggle(panel, "Vibration", false, "Vibration");
        vibrate.rectTransform.anchoredPosition = new Vector2(-40, 30);

        var bar = UiKit.ProgressBar(panel, new Vector2(300, 26), UiKit.Primary, "Health");
        bar.rectTransform.anchoredPosition = new Vector2(0, -24);
        bar.TweenValue(1f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // a chase meter: one display slider per rider, laid side by side by anchors
        var strip = RectTransform.Create("Meters", panel);
        strip.sizeDelta = new Vector2(300, 16);
        strip.anchoredPosition = new Vector2(0, -66);
        Color[] colours = [UiKit.Success, UiKit.Danger, UiKit.Gold];
        for (int i = 0; i < 3; i++)
        {
            var m = UiKit.ProgressBar(strip, Vector2.Zero, colours[i], "Meter" + (i + 1));
            var mrt = m.rectTransform;
            // Each meter takes a third of the strip: for i = 1 the anchors are 1/3 and 2/3, a
            // 100-unit slot of the 300, less 3 at either side, so 94 wide.
            mrt.anchorMin = new Vector2(i / 3f, 0);
            mrt.anchorMax = new Vector2((i + 1) / 3f, 1);
            mrt.offsetMin = new Vector2(3, 0);
            mrt.offsetMax = new Vector2(-3, 0);
            m.GetComponentInChildren<Image>()!.pixelsPerUnitMultiplier = 1f;
            m.value = 0.3f + 0.3f * i;
        }

        var ring = UiKit.Ring(panel, 110, UiKit.Secondary, "Timer");
        // Ring returns the filling image, which sits inside a holder; moving the parent and
        // putting the number under it keeps ring and label together.
        ring.transform.parent!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-90, -150);
        var seconds = UiKit.Label(ring.transform.parent!, "10", UiKit.HeadingSize, bold: true, name: "Seconds");
        int shown = 10;
        // Runs v from 1 to 0 in ten seconds and starts again without end. Linear easing matters
        // here, as v * 10 is shown as the seconds left.
        Tweens.Float(1, 0, 10f, v =>
        {
            ring.fillAmount = v;
            // The factor is 1 at v = 0.625, so the colour moves towards Danger during the last
            // 6.25 seconds.
            ring.color = Color.Lerp(UiKit.Danger, UiKit.Secondary, v * 1.6f);
            // Rounding up shows 10 until v reaches 0.9, and 0 only at the very end; the text is
            // rewritten only when the whole second changes.
            int s = (int)MathF.Ceiling(v * 10f);
            if (s != shown) { shown = s; seconds.text = s.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        }).SetEase(Ease.Linear).SetLoops(-1);

        var stars = RectTransform.Create("Stars", panel);
        stars.sizeDelta = new Vector2(170, 50);
        stars.anchoredPosition = new Vector2(80, -150);
        var row = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 4;
        row.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 3; i++)
            UiKit.IconImage(stars, i < 2 ? "star" : "star_empty", 50, UiKit.Gold, "Star" + (i + 1));
    }

    private static void BuildIcons(Transform panel)
    {
        var grid = RectTransform.Create("Grid", panel);
        grid.Stretch();
        // The insets leave 356 of the panel's 392 units, enough for six columns (6 * 52 + 5 * 8 =
        // 352), and 380 in height, enough for six rows (362), so icons beyond 36 would run out of
        // the panel.
        grid.offsetMin = new Vector2(18, 18);
        grid.offsetMax = new Vector2(-18, -58);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(52, 52);
        g.spacing = new Vector2(8, 10);
        g.childAlignment = TextAnchor.UpperCenter;
        int i = 0;
        foreach (var name in UiKit.IconNames)
        {
            var cell = UiKit.Panel(grid, name, new Vector2(52, 52), PanelStyle.Card);
            cell.raycastTarget = false;
            Color tint = name switch { "star" or "star_empty" or "trophy" => UiKit.Gold, "cross" => UiKit.Danger, "tick" => UiKit.Success, "flame" => UiKit.Primary, _ => Color.white };
            UiKit.IconImage(cell.transform, name, 36, tint);
            i++;
        }
    }

    private static void BuildStrip(Transform root)
    {
        var scroll = UiKit.ScrollStrip(root, new Vector2(1248, 150), horizontal: true, name: "Levels");
        var rt = scroll.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0.5f, 0);
        rt.anchorMax = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, 8);
        for (int i = 1; i <= 16; i++)
        {
            // Sample progress: the first six levels are open and the other ten are shown locked
            // and not clickable.
            bool open = i <= 6;
            var card = UiKit.Button(scroll.content!, "", null, open ? ButtonStyle.Secondary : ButtonStyle.Neutral, new Vector2(130, 124), "Level" + i);
            // The button is created with empty text, yet its Label child exists and is switched
            // off here; the number below takes its place. The lookup depends on the kit naming
            // that child Label.
            card.transform.Find("Label")!.gameObject.SetActive(false);
            card.GetComponent<Image>()!.pixelsPerUnitMultiplier = 1.6f; // a rounded card, not a pill
            card.interactable = open;
            var num = UiKit.Label(card.transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, bold: true, name: "Number");
            num.rectTransform.anchoredPosition = new Vector2(0, 16);
            num.effect = TextEffect.Outline;
            num.effectColor = new Color(0.03f, 0.12f, 0.16f, 0.85f);
            num.effectDistance = new Vector2(2f, 2f);
            if (open)
            {
                for (int s = 0; s < 3; s++)
                {
                    // The remainder gives varied sample scores: levels 1, 2 and 3 get that many
                    // stars, 4 gets none, 5 and 6 get one and two.
                    var star = UiKit.IconImage(card.transform, s < (i % 4) ? "star" : "star_empty", 26, UiKit.Gold, "Star" + s);
                    star.rectTransform.anchoredPosition = new Vector2((s - 1) * 28, -30);
                }
            }
            else
            {
                var lockIcon = UiKit.IconImage(card.transform, "lock", 30, new Color(1, 1, 1, 0.8f), "Lock");
                lockIcon.rectTransform.anchoredPosition = new Vector2(0, -30);
            }
        }
    }
}
