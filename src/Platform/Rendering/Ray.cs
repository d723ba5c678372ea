using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Vector3.Normalize(direction);
    }

    /// <summary>Unit direction (normalised when set).</summary>
    public Vector3 direction { readonly get => dir; set => dir = Vector3.Normalize(value); }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Ray(origin {origin}, direction {dir})";
}
