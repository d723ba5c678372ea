/*
 * Drives the weapon part of bike selection, from the player's coins through browsing and buying to
 * the gun mounted on the bike. Each test enters through OpenGarage, then clicks real buttons or
 * calls GunUIGarage directly, and reads the outcome from the store, GameConstants and the current
 * bike's model. Weapon numbers come in two bases: browsing index 0 means no gun, so index k goes
 * with GunsSpecs[k - 1] and the store key Weapon_(k - 1).
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class GarageTests
{
    /// <summary>
    /// The coins go into the store before the menu is built. The main panel is then swapped for
    /// bike selection by hand, and the weapon view gets 1.1 s to settle before a test touches it.
    /// </summary>
    private static TestGame OpenGarage(int coins)
    {
        var game = Start(store: s => s.SetInt("Currency", coins));
        Ui_Handler.instance!.mm!.SetActive(false);
        Ui_Handler.instance.bikeSelection!.SetActive(true);
        game.Step(2);
        game.Click("MainMenuUI/BikeSelection/Actions/Weapons");
        game.RunFor(1.1f);
        return game;
    }

    private static GunUIGarage G => MenuGame.Find<GunUIGarage>();
    /// <summary>
    /// Cards share the browsing index, so weapons start at card 1; child 2 of a card is its lock,
    /// active while the weapon is not owned.
    /// </summary>
    private static Transform Card(int k) => G.GunsScrollRect!.content!.transform.GetChild(k);
    private static GameObject[] Guns => SelectBicycle.Instance!.Bikes[SelectBicycle.Instance.currentIndex].GetComponent<BikeModel>()!.Weapons;

    [Fact]
    public void A_fresh_garage_locks_every_weapon_and_leaving_with_no_gun_shows_none()
    {
        using var game = OpenGarage(1000);
        Assert.True(GameConstants.ViewingGunsInGarage);
        Assert.All(Enumerable.Range(1, GameContent.Weapons.GunsSpecs.Length), k => Assert.True(Card(k).GetChild(2).gameObject.activeSelf));
        game.Click("MainMenuUI/BikeSelection/Equip");
        Assert.Equal(0, GameConstants.SelectedWeapon);
        Assert.False(GameConstants.ViewingGunsInGarage);
        Assert.All(Guns, g => Assert.False(g.activeSelf));
        Assert.True(Showing("MainMenuUI/BikeSelection/Actions"));
    }

    [Fact]
    public void Buying_a_weapon_spends_its_price_opens_its_card_and_choosing_it_mounts_it()
    {
        var analytics = new LocalAnalytics(null);
        int price = GameContent.Weapons.GunsSpecs[1].price;
        using var game = OpenGarage(price + 600);
        // The recorder is static, so it is put in place after the garage has opened and taken away
        // in the finally block, or it would stay set for later tests.
        Analytics.Current = analytics;
        try
        {
            game.Click("MainMenuUI/BikeSelection/GunRight");
            game.Click("MainMenuUI/BikeSelection/GunRight");
            game.RunFor(1.1f);
            // Two steps right from index 0 reach index 2, which is GunsSpecs[1], Weapon_1 in the
            // store and number 2 in the unlock event.
            Assert.Equal(2, G.currentWeaponIndex);
            Assert.True(Showing("MainMenuUI/BikeSelection/BuyPrompt"));
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), G.PriceText!.text);
            // not owned yet: choosing does nothing
            G.SelectWeapon();
            Assert.Equal(0, GameConstants.SelectedWeapon);

            game.Click("MainMenuUI/BikeSelection/BuyGun");
            // The purse held price + 600, so exactly the price has gone.
            Assert.Equal(600, game.Store.GetInt("Currency"));
            Assert.Equal(1, game.Store.GetInt("Weapon_1"));
            Assert.Contains(analytics.Events, e => e.Name == "WeaponSelection:Unlocked:2");
            game.RunFor(1.1f);
            Assert.False(Card(2).GetChild(2).gameObject.activeSelf);

            game.Click("MainMenuUI/BikeSelection/Equip");
            Assert.Equal(2, GameConstants.SelectedWeapon);
            Assert.True(Guns[2].activeSelf);
            Assert.False(Showing("MainMenuUI/BikeSelection/Actions/Weapons"));
        }
        finally { Analytics.Current = null; }
    }

    [Fact]
    public void Too_few_coins_shows_the_popup_and_keeps_everything()
    {
        using var game = OpenGarage(100);
        G.OnClickRightWeapon();
        game.RunFor(1.1f);
        game.Click("MainMenuUI/BikeSelection/BuyGun");
        Assert.True(Showing("MainMenuUI/NotEnoughCoinsGun"));
        Assert.Equal(100, game.Store.GetInt("Currency"));
        // One step right stands on index 1, whose store key is Weapon_0; it stays 0 because the
        // purchase was refused.
        Assert.Equal(0, game.Store.GetInt("Weapon_0"));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_moves_the_strip_target_by_its_offset()
    {
        using var game = OpenGarage(0);
        G.OnClickLeftWeapon();
        Assert.Equal((0, 0f), (G.currentWeaponIndex, G.vari));
        // Ten presses overrun the end only while Guns has fewer than eleven entries; a longer list
        // needs a longer loop. The strip target moves 3 per step, so index 2 would give 6.
        for (int i = 0; i < 10; i++) G.OnClickRightWeapon();
        Assert.Equal(Guns.Length - 1, G.currentWeaponIndex);
        Assert.Equal(3f * (Guns.Length - 1), G.vari);
        G.OnClickLeftWeapon();
        Assert.Equal(3f * (Guns.Length - 2), G.vari);
    }
}
