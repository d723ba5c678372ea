using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Where the rider's hands and feet go on the bike (each may be missing).</summary>
[DataRecord]
public sealed class IKPointsClass
{
    public Transform? rightHand;
    public Transform? leftHand;
    public Transform? rightFoot;
    public Transform? leftFoot;
}
