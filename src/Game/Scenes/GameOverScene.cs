/*
 * Constructs the results screen in one pass and wires it to the GameOver component, which receives
 * the references and handles most button clicks. Build makes the service objects and the 3D stage
 * first, then the canvas, then one panel after another through helpers that store what they create
 * in fields of GameOver or of a panel component. Key bindings come near the end because they look
 * buttons up by object path, so object names are part of the contract here. The ride's time, its
 * revive flag and the chosen bike must be in place before Build runs.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The results scene: the bike just ridden turning under a spotlight on the right, the results panel on the
/// left, and the gift, offer, double-coins, new-region and rate dialogs over it. Scene data (the coin tables,
/// the stars earned, which status each Next button passes) is written here and handed to the components.
/// </summary>
public static class GameOverScene
{
    /// <summary>Coins for completing level n at index n − 1: rising with the level, one entry per level of the longest region and one more.</summary>
    public static readonly int[] LevelSuccessCash = [100, 120, 140, 160, 180, 200, 230, 260, 290, 320, 360, 400, 450, 500];
    /// <summary>Time bonus for level n at index n − 1.</summary>
    public static readonly int[] LevelSuccessTimeCash = [50, 60, 70, 80, 90, 100, 115, 130, 145, 160, 180, 200, 225, 250];

    /// <summary>Rides at most this long earn three stars, at most the second two; a revive costs a star.</summary>
    public const float ThreeStarSeconds = 120f, TwoStarSeconds = 240f;

    /// <summary>Next statuses of the scene's buttons.</summary>
    public const int SuccessNextStatus = 0, BoughtNextStatus = GameOver.StatusNoBikeNoOffer, CollectedNextStatus = GameOver.StatusMainPath;

    /// <summary>
    /// One line for each of the five stars in the rate dialog, worst rating first; BuildRateDialog
    /// passes a copy to the dialog.
    /// </summary>
    public static readonly string[] RatingComments =
    [
        "Sorry to hear that. Tell us what to fix!",
        "Not great yet. We will keep working on it.",
        "Thanks! What would make it a five?",
        "Great! A review helps other riders find us.",
        "You made our day! Please leave a review.",
    ];

    /// <summary>Stars earned by the ride just ended.</summary>
    public static int RideStars(float levelTime, bool revived)
    {
        // Both limits are inclusive: 120 s gives three stars, 120.5 s and 240 s give two, anything
        // longer one.
        int stars = levelTime <= ThreeStarSeconds ? 3 : levelTime <= TwoStarSeconds ? 2 : 1;
        // A revive takes one star but the result never drops below one: 300 s with a revive is 1 -
        // 1 = 0, raised to 1.
        return Math.Max(1, revived ? stars - 1 : stars);
    }

    /// <summary>
    /// Shared by the results panel and the panels that cover it; Row and the button bar derive
    /// their widths from it, so a change here moves their contents too.
    /// </summary>
    private static readonly Vector2 PanelSize = new(600, 600);

    /// <summary>
    /// Order matters in here: the stage supplies the two bike holders GameOver needs, the wallet
    /// must exist before the panels that aim coin bursts at it, and ResultsKeys can only be filled
    /// after the last dialog is built. Panels are added from the results panel up to the rate
    /// dialog, the reverse of the topmost-first order in PrimaryButtons, because later siblings
    /// draw over earlier ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        // the run-wide objects come from the first scene; copies made here (a run started on this screen) keep them
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        ServiceObjects.Build();
        var stage = BuildStage(out var center, out var left);

        var sounds = new GameObject("SoundManager");
        var sm = sounds.AddComponent<SoundManager>();
        sm.listener = sounds.AddComponent<AudioSource>();
        sm.coinSound1 = GameSounds.Get(GameSounds.CoinTick);
        sm.positiveSound1 = GameSounds.Get(GameSounds.Fanfare);

        var bikes = new GameObject("BikeData").AddComponent<BikeData>();
        bikes.bikeData = [.. GameContent.Bikes.entries.Select(e => new BikeData.Data { bikeId = e.id, bikePrice = e.price })];

        var canvas = UiKit.Canvas("GameOverUI");
        var go = canvas.gameObject.AddComponent<GameOver>();
        go.audioSource = canvas.gameObject.AddComponent<AudioSource>();
        go.coinCounterFinishAudio = GameSounds.Get(GameSounds.Jingle);
        // The spreads make new collections, so a change GameOver makes to its tables does not
        // reach the static ones.
        go.levelSuccessCash = [.. LevelSuccessCash];
        go.levelSuccessTimeCash = [.. LevelSuccessTimeCash];
        // Worked out once at build time from the global ride results, which must therefore already
        // hold the ride just ended.
        go.dummyStarCount = RideStars(GameConstants.levelTime, GameConstants.alreadyRevived);
        go.BikePosition_Center = center;
        go.BikePosition_Left = left;
        stage.holders = [center, left];

        var wallet = Wallet(canvas.transform, go);
        BuildResultsPanel(canvas.transform, go, wallet);
        BuildGiftPanel(canvas.transform, go);
        BuildOfferPanels(canvas.transform, go);
        BuildDoubleCoins(canvas.transform, go, wallet);
        BuildRegionDialog(canvas.transform, go);
        BuildRateDialog(canvas.transform, go);
        go.loading = Loading(canvas.transform);

        var hint = UiKit.Label(canvas.transform, "Enter  next   ·   Esc  menu", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Hint");
        hint.rectTransform.PinTo(new Vector2(0, 0), new Vector2(40, 20));
        // the line changes with the panel on top ("thanks" is longer than "next"): it grows rightwards, never wraps
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;

        var keys = canvas.gameObject.AddComponent<ResultsKeys>();
        keys.gameOver = go;
        // Resolved after the panels above exist, since a missing path throws. Several panels are
        // inactive by now, so the lookup has to reach inactive children as well.
        keys.primaries = Buttons(canvas.transform, PrimaryButtons);
        keys.backs = Buttons(canvas.transform, BackButtons);
        keys.hint = hint;
    }

    // topmost first: the dialogs, the panels over the results panel, the results panel
    private static readonly string[] PrimaryButtons =
    [
        "RateusDialog/panel/Panel/Buttons/RATE NOW", "RateusDialog/panel/Panel/Buttons/THANKS",
        "NewModeUnlockDialog/Panel/Buttons/RIDE THERE",
        "rewardCollectedPanelObj/Next", "doubleRewardSaperateDialog/Collect",
        "NewBikeAvailableBuyPanel/panelUI2/Next", "NewBikeAvailableBuyPanel/panelUI/Buy",
        "NewBikeUnlockedPanel/panelUI/nextButton", "NewBikeUnlockedPanel/panelUI/watchRewardedVideoAdButton",
        "panel/Buttons/Next", "panel/Buttons/Restart",
    ];

    /// <summary>
    /// Same topmost-first order as PrimaryButtons. The collected, bought and gift panels list their
    /// Next in both arrays, so one button answers for both roles there; the results panel has no
    /// path of its own here.
    /// </summary>
    private static readonly string[] BackButtons =
    [
        "RateusDialog/panel/Panel/Buttons/LATER",
        "NewModeUnlockDialog/Panel/Buttons/STAY HERE",
        "rewardCollectedPanelObj/Next", "doubleRewardSaperateDialog/Skip",
        "NewBikeAvailableBuyPanel/panelUI2/Next", "NewBikeAvailableBuyPanel/panelUI/Cross",
        "NewBikeUnlockedPanel/panelUI/nextButton", "NewBikeUnlockedPanel/panelUI/laterButton",
    ];

    /// <summary>
    /// Turns object paths into Button references and keeps their order. A path that finds nothing,
    /// or an object without a Button, throws with the path in the message, so a renamed panel or
    /// caption shows up when the scene is built and not as a dead key.
    /// </summary>
    private static Button[] Buttons(Transform canvas, string[] paths)
        => [.. paths.Select(p => canvas.Find(p)?.GetComponent<Button>() ?? throw new InvalidOperationException("the results scene has no button " + p))];

    // ---- the stage

    private static ResultsStage BuildStage(out Transform center, out Transform left)
    {
        RenderSettings.ambientLight = new Color(0.32f, 0.34f, 0.44f);
        RenderSettings.skyTopColor = new Color(0.04f, 0.05f, 0.12f);
        RenderSettings.skyHorizonColor = new Color(0.18f, 0.2f, 0.34f);
        RenderSettings.skyGroundColor = new Color(0.05f, 0.05f, 0.08f);

        var camGo = new GameObject("ResultsCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 36f;
        camGo.AddComponent<AudioListener>();
        // aimed left of the bike so it stands in the right half, clear of the panels
        camGo.transform.position = new Vector3(0.6f, 1.9f, -6.6f);
        camGo.transform.LookAt(new Vector3(-2.4f, 0.8f, 0f));

        // Three lights shape the bike at the origin: a directional key with soft shadows, a warm
        // point light above it and towards the camera, and a cool one on the far side (z = 2.4,
        // with the camera at z = -6.6) that edges the outline.
        var key = new GameObject("Key").AddComponent<Light>();
        key.type = LightType.Directional;
        key.shadows = LightShadows.Soft;
        key.intensity = 1.05f;
        key.transform.rotation = Quaternion.Euler(55f, 20f, 0f);
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Point;
        spot.color = new Color(1f, 0.78f, 0.45f);
        spot.range = 7f;
        spot.intensity = 2.2f;
        spot.transform.position = new Vector3(0.4f, 3.2f, -0.8f);
        var rim = new GameObject("Rim").AddComponent<Light>();
        rim.type = LightType.Point;
        rim.color = new Color(0.3f, 0.55f, 1f);
        rim.range = 8f;
        rim.intensity = 2f;
        rim.transform.position = new Vector3(1.8f, 1.6f, 2.4f);

        var floor = new GameObject("Floor");
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 2.2f, 0.1f, 48, new Color(0.15f, 0.17f, 0.23f));
        floor.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("ResultsTurntable");
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "ResultsTurntable");

        // The hero and both holders are children of this object, so whichever bike is on show
        // turns with it; the floor is separate and stays still.
        var turntable = new GameObject("Turntable");
        turntable.AddComponent<Rotation2>().var = 0.05f;
        var stage = turntable.AddComponent<ResultsStage>();
        stage.hero = new GameObject("Hero");
        stage.hero.transform.SetParent(turntable.transform, false);
        stage.heroBike = GameContent.Bikes.ChosenBike();
        BikeModelBuilder.Build(stage.heroBike, stage.hero.transform);
        // the materials the bike and riders on show wear, dressed by bike index
        new GameObject("BikeDress").AddComponent<SelectBikeForLevel>().UseBikeLooks();
        center = Holder("BikePosition_Center", turntable.transform);
        left = Holder("BikePosition_Left", turntable.transform);
        return stage;
    }

    /// <summary>A holder with one slot per bike, each building its model when first shown.</summary>
    private static Transform Holder(string name, Transform parent)
    {
        // Slots follow catalogue order: slot i is named with i + 1 and carries bikeIndex i, so
        // Bike1 is entry 0. Both positions get a full set of their own, so any bike can be shown
        // in either.
        var holder = new GameObject(name);
        holder.transform.SetParent(parent, false);
        for (int i = 0; i < GameContent.Bikes.Count; i++)
        {
            var slot = new GameObject("Bike" + (i + 1));
            slot.transform.SetParent(holder.transform, false);
            slot.AddComponent<BikeShowcaseSlot>().bikeIndex = i;
            slot.SetActive(false);
        }
        return holder.transform;
    }

    // ---- the results panel

    private static RectTransform Wallet(Transform canvas, GameOver go)
    {
        // Shows the coin total in the top right corner. The amount label goes to GameOver as
        // coinsBuy, and the chip's rectangle is returned to serve as the target of the coin
        // bursts.
        var chip = UiKit.Panel(canvas, "Wallet", new Vector2(230, 64), PanelStyle.Light);
        chip.rectTransform.PinTo(new Vector2(1, 1), new Vector2(-32, -28));
        var coin = UiKit.IconImage(chip.transform, "coin", 44);
        coin.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(12, 0));
        var amount = UiKit.Label(chip.transform, "0",
            UiKit.HeadingSize, TextAnchor.MiddleRight, UiKit.Gold, bold: true, name: "coinsBuy");
        amount.rectTransform.Stretch();
        // The left inset clears the coin, which covers 12 to 56 (44 wide), and leaves a gap of 8.
        amount.rectTransform.offsetMin = new Vector2(64, 0);
        amount.rectTransform.offsetMax = new Vector2(-18, 0);
        go.coinsBuy = amount;
        return chip.rectTransform;
    }

    /// <summary>A panel in the results panel's place and size: the gift, offer and double-coins panels each cover it.</summary>
    private static RectTransform LeftPanel(Transform parent, string name)
    {
        var p = UiKit.Panel(parent, name, PanelSize);
        // Made fully opaque, since these panels lie exactly over the results panel and it would
        // otherwise show through.
        p.color = UiKit.PanelDark.WithAlpha(1f);
        p.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(48, 10));
        return p.rectTransform;
    }

    /// <summary>
    /// y counts down from the parent's top edge, so it is negative. The label is returned because
    /// some callers change its font size, and the gift panel also keeps it as unlockPanelText.
    /// </summary>
    private static Text Headline(Transform parent, string text, Color color, float y = -56, string name = "Headline")
    {
        var t = UiKit.Label(parent, text, 52, TextAnchor.MiddleCenter, color, bold: true, name: name);
        t.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, y));
        return t;
    }

    /// <summary>
    /// Builds one line of label, value and icon, and returns the value label, which stays empty
    /// until something is written to it. The value object takes the plain name and its parent the
    /// name with Row added; BuildResultsPanel uses that parent to place the coin burst.
    /// </summary>
    private static Text Row(Transform parent, string label, float y, string icon, string name, Color? valueColor = null)
    {
        var row = RectTransform.Create(name + "Row", parent);
        row.sizeDelta = new Vector2(PanelSize.X - 96, 44);
        row.PinTo(new Vector2(0.5f, 1), new Vector2(0, y));
        var l = UiKit.Label(row.transform, label, UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.TextMuted);
        l.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(0, 0));
        var ic = UiKit.IconImage(row.transform, icon, 30);
        ic.rectTransform.PinTo(new Vector2(1, 0.5f), new Vector2(0, 0));
        var v = UiKit.Label(row.transform, "", UiKit.HeadingSize, TextAnchor.MiddleRight, valueColor, bold: true, name: name);
        v.rectTransform.sizeDelta = new Vector2(220, 40);
        // Stops 40 short of the right edge: the icon takes 30 and leaves a gap of 10.
        v.rectTransform.PinTo(new Vector2(1, 0.5f), new Vector2(-40, 0));
        return v;
    }

    /// <summary>
    /// Fills one panel with two alternative views, levelcomp and gameov, which GameOver can switch
    /// through its fields, and adds the ride time and the buttons to the panel itself so that they
    /// serve both. levelcomp starts active and gameov hidden.
    /// </summary>
    private static void BuildResultsPanel(Transform canvas, GameOver go, RectTransform wallet)
    {
        var panel = LeftPanel(canvas, "panel");
        go.panel = panel.gameObject;

        // success
        var comp = RectTransform.Create("levelcomp", panel.transform);
        comp.Stretch();
        go.levelcomp = comp.gameObject;
        Headline(comp.transform, "LEVEL COMPLETE", UiKit.Gold);
        var lvCaption = UiKit.Label(comp.transform, "LEVEL", UiKit.BodySize, TextAnchor.MiddleRight, UiKit.TextMuted, bold: true, name: "LevelCaption");
        // "LEVEL n" as a pair centred under the headline for one- and two-digit levels
        lvCaption.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(-16, -112));
        var lv = UiKit.Label(comp.transform, "", UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.TextColor, bold: true, name: "levelValue");
        // A fixed width and a left pivot keep the number's left edge in place whatever digits are
        // filled in later; 26 is then the distance from the panel's centre line to that edge.
        lv.rectTransform.sizeDelta = new Vector2(80, lvCaption.rectTransform.sizeDelta.Y);
        lv.rectTransform.anchorMin = lv.rectTransform.anchorMax = new Vector2(0.5f, 1);
        lv.rectTransform.pivot = new Vector2(0, 1);
        lv.rectTransform.anchoredPosition = new Vector2(26, -112);
        go.levelValue = lv;
        var templates = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher: i = 1 gives x 0, y -164, size 110, while i = 0
            // and 2 give x -120 and 120, y -180, size 92.
            float x = (i - 1) * 120f, y = i == 1 ? -164f : -180f, size = i == 1 ? 110f : 92f;
            var slot = UiKit.IconImage(comp.transform, "star_empty", size, UiKit.Track.WithAlpha(1f), "StarSlot" + (i + 1));
            slot.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(x, y));
            // The gold star has the same place and size as its empty slot, so the slot shows until
            // the star covers it.
            var star = UiKit.IconImage(comp.transform, "star", size, UiKit.Gold, "Star" + (i + 1));
            star.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(x, y));
            // Prepares the entrance, from 2.2 times the size down to 1, with the slight overshoot
            // of OutBack. The star is then switched off and passed to GameOver as a template.
            var pop = star.gameObject.AddComponent<TweenAnimation>();
            pop.kind = TweenAnimationKind.Scale;
            pop.from = new Vector3(2.2f, 2.2f, 1f);
            pop.to = Vector3.One;
            pop.duration = 0.35f;
            pop.ease = Ease.OutBack;
            star.gameObject.SetActive(false);
            templates.Add(star.gameObject);
        }
        go.starsTemplates = [.. templates];
        go.levelCash = Row(comp.transform, "Level reward", -278, "coin", "levelCash");
        go.timeCash = Row(comp.transform, "Time bonus", -320, "coin", "timeCash");
        go.totalLevelCash = Row(comp.transform, "Total", -366, "coin", "totalLevelCash", UiKit.Gold);
        go.totalDoubleCoinCash = Row(comp.transform, "With a video", -408, "video", "totalDoubleCoinCash", UiKit.Secondary);
        // totalLevelCash is the value label, so its parent is the Total row; the burst sits there
        // and has the wallet as its target.
        var burst = RectTransform.Create("CoinBurst", go.totalLevelCash.transform.parent);
        burst.PinTo(new Vector2(1, 0.5f), new Vector2(-120, 0));
        burst.gameObject.AddComponent<CoinBurst>().target = wallet;
        burst.gameObject.SetActive(false);
        go.coinBurstTemplate = burst.gameObject;

        // failure
        var over = RectTransform.Create("gameov", panel.transform);
        over.Stretch();
        go.gameov = over.gameObject;
        Headline(over.transform, "LEVEL FAILED", UiKit.Danger);
        var why = UiKit.Label(over.transform, "Shake it off and take another run.", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "Message");
        why.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -120));
        var broken = UiKit.IconImage(over.transform, "cross", 120, UiKit.Danger.WithAlpha(0.85f), "FailIcon");
        broken.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -230));
        var chase = UiKit.Label(over.transform, "The suspect got away!", UiKit.HeadingSize, TextAnchor.MiddleCenter, UiKit.Primary, bold: true, name: "chaseFailedObj");
        chase.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -330));
        chase.gameObject.SetActive(false);
        go.chaseFailedObj = chase.gameObject;
        over.gameObject.SetActive(false);

        // both
        go.timeValue = Row(panel.transform, "Ride time", -450, "restart", "timeValue");

        // The row is 600 - 48 = 552 wide. Menu covers 0 to 170, Retry 180 to 360 and Next 362 to
        // 552; without its shift of -6 Retry would reach 366 and overlap Next.
        var row = RectTransform.Create("Buttons", panel.transform);
        row.sizeDelta = new Vector2(PanelSize.X - 48, 76);
        row.PinTo(new Vector2(0.5f, 0), new Vector2(0, 24));
        var menu = UiKit.Button(row.transform, "MENU", "home", ButtonStyle.Neutral, new Vector2(170, 72), "Menu");
        menu.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0.5f), Vector2.Zero);
        menu.onClick.AddListener(() => go.mainmeuButtonAction(menu.gameObject));
        var restart = UiKit.Button(row.transform, "RETRY", "restart", ButtonStyle.Secondary, new Vector2(180, 72), "Restart");
        restart.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(-6, 0));
        restart.onClick.AddListener(() => go.restartButtonAction(restart.gameObject));
        var next = UiKit.Button(row.transform, "NEXT", "play", ButtonStyle.Primary, new Vector2(190, 72), "Next");
        // centred on its place: Retry moves onto Next's position when Next is hidden, and stays on the panel
        var nextRect = next.GetComponent<RectTransform>()!;
        // The pivot is assigned after PinTo so that the centred one stands. With it, -95 is half
        // the button's width of 190, and its right edge meets the right edge of the row.
        nextRect.PinTo(new Vector2(1, 0.5f), new Vector2(-95, 0));
        nextRect.pivot = new Vector2(0.5f, 0.5f);
        next.onClick.AddListener(() => go._NextButtonClick(SuccessNextStatus));
        next.gameObject.AddComponent<Shiner>().Obj = next.gameObject;
        go.next = next.gameObject;
        go.restart = restart.gameObject;
    }

    // ---- bike gift and video offer

    private static void BuildGiftPanel(Transform canvas, GameOver go)
    {
        // The host stays active and only panelUI is hidden, so the component on the host is live
        // while its panel is not showing. Stretching the host over the canvas makes LeftPanel land
        // where the results panel is.
        var host = new GameObject("NewBikeUnlockedPanel");
        host.transform.SetParent(canvas, false);
        host.AddComponent<RectTransform>().Stretch();
        var comp = host.AddComponent<NewBikeUnlockedPanel>();
        var panel = LeftPanel(host.transform, "panelUI");
        comp.panelUI = panel.gameObject;
        go.unlockPanelText = Headline(panel.transform, "New bike unlocked.", UiKit.Gold, -60, "unlockPanelText");
        go.unlockPanelText.fontSize = 44;

        // The two ribbons share one position and both start hidden, one for a gift and one for a
        // bike earned by video; showing both would stack them.
        go.unlockBikeParentCenetered = Ribbon(panel.transform, "unlockBikeParentCenetered", "gift", "A GIFT FOR YOUR WIN", UiKit.Success);
        go.unlockBikeParent = Ribbon(panel.transform, "unlockBikeParent", "video", "FREE WITH A SHORT VIDEO", UiKit.Secondary);

        // dialog1 goes with the gift and dialog2 with the video offer. They share one position and
        // are handed to GameOver separately, so that one can be shown without the other.
        var d1 = UiKit.Label(panel.transform, "It is yours to keep, and you ride it\nin the next level.", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "dialog1");
        d1.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        go.dialog1 = d1.gameObject;
        var d2 = UiKit.Label(panel.transform, "Watch one video to own it for good,\nor ride on and try later.", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "dialog2");
        d2.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        go.dialog2 = d2.gameObject;

        // Next stands alone in the centre for a gift, while Watch and Later are the pair for the
        // video offer. At 180 to 420 it would overlap both Later (28 to 228) and Watch (342 to
        // 572), so the two sets are alternatives.
        var next = UiKit.Button(panel.transform, "NEXT", "play", ButtonStyle.Primary, new Vector2(240, 72), "nextButton");
        next.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 0), new Vector2(0, 28));
        next.onClick.AddListener(go.NewBikeUnlockedNext_BtnClick);
        go.nextButton = next.gameObject;
        var watch = UiKit.Button(panel.transform, "WATCH", "video", ButtonStyle.Gold, new Vector2(230, 72), "watchRewardedVideoAdButton");
        watch.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-28, 28));
        watch.onClick.AddListener(go.WatchVideo);
        go.watchRewardedVideoAdButton = watch.gameObject;
        var later = UiKit.Button(panel.transform, "LATER", null, ButtonStyle.Neutral, new Vector2(200, 72), "laterButton");
        later.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(28, 28));
        // Later runs the same handler as Next, so putting off the video and accepting the gift
        // leave the panel by one path.
        later.onClick.AddListener(go.NewBikeUnlockedNext_BtnClick);
        go.laterButton = later.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>A decoration whose first child (the ribbon) is shown with the panel it decorates.</summary>
    private static GameObject Ribbon(Transform parent, string name, string icon, string text, Color color)
    {
        var holder = RectTransform.Create(name, parent);
        holder.sizeDelta = new Vector2(420, 56);
        holder.PinTo(new Vector2(0.5f, 1), new Vector2(0, -130));
        // Has to remain the holder's first child, because the ribbon is reached by position; only
        // the ribbon is hidden, and the returned holder stays active.
        var ribbon = UiKit.Panel(holder.transform, "Ribbon", new Vector2(420, 56), PanelStyle.Card);
        ribbon.color = color;
        var ic = UiKit.IconImage(ribbon.transform, icon, 34);
        ic.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(18, 0));
        var t = UiKit.Label(ribbon.transform, text, UiKit.BodySize, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.anchoredPosition = new Vector2(20, 0);
        ribbon.gameObject.SetActive(false);
        return holder.gameObject;
    }

    // ---- purchase offer and its confirmation

    private static void BuildOfferPanels(Transform canvas, GameOver go)
    {
        // One host carries the offer (panelUI) and its confirmation (panelUI2), which cover the
        // same place and both start hidden. The child names Buy, Cross and Next appear in the key
        // paths above, so they have to change together.
        var host = new GameObject("NewBikeAvailableBuyPanel");
        host.transform.SetParent(canvas, false);
        host.AddComponent<RectTransform>().Stretch();
        var comp = host.AddComponent<NewBikeAvailableBuyPanel>();

        var offer = LeftPanel(host.transform, "panelUI");
        comp.panelUI = offer.gameObject;
        Headline(offer.transform, "NEW BIKE AVAILABLE", UiKit.Gold, -60).fontSize = 44;
        go.bikeBuyParent = Ribbon(offer.transform, "bikeBuyParent", "coin", "YOU HAVE THE COINS FOR IT", UiKit.Primary);
        comp.SideBikeObj = BikeCards(offer.transform, "SideBikeObj", -210);
        var price = RectTransform.Create("Price", offer.transform);
        price.sizeDelta = new Vector2(300, 60);
        price.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, -70));
        var coin = UiKit.IconImage(price.transform, "coin", 48);
        coin.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(40, 0));
        var amount = UiKit.Label(price.transform, "", 44, TextAnchor.MiddleLeft, UiKit.Gold, bold: true, name: "bikeBuyText");
        amount.rectTransform.sizeDelta = new Vector2(200, 56);
        amount.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(104, 0));
        go.bikeBuyText = amount;
        var buy = UiKit.Button(offer.transform, "BUY", "coin", ButtonStyle.Gold, new Vector2(260, 76), "Buy");
        buy.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 0), new Vector2(0, 28));
        buy.onClick.AddListener(go.OnBuyButtonClicked);
        var cross = UiKit.IconButton(offer.transform, "cross", ButtonStyle.Danger, 56, "Cross");
        cross.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-14, -14));
        cross.onClick.AddListener(go.NewBikeAvailable_CrossBtnClick);
        offer.gameObject.SetActive(false);

        var done = LeftPanel(host.transform, "panelUI2");
        comp.panelUI2 = done.gameObject;
        Headline(done.transform, "BIKE UNLOCKED!", UiKit.Success, -60).fontSize = 48;
        comp.CenterBikeObj = BikeCards(done.transform, "CenterBikeObj", -170);
        var ride = UiKit.Label(done.transform, "It waits for you at the start of the next level.", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "Message");
        ride.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, -40));
        var next = UiKit.Button(done.transform, "NEXT", "play", ButtonStyle.Primary, new Vector2(240, 72), "Next");
        next.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 0), new Vector2(0, 28));
        next.onClick.AddListener(() => go._NextButtonClick(BoughtNextStatus));
        done.gameObject.SetActive(false);
    }

    /// <summary>A holder with one name card per bike, all hidden.</summary>
    private static GameObject BikeCards(Transform parent, string name, float y)
    {
        var holder = RectTransform.Create(name, parent);
        holder.sizeDelta = new Vector2(480, 64);
        holder.PinTo(new Vector2(0.5f, 1), new Vector2(0, y));
        var entries = GameContent.Bikes.entries;
        for (int i = 0; i < entries.Count; i++)
        {
            // Card i belongs to catalogue entry i and its object is named by the bike's id, so it
            // can be found by either. The cards sit on the same point, which is why they start
            // hidden and are meant to be shown one at a time.
            var card = UiKit.Label(holder.transform, entries[i].name.ToUpperInvariant(), 40, TextAnchor.MiddleCenter, bold: true, name: entries[i].id);
            card.rectTransform.anchoredPosition = Vector2.Zero;
            card.gameObject.SetActive(false);
        }
        return holder.gameObject;
    }

    // ---- double coins

    private static void BuildDoubleCoins(Transform canvas, GameOver go, RectTransform wallet)
    {
        // Two panels follow each other: the offer, with Collect for watching the video and Skip
        // for declining, and rewardCollectedPanelObj with the doubled sum. Both amounts are empty
        // labels given to GameOver to fill. The object names doubleRewardSaperateDialog and
        // rewardCollectedPanelObj are used in the key paths, so keep their spelling.
        var offer = LeftPanel(canvas, "doubleRewardSaperateDialog");
        go.doubleRewardSaperateDialog = offer.gameObject;
        Headline(offer.transform, "DOUBLE YOUR COINS", UiKit.Gold, -60).fontSize = 44;
        var msg = UiKit.Label(offer.transform, "Watch one video and take", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "Message");
        msg.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -130));
        var coins = UiKit.Label(offer.transform, "", 64, TextAnchor.MiddleCenter, UiKit.Gold, bold: true, name: "doubleRewardPanel_CoinsText");
        coins.rectTransform.sizeDelta = new Vector2(320, 80);
        coins.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(30, 10));
        go.doubleRewardPanel_CoinsText = coins;
        var coin = UiKit.IconImage(offer.transform, "coin", 64);
        coin.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(-150, 10));
        var collect = UiKit.Button(offer.transform, "WATCH", "video", ButtonStyle.Gold, new Vector2(240, 72), "Collect");
        collect.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-28, 28));
        collect.onClick.AddListener(go._CollectButtonClick);
        var skip = UiKit.Button(offer.transform, "NO THANKS", null, ButtonStyle.Neutral, new Vector2(230, 72), "Skip");
        skip.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(28, 28));
        skip.onClick.AddListener(() => go._NextButtonClick(GameOver.StatusDecline));
        offer.gameObject.SetActive(false);

        var done = LeftPanel(canvas, "rewardCollectedPanelObj");
        go.rewardCollectedPanelObj = done.gameObject;
        Headline(done.transform, "COINS DOUBLED!", UiKit.Success, -60).fontSize = 48;
        var count = UiKit.Label(done.transform, "", 72, TextAnchor.MiddleCenter, UiKit.Gold, bold: true, name: "doubleCoinFinalText");
        count.rectTransform.sizeDelta = new Vector2(320, 90);
        count.rectTransform.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        go.doubleCoinFinalText = count;
        var burst = RectTransform.Create("DoubleCoinParticleTemplate", done.transform);
        burst.PinTo(new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        var b = burst.gameObject.AddComponent<CoinBurst>();
        b.target = wallet;
        b.coins = 24;
        burst.gameObject.SetActive(false);
        go.DoubleCoinParticleTemplate = burst.gameObject;
        var next = UiKit.Button(done.transform, "NEXT", "play", ButtonStyle.Primary, new Vector2(240, 72), "Next");
        next.GetComponent<RectTransform>()!.PinTo(new Vector2(0.5f, 0), new Vector2(0, 28));
        next.onClick.AddListener(() => go._DoubleRewardCollect_NextButton(CollectedNextStatus));
        done.gameObject.SetActive(false);
    }

    // ---- new region

    /// <summary>The regions the dialog can announce, each with its colour.</summary>
    private static readonly (GameConstants.RegionEnum Region, Color Color)[] Regions =
    [
        (GameConstants.RegionEnum.REGION2, UiKit.Secondary),
        (GameConstants.RegionEnum.REGION3, UiKit.Primary),
        (GameConstants.RegionEnum.REGION4, UiKit.Danger),
    ];

    /// <summary>
    /// Builds one dialog that can announce any region in Regions. A card for each is stacked in the
    /// same place, and the Mode component on it gets the region and the lock picture. A region
    /// added to Regions gets its card here as long as levelCount has an entry for it.
    /// </summary>
    private static void BuildRegionDialog(Transform canvas, GameOver go)
    {
        // STAY HERE makes two calls in a fixed order: the region is skipped first, then the next
        // step is requested with StatusStartNext. Both captions also become the button object
        // names that the key paths use.
        var dialog = UiKit.Dialog(canvas, "NewModeUnlockDialog", "NEW REGION OPEN!", "", new Vector2(660, 470),
            ("STAY HERE", ButtonStyle.Neutral, () => { go._SkipRegionClick(); go._NextButtonClick(GameOver.StatusStartNext); }),
            ("RIDE THERE", ButtonStyle.Primary, () => go._NextButtonClick(GameOver.StatusRegionSwitch)));
        var panel = dialog.transform.Find("Panel")!;
        foreach (var (region, color) in Regions)
        {
            // The enum value is a zero-based index: a value of 1 makes the title REGION 2 and
            // reads levelCount[1]. The invariant culture keeps the number format independent of
            // the system's language.
            string title = "REGION " + ((int)region + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string blurb = GameConstants.levelCount[(int)region].ToString(System.Globalization.CultureInfo.InvariantCulture) + " new levels to ride, new roads and new chases";
            var card = UiKit.Panel(panel, region.ToString(), new Vector2(560, 200), PanelStyle.Card);
            card.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -104));
            var band = UiKit.Panel(card.transform, "Band", new Vector2(12, 168), PanelStyle.Light);
            band.color = color;
            band.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(16, 0));
            var name = UiKit.Label(card.transform, title, UiKit.HeadingSize + 6, TextAnchor.MiddleLeft, color, bold: true, name: "Title");
            name.rectTransform.PinTo(new Vector2(0, 1), new Vector2(48, -30));
            var text = UiKit.Label(card.transform, blurb, UiKit.BodySize - 2, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Blurb");
            text.rectTransform.PinTo(new Vector2(0, 1), new Vector2(48, -96));
            var open = UiKit.Label(card.transform, "UNLOCKED", UiKit.SmallSize + 2, TextAnchor.MiddleLeft, UiKit.Success, bold: true, name: "Open");
            open.rectTransform.PinTo(new Vector2(0, 0), new Vector2(48, 24));
            var lockImg = UiKit.IconImage(card.transform, "lock", 64, UiKit.TextMuted, "lockImage");
            lockImg.rectTransform.PinTo(new Vector2(1, 0.5f), new Vector2(-28, 0));
            var mode = card.gameObject.AddComponent<Mode>();
            mode.region = region;
            mode.lockImage = lockImg.gameObject;
        }
        // The dialog was created with an empty body text, whose place the cards take, so the body
        // is switched off.
        dialog.transform.Find("Panel/Body")!.gameObject.SetActive(false);
        dialog.SetActive(false);
        go.NewModeUnlockDialog = dialog;
    }

    // ---- rate dialog

    private static void BuildRateDialog(Transform canvas, GameOver go)
    {
        // The outer object stays active with the RateusDialog component while only its child named
        // panel is hidden. That extra level explains the path RateusDialog/panel/Panel, where the
        // lower Panel is the one the kit's dialog creates.
        var host = new GameObject("RateusDialog");
        host.transform.SetParent(canvas, false);
        host.AddComponent<RectTransform>().Stretch();
        var dialog = host.AddComponent<RateusDialog>();
        // The captions double as object names: RATE NOW and THANKS are looked up below and, with
        // LATER, in the key paths, so a new wording has to be carried over there.
        var root = UiKit.Dialog(host.transform, "panel", "ENJOYING THE RIDE?", "", new Vector2(680, 440),
            ("LATER", ButtonStyle.Neutral, go.reviewno),
            ("THANKS", ButtonStyle.Secondary, go.noThanks),
            ("RATE NOW", ButtonStyle.Gold, go.reviewyes));
        var panel = root.transform.Find("Panel")!;
        root.transform.Find("Panel/Body")!.gameObject.SetActive(false);
        var stars = new List<RateusStar>();
        for (int i = 0; i < 5; i++)
        {
            var slot = UiKit.IconImage(panel, "star_empty", 88, UiKit.TextMuted, "Star" + (i + 1));
            // The slot must take part in hit testing, or the EventTrigger added below would
            // receive no pointer events.
            slot.raycastTarget = true;
            // Centres run from -208 to 208 in steps of 104; with stars 88 wide that leaves gaps of
            // 16.
            slot.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2((i - 2) * 104f, -150));
            var s = slot.gameObject.AddComponent<RateusStar>();
            s.index = i;
            s.star = UiKit.IconImage(slot.transform, "star", 88, UiKit.Gold, "star");
            var pop = s.star.gameObject.AddComponent<TweenAnimation>();
            pop.kind = TweenAnimationKind.Scale;
            pop.from = new Vector3(0.3f, 0.3f, 1f);
            pop.to = Vector3.One;
            pop.duration = 0.25f;
            // Staggers the stars from left to right: the last starts at 0.24 s and ends at 0.49 s.
            pop.delay = i * 0.06f;
            var glow = UiKit.IconImage(slot.transform, "circle", 18, UiKit.Gold.WithAlpha(0.8f), "character");
            glow.rectTransform.anchoredPosition = new Vector2(0, -54);
            s.character = glow.gameObject;
            var trigger = slot.gameObject.AddComponent<EventTrigger>();
            // Declared inside the loop, so each pair of callbacks captures its own slot.
            var sender = slot.transform;
            trigger.onPointerEnter.AddListener(_ => dialog._OnPointerEnter(sender));
            // A touch may press without hovering first, so pressing runs the same handler as
            // entering.
            trigger.onPointerDown.AddListener(_ => dialog._OnPointerEnter(sender));
            stars.Add(s);
        }
        var comment = UiKit.Label(panel, "Tap a star to rate Moto Pursuit", UiKit.BodySize, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "ratingCommentText");
        comment.rectTransform.sizeDelta = new Vector2(600, 40);
        comment.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -262));
        dialog.panel = root;
        // Array order equals index order, leftmost star first, which matches the order of the
        // RatingComments handed over below.
        dialog.starsArray = [.. stars];
        dialog.ratingCommentText = comment;
        dialog.ratingText = [.. RatingComments];
        var buttons = panel.Find("Buttons")!;
        dialog.reviewButton = buttons.Find("RATE NOW")!.gameObject;
        dialog.thanksButton = buttons.Find("THANKS")!.gameObject;
        root.SetActive(false);
    }

    /// <summary>
    /// Covers the whole canvas with the dim colour and a caption. It is returned inactive, and
    /// Build stores it in go.loading.
    /// </summary>
    private static GameObject Loading(Transform canvas)
    {
        var root = RectTransform.Create("loading", canvas);
        root.Stretch();
        root.gameObject.AddComponent<Image>().color = UiKit.Dim;
        UiKit.Label(root.transform, "LOADING…", UiKit.TitleSize, TextAnchor.MiddleCenter, bold: true);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
