/*
 * Drives the bike selection panel in the main menu: browsing, locks, buying, the bike earned by
 * video, the specification bars and the turntable. OpenBikes swaps the main menu for the panel,
 * after which tests use either real clicks or the panel's own handlers. The current index counts
 * from zero and can run ahead of the stored "Bicycle", which changes when a bike is committed.
 * Ownership keys count from one, so index 3 belongs to "Bike4".
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class BikeSelectionTests
{
    private static TestGame OpenBikes(Action<KeyValueStore>? store = null, FakeAdService? ads = null)
    {
        var game = Start(store: store, ads: ads);
        Ui_Handler.instance!.mm!.SetActive(false);
        Ui_Handler.instance.bikeSelection!.SetActive(true);
        // The panel needs a couple of frames after it is activated before its state is read.
        game.Step(2);
        return game;
    }

    private static SelectBicycle Sel => SelectBicycle.Instance!;

    [Fact]
    public void The_panel_starts_on_the_stored_bike_with_its_state()
    {
        using var game = OpenBikes(s => { s.SetInt("Bicycle", 2); s.SetInt("Bike3", 1); });
        Assert.Equal(2, Sel.currentIndex);
        // The label counts from one, so index 2 reads as 3.
        Assert.Equal("3/" + GameContent.Bikes.Count, Sel.Index!.text);
        Assert.True(Sel.selected!.activeSelf);
        Assert.False(Sel.buyButton!.activeSelf);
        Assert.True(Sel.playButton!.activeSelf);
        Assert.True(Sel.gunsCategoryOpeningNextBtn!.activeSelf);
    }

    /// <summary>
    /// The catalogue's last index is 11, so a stored 40 lands there and -5 lands on 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(40, 11)]
    public void A_stored_bike_outside_the_catalogue_is_kept_within_it(int stored, int shown)
    {
        using var game = OpenBikes(s => s.SetInt("Bicycle", stored));
        Assert.Equal(shown, Sel.currentIndex);
    }

    [Fact]
    public void A_bike_not_sold_for_coins_shows_its_lock_and_neither_buy_nor_ride()
    {
        // Nothing is stored, so the panel opens on index 0 and one click reaches the locked bike.
        using var game = OpenBikes();
        game.Click("MainMenuUI/BikeSelection/BikeRight");
        Assert.Equal(1, Sel.currentIndex);
        Assert.True(Sel.LockSprite!.activeSelf);
        Assert.False(Sel.buyButton!.activeSelf);
        Assert.False(Sel.playButton!.activeSelf);
        Assert.Equal("Win level 1 to get this bike", Sel.Description!.text);
        // selecting it marks it but commits nothing
        Sel.OnSelected();
        Assert.True(Sel.selected!.activeSelf);
        Assert.Equal(0, game.Store.GetInt("Bicycle"));
    }

    /// <summary>
    /// The bike at index 4 costs 2500. With 3000 coins the purchase leaves 500, sets "Bike5" and
    /// stores index 4; with 1000 the popup shows and the store stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(3000, true)]
    public void Buying_spends_coins_or_shows_the_popup(int balance, bool bought)
    {
        var analytics = new LocalAnalytics(null);
        using var game = OpenBikes(s => s.SetInt("Currency", balance));
        Analytics.Current = analytics;
        try
        {
            for (int i = 0; i < 4; i++) game.Click("MainMenuUI/BikeSelection/BikeRight");
            Assert.Equal(4, Sel.currentIndex);
            Assert.True(Showing("MainMenuUI/BikeSelection/Actions/Buy"));
            Assert.Equal("2500", Sel.price!.text);
            game.Click("MainMenuUI/BikeSelection/Actions/Buy");
            Assert.Equal(!bought, Showing("MainMenuUI/NotEnoughCoins"));
            Assert.Equal(bought ? balance - 2500 : balance, game.Store.GetInt("Currency"));
            Assert.Equal(bought ? 1 : 0, game.Store.GetInt("Bike5"));
            Assert.Equal(bought ? 4 : 0, game.Store.GetInt("Bicycle"));
            Assert.Equal(bought, analytics.Events.Any(e => e.Name == "BikeSelection:Unlocked:5"));
            Assert.Equal(bought, Sel.playButton!.activeSelf);
            // The label on the panel must match the stored balance whether or not the purchase
            // went through.
            Assert.Equal((bought ? balance - 2500 : balance).ToString(System.Globalization.CultureInfo.InvariantCulture), Sel.virtualCurrency!.text);
        }
        finally { Analytics.Current = null; }
    }

    [Fact]
    public void The_vip_badge_shows_from_the_eleventh_bike()
    {
        // Index 9 is the tenth bike, so one step right crosses onto the badge's first bike and one
        // step left takes it away again.
        using var game = OpenBikes(s => s.SetInt("Bicycle", 9));
        Sel.OnRightArrowClicked();
        Assert.True(Sel.vip!.activeSelf);
        Sel.OnLeftArrowClicked();
        Assert.False(Sel.vip.activeSelf);
        // arrows at either end do nothing
        Sel.OnRightArrowClicked();
        Sel.OnRightArrowClicked();
        Sel.OnRightArrowClicked();
        // Three presses from index 9 go to 10, then 11, and the last one stays at 11.
        Assert.Equal(11, Sel.currentIndex);
    }

    [Fact]
    public void The_fourth_bike_by_video_is_owned_at_once_and_presented_at_the_next_visit()
    {
        var ads = new FakeAdService();
        using var game = OpenBikes(ads: ads);
        for (int i = 0; i < 3; i++) Sel.OnRightArrowClicked();
        game.Step();
        Assert.True(Showing("MainMenuUI/BikeSelection/Actions/VideoBike"));
        game.Click("MainMenuUI/BikeSelection/Actions/VideoBike");
        // The video must be asked for under placement 6, and the reward is granted only once that
        // placement is completed.
        Assert.Equal([6], ads.RewardedShown);
        ads.Complete(6);
        Assert.Equal(1, game.Store.GetInt("Bike4"));
        Assert.Equal(3, game.Store.GetInt("Bicycle"));
        // The panel's buttons catch up with the store over the next frames, not at the moment of
        // the reward.
        game.Step(2);
        Assert.False(Sel.LockSprite!.activeSelf);
        Assert.True(Sel.playButton!.activeSelf);
        Assert.False(Showing("MainMenuUI/BikeSelection/Actions/VideoBike"));

        // Reloading the menu is the next visit: it opens straight on bike selection with the new
        // bike presented.
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(4);
        Assert.True(Showing("MainMenuUI/BikeSelection"));
        Assert.True(Showing("MainMenuUI/NewBikeShow"));
        Assert.Equal(3, Sel.currentIndex);
        // The flag is cleared by the presentation, so the bike is not presented again on a later
        // visit.
        Assert.False(GameConstants.newBikeBought);
        Assert.Equal(1, GameObject.Find("NewBikeLocation")!.transform.childCount);
    }

    [Fact]
    public void Bars_follow_the_bike_specification()
    {
        using var game = OpenBikes();
        var specs = GameContent.Bikes.specs.bikeSpecs[0];
        var s = BikeSpecificationBars.instance!;
        // Each bar is half full at its divisor: a power of 300 fills 0.5 and 150 fills 0.25.
        Assert.Equal(0.5f / 300 * specs.Power, s.power_progressbar!.fillAmount, 4);
        Assert.Equal(0.5f / 50 * specs.Handling, s.handling_progressbar!.fillAmount, 4);
        Assert.Equal(0.5f / 3 * specs.RoadGrip, s.roadgrip_progressbar!.fillAmount, 4);
    }

    [Fact]
    public void A_drag_turns_the_turntable_once_and_it_idles_otherwise()
    {
        using var game = OpenBikes();
        var table = GameObject.Find("Turntable")!.transform;
        var rotation = MenuGame.Find<BikeSelectionCameraRotation>();
        float idle = rotation.idleTurn;
        float before = table.eulerAngles.Y;
        game.Step();
        // The idle turn is applied once per step, so a single step moves the table by exactly that
        // amount.
        Assert.Equal(idle, Mathf.DeltaAngle(before, table.eulerAngles.Y), 3);

        // a drag of 50 pixels on a surface of resistance 5 turns the bike by a degree, and only while it moves
        rotation.idleTurn = 0f;
        // Measured again with idling switched off, so that any turn from here on comes from the
        // drag.
        before = table.eulerAngles.Y;
        // The pointer stays down after five moves of 10 pixels, which lets the steps below check
        // that a held but still finger turns nothing.
        game.Ui.DragFrom(game.Ui.ScreenCentre(SwipeMove.instance!.gameObject), new System.Numerics.Vector2(50, 0), steps: 5, release: false);
        float turned = Mathf.DeltaAngle(before, table.eulerAngles.Y);
        // Each move is worth 0.2 degrees, so the range takes four or five of them, and the sign
        // shows that dragging right turns the table the negative way.
        Assert.InRange(turned, -1.01f, -0.79f);
        game.Step(3);
        Assert.Equal(turned, Mathf.DeltaAngle(before, table.eulerAngles.Y), 3);
        Assert.Equal(System.Numerics.Vector2.Zero, SwipeMove.instance.diff);
    }
}
