using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Rotations for the game's axes. q * v rotates v by q; a * b means "rotate by b, then by a"
/// (System.Numerics' Hamilton product already has this order; its Concatenate and matrices do not).
/// Euler angles are degrees applied Z, then X, then Y: Euler(x, y, z) = Yaw(y) * Pitch(x) * Roll(z).
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Vector3 operator *(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            float len = axis.Length();
            if (len < 1e-9f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(axis / len, degrees * Mathf.Deg2Rad);
        }

        public static Quaternion Euler(float x, float y, float z)
            => Quaternion.AngleAxis(y, Vector3.UnitY) * Quaternion.AngleAxis(x, Vector3.UnitX) * Quaternion.AngleAxis(z, Vector3.UnitZ);

        public static Quaternion Euler(Vector3 angles) => Quaternion.Euler(angles.X, angles.Y, angles.Z);

        /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            float fl = forward.Length();
            if (fl < 1e-9f) return Quaternion.Identity;
            Vector3 f = forward / fl;
            Vector3 r = Vector3.Cross(up, f);
            if (r.LengthSquared() < 1e-12f)
            {
                // up parallel to forward: pick any perpendicular right
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            r = Vector3.Normalize(r);
            Vector3 u = Vector3.Cross(f, r);
            var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>Unsigned angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.9999999f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            float fl = from.Length(), tl = to.Length();
            if (fl < 1e-9f || tl < 1e-9f) return Quaternion.Identity;
            Vector3 a = from / fl, b = to / tl;
            float d = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
            if (d > 0.999999f) return Quaternion.Identity;
            if (d < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d));
        }

        /// <summary>Turns from towards to by at most maxDegrees (shorter way).</summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            float angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.SlerpClamped(from, to, MathF.Min(1f, maxDegrees / angle));
        }

        /// <summary>Spherical interpolation with t clamped to 0 … 1, along the shorter arc.</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t)
            => Quaternion.Normalize(Quaternion.Slerp(a, b, Mathf.Clamp01(t)));

        public static Quaternion LerpClamped(Quaternion a, Quaternion b, float t)
            => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles (degrees, each 0 … 360) such that Euler(result) == q.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
                Vector3 r = Vector3.Transform(Vector3.UnitX, q);
                Vector3 u = Vector3.Transform(Vector3.UnitY, q);
                // atan2 keeps pitch precise near ±90° where asin loses digits
                float cosX = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
                float x = MathF.Atan2(-f.Y, cosX);
                float y, z;
                if (cosX > 1e-6f)
                {
                    y = MathF.Atan2(f.X, f.Z);
                    // roll is what remains after yaw and pitch, so a poorly conditioned yaw still composes back exactly
                    var rest = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x)) * q;
                    z = 2f * MathF.Atan2(rest.Z, rest.W);
                }
                else
                {
                    // looking straight up or down: roll folds into yaw
                    z = 0f;
                    y = MathF.Atan2(-r.Z, r.X);
                }
                return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
            }
        }
    }

    private static float Wrap360(float a)
    {
        float w = Mathf.Repeat(a, 360f);
        return w >= 359.99995f ? 0f : w;
    }
}
