using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoPursuit.Platform;

/// <summary>
/// The physics system on Jitter2: registration of bodies, colliders and wheels, and the rebuilding of
/// shapes and mass properties when they change. Stepping is in PhysicsWorld.Step.cs, queries in
/// PhysicsQueries.cs, contact callbacks in <see cref="ContactEvents"/>.
/// </summary>
internal sealed partial class PhysicsWorld : RuntimeSystem
{
    internal const int Substeps = 4;

    internal readonly World world;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> standalone = new();
    internal readonly List<Collider> triggers = new();
    internal readonly List<WheelCollider> wheels = new();
    private readonly List<Collider> dirty = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> scratchColliders = new();
    internal readonly ContactEvents events;
    internal readonly uint[] layerCollisionMask = new uint[32];
    internal readonly HashSet<long> ignoredPairs = new();
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal int stepCount;
    /// <summary>Grows whenever a static collider is built, removed or moved: what <see cref="StaticCandidates"/> kept may be out of date.</summary>
    internal int staticVersion;

    public PhysicsWorld()
    {
        world = new World
        {
            // gravity, drag and forces are applied by us each sub-step, so they act from the very first step
            Gravity = JVector.Zero,
            SubstepCount = Substeps,
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = KeepPair;
        ShrinkPairTable(world.DynamicTree, PairTableSlots);
        world.PreSubStep += PreSubStep;
        for (int i = 0; i < 32; i++) layerCollisionMask[i] = uint.MaxValue;
        events = new ContactEvents(this);
        ReserveArbiters(world, 32);
        ReserveWorkLists(world, 64);
        world.PostSubStep += _ => events.AfterSubStep();
        InitQueries();
    }

    public override int Order => -100;

    internal static PhysicsWorld Of(Runtime rt) => rt.GetSystem<PhysicsWorld>();

    internal static PhysicsWorld? Current => Runtime.Current?.FindSystem<PhysicsWorld>();

    public override void Dispose()
    {
        world.Dispose();
        base.Dispose();
    }

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        rb.world = this;
        var t = rb.transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.Friction = 0.6f;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        b.Position = t.position;
        b.Orientation = t.rotation;
        rb.body = b;
        ReserveContacts(b, 4);
        if (ConnectionsField?.GetValue(b) is List<JBody> connections) connections.EnsureCapacity(4);
        rb.activeCenterOfMass = Vector3.Zero;
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        rb.previousPosition = rb.currentPosition = rb.writtenPosition;
        rb.previousRotation = rb.currentRotation = rb.writtenRotation;
        rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
        rb.hasPending = false;
        if (!rb.isKinematic)
        {
            b.Velocity = rb.presetVelocity;
            b.AngularVelocity = rb.presetAngularVelocity;
        }
        rb.presetVelocity = rb.presetAngularVelocity = Vector3.Zero;
        bodies.Add(rb);
        MarkBodyDirty(rb);
        // colliders and wheels below may have registered before the body: move them onto it
        scratchColliders.Clear();
        rb.gameObject.CollectInChildren(scratchColliders, includeInactive: false);
        foreach (var c in scratchColliders)
            if (c.inWorld) MarkDirty(c);
        foreach (var w in rb.GetComponentsInChildren<WheelCollider>())
            if (w.world is not null) AttachWheel(w);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        events.BodyRemoved(rb);
        foreach (var c in rb.colliders)
        {
            c.shapes.Clear(); // they go with the Jitter body
            c.attached = null;
            c.built = false;
            if (c.inWorld) MarkDirty(c); // colliders left behind become static or join a body above
        }
        rb.colliders.Clear();
        foreach (var w in rb.wheels) w.body = null;
        rb.wheels.Clear();
        world.Remove(b);
        rb.body = null;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        // a body above may now own the wheels
        foreach (var w in wheels)
            if (w.body is null) AttachWheel(w);
    }

    internal void AddCollider(Collider c)
    {
        if (c.inWorld) return;
        c.world = this;
        c.inWorld = true;
        if (c.isTrigger) triggers.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        events.ColliderRemoved(c);
        Unbuild(c);
        triggers.Remove(c);
        dirty.Remove(c);
    }

    internal void AddWheel(WheelCollider w)
    {
        w.world = this;
        if (!wheels.Contains(w)) wheels.Add(w);
        AttachWheel(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        w.body?.wheels.Remove(w);
        if (w.body?.body is { } b && w.body.wheels.Count == 0) b.DeactivationTime = TimeSpan.FromSeconds(1);
        w.body = null;
        w.world = null;
        wheels.Remove(w);
    }

    private void AttachWheel(WheelCollider w)
    {
        var rb = FindBody(w.transform);
        if (rb == w.body) return;
        w.body?.wheels.Remove(w);
        w.body = rb;
        if (rb is null) return;
        rb.wheels.Add(w);
        // a body on wheels never sleeps
        rb.body!.DeactivationTime = TimeSpan.MaxValue;
        Wake(rb.body);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.inWorld) return;
        if (!dirty.Contains(c)) dirty.Add(c);
        if (c.isTrigger != triggers.Contains(c))
        {
            if (c.isTrigger) triggers.Add(c); else triggers.Remove(c);
        }
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        rb.massDirty = true;
        if (!dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    /// <summary>Set by a wake of a body that is still awake; cleared by the next step.</summary>
    private bool wokenAwake;

    /// <summary>
    /// Wakes a body touched by code or by a change of the world. The engine settles which islands sleep from the
    /// step before, and a wake request for a body still awake only restarts its sleep timer: a body set moving on
    /// the step its sleep fell due would go to sleep anyway, frozen with its new velocity. So the next step lets
    /// no island sleep (one due then sleeps a step later).
    /// </summary>
    internal void Wake(JBody b)
    {
        if (b.MotionType == MotionType.Static) return;
        if (b.IsActive) wokenAwake = true;
        b.SetActivationState(true);
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (rb.body is null) return;
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic)
        {
            // the engine would carry a kinematic body on at its last velocity: it moves only when told to
            rb.body.Velocity = JVector.Zero;
            rb.body.AngularVelocity = JVector.Zero;
            rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
            rb.hasPending = false;
        }
        Wake(rb.body);
        MarkBodyDirty(rb);
        Flush();
    }

    /// <summary>Nearest registered body at or above <paramref name="t"/>.</summary>
    private static Rigidbody? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var rb = p.gameObject.GetComponentNoAlloc<Rigidbody>(includeDisabled: false);
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    // ---------------------------------------------------------------- building shapes

    /// <summary>Brings every pending change into the engine (before a step or a query).</summary>
    internal void Flush()
    {
        if (placed.Count > 0) FitPlaced();
        if (dirty.Count > 0)
        {
            // building may mark more colliders: index loop
            for (int i = 0; i < dirty.Count; i++) Build(dirty[i]);
            dirty.Clear();
        }
        foreach (var rb in bodies)
            if (rb.massDirty && !dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
                if (dirtyBodies[i].body is not null) RebuildMass(dirtyBodies[i]);
            dirtyBodies.Clear();
        }
    }

    private void Unbuild(Collider c)
    {
        if (c.ownBody is not null)
        {
            staticVersion++;
            world.Remove(c.ownBody);
            c.ownBody = null;
            standalone.Remove(c);
        }
        else if (c.attached is { body: { } b } rb)
        {
            foreach (var s in c.shapes) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            MarkBodyDirty(rb);
        }
        c.shapes.Clear();
        c.attached = null;
        c.built = false;
    }

    private void Build(Collider c)
    {
        Unbuild(c);
        if (!c.inWorld || c.isDestroyed) return;
        var t = c.transform;
        c.builtParent = t.parent;
        var rb = c.IsMesh ? null : FindBody(t);
        if (rb is not null)
        {
            var shape = c.CreateShape(t.lossyScale, out var offset, out var rot);
            if (shape is null) return;
            var ps = new PrimitiveShape(shape, c) { trigger = c.isTrigger };
            RelativePose(rb.transform, t, offset, rot, out ps.rawOffset, out ps.rawRotation);
            ps.Place(ps.rawOffset - rb.activeCenterOfMass, ps.rawRotation);
            rb.body!.AddShape(ps, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(ps);
            c.attached = rb;
            // a trigger on a body looks round itself every step: its list of static shapes is made now, not then
            if (c.isTrigger) c.near ??= new StaticCandidates(includeTriggers: true);
            rb.colliders.Add(c);
            c.builtMatrix = RelativeMatrix(rb.transform, t);
            c.builtPoseVersion = ChainVersion(t, rb.transform);
            MarkBodyDirty(rb);
        }
        else
        {
            var b = world.CreateRigidBody();
            b.Tag = c;
            b.Friction = c.Friction;
            b.Restitution = c.Bounciness;
            b.Position = t.position;
            b.Orientation = t.rotation;
            // static and asleep before its shapes go in: the engine only puts a static body to sleep on a step
            // that lets islands sleep (code wakes the ridden body every step), and an awake one has its shapes
            // refitted and re-scanned by the broad phase every step
            b.MotionType = MotionType.Static;
            if (b.IsActive) world.ForceSleepIsland(b.Island);
            if (c is MeshCollider mc)
            {
                var mesh = mc.BuildMesh(t.lossyScale);
                if (mesh is not null)
                {
                    int count = mesh.Indices.Length;
                    var list = new List<RigidBodyShape>(count);
                    for (int i = 0; i < count; i++) list.Add(new MeshTriangleShape(mesh, i, c) { standalone = true, trigger = c.isTrigger });
                    b.AddShapes(list, MassInertiaUpdateMode.Preserve);
                    c.shapes.AddRange(list);
                }
            }
            else
            {
                var shape = c.CreateShape(t.lossyScale, out var offset, out var rot);
                if (shape is not null)
                {
                    var ps = new PrimitiveShape(shape, c) { rawOffset = offset, rawRotation = rot, standalone = true, trigger = c.isTrigger };
                    ps.Place(offset, rot);
                    b.AddShape(ps, MassInertiaUpdateMode.Preserve);
                    c.shapes.Add(ps);
                }
            }
            ReserveContacts(b, c is MeshCollider ? 16 : 4);
            c.ownBody = b;
            c.builtMatrix = t.localToWorldMatrix;
            c.builtPoseVersion = t.poseVersion;
            standalone.Add(c);
            staticVersion++;
        }
        c.built = true;
    }

    /// <summary>Slots of the broad phase's pair table to start with: room for 512 pairs before the engine grows it.</summary>
    private const int PairTableSlots = 1024;

    /// <summary>
    /// The broad phase walks every slot of its table of pairs each step, and the engine starts that table at
    /// 16384 slots however few pairs there are; with static and trigger pairs kept out a level has a few dozen.
    /// The empty table is swapped for a smaller one (a power of two, as the engine's hashing wants); the
    /// engine grows it as usual when half full. Without the engine's fields (another engine version) this does
    /// nothing.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree, int slots)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var set = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(tree);
        var table = set?.GetType().GetField("Slots", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        if (set is null || table?.GetValue(set) is not Array current || current.Length <= slots) return;
        if (set.GetType().GetProperty("Count")?.GetValue(set) is not 0) return;
        table.SetValue(set, Array.CreateInstance(current.GetType().GetElementType()!, slots));
    }

    /// <summary>
    /// The engine keeps its contact sets in a dictionary split into shards, each grown as it fills: as a ride
    /// meets new pairs the shards grow one after another, a few hundred bytes a time for a minute. Sized up
    /// front instead; without the engine's fields (another engine version) this does nothing.
    /// </summary>
    private static void ReserveArbiters(World w, int perShard)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var sharded = typeof(World).GetField("arbiters", Private)?.GetValue(w);
        if (sharded?.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is not Dictionary<ArbiterKey, Jitter2.Dynamics.Arbiter>[] shards) return;
        foreach (var d in shards) d.EnsureCapacity(perShard);
    }

    /// <summary>
    /// The engine's per-step working lists (the step's contacts, their islands, swept shapes and queries, retired
    /// contacts kept for reuse) start empty and grow the first time a ride needs them: the first touch between
    /// two bodies, the first fast body. Sized up front instead; fields another engine version lacks are skipped.
    /// </summary>
    private static void ReserveWorkLists(World w, int count)
    {
        Reserve(w, typeof(World), WorkLists, count);
        // the tree's own: its free nodes, and the queue and list its re-insertions and searches fill
        Reserve(w.DynamicTree, typeof(DynamicTree), TreeWorkLists, count);
        Prefill(w, "arbiterPool", typeof(Jitter2.Dynamics.Arbiter), count, null);
        Prefill(w, "islandPool", typeof(World).Assembly.GetType("Jitter2.Collision.Island"), 16, "InternalBodies");
        PrefillSweepQueries(w, count, 16);
        // the engine's search lists for splitting an island belong to the stepping thread, made the first time two
        // dynamic bodies part on it; the world is made on the thread that steps it
        if (typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } islands)
            Reserve(null, islands, IslandSearchLists, count);
    }

    /// <summary>
    /// Room for <paramref name="count"/> items in each named collection field of <paramref name="owner"/> (any with an
    /// EnsureCapacity); without an owner, the type's static fields, made with that room where the engine makes them lazily.
    /// </summary>
    private static void Reserve(object? owner, Type type, string[] names, int count)
    {
        var flags = System.Reflection.BindingFlags.NonPublic | (owner is null ? System.Reflection.BindingFlags.Static : System.Reflection.BindingFlags.Instance);
        foreach (var name in names)
        {
            var field = type.GetField(name, flags);
            // the engine's own bags keep theirs private
            var reserve = field?.FieldType.GetMethod("EnsureCapacity", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(int)]);
            if (field is null || reserve is null) continue;
            if (field.GetValue(owner) is { } list) reserve.Invoke(list, [count]);
            else if (owner is null && field.FieldType.GetConstructor([typeof(int)]) is { } make) field.SetValue(null, make.Invoke([count]));
        }
    }

    /// <summary>Pushes <paramref name="count"/> new objects onto one of the engine's pools (its fresh arbiters and islands), with room in the named set of each.</summary>
    private static void Prefill(World w, string pool, Type? type, int count, string? set)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        if (type is null || typeof(World).GetField(pool, Private)?.GetValue(w) is not { } stack) return;
        var push = stack.GetType().GetMethod("Push");
        var setField = set is null ? null : type.GetField(set, Private | System.Reflection.BindingFlags.Public);
        if (push is null || push.GetParameters()[0].ParameterType != type) return;
        for (int i = 0; i < count; i++)
        {
            var item = Activator.CreateInstance(type, nonPublic: true);
            if (setField?.GetValue(item) is HashSet<JBody> bodies) bodies.EnsureCapacity(8);
            push.Invoke(stack, [item]);
        }
    }

    /// <summary>
    /// The engine's continuous sweep keeps one query per swept shape, made when a step first sweeps that many, each
    /// with a list of hits grown at its first hit (a bike landing on the road). Made up front with room for the hits.
    /// </summary>
    private static void PrefillSweepQueries(World w, int queries, int hits)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        if (typeof(World).GetField("ccdQueries", Private)?.GetValue(w) is not System.Collections.IList list) return;
        var type = list.GetType().GetGenericArguments()[0];
        var make = type.GetConstructor(Private | System.Reflection.BindingFlags.Public, [typeof(World)]);
        var hitsField = type.GetField("Hits", Private | System.Reflection.BindingFlags.Public);
        if (make is null) return;
        while (list.Count < queries)
        {
            var query = make.Invoke([w]);
            var found = hitsField?.GetValue(query);
            found?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(found, [hits]);
            list.Add(query);
        }
    }

    private static readonly string[] WorkLists =
    [
        "sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "arbiterPool", "handleToIsland", "deferredArbiters", "brokenArbiters",
        "ccdBodies", "ccdBodySet", "ccdContacts", "ccdPairs", "ccdQueries", "ccdShapes", "inactivateIslands",
        "sortedConstraints", "sortedSmallConstraints",
    ];

    private static readonly string[] TreeWorkLists = ["freeNodes", "priorityQueue", "tempList", "movedProxies"];

    private static readonly string[] IslandSearchLists = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];

    private static readonly System.Reflection.FieldInfo? ConnectionsField =
        typeof(JBody).GetField("InternalConnections", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static readonly System.Reflection.FieldInfo? ContactSetField =
        typeof(JBody).GetField("InternalContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>
    /// The engine's set of a body's contacts starts empty and allocates on the first contact: sized when the body
    /// or static collider is made, so a bike riding onto the next stretch of road or into a car allocates nothing. Without
    /// the engine field (another engine version) this does nothing.
    /// </summary>
    private static void ReserveContacts(JBody b, int count)
    {
        if (ContactSetField?.GetValue(b) is HashSet<Jitter2.Dynamics.Arbiter> set) set.EnsureCapacity(count);
    }

    /// <summary>Pose of a collider's shape in its body transform's frame (unscaled axes of the body).</summary>
    internal static void RelativePose(Transform bodyT, Transform colT, Vector3 offset, Quaternion rot, out Vector3 relOffset, out Quaternion relRot)
    {
        var inv = Quaternion.Inverse(bodyT.rotation);
        var worldCentre = colT.position + colT.rotation * offset;
        relOffset = inv * (worldCentre - bodyT.position);
        relRot = Quaternion.Normalize(inv * colT.rotation * rot);
    }

    /// <summary>The collider transform's matrix in the body transform's frame, to notice when a child moves.</summary>
    internal static Matrix4x4 RelativeMatrix(Transform bodyT, Transform colT)
    {
        if (bodyT == colT) return Matrix4x4.CreateScale(colT.localScale);
        return colT.localToWorldMatrix * bodyT.worldToLocalMatrix;
    }

    /// <summary>Centre of mass, mass and inertia from the body's colliders (triggers carry no mass), and the rotation locks.</summary>
    internal void RebuildMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var b = rb.body!;
        var oldComWorld = (Vector3)b.Position;

        float unitMass = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is not PrimitiveShape ps) continue;
                ps.OriginalShape.CalculateMassInertia(out _, out var shapeCom, out float m);
                unitMass += m;
                weighted += (ps.rawOffset + Vector3.Transform(shapeCom, ps.rawRotation)) * m;
            }
        }
        var com = rb.CenterOfMassSet ? rb.CenterOfMassValue : unitMass > 0f ? weighted / unitMass : Vector3.Zero;
        rb.activeCenterOfMass = com;
        foreach (var c in rb.colliders)
            foreach (var s in c.shapes)
                if (s is PrimitiveShape ps) ps.Place(ps.rawOffset - com, ps.rawRotation);

        JSymmetricMatrix inertia;
        if (rb.InertiaSet)
        {
            var d = rb.InertiaValue;
            inertia = new JSymmetricMatrix(d.X, 0, 0, d.Y, 0, d.Z); // (M11, M12, M13, M22, M23, M33)
        }
        else if (unitMass > 0f)
        {
            inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
            foreach (var c in rb.colliders)
            {
                if (c.isTrigger) continue;
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out _);
                    inertia = JSymmetricMatrix.Add(inertia, si);
                }
            }
            inertia = JSymmetricMatrix.Multiply(inertia, rb.mass / unitMass);
        }
        else
        {
            float i = 0.1f * rb.mass; // a solid ball of radius 0.5 m
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        rb.activeInertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);

        JSymmetricMatrix.Inverse(inertia, out var inv);
        // freezing rotation about a body axis: no impulse may turn the body about it
        var fr = rb.constraints;
        bool fx = (fr & RigidbodyConstraints.FreezeRotationX) != 0, fy = (fr & RigidbodyConstraints.FreezeRotationY) != 0, fz = (fr & RigidbodyConstraints.FreezeRotationZ) != 0;
        inv = new JSymmetricMatrix(
            fx ? 0 : inv.M11, fx || fy ? 0 : inv.M12, fx || fz ? 0 : inv.M13,
            fy ? 0 : inv.M22, fy || fz ? 0 : inv.M23, fz ? 0 : inv.M33);
        b.SetMassInertia(inv, 1f / rb.mass, setAsInverse: true);

        var motion = MotionAxes.Angular;
        if ((fr & RigidbodyConstraints.FreezePositionX) == 0) motion |= MotionAxes.LinearX;
        if ((fr & RigidbodyConstraints.FreezePositionY) == 0) motion |= MotionAxes.LinearY;
        if ((fr & RigidbodyConstraints.FreezePositionZ) == 0) motion |= MotionAxes.LinearZ;
        if (b.AllowedMotion != motion) b.AllowedMotion = motion;

        float thinnest = float.PositiveInfinity;
        foreach (var c in rb.colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                var box = s.WorldBoundingBox;
                var size = (Vector3)box.Max - (Vector3)box.Min;
                thinnest = MathF.Min(thinnest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        rb.tunnelDistance = 0.5f * thinnest;

        float friction = 0.6f, bounce = 0f;
        foreach (var c in rb.colliders)
            if (!c.isTrigger) { friction = c.Friction; bounce = c.Bounciness; break; }
        b.Friction = friction;
        b.Restitution = bounce;

        // the engine's origin is the centre of mass: keep the transform where it is
        var rot = Quaternion.Normalize(b.Orientation);
        var newComWorld = rb.writtenPosition + rot * com;
        if (newComWorld != oldComWorld)
        {
            var v = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, newComWorld - oldComWorld);
            b.Position = newComWorld;
            if (!rb.isKinematic) b.Velocity = v;
        }
        if (!rb.isKinematic) b.AngularVelocity = rb.FrozenFree(b.AngularVelocity);
        // new mass, centre or shapes may leave a resting body unsupported
        Wake(b);
    }

    // ---------------------------------------------------------------- scene changes

    protected internal override void SceneUnloaded(Scene scene)
    {
        // components removed themselves in OnDisable; drop what a half-built scene may have left behind
        Flush();
    }

    /// <summary>Both colliders' keys, order-free.</summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal bool LayersCollide(int a, int b) => (layerCollisionMask[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>
    /// Which pairs the broad phase keeps at all: never two shapes of one body, two static colliders (they never
    /// touch) or a trigger (found by our own overlap query). Both settle when a shape is made, so the answer
    /// never changes for a pair; layers and ignored pairs can, and are the narrow phase's filter.
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        // the engine asks for every shape a swept body's box meets, every step: what each shape was built as
        // answers without a look into its body's data or its collider
        BuiltAs(sa, out bool staticA, out bool triggerA);
        BuiltAs(sb, out bool staticB, out bool triggerB);
        if (staticA && staticB) return false;
        return !triggerA && !triggerB;
    }

    /// <summary>Whether a shape's body is static and its collider a trigger, as the shape was built.</summary>
    private static void BuiltAs(RigidBodyShape s, out bool isStatic, out bool isTrigger)
    {
        switch (s)
        {
            case MeshTriangleShape m:
                isStatic = m.standalone;
                isTrigger = m.trigger;
                break;
            case PrimitiveShape p:
                isStatic = p.standalone;
                isTrigger = p.trigger;
                break;
            default:
                isStatic = s.RigidBody.MotionType == MotionType.Static;
                isTrigger = s is IColliderShape c && c.Owner.isTrigger;
                break;
        }
    }

    /// <summary>
    /// Rejects pairs before the narrow phase and before the continuous sweep: triggers (found by our own overlap
    /// query), ignored layers and pairs, and a body's shape whose box lies wholly on one side of a mesh triangle's plane.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.isTrigger || b.isTrigger) return false;
            if (!owner.LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
            if (owner.ignoredPairs.Count > 0 && owner.ignoredPairs.Contains(PairKey(a.instanceId, b.instanceId))) return false;
            if (proxyA is TriangleShape ta) return !owner.ClearOfPlane((RigidBodyShape)proxyB, ta);
            if (proxyB is TriangleShape tb) return !owner.ClearOfPlane((RigidBodyShape)proxyA, tb);
            return true;
        }
    }

    /// <summary>
    /// Room kept between a shape and a triangle's plane before the pair is passed over, m: ten times what the engine's
    /// sweep counts as a touch (0.1 mm); its narrow phase needs the shapes to overlap.
    /// </summary>
    private const float PlaneClearance = 1e-3f;

    /// <summary>
    /// Whether <paramref name="shape"/> lies wholly on one side of the triangle's plane with room to spare, now and,
    /// for a swept body, all through the step's sweep: then it neither overlaps the triangle now nor meets it during
    /// the step. Such a pair gives no contact and no swept hit, so passing it over changes nothing but the time the
    /// engine's narrow phase and sweep would spend finding that out: a bike's frame over the road meets dozens of
    /// road triangles' boxes every step. The shape's box is taken at its pose, not the broad phase's box, which a
    /// swept body's speed grows on every side (0.6 m at 30 m/s, down into the road too); the sweep's reach towards
    /// the plane is what the engine's sweep can cover: the speed along the normal, and the turn of the shape's
    /// farthest point about the body's centre, over the step.
    /// </summary>
    private bool ClearOfPlane(RigidBodyShape shape, TriangleShape tri)
    {
        // a step asks of a shape against dozens of triangles, and of a triangle against several shapes: what each
        // side brings is taken once (a shape's for the step, a triangle's while the static world stands)
        JVector a, n;
        float len;
        if (tri is MeshTriangleShape mt && mt.planeVersion == staticVersion)
        {
            a = mt.planeCorner;
            n = mt.planeNormal;
            len = mt.planeNormalLength;
        }
        else
        {
            tri.GetWorldVertices(out a, out var b, out var c);
            n = JVector.Cross(b - a, c - a);
            len = n.Length();
            if (tri is MeshTriangleShape keep)
            {
                keep.planeCorner = a;
                keep.planeNormal = n;
                keep.planeNormalLength = len;
                keep.planeVersion = staticVersion;
            }
        }
        if (!(len > 1e-12f)) return false;
        JBoundingBox box;
        JVector velocity = JVector.Zero;
        float turnReach = 0f;
        if (shape is PrimitiveShape ps && ps.poseStep == stepCount)
        {
            box = ps.poseBox;
            velocity = ps.poseVelocity;
            turnReach = ps.poseTurnReach;
        }
        else
        {
            if (shape.RigidBody is { } body)
            {
                ref var d = ref body.Data;
                shape.CalculateBoundingBox(d.Orientation, d.Position, out box);
                if (body.EnableCcd)
                {
                    // as the engine measures a shape's reach about its body's centre for the sweep
                    float extent = JVector.Max(JVector.Abs(box.Min - d.Position), JVector.Abs(box.Max - d.Position)).Length();
                    velocity = d.Velocity;
                    turnReach = extent * d.AngularVelocity.Length();
                }
            }
            else box = shape.WorldBoundingBox;
            if (shape is PrimitiveShape keep)
            {
                keep.poseBox = box;
                keep.poseVelocity = velocity;
                keep.poseTurnReach = turnReach;
                keep.poseStep = stepCount;
            }
        }
        float reachOfSweep = (MathF.Abs(JVector.Dot(velocity, n)) + turnReach * len) * stepDt;
        var centre = (box.Min + box.Max) * 0.5f;
        var half = (box.Max - box.Min) * 0.5f;
        // the box's reach along the normal either side of its centre, against the centre's height over the plane
        float reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        float height = JVector.Dot(centre - a, n);
        return MathF.Abs(height) - reach - reachOfSweep > PlaneClearance * len;
    }
}

internal sealed partial class PhysicsWorld
{
    /// <summary>Ends the engine contacts between two colliders (after they were told to ignore each other).</summary>
    internal void DropContacts(Collider a, Collider b)
    {
        Flush();
        var ba = a.ownBody ?? a.attached?.body;
        var bb = b.ownBody ?? b.attached?.body;
        if (ba is null || bb is null) return;
        var doomed = new List<Jitter2.Dynamics.Arbiter>();
        foreach (var arb in ba.Contacts)
            if (arb.Body1 == bb || arb.Body2 == bb) doomed.Add(arb);
        foreach (var arb in doomed) world.Remove(arb);
        Wake(ba);
        Wake(bb);
    }

    /// <summary>Ends the engine contacts between colliders on two layers that no longer collide.</summary>
    internal void DropContacts(int layer1, int layer2)
    {
        Flush();
        var doomed = new List<Jitter2.Dynamics.Arbiter>();
        foreach (var rb in bodies)
        {
            foreach (var arb in rb.body!.Contacts)
            {
                if (doomed.Contains(arb)) continue;
                ref var cd = ref arb.Handle.Data;
                var a = ContactEvents.ColliderOf(arb.Body1, cd.Key.Key1);
                var b = ContactEvents.ColliderOf(arb.Body2, cd.Key.Key2);
                if (a is null || b is null) continue;
                int la = a.gameObject.layer, lb = b.gameObject.layer;
                if ((la == layer1 && lb == layer2) || (la == layer2 && lb == layer1)) doomed.Add(arb);
            }
        }
        foreach (var arb in doomed)
        {
            Wake(arb.Body1);
            Wake(arb.Body2);
            world.Remove(arb);
        }
    }
}
