/*
 * Builds the menu scene in code: a lit stage with the catalogue's bikes on a turntable, and one
 * canvas that holds the screens and dialogs. Build calls Stage first, then puts the stage objects,
 * the canvas, the click sound and the Ui_Handler into one MenuBuild, which is passed to the screen
 * builders and from which their panels are read back. A builder therefore has to run before the
 * lines that use its panel. The bike catalogue must be loaded by then, which
 * GameScenes.WithContent checks before it calls Build.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Game.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// "MainMenu": every screen between two levels in one scene over a lit turntable stage — main menu, regions,
/// levels, bike selection with the weapon garage, rewards, achievements, settings, the consent overlay and the
/// first-time tutorial.
/// </summary>
public static class MainMenuScene
{
    public const string PrivacyPolicyUrl = "https://motopursuit.example/privacy";
    public const string StorePageUrl = "https://motopursuit.example/store";

    public static void Build(Scene scene)
    {
        // SplashScene creates this wallet too; a second copy removes itself, so the menu has one
        // whichever scene ran first.
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        var (bikeParent, location, turntable, cameraGo) = Stage();

        var canvas = UiKit.Canvas("MainMenuUI");
        var click = MenuKit.ClickSource(canvas.transform);
        var ui = canvas.gameObject.AddComponent<Ui_Handler>();
        ui.privacyPolicyUrl = PrivacyPolicyUrl;
        ui.storePageUrl = StorePageUrl;
        ui.mainCamera = cameraGo;
        var m = new MenuBuild { Canvas = canvas, Click = click, Ui = ui, BikeParent = bikeParent, NewBikeLocation = location, Turntable = turntable };

        // screens first (later ones lie above), then the dialogs they open
        MainScreen.TopBar(m);
        // The settings and the two reward dialogs come before the main screen because
        // MainScreen.Build takes them as arguments; the reordering below puts them above it again.
        var settings = SettingsScreen.Build(m.Root, click, SettingsScreen.Place.MainMenu);
        var reward6 = RewardScreens.SixHour(m);
        var calendar = RewardScreens.Calendar(m, ui);
        MainScreen.Build(m, reward6, calendar, settings);
        ui.mm = m.MainPanel;
        ui.reward6 = reward6;
        RegionScreen.Build(m);
        LevelScreen.Build(m);
        BikeScreen.Build(m);
        ui.levelSelection = m.Levels;
        // screens at the back, the coin bar over them, every dialog above both
        int at = 0;
        // Later siblings draw on top. These five take indices 0 to 4, which moves the dialogs
        // already on the canvas behind them in the list and so in front on screen. The bar is
        // found by its object name, so renaming "TopBar" breaks this line.
        foreach (var screen in new[] { m.MainPanel, m.Regions, m.Levels, m.Bikes, canvas.transform.Find("TopBar")!.gameObject })
            screen.transform.SetSiblingIndex(at++);

        var loading = MenuKit.Panel(m.Root, "Loading", new Vector2(1280, 720), MenuKit.Centre, Vector2.Zero);
        loading.rectTransform.Stretch(-40);
        MenuKit.Label(loading.transform, "Loading the level…", UiKit.TitleSize, MenuKit.Centre, Vector2.Zero, bold: true, name: "Text");
        // Built hidden and then handed to the level selection, which must exist by now.
        loading.gameObject.SetActive(false);
        m.LevelSelect.loading = loading.gameObject;

        RewardScreens.Achievements();
        OverlayScreens.Tutorial(m);
        OverlayScreens.Consent(m);

        MenuKit.AppLife(canvas.transform, SceneNames.MainMenu);
        new GameObject("MenuAutoplay").AddComponent<MenuAutoplay>();
        var nav = new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        nav.clickSound = click;
        nav.transform.SetParent(canvas.transform, false);
    }

    /// <summary>The showroom: lights, floor, the turntable with every bike of the catalogue (one shown), the camera on it.</summary>
    private static (GameObject bikes, GameObject location, Transform turntable, GameObject camera) Stage()
    {
        MenuStage.Build();

        var turntable = new GameObject("Turntable");
        var bikes = new GameObject("Bikes");
        bikes.transform.SetParent(turntable.transform, false);
        var entries = GameContent.Bikes.entries;
        var store = KeyValueStore.Current;
        // Uses the same numbering as the loop's i, so the comparison at its end leaves just the
        // chosen bike active.
        int chosen = GameContent.Bikes.ChosenBike();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var model = BikeModelBuilder.Build(i, bikes.transform);
            var props = model.AddComponent<BicycleProperties>();
            props.id = e.id;
            // Coin and VIP bikes keep their catalogue price; an entry priced 500 with another kind
            // of unlock gets 0.
            props.price = e.unlock is BikeUnlock.Coins or BikeUnlock.Vip ? e.price : 0;
            // A bike counts as bought when the catalogue marks it owned or the store holds 1 under
            // its id; a missing key reads as 0, not bought. Buying empties the unlock text below
            // but leaves the price.
            props.bought = e.unlock == BikeUnlock.Owned || store.GetInt(e.id, 0) == 1;
            props.discriptionForUnlock = props.bought ? "" : e.description;
            foreach (var w in model.GetComponent<BikeModel>()!.Weapons) w.SetActive(false);
            model.SetActive(i == chosen);
        }

        // the turntable's bikes wear one paint and one rider kit, dressed as bike selection browses
        bikes.AddComponent<SelectBikeForLevel>().UseBikeLooks();

        var location = new GameObject("NewBikeLocation");
        location.transform.SetParent(turntable.transform, false);
        var fanfare = location.AddComponent<AudioSource>();
        fanfare.clip = Content.Sounds.GameSounds.Get(Content.Sounds.GameSounds.Fanfare);
        fanfare.playOnAwake = false;

        var look = new GameObject("LookAt");
        look.transform.position = new Vector3(0f, 0.75f, 0f);
        var camGo = new GameObject("MenuCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 36f;
        camGo.AddComponent<AudioListener>();
        // About 5.8 from the look-at point (the root of 3.4² + 0.85² + 4.6² is 5.78) and between
        // the two height limits, so the start agrees with the rotation settings below.
        camGo.transform.position = new Vector3(3.4f, 1.6f, -4.6f);
        var rot = camGo.AddComponent<BikeSelectionCameraRotation>();
        rot.lookAtPoint = look.transform;
        rot.distance = 5.8f;
        rot.bike = turntable.transform;
        rot.minHeight = 1.2f;
        rot.maxHeight = 1.9f;
        rot.lookAtOffset = new Vector3(0f, 0.05f, 0f);
        return (bikes, location, turntable.transform, camGo);
    }
}
