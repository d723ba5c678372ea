/*
 * Stores an object's local pose and its place in the tree, and derives the world pose from them.
 * World setters convert to local values; world getters call Refresh, which brings the parent chain
 * up to date first. Writes end in LocalChanged, which raises localVersion and lets MarkDirty pass
 * staleness down to the descendants. MarkDirty stops at a node that is already dirty, so a clean
 * transform must not sit below a dirty one. A transform without a parent is ordered by its scene's
 * root list instead of a children list, and SetParent and SetSiblingIndex keep both in step.
 */
using System.Collections;
using System.Numerics;

namespace MotoPursuit.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent-child hierarchy. Left-handed axes: +X right, +Y up, +Z forward.
/// World values are cached and recomputed lazily after a change of this transform or an ancestor.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    /// <summary>
    /// Null for a root. It must change together with the parent's children list, since walks up use
    /// this link and walks down use that list.
    /// </summary>
    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    // world cache
    private bool dirty = true, inverseDirty = true;
    /// <summary>
    /// world is valid only while dirty is false. The inverse has its own flag, so code that only
    /// reads the forward matrix does not pay for an inversion.
    /// </summary>
    private Matrix4x4 world, worldInverse;
    /// <summary>
    /// Multiplied up the chain separately, because the matrix also carries scale.
    /// </summary>
    private Quaternion worldRot;
    /// <summary>Counts the times the world pose went stale after being read: unchanged, the pose read then still holds.</summary>
    internal int poseVersion;
    /// <summary>Counts changes of the local pose and of the parent: what a transform's pose relative to an ancestor depends on.</summary>
    internal int localVersion;

    internal Transform() { }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; LocalChanged(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalized so that rounding errors from repeated rotations do not build up and distort
        // the matrix.
        set { localRot = Quaternion.Normalize(value); LocalChanged(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; LocalChanged(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(world.M41, world.M42, world.M43); }
        // Under an unrotated parent at (10, 0, 0) with scale 2, setting (14, 0, 0) stores the
        // local position (2, 0, 0).
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the wanted value.
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    /// <summary>
    /// Setting any of these three axes replaces the whole rotation, so an earlier roll about that
    /// axis is lost.
    /// </summary>
    public Vector3 forward { get => rotation * Vector3.UnitZ; set => rotation = Quaternion.LookRotation(value, Vector3.UnitY); }
    public Vector3 right { get => rotation * Vector3.UnitX; set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => rotation * Vector3.UnitY; set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Row-vector matrix (System.Numerics): world = Vector3.Transform(local, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse. Identity stands in, and
                // InverseTransformPoint then returns its input unchanged.
                if (!Matrix4x4.Invert(world, out worldInverse)) worldInverse = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    /// <summary>
    /// The order does not matter, as turning a transform does not move its own origin. Each setter
    /// counts as a local change, whereas SetLocalPositionAndRotation counts one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = Quaternion.Normalize(r); LocalChanged(); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector applies scale too, and neither
    /// adds the position. At scale 2 without rotation, (1, 0, 0) stays (1, 0, 0) here but becomes
    /// (2, 0, 0) there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// In Self space the step follows the transform's own axes but is measured in world units,
    /// because TransformDirection ignores scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles (degrees) about the own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world axes.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the point, then turns the transform by the same angle. From (2,
        // 0, 0), 180 degrees about Y around (1, 0, 0) turns the offset (1, 0, 0) into (-1, 0, 0)
        // and ends at the origin.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left as it is.
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // IsChildOf also counts the transform itself, so self-parenting is refused too. A cycle
        // would keep root and Refresh from ever ending.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        Vector3 p = default, s = default;
        Quaternion r = default;
        // Read before the links change, because these getters follow parentTransform.
        if (worldPositionStays) { p = position; r = rotation; s = lossyScale; }

        var rt = Runtime.Current;
        if (parentTransform is not null) parentTransform.children.Remove(this);
        else if (rt is not null) Runtime.RemoveRoot(gameObject);
        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (rt is not null) Runtime.MoveToScene(gameObject, newParent.gameObject.scene);
        }
        else if (rt is not null) Runtime.AddRoot(gameObject, gameObject.scene ?? rt.SceneForNewObjects());

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(s.X, ps.X), SafeDiv(s.Y, ps.Y), SafeDiv(s.Z, ps.Z));
            localRot = newParent is null ? r : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * r);
            LocalChanged();
            localPos = newParent is null ? p : newParent.InverseTransformPoint(p);
        }
        // Needed even when the local pose is kept: the same local values give another world pose
        // under the new parent.
        LocalChanged();
        GameObject.StructureChanged();
        rt?.RefreshActivation(gameObject);
    }

    /// <summary>
    /// Only links the two transforms and keeps the local pose. It does not detach from a former
    /// parent, check for cycles or touch scene and root lists, so it suits only a transform that
    /// has no parent yet.
    /// </summary>
    internal void SetParentForClone(Transform? newParent)
    {
        parentTransform = newParent;
        newParent?.children.Add(this);
        LocalChanged();
        GameObject.StructureChanged();
    }

    internal void CopyLocalPose(Transform from)
    {
        localPos = from.localPos;
        localRot = from.localRot;
        localScl = from.localScl;
        LocalChanged();
    }

    /// <summary>
    /// Turns a world scale into a local one: 2 under a parent scale of 4 gives 0.5. A parent scale
    /// near zero cannot be divided out, so the value is kept.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name or by a "child/grandchild" path (direct children only per step).</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Each step settles on the first live child of that
        // name without going back, so "a/b" fails if the first "a" has no "b", even when a second
        // "a" has one.
        Transform current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.gameObject.name == part && !c.isDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// For a root this is its place in the scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        GameObject.StructureChanged();
        var list = parentTransform?.children;
        if (list is null)
        {
            var roots = gameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        // Removed first, so the index counts positions among the remaining siblings. With three
        // children the clamp allows 0 to 2, and int.MaxValue lands last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// SetParent shrinks the list, which ends the loop. Taking the last child each time appends [a,
    /// b, c] to the root list as c, b, a.
    /// </summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    /// <summary>This transform's own local pose or parent changed (not an ancestor's).</summary>
    private void LocalChanged()
    {
        // Rises on every call, while poseVersion rises only when a clean pose goes stale: three
        // writes between two reads add three here and one there.
        localVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirty) return; // children are dirty already: a clean child implies a clean parent
        dirty = true;
        poseVersion++;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            world = local;
            worldRot = localRot;
        }
        else
        {
            // Row vectors apply the left matrix first: scale, rotation, translation, then the
            // parent. Reading the parent's matrix refreshes it first, which upholds the rule
            // MarkDirty relies on.
            world = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        dirty = false;
        inverseDirty = true;
    }
}
