using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The physics step, as a sequence of the bike's parts: balance, input, gearbox, engine, wheels (brakes, grip,
// boost, spin, ground), drive. Per-step constants assume 50 steps a second.
public sealed partial class BikeControl
{
    /// <summary>Game speed units per metre per second.</summary>
    public const float SpeedUnits = 2.7f;

    private const float BrakeLightOn = 8f;

    protected override void FixedUpdate()
    {
        if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || crash || myBody is null) return;
        if (!wheelPartsCached) CacheWheelParts();
        float dt = Time.fixedDeltaTime;

        speed = myBody.velocity.Length() * SpeedUnits;
        Balance();
        ReadInput();
        BrakeLights();
        Gearbox();
        EngineDemand();
        float engineSample = Wheels(dt);
        float efficiency = EngineSpeed(engineSample);
        Drive(efficiency);
        EngineSound(bikeSetting);
    }

    /// <summary>Roll stays free only through the frame update's correction; the centre of mass drifts towards its ground target.</summary>
    private void Balance()
    {
        var body = myBody!;
        body.constraints = RigidbodyConstraints.FreezeRotationZ;
        body.centerOfMass = Vector3.LerpClamped(body.centerOfMass, bikeSetting.shiftCentre, bikeSetting.shiftCenterSpeed);
        COM_Current = body.centerOfMass;
    }

    private void ReadInput()
    {
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            brake = false;
        }
        else if (controlMode == ControlMode.touch)
        {
            accel = accelFwd != 0f ? accelFwd : accelBack;
            steer = Mathf.MoveTowards(steer, steerAmount, 0.1f);
        }
        else
        {
            steer = Mathf.MoveTowards(steer, Input.GetAxis("Horizontal"), 0.6f);
            accel = Input.GetAxis("Vertical");
            brake = Input.GetButton("Jump");
        }
    }

    private void BrakeLights()
    {
        foreach (var light in bikeLights.brakeLights)
            if (light.Alive()) light.intensity = Mathf.Lerp(light.intensity, accel < 0f || speed < 1f ? BrakeLightOn : 0f, 0.1f);
    }
}
