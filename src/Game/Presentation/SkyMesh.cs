using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Makes the camera on this object draw one mesh with one material at a stage of its frame (a sky or a
/// backdrop without a scene object). Exactly one command list is attached while the component is active.
/// </summary>
public sealed class SkyMesh : Behaviour
{
    public const string CommandListName = "SkyMesh";

    private Mesh? m_mesh;
    private Material? m_material;
    private CameraEvent m_cameraEvent = CameraEvent.AfterImageEffectsOpaque;
    private Vector3 m_position = Vector3.Zero;
    private Vector3 m_rotation = Vector3.Zero;
    private Vector3 m_scale = Vector3.One;
    private CameraEvent lastCameraEvent;
    [NonSerialized] private CommandBuffer? commandBuffer;

    public Mesh? mesh { get => m_mesh; set { m_mesh = value; Changed(); } }
    public Material? material { get => m_material; set { m_material = value; Changed(); } }
    public CameraEvent cameraEvent { get => m_cameraEvent; set { m_cameraEvent = value; Changed(); } }
    public Vector3 position { get => m_position; set { m_position = value; Changed(); } }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get => m_rotation; set { m_rotation = value; Changed(); } }
    public Vector3 scale { get => m_scale; set { m_scale = value; Changed(); } }

    protected override void OnEnable() => Attach();
    protected override void OnDisable() => Detach();

    // a value written while the component is off waits for the next activation
    private void Changed()
    {
        if (isActiveAndEnabled) Attach();
    }

    private void Attach()
    {
        Detach();
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Warning($"SkyMesh on '{gameObject.name}' needs a camera on the same object");
            return;
        }
        commandBuffer = new CommandBuffer(CommandListName);
        commandBuffer.SetRenderTarget(BuiltinRenderTextureType.CameraTarget);
        var matrix = Matrix4x4.CreateScale(m_scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(m_rotation)) * Matrix4x4.CreateTranslation(m_position);
        if (m_mesh is not null && m_material is not null) commandBuffer.DrawMesh(m_mesh, matrix, m_material, 0, -1);
        cam.AddCommandBuffer(m_cameraEvent, commandBuffer);
        lastCameraEvent = m_cameraEvent;
    }

    private void Detach()
    {
        if (commandBuffer is null) return;
        GetComponent<Camera>()?.RemoveCommandBuffer(lastCameraEvent, commandBuffer);
        commandBuffer.Release();
        commandBuffer = null;
    }
}
