namespace MotoPursuit.Platform;

public enum ShadowCastingMode { Off, On, ShadowsOnly }

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with one material per sub-mesh. Materials are shared;
/// <see cref="material"/> gives this renderer its own copy on first access (as animated materials need).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Material?[] sharedMaterials = [];
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    [NonSerialized] private bool ownsMaterial;
    [NonSerialized] private MeshFilter? filterCache;
    // the renderer's draw matrix of one frame (interpolated when a body moves the object)
    [NonSerialized] internal System.Numerics.Matrix4x4 drawMatrix;
    [NonSerialized] internal int drawMatrixFrame = -1;
    // the renderer's record of how long this caster has kept still (see its shadow pass)
    [NonSerialized] internal System.Numerics.Matrix4x4 shadowPose;
    [NonSerialized] internal int shadowPoseFrame = -1, shadowMeshVersion = int.MinValue, stillFrames;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else sharedMaterials[0] = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first access).</summary>
    public Material? material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial is { } shared)
            {
                sharedMaterials[0] = new Material(shared);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    protected override void OnEnable() => RenderSystem.Require().Register(this);
    protected override void OnDisable() => RenderSystem.Current?.Unregister(this);

    /// <summary>The mesh filter on the same object (looked up once while it lives).</summary>
    internal MeshFilter? filter => filterCache.Alive() ? filterCache : (filterCache = GetComponent<MeshFilter>());

    /// <summary>World bounds of the mesh (axis-aligned box around the transformed mesh bounds).</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(System.Numerics.Vector3.Transform(local.center, m), System.Numerics.Vector3.Zero);
            var e = local.extents;
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new System.Numerics.Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                b.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}
