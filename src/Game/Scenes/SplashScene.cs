using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The first scene of the build list. Until the start-up screens and menus exist it is a title card: the
/// chosen bike turning under a spotlight, the game's name, and a ride button that opens the test track.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        // the coin wallet lives from the first scene on; a copy made by coming back here removes itself
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        ServiceObjects.Build();
        Analytics.Current?.Initialize();
        // until the consent screen starts the ad service, the title card does, with the stored answer
        AdService.Current?.Initialize(KeyValueStore.Current.GetInt(ProgressKeys.UserConsent, 0) != 0);

        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.48f);
        RenderSettings.skyTopColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.skyHorizonColor = new Color(0.22f, 0.26f, 0.42f);
        RenderSettings.skyGroundColor = new Color(0.06f, 0.06f, 0.09f);

        var camGo = new GameObject("SplashCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        camGo.AddComponent<AudioListener>();
        // aimed left of the bike so it turns in the right half, clear of the title
        camGo.transform.position = new Vector3(3.6f, 1.7f, -5.6f);
        camGo.transform.LookAt(new Vector3(-1.1f, 0.8f, 0f));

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

        int chosen = GameContent.Bikes.ChosenBike();
        var turntable = new GameObject("Turntable");
        turntable.AddComponent<Rotation2>().var = 0.06f;
        BikeModelBuilder.Build(chosen, turntable.transform);

        var canvas = UiKit.Canvas("SplashUI");
        var title = UiKit.Label(canvas.transform, "MOTO PURSUIT", 84, TextAnchor.MiddleLeft, bold: true, name: "Title");
        title.rectTransform.PinTo(new Vector2(0f, 1f), new Vector2(64f, -96f));
        var tagline = UiKit.Label(canvas.transform, "Stunts, chases and a bike that answers the throttle", UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Tagline");
        tagline.rectTransform.PinTo(new Vector2(0f, 1f), new Vector2(68f, -178f));

        var director = new GameObject("SplashDirector").AddComponent<SplashDirector>();
        director.autoplay = GameOptions.Current.Autoplay;
        var ride = UiKit.Button(canvas.transform, "RIDE", "play", ButtonStyle.Primary, new Vector2(280f, 84f), "Ride");
        ride.GetComponent<RectTransform>()!.PinTo(new Vector2(0f, 0f), new Vector2(64f, 96f));
        ride.onClick.AddListener(director.Ride);
        var shine = ride.gameObject.AddComponent<Shiner>();
        shine.Obj = ride.gameObject;
        shine.lerpSpeed = 1.4f;
        var hint = UiKit.Label(canvas.transform, "Enter to ride · W/S throttle · A/D steer · Space hand brake · Shift boost", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Hint");
        hint.rectTransform.PinTo(new Vector2(0f, 0f), new Vector2(68f, 48f));
    }
}
