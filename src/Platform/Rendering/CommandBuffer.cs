using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Stages of a camera's frame where attached command lists run, in drawing order.</summary>
public enum CameraEvent
{
    BeforeForwardOpaque,
    AfterForwardOpaque,
    BeforeSkybox,
    AfterSkybox,
    BeforeImageEffectsOpaque,
    AfterImageEffectsOpaque,
    BeforeForwardAlpha,
    AfterForwardAlpha,
    BeforeImageEffects,
    AfterImageEffects,
    AfterEverything,
}

public enum BuiltinRenderTextureType { CameraTarget }

/// <summary>Where a command list draws; only the camera's own target exists.</summary>
public readonly struct RenderTargetIdentifier(BuiltinRenderTextureType type)
{
    public BuiltinRenderTextureType type { get; } = type;
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType type) => new(type);
}

public enum RenderCommandType { DrawMesh, SetRenderTarget }

/// <summary>One recorded command.</summary>
public readonly struct RenderCommand
{
    public RenderCommandType type { get; init; }
    public Mesh? mesh { get; init; }
    public Matrix4x4 matrix { get; init; }
    public Material? material { get; init; }
    public int submesh { get; init; }
    /// <summary>Pass of the material (−1: all passes; our materials have one).</summary>
    public int shaderPass { get; init; }
    public RenderTargetIdentifier target { get; init; }
}

/// <summary>
/// A recorded list of drawing commands that a camera runs at a stage of its frame
/// (<see cref="Camera.AddCommandBuffer"/>). Recording never draws; the renderer replays the list every frame.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();

    public string name = "";

    public CommandBuffer() { }
    public CommandBuffer(string name) { this.name = name; }

    public int commandCount => commands.Count;
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>True once <see cref="Release"/> was called; a released list records nothing more.</summary>
    public bool released { get; private set; }

    public void Clear() => commands.Clear();

    /// <summary>Draws one sub-mesh with a material under a world matrix (System.Numerics convention: world = Vector3.Transform(local, matrix)).</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submesh = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (released) throw new InvalidOperationException($"command list '{name}' was released");
        commands.Add(new RenderCommand { type = RenderCommandType.DrawMesh, mesh = mesh, matrix = matrix, material = material, submesh = submesh, shaderPass = shaderPass });
    }

    public void SetRenderTarget(RenderTargetIdentifier target)
    {
        if (released) throw new InvalidOperationException($"command list '{name}' was released");
        commands.Add(new RenderCommand { type = RenderCommandType.SetRenderTarget, target = target });
    }

    /// <summary>Frees the list's commands; it must not be used afterwards.</summary>
    public void Release()
    {
        commands.Clear();
        released = true;
    }

    public override string ToString() => $"CommandBuffer '{name}' ({commands.Count} commands)";
}
