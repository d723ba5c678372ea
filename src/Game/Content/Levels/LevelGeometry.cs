/*
 * Turns a checked LevelData into meshes and colliders under one "Geometry" object. BuildNow guards
 * against a second build, and the static Build runs the steps, which share the route, the material
 * set and the theme look. Roads, ramp walls and gates follow the route's samples, while the ground
 * is a flat grid at height 0 with cells left out under the jump gaps. A NaN height on a sample
 * means there is no road there, and the road and ramp steps skip such samples. Visible meshes and
 * colliders are often made separately, so a change to one usually needs the same change to the
 * other.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>
/// The heavy part of a level object: road meshes with kerbs and markings, ramps, ground with pits under the
/// gaps, hurdles and roadside props. Built when the level object is first switched on (its Awake), so a region
/// scene holding all of its levels loads quickly.
/// </summary>
public sealed class LevelGeometry : Behaviour
{
    /// <summary>
    /// Must be set before the object wakes or BuildNow is called. With null nothing is built and
    /// built stays false, so a later call can still do the work.
    /// </summary>
    [NonSerialized] public LevelData? data;
    public bool built;

    public const string StreetTag = "street";
    public const string DirtTag = "dirt";
    public const string GroundTag = "grass";
    /// <summary>
    /// Depth in metres below ground level 0. The gap walls in Ramps and the pit floor and walls in
    /// Ground share it, so that they meet at the bottom.
    /// </summary>
    public const float PitDepth = 20f;

    protected override void Awake() => BuildNow();

    /// <summary>Builds the geometry unless it has been (scene builders that need it at once call this).</summary>
    public void BuildNow()
    {
        if (built || data is null) return;
        // Set before the work starts, so a second call returns at once even if Build is still
        // running or has thrown.
        built = true;
        Build(transform, data);
    }

    /// <summary>
    /// Does not look at or set the built flag: each direct call adds another "Geometry" object
    /// under root.
    /// </summary>
    public static void Build(Transform root, LevelData data)
    {
        var look = LevelThemes.Of(data.Theme);
        var mats = LevelMaterials.For(look);
        var route = data.Route;
        var holder = new GameObject("Geometry").transform;
        // With false the holder keeps its local pose, so it sits exactly on the root. The parts
        // below are parented to it in the same way.
        holder.SetParent(root, false);
        Roads(holder, route, mats, look);
        Ramps(holder, route, mats);
        Ground(holder, route, mats);
        Gates(holder, data, mats, look);
        for (int i = 0; i < data.Hurdles.Count; i++)
        {
            var h = data.Hurdles[i];
            // Places are stored relative to the route and become a world pose here, with the jumps
            // and table-tops already part of the route's shape.
            var pose = h.Place.Resolve(route);
            LevelProps.Place(holder, h.Prop, pose.Position, pose.Rotation, mats.Props, $"Hurdle_{i + 1}");
        }
        for (int i = 0; i < data.Bottles.Count; i++) Bottles(holder, data.Bottles[i].Resolve(route), mats, i);
        RoadsideScenery.Build(holder, data, look, mats);
    }

    // ---------------------------------------------------------------- road

    /// <summary>Quads with their own uvs (the builder's quads carry 0 … 1); front faces up when given left-back, left-front, right-front, right-back.</summary>
    internal sealed class QuadMesh
    {
        /// <summary>
        /// Open to callers so they can choose the sub-mesh. Quads must still be added through Quad,
        /// or the uv list no longer lines up with the vertices.
        /// </summary>
        public readonly MeshBuilder Builder = new();
        private readonly List<Vector2> uvs = [];

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Builder.AddQuad(a, b, c, d, colour);
            // One uv per corner, in the corner order of the quad just added; ToMesh relies on the
            // two lists running in step.
            uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = Builder.ToMesh(name);
            // Replaces the uvs the builder made with the collected ones, so this has to come after
            // the builder's ToMesh.
            mesh.uv = [.. uvs];
            return mesh;
        }
    }

    /// <summary>
    /// The cross-section of the road at one sample: its two edge points, the sideways direction
    /// tilted by the bank, the distance along the route and the width.
    /// </summary>
    private readonly record struct Edge(Vector3 Left, Vector3 Right, Vector3 Across, float S, float Width);

    private static Edge EdgeAt(LevelRoute.Sample sm)
    {
        Vector3 r = LevelRoute.Right(sm.Forward);
        float bank = sm.Bank * MathF.PI / 180f;
        // A positive bank lifts the right side. With a width of 10 and a bank of 30 degrees, the
        // right edge lies 5 × cos 30 = 4.33 m out and 5 × sin 30 = 2.5 m above the centre, and the
        // left edge as far below it.
        Vector3 across = r * MathF.Cos(bank) + Vector3.UnitY * MathF.Sin(bank);
        float hw = sm.Width * 0.5f;
        return new Edge(sm.Position - across * hw, sm.Position + across * hw, across, sm.Distance, sm.Width);
    }

    private static void Roads(Transform parent, LevelRoute route, LevelMaterials.Set mats, ThemeLook look)
    {
        // pieces of one surface, at most 160 m long, meeting at a shared sample; a gap ends a piece
        var s = route.Samples;
        int n = s.Count, part = 0, i = 0;
        while (i < n - 1)
        {
            // A segment needs a height at both ends; if either is NaN it lies in or next to a gap,
            // and the search moves on by one sample.
            if (float.IsNaN(s[i].Position.Y) || float.IsNaN(s[i + 1].Position.Y)) { i++; continue; }
            // Starting one sample ahead makes every piece at least one segment long, so the outer
            // loop always advances. The inner loop stops on the first sample of another surface:
            // with street on samples 0 to 49 and dirt from 50, the street piece runs 0 to 50 and
            // the dirt piece starts at 50.
            int j = i + 1;
            while (j + 1 < n && !float.IsNaN(s[j + 1].Position.Y) && s[j].Surface == s[i].Surface && j - i < 160) j++;
            Road(parent, route, i, j, mats, look, ++part);
            i = j;
        }
    }

    /// <summary>
    /// Builds one piece between two samples with the surface of its first sample. Sub-mesh 0 is the
    /// road and its shoulders, 1 the kerbs and 2 the painted markings; the materials and the
    /// collider below depend on these numbers.
    /// </summary>
    private static void Road(Transform parent, LevelRoute route, int from, int to, LevelMaterials.Set mats, ThemeLook look, int part)
    {
        var s = route.Samples;
        bool dirt = s[from].Surface == RoadSurface.Dirt;
        float shoulder = dirt ? 1.6f : 0.8f;
        var q = new QuadMesh();
        float texScale = dirt ? 8f : 10f;
        for (int i = from; i < to; i++)
        {
            Edge a = EdgeAt(s[i]), b = EdgeAt(s[i + 1]);
            // The texture runs by distance along the whole route, not from the piece's start, so
            // it continues without a jump where two pieces meet.
            float va = a.S / texScale, vb = b.S / texScale;
            q.Builder.subMesh = 0;
            q.Quad(a.Left, b.Left, b.Right, a.Right, Color.white, new(0, va), new(0, vb), new(b.Width / texScale, vb), new(a.Width / texScale, va));
            // The outer edge of the shoulder lies 0.3 m lower than the road's edge. The ramp walls
            // start from the same drop, so the two have to change together.
            Vector3 down = new(0, -0.3f, 0);
            Vector3 aLo = a.Left - a.Across * shoulder + down, bLo = b.Left - b.Across * shoulder + down;
            Vector3 aRo = a.Right + a.Across * shoulder + down, bRo = b.Right + b.Across * shoulder + down;
            q.Quad(aLo, bLo, b.Left, a.Left, Color.white, new(0, va), new(0, vb), new(0.1f, vb), new(0.1f, va));
            q.Quad(a.Right, b.Right, bRo, aRo, Color.white, new(0, va), new(0, vb), new(0.1f, vb), new(0.1f, va));

            // kerbs on the curves, red and white along the road
            if (!dirt && s[i].Radius > 0f && s[i].Radius < 160f)
            {
                // Kerbs lie inside the road's edge, 0.9 m wide, and are raised 15 mm so they do
                // not coincide with the road surface. Their texture repeats every 2 m of distance.
                // A radius of 0 counts as straight and gets none.
                q.Builder.subMesh = 1;
                Vector3 lift = new(0, 0.015f, 0);
                float ka = a.S / 2f, kb = b.S / 2f;
                q.Quad(a.Left + lift, b.Left + lift, b.Left + b.Across * 0.9f + lift, a.Left + a.Across * 0.9f + lift, Color.white, new(0, ka), new(0, kb), new(1, kb), new(1, ka));
                q.Quad(a.Right - a.Across * 0.9f + lift, b.Right - b.Across * 0.9f + lift, b.Right + lift, a.Right + lift, Color.white, new(0, ka), new(0, kb), new(1, kb), new(1, ka));
            }
            if (!dirt)
            {
                q.Builder.subMesh = 2;
                // Lower than the kerbs' lift, but enough to keep the paint from flickering against
                // the road.
                Vector3 lift = new(0, 0.01f, 0);
                // dashed centre line: 4 m painted in every 9
                if (Mathf.Repeat(a.S, 9f) < 4f)
                {
                    // The test uses the distance at the segment's start, so with samples 1 m apart
                    // those starting at 0, 1, 2 and 3 are painted and those at 4 to 8 are not.
                    // Using route distance keeps the rhythm across pieces.
                    Vector3 ca = (a.Left + a.Right) * 0.5f + lift, cb = (b.Left + b.Right) * 0.5f + lift;
                    q.Quad(ca - a.Across * 0.1f, cb - b.Across * 0.1f, cb + b.Across * 0.1f, ca + a.Across * 0.1f, look.Paint, default, default, default, default);
                }
                // Edge lines take the place of kerbs: they appear where the curve is too wide for
                // kerbs or the road is straight, 0.3 to 0.45 m in from the edge.
                if (s[i].Radius == 0f || s[i].Radius >= 160f)
                {
                    q.Quad(a.Left + a.Across * 0.3f + lift, b.Left + b.Across * 0.3f + lift, b.Left + b.Across * 0.45f + lift, a.Left + a.Across * 0.45f + lift, Color.white, default, default, default, default);
                    q.Quad(a.Right - a.Across * 0.45f + lift, b.Right - b.Across * 0.45f + lift, b.Right - b.Across * 0.3f + lift, a.Right - a.Across * 0.3f + lift, Color.white, default, default, default, default);
                }
            }
        }
        q.Builder.subMesh = 2; // every road has the three sub-meshes
        var mesh = q.ToMesh($"Road_{part}");
        var go = new GameObject($"Road_{part}") { tag = dirt ? DirtTag : StreetTag };
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // The order follows the sub-mesh numbers. A dirt road fills just the first one, but still
        // gets three materials.
        go.AddComponent<MeshRenderer>().sharedMaterials = [dirt ? mats.Dirt : mats.Street, mats.Kerb, mats.Paint];
        // the markings are paint, not part of the surface the wheels feel
        int[] solid = [.. mesh.GetTriangles(0), .. mesh.GetTriangles(1)];
        // The complete vertex array is passed although the paint triangles are left out, because
        // the remaining indices refer to positions in that array.
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, solid);
    }

    // ---------------------------------------------------------------- ramps

    private static void Ramps(Transform parent, LevelRoute route, LevelMaterials.Set mats)
    {
        // Collects the walls for the ramps and for the gaps in one mesh, which is also used as the
        // collider.
        var mb = new MeshBuilder();
        Color concrete = Color.Hex(0xC9C4BA), stripe = Color.Hex(0xE0B020);
        var s = route.Samples;
        for (int i = 0; i + 1 < s.Count; i++)
        {
            float p0 = route.Profile(s[i].Distance), p1 = route.Profile(s[i + 1].Distance);
            // Profile is the height a ramp adds to the road, and NaN inside a gap. Segments in a
            // gap, or with less than 5 cm of ramp at both ends, need no side walls.
            if (float.IsNaN(p0) || float.IsNaN(p1) || (p0 < 0.05f && p1 < 0.05f)) continue;
            Edge a = EdgeAt(s[i]), b = EdgeAt(s[i + 1]);
            float ea = 0.8f, eb = 0.8f;
            Vector3 la = a.Left - a.Across * ea, lb = b.Left - b.Across * eb, ra = a.Right + a.Across * ea, rb = b.Right + b.Across * eb;
            // Taking the ramp's height off the sample's height gives the plain road below it. On
            // level ground at 0 with a ramp 2 m high, the wall runs from 2 - 0.3 = 1.7 down to 2 -
            // 2 - 0.3 = -0.3.
            float ya = s[i].Position.Y - p0 - 0.3f, yb = s[i + 1].Position.Y - p1 - 0.3f;
            // both side walls face outwards; each goes from the road's shoulder down to the ground
            mb.AddQuad(ra with { Y = ya }, ra with { Y = a.Right.Y - 0.3f }, rb with { Y = b.Right.Y - 0.3f }, rb with { Y = yb }, concrete);
            mb.AddQuad(lb with { Y = yb }, lb with { Y = b.Left.Y - 0.3f }, la with { Y = a.Left.Y - 0.3f }, la with { Y = ya }, concrete);
        }
        // The stripes have their own builder so that they stay out of the wall collider.
        var paint = new MeshBuilder();
        foreach (var j in route.Jumps)
        {
            if (j.Gap <= 0f) continue;
            // Reads the road 1 cm before the lip, and below 1 cm after the landing's start,
            // because the gap between them has no road height.
            var (lip, lf) = route.At(j.At - 0.01f);
            var (land, _) = route.At(j.LandingStart + 0.01f);
            Vector3 r = LevelRoute.Right(lf);
            // Half the road plus 0.8 m of shoulder, so the end walls close the same width as the
            // side walls.
            float w = route.SampleAt(j.At).Width * 0.5f + 0.8f;
            float depth = -PitDepth;
            // the lip faces the gap, the landing's front faces the riders coming in; both reach down into the pit
            mb.AddQuad(lip - r * w, lip + r * w, (lip + r * w) with { Y = depth }, (lip - r * w) with { Y = depth }, concrete);
            mb.AddQuad(land + r * w, land - r * w, (land - r * w) with { Y = depth }, (land + r * w) with { Y = depth }, concrete);
            // Taking off 1.6 removes both shoulders again: for a road 10 m wide, w is 5.8 and the
            // stripe 11.6 - 1.6 = 10 m. Moving it back by 0.3, half its length, makes it end
            // exactly at the lip.
            paint.Box(lip + new Vector3(0, 0.02f, 0) - lf * 0.3f, new Vector3(w * 2f - 1.6f, 0.04f, 0.6f), stripe, Quaternion.LookRotation(lf));
            paint.Box(land + new Vector3(0, 0.02f, 0) + lf * 0.3f, new Vector3(w * 2f - 1.6f, 0.04f, 0.6f), stripe, Quaternion.LookRotation(lf));
        }
        // No stripes are lost by leaving here, since a jump that paints stripes has also added its
        // two end walls to mb.
        if (mb.vertexCount == 0) return;
        var mesh = mb.ToMesh("Ramp Walls");
        var go = new GameObject("RampWalls");
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var rend = go.AddComponent<MeshRenderer>();
        // A copy of the material, because making the shared one double-sided would change every
        // prop that uses it.
        rend.sharedMaterial = new Material(mats.Props) { doubleSided = true, name = "Ramp Walls" };
        go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
        if (paint.vertexCount == 0) return;
        var stripes = new GameObject("GapStripes");
        stripes.transform.SetParent(parent, false);
        stripes.AddComponent<MeshFilter>().sharedMesh = paint.ToMesh("Gap Stripes");
        stripes.AddComponent<MeshRenderer>().sharedMaterial = mats.Props;
    }

    // ---------------------------------------------------------------- ground with pits under the gaps

    public const float Cell = 8f;
    /// <summary>
    /// Ground added on all four sides of the route's bounding box, in metres.
    /// </summary>
    public const float Margin = 260f;

    private static void Ground(Transform parent, LevelRoute route, LevelMaterials.Set mats)
    {
        // Both vectors hold world x in X and world z in Y. They start at opposite extremes so the
        // first sample sets them.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var sm in route.Samples)
        {
            min = Vector2.Min(min, new Vector2(sm.Position.X, sm.Position.Z));
            max = Vector2.Max(max, new Vector2(sm.Position.X, sm.Position.Z));
        }
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        // Rounded up, so the last column and row may reach past max by less than one cell.
        int nx = (int)MathF.Ceiling((max.X - min.X) / Cell), nz = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        var hole = new bool[nx, nz];
        foreach (var j in route.Jumps)
        {
            if (j.Gap <= 0f) continue;
            // Opens the ground 4 m past each road edge, wider than the ramp walls. Whole cells are
            // removed, so the real opening is usually larger still.
            float hw = route.SampleAt(j.At).Width * 0.5f + 4f;
            // Walks the gap in steps of 1 m along and across, much finer than an 8 m cell. The
            // walk keeps 1 m away from both lips so that less ground is taken from under the
            // ramps.
            for (float s = j.At + 1f; s < j.LandingStart - 1f; s += 1f)
            {
                var (p, f) = route.At(s);
                Vector3 r = LevelRoute.Right(f);
                for (float o = -hw; o <= hw; o += 1f)
                {
                    Vector3 q = p + r * o;
                    // Turns a world position into cell indices: with min.X at -300, an x of -275
                    // gives 25 / 8 = 3. The height of the point is not used.
                    int cx = (int)((q.X - min.X) / Cell), cz = (int)((q.Z - min.Y) / Cell);
                    if (cx >= 0 && cz >= 0 && cx < nx && cz < nz) hole[cx, cz] = true;
                }
            }
        }
        var go = new GameObject("Ground") { tag = GroundTag };
        go.transform.SetParent(parent, false);
        var mb = new MeshBuilder();
        var pit = new MeshBuilder();
        // Rectangles of solid ground that become box colliders. A row extends an earlier rectangle
        // if both x ends match exactly and it begins where that one stops; if rounding makes the
        // values differ, the result is one more box, not a hole.
        var open = new List<(float X0, float X1, float Z0, float Z1)>();
        for (int z = 0; z < nz; z++)
        {
            int x = 0;
            while (x < nx)
            {
                bool h = hole[x, z];
                // Joins neighbouring cells of the same state into one strip. With 100 columns and
                // holes in 40 to 42, the row gives strips 0 to 40, 40 to 43 and 43 to 100.
                int run = x;
                while (run < nx && hole[run, z] == h) run++;
                float x0 = min.X + x * Cell, x1 = min.X + run * Cell, z0 = min.Y + z * Cell, z1 = z0 + Cell;
                Vector3 c = new((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
                if (!h)
                {
                    // The count grows by one for each full 100 m of strip and is at least 1, so a
                    // strip of 248 m passes 2.
                    mb.Plane(c, new Vector2(x1 - x0, Cell), Color.white, null, Math.Max(1, (int)((x1 - x0) / 100f)), 1);
                    // rows with the same solid run share one box: a handful of boxes instead of one per row
                    int same = open.FindIndex(b => b.X0 == x0 && b.X1 == x1 && b.Z1 == z0);
                    if (same >= 0) open[same] = open[same] with { Z1 = z1 };
                    else open.Add((x0, x1, z0, z1));
                }
                else
                {
                    pit.Plane(c with { Y = -PitDepth }, new Vector2(x1 - x0, Cell), Color.white);
                    // pit walls where a hole cell meets ground
                    if (z == 0 || !hole[x, z - 1]) pit.AddQuad(new(x0, -PitDepth, z0), new(x0, 0, z0), new(x1, 0, z0), new(x1, -PitDepth, z0), Color.white);
                    if (z == nz - 1 || !hole[x, z + 1]) pit.AddQuad(new(x1, -PitDepth, z1), new(x1, 0, z1), new(x0, 0, z1), new(x0, -PitDepth, z1), Color.white);
                    // The two end walls need no test: a strip stops only where the state changes
                    // or the grid ends, so there is no open cell beside it.
                    pit.AddQuad(new(x0, -PitDepth, z1), new(x0, 0, z1), new(x0, 0, z0), new(x0, -PitDepth, z0), Color.white);
                    pit.AddQuad(new(x1, -PitDepth, z0), new(x1, 0, z0), new(x1, 0, z1), new(x1, -PitDepth, z1), Color.white);
                }
                x = run;
            }
        }
        foreach (var (x0, x1, z0, z1) in open)
        {
            var box = go.AddComponent<BoxCollider>();
            // Two metres thick and centred at -1, which puts the top exactly at ground level 0.
            // Hole strips get no box, so a bike can fall through.
            box.center = new Vector3((x0 + x1) * 0.5f, -1f, (z0 + z1) * 0.5f);
            box.size = new Vector3(x1 - x0, 2f, z1 - z0);
        }
        var mesh = mb.ToMesh("Ground");
        var pos = mesh.vertices;
        var uv = new Vector2[pos.Length];
        // Texture by world position, one repeat per 9 m, so the pattern runs on across strips of
        // different length.
        for (int i = 0; i < pos.Length; i++) uv[i] = new Vector2(pos[i].X, pos[i].Z) / 9f;
        mesh.uv = uv;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mats.Ground;

        // the floor of every pit, under the whole level
        var floor = new GameObject("PitFloor");
        floor.transform.SetParent(parent, false);
        var fb = floor.AddComponent<BoxCollider>();
        // Centred 1 m below the pit depth with a height of 2, so its top lies at -20, level with
        // the visible pit floor.
        fb.center = new Vector3((min.X + max.X) * 0.5f, -PitDepth - 1f, (min.Y + max.Y) * 0.5f);
        fb.size = new Vector3(max.X - min.X, 2f, max.Y - min.Y);
        if (pit.vertexCount > 0)
        {
            floor.AddComponent<MeshFilter>().sharedMesh = pit.ToMesh("Pits");
            floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(mats.Pit) { doubleSided = true };
        }
    }

    // ---------------------------------------------------------------- start gantry, finish arch

    private static void Gates(Transform parent, LevelData data, LevelMaterials.Set mats, ThemeLook look)
    {
        var route = data.Route;
        var g = new MeshBuilder();
        Color steel = Color.Hex(0x3C4450);
        // A lap has one gantry, 8 m before the start; other levels have one 3 m before the start
        // and an arch at the finish. The clamp keeps it on the route: with a start of 5 a lap's
        // gantry stands at 0, any other at 2.
        var gateAt = data.Lap ? new[] { (MathF.Max(0f, data.Start - 8f), Color.Hex(0x1E63D6)) } : new[] { (MathF.Max(0f, data.Start - 3f), Color.Hex(0x1E63D6)), (data.Finish, Color.Hex(0x111111)) };
        foreach (var (s, banner) in gateAt)
        {
            var (p, f) = route.At(s);
            Vector3 r = LevelRoute.Right(f);
            // The pillars' centres stand 1.8 m outside the road's edges.
            float hw = route.SampleAt(s).Width * 0.5f + 1.8f;
            var rot = Quaternion.LookRotation(f);
            foreach (int side in new[] { -1, 1 })
            {
                g.Box(p + r * (side * hw) + new Vector3(0, 3.5f, 0), new Vector3(0.6f, 7f, 0.6f), steel);
                // The visible boxes go into one mesh, while the solid part is one object per
                // pillar. Neither is turned with the road, so the two agree; the banner has no
                // collider.
                var pillar = new GameObject("GatePillar");
                pillar.transform.SetParent(parent, false);
                pillar.transform.position = p + r * (side * hw) + new Vector3(0, 3.5f, 0);
                pillar.AddComponent<BoxCollider>().size = new Vector3(0.6f, 7f, 0.6f);
            }
            g.Box(p + new Vector3(0, 6.6f, 0), new Vector3(hw * 2f + 0.6f, 1.2f, 0.5f), banner, rot);
            g.Box(p + new Vector3(0, 6.0f, 0), new Vector3(hw * 2f + 0.6f, 0.15f, 0.55f), look.Kerb, rot);
        }
        var gates = new GameObject("Gates");
        gates.transform.SetParent(parent, false);
        gates.AddComponent<MeshFilter>().sharedMesh = g.ToMesh("Gates");
        gates.AddComponent<MeshRenderer>().sharedMaterial = mats.Props;

        // chequered line on the road at the finish (a lap's at its start)
        var line = new QuadMesh();
        var (fp, ff) = route.At(data.Lap ? MathF.Max(0f, data.Start - 8f) : data.Finish);
        Vector3 fr = LevelRoute.Right(ff);
        float w = route.SampleAt(data.Lap ? data.Start : data.Finish).Width * 0.5f;
        // Higher than the road paint (0.01) and the kerbs (0.015), so the line shows on top of
        // both.
        Vector3 lift = new(0, 0.02f, 0);
        // Two metres deep, one on either side of the line. As w is half the width, u repeats once
        // every 4 m: a road 10 m wide gives w = 5 and u from 0 to 2.5.
        line.Quad(fp - fr * w - ff + lift, fp - fr * w + ff + lift, fp + fr * w + ff + lift, fp + fr * w - ff + lift, Color.white, new(0, 0), new(0, 0.25f), new(w / 2f, 0.25f), new(w / 2f, 0));
        var lineGo = new GameObject("FinishLine");
        lineGo.transform.SetParent(parent, false);
        lineGo.AddComponent<MeshFilter>().sharedMesh = line.ToMesh("Finish Line");
        lineGo.AddComponent<MeshRenderer>().sharedMaterial = mats.Checker;
    }

    // ---------------------------------------------------------------- bottle stacks

    private static Mesh? bottleMesh;

    private static void Bottles(Transform parent, Track.TrackPose pose, LevelMaterials.Set mats, int index)
    {
        // Made on first use and then shared by all bottles of later stacks and levels, so it must
        // not be changed for a single bottle.
        if (bottleMesh is null)
        {
            var mb = new MeshBuilder();
            // The body reaches from 0 to 0.3 m and the neck from 0.3 to 0.42 m. That total is also
            // the row spacing and the collider height below.
            mb.Cylinder(new Vector3(0, 0.15f, 0), 0.08f, 0.3f, 8, Color.Hex(0x2E7D32));
            mb.Cylinder(new Vector3(0, 0.36f, 0), 0.03f, 0.12f, 6, Color.Hex(0x2E7D32));
            bottleMesh = mb.ToMesh("Bottle");
        }
        var stack = new GameObject($"Bottles_{index + 1}");
        stack.transform.SetParent(parent, false);
        stack.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 3 - row; k++)
            {
                var b = new GameObject("Bottle");
                b.transform.SetParent(stack.transform, false);
                // Centres each row over the one below: x is -0.2, 0, 0.2 in the first row, -0.1
                // and 0.1 in the second and 0 at the top, six bottles in total.
                b.transform.localPosition = new Vector3((k - (2 - row) * 0.5f) * 0.2f, row * 0.42f, 0);
                b.AddComponent<MeshFilter>().sharedMesh = bottleMesh;
                b.AddComponent<MeshRenderer>().sharedMaterial = mats.Glass;
                var col = b.AddComponent<BoxCollider>();
                // As wide as the bottle's body. With centres 0.2 m apart this leaves 4 cm between
                // neighbours, so their colliders do not start out overlapping.
                col.size = new Vector3(0.16f, 0.42f, 0.16f);
                col.center = new Vector3(0, 0.21f, 0);
                // Every bottle has its own body, so a hit can scatter them one by one.
                var body = b.AddComponent<Rigidbody>();
                body.mass = 1f;
                b.AddComponent<Bottle>();
                n++;
            }
    }
}
