/*
 * Builds the region selection screen, hidden at first, with one grid of cards for each entry of
 * Sets and only the first grid active. Card makes a single card and its Mode component, and Build
 * attaches the click action that asks that Mode whether the region is open. A locked region opens
 * a shared dialog, training goes straight to the Ui_Handler, and another open region is reported
 * to the handler before the level panel replaces this screen. The main and level panels are read
 * from the build state at click time, so they may be filled in after Build has run.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game.Menus;

/// <summary>Region selection: the configured set of region cards, each locked until its region opens.</summary>
public static class RegionScreen
{
    /// <summary>
    /// Hint appears on the card's lock overlay and is also built into the locked dialog's sentence,
    /// so write it without a closing full stop.
    /// </summary>
    public sealed record RegionLook(Region Region, string Name, string Hint, Color Color, string Icon);

    /// <summary>
    /// Looked up by Region, so the order here is free, but a region listed in Sets without an entry
    /// makes Build throw.
    /// </summary>
    public static readonly RegionLook[] Looks =
    [
        new(Region.REGION1, "City Streets", "Always open", Color.Hex(0xFF8A1E), "home"),
        new(Region.REGION2, "Desert Canyon", "Win levels of City Streets to open", Color.Hex(0xE0A23A), "flame"),
        new(Region.REGION3, "Snow Pass", "Win levels of Desert Canyon to open", Color.Hex(0x5AB4E8), "star"),
        new(Region.REGION4, "Harbour Docks", "Win levels of Snow Pass to open", Color.Hex(0x17B5A4), "boost"),
        new(Region.REGION5, "Night Highway", "A region for the best riders", Color.Hex(0x8A6CF0), "lightning"),
        new(Region.TRAINING, "Training Yard", "Opens after your second ride", Color.Hex(0x52C95A), "steering_wheel"),
    ];

    /// <summary>The card sets the remote configuration chooses between.</summary>
    public static readonly Region[][] Sets =
    [
        [Region.REGION1, Region.REGION2, Region.REGION3, Region.REGION4, Region.REGION5, Region.TRAINING],
        [Region.REGION1, Region.REGION2, Region.REGION3, Region.TRAINING],
    ];

    public static void Build(MenuBuild m)
    {
        var click = m.Click;
        var ui = m.Ui;
        var screen = Screen(m.Root, "RegionSelection", false);
        m.Regions = screen.gameObject;
        // The heading's button and the layer's back action below do the same thing, so change them
        // together.
        Heading(screen, click, "Choose a region", () => { screen.gameObject.SetActive(false); m.MainPanel.SetActive(true); }, out _);
        screen.GetComponent<MenuLayer>()!.onBack.AddListener(() => { screen.gameObject.SetActive(false); m.MainPanel.SetActive(true); });

        var locked = Dialog(m.Root, click, "RegionLocked", "Region locked", "", new Vector2(620, 360), null, ("OK", ButtonStyle.Primary, null));
        // The OK action is attached afterwards because it needs the dialog that the call above
        // returns. The null back action there already makes back hide the dialog.
        locked.transform.Find("Panel/Buttons/OK")!.GetComponent<Button>()!.onClick.AddListener(() => locked.SetActive(false));
        var lockedText = locked.transform.Find("Panel/Body/Text")!.GetComponent<Text>()!;

        var sets = new List<GameObject>();
        for (int s = 0; s < Sets.Length; s++)
        {
            var set = RectTransform.Create("ModeSet" + s, screen);
            set.Stretch();
            // Keeps the top 110 units free for the heading, so the grid is centred in what
            // remains.
            set.offsetMax = new Vector2(0, -110);
            int n = Sets[s].Length;
            int cols = n > 4 ? 3 : 2;
            Vector2 card = n > 4 ? new Vector2(360, 230) : new Vector2(420, 230);
            float gap = 28;
            // Six cards make 3 columns, so the width is 3 * 360 + 2 * 28 = 1136. Rows are rounded
            // up: (6 + 2) / 3 = 2, giving a height of 2 * 230 + 28 = 488.
            float w = cols * card.X + (cols - 1) * gap;
            int rows = (n + cols - 1) / cols;
            float h = rows * card.Y + (rows - 1) * gap;
            for (int i = 0; i < n; i++)
            {
                var look = Looks.First(l => l.Region == Sets[s][i]);
                int c = i % cols, r = i / cols;
                // Positions are card centres measured from the middle of the set, with the whole
                // grid lowered by 10. With six cards the first sits at (-388, 119) and the fourth,
                // starting row two, at (-388, -139).
                var pos = new Vector2(-w / 2 + card.X / 2 + c * (card.X + gap), h / 2 - card.Y / 2 - r * (card.Y + gap) - 10);
                var cardRt = Card(set, click, look, card, pos, out var mode);
                if (s == 0 && i == 0) m.FirstRegionCard = cardRt;
                // look and mode are declared inside the loop body, so each card's action keeps its
                // own pair.
                cardRt.GetComponent<Button>()!.onClick.AddListener(() =>
                {
                    // Asked on each click, so a region that opens after the screen was built needs
                    // no rebuild.
                    if (!mode.IsOpen())
                    {
                        // For Snow Pass this reads "Snow Pass is locked. Win levels of Desert
                        // Canyon to open."
                        lockedText.text = look.Name + " is locked. " + look.Hint + ".";
                        locked.SetActive(true);
                        return;
                    }
                    if (look.Region == Region.TRAINING)
                    {
                        ui._OnTrainingModeSelected();
                        return;
                    }
                    // The handler receives the enum's number plus one, so reordering RegionEnum
                    // changes what it is told.
                    ui._OnRegionClick((int)look.Region + 1);
                    screen.gameObject.SetActive(false);
                    m.Levels.SetActive(true);
                });
            }
            set.gameObject.SetActive(s == 0);
            sets.Add(set.gameObject);
        }
        // Indexes match those of Sets, so the handler can switch grids by the same number.
        ui.ModeSets = [.. sets];
        ui.modeSelection = screen.gameObject;
    }

    /// <summary>
    /// Layers a card from back to front: panel, coloured art, name, then the lock overlay. The Mode
    /// that comes back through the out parameter holds the region and the overlay, which is left
    /// visible here.
    /// </summary>
    private static RectTransform Card(Transform parent, AudioSource click, RegionLook look, Vector2 size, Vector2 pos, out Mode mode)
    {
        var img = UiKit.Panel(parent, look.Region.ToString(), size, PanelStyle.Card);
        img.rectTransform.anchoredPosition = pos;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Feedback(b, click);
        // A 360 by 230 card gets art of 336 by 146, placed 12 from the top, which leaves 72 at the
        // bottom for the name.
        var art = UiKit.Panel(img.transform, "Art", new Vector2(size.X - 24, size.Y - 84), PanelStyle.Light);
        art.color = look.Color;
        art.raycastTarget = false;
        art.rectTransform.PinTo(Top, new Vector2(0, -12));
        var icon = UiKit.IconImage(art.transform, look.Icon, 78, new Color(1, 1, 1, 0.9f));
        icon.rectTransform.anchoredPosition = Vector2.Zero;
        var name = Label(img.transform, look.Name, UiKit.HeadingSize - 2, Bottom, new Vector2(0, 18), bold: true, name: "Name");
        _ = name;

        var lockRt = RectTransform.Create("Lock", img.transform);
        lockRt.Stretch(6);
        var dim = lockRt.gameObject.AddComponent<Image>();
        dim.sprite = UiKit.PanelSprite;
        dim.type = ImageType.Sliced;
        dim.color = new Color(0.03f, 0.04f, 0.1f, 0.72f);
        // Lets a press on a locked card through to the card's button, which then explains the
        // lock.
        dim.raycastTarget = false;
        var lockIcon = UiKit.IconImage(lockRt.transform, "lock", 64, UiKit.Gold);
        lockIcon.rectTransform.anchoredPosition = new Vector2(0, 40);
        var hint = Box(lockRt.transform, look.Hint, UiKit.SmallSize, new Vector2(size.X - 40, 30), Centre, new Vector2(0, -50), color: UiKit.Gold, name: "Hint");
        _ = hint;

        mode = img.gameObject.AddComponent<Mode>();
        mode.region = look.Region;
        mode.lockImage = lockRt.gameObject;
        return img.rectTransform;
    }
}
