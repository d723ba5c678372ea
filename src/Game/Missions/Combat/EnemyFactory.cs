using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The kinds of enemy a level can place.</summary>
public enum EnemyKind
{
    /// <summary>A gang member who walks at the player.</summary>
    OnFoot,
    /// <summary>A gang rider who rides alongside the player.</summary>
    OnBike,
}

/// <summary>
/// Builds the enemies the player kicks and shoots: tagged "Enemy", with <see cref="EnemyHealth"/> (a bar over the
/// head, a death puff and sound), a gun target, a body the hit volumes and shots find, and their walker or rider.
/// Levels place them with <see cref="Create"/>.
/// </summary>
public static class EnemyFactory
{
    public const string Tag = "Enemy";
    public const string BarsCanvasName = "EnemyBars";
    public const string DieEffectName = "EnemyDieEffect";

    /// <summary>The gang's colours: black leather, red trim, dark helmets.</summary>
    public static readonly RiderSuit GangSuit = new(Color.Hex(0x1C1C20), Color.Hex(0xC62828), Color.Hex(0x2B2F3A), Color.Hex(0x3A2418), Color.Hex(0x1C1C20), Color.Hex(0x26262B), Color.Hex(0xC62828), Color.Hex(0x8A1C1C));

    /// <summary>The bike a gang rider rides when none is given.</summary>
    public const int GangBike = 4;

    public static EnemyHealth Create(EnemyKind kind, Vector3 position, Quaternion rotation, Transform? parent = null, int health = 100, int bikeIndex = GangBike)
        => kind == EnemyKind.OnBike ? OnBike(position, rotation, parent, health, bikeIndex) : OnFoot(position, rotation, parent, health);

    public static EnemyHealth OnFoot(Vector3 position, Quaternion rotation, Transform? parent = null, int health = 100)
    {
        var root = new GameObject("GangMember") { tag = Tag, layer = CombatLayers.Enemy };
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, rotation);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        var figure = RiderFigure.Build("Figure", root.transform, GangSuit, RiderControllers.OnFoot);
        var walker = root.AddComponent<EnemyWalker>();
        walker.animator = figure.Animator;
        walker.body = body;
        return Arm(root, health, new Vector3(0, 2.15f, 0));
    }

    public static EnemyHealth OnBike(Vector3 position, Quaternion rotation, Transform? parent = null, int health = 100, int bikeIndex = GangBike)
    {
        var go = BikeModelBuilder.Build(bikeIndex, parent);
        go.name = "GangRider";
        go.tag = Tag;
        go.layer = CombatLayers.Enemy;
        go.transform.SetPositionAndRotation(position, rotation);
        var model = go.GetComponent<BikeModel>()!;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.85f, 0);
        box.size = new Vector3(0.7f, 1.5f, model.Wheelbase + 0.5f);
        // the wheels' own colliders would drag along the ground
        foreach (var wheel in new[] { model.WheelFront, model.WheelBack })
            if (wheel.GetComponent<Collider>() is { } c) c.enabled = false;
        var rider = go.AddComponent<EnemyBikeRider>();
        rider.body = body;
        rider.wheelFront = model.WheelFront;
        rider.wheelBack = model.WheelBack;
        rider.wheelRadius = BikeModel.WheelRadius;
        RiderRig.UseAIRider(model);
        return Arm(go, health, new Vector3(0, 2.3f, 0), RiderDownEffect());
    }

    private static EnemyHealth Arm(GameObject root, int health, Vector3 barOffset, GameObject? dieEffect = null)
    {
        var h = root.AddComponent<EnemyHealth>();
        h.health = health;
        h.dieEffect = dieEffect ?? DieEffect();
        h.deathSound = GameSounds.Get(GameSounds.DeathPop);
        root.AddComponent<GunTarget>();

        var bars = BarsCanvas();
        var slider = UiKit.ProgressBar(bars.transform, new Vector2(80, 12), UiKit.Danger, "HealthBar_" + root.name);
        slider.SetValueWithoutNotify(1f);
        var follow = slider.gameObject.AddComponent<EnemyHealthBar>();
        follow.enemy = h;
        follow.offset = barOffset;
        follow.bar = slider.GetComponent<RectTransform>();
        h.healthBar = slider;
        return h;
    }

    /// <summary>The canvas every enemy's bar sits on (one per scene, made on first need).</summary>
    private static Canvas BarsCanvas()
    {
        var found = GameObject.Find(BarsCanvasName);
        if (found.Alive() && found!.GetComponent<Canvas>() is { } c) return c;
        return UiKit.Canvas(BarsCanvasName, sortingOrder: 4);
    }

    public const string RiderDownEffectName = "GangRiderDownEffect";

    /// <summary>A gang rider's death: the puff, and the rider thrown clear of the vanished bike (one template per scene).</summary>
    private static GameObject RiderDownEffect()
    {
        var found = GameObject.Find(RiderDownEffectName);
        if (found.Alive()) return found!;
        var go = Puff(RiderDownEffectName);
        var figure = RiderFigure.Build("ThrownRider", go.transform, GangSuit, RiderControllers.Enemy);
        figure.Root.transform.localPosition = new Vector3(0, 0.4f, 0);
        figure.Root.AddComponent<ThrownClear>().animator = figure.Animator;
        return go;
    }

    /// <summary>The puff of smoke and sparks an enemy dies in (one template per scene, copied at each death).</summary>
    private static GameObject DieEffect()
    {
        var found = GameObject.Find(DieEffectName);
        return found.Alive() ? found! : Puff(DieEffectName);
    }

    private static GameObject Puff(string name)
    {
        var go = new GameObject(name);
        // templates wait far below the world until a death copies them
        go.transform.position = new Vector3(0, -500f, 0);
        var p = BurstEffect.Add(go, 40, 0.9f, 3f, 0.5f, new Color(0.55f, 0.5f, 0.5f, 0.85f), new Color(0.3f, 0.3f, 0.32f, 0f));
        p.sizeOverLifetimeEnd = 2.2f;
        p.gravityModifier = -0.1f;
        p.shape.shapeType = ParticleShapeType.Sphere;
        p.shape.radius = 0.5f;
        p.colorOverLifetimeStart = new Color(1f, 0.75f, 0.45f, 1f);
        return go;
    }
}
