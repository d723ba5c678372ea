using System.Numerics;

namespace MotoPursuit.Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective view of the scene from its object (looking along forward, +Y up). Enabled cameras draw in
/// ascending <see cref="depth"/>, each into its <see cref="rect"/> of the screen.
/// </summary>
/// <remarks>
/// Screen points are pixels with the origin at the top-left of the screen (as the UI pointer); the
/// viewport <see cref="rect"/> is normalised the same way: (0, 0, 1, 1) is the whole screen, (0, 0, 1, 0.5)
/// the top half. Matrices follow the world's left-handed, row-vector convention; the renderer alone converts
/// them for the GPU.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private static readonly int EventCount = Enum.GetValues<CameraEvent>().Length;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    /// <summary>Normalised viewport, origin top-left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = -1;

    [NonSerialized] private List<CommandBuffer>[]? buffers;
    [NonSerialized] internal int registrationIndex;

    // ---- the cameras of the running runtime

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderSystem.Current?.Cameras;
            if (cams is null || cams.Count == 0) return null;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].gameObject.CompareTag(MainCameraTag)) return cams[i];
            return cams[0];
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled (a new array).</summary>
    public static Camera[] allCameras => RenderSystem.Current?.Cameras.ToArray() ?? [];

    public static int allCamerasCount => RenderSystem.Current?.Cameras.Count ?? 0;

    /// <summary>Copies the enabled cameras into <paramref name="cameras"/> without allocating; returns how many were copied.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        var list = RenderSystem.Current?.Cameras;
        if (list is null) return 0;
        int n = Math.Min(list.Count, cameras.Length);
        for (int i = 0; i < n; i++) cameras[i] = list[i];
        return n;
    }

    protected override void OnEnable() => RenderSystem.Require().Register(this);
    protected override void OnDisable() => RenderSystem.Current?.Unregister(this);

    // ---- geometry

    /// <summary>The viewport in pixels (origin top-left).</summary>
    public Rect pixelRect
    {
        get
        {
            float sw = Screen.width, sh = Screen.height;
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            return Rect.MinMax(MathF.Round(x0 * sw), MathF.Round(y0 * sh), MathF.Round(x1 * sw), MathF.Round(y1 * sh));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space (camera at the origin looking along +Z, +Y up; scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space: x right, y up, depth −1 at the near plane and +1 at the far plane, w = the
    /// distance along the view axis.
    /// </summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>A left-handed perspective projection (row vectors, OpenGL depth range).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        near = Math.Max(near, 1e-5f);
        far = Math.Max(far, near * 1.0001f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Pixel position of a world point (origin top-left); z is the distance in front of the camera, negative behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>Normalised viewport position of a world point ((0, 0) top-left, (1, 1) bottom-right); z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Quaternion.Inverse(transform.rotation) * (position - transform.position);
        float z = local.Z;
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float w = MathF.Abs(z) < 1e-7f ? 1e-7f : z;
        float nx = local.X / (w * tan * aspect), ny = local.Y / (w * tan);
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, z);
    }

    /// <summary>World point at a pixel position, <paramref name="position"/>.Z metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var local = LocalDirection(new Vector2(position.X, position.Y));
        return transform.position + transform.rotation * (local * position.Z);
    }

    /// <summary>The ray from the near plane through a pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 position)
    {
        var local = LocalDirection(position);
        var rot = transform.rotation;
        return new Ray(transform.position + rot * (local * nearClipPlane), rot * local);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var r = pixelRect;
        return ScreenPointToRay(new Vector2(r.x + viewport.X * r.width, r.y + viewport.Y * r.height));
    }

    // camera-space direction through a pixel, scaled so that its z is 1
    private Vector3 LocalDirection(Vector2 pixel)
    {
        var r = pixelRect;
        float vx = r.width > 0f ? (pixel.X - r.x) / r.width : 0.5f;
        float vy = r.height > 0f ? (pixel.Y - r.y) / r.height : 0.5f;
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3((vx * 2f - 1f) * tan * aspect, (1f - vy * 2f) * tan, 1f);
    }

    // ---- command lists

    /// <summary>Runs <paramref name="buffer"/> at stage <paramref name="evt"/> of every frame of this camera.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Stage(evt).Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (buffers is null) return;
        Stage(evt).Remove(buffer);
    }

    public void RemoveCommandBuffers(CameraEvent evt)
    {
        if (buffers is null) return;
        Stage(evt).Clear();
    }

    public void RemoveAllCommandBuffers()
    {
        if (buffers is null) return;
        foreach (var l in buffers) l.Clear();
    }

    /// <summary>The lists attached at a stage (a new array).</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => buffers is null ? [] : Stage(evt).ToArray();

    /// <summary>Number of lists attached over all stages.</summary>
    public int commandBufferCount
    {
        get
        {
            if (buffers is null) return 0;
            int n = 0;
            foreach (var l in buffers) n += l.Count;
            return n;
        }
    }

    /// <summary>The renderer's view of a stage (no copy).</summary>
    internal List<CommandBuffer>? StageOrNull(CameraEvent evt) => buffers?[(int)evt];

    private List<CommandBuffer> Stage(CameraEvent evt)
    {
        if ((uint)evt >= (uint)EventCount) throw new ArgumentOutOfRangeException(nameof(evt));
        if (buffers is null)
        {
            buffers = new List<CommandBuffer>[EventCount];
            for (int i = 0; i < buffers.Length; i++) buffers[i] = new List<CommandBuffer>();
        }
        return buffers[(int)evt];
    }
}
