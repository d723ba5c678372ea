/*
 * Builds two overlays, each on a canvas of its own so that it can stack above the menu screens.
 * Each method adds its controlling component first, builds the panels, hands them over through the
 * component's fields and returns the component. Consent takes only the click sound from the shared
 * build state, while Tutorial also copies four target controls from it and so must run after the
 * screens that own them.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>The overlays above the screens: consent with its loading cover, and the main-menu tutorial.</summary>
public static class OverlayScreens
{
    /// <summary>
    /// Each value serves both as canvas order and as navigation layer order. Both lie above
    /// MenuKit.DialogOrder (20), and consent lies above the tutorial.
    /// </summary>
    public const int TutorialOrder = 40, ConsentOrder = 50;

    public static UserConsentManager Consent(MenuBuild m)
    {
        var canvas = UiKit.Canvas("ConsentUI", ConsentOrder);
        var click = m.Click;
        var root = RectTransform.Create("Consent", canvas.transform);
        root.Stretch();
        // Added before the dialog because its OnClickNo and OnClickYes are passed as the button
        // actions.
        var consent = root.gameObject.AddComponent<UserConsentManager>();
        var panelUI = RectTransform.Create("PanelUI", root);
        panelUI.Stretch();
        var bg = panelUI.gameObject.AddComponent<Image>();
        bg.color = new Color(0.03f, 0.04f, 0.1f, 0.96f);
        consent.panelUI = panelUI.gameObject;
        // Both fields point at the same object, so switching one off hides the backdrop along with
        // the terms and loading views inside it.
        consent.Background = panelUI.gameObject;

        // This calls the UiKit dialog directly, not MenuKit.Dialog, so the layer, its order, the
        // click feedback and the initial hiding are done by hand below. No back action is
        // attached, which leaves the two buttons as the answers built here.
        var terms = UiKit.Dialog(panelUI, "Terms", "Your data, your choice",
            "Moto Pursuit shows ads and counts how the game is played to keep it free. May our partners use your data to show ads that suit you? You can still play either way.",
            new Vector2(760, 440), ("NO, THANKS", ButtonStyle.Neutral, consent.OnClickNo), ("YES", ButtonStyle.Success, consent.OnClickYes));
        // The dialog's own backdrop is made clear because panelUI already darkens the screen; two
        // would add up.
        terms.GetComponent<Image>()!.color = Color.clear;
        var termsLayer = Layer(terms);
        termsLayer.order = ConsentOrder;
        // The path uses the button's label as its object name, so changing the "YES" label means
        // changing this path too.
        termsLayer.firstFocus = terms.transform.Find("Panel/Buttons/YES")!.GetComponent<Button>();
        foreach (var b in terms.GetComponentsInChildren<Button>(true)) Feedback(b, click);
        terms.SetActive(false);
        consent.TermsPanel = terms;

        var loading = RectTransform.Create("Loading", panelUI);
        loading.Stretch();
        Layer(loading.gameObject).order = ConsentOrder;
        Label(loading, "MOTO PURSUIT", 72, Centre, new Vector2(0, 70), bold: true, name: "Title");
        var ring = UiKit.Ring(loading, 72, UiKit.Primary, "Spinner");
        // The ring's parent is what gets placed and rotated, so the whole spinner turns together;
        // the 0.3 fill leaves a gap in the ring that makes the turning visible.
        ring.transform.parent!.gameObject.GetComponent<RectTransform>()!.PinTo(Centre, new Vector2(0, -40));
        ring.fillAmount = 0.3f;
        ring.transform.parent!.gameObject.AddComponent<Rotation>();
        Label(loading, "Warming up the engine…", UiKit.BodySize, Centre, new Vector2(0, -120), color: UiKit.TextMuted, name: "Text");
        loading.gameObject.SetActive(false);
        consent.loading = loading.gameObject;
        return consent;
    }

    public static MainMenuFTUE Tutorial(MenuBuild m)
    {
        var canvas = UiKit.Canvas("TutorialUI", TutorialOrder);
        var root = RectTransform.Create("Tutorial", canvas.transform);
        root.Stretch();
        var ftue = root.gameObject.AddComponent<MainMenuFTUE>();
        ftue.FTUEName = ProgressKeys.Ftue;
        var panel = RectTransform.Create("TutorialPanel", root);
        panel.Stretch();
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.03f, 0.08f, 0.001f); // blocks the rest of the menu, hides nothing
        var layer = Layer(panel.gameObject);
        layer.order = TutorialOrder;
        var hl = RectTransform.Create("Highlight", panel);
        hl.PinTo(new Vector2(0, 0), Vector2.Zero);
        var hlImg = hl.gameObject.AddComponent<Image>();
        hlImg.color = new Color(1f, 0.95f, 0.8f, 0.14f);
        var hlButton = hl.gameObject.AddComponent<Button>();
        hlButton.targetGraphic = hlImg;
        // The button gets a click sound but no action here; the tutorial component reaches it
        // through the highlight image's object.
        Feedback(hlButton, m.Click);
        layer.firstFocus = hlButton;
        var glow = RectTransform.Create("Glow", hl);
        // The negative inset pushes the ring 10 units outside the highlight on each side, so it
        // frames the target.
        glow.Stretch(-10);
        var ring = glow.gameObject.AddComponent<Image>();
        ring.sprite = MenuNavigator.RingSprite;
        ring.type = ImageType.Sliced;
        ring.color = UiKit.Gold;
        // The ring lies over the highlight button and would otherwise catch presses meant for it.
        // The hint band is excluded below for the same reason.
        ring.raycastTarget = false;
        var band = Panel(panel, "HintBand", new Vector2(940, 76), Bottom, new Vector2(0, 180), PanelStyle.Dark);
        band.raycastTarget = false;
        var hint = Box(band.transform, "", UiKit.HeadingSize, new Vector2(900, 60), Centre, Vector2.Zero, color: UiKit.Gold, bold: true, name: "Hint");
        ftue.tutorialImage = hlImg;
        ftue.tutorialText = hint;
        ftue.tutorialPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
        // The steps follow the path to a first ride: main panel, region, level, ride. The targets
        // are read from the build state now, not when a step is shown, so a field still null here
        // stays null in its step.
        ftue.elements =
        [
            new FTUE_Element { name = "play", hint = "Press PLAY to start your first ride", targetBtn = m.PlayButton, expectedDelay = 6f },
            new FTUE_Element { name = "region", hint = "City Streets is open: pick it", targetBtn = m.FirstRegionCard, expectedDelay = 0.2f },
            new FTUE_Element { name = "level", hint = "Start with level 1", targetBtn = m.FirstLevelButton, expectedDelay = 0.2f },
            new FTUE_Element { name = "ride", hint = "Your bike is ready. RIDE!", targetBtn = m.RideButton, expectedDelay = 0.2f },
        ];
        return ftue;
    }
}
