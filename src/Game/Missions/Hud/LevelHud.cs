/*
 * Builds the level's screens in code on one canvas and wires them together. Build makes the timer,
 * the arrow and the countdown first, then the pause node, under which the pause dialog, the
 * settings and the help are created. Siblings made later draw over earlier ones, so the order of
 * creation is also the order of layers. The class keeps no state: the components it adds do the
 * work afterwards, and the returned PauseDialouge holds the dialogs, the countdown and the
 * controls it was given.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The in-level screens of the bike scene: countdown timer with its extra-time offer, the navigation arrow,
/// the start countdown, the pause button (the pause control on the desktop) with the pause dialog and the settings it opens, and the first-time help.
/// </summary>
public static class LevelHud
{
    public const string CanvasName = "LevelHud";

    /// <summary>
    /// In training the timer is left out, and with it LevelTime and the extra-time offer.
    /// </summary>
    public static PauseDialouge Build(GameObject bikes, BikeControl ridden, bool training)
    {
        var canvas = UiKit.Canvas(CanvasName, sortingOrder: 12);
        var root = canvas.transform;

        if (!training) Timer(root, bikes);
        NavigationArrow(root, ridden);

        var countdown = RectTransform.Create("Start_3_2_1", root);
        countdown.Stretch();
        var big = UiKit.Label(countdown.transform, "3", 120, bold: true, name: "Count");
        big.rectTransform.sizeDelta = new Vector2(400, 200);
        // The label is 400 by 200 and would otherwise catch taps meant for what lies beneath it.
        big.raycastTarget = false;
        countdown.gameObject.AddComponent<StartCountdown>().label = big;
        countdown.gameObject.SetActive(false);

        // This node stays active and only the dialog inside it is hidden, so the component that
        // the pause button calls is on a live object.
        var pauseGo = new GameObject("PauseDialouge");
        pauseGo.transform.SetParent(root, false);
        pauseGo.AddComponent<RectTransform>().Stretch();
        var pause = pauseGo.AddComponent<PauseDialouge>();
        var button = UiKit.IconButton(root, "pause", ButtonStyle.Neutral, 64, "PauseButton");
        button.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 1), new Vector2(-150, -20));
        button.onClick.AddListener(pause.Pause);
        // The button was made after the pause node and would draw over it. Taking that node's
        // index moves the node up one: with the node at 4 and the button at 5, the button ends at
        // 4 and the node at 5.
        button.transform.SetSiblingIndex(pauseGo.transform.GetSiblingIndex()); // under the dialog's dimming

        var dialog = UiKit.Dialog(pauseGo.transform, "PausePanel", "PAUSED", "Take a breath. The clock has stopped.", new Vector2(860, 380),
            ("RESUME", ButtonStyle.Success, pause.resumeButtonAction), ("RESTART", ButtonStyle.Primary, pause.restartButtonAction),
            ("SETTINGS", ButtonStyle.Secondary, pause.settingsButtonAction), ("MENU", ButtonStyle.Neutral, pause.mainmeuButtonAction));
        dialog.SetActive(false);
        pause.PauseDialogue = dialog;
        // keyboard and pad move a focus over the pause dialog and the settings; the pause control itself answers back on the dialog
        var click = Menus.MenuKit.ClickSource(root);
        var layer = Menus.MenuKit.Layer(dialog);
        layer.order = 50;
        // Found by path, whose last part matches the button's caption in the dialog above; if the
        // two differ, the lookup gives null and no first focus is set.
        layer.firstFocus = dialog.transform.Find("Panel/Buttons/RESUME")?.GetComponent<Button>();
        // over the pause dialog's dimming, in the same canvas
        pause.SettingsDialog = Menus.SettingsScreen.Build(pauseGo.transform, click, Menus.SettingsScreen.Place.Pause);
        // The settings are opened from the pause dialog, so their closing has to be reported back
        // to it.
        pause.SettingsDialog.GetComponent<SettingsPanel>()!.closed = pause.SettingsClosed;
        var nav = new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        nav.clickSound = click;
        nav.transform.SetParent(root, false);

        // Built last under the pause node, so the help draws over both the pause dialog and the
        // settings.
        var help = Help(pauseGo.transform, pause);
        pause.GuidanceDialog = help;
        pause.Start_3_2_1_Object = countdown.gameObject;
        // Looked up by name, so the on-screen controls must exist before Build runs; without them
        // the list holds only the pause button. Inactive buttons are collected as well.
        var controls = GameObject.Find("MobileControls");
        var list = new List<GameObject?> { button.gameObject };
        if (controls.Alive())
            foreach (var img in controls!.GetComponentsInChildren<Button>(true)) list.Add(img.gameObject);
        pause.controlObjects = [.. list];
        return pause;
    }

    private static void Timer(Transform root, GameObject bikes)
    {
        var panel = UiKit.Panel(root, "Timer", new Vector2(190, 60));
        panel.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -20));
        panel.raycastTarget = false;
        var label = UiKit.Label(panel.transform, "08:00", 38, bold: true, name: "TimerLabel");
        label.rectTransform.sizeDelta = new Vector2(180, 56);
        // The clock component sits on its own label and must exist before the offer, whose two
        // buttons are bound to its methods. The finished panel is then handed back to it.
        var time = label.gameObject.AddComponent<LevelTime>();
        time.bikesParent = bikes;
        var offer = UiKit.Dialog(root, "ExtraTimePanel", "TIME'S UP!", "Watch a video for 5 more minutes.", new Vector2(600, 380),
            ("+5:00", ButtonStyle.Success, time.OnReviveClicked), ("NO THANKS", ButtonStyle.Neutral, time.LevelFail));
        offer.SetActive(false);
        time.revivePanel = offer;
    }

    private static void NavigationArrow(Transform root, BikeControl ridden)
    {
        var holder = RectTransform.Create("NavigationArrow", root);
        holder.PinTo(new Vector2(0.5f, 1), new Vector2(0, -118));
        holder.sizeDelta = new Vector2(80, 80);
        var pic = UiKit.IconImage(holder.transform, "arrow_up", 72, UiKit.Gold, "Arrow");
        pic.raycastTarget = false;
        // The component goes on the pinned holder and receives the picture as a separate child
        // object.
        var arrow = holder.gameObject.AddComponent<Arrow>();
        arrow.arrow = pic.gameObject;
        arrow.Bikes = ridden.gameObject;
    }

    private static GameObject Help(Transform parent, PauseDialouge pause)
    {
        // The key names are read from the stored settings once, here, and become part of the page
        // texts.
        var keys = SettingsStore.Load().bindings;
        string K(string action) => InputBindings.KeyHint(keys, action);
        string[] pages =
        [
            K(InputBindings.Throttle) + " / " + K(InputBindings.Brake) + " or the pedals: throttle and brake. " + K(InputBindings.SteerLeft) + " / " + K(InputBindings.SteerRight) + ": steer.",
            K(InputBindings.Boost) + ": boost. " + K(InputBindings.Jump) + ": jump. " + K(InputBindings.HandBrake) + ": hand brake. " + K(InputBindings.Fire) + ": fire.",
            "Follow the yellow arrow to the flag. Hitting barriers, trees and walls costs health.",
        ];
        // The button gets no action yet, because its listener needs the dialog that this call
        // returns; it is added at the end of the method.
        var dialog = UiKit.Dialog(parent, "GuidanceDialog", "HOW TO RIDE", "", new Vector2(720, 440), ("GOT IT", ButtonStyle.Success, null));
        var body = dialog.transform.Find("Panel/Body")!;
        var guidance = dialog.AddComponent<Guidance>();
        var images = new List<Transform?>();
        var dots = new List<Transform?>();
        for (int i = 0; i < pages.Length; i++)
        {
            var page = UiKit.Label(body, pages[i], 24, name: "Page" + (i + 1));
            page.rectTransform.Stretch();
            page.rectTransform.offsetMin = new Vector2(60, 20);
            page.rectTransform.offsetMax = new Vector2(-60, 0);
            // Key names vary in length, so a long text may shrink from 24 down to 14 to fit the
            // page.
            page.resizeTextForBestFit = true;
            page.resizeTextMinSize = 14;
            page.resizeTextMaxSize = 24;
            // Only page 0 starts on, here and for the highlights, which matches Guidance's
            // starting index of 0.
            page.gameObject.SetActive(i == 0);
            images.Add(page.transform);
            var dot = RectTransform.Create("Dot" + (i + 1), body);
            // For three pages the offsets are -30, 0 and 30, centred under the text; another
            // number of pages needs a different middle than 1.
            dot.PinTo(new Vector2(0.5f, 0), new Vector2((i - 1) * 30, -6));
            dot.sizeDelta = new Vector2(16, 16);
            var bg = dot.gameObject.AddComponent<Image>();
            bg.sprite = UiKit.CircleButtonSprite;
            bg.color = UiKit.Neutral;
            // Must stay the dot's first child, since Guidance switches the highlight through
            // GetChild(0).
            var hi = UiKit.IconImage(dot.transform, "circle", 14, UiKit.Gold, "Highlight");
            hi.gameObject.SetActive(i == 0);
            dots.Add(dot.transform);
        }
        // Pages and dots are added in the same loop, so one index fits both arrays.
        guidance.helpImages = [.. images];
        guidance.navButtons = [.. dots];
        var next = UiKit.IconButton(dialog.transform.Find("Panel")!, "chevron_right", ButtonStyle.Neutral, 56, "Next");
        next.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0.5f), new Vector2(-16, 20));
        next.onClick.AddListener(guidance.Right);
        var prev = UiKit.IconButton(dialog.transform.Find("Panel")!, "chevron_left", ButtonStyle.Neutral, 56, "Previous");
        prev.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0.5f), new Vector2(16, 20));
        prev.onClick.AddListener(guidance.Left);
        // Reaches only the buttons under "Panel/Buttons"; the two page arrows hang directly under
        // "Panel" and so only turn pages.
        foreach (var b in dialog.transform.Find("Panel/Buttons")!.GetComponentsInChildren<Button>())
            b.onClick.AddListener(() => pause.HelpButtonAction(dialog));
        return dialog;
    }
}
