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
        foreach (var screen in new[] { m.MainPanel, m.Regions, m.Levels, m.Bikes, canvas.transform.Find("TopBar")!.gameObject })
            screen.transform.SetSiblingIndex(at++);

        var loading = MenuKit.Panel(m.Root, "Loading", new Vector2(1280, 720), MenuKit.Centre, Vector2.Zero);
        loading.rectTransform.Stretch(-40);
        MenuKit.Label(loading.transform, "Loading the level…", UiKit.TitleSize, MenuKit.Centre, Vector2.Zero, bold: true, name: "Text");
        loading.gameObject.SetActive(false);
        m.LevelSelect.loading = loading.gameObject;

        RewardScreens.Achievements();
        OverlayScreens.Tutorial(m);
        OverlayScreens.Consent(m);

        MenuKit.AppLife(canvas.transform, SceneNames.MainMenu);
        var nav = new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        nav.clickSound = click;
        nav.transform.SetParent(canvas.transform, false);
    }

    /// <summary>The showroom: lights, floor, the turntable with every bike of the catalogue (one shown), the camera on it.</summary>
    private static (GameObject bikes, GameObject location, Transform turntable, GameObject camera) Stage()
    {
        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.48f);
        RenderSettings.skyTopColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.skyHorizonColor = new Color(0.22f, 0.26f, 0.42f);
        RenderSettings.skyGroundColor = new Color(0.06f, 0.06f, 0.09f);

        var sun = new GameObject("Key").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var rim = new GameObject("Rim").AddComponent<Light>();
        rim.type = LightType.Point;
        rim.color = new Color(1f, 0.55f, 0.15f);
        rim.range = 8f;
        rim.intensity = 2.5f;
        rim.transform.position = new Vector3(-1.5f, 1.8f, 2f);

        var floor = new GameObject("Floor");
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 2.2f, 0.1f, 48, new Color(0.16f, 0.18f, 0.24f));
        floor.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Turntable");
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Turntable");

        var turntable = new GameObject("Turntable");
        var bikes = new GameObject("Bikes");
        bikes.transform.SetParent(turntable.transform, false);
        var entries = GameContent.Bikes.entries;
        var store = KeyValueStore.Current;
        int chosen = GameContent.Bikes.ChosenBike();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var model = BikeModelBuilder.Build(i, bikes.transform);
            var props = model.AddComponent<BicycleProperties>();
            props.id = e.id;
            props.price = e.unlock is BikeUnlock.Coins or BikeUnlock.Vip ? e.price : 0;
            props.bought = e.unlock == BikeUnlock.Owned || store.GetInt(e.id, 0) == 1;
            props.discriptionForUnlock = props.bought ? "" : e.description;
            foreach (var w in model.GetComponent<BikeModel>()!.Weapons) w.SetActive(false);
            model.SetActive(i == chosen);
        }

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
