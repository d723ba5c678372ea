using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>The six planes of a view-projection, for sphere culling.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] planes = new Vector4[6];

    public void Set(in Matrix4x4 m)
    {
        // clip = v · M: a plane is a combination of M's columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 0f ? p / len : p;
        }
    }

    public bool Visible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>Whether the capsule from the sphere at c to the sphere at c + reach touches the view.</summary>
    public bool CapsuleVisible(Vector3 c, float r, Vector3 reach)
    {
        var e = c + reach;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float a = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W, b = p.X * e.X + p.Y * e.Y + p.Z * e.Z + p.W;
            if (Math.Max(a, b) < -r) return false;
        }
        return true;
    }
}
