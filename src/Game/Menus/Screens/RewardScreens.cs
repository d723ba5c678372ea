/*
 * Builds the reward views: the achievements list with its banner, the six-hour coin panel and the
 * daily calendar. Each method creates its component, makes the panels and hidden templates, and
 * connects them by assigning the component's fields; showing, filling and timing are left to those
 * components. Achievements stands on a canvas of its own and needs no build state, while SixHour
 * and Calendar put their panels under the menu's root and their components on separate objects, so
 * hiding a panel does not switch its component off. SixHour returns its panel, but Calendar
 * returns the component host and passes its window to the Ui_Handler.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>The achievements list and banner, the six-hour reward and the daily calendar.</summary>
public static class RewardScreens
{
    /// <summary>
    /// Above the tutorial (40) and consent (50), so an unlock banner shows over both.
    /// </summary>
    public const int AchievementsOrder = 60;

    /// <summary>The scene's list: one achievement per number of levels opened in a region.</summary>
    public static AchievementsInfo[] DefaultAchievements() =>
    [
        new() { achievementsName = "First Ride", achievementsDescription = "Win your first level", achievementId = "2", stepsToUnlock = 1 },
        new() { achievementsName = "Getting Going", achievementsDescription = "Open three levels of a region", achievementId = "3", stepsToUnlock = 1 },
        new() { achievementsName = "Road Regular", achievementsDescription = "Open five levels of a region", achievementId = "5", stepsToUnlock = 1 },
        new() { achievementsName = "Chase Expert", achievementsDescription = "Open eight levels of a region", achievementId = "8", stepsToUnlock = 1 },
        new() { achievementsName = "Almost There", achievementsDescription = "Open ten levels of a region", achievementId = "10", stepsToUnlock = 1 },
        new() { achievementsName = "Region Master", achievementsDescription = "Open every level of a region", achievementId = "13", stepsToUnlock = 1 },
        new() { achievementsName = "Twice Around", achievementsDescription = "Open the third level in two regions", achievementId = "3", stepsToUnlock = 2 },
    ];

    /// <summary>The achievements canvas: kept across scene loads, so it is built only when none exists yet.</summary>
    public static void Achievements()
    {
        if (LocalAchievements.instance.Alive()) return;
        var canvas = UiKit.Canvas("Achievements", AchievementsOrder);
        // The canvas outlives the scene, so it carries a click source of its own and does not
        // borrow the menu's, which would go with the scene.
        var click = ClickSource(canvas.transform);
        var a = canvas.gameObject.AddComponent<LocalAchievements>();
        a.achievementsInfo = DefaultAchievements();

        // CLOSE and the back action both go through OnCrossPressed, so the component hears of each
        // way out. It has to be added before this call for that reason.
        var bg = Dialog(canvas.transform, click, "AchievementsList", "Achievements", "", new Vector2(820, 600), a.OnCrossPressed, ("CLOSE", ButtonStyle.Primary, a.OnCrossPressed));
        // The list takes the place of the text body, which would otherwise lie in the same area.
        bg.transform.Find("Panel/Body")!.gameObject.SetActive(false);
        var scroll = UiKit.ScrollStrip(bg.transform.Find("Panel")!, new Vector2(760, 380), false, 10, "List");
        scroll.GetComponent<RectTransform>()!.PinTo(Top, new Vector2(0, -100));
        scroll.movementType = MovementType.Clamped;
        a.achievementEntryParent = scroll.content!.transform;
        a.bgPanel = bg;

        // A template row, parented to the canvas and not to the list's content, so it never counts
        // as an entry itself. It stays inactive; a copy has to be activated to be seen.
        var row = UiKit.Panel(canvas.transform, "Row", new Vector2(720, 84), PanelStyle.Card);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
        row.raycastTarget = false;
        var entry = row.gameObject.AddComponent<AchievementsEntry>();
        UiKit.IconImage(row.transform, "trophy", 48, UiKit.Gold).rectTransform.PinTo(Left, new Vector2(18, 0));
        entry.achievementName = Box(row.transform, "", UiKit.BodySize, new Vector2(520, 34), TopLeft, new Vector2(84, -10), TextAnchor.MiddleLeft, bold: true, name: "Name");
        entry.achievementDescription = Box(row.transform, "", UiKit.SmallSize, new Vector2(520, 28), BottomLeft, new Vector2(84, 10), TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Description");
        var tick = UiKit.IconImage(row.transform, "tick", 48, UiKit.Success, "Tick");
        tick.rectTransform.PinTo(Right, new Vector2(-22, 0));
        // Starts hidden, so a fresh copy of the row reads as not yet unlocked.
        tick.gameObject.SetActive(false);
        entry.tick = tick;
        row.gameObject.SetActive(false);
        a.achievementEntryTemplate = row.gameObject;

        var banner = UiKit.Panel(canvas.transform, "Banner", new Vector2(560, 96), PanelStyle.Light);
        banner.rectTransform.PinTo(Top, new Vector2(0, -24));
        banner.raycastTarget = false;
        UiKit.IconImage(banner.transform, "trophy", 56, UiKit.Gold).rectTransform.PinTo(Left, new Vector2(20, 0));
        Label(banner.transform, "ACHIEVEMENT UNLOCKED", UiKit.SmallSize, TopLeft, new Vector2(96, -14), TextAnchor.MiddleLeft, UiKit.Gold, bold: true, name: "Caption");
        a.achievementText = Box(banner.transform, "", UiKit.HeadingSize, new Vector2(440, 44), BottomLeft, new Vector2(96, 12), TextAnchor.MiddleLeft, bold: true, name: "Name");
        banner.gameObject.SetActive(false);
        // Handed over while inactive; the banner is a sibling of the list dialog, so it can show
        // with the list closed.
        a.achievementNotification = banner.gameObject;
    }

    /// <summary>The six-hour reward panel (reward6).</summary>
    public static GameObject SixHour(MenuBuild m)
    {
        var click = m.Click;
        // Declared before the call because the close actions capture it. They read it only when
        // pressed, by which time the dialog has been assigned.
        GameObject? panel = null;
        panel = Dialog(m.Root, click, "Reward6", "Free coins every 6 hours", "", new Vector2(640, 400), () => panel!.SetActive(false), ("OK", ButtonStyle.Primary, () => panel!.SetActive(false)));
        var body = panel.transform.Find("Panel/Body")!;
        // Only the text is hidden, not the body, because the caption and countdown below are
        // placed inside the body.
        body.Find("Text")!.gameObject.SetActive(false);
        // The 250 is plain text here and in the paid banner below, and it is not passed to
        // DailyRewardNew. A change of amount has to be made in both labels and in that component.
        Label(body, "Next 250 coins in", UiKit.BodySize, Top, new Vector2(0, -4), color: UiKit.TextMuted, name: "Caption");
        // The time shown is a starting text; the label goes to the component as its time field.
        var time = Box(body, "06:00:00", 64, new Vector2(400, 80), Centre, new Vector2(0, -14), color: UiKit.Gold, bold: true, name: "Time");
        // Parented to the root and not to the panel, so the payment can be announced while the
        // panel is closed.
        var paid = Panel(m.Root, "HourlyPaid", new Vector2(520, 120), Top, new Vector2(0, -110), PanelStyle.Light);
        paid.color = UiKit.Success;
        UiKit.IconImage(paid.transform, "coin", 56).rectTransform.PinTo(Left, new Vector2(22, 0));
        Label(paid.transform, "+250 coins collected!", UiKit.HeadingSize, Centre, new Vector2(30, 0), bold: true);
        paid.gameObject.AddComponent<AutoHide>().seconds = 3f;
        paid.gameObject.SetActive(false);
        // the check runs while the main menu lives, whether or not the panel shows
        var reward = new GameObject("SixHourReward").AddComponent<DailyRewardNew>();
        reward.DailyRwdPanel = panel;
        reward.hourlyPanel = paid.gameObject;
        reward.time = time;
        reward.scheduleNotification = MenuServices.Notify;
        return panel;
    }

    /// <summary>The calendar window (reward24), its day cells and the game's reward panel.</summary>
    public static GameObject Calendar(MenuBuild m, Ui_Handler ui)
    {
        var click = m.Click;
        // A root object apart from the window, so the calendar's components stay active when the
        // window is hidden.
        var host = new GameObject("DailyRewards");
        var rewards = host.AddComponent<DailyRewards>();
        // List order is day order: the first entry is day 1 with 100 coins and the fourth is the
        // bike. For the bike the unit carries the meaning, so its amount is 0.
        rewards.rewards =
        [
            new Reward { unit = "Coins", reward = 100 },
            new Reward { unit = "Coins", reward = 200 },
            new Reward { unit = "Coins", reward = 300 },
            new Reward { unit = "Bike", reward = 0 },
            new Reward { unit = "Coins", reward = 500 },
            new Reward { unit = "Coins", reward = 750 },
            new Reward { unit = "Coins", reward = 1500 },
        ];
        var window = host.AddComponent<DailyRewardsInterface>();
        window.ui_Handler = ui;
        window.scheduleNotification = MenuServices.Notify;
        // Sized from the reward list, seven flags here, so the list must be assigned first.
        host.AddComponent<DailyRewardsOld>().received = new bool[rewards.rewards.Count];

        GameObject? canvasGo = null;
        // No buttons are passed, since the window's own are made below. Back hides the canvas
        // directly, without going through the DailyRewardsInterface.
        canvasGo = Dialog(m.Root, click, "Reward24", "Daily rewards", "", new Vector2(1100, 560), () => canvasGo!.SetActive(false));
        window.canvas = canvasGo;
        canvasGo.SetActive(true); // the window hides itself when it is created
        var panel = canvasGo.transform.Find("Panel")!;
        panel.Find("Body")!.gameObject.SetActive(false);
        // The null action is deliberate here and for the buttons below: they get their click sound
        // now and are handed to the window component through its fields.
        window.buttonCloseWindow = IconButton(panel, click, "cross", ButtonStyle.Danger, 60, TopRight, new Vector2(-14, -12), null, "CloseWindow");
        // Seven cells 134 wide take 938 of the 1040 units, leaving 102 for the gaps between them.
        var scroll = UiKit.ScrollStrip(panel, new Vector2(1040, 250), true, 12, "Days");
        scroll.GetComponent<RectTransform>()!.PinTo(Top, new Vector2(0, -100));
        scroll.movementType = MovementType.Clamped;
        window.scrollRect = scroll;
        window.dailyRewardsGroup = scroll.content!.transform;
        window.mainTextTimeDue = Box(panel, "", UiKit.HeadingSize, new Vector2(500, 44), Bottom, new Vector2(0, 140), color: UiKit.Gold, bold: true, name: "MainTimeDue");
        window.textTimeDue = Box(panel, "", UiKit.BodySize, new Vector2(900, 36), Bottom, new Vector2(0, 104), color: UiKit.TextMuted, name: "TimeDue");
        window.buttonClaim = Button(panel, click, "CLAIM", "gift", ButtonStyle.Success, new Vector2(300, 80), Bottom, new Vector2(0, 20), null, "Claim");
        // Shares its position and size with CLAIM. If both were active, this one, created later,
        // would cover it, so only one should be shown at a time.
        window.buttonClose = Button(panel, click, "CLOSE", null, ButtonStyle.Neutral, new Vector2(300, 80), Bottom, new Vector2(0, 20), null, "Close");

        // the development strip above the window: the calendar's clock and claims at hand
        window.isDebug = GameOptions.Current.Dev;
        // The strip is built whatever isDebug says; the flag and panelDebug are both given to the
        // window. It hangs from the canvas, outside the dialog's panel.
        var debug = Panel(canvasGo.transform, "Debug", new Vector2(820, 58), Top, new Vector2(0, -10), PanelStyle.Dark);
        Label(debug.transform, "DEV", UiKit.SmallSize, Left, new Vector2(18, 0), TextAnchor.MiddleLeft, UiKit.Gold, bold: true, name: "Caption");
        // Each button is 170 wide and starts 182 after the one before, a gap of 12. The last ends
        // at 626 + 170 = 796, inside the strip's 820.
        window.buttonAdvanceDay = Button(debug.transform, click, "+1 DAY", null, ButtonStyle.Secondary, new Vector2(170, 44), Left, new Vector2(80, 0), null, "AdvanceDay");
        window.buttonAdvanceHour = Button(debug.transform, click, "+1 HOUR", null, ButtonStyle.Secondary, new Vector2(170, 44), Left, new Vector2(262, 0), null, "AdvanceHour");
        window.buttonReset = Button(debug.transform, click, "RESET", null, ButtonStyle.Danger, new Vector2(170, 44), Left, new Vector2(444, 0), null, "Reset");
        window.buttonReload = Button(debug.transform, click, "RELOAD", null, ButtonStyle.Neutral, new Vector2(170, 44), Left, new Vector2(626, 0), null, "Reload");
        window.panelDebug = debug.gameObject;

        // the template day cell
        var cell = UiKit.Panel(m.Root, "Day", new Vector2(134, 210), PanelStyle.Card);
        // The strip's layout takes the cell's width from this value, so keep it equal to the panel
        // width above.
        cell.gameObject.AddComponent<LayoutElement>().preferredWidth = 134;
        cell.raycastTarget = false;
        var ui24 = cell.gameObject.AddComponent<DailyRewardUI>();
        ui24.imageRewardBackground = cell;
        ui24.colorClaim = Color.Hex(0x2F7A4A);
        ui24.colorUnclaimed = UiKit.Card;
        ui24.showRewardName = false;
        ui24.textDay = Box(cell.transform, "Day 1", UiKit.BodySize, new Vector2(120, 32), Top, new Vector2(0, -10), bold: true, name: "Day");
        ui24.imageReward = UiKit.IconImage(cell.transform, "coin", 64, null, "Picture");
        ui24.imageReward.rectTransform.anchoredPosition = new Vector2(0, 6);
        ui24.textReward = Box(cell.transform, "", UiKit.BodySize, new Vector2(120, 32), Bottom, new Vector2(0, 16), color: UiKit.Gold, bold: true, name: "Amount");
        var tick = UiKit.IconImage(cell.transform, "tick", 44, UiKit.Success, "Tick");
        tick.rectTransform.PinTo(TopRight, new Vector2(-6, -6));
        tick.gameObject.SetActive(false);
        ui24.tick = tick;
        cell.gameObject.SetActive(false);
        // Like the achievement row, an inactive template kept outside the strip, so it does not
        // take up a day's place.
        window.dailyRewardTemplate = cell.gameObject;
        var coin = UiKit.Icon("coin");
        var bike = UiKit.Icon("gift");
        // Sprites are filled in after the list is made. Only the exact unit "Bike" gets the gift
        // picture; another unit falls back to the coin.
        foreach (var r in rewards.rewards) r.sprite = r.unit == "Bike" ? bike : coin;

        // the game's reward panel: one child per day under its first child
        GameObject? granted = null;
        // The same capture pattern as the window above: back and GREAT both hide the panel,
        // reading the variable when pressed.
        granted = Dialog(m.Root, click, "RewardGranted", "Reward claimed!", "", new Vector2(600, 380), () => granted!.SetActive(false), ("GREAT", ButtonStyle.Primary, () => granted!.SetActive(false)));
        var days = RectTransform.Create("Days", granted.transform);
        // Moves the new object ahead of the dialog's panel, making it child 0. Being first also
        // means it draws behind the panel.
        days.transform.SetSiblingIndex(0);
        days.Stretch();
        var text = granted.transform.Find("Panel/Body/Text")!.GetComponent<Text>()!;
        // The inclusive bound makes eight children, Day0 to Day7, for seven rewards. A day number
        // counted from 1 therefore matches its child's index, and day 7 still has a child.
        for (int d = 0; d <= rewards.rewards.Count; d++)
        {
            var child = RectTransform.Create("Day" + d, days);
            // Every child starts hidden, so one day's object can be switched on without showing
            // the rest.
            child.gameObject.SetActive(false);
        }
        // The dialog's body text was created empty, and the window receives it as its reward text.
        window.textReward = text;
        window.rewardPanel = granted;
        window.panelReward = null;
        // The handler gets the window's canvas, while the caller gets the host with the
        // components.
        ui.reward24 = canvasGo;
        return host;
    }
}
