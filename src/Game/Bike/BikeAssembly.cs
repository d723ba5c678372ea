using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A riding surface: its tag, whether dust shows while riding, its sounds and dust colour.</summary>
public sealed record SurfaceLook(string Tag, bool Dusty, string BrakeSound, string GroundSound, Color DustColour);

/// <summary>
/// Turns a built bike model into a ridable bike: body, colliders, controller, lights, particles, sounds,
/// wheel marks and the helpers around them. Designer values of the riding bike live here.
/// </summary>
public static class BikeAssembly
{
    public const float BodyMass = 1000f;
    /// <summary>Axle height: low enough that braking and throttle do not flip the bike.</summary>
    public static readonly Vector3 CentreOfMass = new(0f, 0.3f, 0f);

    public static readonly SurfaceLook[] Surfaces =
    [
        new("street", false, GameSounds.Skid, GameSounds.Skid, new Color(0.75f, 0.75f, 0.78f, 0.55f)),
        new("dirt", true, GameSounds.Gravel, GameSounds.Gravel, new Color(0.62f, 0.48f, 0.3f, 0.7f)),
    ];

    /// <summary>Build index of the scene whose bikes start with their police lights on ("GamePlay_REGION4").</summary>
    public static readonly int PoliceLightsScene = Array.IndexOf(SceneNames.BuildList, SceneNames.GamePlay(GameConstants.RegionEnum.REGION4));

    /// <summary>Builds bike <paramref name="bikeIndex"/> ridable under <paramref name="parent"/>, with the run's options.</summary>
    public static BikeControl Build(int bikeIndex, Transform? parent, bool player, BikeSpecificationAsset.Specs? specs, GameOptions? options = null)
    {
        var root = BikeModelBuilder.Build(bikeIndex, parent);
        // Components wake as they are added; build inactive and switch on once everything is wired.
        bool wasActive = root.activeSelf;
        root.SetActive(false);
        var bike = Assemble(root.GetComponent<BikeModel>()!, player, specs, options);
        root.SetActive(wasActive);
        return bike;
    }

    public static BikeControl Assemble(BikeModel model, bool player, BikeSpecificationAsset.Specs? specs, GameOptions? options = null)
    {
        options ??= new GameOptions();
        var go = model.gameObject;
        go.tag = player ? "Player" : go.tag;
        Body(go, model);

        var bike = go.AddComponent<BikeControl>();
        bike.activeControl = player;
        bike.controlMode = options.Touch ? BikeControl.ControlMode.touch : BikeControl.ControlMode.simple;
        bike.devControls = options.Dev;
        bike.policeLightsSceneIndex = PoliceLightsScene;
        if (player) Content.Rider.RiderRig.ArmPlayer(model, options.Dev);
        if (player) GunRig.Arm(model, options.Dev);
        Vehicle(bike, model, specs);
        bike.Weapons = model.Weapons.Select(x => (GameObject?)x).ToArray();
        bike.bikeSoundsObj = model.Sounds;
        Parts(bike, model);

        var prober = go.AddComponent<GroundRaycasters>();
        prober.bikeControl = bike;
        prober.raycasters = Probes(go.transform, model);

        if (model.Swingarm.Alive()) model.Swingarm.gameObject.AddComponent<AxleLookat>().target = model.AxleBack;
        if (model.IsPolice && model.PoliceLights.Alive()) AddPoliceLights(go, model);
        return bike;
    }

    /// <summary>
    /// The same bike as a computer-ridden one: no weapons, police lights or revive probes, and wheel-mark
    /// emitters of its own. It rides once <see cref="BikeControlAI.activeControl"/> is set.
    /// </summary>
    public static BikeControlAI AssembleAI(BikeModel model, BikeSpecificationAsset.Specs? specs)
    {
        var go = model.gameObject;
        Body(go, model);
        var bike = go.AddComponent<BikeControlAI>();
        Vehicle(bike, model, specs);
        Parts(bike, model);
        if (model.Swingarm.Alive()) model.Swingarm.gameObject.AddComponent<AxleLookat>().target = model.AxleBack;
        return bike;
    }

    private static void Body(GameObject go, BikeModel model)
    {
        var body = go.AddComponent<Rigidbody>();
        body.mass = BodyMass;
        body.drag = 0f;
        body.angularDrag = 10f;
        body.constraints = RigidbodyConstraints.FreezeRotationZ;
        body.centerOfMass = CentreOfMass;

        // The chassis box sits above the wheels' full travel so only the wheel colliders touch the road.
        var chassis = go.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, 0.85f, 0f);
        chassis.size = new Vector3(0.5f, 0.7f, Math.Max(1.2f, model.Wheelbase * 0.9f));

        AddWheelCollider(model.WheelFront);
        AddWheelCollider(model.WheelBack);
    }

    private static void Vehicle(BikeVehicle bike, BikeModel model, BikeSpecificationAsset.Specs? specs)
    {
        var w = bike.bikeWheels.wheels;
        w.wheelFront = model.WheelFront;
        w.wheelBack = model.WheelBack;
        w.AxleFront = model.AxleFront;
        w.AxleBack = model.AxleBack;
        bike.bikeWheels.setting.Radius = BikeModel.WheelRadius;

        var s = bike.bikeSetting;
        s.MainBody = model.MainBody;
        s.bikeSteer = model.Steering;
        s.bikerMan = model.BikerMan;
        s.cameraSwitchView = new List<Transform>(model.CameraViews);
        s.hitGround = Surfaces.Select(x => new BikeControl.HitGround
        {
            tag = x.Tag, grounded = x.Dusty, brakeSound = GameSounds.Get(x.BrakeSound), groundSound = GameSounds.Get(x.GroundSound), brakeColor = x.DustColour,
        }).ToArray();
        if (specs is not null) ApplySpecs(bike, specs);
    }

    /// <summary>Sounds, brake lights, dust and boost flames, and the wheel-force height.</summary>
    private static void Parts(BikeVehicle bike, BikeModel model)
    {
        bike.bikeSounds = new BikeControl.BikeSounds
        {
            IdleEngine = Source(model.IdleEngine, GameSounds.EngineIdle, loop: true, volume: 1f),
            LowEngine = Source(model.LowEngine, GameSounds.EngineLow, loop: true, volume: 0f),
            HighEngine = Source(model.HighEngine, GameSounds.EngineHigh, loop: true, volume: 0f),
            lowCrash = Source(model.Crash, GameSounds.Crash, loop: false, volume: 0.8f),
            nitro = Source(model.Nitro, GameSounds.Nitro, loop: false, volume: 0.9f),
            switchGear = Source(model.Gear, GameSounds.GearClick, loop: false, volume: 0.6f),
        };

        bike.bikeLights.brakeLights = model.BrakeLights.Select(BrakeLight).ToArray();
        bike.bikeParticles.brakeParticleTemplate = DustTemplate(bike.transform);
        if (model.BoostExhausts.Length > 0) bike.bikeParticles.shiftParticle1 = BoostFlame(model.BoostExhausts[0]);
        if (model.BoostExhausts.Length > 1) bike.bikeParticles.shiftParticle2 = BoostFlame(model.BoostExhausts[1]);

        bike.gameObject.AddComponent<BikeWheelTuning>().forceHeight = CentreOfMass.Y;
    }

    /// <summary>The catalogue's tuning of one bike, as the level loader applies it before a ride.</summary>
    public static void ApplySpecs(BikeVehicle bike, BikeSpecificationAsset.Specs specs)
    {
        var s = bike.bikeSetting;
        s.bikePower = specs.Power;
        s.shiftPower = specs.ShiftPower;
        s.maxSteerAngle = specs.Handling;
        s.stiffness = specs.RoadGrip;
        s.maxTurn = specs.maxTurn;
        s.LimitForwardSpeed = specs.forwardSpeedLimit;
        s.LimitBackwardSpeed = specs.backwardSpeedLimit;
        s.springs = specs.Spring;
        s.dampers = specs.Damper;
        bike.pushDownForce = specs.PushDownForce;
        bike.specs = specs;
    }

    /// <summary>The wheel's own collider (the model's, if it brought one); the bike's step keeps it off while riding.</summary>
    private static void AddWheelCollider(Transform wheel)
    {
        if (wheel.GetComponent<Collider>() is not null) return;
        var c = wheel.gameObject.AddComponent<SphereCollider>();
        c.radius = BikeModel.WheelRadius;
    }

    private static AudioSource Source(Transform anchor, string clip, bool loop, float volume)
    {
        var a = anchor.gameObject.AddComponent<AudioSource>();
        a.clip = GameSounds.Get(clip);
        a.loop = loop;
        a.playOnAwake = loop;
        a.volume = volume;
        a.spatialBlend = 1f;
        a.minDistance = 3f;
        a.maxDistance = 120f;
        return a;
    }

    private static Light BrakeLight(Transform anchor)
    {
        var l = anchor.gameObject.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new Color(1f, 0.08f, 0.05f);
        l.range = 3f;
        l.intensity = 2.5f;
        l.enabled = false;
        return l;
    }

    /// <summary>The dust the bike clones per wheel on its first ground contact.</summary>
    private static ParticleSystem DustTemplate(Transform bike)
    {
        var go = new GameObject("DustTemplate");
        go.transform.SetParent(bike, false);
        var p = go.AddComponent<ParticleSystem>();
        p.emissionRate = 40f;
        p.enableEmission = false;
        p.startLifetime = 0.9f;
        p.startSize = 0.45f;
        p.startSpeed = 1.2f;
        p.gravityModifier = -0.05f;
        p.maxParticles = 120;
        p.startColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        // left active (clones of an inactive object stay inactive); with emission off it shows nothing
        return p;
    }

    private static ParticleSystem BoostFlame(Transform exhaust)
    {
        var p = exhaust.gameObject.AddComponent<ParticleSystem>();
        p.emissionRate = 0f;
        p.startLifetime = 0.25f;
        p.startSize = 0.22f;
        p.startSpeed = 4f;
        p.maxParticles = 80;
        p.startColor = new Color(0.4f, 0.75f, 1f, 0.9f);
        return p;
    }

    /// <summary>Probes under both axles and the middle: a safe spot has ground under all three.</summary>
    private static Transform Probes(Transform bike, BikeModel model)
    {
        var holder = new GameObject("Raycasters").transform;
        holder.SetParent(bike, false);
        float half = model.Wheelbase * 0.5f;
        foreach (float z in new[] { half, 0f, -half })
        {
            var probe = new GameObject("Raycaster").transform;
            probe.SetParent(holder, false);
            probe.localPosition = new Vector3(0f, 1f, z);
        }
        return holder;
    }

    private static void AddPoliceLights(GameObject bike, BikeModel model)
    {
        var lights = bike.AddComponent<PoliceLights>();
        lights.RedLights = model.PoliceRed.Select(t => Flasher(t, new Color(1f, 0.1f, 0.1f))).ToArray();
        lights.BlueLights = model.PoliceBlue.Select(t => Flasher(t, new Color(0.15f, 0.35f, 1f))).ToArray();
        var siren = model.PoliceLights!.AddComponent<AudioSource>();
        siren.loop = true;
        siren.playOnAwake = false;
        siren.volume = 0.45f;
        siren.spatialBlend = 1f;
        siren.minDistance = 4f;
        lights.policeAudioSource = siren;
        lights.policeAudioClips = [GameSounds.Get(GameSounds.SirenWail), GameSounds.Get(GameSounds.SirenYelp), GameSounds.Get(GameSounds.SirenHiLo)];
    }

    private static Light Flasher(Transform anchor, Color colour)
    {
        var l = anchor.gameObject.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = colour;
        l.range = 6f;
        l.intensity = 3f;
        l.enabled = false;
        return l;
    }
}
