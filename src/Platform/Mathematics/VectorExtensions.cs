/*
 * Extends Vector3 with named directions, angle and projection helpers, and smoothing, so that
 * callers can write them as members of the type itself. Helpers that divide by a length or its
 * square handle the near-zero case first, which keeps degenerate input from turning into NaN.
 * SignedAngle builds on Angle, ProjectOnPlane on Project, and SmoothDamp on the scalar version in
 * Mathf. Nothing changes its input vector except SmoothDamp, which updates the caller's velocity.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// The game's vocabulary on System.Numerics vectors. The world is left-handed: +X right, +Y up, +Z forward.
/// The cross product is the usual formula; in this world it follows the left-hand rule.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => new(0, 0, 1);
        public static Vector3 back => new(0, 0, -1);
        public static Vector3 up => new(0, 1, 0);
        public static Vector3 down => new(0, -1, 0);
        public static Vector3 right => new(1, 0, 0);
        public static Vector3 left => new(-1, 0, 0);

        /// <summary>Unsigned angle in degrees between two directions, 0 … 180.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors slightly past 1, where Acos would
            // return NaN, hence the clamp.
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        /// <summary>Angle from → to, positive when cross(from, to) points along axis.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            // Only the sign of the dot product matters, so axis need not be unit length. Forward
            // to right about up gives +90, the reverse −90; opposite directions have a zero cross
            // product and stay at +180.
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float len = d.Length();
            // Returning target itself within the last step avoids overshoot, and the zero-length
            // test guards the division when maxDelta is negative.
            return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
        }

        /// <summary>Lerp with t clamped to 0 … 1.</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => a + (b - a) * Mathf.Clamp01(t);

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            // Comparing squares leaves the square root to vectors that are too long: (3, 4, 0)
            // with maxLength 2 becomes (1.2, 1.6, 0).
            return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0,
            // 0) gives 6 / 4 · (2, 0, 0) = (3, 0, 0).
            return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        // A near-zero normal projects to zero, so v comes back unchanged.
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Vector3.Project(v, planeNormal);

        // Each axis is damped on its own, so maxSpeed limits the components separately and a
        // diagonal move can be faster than maxSpeed overall.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
            => Vector3.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float len = v.Length();
                // Very short vectors give zero, so callers cannot count on a unit-length result.
                return len > 1e-5f ? v / len : Vector3.Zero;
            }
        }
        // These are read-only; to change a component, assign X, Y or Z, or take a modified copy
        // from WithX, WithY or WithZ.
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
    }

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
