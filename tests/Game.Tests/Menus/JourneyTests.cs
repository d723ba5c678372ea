using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Tests.Results;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>
/// The player's way from the first scene through the menus with one device alone: the keyboard, or a pad.
/// The focus is steered as a player steers it, a direction at a time towards the control they look at.
/// </summary>
public sealed class JourneyTests
{
    public enum Device { Keyboard, Pad }

    private sealed class Player(TestGame game, Device device)
    {
        public void Activate()
        {
            if (device == Device.Keyboard) game.Keys(KeyCode.Return);
            else game.Pad(GamepadButton.South);
        }

        public void Back()
        {
            if (device == Device.Keyboard) game.Keys(KeyCode.Escape);
            else game.Pad(GamepadButton.East);
        }

        private void Step(Vector2 dir)
        {
            if (device == Device.Keyboard)
                game.Keys(dir.X > 0 ? KeyCode.RightArrow : dir.X < 0 ? KeyCode.LeftArrow : dir.Y > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
            else
                game.Pad(dir.X > 0 ? GamepadButton.DpadRight : dir.X < 0 ? GamepadButton.DpadLeft : dir.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        }

        /// <summary>Moves the focus onto the control at <paramref name="path"/> and activates it.</summary>
        public void Press(string path)
        {
            var target = GameObject.Find(path)?.GetComponent<Selectable>() ?? throw new InvalidOperationException("no control at " + path);
            var nav = MenuNavigator.instance!;
            if (nav.focused is null) Step(new Vector2(0, -1));
            for (int i = 0; i < 24 && nav.focused != target; i++)
            {
                var d = target.rectTransform.GetWorldRect().center - nav.focused!.rectTransform.GetWorldRect().center;
                Step(MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y)));
            }
            Assert.True(nav.focused == target, $"the focus never reached {path} (it is on {nav.focused?.gameObject.Path()})");
            Activate();
        }
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>First launch to the first ride: consent, then the tutorial's highlight leads through region, level and bike.</summary>
    private static void FirstRide(TestGame game, Player p)
    {
        game.RunFor(0.5f);
        p.Activate(); // any key or button leaves the title
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.True(Showing("ConsentUI/Consent/PanelUI/Terms"));
        p.Activate(); // the answer in focus is yes
        Assert.Equal(1, game.Store.GetInt("userConsent"));
        game.RunFor(7f);
        Assert.False(Showing("ConsentUI/Consent"));
        // the tutorial's highlight is the one control on top: each press does the highlighted button's work
        foreach (var next in new[] { "MainMenuUI/RegionSelection", "MainMenuUI/LevelSelection", "MainMenuUI/BikeSelection" })
        {
            Assert.True(game.RunUntil(() => Showing("TutorialUI/Tutorial/TutorialPanel"), 3f), "no tutorial step before " + next);
            game.RunFor(0.9f);
            p.Activate();
            Assert.True(Showing(next), next + " did not open");
        }
        Assert.Equal((GameConstants.RegionEnum.REGION1, 1), (GameConstants.selectedRegion, game.Store.GetInt("Level")));
        Assert.True(game.RunUntil(() => Showing("TutorialUI/Tutorial/TutorialPanel"), 3f));
        game.RunFor(0.9f);
        p.Activate(); // RIDE
        game.Step(2);
        Assert.Equal(1, game.Store.GetInt("FTUE"));
        Assert.Equal(0, game.Store.GetInt("Bicycle"));
    }

    /// <summary>From the plain main menu into bike selection.</summary>
    private static void OpenGarage(Player p)
    {
        p.Press("MainMenuUI/MainMenu/Garage");
        Assert.True(Showing("MainMenuUI/BikeSelection"));
    }

    /// <summary>Coins from the shop, a bike bought, a weapon bought and mounted, level 2 started; begins on bike selection.</summary>
    private static void SecondRide(TestGame game, Player p)
    {
        int coins = game.Store.GetInt("Currency");
        p.Press("MainMenuUI/BikeSelection/Actions/Shop");
        game.Step(3);
        Assert.Equal(SceneNames.ShopScene, Scene);
        for (int i = 0; i < 3; i++) p.Press("ShopUI/Shop/CoinPack/Get");
        coins += 3 * AdsAndCoins.CoinPack;
        Assert.Equal(coins, game.Store.GetInt("Currency"));
        p.Back();
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.True(Showing("MainMenuUI/BikeSelection"));

        var bikes = Find<SelectBicycle>();
        for (int i = 0; i < 9 && bikes.currentIndex != 4; i++) p.Press("MainMenuUI/BikeSelection/BikeRight");
        Assert.Equal(4, bikes.currentIndex);
        p.Press("MainMenuUI/BikeSelection/Actions/Buy");
        coins -= bikes.Bikes[4].price;
        Assert.Equal((1, 4, coins), (game.Store.GetInt("Bike5"), game.Store.GetInt("Bicycle"), game.Store.GetInt("Currency")));

        p.Press("MainMenuUI/BikeSelection/Actions/Weapons");
        p.Press("MainMenuUI/BikeSelection/GunRight");
        game.RunFor(1.1f);
        p.Press("MainMenuUI/BikeSelection/BuyGun");
        p.Press("MainMenuUI/BikeSelection/Equip");
        coins -= Find<GunUIGarage>().GunsConfig!.GunsSpecs[0].price;
        Assert.Equal((1, 1, coins), (GameConstants.SelectedWeapon, game.Store.GetInt("Weapon_0"), game.Store.GetInt("Currency")));

        p.Back(); // bike selection back to level selection
        Assert.True(Showing("MainMenuUI/LevelSelection"));
        p.Press("MainMenuUI/LevelSelection/Levels/Level2");
        p.Press("MainMenuUI/BikeSelection/Actions/Ride");
        game.Step(2);
        Assert.Equal((2, 4), (game.Store.GetInt("Level"), game.Store.GetInt("Bicycle")));
    }

    /// <summary>The autopilot rides the level on show to its finish, and the results screen pays it.</summary>
    private static void RideToTheFinish(TestGame game)
    {
        game.Step(3);
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), Scene);
        GameOptions.Current = GameOptions.Current with { Autoplay = true };
        try
        {
            Assert.True(game.RunUntil(() => Scene == SceneNames.GameOver, 240f), "the ride never reached the results screen");
        }
        finally
        {
            GameOptions.Current = GameOptions.Current with { Autoplay = false };
        }
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
    }

    /// <summary>
    /// The first win gives the second bike: its panel's Next goes on to the level's pay, and back then leaves for
    /// the menu, which opens on bike selection presenting the gift; the player closes the presentation.
    /// </summary>
    private static void ResultsAndBackToTheMenu(TestGame game, Player p)
    {
        game.RunFor(0.5f);
        Assert.True(Showing("GameOverUI/NewBikeUnlockedPanel/panelUI"), "no gift after the first win");
        int coins = game.Store.GetInt("Currency");
        p.Activate(); // Next
        Assert.True(game.RunUntil(() => game.Store.GetInt("Currency") > coins, 5f), "the level never paid");
        Assert.False(Showing("GameOverUI/NewBikeUnlockedPanel/panelUI"));
        game.RunFor(3f);
        p.Back(); // nothing on top of the results: back is the menu
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.True(Showing("MainMenuUI/BikeSelection"), "the menu did not open on the gifted bike");
        Assert.True(Showing("MainMenuUI/NewBikeShow"));
        p.Press("MainMenuUI/NewBikeShow/Panel/Buttons/GREAT");
        game.Step(2);
        Assert.False(Showing("MainMenuUI/NewBikeShow"));
        Assert.Equal((1, 1), (game.Store.GetInt("Bike2"), game.Store.GetInt("Bicycle")));
        Assert.True(GameConstants.GetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1) >= 2, "the win did not open level 2");
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_menus_take_a_new_player_to_a_ride_and_back_with_one_device(Device device)
    {
        using var game = Start(consentDoneThisRun: false, scene: SceneNames.Splash, ads: new FakeAdService());
        var p = new Player(game, device);
        Log.ClearRecent();
        FirstRide(game, p);
        int Starts() => Log.Recent().Count(l => l.EndsWith("Selected  Region GamePlay_REGION1", StringComparison.Ordinal));
        Assert.Equal(1, Starts());
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        game.Store.SetInt("UnlockedLevelsREGION1", 2);
        OpenGarage(p);
        SecondRide(game, p);
        Assert.Equal(2, Starts());
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void The_whole_game_from_the_first_scene_with_one_device(Device device)
    {
        using var game = Start(consentDoneThisRun: false, scene: SceneNames.Splash, ads: new FakeAdService());
        var p = new Player(game, device);
        game.Store.SetInt(ProgressKeys.Help, 1);
        FirstRide(game, p);
        RideToTheFinish(game);
        ResultsAndBackToTheMenu(game, p);
        SecondRide(game, p);
        game.Step(3);
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), Scene);
        Assert.True(game.RunUntil(() => GameConstants.levelTime > 3f, 30f), "level two did not start riding");
        // the bike bought is the one ridden, in its own looks
        var ridden = BikeControl.instance!.GetComponent<BikeModel>()!;
        Assert.Equal(4, ridden.BikeIndex);
        Assert.Same(BikeModelBuilder.Looks(4).Paint, ridden.Paint.mainTexture);
        Assert.Same(BikeModelBuilder.Looks(4).Helmet, ridden.Rider.Head.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        Assert.Equal(1, BikeControl.instance!.Weapons.Count(w => w.Alive() && w.activeSelf) - (BikeControl.instance.Weapons[0].Alive() && BikeControl.instance.Weapons[0]!.activeSelf ? 1 : 0));
    }
}
