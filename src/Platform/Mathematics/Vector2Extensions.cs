/*
 * Adds lower-case constants and length helpers to Vector2, so 2D code reads like the 3D code.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>The same vocabulary on 2D vectors (UI, input).</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0, 1);
        public static Vector2 right => new(1, 0);
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        // Vectors no longer than 1e-5 give zero instead of a division by a vanishing length.
        public Vector2 normalized { get { float len = v.Length(); return len > 1e-5f ? v / len : Vector2.Zero; } }
    }
}
