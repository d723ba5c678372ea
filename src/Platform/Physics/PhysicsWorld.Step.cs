using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform;

internal sealed partial class PhysicsWorld
{
    internal float stepDt = 0.02f;
    private const int SweepAfterFast = 25;
    /// <summary>Passes of the wheels' springs over all wheels each sub-step: they share the body, so solve them together.</summary>
    private const int SuspensionPasses = 2;
    /// <summary>Extra passes of static friction for the wheels that stick (parked, braked at a standstill).</summary>
    private const int StickPasses = 2;
    /// <summary>A pass of springs or static friction that changes no contact's speed by more than this (m/s) ends the passes.</summary>
    private const float SettledSpeed = 1e-4f;

    /// <summary>
    /// One physics step: bring code-made changes in (teleports, kinematic moves, moved static colliders),
    /// apply pending forces, step the world (wheels, gravity and drag in each sub-step), hand the poses back
    /// to the transforms, then send trigger and collision callbacks.
    /// </summary>
    protected internal override void FixedStep(float dt)
    {
        stepDt = dt;
        stepCount++;
        Flush();
        SyncStandalone();
        foreach (var rb in bodies) BeginBody(rb, dt);
        FitPlaced();
        RefitSwept();
        foreach (var w in wheels)
            if (w.body is { body: not null } rb && w.enabled) w.model.BeginStep(w, rb);

        events.BeginStep();
        // no island falls asleep on a step that code woke an awake body (see Wake)
        world.AllowDeactivation = !wokenAwake;
        wokenAwake = false;
        world.Step(dt, multiThread: false);

        foreach (var rb in bodies) EndBody(rb);
        events.AfterStep();
    }

    /// <summary>
    /// Sets a dynamic body's velocities as the engine's setters do (and wakes it when they are not nil), but
    /// leaves a swept body's broad-phase boxes, which hold its sweep, to one refit before the step: the engine
    /// refits them at every set, and code sets velocities several times a step.
    /// </summary>
    internal static void SetVelocities(Rigidbody rb, JVector velocity, JVector angularVelocity)
    {
        var b = rb.body!;
        ref var d = ref b.Data;
        if (d.Velocity == velocity && d.AngularVelocity == angularVelocity) return;
        d.Velocity = velocity;
        d.AngularVelocity = angularVelocity;
        if (b.EnableCcd) rb.sweepBoxesStale = true;
        if (!MathHelper.CloseToZero(velocity) || !MathHelper.CloseToZero(angularVelocity)) b.SetActivationState(true);
    }

    /// <summary>Refits the broad-phase boxes of swept bodies whose velocity code changed since the last step.</summary>
    private void RefitSwept()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.sweepBoxesStale) continue;
            rb.sweepBoxesStale = false;
            var b = rb.body!;
            if (!b.EnableCcd) continue;
            foreach (var shape in b.Shapes) world.DynamicTree.Update(shape, stepDt);
        }
    }

    /// <summary>Colliders without a body follow their transforms (static colliders moved by code).</summary>
    private void SyncStandalone()
    {
        for (int i = 0; i < standalone.Count; i++)
        {
            var c = standalone[i];
            var t = c.transform;
            if (t.parent != c.builtParent) { MarkDirty(c); continue; }
            // most never move: the pose version says so without building the world matrix
            if (t.poseVersion == c.builtPoseVersion) continue;
            var m = t.localToWorldMatrix;
            c.builtPoseVersion = t.poseVersion;
            if (m == c.builtMatrix) continue;
            var old = c.builtMatrix;
            if (!SameScale(m, old))
            {
                MarkDirty(c);
                continue;
            }
            c.builtMatrix = m;
            staticVersion++;
            c.ownBody!.Position = t.position;
            c.ownBody.Orientation = t.rotation;
        }
        if (dirty.Count > 0) Flush();
    }

    /// <summary>The local versions and objects from <paramref name="t"/> up to (not including) <paramref name="top"/>, mixed: it changes with any local pose or parent between them.</summary>
    internal static long ChainVersion(Transform t, Transform top)
    {
        long h = 17;
        for (Transform? p = t; p is not null && p != top; p = p.parent)
            h = (h * 1_000_003) ^ (((long)p.localVersion << 32) | (uint)p.gameObject.instanceId);
        return h;
    }

    /// <summary>Moves a child collider's shape to its transform's new pose in the body; false when it cannot.</summary>
    private bool Replace(Rigidbody rb, Collider c, in Matrix4x4 relative)
    {
        if (c.shapes.Count != 1 || c.shapes[0] is not PrimitiveShape ps) return false;
        var ct = c.transform;
        c.ShapePose(ct.lossyScale, out var offset, out var rot);
        RelativePose(rb.transform, ct, offset, rot, out var rawOffset, out var rawRotation);
        // a sphere turning about its centre changes neither the centre of mass nor the inertia
        bool massMoves = rawOffset != ps.rawOffset || ps.OriginalShape is not SphereShape;
        ps.rawOffset = rawOffset;
        ps.rawRotation = rawRotation;
        ps.Place(rawOffset - rb.activeCenterOfMass, rawRotation);
        c.builtMatrix = relative;
        if (massMoves && !c.isTrigger) MarkBodyDirty(rb);
        return true;
    }

    /// <summary>Scale read back from a turned matrix is off in the last bits: only a real change counts.</summary>
    private static bool SameScale(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = ScaleOf(a) - ScaleOf(b);
        return MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z) < 1e-4f * (1f + ScaleOf(b).Length());
    }

    private static Vector3 ScaleOf(in Matrix4x4 m)
        => new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    private void BeginBody(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;

        // children with colliders moved relative to the body (a spinning wheel): re-place their shapes,
        // and rebuild them only for a new parent or scale
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var ct = c.transform;
            if (ct == t) continue;
            if (ct.parent != c.builtParent) { MarkDirty(c); continue; }
            // the pose in the body changes only with a local pose between the collider and the body
            long chain = ChainVersion(ct, t);
            if (chain == c.builtPoseVersion) continue;
            c.builtPoseVersion = chain;
            var m = RelativeMatrix(t, ct);
            if (m == c.builtMatrix) continue;
            if (!SameScale(m, c.builtMatrix) || !Replace(rb, c, m)) MarkDirty(c);
        }
        if (dirty.Count > 0) Flush();

        var pos = t.position;
        var rot = t.rotation;
        if (pos != rb.writtenPosition || rot != rb.writtenRotation) Teleport(rb, pos, rot);

        if (rb.isKinematic)
        {
            // a kinematic body moves to its target through velocity, so contacts feel it push
            if (rb.movePositionPending || rb.moveRotationPending)
            {
                rb.BodyPose(out var p0, out var r0);
                var p1 = rb.movePositionPending ? rb.movePositionTarget : p0;
                var r1 = rb.moveRotationPending ? rb.moveRotationTarget : r0;
                var com0 = p0 + r0 * rb.activeCenterOfMass;
                var com1 = p1 + r1 * rb.activeCenterOfMass;
                b.Velocity = (com1 - com0) / dt;
                b.AngularVelocity = AngularVelocityBetween(r0, r1, dt);
                Wake(b);
            }
        }
        else
        {
            if (rb.movePositionPending || rb.moveRotationPending)
            {
                rb.BodyPose(out var p0, out var r0);
                SetPose(rb, rb.movePositionPending ? rb.movePositionTarget : p0, rb.moveRotationPending ? rb.moveRotationTarget : r0, keepVelocity: true);
                rb.movePositionPending = rb.moveRotationPending = false;
            }
            if (rb.hasPending)
            {
                SetVelocities(rb, rb.FrozenLinearFree(b.Velocity + rb.pendingLinear), b.AngularVelocity + (JVector)rb.FrozenFree(rb.pendingAngular));
                rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
                rb.hasPending = false;
            }
        }
        if (!rb.isKinematic)
        {
            // a discrete body is swept while fast and a little after: dropping the sweep the step after a swept
            // contact slowed it would lose that contact for a step (a false Exit and a second Enter)
            if (((Vector3)b.Velocity).LengthSquared() * dt * dt > rb.tunnelDistance * rb.tunnelDistance) rb.sweepStepsLeft = SweepAfterFast;
            else if (rb.sweepStepsLeft > 0) rb.sweepStepsLeft--;
            bool sweep = rb.collisionDetectionMode != CollisionDetectionMode.Discrete || rb.sweepStepsLeft > 0;
            if (b.EnableCcd != sweep) b.EnableCcd = sweep;
        }
        rb.velocityBeforeStep = b.Velocity;
        rb.angularVelocityBeforeStep = b.AngularVelocity;
        rb.previousPosition = rb.currentPosition;
        rb.previousRotation = rb.currentRotation;
        rb.stepStartRotation = Quaternion.Normalize(b.Orientation);
    }

    private static void EndBody(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.isKinematic && (rb.movePositionPending || rb.moveRotationPending))
        {
            // land exactly on the target and stop there
            rb.BodyPose(out var p, out var r);
            if (rb.movePositionPending) p = rb.movePositionTarget;
            if (rb.moveRotationPending) r = rb.moveRotationTarget;
            b.Position = p + r * rb.activeCenterOfMass;
            b.Orientation = r;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.movePositionPending = rb.moveRotationPending = false;
        }
        else if (!rb.isKinematic && (rb.constraints & RigidbodyConstraints.FreezeRotation) != 0 && b.IsActive)
        {
            RemoveFrozenTwist(rb);
        }

        if (b.IsActive || rb.isKinematic)
        {
            rb.BodyPose(out var pos, out var rot);
            var t = rb.transform;
            t.SetPositionAndRotation(pos, rot);
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
        }
        rb.currentPosition = rb.writtenPosition;
        rb.currentRotation = rb.writtenRotation;
    }

    /// <summary>
    /// Rotation about a frozen body axis can still creep in through the integration of the other two;
    /// take out what this step added about each frozen axis.
    /// </summary>
    private static void RemoveFrozenTwist(Rigidbody rb)
    {
        var b = rb.body!;
        var start = rb.stepStartRotation;
        var now = Quaternion.Normalize(b.Orientation);
        var delta = Quaternion.Normalize(Quaternion.Inverse(start) * now); // in the body's own frame
        var c = rb.constraints;
        bool changed = false;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) changed |= RemoveTwist(ref delta, Vector3.UnitZ);
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) changed |= RemoveTwist(ref delta, Vector3.UnitX);
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) changed |= RemoveTwist(ref delta, Vector3.UnitY);
        if (changed) now = Quaternion.Normalize(start * delta);
        // a frozen roll also holds the roll angle (body right against world up): turning about two free
        // axes at once rolls the body without any spin about its own forward axis, and a two-wheeler must stay upright
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0 && MathF.Abs((now * Vector3.UnitZ).Y) < 0.98f && MathF.Abs((start * Vector3.UnitZ).Y) < 0.98f)
        {
            float d = Roll(start) - Roll(now);
            if (d > MathF.PI) d -= 2f * MathF.PI; else if (d < -MathF.PI) d += 2f * MathF.PI;
            if (d != 0f) { now = Quaternion.Normalize(now * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d)); changed = true; }
        }
        if (changed) b.Data.Orientation = now;
    }

    /// <summary>Roll about the body's forward axis, measured against world up (the Euler Z angle, radians).</summary>
    private static float Roll(Quaternion q)
    {
        var right = q * Vector3.UnitX;
        var up = q * Vector3.UnitY;
        return MathF.Atan2(right.Y, up.Y);
    }

    /// <summary>Swing-twist split of q about the axis; keeps the swing.</summary>
    private static bool RemoveTwist(ref Quaternion q, Vector3 axis)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        var p = axis * Vector3.Dot(v, axis);
        var twist = new Quaternion(p, q.W);
        float len = twist.Length();
        if (len < 1e-9f) return false;
        twist = Quaternion.Multiply(twist, 1f / len);
        if (MathF.Abs(twist.W) > 0.99999999f) return false;
        q = Quaternion.Normalize(q * Quaternion.Inverse(twist));
        return true;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / dt);
    }

    /// <summary>Places a body (teleport): contacts rebuilt, pending engine deltas cleared, body woken.</summary>
    internal void SetPose(Rigidbody rb, Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        var b = rb.body;
        if (b is null)
        {
            rb.transform.SetPositionAndRotation(position, rotation);
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        ref var d = ref b.Data;
        d.Position = position + rotation * rb.activeCenterOfMass;
        d.Orientation = rotation;
        // the engine refits every shape in its tree at each set of position or orientation, and code places a
        // body several times a step (position, then rotation, then a turn from the frame update): the pose is
        // the engine's at once, its shapes are refitted once, before the next step or query
        if (!rb.placedUnfitted)
        {
            rb.placedUnfitted = true;
            placed.Add(rb);
        }
        d.DeltaVelocity = JVector.Zero;
        d.DeltaAngularVelocity = JVector.Zero;
        b.Force = JVector.Zero;
        b.Torque = JVector.Zero;
        if (!keepVelocity) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        Wake(b);
        var t = rb.transform;
        t.SetPositionAndRotation(position, rotation);
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        // a placed body is drawn where it lands, not swept there: its last step's motion moves with it
        Rigidbody.ShiftPrevious(ref rb.previousPosition, ref rb.previousRotation, rb.currentPosition, rb.currentRotation, rb.writtenPosition, rb.writtenRotation);
        rb.currentPosition = rb.writtenPosition;
        rb.currentRotation = rb.writtenRotation;
        rb.stepStartRotation = rotation;
    }

    private void Teleport(Rigidbody rb, Vector3 pos, Quaternion rot) => SetPose(rb, pos, rot, keepVelocity: true);

    /// <summary>
    /// Each body's shapes' boxes merged, as the engine has them now: a box that misses a body's misses every one of
    /// its shapes', so the probes and triggers that look at bodies' shapes skip most of them with one test.
    /// </summary>
    internal void BoxBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool any = false;
            JBoundingBox box = default;
            var colliders = rb.colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var sb = shapes[k].WorldBoundingBox;
                    if (!any)
                    {
                        box = sb;
                        any = true;
                    }
                    else
                    {
                        box.Min = JVector.Min(box.Min, sb.Min);
                        box.Max = JVector.Max(box.Max, sb.Max);
                    }
                }
            }
            rb.shapesBox = box;
            rb.hasShapes = any;
        }
    }

    /// <summary>Bodies placed by code whose shapes the engine has not refitted yet.</summary>
    private readonly List<Rigidbody> placed = new();

    /// <summary>
    /// What the engine does when its position or orientation is set, once for the pose code last gave each placed
    /// body: world inertia, the contact cache cleared, the shapes refitted in the tree, the body woken.
    /// </summary>
    private void FitPlaced()
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var rb = placed[i];
            rb.placedUnfitted = false;
            if (rb.body is not { } b) continue;
            // the setter does all that with the pose it is given: the pose already there
            if (!FitInPlace(b)) b.Orientation = b.Orientation;
        }
        placed.Clear();
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(RigidBody body);

    /// <summary>The step length the engine last refitted its boxes for: a swept shape's box is fitted for that much motion.</summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    /// <summary>Whether this engine has the inertia update <see cref="FitInPlace"/> needs (another version may not).</summary>
    private static bool canFitInPlace = true;

    /// <summary>
    /// The engine's setter less the part a small move does not need: it takes each shape out of the tree and puts it
    /// back, looking for its pairs anew, even when the new box lies inside the room the tree keeps round the old one,
    /// where every pair the shape can have is a pair already (pairs only say what the narrow phase looks at; the
    /// shapes decide the contacts). A replayed bike is placed every step a few centimetres on. Shapes that left
    /// their room are moved in the tree as the setter moves them; the inertia, the contact cache and the waking are
    /// the setter's.
    /// </summary>
    private bool FitInPlace(RigidBody b)
    {
        if (!canFitInPlace) return false;
        float dt;
        try
        {
            dt = BroadphaseStepDt(world);
            UpdateWorldInertia(b);
        }
        catch (MissingMethodException)
        {
            canFitInPlace = false;
            return false;
        }
        b.ClearContactCache();
        var tree = world.DynamicTree;
        foreach (var shape in b.Shapes)
        {
            shape.UpdateWorldBoundingBox(dt);
            var box = new Jitter2.Collision.TreeBox(shape.WorldBoundingBox);
            if (!tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box)) tree.Update(shape, dt);
        }
        b.SetActivationState(true);
        return true;
    }

    /// <summary>Every sub-step, before the solver: gravity, drag, rotation locks, then the wheels.</summary>
    private void PreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        var g = (JVector)gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic || !b.IsActive) continue;
            ref var d = ref b.Data;
            if (rb.useGravity) d.Velocity += g * h;
            if (rb.drag > 0f) d.Velocity *= 1f / (1f + rb.drag * h);
            if (rb.angularDrag > 0f) d.AngularVelocity *= 1f / (1f + rb.angularDrag * h);
            if ((rb.constraints & RigidbodyConstraints.FreezeRotation) != 0) d.AngularVelocity = rb.FrozenFree(d.AngularVelocity);
            float wmax = rb.maxAngularVelocity;
            float w2 = d.AngularVelocity.LengthSquared();
            if (w2 > wmax * wmax) d.AngularVelocity *= wmax / MathF.Sqrt(w2);
        }
        // the engine refits shapes' boxes only after the step: they hold still through the sub-steps
        if (wheels.Count > 0) BoxBodies();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.body is { body: not null, isKinematic: false } rb && w.enabled) w.model.Probe(this, w, rb, h);
        }
        for (int pass = 0; pass < SuspensionPasses; pass++)
        {
            float moved = 0f;
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (w.body is { body: not null, isKinematic: false } rb && w.enabled) moved = MathF.Max(moved, w.model.SolveSuspension(w, rb, h));
            }
            if (moved < SettledSpeed) break;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.body is { body: not null, isKinematic: false } rb && w.enabled) w.model.BumpStop(w, rb, h);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.body is { body: not null, isKinematic: false } rb && w.enabled) w.model.Tyre(w, rb, h);
        }
        for (int pass = 0; pass < StickPasses; pass++)
        {
            float moved = 0f;
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (w.body is { body: not null, isKinematic: false } rb && w.enabled) moved = MathF.Max(moved, w.model.Stick(w, rb));
            }
            if (moved < SettledSpeed) break;
        }
        // gravity, drag and the wheels wrote velocities directly: hold the frozen world axes
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if ((rb.constraints & RigidbodyConstraints.FreezePosition) == 0 || rb.isKinematic) continue;
            ref var d = ref rb.body!.Data;
            d.Velocity = rb.FrozenLinearFree(d.Velocity);
        }
    }
}
