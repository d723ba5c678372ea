using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The player's bikes (one per catalogue entry, the one chosen by "Bicycle" active), the bike camera, the
/// riding HUD, the on-screen controls, the health bar and the revive offer. Gameplay scenes load it additively
/// and place the bike.
/// </summary>
public static class BikePlayScene
{
    public const string BikesName = "Bikes";
    public static readonly Vector3 CameraOffset = new(0f, 2.7f, -5.9f);
    public static readonly Vector3 LookOffset = new(0f, 1.3f, 0f);

    public static void Build(Scene scene)
    {
        var catalogue = GameContent.Bikes;
        int count = catalogue.specs.bikeSpecs.Length;
        int chosen = ChooseBikeManager.StoredIndex(count);

        var bikes = new GameObject(BikesName).transform;
        BikeControl ridden = null!;
        for (int i = 0; i < count; i++)
        {
            var bike = BikeAssembly.Build(i, bikes, player: true, catalogue.specs.bikeSpecs[i], GameOptions.Current);
            // built as the manager below will show them, so only the chosen bike ever wakes
            bike.gameObject.SetActive(i == chosen);
            if (i == chosen) ridden = bike;
        }
        bikes.gameObject.AddComponent<ChooseBikeManager>().inDevelopment = GameOptions.Current.Dev;
        // the bikes wear the dressing's paint and rider kit, which takes the chosen bike's looks; a region
        // scene's loader and the arrow are handed the bike as it shows
        var dress = bikes.gameObject.AddComponent<SelectBikeForLevel>();
        dress.UseBikeLooks();
        dress.levelEnable = LevelEnable.instance.Alive() ? LevelEnable.instance : null;

        var skid = new GameObject("Skidmarks");
        skid.AddComponent<MeshFilter>();
        var skidRenderer = skid.AddComponent<MeshRenderer>();
        skidRenderer.sharedMaterial = new Material(MaterialKind.VertexColor, Color.white, null, "Skidmarks") { castShadows = false, receiveShadows = false };
        skidRenderer.shadowCastingMode = ShadowCastingMode.Off;
        skid.AddComponent<Skidmarks>();

        var camGo = new GameObject("BikeCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        camGo.AddComponent<AudioListener>();
        var blur = camGo.AddComponent<MotionBlur>();
        blur.blurAmount = 0.55f;
        blur.enabled = false;
        var bikeCamera = camGo.AddComponent<BikeCamera>();
        bikeCamera.target = ridden.transform;
        bikeCamera.motionEffect = blur;
        bikeCamera.defaultDistance = CameraOffset;
        bikeCamera.offset = LookOffset;
        bikeCamera.distanceDamp = 0.12f;
        bikeCamera.devControls = GameOptions.Current.Dev;
        camGo.transform.position = ridden.transform.position + CameraOffset;

        var end = new GameObject("EndSound").AddComponent<AudioSource>();
        end.clip = GameSounds.Get(GameSounds.Fanfare);
        end.playOnAwake = false;
        bikeCamera.endAnimationSound = end;

        BikeHud.Build(bikeCamera, GameOptions.Current.Touch);
        // a region scene's loader is awake by now; without one the bike scene runs on its own
        if (LevelEnable.instance.Alive())
        {
            LevelHud.Build(bikes.gameObject, ridden, GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING);
            dress.arrow = GameObject.Find(LevelHud.CanvasName)?.GetComponentInChildren<Arrow>(true);
        }
        new GameObject("NoLevelNotice").AddComponent<NoLevelNotice>();
    }
}
