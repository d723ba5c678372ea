using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// What the passes of one frame share: the GPU caches and state, the frame's counts, the sun, and the view of
/// the camera being drawn. The renderer owns it; passes read it and add to its counts.
/// </summary>
internal sealed class RenderContext
{
    public readonly RaylibVertexBuffers buffers = new();
    public readonly GpuMeshCache meshes;
    public readonly GpuState gpu = new();
    public readonly InstanceBuffers instances = new();
    public GpuTextureCache textures = null!;
    /// <summary>A triangle over the whole viewport (sky, image effects).</summary>
    public uint fullscreenTriangle;

    public int frame;
    public RenderStats stats;

    public Light? sun;
    public Vector3 sunDir, sunColor;

    // the camera being drawn
    public Matrix4x4 viewProj;
    public Vector3 eye, camRight, camUp, camForward;
    public readonly Frustum frustum = new();

    public RenderContext() => meshes = new GpuMeshCache(buffers);

    public void SetView(Camera cam, float aspect)
    {
        eye = cam.transform.position;
        var rot = cam.transform.rotation;
        camRight = rot * Vector3.UnitX;
        camUp = rot * Vector3.UnitY;
        camForward = rot * Vector3.UnitZ;
        viewProj = ClipSpace.ViewProjection(cam, aspect);
        frustum.Set(viewProj);
    }

    public GpuMesh GetMesh(Mesh mesh)
    {
        int creates = meshes.Creates, updates = meshes.Updates;
        var gpu = meshes.Get(mesh, frame);
        stats.meshUploads += meshes.Creates - creates + meshes.Updates - updates;
        return gpu;
    }

    // Objects moved by a Rigidbody (the body's own transform or one below it) are drawn at the pose
    // interpolated between the body's last two physics steps, so they move smoothly at any frame rate;
    // everything else at its transform. Worked out once per renderer and frame (the shadow pass reuses it).
    public Matrix4x4 DrawMatrix(MeshRenderer renderer)
    {
        if (renderer.drawMatrixFrame == frame) return renderer.drawMatrix;
        var t = renderer.transform;
        Matrix4x4 m;
        if (Physics.GetRenderPose(t, out var position, out var rotation))
            m = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        else m = t.localToWorldMatrix;
        renderer.drawMatrix = m;
        renderer.drawMatrixFrame = frame;
        return m;
    }

    /// <summary>World bounding sphere of a mesh under a model matrix.</summary>
    public static void Bound(GpuMesh gpu, in Matrix4x4 model, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(gpu.boundsCenter, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        radius = gpu.boundsRadius * MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }
}
