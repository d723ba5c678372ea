using System.Numerics;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Development scenes of the rider and the fight. "CombatYard": a long straight yard with gang members on foot
/// beside the road (kicked as the bike passes), bottles, then gang riders who come alongside while the bike's
/// pistols are armed, and at the end the closing pose (the rider aims at a beaten gang member, then dances).
/// With the autopilot option a code player rides it, watched from the side. "RiderLineup": the rider's motions side by side.
/// </summary>
public static class CombatYardScene
{
    public const string Name = "CombatYard";
    public const float Length = 420f;
    /// <summary>Past this distance the bike's guns are armed.</summary>
    public const float ArmAt = 100f;
    /// <summary>Where the ride ends and the closing pose is staged.</summary>
    public const float EndAt = 240f;
    /// <summary>The ride's pace (km/h): slow enough for the kicks to land, then quicker among the gang riders.</summary>
    public const float PaceKmh = 22f, ChasePaceKmh = 32f;

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Name, GameScenes.WithContent(Build));
        registry.Register(RiderLineupScene.Name, GameScenes.WithContent(RiderLineupScene.Build));
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        GameConstants.Reset();
        GameConstants.SelectedWeapon = 0;
        RenderSettings.ambientLight = new Color(0.44f, 0.46f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.79f, 0.84f);
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 500f;
        RenderSettings.skyTopColor = new Color(0.3f, 0.45f, 0.7f);
        RenderSettings.skyHorizonColor = new Color(0.8f, 0.82f, 0.85f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(45f, -40f, 0f);

        Ground();
        var enemies = new GameObject("Enemies").transform;
        foreach (float z in new[] { 22f, 40f, 58f, 76f })
        {
            float side = z % 36f < 18f ? 1f : -1f;
            EnemyFactory.OnFoot(new Vector3(2.1f * side, 0, z), Quaternion.Euler(0, -90 * side, 0), enemies);
        }
        EnemyFactory.OnFoot(new Vector3(-2.3f, 0, 92f), Quaternion.Euler(0, 90, 0), enemies, health: 2500);
        for (int i = 0; i < 4; i++) Bottle(new Vector3(-0.6f + i * 0.4f, 0.25f, 98f + i * 0.3f));
        EnemyFactory.OnBike(new Vector3(5f, 0, 135f), Quaternion.identity, enemies).GetComponent<EnemyBikeRider>()!.sideOffset = 1.7f;
        EnemyFactory.OnBike(new Vector3(-5f, 0, 150f), Quaternion.identity, enemies, bikeIndex: 8).GetComponent<EnemyBikeRider>()!.sideOffset = -1.7f;
        foreach (float z in new[] { 175f, 192f, 209f }) EnemyFactory.OnFoot(new Vector3(z % 2f < 1f ? 4f : -4f, 0, z), Quaternion.Euler(0, 180, 0), enemies);

        var beaten = RiderFigure.Build("BeatenGangMember", null, EnemyFactory.GangSuit, RiderControllers.Enemy);
        beaten.Root.transform.SetPositionAndRotation(new Vector3(2.5f, 0, EndAt + 6f), Quaternion.Euler(0, 190, 0));

        var endCamGo = new GameObject("EndCamera");
        endCamGo.transform.SetPositionAndRotation(new Vector3(7f, 1.8f, EndAt - 2f), Quaternion.LookRotation(new Vector3(-5f, -0.8f, 5.5f)));
        var endCam = endCamGo.AddComponent<Camera>();
        endCam.depth = 10f;
        endCam.fieldOfView = 50f;
        endCamGo.SetActive(false);

        var director = new GameObject("CombatYardDirector").AddComponent<CombatYardDirector>();
        director.autopilot = GameOptions.Current.Autoplay;
        director.beaten = beaten.Animator;
        director.endCamera = endCamGo;
        director.weapons = CatalogueLoader.LoadWeapons();
    }

    private static void Ground()
    {
        var ground = new GameObject("Yard") { tag = "street" };
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, -0.25f, Length * 0.5f - 20f), new Vector3(60f, 0.5f, Length), Color.Hex(0x6F6B63));
        mb.Box(new Vector3(0, 0.004f, Length * 0.5f - 20f), new Vector3(7f, 0.01f, Length), Color.Hex(0x3B3D42));
        for (float z = -15f; z < Length - 20f; z += 8f) mb.Box(new Vector3(0, 0.012f, z), new Vector3(0.15f, 0.01f, 3f), Color.Hex(0xE8E2C8));
        foreach (float x in new[] { -3.5f, 3.5f }) mb.Box(new Vector3(x, 0.012f, Length * 0.5f - 20f), new Vector3(0.12f, 0.01f, Length), Color.white);
        for (float z = 0f; z < Length - 20f; z += 30f)
            foreach (float x in new[] { -14f, 14f }) mb.Box(new Vector3(x, 1.5f, z), new Vector3(4f, 3f, 6f), Color.Hex(0x8E7F6C));
        ground.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Combat Yard");
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Combat Yard");
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.25f, Length * 0.5f - 20f);
        box.size = new Vector3(60f, 0.5f, Length);
    }

    private static void Bottle(Vector3 at)
    {
        var go = new GameObject("Bottle");
        go.transform.position = at;
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 0, 0), 0.09f, 0.34f, 8, Color.Hex(0x2E7D32));
        mb.Cylinder(new Vector3(0, 0.24f, 0), 0.035f, 0.14f, 6, Color.Hex(0x2E7D32));
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Bottle");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Bottle");
        var body = go.AddComponent<Rigidbody>();
        body.mass = 2f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.18f, 0.5f, 0.18f);
        box.center = new Vector3(0, 0.05f, 0);
        go.AddComponent<Bottle>();
    }
}

/// <summary>
/// Runs the combat yard: loads the bike scene and puts the bike at the start, arms the pistols partway, and at the
/// end stages the closing pose: the rider off the bike aiming the hand gun at a beaten gang member, then a dance.
/// </summary>
public sealed class CombatYardDirector : Behaviour
{
    public bool autopilot;
    public Animator? beaten;
    public GameObject? endCamera;
    public GunsSpecificationsData? weapons;
    public BikeControl? bike;
    public bool armed, ended;
    public int dance;
    /// <summary>How long the rider aims before dancing.</summary>
    public const float AimSeconds = 6f;

    protected override void Start() => StartCoroutine(Run());

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Splash);
    }

    private IEnumerator<object?> Run()
    {
        yield return DevBikeStart.Load("combat yard", new Vector3(0, 0.05f, 0), Quaternion.identity, b => bike = b);
        if (!bike.Alive()) yield break;
        if (autopilot)
        {
            // the autopilot's ride is for watching: from the side, where the kicks show
            if (BikeCamera.instance.Alive()) BikeCamera.instance!.Switch = 3;
            var pilot = bike.gameObject.AddComponent<Autopilot>();
            pilot.bike = bike;
            pilot.closedLoop = false;
            float pace = CombatYardScene.PaceKmh * BikeControl.SpeedUnits / 3.6f, chase = CombatYardScene.ChasePaceKmh * BikeControl.SpeedUnits / 3.6f;
            pilot.route =
            [
                new RoutePoint(new Vector3(0, 0, -10f), pace), new RoutePoint(new Vector3(0, 0, CombatYardScene.ArmAt - 10f), pace),
                // on past the end: the closing pose stops the bike there
                new RoutePoint(new Vector3(0, 0, CombatYardScene.ArmAt + 5f), chase), new RoutePoint(new Vector3(0, 0, CombatYardScene.EndAt + 80f), chase),
            ];
        }
        yield return new WaitUntil(() => !bike.Alive() || bike.transform.position.Z > CombatYardScene.ArmAt);
        if (!bike.Alive()) yield break;
        Arm(1);
        yield return new WaitUntil(() => !bike.Alive() || bike.transform.position.Z > CombatYardScene.EndAt);
        if (!bike.Alive()) yield break;
        yield return Closing();
    }

    /// <summary>Selects weapon <paramref name="weapon"/> and gives its guns the catalogue's values.</summary>
    public void Arm(int weapon)
    {
        if (!bike.Alive() || weapon >= bike!.Weapons.Length || !bike.Weapons[weapon].Alive()) return;
        GameConstants.SelectedWeapon = weapon;
        var holder = bike.Weapons[weapon]!;
        if (weapons is not null && weapon - 1 < weapons.GunsSpecs.Length)
            foreach (var gun in holder.GetComponentsInChildren<MyGun>(includeInactive: true)) gun.Configure(weapons.GunsSpecs[weapon - 1]);
        holder.SetActive(true);
        armed = true;
    }

    private IEnumerator<object?> Closing()
    {
        ended = true;
        int w = GameConstants.SelectedWeapon;
        if (w >= 1 && w < bike!.Weapons.Length && bike.Weapons[w].Alive()) bike.Weapons[w]!.SetActive(false);
        bike!.myBody!.isKinematic = true;
        BikeDynamicSettings.isStopBikeUpdate = true;
        var rider = bike.GetComponentInChildren<BikeAnimation>();
        if (rider.Alive())
        {
            rider!.ikActive = false;
            if (rider.Gun.Alive()) rider.Gun!.SetActive(true);
            rider.transform.SetParent(null, true);
            Vector3 stand = bike.transform.position + bike.transform.right * 1.3f + bike.transform.forward * 0.6f;
            stand.Y = 0f;
            Vector3 face = beaten.Alive() ? beaten!.transform.position - stand : bike.transform.forward;
            face.Y = 0f;
            rider.transform.SetPositionAndRotation(stand, Quaternion.LookRotation(face));
            rider.animator!.runtimeAnimatorController = RiderControllers.Police;
            rider.animator.SetInteger("Aim", 1);
        }
        if (beaten.Alive()) beaten!.SetInteger("Defeat", Random.Shared.Next(1, 4));
        if (endCamera.Alive()) endCamera!.SetActive(true);
        yield return new WaitForSeconds(AimSeconds);
        if (!rider.Alive()) yield break;
        if (rider!.Gun.Alive()) rider.Gun!.SetActive(false);
        rider.animator!.SetInteger("Aim", 0);
        dance = Random.Shared.Next(1, 4);
        rider.animator.SetInteger("Dance", dance);
    }
}
