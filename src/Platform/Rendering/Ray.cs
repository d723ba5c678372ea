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

/// <summary>Size of the drawing surface in pixels. The window renderer keeps it current; headless it stays 1280 × 720.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    internal static void Set(int w, int h)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
    }
}
