/*
 * Draws the rigid geometry of a bike style from simple solids, with sizes and positions taken from
 * the style and its BikeLayout. BikeModelBuilder.Part calls one public method per mesh when that
 * style first needs it and caches the result, so the drawing may depend on style and layout but
 * not on one individual bike. Body fans out to private helpers, while steering, fork legs and
 * swingarm are separate meshes because they move on their own. Coordinates are bike space: X to
 * the right, Y up, Z ahead. ExhaustEnds draws nothing; the builder and the exhaust drawing both
 * read it, so flames and pipes agree.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Content.Bikes.BikeModelBuilder;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>The bike's rigid parts: frame, engine, bodywork, fork, swingarm, exhausts, lamps. All in bike space.</summary>
internal static class BikeParts
{
    public static readonly Color Dark = Color.Hex(0x232326);
    public static readonly Color EngineGrey = Color.Hex(0x5A5E66);
    public static readonly Color Alloy = Color.Hex(0xA9AEB5);
    public static readonly Color Black = Color.Hex(0x141416);

    /// <summary>
    /// Cylinders, frustums and tori are built around the Y axis. A 90° turn about Z lays that axis
    /// along X (crossways), and the one below turns it about X to lay it along Z (lengthways).
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.Euler(0, 0, 90);
    private static readonly Quaternion AlongZ = Quaternion.Euler(90, 0, 0);

    /// <summary>
    /// Looks at the fairing alone, while Cruiser looks at the handlebar alone. A style can
    /// therefore satisfy both or neither, and where a method tests one before the other the first
    /// match decides the shape.
    /// </summary>
    private static bool Sporty(BikeStyle s) => s.Fairing is FairingKind.Full or FairingKind.Hyper;
    private static bool Cruiser(BikeStyle s) => s.Bars is BarKind.Ape or BarKind.Pullback;

    // ---------------------------------------------------------------- body (tilts)

    public static void Body(PartMesh p, BuildContext c)
    {
        // Everything drawn here ends up in one mesh on the tilting body, so it leans together and
        // cannot be moved separately afterwards. Parts that steer or follow the rear wheel belong
        // in Steering, ForkLegs or Swingarm instead.
        var s = c.Style;
        Frame(p, c);
        Engine(p, c);
        // The scooter body replaces both tank and seat. The helpers called after this still run
        // for a scooter and deal with it themselves: Fairing has no case for it, Pegs returns
        // early and RearShocks picks its own mounting points.
        if (s.Fairing == FairingKind.Scooter) ScooterBody(p, c);
        else
        {
            Tank(p, c);
            SeatAndTail(p, c);
        }
        Fairing(p, c);
        Exhaust(p, c);
        Pegs(p, c);
        RearShocks(p, c);
        if (s.Panniers) Panniers(p, c);
    }

    /// <summary>
    /// Picks one of three frames: a single low spine for a scooter, two thick beams for a sporty
    /// bike, or twin thin tubes for the rest. The last two share the seat rails and the pivot bolt
    /// at the end, which the scooter skips by returning early.
    /// </summary>
    private static void Frame(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        Color f = s.Palette.Frame;
        t.Tube(L.Head + L.SteerUp * 0.02f, L.HeadLow, 0.04f, f, 8);
        if (s.Fairing == FairingKind.Scooter)
        {
            // One pipe drops from the steering head to about 0.24 above the ground, runs level
            // under the feet and climbs to the swingarm pivot, leaving the space where a tank
            // would be open for the floorboard.
            t.Pipe([L.HeadLow, new(0, 0.24f, L.HeadLow.Z - 0.12f), new(0, 0.22f, L.Seat.Z + 0.25f), new(0, L.Pivot.Y + 0.1f, L.Pivot.Z + 0.05f)], 0.035f, f);
            return;
        }
        // Height shared by the upper frame tubes and the front of the seat rails. Both must use
        // it, or the rails would start away from the frame.
        float railY = L.Seat.Y - 0.16f;
        if (Sporty(s))
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The beam begins close to the head at 0.05, widens to 0.15 to pass around the
                // engine, then narrows to 0.13 at the pivot and drops another 0.16. Multiplying X
                // by side gives the mirror image.
                Vector3 a = L.HeadLow + new Vector3(0.05f * side, 0.08f, -0.02f);
                Vector3 b = new(0.15f * side, L.TankCenter.Y - 0.14f, L.Engine.Z + 0.08f);
                Vector3 d = new(0.13f * side, L.Pivot.Y + 0.06f, L.Pivot.Z + 0.03f);
                t.Pipe([a, b, d, d - new Vector3(0, 0.16f, 0)], 0.04f, f, 4);
            }
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = 0.05f * side;
                // The backbone runs from head to seat; the next pipe is the cradle under the
                // engine. The tube after them joins their rear ends by repeating the same two end
                // points, so a change to either end has to be made in both places.
                t.Pipe([L.Head + new Vector3(x, -0.03f, 0), new(x, L.TankCenter.Y - 0.12f, L.SeatFrontZ), new(x * 1.3f, railY, L.SeatFrontZ - 0.12f)], 0.022f, f);
                t.Pipe([L.HeadLow + new Vector3(x, 0, 0), new(x * 1.4f, 0.2f, L.Engine.Z + 0.2f), new(x * 1.4f, 0.17f, L.Pivot.Z + 0.04f), new(x * 1.6f, L.Pivot.Y + 0.04f, L.Pivot.Z)], 0.022f, f);
                t.Tube(new(x * 1.6f, L.Pivot.Y + 0.04f, L.Pivot.Z), new(x * 1.3f, railY, L.SeatFrontZ - 0.12f), 0.022f, f);
            }
        }
        // seat rails out to the tail
        for (int side = -1; side <= 1; side += 2)
            t.Tube(new(0.07f * side, railY, L.SeatFrontZ - 0.12f), new(0.06f * side, L.TailEnd.Y - 0.07f, L.TailEnd.Z + 0.06f), 0.017f, Dark, 5);
        t.Cylinder(L.Pivot, 0.03f, 0.3f, 8, Dark, AlongX);
    }

    /// <summary>
    /// Places everything relative to L.Engine, so moving that point in the layout moves the whole
    /// motor. Crankcase and cylinders go to trim with an explicit colour, while chrome parts are
    /// passed white. A kind without a case draws nothing.
    /// </summary>
    private static void Engine(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        var ch = p.Use(BikeMaterials.Chrome);
        Vector3 e = L.Engine;
        switch (s.Engine)
        {
            case EngineKind.Single:
            {
                t.BevelledBox(e, new(0.2f, 0.2f, 0.3f), 0.03f, Dark);
                var lean = Quaternion.Euler(18, 0, 0);
                Vector3 jug = e + new Vector3(0, 0.17f, 0.05f);
                t.Cylinder(jug, 0.065f, 0.2f, 8, EngineGrey, lean);
                // Three thin discs serve as cooling fins, at -0.06, -0.01 and 0.04 along the
                // cylinder. The offset is turned by lean before it is added, so the fins follow
                // the tilted axis rather than the vertical.
                for (int i = 0; i < 3; i++) t.Cylinder(jug + lean * new Vector3(0, -0.06f + i * 0.05f, 0), 0.085f, 0.012f, 8, EngineGrey, lean);
                t.Box(jug + lean * new Vector3(0, 0.12f, 0), new(0.13f, 0.06f, 0.14f), Dark, lean);
                ch.Cylinder(e + new Vector3(-0.11f, -0.02f, 0.02f), 0.08f, 0.03f, 10, Color.white, AlongX);
                // A radiator on a single comes with the off-road flag, and on a parallel twin with
                // the adventure fairing. The inline four gets one in any case.
                if (s.OffRoad) Radiator(t, L, 0.26f);
                break;
            }
            case EngineKind.ParallelTwin:
            {
                t.BevelledBox(e, new(0.28f, 0.2f, 0.32f), 0.03f, Dark);
                var lean = Quaternion.Euler(15, 0, 0);
                for (int side = -1; side <= 1; side += 2)
                {
                    Vector3 jug = e + new Vector3(0.065f * side, 0.17f, 0.06f);
                    t.Cylinder(jug, 0.06f, 0.2f, 8, Alloy, lean);
                    for (int i = 0; i < 3; i++) t.Cylinder(jug + lean * new Vector3(0, -0.05f + i * 0.05f, 0), 0.075f, 0.012f, 8, Alloy, lean);
                }
                t.Box(e + new Vector3(0, 0.3f, 0.09f), new(0.28f, 0.06f, 0.14f), EngineGrey, lean);
                ch.Cylinder(e + new Vector3(-0.15f, -0.02f, 0), 0.085f, 0.03f, 10, Color.white, AlongX);
                ch.Cylinder(e + new Vector3(0.15f, -0.01f, -0.04f), 0.075f, 0.03f, 10, Color.white, AlongX);
                if (s.Fairing == FairingKind.Adventure) Radiator(t, L, 0.3f);
                break;
            }
            case EngineKind.Inline4:
            {
                t.BevelledBox(e, new(0.34f, 0.2f, 0.34f), 0.03f, Dark);
                var lean = Quaternion.Euler(25, 0, 0);
                t.BevelledBox(e + new Vector3(0, 0.16f, 0.08f), new(0.33f, 0.16f, 0.17f), 0.02f, EngineGrey, lean);
                t.BevelledBox(e + new Vector3(0, 0.26f, 0.13f), new(0.3f, 0.06f, 0.16f), 0.02f, Dark, lean);
                ch.Cylinder(e + new Vector3(-0.18f, -0.02f, 0.04f), 0.08f, 0.03f, 10, Color.white, AlongX);
                ch.Cylinder(e + new Vector3(0.18f, -0.02f, -0.04f), 0.085f, 0.03f, 10, Color.white, AlongX);
                Radiator(t, L, 0.36f);
                break;
            }
            case EngineKind.VTwin:
            {
                t.BevelledBox(e, new(0.22f, 0.2f, 0.36f), 0.03f, Dark);
                // k is -1 for one cylinder and 1 for the other, so they lean 24° either way and
                // stand 48° apart. Turning the 0.2 offset by the same lean makes both spread from
                // the crankcase; the small Z shift of 0.02 * k moves their feet apart.
                for (int k = -1; k <= 1; k += 2)
                {
                    var lean = Quaternion.Euler(24 * k, 0, 0);
                    Vector3 jug = e + lean * new Vector3(0, 0.2f, 0) + new Vector3(0, -0.02f, 0.02f * k);
                    t.Cylinder(jug, 0.07f, 0.2f, 8, Alloy, lean);
                    for (int i = 0; i < 4; i++) t.Cylinder(jug + lean * new Vector3(0, -0.07f + i * 0.045f, 0), 0.09f, 0.012f, 8, Alloy, lean);
                    ch.Box(jug + lean * new Vector3(0, 0.12f, 0), new(0.15f, 0.07f, 0.15f), Color.white, lean);
                }
                ch.Cylinder(e + new Vector3(0.14f, 0.22f, 0.0f), 0.1f, 0.05f, 12, Color.white, AlongX);
                ch.BevelledBox(e + new Vector3(-0.14f, -0.03f, -0.12f), new(0.04f, 0.16f, 0.4f), 0.02f, Color.white);
                break;
            }
            case EngineKind.Electric:
            {
                t.BevelledBox(e + new Vector3(0, 0.06f, 0.02f), new(0.28f, 0.3f, 0.52f), 0.04f, Dark);
                var neon = p.Use(BikeMaterials.Neon(s));
                for (int side = -1; side <= 1; side += 2)
                    for (int i = 0; i < 3; i++)
                        neon.Box(e + new Vector3(0.142f * side, -0.02f + i * 0.08f, 0.02f), new(0.01f, 0.02f, 0.44f), Color.white);
                t.Cylinder(new(0, L.Pivot.Y - 0.02f, L.Pivot.Z + 0.04f), 0.11f, 0.26f, 12, EngineGrey, AlongX);
                break;
            }
            case EngineKind.Scooter:
            {
                // The two points lie near the pivot and the rear axle, and the case spans them
                // with 0.1 to spare. It is left unrotated because they differ by a mere 0.01 in X
                // and Y. Swingarm draws nothing for a scooter fairing, so this unit is what
                // visibly links the rear wheel.
                Vector3 a = new(-0.13f, L.R + 0.03f, L.Pivot.Z - 0.02f), b = new(-0.12f, L.R + 0.02f, L.AxleRear.Z + 0.02f);
                t.BevelledBox((a + b) * 0.5f, new(0.1f, 0.16f, (a - b).Length() + 0.1f), 0.03f, EngineGrey);
                t.Cylinder(new(0, L.Pivot.Y, L.Pivot.Z + 0.05f), 0.09f, 0.2f, 8, Dark, AlongX);
                break;
            }
        }
    }

    /// <summary>
    /// Sits ahead of the engine and leans back by 0.6 of the steering rake, so 25° of rake gives
    /// 15°. The lighter core is pushed forward along the tilted axis: its front is at 0.031 against
    /// 0.0225 for the casing, which keeps it visible inside a border 0.02 wide.
    /// </summary>
    private static void Radiator(Pen t, BikeLayout L, float width)
    {
        var tilt = Quaternion.Euler(-L.S.Rake * 0.6f, 0, 0);
        Vector3 at = new(0, L.Engine.Y + 0.2f, L.Engine.Z + 0.26f);
        t.Box(at, new(width, 0.22f, 0.045f), Dark, tilt);
        t.Box(at + tilt * new Vector3(0, 0, 0.026f), new(width - 0.04f, 0.18f, 0.01f), EngineGrey, tilt);
    }

    /// <summary>
    /// Chooses one of three tank shapes around L.TankCenter, painted with the decal ink, and
    /// finishes with a chrome filler cap 0.15 above that centre whatever the shape.
    /// </summary>
    private static void Tank(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        Vector3 tc = L.TankCenter;
        // Length follows 0.6 of the gap between seat front and steering head, but stays at least
        // 0.3. A gap of 0.7 gives 0.42, while a gap of 0.4 would give 0.24 and is raised to 0.3. A
        // seat reaching to or past the head also gives 0.3.
        float len = Math.Max(0.3f, L.SeatFrontZ < L.Head.Z ? (L.Head.Z - L.SeatFrontZ) * 0.6f : 0.3f);
        // The cases are tried from the top, so an electric bike with clip-on bars and a full
        // fairing gets the electric cover, not the sport tank.
        switch (s)
        {
            case { Engine: EngineKind.Electric }:
                p.Paint(Ink.Decal, b => b.BevelledBox(tc + new Vector3(0, 0.03f, -0.02f), new(0.32f, 0.2f, len * 2f), 0.05f, Color.white, Quaternion.Euler(6, 0, 0)));
                break;
            case { Bars: BarKind.ClipOn, Fairing: FairingKind.Full or FairingKind.Hyper }:
                p.Paint(Ink.Decal, b => b.BevelledBox(tc + new Vector3(0, 0.02f, -0.02f), new(0.34f, 0.2f, len * 1.9f), 0.07f, Color.white, Quaternion.Euler(8, 0, 0)));
                break;
            default:
            {
                // The first true test wins: an unfaired cruiser, then touring, then off-road, then
                // the rest. A cruiser with a touring fairing therefore takes the touring size.
                Vector3 scale = Cruiser(s) && s.Fairing == FairingKind.None ? new(0.2f, 0.13f, len * 0.95f)
                    : s.Fairing == FairingKind.Touring ? new(0.21f, 0.14f, len * 1.05f)
                    : s.OffRoad ? new(0.19f, 0.14f, len * 0.95f)
                    : new(0.18f, 0.13f, len * 1.0f);
                float pitch = Cruiser(s) ? 10 : 4;
                // A unit sphere drawn under this transform becomes a stretched, pitched ellipsoid.
                // The push must be matched by the pop below, otherwise everything drawn afterwards
                // in this mesh would be scaled and shifted too.
                p.PushTransform(tc + new Vector3(0, 0.02f, 0), Quaternion.Euler(pitch, 0, 0), scale);
                p.Paint(Ink.Decal, b => b.Sphere(Vector3.Zero, 1f, Color.white, null, 1, smooth: false));
                p.PopTransform();
                if (s.OffRoad)
                {
                    // radiator shrouds: where the race number of a dirt bike goes
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // A C# for variable is one variable shared by every lambda made in the
                        // loop, so the lambda captures this per-pass copy instead. Its value stays
                        // right however late the lambda runs. The same copy appears in other loops
                        // that paint.
                        int k = side;
                        p.Paint(Ink.Decal, b => b.Box(tc + new Vector3(0.16f * k, -0.1f, 0.1f), new(0.03f, 0.2f, 0.26f), Color.white, Quaternion.Euler(-15, 8 * k, 0)));
                    }
                }
                break;
            }
        }
        p.Use(BikeMaterials.Chrome).Cylinder(tc + new Vector3(0, 0.15f, 0.04f), 0.035f, 0.03f, 8, Color.white);
    }

    /// <summary>
    /// Draws one of four rear ends and returns after each of the first three: off-road, cruiser,
    /// cowl, then sport and street. The order matters, since an off-road bike with cruiser bars
    /// takes the off-road seat. SeatFrontZ has to lie ahead of SeatBackZ for the seat length to be
    /// positive.
    /// </summary>
    private static void SeatAndTail(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        Color seat = s.Palette.Seat;
        float seatLen = L.SeatFrontZ - L.SeatBackZ;
        float sy = s.SeatHeight;
        Vector3 mid = new(0, sy - 0.01f, (L.SeatFrontZ + L.SeatBackZ) * 0.5f);
        if (s.OffRoad)
        {
            // one long flat seat from the tank to the tail, and a tall plastic rear fender
            t.BevelledBox(mid + new Vector3(0, 0.01f, -0.05f), new(0.22f, 0.08f, seatLen + 0.25f), 0.03f, seat);
            // A slab between two points is built here by centring a box on their midpoint, making
            // its Z size the distance plus an overlap, and turning Z along the line with
            // LookRotation. The tail section further down uses the same recipe. The points must
            // differ, or there is no direction to look along.
            Vector3 fa = new(0, sy - 0.07f, L.SeatBackZ - 0.05f), fb = new(0, sy + 0.02f, L.AxleRear.Z - 0.22f);
            p.Paint(Ink.Base, b => b.Box((fa + fb) * 0.5f, new(0.2f, 0.03f, (fb - fa).Length() + 0.1f), Color.white, Quaternion.LookRotation(fb - fa)));
            for (int side = -1; side <= 1; side += 2)
            {
                int k = side;
                p.Paint(Ink.Decal, b => b.Box(new(0.12f * k, sy - 0.12f, L.SeatBackZ + 0.02f), new(0.03f, 0.16f, 0.3f), Color.white, Quaternion.Euler(-12, 0, 0)));
            }
            return;
        }
        if (Cruiser(s))
        {
            t.BevelledBox(mid, new(0.3f, 0.08f, seatLen), 0.035f, seat);
            t.BevelledBox(new(0, sy + 0.04f, L.SeatBackZ - 0.04f), new(0.26f, 0.1f, 0.08f), 0.03f, seat);
            if (s.Fairing == FairingKind.Touring)
            {
                // Touring cruisers gain a passenger pad and a backrest, both placed further back
                // from the seat's rear edge. The backrest begins above the pad and leans by 12°.
                t.BevelledBox(new(0, sy + 0.06f, L.SeatBackZ - 0.22f), new(0.26f, 0.07f, 0.28f), 0.03f, seat);
                t.BevelledBox(new(0, sy + 0.24f, L.SeatBackZ - 0.4f), new(0.3f, 0.3f, 0.06f), 0.03f, seat, Quaternion.Euler(-12, 0, 0));
            }
            // a chrome-edged rear fender over the wheel
            FenderArc(p, L.AxleRear, 0.26f, 40, 165, BikeMaterials.Paint(s), true, Ink.Decal);
            Plate(t, L, new(0, L.R + 0.22f, L.AxleRear.Z - 0.36f));
            return;
        }
        if (s.Fairing == FairingKind.Cowl)
        {
            t.BevelledBox(mid + new Vector3(0, 0, 0.04f), new(0.24f, 0.07f, seatLen - 0.05f), 0.03f, seat);
            p.Paint(Ink.Decal, b => b.BevelledBox(new(0, sy + 0.05f, L.SeatBackZ - 0.02f), new(0.24f, 0.14f, 0.16f), 0.05f, Color.white));
            FenderArc(p, L.AxleRear, 0.19f, 60, 150, BikeMaterials.Chrome, false, Ink.Base);
            Plate(t, L, new(0, L.R + 0.25f, L.AxleRear.Z - 0.32f));
            return;
        }
        // sport and street: seat, rising tail section with the tail lamp at its end, plate hugger
        bool sport = Sporty(s);
        // A sporty seat is narrower, 0.22 against 0.26. Below, it also gets a painted hump behind
        // the rider, where a street bike gets a wide side cover under the seat instead.
        t.BevelledBox(mid, new(sport ? 0.22f : 0.26f, 0.075f, seatLen), 0.03f, seat);
        Vector3 ta = new(0, sy - 0.06f, L.SeatBackZ + 0.12f);
        Vector3 tb = L.TailEnd + new Vector3(0, -0.02f, 0);
        p.Paint(Ink.Decal, b => b.Box((ta + tb) * 0.5f, new(sport ? 0.2f : 0.22f, 0.1f, (tb - ta).Length() + 0.06f), Color.white, Quaternion.LookRotation(tb - ta)));
        if (sport) p.Paint(Ink.Secondary, b => b.BevelledBox(new(0, sy + 0.03f, L.SeatBackZ - 0.08f), new(0.18f, 0.07f, 0.16f), 0.03f, Color.white, Quaternion.Euler(-14, 0, 0)));
        if (!sport) p.Paint(Ink.Decal, b => b.Box(new(0, sy - 0.13f, L.Seat.Z + 0.02f), new(0.26f, 0.15f, 0.26f), Color.white));
        // Reference point for the plate holder, number plate and both indicators, so they hang
        // together from the tail end. The plate, for instance, ends up 0.24 below and 0.13 behind
        // TailEnd.
        Vector3 hug = L.TailEnd + new Vector3(0, -0.1f, -0.02f);
        t.Box(hug + new Vector3(0, -0.05f, -0.06f), new(0.05f, 0.16f, 0.03f), Dark, Quaternion.Euler(25, 0, 0));
        Plate(t, L, hug + new Vector3(0, -0.14f, -0.11f));
        p.Use(BikeMaterials.Indicator).Box(hug + new Vector3(-0.12f, -0.02f, -0.05f), new(0.03f, 0.025f, 0.04f), Color.white);
        p.Use(BikeMaterials.Indicator).Box(hug + new Vector3(0.12f, -0.02f, -0.05f), new(0.03f, 0.025f, 0.04f), Color.white);
    }

    private static void Plate(Pen t, BikeLayout L, Vector3 at)
    {
        _ = L;
        t.Box(at, new(0.17f, 0.11f, 0.012f), Color.Hex(0xE9E4C8), Quaternion.Euler(-10, 0, 0));
    }

    /// <summary>A fender curving over a wheel from <paramref name="from"/>° to <paramref name="to"/>° (0 = ahead, 90 = up).</summary>
    private static void FenderArc(PartMesh p, Vector3 axle, float width, float from, float to, Material material, bool painted, Ink ink)
    {
        // Six flat strips approximate the curve. From 40° to 165° each covers about 20.8°, and the
        // middle of a strip lies at about 0.98 of r, so a much wider sweep with the same count
        // would bring the strips closer to the wheel.
        const int n = 6;
        float r = BikeModel.WheelRadius + 0.035f;
        for (int i = 0; i < n; i++)
        {
            float a0 = (from + (to - from) * i / n) * MathF.PI / 180f;
            float a1 = (from + (to - from) * (i + 1) / n) * MathF.PI / 180f;
            Vector3 p0 = axle + new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * r;
            Vector3 p1 = axle + new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * r;
            Vector3 mid = (p0 + p1) * 0.5f;
            // Z runs along the strip and Y points away from the axle, so the 0.02 thickness is
            // radial and the width stays across the wheel. The extra 0.01 of length closes the
            // joints between neighbouring strips.
            var rot = Quaternion.LookRotation(p1 - p0, mid - axle);
            float len = (p1 - p0).Length() + 0.01f;
            // A painted fender takes its colour from ink and ignores material; an unpainted one
            // does the reverse. Callers have to pass both, but just one has an effect.
            if (painted) p.Paint(ink, b => b.Box(mid, new(width, 0.02f, len), Color.white, rot));
            else p.Use(material).Box(mid, new(width, 0.02f, len), Color.white, rot);
        }
    }

    /// <summary>
    /// Stands in for tank, seat and tail on a scooter. The headlight and handlebar cover are not
    /// here but in Steering, because they must turn with the bars.
    /// </summary>
    private static void ScooterBody(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        // floorboard, leg shield, the rounded rear body with the seat on top
        t.Box(new(0, 0.27f, L.Seat.Z + 0.4f), new(0.32f, 0.04f, 0.5f), Dark);
        // leg shield just behind the steering column, following its rake down to the floorboard, and the horn cover ahead of it
        Vector3 shieldTop = L.Head - L.SteerUp * 0.06f - L.SteerForward * 0.07f;
        // The shield hangs between this point at the floorboard and shieldTop near the steering
        // column. Taking the top from the layout's steering axes lets the panel follow the rake of
        // each style.
        Vector3 shieldBottom = new(0, 0.28f, L.Seat.Z + 0.66f);
        // Y is set along the shield's slope and Z to its normal. For an upright shield the cross
        // product of X and Y gives Z, so the 0.06 thickness faces ahead; a sloping shield turns
        // the normal with it.
        var shieldRot = Quaternion.LookRotation(Vector3.Cross(Vector3.UnitX, shieldTop - shieldBottom), shieldTop - shieldBottom);
        p.Paint(Ink.Base, b => b.BevelledBox((shieldTop + shieldBottom) * 0.5f, new(0.5f, (shieldTop - shieldBottom).Length() + 0.04f, 0.06f), 0.025f, Color.white, shieldRot));
        p.Paint(Ink.Base, b => b.BevelledBox(L.Head - L.SteerUp * 0.16f + L.SteerForward * 0.04f, new(0.2f, 0.22f, 0.12f), 0.04f, Color.white, L.SteerRotation));
        p.Paint(Ink.Secondary, b => b.BevelledBox(new(0, 0.36f, L.Seat.Z + 0.62f), new(0.3f, 0.14f, 0.08f), 0.02f, Color.white));
        // As with the tank, a unit sphere is squashed into the rounded rear body, and the pop two
        // lines down has to restore the transform before the seat is drawn.
        p.PushTransform(new(0, L.SeatHeight - 0.16f, L.Seat.Z - 0.08f), Quaternion.Identity, new(0.2f, 0.18f, 0.42f));
        p.Paint(Ink.Decal, b => b.Sphere(Vector3.Zero, 1f, Color.white, null, 1, smooth: false));
        p.PopTransform();
        t.BevelledBox(new(0, L.SeatHeight, L.Seat.Z - 0.06f), new(0.27f, 0.08f, 0.56f), 0.035f, s.Palette.Seat);
        p.Use(BikeMaterials.Chrome).Pipe([new(-0.14f, L.SeatHeight - 0.02f, L.Seat.Z - 0.3f), new(-0.15f, L.SeatHeight + 0.04f, L.Seat.Z - 0.42f), new(0.15f, L.SeatHeight + 0.04f, L.Seat.Z - 0.42f), new(0.14f, L.SeatHeight - 0.02f, L.Seat.Z - 0.3f)], 0.012f, Color.white, 5);
        Plate(t, L, new(0, L.SeatHeight - 0.2f, L.Seat.Z - 0.5f));
    }

    /// <summary>
    /// Draws bodywork fixed to the tilting body, including its headlights, so none of it turns with
    /// the bars. Fairing kinds without a case add nothing here: the cowl's shell is drawn in
    /// Steering, and the scooter's panels in ScooterBody and Steering.
    /// </summary>
    private static void Fairing(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        var rake = Quaternion.Euler(-s.Rake, 0, 0);
        switch (s.Fairing)
        {
            case FairingKind.Full:
            case FairingKind.Hyper:
            {
                bool hyper = s.Fairing == FairingKind.Hyper;
                // The nose hangs ahead of and below the steering head along the raked axes. Upper
                // panels, lights and screen are offset from it, so changing this point moves the
                // front of the fairing as a whole.
                Vector3 nose = L.Head + L.SteerForward * 0.2f - L.SteerUp * 0.16f;
                p.Paint(Ink.Decal, b => b.BevelledBox(nose, new(0.38f, 0.36f, 0.36f), hyper ? 0.02f : 0.08f, Color.white, Quaternion.Euler(-s.Rake - 12, 0, 0)));
                p.Paint(Ink.Base, b => b.Wedge(nose + new Vector3(0, -0.02f, 0.19f), new(0.3f, 0.16f, 0.14f), Color.white, Quaternion.Euler(180 - 20, 0, 0) * Quaternion.Identity));
                for (int side = -1; side <= 1; side += 2)
                {
                    int k = side;
                    // side panels: a long upper one carrying the number, a shorter lower one tucked in over the engine
                    Vector3 upperPanel = new(0.18f * k, nose.Y - 0.12f, (nose.Z + L.Engine.Z) * 0.5f);
                    p.Paint(Ink.Decal, b => b.BevelledBox(upperPanel, new(0.05f, 0.34f, 0.66f), 0.02f, Color.white, Quaternion.Euler(-8, -7 * k, 0)));
                    Vector3 lowerPanel = new(0.16f * k, nose.Y - 0.4f, L.Engine.Z + 0.12f);
                    p.Paint(Ink.Secondary, b => b.BevelledBox(lowerPanel, new(0.04f, 0.24f, 0.44f), 0.02f, Color.white, Quaternion.Euler(-20, -4 * k, 10 * k)));
                    p.Use(BikeMaterials.Headlight).Box(nose + new Vector3(0.08f * k, -0.02f, 0.16f), new(0.1f, 0.04f, 0.02f), Color.white, Quaternion.Euler(-10, 0, 0));
                    t.Box(nose + new Vector3(0.21f * k, 0.06f, -0.05f), new(0.1f, 0.04f, 0.06f), Black);
                }
                p.Paint(Ink.Secondary, b => b.BevelledBox(new(0, 0.24f, L.Engine.Z + 0.04f), new(0.3f, 0.1f, 0.46f), 0.03f, Color.white));
                p.Use(BikeMaterials.Glass).Box(nose + L.SteerUp * 0.2f + L.SteerForward * -0.04f, new(0.3f, 0.2f, 0.01f), Color.white, Quaternion.Euler(-s.Rake - 30, 0, 0));
                if (hyper)
                {
                    var neon = p.Use(BikeMaterials.Neon(s));
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // The upper side panel is centred at 0.18 and is 0.05 thick, so its outer
                        // face is near 0.205. The strip is centred at 0.207 to show on that face.
                        // Height and X are fixed numbers, so moving the panel means moving the
                        // strip as well.
                        neon.Box(new(0.207f * side, 0.56f, L.Engine.Z + 0.1f), new(0.01f, 0.02f, 0.55f), Color.white, Quaternion.Euler(-8, -6 * side, 0));
                        neon.Box(nose + new Vector3(0.12f * side, -0.12f, 0.12f), new(0.12f, 0.015f, 0.02f), Color.white);
                    }
                }
                break;
            }
            case FairingKind.Touring:
            {
                // Everything on this fairing is measured from f along the steering axes, while the
                // chrome crash bars below are measured from the engine and stay with it when the
                // head moves.
                Vector3 f = L.Head + L.SteerForward * 0.16f - L.SteerUp * 0.06f;
                p.Paint(Ink.Decal, b => b.BevelledBox(f, new(0.66f, 0.4f, 0.3f), 0.1f, Color.white, rake));
                p.Use(BikeMaterials.Glass).Box(f + L.SteerUp * 0.34f - L.SteerForward * 0.06f, new(0.48f, 0.34f, 0.012f), Color.white, Quaternion.Euler(-s.Rake - 8, 0, 0));
                p.Use(BikeMaterials.Headlight).Box(f + L.SteerForward * 0.16f - L.SteerUp * 0.06f, new(0.26f, 0.08f, 0.02f), Color.white, rake);
                t.Box(f - L.SteerForward * 0.12f + L.SteerUp * 0.06f, new(0.36f, 0.14f, 0.03f), Black, Quaternion.Euler(-s.Rake - 50, 0, 0));
                for (int side = -1; side <= 1; side += 2)
                {
                    p.Use(BikeMaterials.Indicator).Box(f + new Vector3(0.3f * side, -0.1f, 0.12f), new(0.06f, 0.03f, 0.02f), Color.white);
                    p.Use(BikeMaterials.Chrome).Pipe([new(0.12f * side, L.Engine.Y + 0.2f, L.Engine.Z + 0.24f), new(0.3f * side, L.Engine.Y + 0.08f, L.Engine.Z + 0.22f), new(0.28f * side, 0.2f, L.Engine.Z + 0.16f)], 0.018f, Color.white, 5);
                }
                break;
            }
            case FairingKind.Adventure:
            {
                // The adventure shell is shallower than the touring one: 0.2 deep, hence a front
                // face 0.1 ahead of f. The headlight, 0.02 thick and centred at 0.105, therefore
                // straddles that face and shows by 0.015.
                Vector3 f = L.Head + L.SteerForward * 0.1f - L.SteerUp * 0.06f;
                p.Paint(Ink.Base, b => b.BevelledBox(f, new(0.34f, 0.3f, 0.2f), 0.05f, Color.white, rake));
                p.Paint(Ink.Secondary, b => b.Wedge(f + L.SteerForward * 0.12f - L.SteerUp * 0.2f, new(0.14f, 0.08f, 0.3f), Color.white, Quaternion.Euler(40 - s.Rake, 180, 0)));
                p.Use(BikeMaterials.Glass).Box(f + L.SteerUp * 0.3f - L.SteerForward * 0.02f, new(0.32f, 0.32f, 0.012f), Color.white, Quaternion.Euler(-s.Rake - 10, 0, 0));
                p.Use(BikeMaterials.Headlight).Box(f + L.SteerForward * 0.105f, new(0.18f, 0.1f, 0.02f), Color.white, rake);
                var ch = p.Use(BikeMaterials.Chrome);
                for (int side = -1; side <= 1; side += 2)
                    ch.Pipe([new(0.1f * side, L.TankCenter.Y - 0.1f, L.TankCenter.Z + 0.16f), new(0.27f * side, L.Engine.Y + 0.08f, L.Engine.Z + 0.22f), new(0.25f * side, 0.22f, L.Engine.Z + 0.05f), new(0.1f * side, 0.16f, L.Engine.Z - 0.1f)], 0.016f, Color.white, 5);
                t.Box(new(0, 0.14f, L.Engine.Z), new(0.24f, 0.02f, 0.36f), Alloy);
                break;
            }
        }
    }

    /// <summary>The two outlets of the bike's exhaust (where the boost flames come out), in bike space.</summary>
    public static (Vector3, Vector3) ExhaustEnds(BikeLayout L)
    {
        // Most heights below are plain distances above the ground, but lengthways positions hang
        // from the rear axle or the tail end, so the outlets follow the wheelbase and the tail.
        float rz = L.AxleRear.Z;
        // Megaphones, underseat, touring and thrusters return a left and a right outlet, left
        // first. The others return two outlets at the same X on the right-hand side, the upper one
        // first. Exhaust relies on this, taking the side from the sign of X or the front cylinder
        // from the first item.
        return L.S.Exhaust switch
        {
            ExhaustKind.Side => (new(0.19f, 0.41f, rz - 0.12f), new(0.19f, 0.35f, rz - 0.12f)),
            ExhaustKind.High => (new(0.15f, L.S.SeatHeight - 0.06f, L.TailEnd.Z - 0.02f), new(0.15f, L.S.SeatHeight - 0.12f, L.TailEnd.Z - 0.02f)),
            ExhaustKind.Megaphones => (new(-0.16f, 0.36f, rz - 0.1f), new(0.16f, 0.36f, rz - 0.1f)),
            ExhaustKind.Underseat => (new(-0.05f, L.TailEnd.Y - 0.1f, L.TailEnd.Z - 0.04f), new(0.05f, L.TailEnd.Y - 0.1f, L.TailEnd.Z - 0.04f)),
            ExhaustKind.Shotgun => (new(0.17f, 0.36f, rz - 0.3f), new(0.17f, 0.25f, rz - 0.3f)),
            ExhaustKind.Touring => (new(-0.22f, 0.3f, rz - 0.22f), new(0.22f, 0.3f, rz - 0.22f)),
            ExhaustKind.Thrusters => (new(-0.07f, L.TailEnd.Y - 0.06f, L.TailEnd.Z - 0.06f), new(0.07f, L.TailEnd.Y - 0.06f, L.TailEnd.Z - 0.06f)),
            _ => (new(0.19f, 0.34f, rz - 0.1f), new(0.19f, 0.29f, rz - 0.1f)),
        };
    }

    /// <summary>
    /// Starts from the same outlets that the builder hangs the boost flames on and works back to
    /// the engine. Positions taken from e1 and e2 follow any change in ExhaustEnds; a hard-coded
    /// outlet here would leave the flames hanging beside the pipe.
    /// </summary>
    private static void Exhaust(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var (e1, e2) = ExhaustEnds(L);
        var ch = p.Use(BikeMaterials.Chrome);
        var t = p.Use(BikeMaterials.Trim);
        Vector3 port = L.Engine + new Vector3(0.05f, 0.1f, 0.2f);
        switch (s.Exhaust)
        {
            case ExhaustKind.Side:
            {
                // can1 sits 0.05 ahead of the middle of the two outlets. Their X of 0.19 less 0.01
                // gives 0.18, the same as can0, so the silencer runs straight along the bike
                // without turning in or out.
                Vector3 can0 = new(0.18f, 0.3f, L.Pivot.Z - 0.02f), can1 = (e1 + e2) * 0.5f + new Vector3(-0.01f, 0, 0.05f);
                ch.Pipe([port, port + new Vector3(0.05f, -0.2f, 0.06f), new(0.12f, 0.16f, L.Engine.Z - 0.05f), can0], 0.025f, Color.white);
                bool dark = s.Engine == EngineKind.Inline4;
                (dark ? t : ch).Taper(can0 - (can1 - can0) * 0.05f, can1, 0.045f, 0.06f, dark ? Dark : Color.white, 8);
                ch.Cylinder(e1 + new Vector3(0, 0, 0.01f), 0.02f, 0.03f, 6, Color.white, AlongZ);
                ch.Cylinder(e2 + new Vector3(0, 0, 0.01f), 0.02f, 0.03f, 6, Color.white, AlongZ);
                break;
            }
            case ExhaustKind.High:
            {
                Vector3 mid = (e1 + e2) * 0.5f;
                // The silencer starts 0.38 ahead of the outlets and 0.05 higher, so it falls
                // slightly towards the rear. The header pipe ends at this same point, and the end
                // cap takes its direction from it.
                Vector3 start = mid + new Vector3(0, 0.05f, 0.38f);
                t.Pipe([port + new Vector3(0, 0.05f, 0), port + new Vector3(0.09f, -0.05f, 0.03f), new(0.15f, L.Engine.Y + 0.04f, L.Pivot.Z + 0.1f), start], 0.024f, Color.Hex(0x6B5B4A));
                t.Taper(start, mid + new Vector3(0, 0, 0.01f), 0.045f, 0.055f, Dark, 8);
                ch.Cylinder(mid, 0.04f, 0.04f, 8, Color.white, Quaternion.FromToRotation(Vector3.UnitY, mid - start));
                break;
            }
            case ExhaustKind.Megaphones:
                foreach (var end in new[] { e1, e2 })
                {
                    // Gives -1 or 1 for the side of the outlet and mirrors the whole pipe run. The
                    // outlets must be off centre: an X of 0 would give 0 and collapse the pipe
                    // onto the middle plane.
                    float x = MathF.Sign(end.X);
                    Vector3 a = new(0.14f * x, 0.26f, L.Pivot.Z + 0.05f);
                    ch.Pipe([L.Engine + new Vector3(0.06f * x, 0.15f, 0.18f), L.Engine + new Vector3(0.1f * x, -0.02f, 0.2f), new(0.12f * x, 0.2f, L.Engine.Z - 0.05f), a], 0.022f, Color.white);
                    // The cone is centred between the pipe end and the outlet, is as high as the
                    // distance between them, and has its Y axis turned along that line, so it
                    // fills the gap exactly.
                    ch.Frustum((a + end) * 0.5f, 0.03f, 0.055f, (end - a).Length(), 8, Color.white, Quaternion.FromToRotation(Vector3.UnitY, end - a));
                }
                break;
            case ExhaustKind.Underseat:
            {
                Vector3 under = new(0.06f, 0.2f, L.Pivot.Z + 0.02f);
                // A single pipe climbs on the right to the back of the seat. Both silencers then
                // start 0.26 ahead of their own outlets under the tail.
                ch.Pipe([port, port + new Vector3(0, -0.2f, 0.04f), new(0.06f, 0.17f, L.Engine.Z - 0.05f), under, new(0.07f, L.Seat.Y - 0.2f, L.SeatBackZ)], 0.026f, Color.white);
                foreach (var end in new[] { e1, e2 })
                    t.Taper(end + new Vector3(0, 0.02f, 0.26f), end, 0.04f, 0.035f, Dark, 8);
                break;
            }
            case ExhaustKind.Shotgun:
            {
                foreach (var (end, k) in new[] { (e1, 0), (e2, 1) })
                {
                    // k picks the cylinder: 0 feeds the first, upper outlet from the front one,
                    // and 1 feeds the lower outlet from the rear one, starting 0.05 lower. Each
                    // pipe levels out at its outlet's height, so the two run parallel.
                    Vector3 jug = L.Engine + new Vector3(0.06f, 0.28f - k * 0.05f, k == 0 ? 0.14f : -0.1f);
                    Vector3 a = new(0.17f, end.Y, L.Pivot.Z + 0.1f);
                    ch.Pipe([jug, jug + new Vector3(0.1f, -0.04f, 0), a, end], 0.028f, Color.white);
                }
                break;
            }
            case ExhaustKind.Touring:
                foreach (var end in new[] { e1, e2 })
                {
                    float x = MathF.Sign(end.X);
                    Vector3 a = new(0.2f * x, 0.28f, L.Pivot.Z);
                    ch.Pipe([L.Engine + new Vector3(0.06f * x, 0.2f, 0.15f), L.Engine + new Vector3(0.12f * x, -0.05f, 0.1f), new(0.16f * x, 0.2f, L.Engine.Z - 0.2f), a], 0.025f, Color.white);
                    ch.Taper(a, end, 0.05f, 0.045f, Color.white, 8);
                }
                break;
            case ExhaustKind.Thrusters:
            {
                var neon = p.Use(BikeMaterials.Neon(s));
                foreach (var end in new[] { e1, e2 })
                {
                    // The nozzle is 0.14 long and centred 0.07 ahead of the outlet, so its mouth
                    // falls exactly on the outlet, where the glowing ring is drawn.
                    t.Frustum(end + new Vector3(0, 0, 0.07f), 0.035f, 0.05f, 0.14f, 10, Dark, AlongZ);
                    neon.Torus(end, 0.04f, 0.008f, Color.white, AlongZ, 10, 4, smooth: false);
                }
                break;
            }
            default:
            {
                Vector3 a = new(0.17f, 0.32f, L.Pivot.Z - 0.05f);
                ch.Pipe([L.Engine + new Vector3(0.05f, 0, 0.05f), new(0.12f, 0.22f, L.Pivot.Z), a], 0.02f, Color.white);
                // The muffler box is not rotated, which works because a and e1 differ by just 0.02
                // in X and Y. The tip is drawn 0.03 under e1, at 0.31, between the two flame
                // points at 0.34 and 0.29.
                t.BevelledBox((a + e1) * 0.5f + new Vector3(0, -0.02f, 0), new(0.08f, 0.1f, (e1 - a).Length()), 0.03f, EngineGrey);
                ch.Cylinder(e1 + new Vector3(0, -0.03f, 0), 0.022f, 0.04f, 6, Color.white, AlongZ);
                break;
            }
        }
    }

    /// <summary>
    /// The rider's feet are anchored 0.05 above these same peg points, so moving them in the layout
    /// carries pegs and feet along. A scooter has none drawn, as its floorboard comes from
    /// ScooterBody.
    /// </summary>
    private static void Pegs(PartMesh p, BuildContext c)
    {
        var L = c.L;
        var s = c.Style;
        var t = p.Use(BikeMaterials.Trim);
        var ch = p.Use(BikeMaterials.Chrome);
        if (s.Fairing == FairingKind.Scooter) return;
        foreach (var peg in new[] { L.PegLeft, L.PegRight })
        {
            float x = MathF.Sign(peg.X);
            if (s.Fairing == FairingKind.Touring)
                t.Box(peg + new Vector3(0.02f * x, -0.02f, 0.02f), new(0.1f, 0.02f, 0.24f), Dark);
            else
                ch.Cylinder(peg + new Vector3(0.02f * x, 0, 0), 0.015f, 0.09f, 6, Color.white, AlongX);
            // A cruiser's pegs are braced from the engine, other bikes' from beside the swingarm
            // pivot. The strut ends 0.02 inside the peg point so that it meets the inner part of
            // the peg.
            Vector3 mount = Cruiser(s) ? new(0.1f * x, L.Engine.Y - 0.08f, L.Engine.Z + 0.14f) : new(0.12f * x, L.Pivot.Y + 0.02f, L.Pivot.Z + 0.02f);
            t.Tube(mount, peg - new Vector3(0.02f * x, 0, 0), 0.014f, Dark, 4);
        }
    }

    /// <summary>
    /// Scooters, sporty bikes and off-road bikes get a single shock; the rest get one on each side.
    /// It is part of the body mesh, so it leans with the body and does not compress with the
    /// swingarm.
    /// </summary>
    private static void RearShocks(PartMesh p, BuildContext c)
    {
        var L = c.L;
        var s = c.Style;
        var t = p.Use(BikeMaterials.Trim);
        if (s.Fairing == FairingKind.Scooter || Sporty(s) || s.OffRoad)
        {
            Vector3 a = new(0, L.Pivot.Y + 0.02f, L.Pivot.Z - 0.1f), b = new(0, L.Seat.Y - 0.18f, L.Pivot.Z + 0.02f);
            // The scooter's shock moves from the centre to the right at 0.14, opposite the engine
            // unit, which lies on the left at about -0.13.
            if (s.Fairing == FairingKind.Scooter) { a = new(0.14f, L.R + 0.03f, L.AxleRear.Z + 0.04f); b = new(0.14f, L.SeatHeight - 0.18f, L.AxleRear.Z + 0.1f); }
            // A white accent is swapped for yellow, so the spring does not come out white; any
            // other accent colour is used as it is.
            t.Tube(a, b, 0.022f, s.Palette.Accent == Color.white ? Color.Hex(0xE8B62A) : s.Palette.Accent, 6);
            t.Tube(a, b, 0.012f, Alloy, 5);
            return;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 a = new(0.12f * side, L.R + 0.04f, L.AxleRear.Z + 0.06f);
            Vector3 b = new(0.1f * side, L.Seat.Y - 0.14f, L.SeatBackZ + 0.03f);
            t.Tube(a, b, 0.024f, Cruiser(s) ? Color.Hex(0xC8C8C8) : Color.Hex(0x3A3A3A), 6);
            p.Use(BikeMaterials.Chrome).Tube(a, b, 0.013f, Color.white, 5);
        }
    }

    /// <summary>
    /// Adventure bikes get unpainted alloy cases; other bikes with panniers get painted ones plus a
    /// top box. Heights count from the seat and lengthways positions of the cases from the rear
    /// axle.
    /// </summary>
    private static void Panniers(PartMesh p, BuildContext c)
    {
        var L = c.L;
        var s = c.Style;
        bool alu = s.Fairing == FairingKind.Adventure;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 at = new(0.27f * side, L.S.SeatHeight - 0.26f, L.AxleRear.Z + 0.06f);
            if (alu) p.Use(BikeMaterials.Trim).BevelledBox(at, new(0.16f, 0.3f, 0.44f), 0.015f, Alloy);
            else p.Paint(Ink.Base, b => b.BevelledBox(at, new(0.17f, 0.3f, 0.46f), 0.06f, Color.white));
            // The trim strip lies between 0.08 and 0.09 outside the case centre. An alloy case
            // ends at 0.08, so the strip sits on its face; a painted one ends at 0.085, so the
            // strip is half sunk in.
            p.Use(BikeMaterials.Trim).Box(at + new Vector3(0.085f * side, 0.02f, 0), new(0.01f, 0.04f, 0.4f), alu ? Dark : Color.Hex(0xBFBFBF));
        }
        if (!alu)
        {
            Vector3 box = new(0, L.S.SeatHeight + 0.13f, L.SeatBackZ - 0.52f);
            p.Paint(Ink.Base, b => b.BevelledBox(box, new(0.42f, 0.26f, 0.34f), 0.07f, Color.white));
            // The top box is 0.34 deep, so its rear face is 0.17 behind the centre and this 0.01
            // strip sits flush on it. It belongs to the body mesh, apart from the lens that the
            // builder stores as TailLampLens.
            p.Use(BikeMaterials.TailLight).Box(box + new Vector3(0, 0, -0.175f), new(0.3f, 0.03f, 0.01f), Color.white);
        }
    }

    /// <summary>
    /// A separate mesh, so the builder can keep its renderer as TailLampLens. The point passed in
    /// is also the one the brake lights are offset from. Hyper must be tested before Sporty, which
    /// is true for Hyper as well and would hide the wide, thin lamp.
    /// </summary>
    public static void TailLamp(PartMesh p, BuildContext c, Vector3 at)
    {
        var s = c.Style;
        var size = s.Fairing == FairingKind.Hyper ? new Vector3(0.24f, 0.02f, 0.03f)
            : Sporty(s) ? new Vector3(0.12f, 0.04f, 0.03f)
            : new Vector3(0.1f, 0.05f, 0.04f);
        p.Use(BikeMaterials.TailLight).BevelledBox(at + new Vector3(0, 0, -0.02f), size, 0.01f, Color.white);
    }

    /// <summary>
    /// Draws the bar that carries the rear red and blue lenses, the post under it and a painted top
    /// box. The lenses are separate meshes made by Lamp.
    /// </summary>
    public static void PoliceMast(PartMesh p, BuildContext c, Vector3 at)
    {
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        t.Box(at + new Vector3(0, -0.01f, 0), new(0.32f, 0.04f, 0.07f), Black);
        // The post starts 0.2 above the tail end, just inside the box whose top is at 0.21, and
        // ends at the underside of the bar, so neither joint shows a gap.
        t.Tube(new(0, L.TailEnd.Y + 0.2f, at.Z + 0.02f), at + new Vector3(0, -0.03f, 0), 0.014f, Dark, 5);
        // rack and top box under the mast
        p.Paint(Ink.Base, b => b.BevelledBox(new(0, L.TailEnd.Y + 0.1f, at.Z + 0.02f), new(0.34f, 0.22f, 0.32f), 0.04f, Color.white));
        // Slightly larger than the box in width and depth, so the band stands out by 0.0025 on
        // each side. With equal sizes the faces would coincide and flicker.
        p.Paint(Ink.Secondary, b => b.Box(new(0, L.TailEnd.Y + 0.1f, at.Z + 0.02f), new(0.345f, 0.05f, 0.325f), Color.white));
        t.Tube(new(-0.08f, L.TailEnd.Y - 0.02f, L.SeatBackZ + 0.02f), new(-0.08f, L.TailEnd.Y, at.Z + 0.1f), 0.012f, Dark, 4);
        t.Tube(new(0.08f, L.TailEnd.Y - 0.02f, L.SeatBackZ + 0.02f), new(0.08f, L.TailEnd.Y, at.Z + 0.1f), 0.012f, Dark, 4);
    }

    /// <summary>
    /// The builder calls this once per lens, with its own glow material, so each lens gets its own
    /// renderer. The lift of 0.012 puts the underside of a mast lens 0.002 above the top of the
    /// bar's housing.
    /// </summary>
    public static void Lamp(PartMesh p, Material glow, Vector3 at, float width)
        => p.Use(glow).BevelledBox(at + new Vector3(0, 0.012f, 0), new(width, 0.04f, 0.06f), 0.008f, Color.white);

    // ---------------------------------------------------------------- steering (fork, bars, headlight)

    public static void Steering(PartMesh p, BuildContext c)
    {
        // Whatever is drawn here turns with the handlebars, which is why the bars, instruments and
        // unfaired headlights are in this mesh.
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        var ch = p.Use(BikeMaterials.Chrome);
        var rake = L.SteerRotation;
        Vector3 topClamp = L.Head + L.SteerForward * (BikeLayout.ForkOffset * 0.5f);
        Vector3 lowClamp = topClamp - L.SteerUp * 0.18f;
        // Half the distance between the fork legs. ForkLegs works out the same value by the same
        // test for its separate mesh, so both must change together or the upper and lower tubes
        // will no longer line up.
        float spread = s.Bars == BarKind.Ape || s.Engine == EngineKind.VTwin ? 0.1f : 0.085f;
        t.BevelledBox(topClamp, new(spread * 2 + 0.07f, 0.03f, 0.09f), 0.01f, s.Engine == EngineKind.VTwin ? Alloy : Dark, rake);
        t.BevelledBox(lowClamp, new(spread * 2 + 0.07f, 0.04f, 0.09f), 0.01f, Dark, rake);
        // stanchions: from the top clamp down to where the sliders begin
        float upper = L.ForkLength * (Cruiser(s) ? 0.7f : 0.6f);
        Vector3 axis = L.Head + L.SteerForward * BikeLayout.ForkOffset;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 top = axis + new Vector3(spread * side, 0, 0) + L.SteerUp * 0.02f;
            (s.OffRoad ? t : ch).Tube(top, top - L.SteerUp * upper, s.OffRoad ? 0.024f : 0.019f, s.OffRoad ? Color.Hex(0xC9A227) : Color.white, 8);
        }

        Bars(p, c);

        // Kinds left out here get their headlight elsewhere: the scooter in its handlebar cover
        // below, and the full, hyper, touring and adventure fairings in Fairing, where the light
        // stays fixed to the body.
        bool ownLamp = s.Fairing is FairingKind.None or FairingKind.Cowl;
        if (ownLamp)
        {
            Vector3 lamp = lowClamp + L.SteerForward * 0.14f + L.SteerUp * 0.06f;
            // Turns the lamp's Y axis towards the front of the steering, tipped a little downwards
            // by the -0.2. Afterwards an offset along local Y means ahead out of the lamp.
            var facing = Quaternion.FromToRotation(Vector3.UnitY, L.SteerForward + new Vector3(0, -0.2f, 0));
            if (s.OffRoad)
            {
                // number plate with a small lamp in it
                p.Paint(s.Police ? Ink.Base : Ink.Accent, b => b.BevelledBox(lamp + new Vector3(0, 0.04f, 0.02f), new(0.26f, 0.28f, 0.03f), 0.03f, Color.white, Quaternion.Euler(-s.Rake + 5, 0, 0)));
                p.Use(BikeMaterials.Headlight).Box(lamp + new Vector3(0, -0.02f, 0.045f), new(0.12f, 0.07f, 0.02f), Color.white, Quaternion.Euler(-s.Rake + 5, 0, 0));
                if (s.Police) p.Use(BikeMaterials.Glass).Box(lamp + L.SteerUp * 0.28f - L.SteerForward * 0.02f, new(0.3f, 0.22f, 0.01f), Color.white, Quaternion.Euler(-s.Rake - 5, 0, 0));
            }
            else
            {
                var shell = s.Engine == EngineKind.VTwin || s.Fairing == FairingKind.Cowl ? ch : t;
                shell.Frustum(lamp, 0.065f, 0.085f, 0.1f, 10, shell == t ? Dark : Color.white, facing);
                // The shell is 0.1 long, so its front is at 0.05. The lens, 0.01 thick and centred
                // at 0.052, stands out by 0.007.
                p.Use(BikeMaterials.Headlight).Cylinder(lamp + facing * new Vector3(0, 0.052f, 0), 0.075f, 0.01f, 10, Color.white, facing);
                for (int side = -1; side <= 1; side += 2)
                    p.Use(BikeMaterials.Indicator).Box(lamp + new Vector3(0.14f * side, 0, -0.03f), new(0.04f, 0.025f, 0.03f), Color.white);
            }
            if (s.Fairing == FairingKind.Cowl)
            {
                // a round bikini shell flaring back from the lamp, rising into the little screen
                p.Paint(Ink.Base, b => b.Frustum(lamp + facing * new Vector3(0, -0.03f, 0) + new Vector3(0, 0.025f, 0), 0.15f, 0.1f, 0.1f, 10, Color.white, facing));
                p.Use(BikeMaterials.Glass).Box(lamp + new Vector3(0, 0.16f, -0.03f), new(0.2f, 0.1f, 0.01f), Color.white, Quaternion.Euler(-s.Rake - 25, 0, 0));
            }
        }
        // Tests the off-road flag alone, so it applies with any fairing. ForkLegs leaves out its
        // wheel-hugging fender for the same flag, which keeps a bike from getting two.
        if (s.OffRoad)
        {
            // high front fender under the lower clamp
            Vector3 f = lowClamp - L.SteerUp * 0.06f + L.SteerForward * 0.12f;
            p.Paint(Ink.Base, b => b.Box(f, new(0.16f, 0.025f, 0.5f), Color.white, Quaternion.Euler(-6, 0, 0)));
        }
        // instruments
        Vector3 dash = topClamp + L.SteerUp * 0.06f - L.SteerForward * 0.02f;
        if (s.Fairing is FairingKind.None or FairingKind.Cowl or FairingKind.Scooter)
        {
            t.Cylinder(dash, 0.05f, 0.04f, 8, Black, Quaternion.Euler(-s.Rake - 40, 0, 0));
            // The or-pattern is evaluated as a whole before &&, so the off-road exclusion covers
            // all three bar kinds, not just Wide. An off-road bike gets no mirrors whichever bar
            // it has.
            if (s.Bars is BarKind.Flat or BarKind.Pullback or BarKind.Wide && !s.OffRoad)
                for (int side = -1; side <= 1; side += 2)
                {
                    // Starts 0.1 inboard of the grip. The side is applied after the subtraction,
                    // so the left stem is an exact mirror: a grip at 0.35 gives 0.25 and -0.25.
                    Vector3 m0 = L.GripRight with { X = (L.GripRight.X - 0.1f) * side };
                    Vector3 m1 = m0 + new Vector3(0.06f * side, 0.22f, 0.02f);
                    t.Tube(m0, m1, 0.008f, Dark, 4);
                    t.BevelledBox(m1, new(0.1f, 0.06f, 0.02f), 0.01f, Black);
                }
        }
        if (s.Fairing == FairingKind.Scooter)
        {
            // handlebar cover with the headlight
            Vector3 cover = topClamp + L.SteerUp * 0.1f;
            p.Paint(Ink.Base, b => b.BevelledBox(cover, new(0.4f, 0.1f, 0.18f), 0.04f, Color.white));
            p.Use(BikeMaterials.Headlight).Box(cover + new Vector3(0, 0, 0.092f), new(0.14f, 0.05f, 0.01f), Color.white);
        }
    }

    /// <summary>
    /// Joins the clamp to the grips in one of three shapes. The left side is mirrored from
    /// GripRight, while the builder anchors the left hand from GripLeft, so the layout's two grips
    /// must stay mirror images for the hands to meet the rubber.
    /// </summary>
    private static void Bars(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        var ch = p.Use(BikeMaterials.Chrome);
        Vector3 g = L.GripRight;
        Vector3 clamp = L.Head + L.SteerForward * (BikeLayout.ForkOffset * 0.5f) + L.SteerUp * 0.03f;
        var bar = s.Engine == EngineKind.VTwin || s.Bars == BarKind.Flat ? ch : t;
        // Chrome is drawn with white and trim with its own dark colour, so the colour has to
        // follow the choice of pen. Clip-ons ignore both and are drawn in dark trim.
        Color bc = bar == ch ? Color.white : Dark;
        switch (s.Bars)
        {
            case BarKind.ClipOn:
                for (int side = -1; side <= 1; side += 2)
                    t.Tube(new(0.085f * side, clamp.Y - 0.05f, clamp.Z + 0.03f), g with { X = (g.X - 0.06f) * side }, 0.016f, Dark, 5);
                break;
            case BarKind.Ape:
                // The points describe the right half and PipePair supplies the other side; the
                // tube below closes the middle between -0.09 and 0.09. The last point is 0.06
                // short of the grip centre, the inner end of a grip 0.12 long.
                bar.PipePair([new(0.09f, clamp.Y, clamp.Z), new(0.2f, g.Y - 0.02f, g.Z + 0.04f), g with { X = g.X - 0.06f }], 0.015f, bc);
                bar.Tube(new(-0.09f, clamp.Y, clamp.Z), new(0.09f, clamp.Y, clamp.Z), 0.015f, bc);
                break;
            default:
                bar.PipePair([new(0.05f, clamp.Y + 0.04f, clamp.Z + 0.01f), new(0.2f, g.Y - 0.01f, (g.Z + clamp.Z) * 0.5f), g with { X = g.X - 0.06f }], 0.014f, bc);
                // Has to start and end at the first point of the pair above, at X of ±0.05, or the
                // bar would be broken in the middle.
                bar.Tube(new(-0.05f, clamp.Y + 0.04f, clamp.Z + 0.01f), new(0.05f, clamp.Y + 0.04f, clamp.Z + 0.01f), 0.014f, bc);
                t.Box(new(0, clamp.Y + 0.02f, clamp.Z), new(0.1f, 0.04f, 0.04f), Dark);
                break;
        }
        var rubber = p.Use(BikeMaterials.Rubber);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 grip = g with { X = g.X * side };
            rubber.Cylinder(grip, 0.022f, 0.12f, 6, Color.white, AlongX);
            // The lever sits 0.07 ahead of the grip and 0.04 further in. Multiplying both the
            // offset and the 15° turn by side keeps the two levers symmetrical.
            t.Box(grip + new Vector3(-0.04f * side, 0.0f, 0.07f), new(0.12f, 0.012f, 0.02f), Alloy, Quaternion.Euler(0, -15 * side, 0));
        }
    }

    // ---------------------------------------------------------------- fork legs and front fender (on the front axle)

    public static void ForkLegs(PartMesh p, BuildContext c)
    {
        // Drawn on the front axle's object, apart from the upper tubes, so the legs and fender can
        // travel with the wheel while the clamps stay where they are.
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        float spread = s.Bars == BarKind.Ape || s.Engine == EngineKind.VTwin ? 0.1f : 0.085f;
        float len = L.ForkLength * (s.OffRoad ? 0.5f : 0.42f);
        Color leg = s.OffRoad ? Dark : Sporty(s) ? Color.Hex(0xC9A227) : s.Engine == EngineKind.VTwin ? Alloy : Color.Hex(0x2E2E30);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 bottom = L.AxleFront + new Vector3(spread * side, -0.02f, 0);
            t.Tube(bottom, bottom + L.SteerUp * len, s.OffRoad ? 0.03f : 0.027f, leg, 8);
        }
        // brake calliper on the left, by the disc
        t.BevelledBox(L.AxleFront + new Vector3(-0.075f, 0.1f, -0.11f), new(0.04f, 0.12f, 0.06f), 0.01f, Sporty(s) ? Color.Hex(0xD8262B) : Alloy, Quaternion.Euler(-40, 0, 0));
        if (!s.OffRoad)
        {
            // && binds tighter than ||: the fender is chrome for a V-twin without the touring
            // fairing, or for any cowl bike. FenderArc asks for the opposite, painted, hence the
            // negation in the call.
            bool chrome = s.Engine == EngineKind.VTwin && s.Fairing != FairingKind.Touring || s.Fairing == FairingKind.Cowl;
            FenderArc(p, L.AxleFront, 0.15f, 20, 130, BikeMaterials.Chrome, !chrome, Ink.Base);
        }
    }

    // ---------------------------------------------------------------- swingarm

    public static void Swingarm(PartMesh p, BuildContext c)
    {
        var s = c.Style;
        var L = c.L;
        var t = p.Use(BikeMaterials.Trim);
        // With no triangles drawn, BikeModelBuilder.Part caches an empty entry for this style and
        // attaches no mesh, leaving the swingarm object as a bare pivot.
        if (s.Fairing == FairingKind.Scooter) return; // the engine unit is the swingarm
        Color arm = Sporty(s) ? Alloy : s.OffRoad ? Alloy : Dark;
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 a = L.Pivot + new Vector3(0.1f * side, 0, 0), b = L.AxleRear + new Vector3(0.1f * side, 0, 0);
            // Each arm runs 5% past the axle so the axle does not sit at its very tip. Four sides
            // make it a square beam, thicker on sporty bikes.
            t.Tube(a, b + (b - a) * 0.05f, Sporty(s) ? 0.035f : 0.025f, arm, 4);
        }
        // chain on the left
        Vector3 sprocket = L.Pivot + new Vector3(-0.12f, 0.04f, 0.05f);
        // The rear sprocket belongs to the swingarm mesh, so it does not spin with the wheel. Its
        // radius of 0.1 matches the ±0.1 at which the two chain runs below end; change them
        // together or the chain will leave the rim.
        t.Cylinder(L.AxleRear + new Vector3(-0.12f, 0, 0), 0.1f, 0.01f, 10, Alloy, AlongX);
        t.Tube(sprocket + new Vector3(0, 0.04f, 0), L.AxleRear + new Vector3(-0.12f, 0.1f, 0), 0.008f, Black, 4);
        t.Tube(sprocket - new Vector3(0, 0.04f, 0), L.AxleRear + new Vector3(-0.12f, -0.1f, 0), 0.008f, Black, 4);
    }
}
