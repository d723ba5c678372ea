namespace MotoPursuit.Platform;

/// <summary>Holds the mesh an object draws (shared between objects unless a copy is made).</summary>
public sealed class MeshFilter : Behaviour
{
    public Mesh? sharedMesh;

    /// <summary>The mesh; writing it sets the shared mesh.</summary>
    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
