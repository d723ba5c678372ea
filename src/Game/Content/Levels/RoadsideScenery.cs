/*
 * Lines both sides of a level's road with props, as a few merged meshes plus separate box
 * colliders. Build walks the route in even steps, draws a kind and a place for each side, and
 * appends the shapes to five shared mesh builders, one per material. Building and Sign append to
 * those same builders, while Solid creates the colliders as it goes. Only after the walk does Put
 * turn the builders into scene objects. One seeded Random runs through all of it, so adding,
 * removing or reordering a draw changes everything placed after it.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>
/// The theme's props along both sides of the road. Everything of one material is one mesh; the props a rider
/// can reach get a box tagged "Hurdle", those far out are scenery only.
/// </summary>
internal static class RoadsideScenery
{
    /// <summary>Props nearer the road edge than this can be hit.</summary>
    public const float Reach = 30f;

    /// <summary>
    /// The meshes keep the route's coordinates under an unmoved child object, while the colliders
    /// are given world positions. The two coincide only as long as the parent sits at the origin
    /// without rotation or scale.
    /// </summary>
    public static void Build(Transform parent, LevelData data, ThemeLook look, LevelMaterials.Set mats)
    {
        // Besides meaning "no scenery", zero must stop here because the step length below divides
        // by this value.
        if (data.Scenery <= 0f) return;
        var route = data.Route;
        var holder = new GameObject("Scenery").transform;
        holder.SetParent(parent, false);
        var props = new MeshBuilder();
        var leaves = new MeshBuilder();
        var rocks = new MeshBuilder();
        var glass = new MeshBuilder();
        var neon = new MeshBuilder();
        // The seed comes from the level data alone, so the same level gets the same roadside on
        // each load, and colliders stay where players remember them.
        var rng = new Random(data.File.Length * 7919 + (int)route.Length);
        var taken = new List<(Vector2 At, float R)>();
        int police = 0;

        // The foot is the ground point under the prop's middle. The box is centred on its object,
        // so it is lifted by half its height to stand on the ground.
        void Solid(Vector3 foot, Vector3 size, float yaw)
        {
            // The distance is taken from the foot, not from the nearest face of the box. A tower's
            // foot lies about 16 to 46 m from the edge, so some towers get a collider and others
            // stay scenery.
            if (route.DistanceToRoadEdge(foot) > Reach) return;
            var go = new GameObject("Prop") { tag = LevelProps.HurdleTag };
            go.transform.SetParent(holder, false);
            go.transform.SetPositionAndRotation(foot + new Vector3(0, size.Y * 0.5f, 0), Quaternion.Euler(0, yaw, 0));
            go.AddComponent<BoxCollider>().size = size;
        }

        // Treats props as circles on the ground plane. A spot is refused if the circle comes
        // within 3 m of the road or overlaps an earlier circle. The road test looks at the route
        // as a whole, so it also catches a spot beside one stretch that lands on another after a
        // bend.
        bool Free(Vector3 p, float r)
        {
            if (route.DistanceToRoadEdge(p) < r + 3f) return false;
            var at = new Vector2(p.X, p.Z);
            // Only the latest 400 entries are compared, which caps the work per prop. Entries are
            // added in route order, so these are the ones placed most recently along the road.
            for (int i = Math.Max(0, taken.Count - 400); i < taken.Count; i++)
                if (Vector2.Distance(taken[i].At, at) < r + taken[i].R) return false;
            return true;
        }

        // Density is turned into metres between steps: 1 gives a step of 16 m, 2 gives 8 m. Each
        // step tries one prop per side.
        float spacing = 16f / data.Scenery;
        for (float s = 0f; s < route.Length; s += spacing)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // A kind listed twice in Props is twice as likely to come up. The list must not be
                // empty, or the index fails.
                var kind = look.Props[rng.Next(look.Props.Length)];
                float r = Radius(kind);
                float width = route.SampleAt(s).Width * 0.5f;
                // The width here is already half the road, so the offset runs from the centre
                // line. A house (radius 7) lands 10 to 24 m beyond the edge; the tall kinds may
                // stand up to 30 m further back than their minimum, instead of 14.
                float off = width + 3f + r + (float)rng.NextDouble() * (kind is Roadside.Tower or Roadside.Mesa or Roadside.Crane ? 30f : 14f);
                if (kind is Roadside.Lamp or Roadside.NeonSign) off = width + 2.5f + r;
                var (p, f) = route.At(s);
                // Height is forced to zero, so props stand on the ground plane even where the
                // route itself climbs.
                Vector3 foot = (p + LevelRoute.Right(f) * (side * off)) with { Y = 0f };
                // A refused spot is not tried again; it simply leaves a gap on that side.
                if (!Free(foot, r)) continue;
                taken.Add((new Vector2(foot.X, foot.Z), r));
                // Heading along +Z is 0 degrees, so a prop on the right gets -90 and its local +Z
                // points back at the road. The shapes below rely on this: local +Z is the road
                // side, local X runs along the road.
                float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI + (side > 0 ? -90f : 90f); // front to the road
                var rot = Quaternion.Euler(0, yaw, 0);
                // Drawn even for kinds that have no use for a wall colour, so it is part of the
                // random sequence for all of them.
                Color wall = look.Walls[rng.Next(look.Walls.Length)];
                switch (kind)
                {
                    case Roadside.Tower:
                    case Roadside.House:
                    {
                        bool tower = kind == Roadside.Tower;
                        // Towers come out 14 to 21 m wide and deep and 14 to 43 m tall; houses are
                        // 10 by 9 m and 6 to 8 m tall.
                        Vector3 size = tower ? new Vector3(14f + rng.Next(8), 14f + rng.Next(30), 14f + rng.Next(8)) : new Vector3(10f, 6f + rng.Next(3), 9f);
                        Building(props, glass, foot, size, rot, wall, look.Roof, !tower, rng);
                        Solid(foot, size, yaw);
                        if (look.Theme == LevelTheme.Neon && tower) Sign(neon, foot + rot * new Vector3(0, size.Y * 0.6f, size.Z * 0.5f + 0.3f), rot, rng);
                        break;
                    }
                    case Roadside.Tree:
                    {
                        float h = 5f + (float)rng.NextDouble() * 4f;
                        // The trunk is 0.4h tall and centred at 0.2h, so it starts at the ground.
                        // The crown spans 0.32h to 0.92h and hides the trunk's top: for h = 5 the
                        // trunk ends at 2 m and the crown begins at 1.6 m.
                        props.Cylinder(foot + new Vector3(0, h * 0.2f, 0), 0.25f + h * 0.02f, h * 0.4f, 6, Color.Hex(0x5D4037));
                        leaves.Sphere(foot + new Vector3(0, h * 0.62f, 0), h * 0.3f, Color.Lerp(Color.Hex(0x2E7D32), Color.Hex(0x7CB342), (float)rng.NextDouble()), null, 1, smooth: false);
                        // Only a post around the trunk is solid, so a rider can brush through the
                        // leaves.
                        Solid(foot, new Vector3(0.6f, h * 0.6f, 0.6f), 0);
                        break;
                    }
                    case Roadside.Pine:
                    {
                        float h = 6f + (float)rng.NextDouble() * 6f;
                        props.Cylinder(foot + new Vector3(0, h * 0.12f, 0), 0.3f, h * 0.24f, 6, Color.Hex(0x4E342E));
                        // Drawn once and used for both green cones, so that a pine has a single
                        // tint.
                        Color green = Color.Lerp(Color.Hex(0x1B5E20), Color.Hex(0x33691E), (float)rng.NextDouble());
                        leaves.Cone(foot + new Vector3(0, h * 0.42f, 0), h * 0.26f, h * 0.5f, 7, green);
                        leaves.Cone(foot + new Vector3(0, h * 0.68f, 0), h * 0.19f, h * 0.38f, 7, green);
                        leaves.Cone(foot + new Vector3(0, h * 0.66f, 0), h * 0.2f, h * 0.08f, 7, Color.Hex(0xF5F7FA));
                        Solid(foot, new Vector3(0.7f, h * 0.5f, 0.7f), 0);
                        break;
                    }
                    case Roadside.Rock:
                    {
                        float size = 2f + (float)rng.NextDouble() * 5f;
                        // The pushed transform stretches a unit sphere into a tilted boulder and
                        // sinks its lower part into the ground. It must be popped before the next
                        // rock, or that one would inherit the placement.
                        rocks.PushTransform(foot + new Vector3(0, size * 0.3f, 0), Quaternion.Euler((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 360f, 0), new Vector3(size * 1.3f, size * 0.8f, size));
                        rocks.Sphere(Vector3.Zero, 1f, Color.white, null, 0, smooth: false);
                        rocks.PopTransform();
                        Solid(foot, new Vector3(size * 1.6f, size * 1.2f, size * 1.6f), yaw);
                        break;
                    }
                    case Roadside.Mesa:
                    {
                        float h = 18f + rng.Next(30), w = 16f + rng.Next(16);
                        // The body tapers from 0.6w to 0.45w, and the 2 m slab on top widens again
                        // to overhang it. The collider ends at h, below the slab.
                        rocks.Frustum(foot + new Vector3(0, h * 0.5f, 0), w * 0.6f, w * 0.45f, h, 7, Color.white, rot);
                        rocks.Frustum(foot + new Vector3(0, h + 1f, 0), w * 0.47f, w * 0.5f, 2f, 7, Color.Hex(0xE0C0A0), rot);
                        Solid(foot, new Vector3(w, h, w), yaw);
                        break;
                    }
                    case Roadside.Container:
                    {
                        int stack = 1 + rng.Next(3);
                        // Each container is 2.6 m tall, so the centres lie at 1.3, 3.9 and 6.5 m.
                        // Colours are drawn per container, and a single collider covers the whole
                        // stack.
                        for (int k = 0; k < stack; k++)
                        {
                            Color c = look.Walls[rng.Next(look.Walls.Length)];
                            Vector3 centre = foot + new Vector3(0, 1.3f + k * 2.6f, 0);
                            props.Box(centre, new Vector3(2.5f, 2.6f, 12f), c, rot);
                            for (int rib = 0; rib < 10; rib++)
                                props.Box(centre + rot * new Vector3(1.27f, 0, -5.4f + rib * 1.2f), new Vector3(0.06f, 2.4f, 0.12f), c * 0.8f, rot);
                        }
                        Solid(foot, new Vector3(2.5f, 2.6f * stack, 12f), yaw);
                        break;
                    }
                    case Roadside.Crane:
                    {
                        Color y = Color.Hex(0xF2B705);
                        foreach (var (dx, dz) in new[] { (-3f, -3f), (3f, -3f), (-3f, 3f), (3f, 3f) })
                            props.Box(foot + rot * new Vector3(dx, 9f, dz), new Vector3(0.6f, 18f, 0.6f), y, rot);
                        // The boom reaches from 9 m behind the foot to 21 m in front. With the
                        // foot as near as 12 m from the edge it can hang over the road, but its
                        // underside is at 17.9 m and it has no collider.
                        props.Box(foot + rot * new Vector3(0, 18.5f, 6f), new Vector3(7f, 1.2f, 30f), y, rot);
                        props.Box(foot + rot * new Vector3(0, 20f, -2f), new Vector3(4f, 3f, 5f), Color.Hex(0x37474F), rot);
                        Solid(foot, new Vector3(7f, 18f, 7f), yaw);
                        break;
                    }
                    case Roadside.SnowBank:
                    {
                        float l = 6f + (float)rng.NextDouble() * 6f;
                        props.PushTransform(foot, rot, new Vector3(1f, 1f, 1f));
                        props.Sphere(new Vector3(0, 0.2f, 0), 1f, Color.Hex(0xF4F8FC), Quaternion.Identity, 1, smooth: true);
                        props.PopTransform();
                        props.Box(foot + new Vector3(0, 0.5f, 0), new Vector3(l, 1f, 2.2f), Color.Hex(0xEEF3F8), Quaternion.Euler(0, yaw + 90f, 0));
                        // The mesh box has its length on X and is turned a further 90 degrees;
                        // here the length is on Z without that turn. Both describe the same
                        // footprint.
                        Solid(foot, new Vector3(2.2f, 1f, l), yaw);
                        break;
                    }
                    case Roadside.NeonSign:
                        Sign(neon, foot + new Vector3(0, 4f, 0), rot, rng);
                        props.Box(foot + new Vector3(0, 2f, 0), new Vector3(0.25f, 4f, 0.25f), Color.Hex(0x222230));
                        Solid(foot, new Vector3(0.4f, 4f, 0.4f), yaw);
                        break;
                    case Roadside.Lamp:
                        props.Box(foot + new Vector3(0, 3.5f, 0), new Vector3(0.18f, 7f, 0.18f), Color.Hex(0x455A64));
                        props.Box(foot + rot * new Vector3(0, 7f, 1.2f), new Vector3(0.3f, 0.2f, 2.4f), Color.Hex(0x455A64), rot);
                        neon.Box(foot + rot * new Vector3(0, 6.85f, 2.2f), new Vector3(0.5f, 0.1f, 0.6f), look.Theme == LevelTheme.Neon ? Color.Hex(0xFFB3F0) : Color.Hex(0xFFF3C4), rot);
                        Solid(foot, new Vector3(0.3f, 7f, 0.3f), yaw);
                        break;
                    case Roadside.ParkedCar:
                    case Roadside.PoliceCar:
                    {
                        // The first three police cars placed get livery and beacons; later ones
                        // are drawn as ordinary parked cars. With two lights per beacon, this
                        // holds the level to six moving light sources at most.
                        bool cop = kind == Roadside.PoliceCar && police < 3;
                        // A car's length is on its local Z, so a quarter turn from the facing
                        // angle parks it parallel to the road. The collider below keeps the plain
                        // angle and has its length on X instead.
                        var carRot = Quaternion.Euler(0, yaw + 90f, 0);
                        props.PushTransform(foot, carRot);
                        LevelProps.Car(props, cop ? Color.Hex(0xF5F5F5) : look.Walls[rng.Next(look.Walls.Length)] * 0.7f + Color.Hex(0x202040));
                        if (cop)
                        {
                            // Two centimetres larger than the car's collider footprint in width
                            // and length, so the stripe shows on the outside of the body.
                            props.Box(new Vector3(0, 1.0f, 0), new Vector3(1.92f, 0.25f, 4.42f), Color.Hex(0x0D47A1));
                            // The lamps go into another builder, which knows nothing of the
                            // transform pushed on props and needs its own push and pop.
                            neon.PushTransform(foot, carRot);
                            neon.Box(new Vector3(-0.35f, 1.58f, -0.2f), new Vector3(0.55f, 0.16f, 0.3f), Color.Hex(0xFF1744));
                            neon.Box(new Vector3(0.35f, 1.58f, -0.2f), new Vector3(0.55f, 0.16f, 0.3f), Color.Hex(0x2979FF));
                            neon.PopTransform();
                        }
                        props.PopTransform();
                        Solid(foot, new Vector3(4.4f, 1.5f, 1.9f), yaw);
                        if (cop)
                        {
                            police++;
                            var beacon = new GameObject("PoliceBeacon");
                            beacon.transform.SetParent(holder, false);
                            beacon.transform.position = foot + new Vector3(0, 2.2f, 0);
                            var pb = beacon.AddComponent<PoliceBeacon>();
                            // The beacon object is not rotated, so the offsets are turned by the
                            // car's rotation to put red and blue on the same sides as their lamps.
                            pb.red = Point(beacon.transform, new Color(1f, 0.1f, 0.15f), carRot * new Vector3(-0.6f, 0, 0));
                            pb.blue = Point(beacon.transform, new Color(0.15f, 0.35f, 1f), carRot * new Vector3(0.6f, 0, 0));
                            // A random start in the blink cycle keeps neighbouring police cars
                            // from flashing in step.
                            pb.phase = (float)rng.NextDouble();
                        }
                        break;
                    }
                }
            }
        }

        void Put(string name, MeshBuilder mb, Material material)
        {
            // A theme without rocks, for example, leaves that builder empty and gets no object for
            // it.
            if (mb.vertexCount == 0) return;
            var go = new GameObject(name);
            go.transform.SetParent(holder, false);
            go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        Put("Buildings", props, mats.Props);
        Put("Foliage", leaves, mats.Foliage);
        Put("Rocks", rocks, mats.Rock);
        Put("Windows", glass, mats.Glass);
        Put("Lights", neon, mats.Neon);
    }

    /// <summary>
    /// The light starts dark; PoliceBeacon sets its intensity from its first update on.
    /// </summary>
    private static Light Point(Transform parent, Color colour, Vector3 local)
    {
        var go = new GameObject("Light");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = colour;
        l.range = 14f;
        l.intensity = 0f;
        return l;
    }

    /// <summary>
    /// Ground radius in metres, used both to keep props apart and to push them away from the road.
    /// Keep it in line with the sizes in Build. Trees use the default 1.5, which covers the trunk
    /// but not a crown of up to 2.7 m, so crowns may grow into each other.
    /// </summary>
    private static float Radius(Roadside kind) => kind switch
    {
        Roadside.Tower => 13f,
        Roadside.House => 7f,
        Roadside.Mesa => 16f,
        Roadside.Container => 7f,
        Roadside.Crane => 9f,
        Roadside.Rock => 4f,
        Roadside.SnowBank => 5f,
        Roadside.ParkedCar or Roadside.PoliceCar => 3f,
        _ => 1.5f,
    };

    /// <summary>A building with depth: body, parapet round the roof edge, windows set into frames with sills.</summary>
    private static void Building(MeshBuilder props, MeshBuilder glass, Vector3 foot, Vector3 size, Quaternion rot, Color wall, Color roof, bool pitched, Random rng)
    {
        props.Box(foot + new Vector3(0, size.Y * 0.5f, 0), size, wall, rot);
        if (pitched)
            props.Wedge(foot + new Vector3(0, size.Y + 1.2f, 0), new Vector3(size.X + 0.6f, 2.4f, size.Z * 0.5f + 0.3f), roof, rot);
        else
        {
            // Thickness and height of the parapet. Each strip is moved inwards by half its
            // thickness, so its outer face is flush with the wall: at a depth of 14 m the front
            // strip spans 6.6 to 7 m from the middle.
            float t = 0.4f, h = 0.9f;
            props.Box(foot + rot * new Vector3(0, size.Y + h * 0.5f, size.Z * 0.5f - t * 0.5f), new Vector3(size.X, h, t), roof, rot);
            props.Box(foot + rot * new Vector3(0, size.Y + h * 0.5f, -size.Z * 0.5f + t * 0.5f), new Vector3(size.X, h, t), roof, rot);
            props.Box(foot + rot * new Vector3(size.X * 0.5f - t * 0.5f, size.Y + h * 0.5f, 0), new Vector3(t, h, size.Z), roof, rot);
            props.Box(foot + rot * new Vector3(-size.X * 0.5f + t * 0.5f, size.Y + h * 0.5f, 0), new Vector3(t, h, size.Z), roof, rot);
            props.Box(foot + rot * new Vector3(size.X * 0.2f, size.Y + 1.2f, -size.Z * 0.15f), new Vector3(3f, 2.4f, 3f), roof * 1.2f, rot);
        }
        // Rounded down, so a partial storey gets no windows: 14 m gives 4 floors with the top row
        // centred at 12.1 m. The minimum of 1 also protects the division by the column count
        // below.
        int floors = Math.Max(1, (int)(size.Y / 3.4f));
        int across = Math.Max(1, (int)(size.X / 3.5f));
        Color frame = wall * 0.75f;
        // windows on the front (towards the road) and the back
        foreach (float face in new[] { 1f, -1f })
            for (int fl = 0; fl < floors; fl++)
                for (int k = 0; k < across; k++)
                {
                    // Leaves out about one window in nine, frame included, so that facades look
                    // less regular.
                    if (rng.Next(9) == 0) continue;
                    // Centres each window in an equal share of the width: 10 m with 2 columns
                    // gives -2.5 and 2.5.
                    float x = -size.X * 0.5f + (k + 0.5f) * size.X / across;
                    float y = 1.9f + fl * 3.4f;
                    var at = foot + rot * new Vector3(x, y, face * (size.Z * 0.5f));
                    // The pane stands only 3 cm proud of the wall, while the sill reaches 25 cm
                    // and the rest of the frame 17 cm, which makes the glass look set back.
                    // Multiplying by face sends these offsets outwards on both sides.
                    glass.Box(at + rot * new Vector3(0, 0, face * 0.01f), new Vector3(1.6f, 1.5f, 0.04f), Color.white, rot);
                    props.Box(at + rot * new Vector3(0, -0.85f, face * 0.12f), new Vector3(1.9f, 0.14f, 0.26f), frame, rot);
                    props.Box(at + rot * new Vector3(0, 0.82f, face * 0.08f), new Vector3(1.9f, 0.12f, 0.18f), frame, rot);
                    props.Box(at + rot * new Vector3(-0.88f, 0, face * 0.08f), new Vector3(0.14f, 1.6f, 0.18f), frame, rot);
                    props.Box(at + rot * new Vector3(0.88f, 0, face * 0.08f), new Vector3(0.14f, 1.6f, 0.18f), frame, rot);
                }
    }

    private static readonly Color[] NeonColours = [Color.Hex(0xFF2BD6), Color.Hex(0x2BF0FF), Color.Hex(0xFFE14D), Color.Hex(0x7CFF4D), Color.Hex(0xFF5A3C)];

    /// <summary>
    /// Draws a frame of four bars around the centre, 3 to 7 m wide and 1.2 to 2.7 m high, in one
    /// random colour.
    /// </summary>
    private static void Sign(MeshBuilder neon, Vector3 centre, Quaternion rot, Random rng)
    {
        Color c = NeonColours[rng.Next(NeonColours.Length)];
        float w = 3f + (float)rng.NextDouble() * 4f, h = 1.2f + (float)rng.NextDouble() * 1.5f;
        neon.Box(centre + rot * new Vector3(0, h * 0.5f, 0), new Vector3(w, 0.18f, 0.2f), c, rot);
        neon.Box(centre + rot * new Vector3(0, -h * 0.5f, 0), new Vector3(w, 0.18f, 0.2f), c, rot);
        neon.Box(centre + rot * new Vector3(w * 0.5f, 0, 0), new Vector3(0.18f, h, 0.2f), c, rot);
        neon.Box(centre + rot * new Vector3(-w * 0.5f, 0, 0), new Vector3(0.18f, h, 0.2f), c, rot);
        // Three blocks stand in for lettering at -0.3w, 0 and 0.3w. Their colours are fixed at
        // entries 1 to 3 of the list, so one of them can match the frame.
        for (int k = 0; k < 3; k++)
            neon.Box(centre + rot * new Vector3(-w * 0.3f + k * w * 0.3f, 0, 0), new Vector3(w * 0.18f, h * 0.4f, 0.16f), NeonColours[(k + 1) % NeonColours.Length], rot);
    }
}
