using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// The key points of one bike in bike space (root at the ground midway between the axles, +Z forward),
/// worked out from its style: where the wheels, steering head, seat, grips and pegs are. Every part and the
/// rider's pose are placed from these, so proportions stay consistent across the twelve bikes.
/// </summary>
internal sealed class BikeLayout
{
    public const float Radius = BikeModel.WheelRadius;
    public float R => Radius;
    public float SeatHeight => S.SeatHeight;
    /// <summary>Distance of the front axle ahead of the steering axis.</summary>
    public const float ForkOffset = 0.035f;

    public BikeStyle S { get; }
    public float HalfBase => S.Wheelbase * 0.5f;
    public Vector3 AxleFront { get; }
    public Vector3 AxleRear { get; }
    /// <summary>Top of the steering head: the Steering transform's origin.</summary>
    public Vector3 Head { get; }
    /// <summary>Steering axis (up along the fork, leaning back) and the fork's forward.</summary>
    public Vector3 SteerUp { get; }
    public Vector3 SteerForward { get; }
    public Quaternion SteerRotation { get; }
    public float ForkLength { get; }
    /// <summary>Lower end of the steering head tube.</summary>
    public Vector3 HeadLow => Head - SteerUp * 0.2f;
    public Vector3 Pivot { get; }
    /// <summary>Rider's hip point on the seat.</summary>
    public Vector3 Seat { get; }
    public float SeatFrontZ { get; }
    public float SeatBackZ { get; }
    public Vector3 GripRight { get; }
    public Vector3 GripLeft => GripRight.MirrorX();
    /// <summary>Where the rider's right ankle rests (peg or floorboard).</summary>
    public Vector3 PegRight { get; }
    public Vector3 PegLeft => PegRight.MirrorX();
    public Vector3 Engine { get; }
    /// <summary>Top of the tail (just behind the seat), where tail lamp and plate sit.</summary>
    public Vector3 TailEnd { get; }
    public Vector3 TankCenter { get; }

    public BikeLayout(BikeStyle s)
    {
        S = s;
        float hz = HalfBase;
        AxleFront = new(0, Radius, hz);
        AxleRear = new(0, Radius, -hz);
        float rake = s.Rake * MathF.PI / 180f;
        SteerUp = new(0, MathF.Cos(rake), -MathF.Sin(rake));
        SteerForward = new(0, MathF.Sin(rake), MathF.Cos(rake));
        SteerRotation = Quaternion.Euler(-s.Rake, 0, 0);
        ForkLength = (s.HeadHeight - R + ForkOffset * SteerForward.Y) / SteerUp.Y;
        Head = AxleFront - SteerForward * ForkOffset + SteerUp * ForkLength;

        bool cruiser = s.Bars is BarKind.Ape or BarKind.Pullback;
        bool sport = s.Bars == BarKind.ClipOn;
        Pivot = new(0, R + (s.OffRoad ? 0.16f : 0.1f), -hz + s.Wheelbase * (s.Engine == EngineKind.Scooter ? 0.2f : 0.38f));

        float seatZ = s.Fairing == FairingKind.Scooter ? -hz + 0.42f
            : cruiser ? -hz + 0.36f
            : -hz + 0.38f + (s.Wheelbase - 1.3f) * 0.2f;
        Seat = new(0, s.SeatHeight + 0.06f, seatZ);
        SeatBackZ = seatZ - (s.Fairing == FairingKind.Scooter ? 0.3f : cruiser ? 0.2f : 0.22f);
        SeatFrontZ = seatZ + (cruiser ? 0.14f : 0.22f);
        TankCenter = new(0, s.HeadHeight - (sport ? 0.06f : 0.02f), (Head.Z + SeatFrontZ) * 0.5f + 0.03f);

        GripRight = s.Bars switch
        {
            BarKind.ClipOn => Head + new Vector3(0.3f, -0.04f, 0.0f),
            BarKind.Wide => Head + new Vector3(0.43f, 0.13f, -0.1f),
            BarKind.Ape => Head + new Vector3(0.36f, 0.42f, -0.14f),
            BarKind.Pullback => Head + new Vector3(0.38f, 0.14f, -0.3f),
            _ => Head + new Vector3(0.36f, 0.08f, -0.12f),
        };

        PegRight = s.Fairing == FairingKind.Scooter ? new(0.16f, 0.34f, seatZ + 0.42f)
            : s.Fairing == FairingKind.Touring ? new(0.21f, 0.36f, seatZ + 0.08f)
            : cruiser ? new(0.25f, 0.36f, Head.Z - 0.1f)
            : sport ? new(0.19f, 0.42f, seatZ + 0.03f)
            : new(0.18f, 0.35f, seatZ + 0.12f);

        Engine = s.Engine switch
        {
            EngineKind.Scooter => new(0, R + 0.05f, -hz + 0.25f),
            EngineKind.VTwin => new(0, 0.44f, (Pivot.Z + AxleFront.Z) * 0.5f - 0.08f),
            _ => new(0, 0.42f, (Pivot.Z + AxleFront.Z) * 0.5f - 0.12f),
        };
        TailEnd = new(0, s.SeatHeight + (sport ? 0.08f : 0.02f), SeatBackZ - (sport ? 0.22f : 0.12f));
    }

    /// <summary>Bike space point expressed in the Steering frame.</summary>
    public Vector3 ToSteering(Vector3 p) => Quaternion.Inverse(SteerRotation) * (p - Head);
}
