using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

/// <summary>
/// The static shapes round something that looks at the same place step after step (a wheel's probe, a trigger
/// on a body): asked of the tree once for a box with room to move, and kept while what is needed stays inside
/// that box and no static collider was built, removed or moved. A query of the tree walks its top levels every
/// time, and a wheel probes four times a step.
/// </summary>
internal sealed class StaticCandidates
{
    /// <summary>Room left round the box asked for, m: a bike at speed crosses it in a few steps.</summary>
    private const float Room = 1.5f;

    private readonly List<RigidBodyShape> shapes;

    /// <summary>What a probe tests of each kept shape, side by side with <see cref="shapes"/>: statics hold still while they are kept.</summary>
    internal struct Kept
    {
        public JBoundingBox Box;
        /// <summary>
        /// A triangle's world corner <see cref="A"/>, its edges from there and their cross product (the front face's
        /// normal, not unit), once a probe has needed them; <see cref="Triangle"/> says whether it is one.
        /// </summary>
        public JVector A, E1, E2, N;
        public bool Triangle, Cornered;

        /// <summary>Takes the triangle's corners as they lie in the world now.</summary>
        public void Corner(TriangleShape t)
        {
            t.GetWorldVertices(out A, out var b, out var c);
            E1 = b - A;
            E2 = c - A;
            N = JVector.Cross(E1, E2);
            Cornered = true;
        }
    }

    internal Kept[] kept;
    private readonly bool includeTriggers;
    private JBoundingBox box;
    private int version = -1;

    /// <summary>
    /// Room for a wheel's probe, which asks round a point. A trigger asks round its whole box, metres across: at a
    /// ramp between walls that is eighty shapes, and growing the lists there would allocate mid-ride.
    /// </summary>
    private const int ProbeRoom = 64, TriggerRoom = 256;

    public StaticCandidates(bool includeTriggers = false)
    {
        this.includeTriggers = includeTriggers;
        int room = includeTriggers ? TriggerRoom : ProbeRoom;
        shapes = new(room);
        kept = new Kept[room];
    }

    /// <summary>Every static shape (without triggers unless asked for) whose box may touch <paramref name="needed"/>, in tree order.</summary>
    public List<RigidBodyShape> For(PhysicsWorld world, in JBoundingBox needed)
    {
        if (version == world.staticVersion && JBoundingBox.Contains(box, needed)) return shapes;
        version = world.staticVersion;
        box = needed;
        box.Min -= new JVector(Room);
        box.Max += new JVector(Room);
        shapes.Clear();
        var hits = world.queryHits;
        hits.Clear();
        world.world.DynamicTree.Query(hits, box);
        // what each shape was built as decides, not a look through its body and collider: a fast bike asks anew
        // every few steps, and the tree finds a few dozen shapes each time
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (h is MeshTriangleShape m) { if (m.standalone && (includeTriggers || !m.trigger)) shapes.Add(m); }
            else if (h is PrimitiveShape p && p.standalone && (includeTriggers || !p.trigger)) shapes.Add(p);
        }
        if (kept.Length < shapes.Count) kept = new Kept[Math.Max(shapes.Count, kept.Length * 2)];
        for (int i = 0; i < shapes.Count; i++)
        {
            ref var k = ref kept[i];
            k.Box = shapes[i].WorldBoundingBox;
            k.Triangle = shapes[i] is TriangleShape;
            k.Cornered = false;
        }
        return shapes;
    }
}
