/*
 * Exercises the edges of a menu session: losing focus, quitting, and the trip to the shop and
 * back. Focus and quit events are sent straight to the runtime, while the shop is reached by
 * clicking through the scenes. Results are read from the store, the recorded analytics events and
 * the objects on show.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class AppLifeTests
{
    [Fact]
    public void Losing_focus_shows_game_paused_until_it_returns_and_the_first_start_is_recorded()
    {
        using var game = Start();
        Assert.Equal(1, game.Store.GetInt("FirstTime"));
        game.Runtime.SendApplicationFocus(false);
        game.Step();
        Assert.True(Showing("MainMenuUI/GamePaused"));
        game.Runtime.SendApplicationFocus(true);
        game.Step();
        Assert.False(Showing("MainMenuUI/GamePaused"));
    }

    [Fact]
    public void Quitting_reports_the_scene_and_the_total_quit()
    {
        using var game = Start();
        var analytics = new LocalAnalytics(null);
        // Analytics.Current is static, so the finally block clears it to keep later tests from
        // reporting into this recorder.
        Analytics.Current = analytics;
        try
        {
            game.Runtime.SendApplicationQuit();
            // The expected list is ordered: the scene's own event comes first, then the total.
            // Other events are filtered out by prefix.
            Assert.Equal(["OnApplicationQuit:MainMenu", "OnApplicationQuit:TOTAL_QUIT"], analytics.Events.Select(e => e.Name).Where(n => n.StartsWith("OnApplicationQuit", StringComparison.Ordinal)));
        }
        finally { Analytics.Current = null; }
    }

    [Fact]
    public void The_shop_pays_its_pack_and_goes_back_onto_bike_selection_when_it_was_opened_from_there()
    {
        // "Bicycle" counts from zero and the ownership keys from one, so index 2 needs "Bike3" to
        // be owned.
        using var game = Start(store: s => { s.SetInt("Currency", 1000); s.SetInt("Bicycle", 2); s.SetInt("Bike3", 1); });
        Ui_Handler.instance!.mm!.SetActive(false);
        Ui_Handler.instance.bikeSelection!.SetActive(true);
        game.Step(2);
        game.Click("MainMenuUI/BikeSelection/Actions/Shop");
        game.Step(3);
        Assert.Equal(SceneNames.ShopScene, SceneManager.GetActiveScene().name);
        game.Click("ShopUI/Shop/CoinPack/Get");
        // The pack adds 1000 to the 1000 already stored.
        Assert.Equal(2000, game.Store.GetInt("Currency"));
        Assert.Equal("2000", Object("ShopUI/TopBar/Coins").GetComponent<Text>()!.text);
        game.Click("ShopUI/Shop/Back");
        game.Step(4);
        Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        Assert.True(Showing("MainMenuUI/BikeSelection"));
        Assert.Equal(2, SelectBicycle.Instance!.currentIndex);
        // The flag has to be used up by the return, or a later visit to the menu would open on
        // bike selection too.
        Assert.False(GameConstants.cameFromSelection);
    }
}
