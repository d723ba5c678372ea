using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoPursuit.Platform;

/// <summary>
/// Trigger and collision callbacks. Triggers are found by our own overlap query of each trigger's shapes
/// every step (the engine's narrow phase skips static–kinematic pairs and sleepers), one pair per pair of
/// colliders. Collisions are read from the engine's contacts after the step, one pair per pair of bodies
/// (the engine keeps one contact set per pair of shapes); a contact counts when it touched at any time in
/// the step, so touches that were made and broken inside it are not lost. Enter once, Stay every step, Exit once; a
/// removed collider or body ends its pairs with an Exit to the side that is still there.
/// Order, the same every run: all trigger callbacks, then all collision callbacks; pairs in the order they
/// first touched (found by trigger, then by body, in registration order); the trigger's side, or the side
/// with the lower id, first; on each side the behaviours of the collider's object in component order, then
/// those of its body's object.
/// </summary>
internal sealed class ContactEvents
{
    private enum Phase { Enter, Stay, Exit }

    private sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        // the bodies they belonged to when found: a collider taken out of the world has none any more
        public Rigidbody? bodyA, bodyB;
        public long key;
        public int seen;
        public bool fresh, gone;
    }

    private sealed class BodyPair
    {
        public EngineObject sideA = null!, sideB = null!;
        public Collider colliderA = null!, colliderB = null!;
        public readonly Collision forA = new(), forB = new();
        public long key;
        public int seen;
        public bool fresh, gone;
    }

    private readonly PhysicsWorld owner;
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(64);
    private readonly List<TriggerPair> triggerOrder = new(64);
    private readonly Dictionary<long, BodyPair> bodyPairs = new(64);
    private readonly List<BodyPair> bodyOrder = new(64);
    private readonly Stack<TriggerPair> freeTriggerPairs = new();
    private readonly Stack<BodyPair> freeBodyPairs = new();
    private readonly List<Behaviour> receivers = new(8);
    private int step;

    /// <summary>Pairs made ready with the world, so the first touches of a ride allocate nothing.</summary>
    private const int ReadyTriggerPairs = 32, ReadyBodyPairs = 8, ReadyPoints = 64;

    public ContactEvents(PhysicsWorld owner)
    {
        this.owner = owner;
        for (int i = 0; i < ReadyTriggerPairs; i++) freeTriggerPairs.Push(new TriggerPair());
        for (int i = 0; i < ReadyBodyPairs; i++)
        {
            // a box sliding over a road mesh touches many triangles at once: room for their points
            var p = new BodyPair();
            p.forA.points.EnsureCapacity(ReadyPoints);
            p.forB.points.EnsureCapacity(ReadyPoints);
            freeBodyPairs.Push(p);
        }
    }

    internal int TriggerPairCount => triggerOrder.Count;
    internal int BodyPairCount => bodyOrder.Count;

    public void AfterStep()
    {
        step = owner.stepCount;
        FindTriggerOverlaps();
        FindBodyContacts();
        DispatchTriggers();
        DispatchCollisions();
    }

    // ---------------------------------------------------------------- finding

    private void FindTriggerOverlaps()
    {
        var triggers = owner.triggers;
        var bodies = owner.bodies;
        if (triggers.Count > 0) owner.BoxBodies();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.built) continue;
            foreach (var ts in trigger.shapes)
            {
                var box = ts.WorldBoundingBox;
                var tb = ts.RigidBody;
                if (tb.Tag is Rigidbody)
                {
                    // a trigger on a body meets static colliders too: those round it are kept from step to step
                    var statics = (trigger.near ??= new StaticCandidates(includeTriggers: true)).For(owner, box);
                    for (int k = 0; k < statics.Count; k++)
                        if (!JBoundingBox.Disjoint(box, statics[k].WorldBoundingBox)) Consider(trigger, ts, tb, statics[k]);
                }
                // colliders on bodies: a few, where the tree would list every static shape under a volume as
                // large as the level
                for (int r = 0; r < bodies.Count; r++)
                {
                    if (!bodies[r].hasShapes || JBoundingBox.Disjoint(box, bodies[r].shapesBox)) continue;
                    var colliders = bodies[r].colliders;
                    for (int c = 0; c < colliders.Count; c++)
                    {
                        var shapes = colliders[c].shapes;
                        for (int k = 0; k < shapes.Count; k++)
                        {
                            var os = shapes[k];
                            if (!JBoundingBox.Disjoint(box, os.WorldBoundingBox)) Consider(trigger, ts, tb, os);
                        }
                    }
                }
            }
        }
    }

    private static bool IsAxisBox(RigidBodyShape shape)
    {
        if (shape is not PrimitiveShape { OriginalShape: BoxShape, alongAxes: true }) return false;
        var q = shape.RigidBody.Orientation;
        return q.X == 0f && q.Y == 0f && q.Z == 0f;
    }

    private void Consider(Collider trigger, RigidBodyShape ts, JBody tb, RigidBodyShape os)
    {
        if (os is not IColliderShape oc) return;
        var other = oc.Owner;
        if (other == trigger || !other.inWorld) return;
        var ob = os.RigidBody;
        if (ob == tb) return;
        // something must move: a static trigger does not report static colliders
        if (tb.Tag is not Rigidbody && ob.Tag is not Rigidbody) return;
        // layers first: a rider's hit volumes meet only enemies, and the road under them by the dozen
        if (!owner.LayersCollide(trigger.gameObject.layer, other.gameObject.layer)) return;
        long key = PhysicsWorld.PairKey(trigger.instanceId, other.instanceId);
        if (triggerPairs.TryGetValue(key, out var existing) && existing.seen == step) return;
        if (owner.ignoredPairs.Count > 0 && owner.ignoredPairs.Contains(key)) return;
        // a trigger box along the world's axes is its own bounding box: what lies inside that box overlaps it
        // (a level's fall-off volume holds the bike every step), with no iterative test
        if (!(IsAxisBox(ts) && JBoundingBox.Contains(ts.WorldBoundingBox, os.WorldBoundingBox)))
        {
            var oriA = tb.Orientation; var oriB = ob.Orientation; var posA = tb.Position; var posB = ob.Position;
            if (!NarrowPhase.Overlap(ts, os, oriA, oriB, posA, posB)) return;
        }
        if (existing is null)
        {
            existing = freeTriggerPairs.Count > 0 ? freeTriggerPairs.Pop() : new TriggerPair();
            existing.a = trigger; existing.b = other; existing.key = key;
            existing.gone = false; existing.fresh = true;
            triggerPairs.Add(key, existing);
            triggerOrder.Add(existing);
        }
        existing.seen = step;
        existing.bodyA = trigger.attached;
        existing.bodyB = other.attached;
    }

    private void FindBodyContacts()
    {
        var bodies = owner.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b is null) continue;
            foreach (var arb in b.Contacts)
            {
                // a pair of two of our bodies is read once, from its first body
                if (arb.Body1 != b && arb.Body1.Tag is Rigidbody) continue;
                ref var cd = ref arb.Handle.Data;
                uint used = Used(ref cd);
                if (used == 0) continue;
                var ca = ColliderOf(arb.Body1, cd.Key.Key1);
                var cb = ColliderOf(arb.Body2, cd.Key.Key2);
                if (ca is null || cb is null) continue;
                EngineObject sa = (EngineObject?)ca.attached ?? ca, sb = (EngineObject?)cb.attached ?? cb;
                long key = PhysicsWorld.PairKey(sa.instanceId, sb.instanceId);
                bool known = bodyPairs.TryGetValue(key, out var pair) && !pair!.gone && step - pair.seen <= ExitGraceSteps;
                if (!known && (pair is null || pair.seen != step) && !Touched(arb, ref cd, used)) continue;
                if (pair is null)
                {
                    pair = freeBodyPairs.Count > 0 ? freeBodyPairs.Pop() : new BodyPair();
                    pair.key = key; pair.fresh = true; pair.seen = -1;
                    bodyPairs.Add(key, pair);
                    bodyOrder.Add(pair);
                }
                if (pair.seen != step)
                {
                    pair.seen = step;
                    // side A is the lower id, whatever the engine's order
                    bool swap = sa.instanceId > sb.instanceId;
                    pair.sideA = swap ? sb : sa; pair.sideB = swap ? sa : sb;
                    pair.colliderA = swap ? cb : ca; pair.colliderB = swap ? ca : cb;
                    pair.forA.points.Clear(); pair.forB.points.Clear();
                    pair.forA.impulse = pair.forB.impulse = Vector3.Zero;
                    pair.gone = false;
                    var va = VelocityBefore(pair.sideA); var vb = VelocityBefore(pair.sideB);
                    pair.forA.relativeVelocity = vb - va;
                    pair.forB.relativeVelocity = va - vb;
                    pair.forA.collider = pair.colliderB; pair.forA.rigidbody = pair.colliderB.attached;
                    pair.forB.collider = pair.colliderA; pair.forB.rigidbody = pair.colliderA.attached;
                }
                bool body1IsA = (ca.attached ?? (EngineObject)ca) == pair.sideA;
                AddPoints(pair, ref cd, used, arb.Body1, body1IsA, ca, cb);
            }
        }
    }

    private static Vector3 VelocityBefore(EngineObject side) => side is Rigidbody rb ? rb.velocityBeforeStep : Vector3.Zero;

    /// <summary>
    /// Steps a pair of bodies may be apart before it ends: a swept body is stopped a hair short of what it
    /// hits and falls the last centimetres over the next steps, which must not read as a second touch.
    /// </summary>
    internal const int ExitGraceSteps = 4;

    /// <summary>Gap below which a kept contact counts as touching: the engine keeps contacts a little apart too.</summary>
    private const float TouchGap = 0.01f;

    /// <summary>Contacts the solver pushed on in some sub-step of this step.</summary>
    private readonly HashSet<Arbiter> pushed = new(64, ReferenceEqualityComparer.Instance);

    public void BeginStep() => pushed.Clear();

    /// <summary>
    /// After each sub-step's solve: remember every contact that pushed. A swept body stopped at a wall, or a
    /// ball bouncing off it, may be pushed in one sub-step and be apart again by the end of the step.
    /// </summary>
    public void AfterSubStep()
    {
        var bodies = owner.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b is null || !b.IsActive) continue;
            foreach (var arb in b.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
                if (used == 0 || pushed.Contains(arb)) continue;
                if (((used & 1) != 0 && cd.Contact0.Impulse > 0f) || ((used & 2) != 0 && cd.Contact1.Impulse > 0f)
                    || ((used & 4) != 0 && cd.Contact2.Impulse > 0f) || ((used & 8) != 0 && cd.Contact3.Impulse > 0f))
                    pushed.Add(arb);
            }
        }
    }

    /// <summary>
    /// The contact slots (bits 0–3) the solver worked with this step: those still valid and those that broke
    /// during it (the engine keeps both until the next step).
    /// </summary>
    private static uint Used(ref ContactData cd) => (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;

    /// <summary>
    /// Whether a pair of shapes that was not touching touched in this step: the solver pushed on it in some
    /// sub-step, or a valid contact overlaps. A predicted contact of a swept body that never closed does not
    /// count; once touching, a pair stays so while the engine keeps any contact of it.
    /// </summary>
    private bool Touched(Arbiter arb, ref ContactData cd, uint used)
    {
        if (pushed.Contains(arb)) return true;
        uint valid = cd.UsageMask & used;
        for (int k = 0; k < 4; k++)
        {
            if ((valid & (1u << k)) == 0) continue;
            ref var c = ref Slot(ref cd, k);
            // the normal points from the point on body 2 towards the one on body 1 while they overlap
            var p1 = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
            var p2 = (Vector3)arb.Body2.Position + (Vector3)c.RelativePosition2;
            if (Vector3.Dot(p1 - p2, c.Normal) > -TouchGap) return true;
        }
        return false;
    }

    private static void AddPoints(BodyPair pair, ref ContactData cd, uint mask, JBody body1, bool body1IsA, Collider c1, Collider c2)
    {
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref Slot(ref cd, k);
            Vector3 p = (Vector3)body1.Position + (Vector3)c.RelativePosition1;
            Vector3 n = c.Normal; // pushes body 2 away from body 1
            Vector3 j = n * c.Impulse;
            var onA = new ContactPoint { point = p, normal = body1IsA ? -n : n, thisCollider = body1IsA ? c1 : c2, otherCollider = body1IsA ? c2 : c1 };
            var onB = new ContactPoint { point = p, normal = -onA.normal, thisCollider = onA.otherCollider, otherCollider = onA.thisCollider };
            pair.forA.points.Add(onA);
            pair.forB.points.Add(onB);
            pair.forA.impulse += body1IsA ? -j : j;
            pair.forB.impulse += body1IsA ? j : -j;
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        if (k == 0) return ref cd.Contact0;
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    internal static Collider? ColliderOf(JBody body, ulong shapeId)
    {
        if (body.Tag is Collider c) return c;
        if (body.Tag is not Rigidbody rb) return null;
        foreach (var col in rb.colliders)
            foreach (var s in col.shapes)
                if (s.ShapeId == shapeId) return col;
        return null;
    }

    // ---------------------------------------------------------------- removal

    public void ColliderRemoved(Collider c)
    {
        foreach (var p in triggerOrder)
            if (p.a == c || p.b == c) p.gone = true;
        foreach (var p in bodyOrder)
            if (p.colliderA == c || p.colliderB == c || p.sideA == c || p.sideB == c) p.gone = true;
    }

    public void BodyRemoved(Rigidbody rb)
    {
        foreach (var p in bodyOrder)
            if (p.sideA == rb || p.sideB == rb) p.gone = true;
        foreach (var p in triggerOrder)
            if (p.bodyA == rb || p.bodyB == rb) p.gone = true;
    }

    // ---------------------------------------------------------------- dispatch

    private void DispatchTriggers()
    {
        int count = triggerOrder.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = triggerOrder[i];
            var phase = PhaseOf(ref p.fresh, p.gone, p.seen);
            if (phase == Phase.Exit)
            {
                triggerPairs.Remove(p.key);
                freeTriggerPairs.Push(p);
            }
            else triggerOrder[write++] = p;
            SendTrigger(p.a, p.bodyA, p.b, phase);
            SendTrigger(p.b, p.bodyB, p.a, phase);
        }
        triggerOrder.RemoveRange(write, count - write);
    }

    private Phase PhaseOf(ref bool fresh, bool gone, int seen, int grace = 0)
    {
        if (gone || step - seen > grace) return Phase.Exit;
        if (!fresh) return Phase.Stay;
        fresh = false;
        return Phase.Enter;
    }

    private void DispatchCollisions()
    {
        int count = bodyOrder.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = bodyOrder[i];
            var phase = PhaseOf(ref p.fresh, p.gone, p.seen, p.seen != step && StillClose(p) ? ExitGraceSteps : 0);
            if (phase == Phase.Exit) bodyPairs.Remove(p.key);
            else bodyOrder[write++] = p;
            if (p.sideA is null) continue;
            if (phase == Phase.Exit) { p.forA.points.Clear(); p.forB.points.Clear(); }
            SendCollision(p.colliderA, p.sideA, p.forA, phase);
            SendCollision(p.colliderB, p.sideB, p.forB, phase);
            if (phase == Phase.Exit)
            {
                // the Collision objects are reused by a later pair: callbacks copy what they keep
                p.sideA = p.sideB = null!;
                p.colliderA = p.colliderB = null!;
                freeBodyPairs.Push(p);
            }
        }
        bodyOrder.RemoveRange(write, count - write);
    }

    /// <summary>Gap between the pair's colliders' boxes below which a pair that stopped touching may still be touching again.</summary>
    private const float GraceGap = 0.05f;

    /// <summary>The pair's colliders are still all but touching (a lift-off or a teleport ends a pair at once).</summary>
    private static bool StillClose(BodyPair p)
    {
        if (p.colliderA is not { isDestroyed: false } a || p.colliderB is not { isDestroyed: false } b) return false;
        var ba = a.bounds;
        var bb = b.bounds;
        ba.extents += new Vector3(GraceGap);
        return ba.Intersects(bb);
    }

    private void SendTrigger(Collider self, Rigidbody? body, Collider other, Phase phase)
    {
        if (!Reachable(self)) return;
        Collect(self.gameObject, body);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.isDestroyed || !b.gameObject.activeInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.RunOnTriggerEnter(other); break;
                    case Phase.Stay: b.RunOnTriggerStay(other); break;
                    default: b.RunOnTriggerExit(other); break;
                }
            }
            catch (CallbackException) { throw; }
            catch (Exception e) { owner.Runtime.Report(b, "OnTrigger" + phase, e); }
        }
    }

    private void SendCollision(Collider self, EngineObject side, Collision collision, Phase phase)
    {
        if (!Reachable(self) && side is not Rigidbody) return;
        var go = side is Rigidbody rb ? rb.gameObject : self.gameObject;
        if (go.isDestroyed || !go.activeInHierarchy) return;
        Collect(self.isDestroyed ? go : self.gameObject, side as Rigidbody);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.isDestroyed || !b.gameObject.activeInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.RunOnCollisionEnter(collision); break;
                    case Phase.Stay: b.RunOnCollisionStay(collision); break;
                    default: b.RunOnCollisionExit(collision); break;
                }
            }
            catch (CallbackException) { throw; }
            catch (Exception e) { owner.Runtime.Report(b, "OnCollision" + phase, e); }
        }
    }

    private static bool Reachable(Collider c) => !c.isDestroyed && c.gameObject is { isDestroyed: false, activeInHierarchy: true };

    /// <summary>Behaviours on the collider's object, then on its body's object when that is another one.</summary>
    private void Collect(GameObject go, Rigidbody? body)
    {
        receivers.Clear();
        AddFrom(go);
        if (body is not null && !body.isDestroyed && body.gameObject != go) AddFrom(body.gameObject);
    }

    private void AddFrom(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.isDestroyed && b.awoken && b is not Collider && b is not Rigidbody && b is not WheelCollider)
                receivers.Add(b);
    }

    internal void Dump(System.Text.StringBuilder sb)
    {
        foreach (var p in triggerOrder) sb.Append("  trigger pair ").Append(p.a.gameObject.name).Append(" <> ").Append(p.b.gameObject.name).AppendLine();
        foreach (var p in bodyOrder) sb.Append("  contact pair ").Append(Name(p.sideA)).Append(" <> ").Append(Name(p.sideB)).Append(" points ").Append(p.forA.points.Count).AppendLine();
    }

    private static string Name(EngineObject o) => o is Component c ? c.gameObject.name : o.name;
}
