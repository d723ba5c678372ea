using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Turns both wheel meshes with a target wheel while keeping the front wheel's steering angles.</summary>
public sealed class BikeValuesAssignment : Behaviour
{
    public Transform? TargetWheel;
    public Transform? BikeFrontWheel;
    public Transform? BikeBackWheel;
    public Transform? BikeSteering;

    protected override void Update()
    {
        if (!TargetWheel.Alive() || !BikeFrontWheel.Alive() || !BikeBackWheel.Alive()) return;
        var front = BikeFrontWheel.localEulerAngles;
        var angles = new Vector3(TargetWheel.eulerAngles.X, front.Y, front.Z);
        BikeBackWheel.localEulerAngles = angles;
        BikeFrontWheel.localEulerAngles = angles;
    }
}
