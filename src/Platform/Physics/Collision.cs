using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// What a collision callback receives, seen from one side of a touching pair of bodies. One object per
/// side of a pair: it is updated in place for Stay and Exit, so copy what you keep.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> points = new(16); // a box on a mesh touches several triangles

    /// <summary>The other side's collider (its first touching one).</summary>
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other side relative to this one before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse of the contacts this step, pushing this side.</summary>
    public Vector3 impulse { get; internal set; }
    public int contactCount => points.Count;
    public IReadOnlyList<ContactPoint> contacts => points;
    public ContactPoint GetContact(int index) => points[index];

    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, points.Count);
        for (int i = 0; i < n; i++) into[i] = points[i];
        return n;
    }
}
