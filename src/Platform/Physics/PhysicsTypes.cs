using System.Numerics;

namespace MotoPursuit.Platform;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

public enum RigidbodyInterpolation { None, Interpolate }

/// <summary>Position axes are world axes; rotation axes are the body's own axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>Surface friction and bounce of a collider; a contact uses the larger friction and bounciness of the two.</summary>
[DataRecord]
public sealed class PhysicMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }
}

/// <summary>Spring (N/m), damper (N·s/m) and the relaxed position as a fraction of the travel (0 = fully extended).</summary>
public struct JointSpring
{
    public float spring, damper, targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

/// <summary>
/// Tyre force per unit of load against slip: rises from 0 to the extremum (flat there), eases to the asymptote
/// (flat there) and stays flat beyond; <see cref="stiffness"/> scales the values.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip; this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip; this.asymptoteValue = asymptoteValue; this.stiffness = stiffness;
    }

    /// <summary>Curve value (before stiffness) at the slip's magnitude.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!(s > 0f)) return 0f;
        if (s < extremumSlip)
        {
            float t = s / extremumSlip;
            return extremumValue * t * (2f - t); // steep start, flat at the extremum
        }
        if (s < asymptoteSlip)
        {
            float u = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            return extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
        }
        return asymptoteValue;
    }

    /// <summary>The grip left at this slip: the peak until the extremum is passed, then the falling value.</summary>
    internal readonly float Available(float slip)
        => MathF.Abs(slip) <= extremumSlip ? extremumValue : Evaluate(slip);
}

/// <summary>The contact of a wheel with the ground in the last sub-step.</summary>
public struct WheelHit
{
    public Vector3 point, normal, forwardDir, sidewaysDir;
    /// <summary>Suspension force (the tyre's load), newtons.</summary>
    public float force;
    /// <summary>(v_long − ω·r) / max(|v_long|, 1): negative while driving, positive while braking.</summary>
    public float forwardSlip;
    /// <summary>Slip angle in degrees, positive when the contact slides to the wheel's right.</summary>
    public float sidewaysSlip;
    public Collider collider;
}

public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal;
    public float separation;
    public Collider thisCollider, otherCollider;
}

public struct RaycastHit
{
    public Vector3 point, normal;
    public float distance;
    public Collider collider;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
}

/// <summary>A set of layers as bits; converts to and from int.</summary>
public struct LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    public int value;
    public LayerMask(int value) { this.value = value; }
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Names a layer (project data: the game defines its layers at start-up).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
