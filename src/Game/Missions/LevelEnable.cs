using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The region scene's loader: switches on the chosen level object, loads "BikePlay" on top, waits for the bike,
/// puts it on the level's start point and copies the selected bike's and weapon's catalogue values into it.
/// </summary>
public sealed class LevelEnable : Behaviour
{
    public static LevelEnable? instance;

    public bool isTestMode;
    public int testLevel = 1;
    public int bikeIndex;
    public BikeSpecificationAsset? bikeDataAsset;
    public GunsSpecificationsData? GunsConfigData;
    public Transform? LevelParentObj;
    public GameObject?[] Levels = [];
    public int totalLevelCount;
    public int lvl;
    public GameObject? Bike;
    /// <summary>The bike stands on the level's start: nothing may drive it before (<see cref="Bike"/> is handed over as soon as it shows).</summary>
    public bool IsBikePlaced { get; private set; }

    /// <summary>Training rides this catalogue record and these values whatever bike is chosen.</summary>
    public const int TrainingBikeIndex = 5;

    private static readonly WaitForSeconds Half = new(0.5f);

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        if (isTestMode)
        {
            KeyValueStore.Current.SetInt(ProgressKeys.Bicycle, bikeIndex);
            KeyValueStore.Current.SetInt(ProgressKeys.Level, testLevel);
            KeyValueStore.Current.Save();
        }
        totalLevelCount = LevelParentObj.Alive() ? LevelParentObj!.childCount : 0;
        Levels = new GameObject?[totalLevelCount];
    }

    protected override void Start()
    {
        GameConstants.Reset();
        if (AdsManager.HasAdServiceInstance)
        {
            AdsManager.HideBanner(0);
            AdsManager.ShowBanner(7);
        }
        for (int i = 0; i < totalLevelCount; i++)
        {
            Levels[i] = LevelParentObj!.GetChild(i).gameObject;
            Levels[i]!.SetActive(false);
        }
        if (Levels.Length == 0)
        {
            Log.Error("level loader: the region scene has no level objects");
            return;
        }
        lvl = ChooseLevel(GameConstants.selectedRegion, KeyValueStore.Current.GetInt(ProgressKeys.Level, 0), Levels.Length);
        Levels[lvl]!.SetActive(true);
        if (isActiveAndEnabled) StartCoroutine(LoadScene());
    }

    /// <summary>
    /// Index of the level object to play: training plays the first; otherwise "Level" − 1, lowered by 3 when
    /// past the last object, and a stored number further beyond than that plays the last object.
    /// </summary>
    public static int ChooseLevel(GameConstants.RegionEnum region, int storedLevel, int count)
    {
        if (region == GameConstants.RegionEnum.TRAINING || count <= 0) return 0;
        int index = Math.Clamp(storedLevel - 1, 0, 1000);
        if (index >= count) index -= 3;
        return index >= count || index < 0 ? count - 1 : index;
    }

    public IEnumerator LoadScene()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(SceneNames.BikePlay, LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
        yield return Half;
        while (!GameConstants.IsBikeLoaded) yield return Half;
        var bike = BikeControl.instance;
        if (!bike.Alive()) yield break;
        GameConstants.IsBikeLoaded = true;
        Bike = bike!.gameObject;
        var level = Levels[lvl]!.GetComponent<Level>();
        if (level.Alive() && level!.LevelPosition.Alive())
            bike.transform.SetPositionAndRotation(level.LevelPosition!.position, level.LevelPosition.rotation);
        Configure(bike, level);
        IsBikePlaced = true;
        if (level.Alive()) StartRace(level!);
        ghost = GhostBike.Attach(bike, GhostLevel(GameConstants.selectedRegion, lvl + 1), GhostHud(), out ghostRecorder);
    }

    /// <summary>The best ride of this level replaying beside the player, when there is one and the setting allows it.</summary>
    public GhostBike? ghost;
    /// <summary>Records the player's ride for the level's ghost.</summary>
    public GhostRecorder? ghostRecorder;

    /// <summary>The name a level's ghost is kept under: "REGION1_04", "TRAINING_01".</summary>
    public static string GhostLevel(GameConstants.RegionEnum region, int number) => $"{region}_{number:00}";

    private static Transform? GhostHud()
    {
        var hud = GameObject.Find(LevelHud.CanvasName);
        return hud.Alive() ? hud!.transform : null;
    }

    /// <summary>The AI bikes stood on the grid until the player's bike was on the start; now they ride.</summary>
    public static void StartRace(Level level)
    {
        foreach (var go in level.aiBikes)
            if (go.Alive() && go!.GetComponent<BikeControlAI>() is { } ai && ai.Alive()) ai.activeControl = true;
    }

    /// <summary>Copies the catalogue values of the chosen bike and weapon into the bike (steps after placing it).</summary>
    public void Configure(BikeControl bike, Level? level)
    {
        bool training = GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING;
        int stored = KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0);
        int index = training ? TrainingBikeIndex : stored;
        var specs = bikeDataAsset?.bikeSpecs;
        if (specs is { Length: > 0 }) BikeAssembly.ApplySpecs(bike, specs[Math.Clamp(index, 0, specs.Length - 1)]);
        if (level.Alive() && Singleton.instance is BikeHealth health && health.Alive()) health.totalHealth = level!.health;
        if (training)
        {
            var set = bike.bikeSetting;
            set.bikePower = 200f;
            set.LimitForwardSpeed = 200f;
            set.maxTurn = 1.2f;
            set.stiffness = 2.2f;
            bike.pushDownForce = 20000f;
            set.maxSteerAngle = 70f;
        }
        ConfigureGuns(bike);
        var cam = BikeCamera.instance;
        if (cam.Alive())
        {
            cam!.target = bike.transform;
            cam.BikerMan = bike.bikeSetting.bikerMan;
            cam.LookAtTargetImmediately();
        }
    }

    /// <summary>Every active gun under the selected holder gets weapon record selection − 1; selection 0 has no guns.</summary>
    public int ConfigureGuns(BikeControl bike)
    {
        int selected = GameConstants.SelectedWeapon;
        if (selected <= 0 || selected >= bike.Weapons.Length || !bike.Weapons[selected].Alive()) return 0;
        var guns = GunsConfigData?.GunsSpecs;
        if (guns is null || selected - 1 >= guns.Length) return 0;
        var record = guns[selected - 1];
        int n = 0;
        foreach (var gun in bike.Weapons[selected]!.GetComponentsInChildren<MyGun>())
        {
            if (!gun.isActiveAndEnabled) continue;
            gun.Damage = record.Damage;
            gun.Range = record.Range;
            gun.FireRate = record.fireRate;
            gun.ImpactForce = record.impactForce;
            gun.MaxAmmo = record.maxAmmo;
            gun.ReloadDelay = record.reloadTime;
            gun.LookAtSpeed = record.aimSpeed;
            gun.ImpactEffect = record.impactEffect;
            n++;
        }
        return n;
    }

    /// <summary>Designer utility: prefixes every direct child's name with its 1-based position.</summary>
    public void RearranceLevelNames()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            child.name = (i + 1) + " " + child.name;
        }
    }
}
