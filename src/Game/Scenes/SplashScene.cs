using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Game.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The first scene: the title over the chosen bike turning under a spotlight, and a loading bar; it starts
/// analytics and hands over to the main menu after six seconds, or at once on any key, button or click.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        // the coin wallet lives from the first scene on; a copy made by coming back here removes itself
        new GameObject("VirtualCurrency").AddComponent<VirtualCurrency>();
        // the services that live for the whole run; the consent screen of the main menu starts the ad service
        ServiceObjects.Build();
        MusicPlayer.Build();
        SettingsStore.ApplyStored();

        MenuStage.Build();
        var camGo = new GameObject("SplashCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        camGo.AddComponent<AudioListener>();
        // aimed left of the bike so it turns in the right half, clear of the title
        camGo.transform.position = new Vector3(3.6f, 1.7f, -5.6f);
        camGo.transform.LookAt(new Vector3(-1.1f, 0.8f, 0f));


        int chosen = GameContent.Bikes.ChosenBike();
        var turntable = new GameObject("Turntable");
        turntable.AddComponent<Rotation2>().var = 0.06f;
        BikeModelBuilder.Build(chosen, turntable.transform);

        var canvas = UiKit.Canvas("SplashUI");
        var title = UiKit.Label(canvas.transform, "MOTO PURSUIT", 84, TextAnchor.MiddleLeft, bold: true, name: "Title");
        title.rectTransform.PinTo(new Vector2(0f, 1f), new Vector2(64f, -96f));
        var tagline = UiKit.Label(canvas.transform, "Stunts, chases and a bike that answers the throttle", UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Tagline");
        tagline.rectTransform.PinTo(new Vector2(0f, 1f), new Vector2(68f, -178f));

        var loader = new GameObject("FirstSceneLoader").AddComponent<FirstSceneLoader>();
        loader.loadingBar = MenuKit.FillBar(canvas.transform, new Vector2(520, 18), UiKit.Primary, "LoadingBar");
        loader.loadingBar.transform.parent!.parent!.gameObject.GetComponent<RectTransform>()!.PinTo(new Vector2(0f, 0f), new Vector2(68f, 104f));
        loader.loadingText = UiKit.Label(canvas.transform, "Loading 100%", UiKit.BodySize, TextAnchor.MiddleLeft, UiKit.TextColor, bold: true, name: "LoadingText");
        loader.loadingText.rectTransform.PinTo(new Vector2(0f, 0f), new Vector2(68f, 140f));
        var hint = UiKit.Label(canvas.transform, "Press any key to start", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextMuted, name: "Hint");
        hint.rectTransform.PinTo(new Vector2(0f, 0f), new Vector2(68f, 56f));
    }
}
