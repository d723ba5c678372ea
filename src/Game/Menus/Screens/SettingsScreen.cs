/*
 * Builds the settings dialog in code: one call to Build creates a dialog, attaches a SettingsPanel
 * to it and fills three pages, for sound, display and controls, behind a row of tab buttons. The
 * panel component holds the shared state: Build stores the widgets in its fields and hands its
 * methods to the widgets as callbacks, so this static class keeps nothing after it returns. Pages
 * are laid out by hand with running offsets, where a more negative y lies lower.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>
/// The settings screen, built into any canvas: the main menu opens it from its settings button and the
/// pause dialog from its own (<see cref="Build"/> with <see cref="Place.Pause"/>, then show the returned object).
/// </summary>
public static class SettingsScreen
{
    public enum Place { MainMenu, Pause }

    /// <summary>
    /// Layer order when the main menu opens the screen; Build uses 60 instead when the pause dialog
    /// does.
    /// </summary>
    public const int Order = 30;

    public static GameObject Build(Transform canvasRoot, AudioSource click, Place place)
    {
        // Declared before the Dialog call because both closing callbacks capture it; they read it
        // when they run, after the assignment. Closing only hides the dialog, so the caller can
        // show the same object again.
        GameObject? root = null;
        root = Dialog(canvasRoot, click, "Settings", "Settings", "", new Vector2(1040, 640), () => root!.SetActive(false), ("DONE", ButtonStyle.Primary, () => root!.SetActive(false)));
        Layer(root).order = place == Place.Pause ? 60 : Order;
        var panel = root.transform.Find("Panel")!;
        // The dialog's own body is hidden so that the tab pages can take up the middle of the
        // panel.
        panel.Find("Body")!.gameObject.SetActive(false);
        var s = root.AddComponent<SettingsPanel>();

        var tabs = new[] { "SOUND", "DISPLAY", "CONTROLS" };
        var pages = new GameObject[tabs.Length];
        s.tabs = new Image[tabs.Length];
        s.tabOn = UiKit.Primary;
        s.tabOff = UiKit.Neutral;
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one i shared by its closures, so without this copy each tab would
            // call ShowPage(3), one past the last page.
            int page = i;
            var tab = Button(panel, click, tabs[i], null, i == 0 ? ButtonStyle.Primary : ButtonStyle.Neutral, new Vector2(220, 56), Top, new Vector2(-240 + i * 240, -100), () => s.ShowPage(page), "Tab" + tabs[i]);
            s.tabs[i] = tab.GetComponent<Image>()!;
            var p = RectTransform.Create("Page" + tabs[i], panel);
            p.Stretch();
            // After stretching, the page is inset by 30 at each side, by 170 at the top to clear
            // the tabs and by 150 at the bottom to clear the message line.
            p.offsetMax = new Vector2(-30, -170);
            p.offsetMin = new Vector2(30, 150);
            p.gameObject.SetActive(i == 0);
            pages[i] = p.gameObject;
        }
        s.pages = pages;
        s.message = Box(panel, "", UiKit.SmallSize + 2, new Vector2(960, 30), Bottom, new Vector2(0, 112), color: UiKit.Gold, name: "Message");

        // sound
        var sound = pages[0].transform;
        // Each entry pairs a caption with the panel's setter and a function that stores the new
        // slider and value text in the panel's fields, so one loop body builds the three rows at y
        // -20, -100 and -180.
        float y = -20;
        foreach (var (label, set, assign) in new (string, Action<float>, Action<Slider, Text>)[]
        {
            ("Master volume", s.SetMaster, (sl, t) => { s.master = sl; s.masterValue = t; }),
            ("Music", s.SetMusic, (sl, t) => { s.music = sl; s.musicValue = t; }),
            ("Effects", s.SetEffects, (sl, t) => { s.effects = sl; s.effectsValue = t; }),
        })
        {
            Label(sound, label, UiKit.BodySize, TopLeft, new Vector2(60, y - 14), TextAnchor.MiddleLeft, name: label);
            var slider = UiKit.SliderControl(sound, new Vector2(460, 26), null, label + "Slider");
            slider.GetComponent<RectTransform>()!.PinTo(TopLeft, new Vector2(330, y - 14));
            // The range is set before the listener is added, so a change event raised while
            // setting it cannot reach the panel's setter.
            slider.minValue = 0f;
            slider.maxValue = 1f;
            slider.onValueChanged.AddListener(set);
            Feedback(slider, click);
            var value = Box(sound, "100%", UiKit.BodySize, new Vector2(100, 36), TopLeft, new Vector2(820, y - 10), TextAnchor.MiddleRight, UiKit.TextMuted, name: label + "Value");
            assign(slider, value);
            y -= 80;
        }

        // display
        var display = pages[1].transform;
        Label(display, "Window size", UiKit.BodySize, TopLeft, new Vector2(60, -34), TextAnchor.MiddleLeft, name: "ResolutionLabel");
        IconButton(display, click, "chevron_left", ButtonStyle.Neutral, 56, TopLeft, new Vector2(330, -20), () => s.StepResolution(-1), "ResolutionDown");
        s.resolution = Box(display, "1280 × 720", UiKit.BodySize, new Vector2(220, 40), TopLeft, new Vector2(396, -28), bold: true, name: "Resolution");
        IconButton(display, click, "chevron_right", ButtonStyle.Neutral, 56, TopLeft, new Vector2(626, -20), () => s.StepResolution(1), "ResolutionUp");
        // Toggles go 58 apart, from -100 down to -274. Each gets its listener after it is created,
        // so its starting value is not reported to the panel as a choice.
        float ty = -100;
        foreach (var (label, set, assign) in new (string, Action<bool>, Action<Toggle>)[]
        {
            ("Full screen", s.SetFullScreen, t => s.fullScreen = t),
            ("Vertical sync", s.SetVSync, t => s.vSync = t),
            ("On-screen touch controls", s.SetTouch, t => s.touch = t),
            ("Ghost of the best ride", s.SetGhost, t => s.ghost = t),
        })
        {
            var t = UiKit.Toggle(display, label, false, label);
            t.GetComponent<RectTransform>()!.sizeDelta = new Vector2(460, 48);
            t.GetComponent<RectTransform>()!.PinTo(TopLeft, new Vector2(60, ty));
            t.onValueChanged.AddListener(set);
            Feedback(t, click);
            assign(t);
            ty -= 58;
        }

        // controls: two columns of actions, each with its key and its pad button
        var controls = pages[2].transform;
        Label(controls, "KEY", UiKit.SmallSize, TopLeft, new Vector2(214, -4), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true, name: "KeyHeader");
        Label(controls, "PAD", UiKit.SmallSize, TopLeft, new Vector2(344, -4), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true, name: "PadHeader");
        Label(controls, "KEY", UiKit.SmallSize, TopLeft, new Vector2(704, -4), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true, name: "KeyHeader2");
        Label(controls, "PAD", UiKit.SmallSize, TopLeft, new Vector2(834, -4), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true, name: "PadHeader2");
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            string action = actions[i];
            // The first six actions fill the left column and the rest the right: i = 7 gives
            // column 1, row 1, so x = 490 and ry = -80.
            int col = i < 6 ? 0 : 1, row = i < 6 ? i : i - 6;
            float x = col * 490, ry = -30 - row * 50;
            Box(controls, action, UiKit.SmallSize + 1, new Vector2(200, 40), TopLeft, new Vector2(x, ry), TextAnchor.MiddleLeft, name: action);
            // The flag passed to Listen tells the panel which device to wait for: false for the
            // key, true for the pad button.
            var key = Button(controls, click, "", null, ButtonStyle.Secondary, new Vector2(124, 42), TopLeft, new Vector2(x + 204, ry), () => s.Listen(action, false), action + " key");
            var pad = Button(controls, click, "", null, ButtonStyle.Neutral, new Vector2(124, 42), TopLeft, new Vector2(x + 334, ry), () => s.Listen(action, true), action + " pad");
            s.rows[action] = (FitLabel(key), FitLabel(pad));
        }
        // Takes the right column's sixth row, at x 694 and y -280, so a twelfth action (i = 11)
        // would land under this button.
        Button(controls, click, "DEFAULTS", "restart", ButtonStyle.Neutral, new Vector2(220, 48), TopLeft, new Vector2(490 + 204, -30 - 5 * 50), s.ResetControls, "Defaults");
        return root;
    }

    /// <summary>
    /// Lets a button's caption shrink from the small size down to 11, so a long key name still fits
    /// a button 124 wide. The label is searched for among inactive children too.
    /// </summary>
    private static Text FitLabel(Button b)
    {
        var t = b.GetComponentInChildren<Text>(true)!;
        t.rectTransform.Stretch(6);
        t.rectTransform.offsetMin += new Vector2(0, 3);
        t.fontSize = UiKit.SmallSize;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 11;
        t.resizeTextMaxSize = UiKit.SmallSize;
        return t;
    }
}
