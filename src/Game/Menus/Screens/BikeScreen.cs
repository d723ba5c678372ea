/*
 * Assembles the bike selection screen in code and hands the finished widgets to the components
 * that run it. Build makes the screen object, hangs SelectBicycle, BikeScreenBack and the spec
 * bars on it, and fills their fields as each widget appears; BuildGarage then adds GunUIGarage and
 * the gun strip to the same object. State passes between the builders through MenuBuild, so the
 * level screen, main panel, region screen, bike turntable and coin label must already be in it.
 * After building, control runs through button listeners into those components.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Menus.MenuKit;

namespace MotoPursuit.Game.Menus;

/// <summary>Bike selection with the weapon garage: the turntable, the bike's bars and state, buying, and the gun strip.</summary>
public static class BikeScreen
{
    /// <summary>
    /// Reads m.LevelSelect, m.Levels, m.MainPanel, m.Regions, m.BikeParent, m.NewBikeLocation and
    /// m.Coins at once and copies the references into components. A builder that sets one of them
    /// later would leave the old or null value behind here, and a null m.LevelSelect or
    /// m.BikeParent stops the build with an exception.
    /// </summary>
    public static void Build(MenuBuild m)
    {
        var click = m.Click;
        var ui = m.Ui;
        var screen = Screen(m.Root, "BikeSelection", false);
        m.Bikes = screen.gameObject;
        ui.bikeSelection = screen.gameObject;
        // LevelScreen.Build leaves this field null, because the bike screen does not exist yet
        // when it runs. This line completes the link from level selection to bike selection.
        m.LevelSelect.bikeSelection = screen.gameObject;

        // the drag surface lies under everything else on the screen
        var swipe = RectTransform.Create("Swipe", screen);
        swipe.PinTo(Centre, new Vector2(0, 10));
        swipe.sizeDelta = new Vector2(560, 440);
        var swipeImg = swipe.gameObject.AddComponent<Image>();
        // The image is there to give the drag surface something the pointer can hit. An alpha of
        // 0.001 keeps it invisible to the player while it is still a graphic with a size of 560 by
        // 440.
        swipeImg.color = new Color(0, 0, 0, 0.001f);
        var sm = swipe.gameObject.AddComponent<SwipeMove>();
        sm.resistance = 5f;

        var select = screen.gameObject.AddComponent<SelectBicycle>();
        m.BikeSelect = select;
        select.bikeSpecsAsset = GameContent.Bikes.specs;
        // The texture asset is borrowed from the SelectBikeForLevel on the turntable, so both use
        // the same one. When the turntable has no such component the field becomes null rather
        // than the build failing.
        select.bikeTextureAsset = m.BikeParent.GetComponent<SelectBikeForLevel>()?.bikeTextureAsset;
        select.BikeParent = m.BikeParent;
        select.levelSelection = m.Levels;
        select.newBikeLocationObject = m.NewBikeLocation;
        select.virtualCurrency = m.Coins;

        var back = screen.gameObject.AddComponent<BikeScreenBack>();
        back.bikeSelection = screen.gameObject;
        // Both fields start out pointing at the level screen. The same back.Back handler is then
        // given to the heading's button and to the layer's back event, so the two ways of leaving
        // cannot drift apart.
        back.levelSelection = back.returnTo = m.Levels;
        back.regionSelection = m.Regions;
        back.mainMenu = m.MainPanel;
        Heading(screen, click, "Choose your bike", back.Back, out var backBtn);
        screen.GetComponent<MenuLayer>()!.onBack.AddListener(back.Back);

        // left: name, number, bars, unlock text
        var info = Panel(screen, "Info", new Vector2(380, 400), Left, new Vector2(40, -20), PanelStyle.Dark);
        select.bikeName = Box(info.transform, "", UiKit.TitleSize - 4, new Vector2(340, 52), TopLeft, new Vector2(20, -18), TextAnchor.MiddleLeft, bold: true, name: "BikeName");
        select.Index = Box(info.transform, "1/1", UiKit.BodySize, new Vector2(120, 32), TopLeft, new Vector2(22, -72), TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Index");
        var vip = Panel(info.transform, "Vip", new Vector2(88, 36), TopRight, new Vector2(-20, -72), PanelStyle.Light);
        vip.color = UiKit.Gold;
        Label(vip.transform, "VIP", UiKit.SmallSize, Centre, Vector2.Zero, bold: true);
        select.vip = vip.gameObject;
        vip.gameObject.SetActive(false);
        var barsOf = info.gameObject.AddComponent<BikeSpecificationBars>();
        // Running vertical offset for the three bar rows, each 70 below the last: the captions
        // land at -128, -198 and -268, and each bar 30 below its caption, at -158, -228 and -298.
        float y = -128;
        // Each row carries a small setter, because the loop has to store the bar it creates in a
        // different field of BikeSpecificationBars. A new bar needs a row here and a field there,
        // and 70 more units of height in the panel.
        foreach (var (label, color, set) in new (string, Color, Action<Image>)[]
        {
            ("POWER", UiKit.Primary, i => barsOf.power_progressbar = i),
            ("HANDLING", UiKit.Secondary, i => barsOf.handling_progressbar = i),
            ("ROAD GRIP", UiKit.Success, i => barsOf.roadgrip_progressbar = i),
        })
        {
            Label(info.transform, label, UiKit.SmallSize, TopLeft, new Vector2(22, y), TextAnchor.MiddleLeft, UiKit.TextMuted, bold: true, name: label);
            var fill = FillBar(info.transform, new Vector2(336, 22), color, label + "Bar");
            // FillBar returns the inner fill image, the part whose length shows the value. The
            // whole bar is two parents up, so that object is the one to position; moving the fill
            // itself would shift it inside its own frame.
            fill.transform.parent!.parent!.gameObject.GetComponent<RectTransform>()!.PinTo(TopLeft, new Vector2(22, y - 30));
            set(fill);
            y -= 70;
        }
        select.Description = Box(info.transform, "", UiKit.BodySize - 2, new Vector2(340, 70), BottomLeft, new Vector2(20, 16), TextAnchor.MiddleLeft, UiKit.Gold, name: "Description");

        // arrows beside the bike
        var left = IconButton(screen, click, "chevron_left", ButtonStyle.Neutral, 84, Centre, new Vector2(-250, 0), select.OnLeftArrowClicked, "BikeLeft");
        // Replaces the centre position given at creation, so that the arrow mirrors the right one
        // at 452 from its edge. The info panel reaches 40 + 380 = 420 from the left, which leaves
        // 32 free between panel and arrow.
        left.GetComponent<RectTransform>()!.PinTo(Left, new Vector2(452, 0));
        var right = IconButton(screen, click, "chevron_right", ButtonStyle.Neutral, 84, Right, new Vector2(-452, 0), select.OnRightArrowClicked, "BikeRight");
        select.forwardButton = right.gameObject;

        // over the bike: lock, selected mark, new badge
        var lockIcon = UiKit.IconImage(screen, "lock", 96, UiKit.Gold, "Lock");
        lockIcon.rectTransform.PinTo(Centre, new Vector2(0, 150));
        select.LockSprite = lockIcon.gameObject;
        var selected = Panel(screen, "Selected", new Vector2(210, 52), Bottom, new Vector2(0, 196), PanelStyle.Light);
        selected.color = UiKit.Success;
        UiKit.IconImage(selected.transform, "tick", 30).rectTransform.PinTo(Left, new Vector2(16, 0));
        Label(selected.transform, "SELECTED", UiKit.BodySize, Centre, new Vector2(18, 0), bold: true);
        select.selected = selected.gameObject;
        var newBadge = Panel(screen, "NewBike", new Vector2(150, 52), Centre, new Vector2(0, 210), PanelStyle.Light);
        newBadge.color = UiKit.Danger;
        Label(newBadge.transform, "NEW!", UiKit.HeadingSize, Centre, Vector2.zero, bold: true);
        select.newBike = newBadge.gameObject;
        // The badge is shared by SelectBicycle and the menu's ui object, so either can switch it.
        // It starts hidden, as do the VIP mark and the free-unlock button.
        ui.newBike = newBadge.gameObject;
        newBadge.gameObject.SetActive(false);

        // right: price and actions
        var actions = RectTransform.Create("Actions", screen);
        actions.PinTo(Right, new Vector2(-40, -40));
        actions.sizeDelta = new Vector2(340, 420);
        // BUY and RIDE occupy the same place at -76, and WEAPONS and UNLOCK FREE the same place at
        // -176. Each pair relies on SelectBicycle's references to show one and hide the other;
        // with both active they would cover each other.
        var buy = Button(actions, click, "BUY", "coin", ButtonStyle.Gold, new Vector2(340, 80), Top, new Vector2(0, -76), select.OnBought, "Buy");
        select.buyButton = buy.gameObject;
        // the price sits on the buy button: a bike that is not for sale shows neither
        var pricePanel = Panel(buy.transform, "Price", new Vector2(340, 66), Top, new Vector2(0, 76), PanelStyle.Card);
        pricePanel.raycastTarget = false;
        UiKit.IconImage(pricePanel.transform, "coin", 40).rectTransform.PinTo(Left, new Vector2(20, 0));
        select.price = Box(pricePanel.transform, "0", UiKit.HeadingSize, new Vector2(250, 50), Right, new Vector2(-20, 0), TextAnchor.MiddleRight, UiKit.Gold, bold: true, name: "PriceText");
        var play = Button(actions, click, "RIDE", "play", ButtonStyle.Primary, new Vector2(340, 88), Top, new Vector2(0, -76), m.LevelSelect.PlayButtonAction, "Ride");
        select.playButton = play.gameObject;
        m.RideButton = play.GetComponent<RectTransform>()!;
        // Created without an action because the garage component does not exist yet. BuildGarage
        // receives this button as its opener and attaches the listener there.
        var weapons = Button(actions, click, "WEAPONS", "gun", ButtonStyle.Secondary, new Vector2(340, 72), Top, new Vector2(0, -176), null, "Weapons");
        select.gunsCategoryOpeningNextBtn = weapons.gameObject;
        var videoBike = Button(actions, click, "UNLOCK FREE", "video", ButtonStyle.Secondary, new Vector2(340, 72), Top, new Vector2(0, -176), select.UnlockFourthBike, "VideoBike");
        select.rewardedVideoButton = videoBike.gameObject;
        videoBike.gameObject.SetActive(false);
        Button(actions, click, "SELECT", "tick", ButtonStyle.Success, new Vector2(340, 64), Top, new Vector2(0, -260), select.OnSelected, "Select");
        Button(actions, click, "+100", "video", ButtonStyle.Neutral, new Vector2(164, 64), Top, new Vector2(-88, -336), select.AddCurrency, "FreeCoins");
        Button(actions, click, "SHOP", "coin", ButtonStyle.Gold, new Vector2(164, 64), Top, new Vector2(88, -336), ui.GoToShopFromSelection, "Shop");

        var notEnough = Dialog(m.Root, click, "NotEnoughCoins", "Not enough coins", "Watch a video for 100 coins, or get more in the shop.",
            new Vector2(700, 380), null, ("OK", ButtonStyle.Neutral, null), ("FREE COINS", ButtonStyle.Secondary, select.AddCurrency), ("SHOP", ButtonStyle.Gold, ui.GoToShopFromSelection));
        // OK was passed a null action since its handler needs the dialog object, which exists only
        // once Dialog has returned. The lookup path ends in the button's label, so changing the
        // label "OK" above without changing it here makes Find return null and the build throw.
        notEnough.transform.Find("Panel/Buttons/OK")!.GetComponent<Button>()!.onClick.AddListener(() => notEnough.SetActive(false));
        select.notEnoughCurrencyPopUp = notEnough;

        var show = Dialog(m.Root, click, "NewBikeShow", "New bike!", "", new Vector2(560, 220), null, ("GREAT", ButtonStyle.Primary, null));
        // Switching the overlay off is what triggers NewBikeShow.OnDisable, which turns the
        // turntable back on and destroys the presented copy under the location object. Closing the
        // overlay some other way must still deactivate it, or the turntable stays hidden.
        show.transform.Find("Panel/Buttons/GREAT")!.GetComponent<Button>()!.onClick.AddListener(() => show.SetActive(false));
        show.GetComponent<Image>()!.color = Color.clear; // the bike stays in view
        show.transform.Find("Panel")!.GetComponent<RectTransform>()!.PinTo(Bottom, new Vector2(0, 40));
        // The two fields are filled after the component is attached. Until then they are null,
        // which its Alive checks skip.
        var showComp = show.AddComponent<NewBikeShow>();
        showComp.bikeParent = m.BikeParent;
        showComp.location = m.NewBikeLocation;
        select.newBikeCanvasObject = show;

        BuildGarage(m, screen, backBtn, left, right, play, weapons);
        // Must follow BuildGarage, which creates m.Garage and sets this list to empty. Naming the
        // column's parent covers the price, BUY, RIDE, WEAPONS and the other action buttons with a
        // single entry.
        m.Garage.hiddenInGunView = [actions.gameObject];
    }

    /// <summary>
    /// Takes the bike screen's own buttons as arguments, so that GunUIGarage can control them along
    /// with the gun widgets made here. The gun controls are created hidden and wait for the
    /// opener's click to reach OnClickGunCategory.
    /// </summary>
    private static void BuildGarage(MenuBuild m, RectTransform screen, Button backBtn, Button bikeLeft, Button bikeRight, Button race, Button opener)
    {
        var click = m.Click;
        var g = screen.gameObject.AddComponent<GunUIGarage>();
        m.Garage = g;
        g.GunsConfig = GameContent.Weapons;
        g.BackBtn = backBtn;
        g.BikeLeftBtn = bikeLeft.gameObject;
        g.BikeRightBtn = bikeRight.gameObject;
        g.RaceBtn = race;
        g.OpenGunsCategoryNextBtn = opener;
        opener.onClick.AddListener(g.OnClickGunCategory);

        var strip = UiKit.ScrollStrip(screen, new Vector2(790, 150), true, 14, "GunStrip");
        strip.GetComponent<RectTransform>()!.PinTo(Bottom, new Vector2(0, 24));
        strip.movementType = MovementType.Clamped;
        g.GunsScrollRect = strip;
        // The number of cards follows the weapon slots of the bike model, not the length of the
        // gun list, so the two may differ. Slot 0 stands for riding without a gun, and slot k
        // belongs to GunsSpecs[k - 1].
        int slots = BikeModelBuilder.WeaponSlots;
        for (int k = 0; k < slots; k++)
        {
            var card = UiKit.Panel(strip.content!, "Gun" + k, new Vector2(140, 130), PanelStyle.Card);
            // The strip's layout takes the card width from here, so keep it equal to the 140 given
            // to the panel. The card gets no click handler: guns are stepped through with the two
            // arrow buttons below.
            card.gameObject.AddComponent<LayoutElement>().preferredWidth = 140;
            card.raycastTarget = false;
            var icon = UiKit.IconImage(card.transform, k == 0 ? "cross" : "gun", 64, k == 0 ? UiKit.TextMuted : UiKit.ColorOf(ButtonStyle.Secondary), "Icon");
            icon.rectTransform.anchoredPosition = new Vector2(0, 12);
            // child 1: the cover while another gun is on show; child 2: the lock
            var cover = RectTransform.Create("Cover", card.transform);
            cover.Stretch(4);
            var coverImg = cover.gameObject.AddComponent<Image>();
            coverImg.sprite = UiKit.PanelSprite;
            coverImg.type = ImageType.Sliced;
            coverImg.color = new Color(0.02f, 0.03f, 0.08f, 0.55f);
            coverImg.raycastTarget = false;
            // Slot 0 has nothing to unlock and gets no lock, which makes the name its child 2.
            // Code that reaches the lock by child index has to leave slot 0 out.
            if (k > 0)
            {
                var lk = UiKit.IconImage(card.transform, "lock", 40, UiKit.Gold, "Lock");
                lk.rectTransform.PinTo(TopRight, new Vector2(-8, -8));
            }
            // The range check covers slots beyond the configured guns. With three specs, slot 1
            // takes the name of GunsSpecs[0], slot 3 that of GunsSpecs[2], and slot 4 falls back
            // to "Gun 4".
            string name = k == 0 ? "None" : k - 1 < g.GunsConfig.GunsSpecs.Length ? g.GunsConfig.GunsSpecs[k - 1].name : "Gun " + k;
            Box(card.transform, name, UiKit.SmallSize, new Vector2(130, 28), Bottom, new Vector2(0, 8), name: "Name");
        }
        strip.gameObject.SetActive(false);

        // Makes a gun control directly under the screen and hides it at once. It cannot go into
        // the actions column, since that column is hidden in the gun view and would take the
        // control with it.
        Button Make(string label, string? icon, ButtonStyle style, Vector2 size, Vector2 anchor, Vector2 pos, Action act, string name)
        {
            var b = Button(screen, click, label, icon, style, size, anchor, pos, act, name);
            b.gameObject.SetActive(false);
            return b;
        }
        // The arrows flank the strip: its half width is 395 and their inner edges lie at 470 - 42
        // = 428. Their centres, 56 + 42 = 98 up, are level with the strip's at 24 + 75 = 99.
        g.GunLeftBtn = Make("", "chevron_left", ButtonStyle.Neutral, new Vector2(84, 84), Bottom, new Vector2(-470, 56), g.OnClickLeftWeapon, "GunLeft");
        g.GunRightBtn = Make("", "chevron_right", ButtonStyle.Neutral, new Vector2(84, 84), Bottom, new Vector2(470, 56), g.OnClickRightWeapon, "GunRight");
        g.SelectGunBtn = Make("EQUIP", "tick", ButtonStyle.Success, new Vector2(300, 80), Right, new Vector2(-60, -70), g.SelectWeapon, "Equip");
        g.BuyGunBtn = Make("BUY GUN", "coin", ButtonStyle.Gold, new Vector2(300, 80), Right, new Vector2(-60, 30), g.BuyWeapon, "BuyGun");
        g.ExitGunViewBtn = Make("CLOSE", "cross", ButtonStyle.Neutral, new Vector2(300, 72), Right, new Vector2(-60, -160), () => g.ExitGunViews(false), "CloseGuns");

        // Sits just above BUY GUN, whose top edge is at 30 + 40 = 70, while the prompt begins at
        // 116 - 32 = 84. Unlike the bike's price it is not a child of its button, so it has to be
        // shown and hidden separately.
        var prompt = Panel(screen, "BuyPrompt", new Vector2(300, 64), Right, new Vector2(-60, 116), PanelStyle.Card);
        UiKit.IconImage(prompt.transform, "coin", 36).rectTransform.PinTo(Left, new Vector2(16, 0));
        g.PriceText = Box(prompt.transform, "", UiKit.HeadingSize, new Vector2(220, 48), Right, new Vector2(-18, 0), TextAnchor.MiddleRight, UiKit.Gold, bold: true, name: "PriceText");
        g.BuyPrompt = prompt.gameObject;
        prompt.gameObject.SetActive(false);
        g.gunName = Box(screen, "", UiKit.TitleSize, new Vector2(460, 52), Top, new Vector2(0, -110), color: UiKit.Gold, bold: true, name: "GunName");
        // An empty list rather than null until Build puts the actions column in.
        g.hiddenInGunView = [];

        var notEnough = Dialog(m.Root, click, "NotEnoughCoinsGun", "Not enough coins", "This gun costs more than you have. Win levels or visit the shop.",
            new Vector2(680, 360), null, ("OK", ButtonStyle.Neutral, null), ("SHOP", ButtonStyle.Gold, m.Ui.GoToShopFromSelection));
        notEnough.transform.Find("Panel/Buttons/OK")!.GetComponent<Button>()!.onClick.AddListener(() => notEnough.SetActive(false));
        g.NotEnoughCoinsPanel = notEnough;
    }
}
