/*
 * Builds the region scene's level screens in code on a single canvas. Build makes the hint and the
 * fading screen itself and leaves the chase meter, minimap and training screens to helpers, which
 * create a panel under the canvas root, attach the behaviour that drives it and fill in that
 * behaviour's references. The finished pieces go back to the caller as Parts. Creation order
 * matters, because later siblings on a canvas draw over earlier ones.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The region scene's level screens: the hint label the hint volumes write to, the chase meter with a strip
/// per participant, the route minimap in a corner, the end scene's fading screen and, in training, the
/// training timer with its ending text and reward panel.
/// </summary>
public static class RegionHud
{
    public const string CanvasName = "LevelUI";

    /// <summary>
    /// Training is null unless Build was asked for training, so callers must check it; the other
    /// parts are filled in on each build.
    /// </summary>
    public sealed record Parts(Text HintLabel, ChaiseMeter Meter, RouteMinimap Minimap, DanceAnimHandler Dance, TrainingModeManager? Training);

    /// <summary>
    /// The fading screen is created after the hint, meter and minimap and so dims them, while the
    /// training screens come after it and stay bright on top. trainingSeconds is read only when
    /// training is true.
    /// </summary>
    public static Parts Build(bool training, float trainingSeconds)
    {
        var canvas = UiKit.Canvas(CanvasName, sortingOrder: 11);
        var root = canvas.transform;

        var hintPanel = UiKit.Panel(root, "HintPanel", new Vector2(700, 60));
        // below the navigation arrow (118–198 px from the top), clear of the race position
        hintPanel.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(60, -206));
        hintPanel.raycastTarget = false;
        var hint = UiKit.Label(hintPanel.transform, "", 26, bold: true, name: "HintText");
        hint.rectTransform.Stretch(8f);
        // Best fit lets a long hint shrink from 26 down to 14 to stay within the panel's 8 px
        // margins.
        hint.resizeTextForBestFit = true;
        hint.resizeTextMinSize = 14;
        hint.resizeTextMaxSize = 26;
        hint.raycastTarget = false;
        hintPanel.gameObject.AddComponent<HintPanelFollower>().label = hint;

        var meter = ChaseMeter(root);
        var map = Minimap(root);

        var fadeRt = RectTransform.Create("FadingScreen", root);
        fadeRt.Stretch();
        var fade = fadeRt.gameObject.AddComponent<Image>();
        // Black at 35 % opacity darkens the scene without hiding it, and with raycasts off the
        // full-screen image does not swallow clicks meant for what lies beneath.
        fade.color = new Color(0f, 0f, 0f, 0.35f);
        fade.raycastTarget = false;
        // The screen starts switched off; the handler below gets a direct reference, as a search
        // by name would not find an inactive object.
        fadeRt.gameObject.SetActive(false);
        // This object has no parent, so it lives beside the canvas, not under it.
        var dance = new GameObject("DanceAnimHandler").AddComponent<DanceAnimHandler>();
        dance.FadingScreen = fadeRt.gameObject;
        dance.policeAnimator = RiderControllers.Police;
        dance.enemyAnimator = RiderControllers.Enemy;

        TrainingModeManager? manager = training ? Training(root, trainingSeconds) : null;
        return new Parts(hint, meter, map, dance, manager);
    }

    private static ChaiseMeter ChaseMeter(Transform root)
    {
        var panel = UiKit.Panel(root, "ChaseMeter", new Vector2(300, 80));
        panel.rectTransform.PinTo(new Vector2(0, 1), new Vector2(24, -90));
        panel.raycastTarget = false;
        var title = UiKit.Label(panel.transform, "CHASE", 16, bold: true, name: "Title");
        title.rectTransform.PinTo(new Vector2(0, 1), new Vector2(12, -6));
        var strips = RectTransform.Create("Strips", panel.transform);
        strips.Stretch();
        // The insets leave 30 px at the top for the title: a 300 by 80 panel keeps 300 - 24 = 276
        // by 80 - 38 = 42 for the strips, and 276 is also the width Strip asks for.
        strips.offsetMin = new Vector2(12, 8);
        strips.offsetMax = new Vector2(-12, -30);
        var player = Strip(strips.transform, "PlayerSlider");
        // Anchoring to both ends of the bottom edge makes the player's strip follow the
        // container's width, at a height of 16.
        player.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 16));
        var container = RectTransform.Create("Opponents", strips.transform);
        container.Stretch();
        container.offsetMax = new Vector2(0, 0);
        // The opponents' area begins 20 px up, which keeps it clear of the player's 16 px strip.
        container.offsetMin = new Vector2(0, 20);
        var meter = panel.gameObject.AddComponent<ChaiseMeter>();
        meter.Slider = player;
        meter.SlidersContainer = container.transform;
        return meter;
    }

    private static Slider Strip(Transform parent, string name)
    {
        var s = UiKit.ProgressBar(parent, new Vector2(276, 14), UiKit.Secondary, name);
        // Sets the starting value without raising the slider's change event.
        s.SetValueWithoutNotify(0f);
        // A slider moves its handle within the handle's parent, so this area, stretched over the
        // strip, defines the full travel from 0 to 1.
        var handleArea = RectTransform.Create("Handle Area", s.transform);
        handleArea.Stretch();
        var handle = RectTransform.Create("Handle", handleArea.transform);
        // a little taller than its strip; the opponents' strips sit 6 px above the player's, so the handles stay
        // apart at equal distances
        handle.sizeDelta = new Vector2(20, 2);
        var img = handle.gameObject.AddComponent<Image>();
        img.sprite = UiKit.CircleButtonSprite;
        img.raycastTarget = false;
        s.handleRect = handle;
        s.gameObject.AddComponent<SliderMeter>().Handle = img;
        return s;
    }

    private static RouteMinimap Minimap(Transform root)
    {
        var panel = UiKit.Panel(root, "Minimap", new Vector2(220, 220));
        panel.rectTransform.PinTo(new Vector2(0, 1), new Vector2(24, -176));
        panel.raycastTarget = false;
        var area = RectTransform.Create("Area", panel.transform);
        // The 6 px margin leaves 208 by 208 of the 220 panel; RouteMinimap fits the route into
        // this rectangle, less a margin of its own.
        area.Stretch(6f);
        var map = panel.gameObject.AddComponent<RouteMinimap>();
        map.area = area;
        // The flag, opponent dot and player dot are created in drawing order, so the player's dot
        // stays visible when they meet. RouteMinimap later inserts the route strokes beneath all
        // three.
        var flag = UiKit.IconImage(area.transform, "trophy", 26, UiKit.Gold, "FinishFlag");
        map.flag = flag.rectTransform;
        var opp = UiKit.IconImage(area.transform, "circle", 16, UiKit.Danger, "OpponentDot");
        // Hidden until RouteMinimap finds an active opponent to show.
        opp.gameObject.SetActive(false);
        map.opponentDot = opp.rectTransform;
        var me = UiKit.IconImage(area.transform, "circle", 16, UiKit.Success, "PlayerDot");
        map.playerDot = me.rectTransform;
        return map;
    }

    private static TrainingModeManager Training(Transform root, float seconds)
    {
        var go = new GameObject("TrainingModeManager");
        go.transform.SetParent(root, false);
        // The timer, ending text and reward panel are laid out against this rectangle, so it has
        // to fill the canvas before they are added.
        go.AddComponent<RectTransform>().Stretch();
        var manager = go.AddComponent<TrainingModeManager>();
        manager.levelTime = seconds;

        var timePanel = UiKit.Panel(go.transform, "TrainingTimer", new Vector2(190, 60));
        timePanel.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -20));
        timePanel.raycastTarget = false;
        // The label and levelTime start from the same seconds, and the manager's own Format keeps
        // the first text in the style of the later ones.
        var time = UiKit.Label(timePanel.transform, TrainingModeManager.Format(seconds), 38, bold: true, name: "TimeText");
        time.rectTransform.sizeDelta = new Vector2(180, 56);
        manager.timeText = time;

        var ending = UiKit.Label(go.transform, "TRAINING COMPLETE!", 64, bold: true, name: "EndingText");
        ending.rectTransform.sizeDelta = new Vector2(900, 120);
        ending.gameObject.SetActive(false);
        manager.gameEndingText = [ending.gameObject];

        // The manager must already exist here because the button is bound to its _StartNextLevel.
        // The body text is left empty to make room for the coin and figure added below.
        var panel = UiKit.Dialog(go.transform, "RewardPanel", "WELL RIDDEN!", "", new Vector2(620, 420), ("RIDE REGION 1", ButtonStyle.Success, manager._StartNextLevel));
        // This path depends on the child names UiKit.Dialog gives; if they change, Find returns
        // null and the coin, figure and burst lose their parent.
        var body = panel.transform.Find("Panel/Body")!;
        var coin = UiKit.IconImage(body, "coin", 72, UiKit.Gold, "CoinIcon");
        coin.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(-110, 0));
        var figure = UiKit.Label(body, "0", 64, bold: true, name: "CoinFigure");
        figure.rectTransform.sizeDelta = new Vector2(260, 90);
        figure.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(50, 0));
        manager.doubleCoinFinalText = figure;
        var burst = new GameObject("CoinBurst");
        burst.transform.SetParent(body, false);
        burst.AddComponent<RectTransform>();
        // The template is an empty, inactive object holding only a RectTransform.
        burst.SetActive(false);
        manager.DoubleCoinParticleTemplate = burst;
        // The panel is hidden once its contents are in place, and the manager keeps the reference
        // to it.
        panel.SetActive(false);
        manager.rewardPanelObj = panel;
        var audio = go.AddComponent<AudioSource>();
        audio.clip = GameSounds.Get(GameSounds.CoinTick);
        audio.playOnAwake = false;
        manager.audioSource = audio;
        return manager;
    }
}
