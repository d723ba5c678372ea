using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The physics step, as a sequence of the bike's parts: balance, input, gearbox, engine, wheels (brakes, grip,
// boost, spin, ground), drive. Per-step constants assume 50 steps a second.
public abstract partial class BikeVehicle
{
    /// <summary>Game speed units per metre per second.</summary>
    public const float SpeedUnits = 2.7f;

    private const float BrakeLightOn = 8f;

    /// <summary>One physics step of the vehicle; each rider's FixedUpdate decides whether it runs.</summary>
    private protected void Step()
    {
        if (!wheelPartsCached) CacheWheelParts();
        float dt = Time.fixedDeltaTime;

        speed = myBody!.velocity.Length() * SpeedUnits;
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

    /// <summary>
    /// Roll stays free only through the frame update's correction; the centre of mass drifts towards its ground
    /// target. A crashed bike still stepping (only an AI bike does) tumbles freely, its mass centre at the origin.
    /// </summary>
    private void Balance()
    {
        var body = myBody!;
        if (crash)
        {
            body.constraints = RigidbodyConstraints.None;
            body.centerOfMass = Vector3.LerpClamped(body.centerOfMass, Vector3.Zero, 0.1f);
        }
        else
        {
            body.constraints = RigidbodyConstraints.FreezeRotationZ;
            body.centerOfMass = Vector3.LerpClamped(body.centerOfMass, bikeSetting.shiftCentre, bikeSetting.shiftCenterSpeed);
        }
        COM_Current = body.centerOfMass;
    }

    /// <summary>This step's accel, steer, brake and shift, from the rider.</summary>
    private protected abstract void ReadInput();

    private void BrakeLights()
    {
        foreach (var light in bikeLights.brakeLights)
            if (light.Alive()) light.intensity = Mathf.Lerp(light.intensity, accel < 0f || speed < 1f ? BrakeLightOn : 0f, 0.1f);
    }
}
