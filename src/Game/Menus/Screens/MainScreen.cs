/*
 * Builds the main menu panel with its buttons, the exit dialog, and the coin bar that lies over
 * the screens. Build receives the reward and settings objects ready made, and its PLAY and GARAGE
 * handlers look up the region and bike screens in MenuBuild at the moment of the click, so those
 * may be built afterwards. The panel and coin label published here are copied by BikeScreen.Build,
 * so both methods must run before it.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>The main menu screen, the top bar with the coins, and the exit dialog.</summary>
public static class MainScreen
{
    /// <summary>
    /// The three objects passed in are captured by the round buttons' handlers and opened from
    /// there.
    /// </summary>
    public static void Build(MenuBuild m, GameObject reward6, GameObject reward24, GameObject settings)
    {
        var click = m.Click;
        var ui = m.Ui;
        var mm = Screen(m.Root, "MainMenu", true);
        m.MainPanel = mm.gameObject;

        var title = Label(mm, "MOTO PURSUIT", 84, TopLeft, new Vector2(64, -70), TextAnchor.MiddleLeft, bold: true, name: "Title");
        Label(mm, "Stunts, chases and a bike that answers the throttle", UiKit.BodySize, TopLeft, new Vector2(68, -150), TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Tagline");
        _ = title;

        var play = Button(mm, click, "PLAY", "play", ButtonStyle.Primary, new Vector2(360, 96), Left, new Vector2(64, 40), () =>
        {
            ui.SetActiveFalse(mm.gameObject);
            m.Regions.SetActive(true);
            ui._OnModeSetSelection();
        }, "Play");
        var shine = play.gameObject.AddComponent<Shiner>();
        shine.Obj = play.gameObject;
        shine.lerpSpeed = 1.4f;
        m.PlayButton = play.GetComponent<RectTransform>()!;
        mm.GetComponent<MenuLayer>()!.firstFocus = play;

        float y = -50;
        Button(mm, click, "GARAGE", "gear", ButtonStyle.Secondary, new Vector2(360, 72), Left, new Vector2(64, y - 34), () =>
        {
            ui.SetActiveFalse(mm.gameObject);
            m.Bikes.SetActive(true);
        }, "Garage");
        // SHOP and AWARDS share the width of the button above: 174 + 12 + 174 = 360, which puts
        // the second one at 64 + 174 + 12 = 250.
        Button(mm, click, "SHOP", "coin", ButtonStyle.Gold, new Vector2(174, 72), Left, new Vector2(64, y - 122), ui.GoToShop, "Shop");
        Button(mm, click, "AWARDS", "trophy", ButtonStyle.Neutral, new Vector2(174, 72), Left, new Vector2(250, y - 122), ui.OnAchievementButtonClicked, "Achievements");

        // small round buttons along the bottom
        float x = 64;
        // The name does double duty as object name and as the key for special cases: "Quit" gets
        // the danger style and "DailyReward" the dot. The daily entry opens the canvas held by its
        // DailyRewardsInterface, whereas the hourly one activates the reward object itself.
        foreach (var (icon, name, action) in new (string, string, Action)[]
        {
            ("gift", "DailyReward", () => reward24.GetComponent<DailyRewardsInterface>()!.canvas!.SetActive(true)),
            ("bell", "HourlyReward", () => reward6.SetActive(true)),
            ("gear", "Settings", () => settings.SetActive(true)),
            ("star", "RateUs", ui.RateUs),
            ("film", "Privacy", ui.OpenPrivacyPolicy),
            ("cross", "Quit", ui.OnBackKey),
        })
        {
            var b = IconButton(mm, click, icon, name == "Quit" ? ButtonStyle.Danger : ButtonStyle.Neutral, 76, BottomLeft, new Vector2(x, 36), action, name);
            if (name == "DailyReward")
            {
                var dot = UiKit.IconImage(b.transform, "circle", 24, UiKit.Danger, "Due");
                dot.rectTransform.PinTo(TopRight, new Vector2(2, 2));
                // The badge component sits on the button and holds the dot as a separate child, so
                // the dot can be hidden while the button stays.
                b.gameObject.AddComponent<ClaimBadge>().dot = dot.gameObject;
            }
            // A 76 wide button plus a gap of 16; the six buttons start at 64, 156, 248, 340, 432
            // and 524.
            x += 92;
        }
        // One text captions the whole row, so its words must keep the order of the entries above.
        Label(mm, "Daily  ·  6 h  ·  Settings  ·  Rate  ·  Privacy  ·  Quit", UiKit.SmallSize, BottomLeft, new Vector2(70, 122), TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Hints");

        var exit = Dialog(m.Root, click, "Exit", "Leaving already?", "Your progress is saved. Quit Moto Pursuit?", new Vector2(620, 360),
            null, ("STAY", ButtonStyle.Secondary, null), ("QUIT", ButtonStyle.Danger, ui.ApplicationQuit));
        var stay = exit.transform.Find("Panel/Buttons/STAY")!.GetComponent<Button>()!;
        // Attached after creation because the handler needs the dialog itself. It tells the menu
        // the player stays, then hides the dialog.
        stay.onClick.AddListener(() => { ui.DontQuit(); ui.SetActiveFalse(exit); });
        var exitLayer = exit.GetComponent<MenuLayer>()!;
        // the main menu answers the back key itself while the dialog shows (it stays up)
        exitLayer.onBack = new SceneEvent();
        // Focus begins on STAY, so a hasty confirm does not quit.
        exitLayer.firstFocus = stay;
        ui.exit = exit;
    }

    /// <summary>The coin balance, top right, on every screen.</summary>
    public static void TopBar(MenuBuild m)
    {
        // Parented to the root rather than to a screen, so switching screens leaves it in place.
        var bar = Panel(m.Root, "TopBar", new Vector2(230, 64), TopRight, new Vector2(-28, -28), PanelStyle.Card);
        var coin = UiKit.IconImage(bar.transform, "coin", 40);
        coin.rectTransform.PinTo(Left, new Vector2(16, 0));
        // The same text object goes to CoinLabel here and to SelectBicycle in BikeScreen.Build, so
        // both work on one label.
        m.Coins = Box(bar.transform, "0", UiKit.HeadingSize, new Vector2(150, 48), Right, new Vector2(-18, 0), TextAnchor.MiddleRight, UiKit.Gold, bold: true, name: "Coins");
        bar.gameObject.AddComponent<CoinLabel>().label = m.Coins;
    }
}
