using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// Builds the bike models in code: moving parts as their own objects (wheels, axles, fork, swingarm,
/// tilting body, rider bones, guns) and every anchor later code hangs lights, particles and sounds on, all
/// listed by the <see cref="BikeModel"/> on the root. Meshes and materials are made on the first build of a
/// bike and shared by every later build of it.
/// </summary>
public static class BikeModelBuilder
{
    /// <summary>How many bike looks there are models for; a catalogue lists at most this many bikes.</summary>
    public static int Count => BikeStyles.Count;
    /// <summary>Weapon holders: 0 (no weapon) and one per weapon.</summary>
    public const int WeaponSlots = 5;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, (Mesh Mesh, Material[] Materials)?>?[] Cache = new Dictionary<string, (Mesh Mesh, Material[] Materials)?>?[BikeStyles.Count];

    /// <summary>The catalogue's bike with the police look (it carries the light bar).</summary>
    public static int PoliceBike
    {
        get
        {
            var entries = GameContent.Bikes.entries;
            for (int i = 0; i < entries.Count; i++)
                if (IsPolice(entries[i])) return i;
            return -1;
        }
    }

    public static bool IsPolice(BikeCatalogueEntry bike) => BikeStyles.Get(bike.style).Police;

    /// <summary>Bike <paramref name="bikeIndex"/>'s own looks: its paint texture and its rider's helmet and suit textures.</summary>
    public static (Texture2D Paint, Texture2D Helmet, Texture2D Suit) Looks(int bikeIndex)
    {
        var style = BikeStyles.Get(GameContent.Bikes.entries[bikeIndex].style);
        var (helmet, suit) = Rider.RiderFigure.Textures(BikeRider.SuitOf(style));
        return (BikeMaterials.Paint(style).mainTexture!, helmet, suit);
    }

    /// <summary>Builds bike <paramref name="bikeIndex"/> of the game's catalogue at the parent's origin and returns its root.</summary>
    public static GameObject Build(int bikeIndex, Transform? parent = null)
    {
        var entries = GameContent.Bikes.entries;
        ArgumentOutOfRangeException.ThrowIfNegative(bikeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bikeIndex, entries.Count);
        return Build(entries[bikeIndex], bikeIndex, parent);
    }

    /// <summary>Builds a catalogue entry's bike: its <c>style</c> chooses the look.</summary>
    public static GameObject Build(BikeCatalogueEntry bike, int bikeIndex, Transform? parent = null)
    {
        var style = BikeStyles.Get(bike.style);
        Dictionary<string, (Mesh Mesh, Material[] Materials)?> cache;
        lock (Gate) cache = Cache[style.Index] ??= [];
        var ctx = new BuildContext(style, new BikeLayout(style), cache, BikeMaterials.Paint(style));
        var root = new GameObject(bike.id);
        var model = root.AddComponent<BikeModel>();
        model.BikeIndex = bikeIndex;
        model.DisplayName = bike.name;
        lock (cache) Assemble(ctx, root, model);
        if (parent is not null) root.transform.SetParent(parent, false);
        return root;
    }

    internal sealed record BuildContext(BikeStyle Style, BikeLayout L, Dictionary<string, (Mesh Mesh, Material[] Materials)?> Cache, Material Paint);

    // The root sits at the world origin while it is built, so bike space and world space agree and every
    // part's geometry can be given in bike space.
    private static void Assemble(BuildContext c, GameObject root, BikeModel m)
    {
        var s = c.Style;
        var L = c.L;
        var rt = root.transform;
        m.IsPolice = s.Police;
        m.Wheelbase = s.Wheelbase;
        m.Root = rt;
        m.Paint = c.Paint;

        // rear: axle, wheel, swingarm (none of them tilt with the body)
        m.AxleBack = Node("AxleBack", rt, L.AxleRear).transform;
        m.WheelBack = Wheel(c, "WheelBack", m.AxleBack, rear: true);
        m.Swingarm = Node("Swingarm", rt, L.Pivot, Quaternion.LookRotation(L.AxleRear - L.Pivot)).transform;
        Part(c, m.Swingarm.gameObject, "Swingarm", p => BikeParts.Swingarm(p, c));

        // front: steering head, fork, axle, wheel
        m.Steering = Node("Steering", rt, L.Head, L.SteerRotation).transform;
        Part(c, m.Steering.gameObject, "Steering", p => BikeParts.Steering(p, c));
        m.AxleFront = Node("AxleFront", m.Steering, L.AxleFront, L.SteerRotation).transform;
        m.AxleFront.SetLocalPositionAndRotation(new Vector3(0, -L.ForkLength, BikeLayout.ForkOffset), Quaternion.Identity);
        Part(c, m.AxleFront.gameObject, "ForkLegs", p => BikeParts.ForkLegs(p, c));
        m.WheelFront = Wheel(c, "WheelFront", m.AxleFront, rear: false);
        m.LeftHand = Node("LeftHand", m.Steering, L.GripLeft + new Vector3(0.03f, 0, 0)).transform;
        m.RightHand = Node("RightHand", m.Steering, L.GripRight - new Vector3(0.03f, 0, 0)).transform;

        m.DustFront = Node("DustFront", rt, new Vector3(0, 0.02f, L.HalfBase)).transform;
        m.DustRear = Node("DustRear", rt, new Vector3(0, 0.02f, -L.HalfBase)).transform;

        // everything that tilts: pivot at the rear axle
        m.MainBody = Node("MainBody", rt, L.AxleRear).transform;
        var body = Node("Body", m.MainBody, L.AxleRear);
        Part(c, body, "Body", p => BikeParts.Body(p, c));

        m.Seat = Node("Seat", m.MainBody, L.Seat).transform;
        m.LeftFoot = Node("LeftFoot", m.MainBody, L.PegLeft + new Vector3(0, 0.05f, 0)).transform;
        m.RightFoot = Node("RightFoot", m.MainBody, L.PegRight + new Vector3(0, 0.05f, 0)).transform;

        var lamp = L.TailEnd + new Vector3(0, -0.03f, -0.025f);
        var lens = Node("TailLamp", m.MainBody, lamp);
        m.TailLampLens = Part(c, lens, "TailLamp", p => BikeParts.TailLamp(p, c, lamp));
        var back = Quaternion.Euler(0, 180, 0);
        m.BrakeLights =
        [
            Node("BrakeLight_L", m.MainBody, lamp + new Vector3(-0.05f, 0, -0.06f), back).transform,
            Node("BrakeLight_R", m.MainBody, lamp + new Vector3(0.05f, 0, -0.06f), back).transform,
        ];
        var (ex1, ex2) = BikeParts.ExhaustEnds(L);
        m.BoostExhausts =
        [
            Node("Boost_1", m.MainBody, ex1, back).transform,
            Node("Boost_2", m.MainBody, ex2, back).transform,
        ];

        var sounds = Node("Sounds", m.MainBody, L.Engine);
        m.Sounds = sounds;
        m.IdleEngine = Node("IdleEngine", sounds.transform, L.Engine).transform;
        m.LowEngine = Node("LowEngine", sounds.transform, L.Engine).transform;
        m.HighEngine = Node("HighEngine", sounds.transform, L.Engine).transform;
        m.Crash = Node("Crash", sounds.transform, L.Engine + new Vector3(0, 0.3f, 0)).transform;
        m.Nitro = Node("Nitro", sounds.transform, (ex1 + ex2) * 0.5f).transform;
        m.Gear = Node("Gear", sounds.transform, L.Engine).transform;

        if (s.Police) PoliceBar(c, m);

        m.BikerMan = BikeRider.Build(c, m);
        BikeGuns.Build(c, m);

        // fixed views ride with the bike but not with its lean: chase, helmet, side
        var aim = new Vector3(0, 0.75f, 0.2f);
        m.CameraViews =
        [
            View("CameraView_1", rt, new Vector3(0, 1.9f, -L.HalfBase - 3.2f), aim + new Vector3(0, 0.1f, 2f)),
            View("CameraView_2", rt, L.Seat + new Vector3(0, 0.78f, 0.12f), L.Head + new Vector3(0, 0.15f, 6f)),
            View("CameraView_3", rt, new Vector3(2.7f, 1.05f, 0.9f), aim),
        ];
    }

    private static Transform View(string name, Transform parent, Vector3 at, Vector3 lookAt)
        => Node(name, parent, at, Quaternion.LookRotation(lookAt - at)).transform;

    private static void PoliceBar(BuildContext c, BikeModel m)
    {
        var L = c.L;
        var at = new Vector3(0, L.TailEnd.Y + 0.36f, L.SeatBackZ - 0.3f);
        var bar = Node("PoliceLights", m.MainBody, at);
        m.PoliceLights = bar;
        Part(c, bar, "PoliceBar", p => BikeParts.PoliceMast(p, c, at));
        var front = L.Head + L.SteerForward * 0.16f - L.SteerUp * 0.14f;
        Vector3[] red = [at + new Vector3(-0.11f, 0.02f, 0), front + new Vector3(-0.12f, 0, 0)];
        Vector3[] blue = [at + new Vector3(0.11f, 0.02f, 0), front + new Vector3(0.12f, 0, 0)];
        m.PoliceRed = new Transform[2];
        m.PoliceBlue = new Transform[2];
        m.PoliceRedLenses = new MeshRenderer[2];
        m.PoliceBlueLenses = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var r = Node($"Red_{i + 1}", bar.transform, red[i]);
            var b = Node($"Blue_{i + 1}", bar.transform, blue[i]);
            m.PoliceRed[i] = r.transform;
            m.PoliceBlue[i] = b.transform;
            var rp = red[i];
            var bp = blue[i];
            float w = i == 0 ? 0.1f : 0.05f;
            m.PoliceRedLenses[i] = Part(c, r, $"PoliceRed{i}", p => BikeParts.Lamp(p, BikeMaterials.PoliceRed, rp, w))!;
            m.PoliceBlueLenses[i] = Part(c, b, $"PoliceBlue{i}", p => BikeParts.Lamp(p, BikeMaterials.PoliceBlue, bp, w))!;
        }
    }

    private static Transform Wheel(BuildContext c, string name, Transform axle, bool rear)
    {
        var go = Node(name, axle, rear ? c.L.AxleRear : c.L.AxleFront);
        go.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Part(c, go, name, p => BikeWheels.Draw(p, c, rear));
        // the wheel's own collider, which the bike disables while its wheel colliders carry it
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = BikeModel.WheelRadius;
        return go.transform;
    }

    /// <summary>A child object at a bike-space pose.</summary>
    internal static GameObject Node(string name, Transform parent, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        return go;
    }

    /// <summary>Gives <paramref name="go"/> its mesh part, drawing it on the first build of this bike.</summary>
    internal static MeshRenderer? Part(BuildContext c, GameObject go, string key, Action<PartMesh> draw)
    {
        if (!c.Cache.TryGetValue(key, out var entry))
        {
            var pm = new PartMesh(go.transform, c.Paint);
            draw(pm);
            entry = pm.TriangleCount == 0 ? null : (pm.ToMesh($"{c.Style.Key} {key}"), pm.Materials);
            c.Cache[key] = entry;
        }
        return entry is { } e ? PartMesh.Attach(go, e.Mesh, e.Materials) : null;
    }
}
