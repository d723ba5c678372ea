/*
 * Defines two value types for axis-aligned regions: Rect in 2D, kept as a minimum corner and a
 * size, and Bounds in 3D, kept as a center and half sizes. Their other edges and corners are
 * derived on read. The edge rules differ: Rect.Contains leaves out the maximum edges, while the
 * tests in Bounds include the faces.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>An axis-aligned rectangle (x, y = minimum corner).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Changing x or y moves the whole rectangle, since xMax and yMax follow from width and height.
    /// </summary>
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    /// <summary>
    /// Half-open, so a point on the edge shared by two adjacent rectangles belongs to just one:
    /// with x = 0 and width 10, 0 is inside and 10 is not.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect(x {x:F2}, y {y:F2}, w {width:F2}, h {height:F2})";
}

/// <summary>An axis-aligned box in world or local space.</summary>
public struct Bounds
{
    public Vector3 center, extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    /// <summary>
    /// The parameters hide the min and max properties, so center combines the new corner with the
    /// extents assigned just before it.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    /// <summary>
    /// Both corners are worked out from the old box before SetMinMax overwrites it.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public readonly bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    /// <summary>
    /// Boxes intersect when their ranges overlap on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds b) => min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
