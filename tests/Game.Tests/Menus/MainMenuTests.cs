/*
 * Exercises the main menu from launch to the panels behind it: first-run defaults, region locks,
 * the back key, the return from the shop and the handling of bad region numbers. Each test starts
 * its own headless menu through MenuGame.Start, with the store filled beforehand where the menu
 * has to read it while being built. Input goes in as clicks, keys or direct calls on Ui_Handler,
 * and the outcome is read from visible panels, the store, GameConstants and recorded banners.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void A_fresh_install_gets_the_first_bike_and_level_and_sees_only_the_first_region_open()
    {
        using var game = Start();
        Assert.Equal(1, game.Store.GetInt("Bike1"));
        Assert.Equal(1, game.Store.GetInt("UnlockedLevelsREGION1"));
        game.Click("MainMenuUI/MainMenu/Play");
        game.Step(2);
        Assert.False(Showing("MainMenuUI/RegionSelection/ModeSet0/REGION1/Lock"));
        Assert.True(Showing("MainMenuUI/RegionSelection/ModeSet0/TRAINING/Lock"));
        Assert.True(Showing("MainMenuUI/RegionSelection/ModeSet0/REGION2/Lock"));
        // a locked card answers with the lock dialog and selects nothing
        game.Click("MainMenuUI/RegionSelection/ModeSet0/REGION2");
        Assert.True(Showing("MainMenuUI/RegionLocked"));
        Assert.Equal(GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
    }

    /// <summary>
    /// One finished results screen is too few and two are enough. Opening the region panel also
    /// writes the unlock to the store as TRAINING = 1, and the open card goes straight to bike
    /// selection, with no level panel between.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Training_opens_after_the_second_results_screen(int playCount, bool locked)
    {
        using var game = Start(store: s => s.SetInt("playcount_total", playCount));
        game.Click("MainMenuUI/MainMenu/Play");
        game.Step(2);
        Assert.Equal(locked, Showing("MainMenuUI/RegionSelection/ModeSet0/TRAINING/Lock"));
        Assert.Equal(locked ? 0 : 1, game.Store.GetInt("TRAINING"));
        game.Click("MainMenuUI/RegionSelection/ModeSet0/TRAINING");
        Assert.Equal(!locked, Showing("MainMenuUI/BikeSelection"));
    }

    [Fact]
    public void The_back_key_refreshes_the_banner_once_per_dialog_and_waits_while_a_reward_panel_shows()
    {
        var ads = new FakeAdService();
        using var game = Start(ads: ads);
        game.Keys(KeyCode.Escape);
        Assert.True(Showing("MainMenuUI/Exit"));
        game.Keys(KeyCode.Escape);
        // Exactly one banner 0 may be on record after two presses: the second came while the
        // dialog was already up and must not ask again. Other banner numbers do not count here.
        Assert.Single(ads.Banners, 0);
        game.Click("MainMenuUI/Exit/Panel/Buttons/STAY");
        Assert.False(Showing("MainMenuUI/Exit"));
        game.Keys(KeyCode.Escape);
        // Closing the dialog with STAY arms the refresh again, so the next press brings the count
        // of banner 0 to two.
        Assert.Equal(2, ads.Banners.Count(b => b == 0));
        game.Click("MainMenuUI/Exit/Panel/Buttons/STAY");

        // With a reward panel up, the same key that opened the dialog twice before must leave it
        // closed.
        Ui_Handler.instance!.reward6!.SetActive(true);
        game.Keys(KeyCode.Escape);
        Assert.False(Showing("MainMenuUI/Exit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_back_press_that_left_the_screen_before_does_not_back_out_of_the_menu(bool pad)
    {
        using var game = Start();
        // Changes the button state without advancing a frame, so the test chooses which scene sees
        // the press and which the release. The Keys and Pad helpers step after each half and
        // cannot span a scene load.
        void Hold(bool down)
        {
            if (pad) game.Input.SetGamepadButton(GamepadButton.East, down);
            else if (down) game.Input.Press(KeyCode.Escape);
            else game.Input.Release(KeyCode.Escape);
        }
        // the press comes on the screen being left, its release on the menu just opened
        Hold(true);
        game.Step();
        SceneManager.LoadScene(SceneNames.MainMenu);
        // The button is still down while the new menu runs its first frame; only then is it
        // released, which must not count as back.
        game.Step();
        Hold(false);
        game.Step(2);
        Assert.False(Showing("MainMenuUI/Exit"));
        // a press and release of its own is the menu's back
        Hold(true);
        game.Step();
        Hold(false);
        game.Step();
        Assert.True(Showing("MainMenuUI/Exit"));
    }

    [Fact]
    public void Coming_back_from_the_shop_opens_bike_selection_on_the_stored_bike()
    {
        var ads = new FakeAdService();
        // Bicycle is a zero-based index while the Bike keys and bikeSelected count from one, so 4,
        // Bike5 and 5 are the same bike.
        using var game = Start(ads: ads, store: s => { s.SetInt("Bicycle", 4); s.SetInt("Bike5", 1); s.SetInt("UnlockedLevelsREGION1", 1); });
        // the shop's way back
        GameConstants.bikeSelected = 5;
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step();
        // Banners asked for up to the first frame after the load are dropped, so the final check
        // sees just what opening bike selection requests: banner 2, once.
        ads.Banners.Clear();
        game.Step(2);
        Assert.True(Showing("MainMenuUI/BikeSelection"));
        Assert.False(Showing("MainMenuUI/MainMenu"));
        Assert.Equal(4, SelectBicycle.Instance!.currentIndex);
        Assert.Equal(4, game.Store.GetInt("Bicycle"));
        Assert.True(Showing("MainMenuUI/BikeSelection/Selected"));
        // The request is used up once handled, so a later visit to the menu does not open bike
        // selection again because of it.
        Assert.Equal(0, GameConstants.bikeSelected);
        game.RunFor(2f);
        Assert.Equal([2], ads.Banners);
    }

    /// <summary>
    /// Number 0 only marks the valid case and is replaced by region 3 and card set 1. The others, 6
    /// and -1, are passed as they are to both calls.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(6, false)]
    [InlineData(-1, false)]
    public void Region_numbers_and_card_sets_outside_the_game_are_ignored(int number, bool valid)
    {
        using var game = Start();
        Log.ClearRecent();
        Ui_Handler.instance!._OnRegionClick(number == 0 ? 3 : number);
        Assert.Equal(valid ? GameConstants.RegionEnum.REGION3 : GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
        GameConstants.ModeSelectionSet = valid ? 1 : number;
        Ui_Handler.instance._OnModeSetSelection();
        Assert.Equal(valid, Ui_Handler.instance.ModeSets[1].activeSelf);
        // Set 0 is on exactly when the number was refused: set 1 replaces it in the valid case,
        // otherwise the first set stays.
        Assert.True(Ui_Handler.instance.ModeSets[0].activeSelf != valid);
        // One log line for the region and one for the card set; the log was cleared after Start,
        // so earlier lines cannot add to the two.
        if (!valid) Assert.Equal(2, Log.Recent().Count(l => l.Contains("ignored", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_region_card_leads_to_its_levels_with_the_region_event()
    {
        using var game = Start();
        var analytics = new LocalAnalytics(null);
        Analytics.Current = analytics;
        try
        {
            // The unlock is written after the menu is built but before Play opens the region
            // panel, which is early enough for the card to accept the click.
            game.Store.SetInt("REGION2", 1);
            game.Click("MainMenuUI/MainMenu/Play");
            game.Step(2);
            game.Click("MainMenuUI/RegionSelection/ModeSet0/REGION2");
            Assert.Equal(GameConstants.RegionEnum.REGION2, GameConstants.selectedRegion);
            Assert.True(Showing("MainMenuUI/LevelSelection"));
            Assert.Contains(analytics.Events, e => e.Name == "UI_Navigation:RegionSelection:Region2");
        }
        finally { Analytics.Current = null; }
    }
}
