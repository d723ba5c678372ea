using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The frame update: manual gear keys, handlebar, lean and wheelie of the visual body, the roll kept upright.
public abstract partial class BikeVehicle
{
    /// <summary>The frame update is held (the bike stopped by a volume, crashed, or nothing to ride for).</summary>
    private protected virtual bool FrameHeld => BikeDynamicSettings.isStopBikeUpdate || crash;

    protected override void Update()
    {
        if (FrameHeld || myBody is null) return;
        var s = bikeSetting;
        // gear keys are development controls: only with --dev
        if (activeControl && !s.automaticGear && devControls)
        {
            if (Input.GetKeyDown(KeyCode.PageUp)) ShiftUp();
            if (Input.GetKeyDown(KeyCode.PageDown)) ShiftDown();
        }
        float dt = Time.deltaTime;
        steer2 = Mathf.LerpAngle(steer2, -(steer * s.maxSteerAngle), 10f * dt);
        MotorRotation = Mathf.LerpAngle(MotorRotation, steer2 * s.maxTurn * Mathf.Clamp(speed / 100f, 0f, 1f), 5f * dt);
        if (s.bikeSteer.Alive() && wheels.Length > 0)
            s.bikeSteer.localRotation = SteerRotation * Quaternion.Euler(0f, wheels[0].collider.steerAngle, 0f);

        Wheelie = Mathf.Clamp(Wheelie, 0f, s.maxWheelie);
        if (shifting) Wheelie += s.speedWheelie * dt / (speed / 50f);
        else Wheelie = Mathf.MoveTowards(Wheelie, 0f, s.speedWheelie * 2f * dt * 1.3f);

        float z = transform.localEulerAngles.Z;
        deltaRotation1 = Quaternion.Euler(-Wheelie, 0f, MotorRotation + (flipRotate - z));
        deltaRotation2 = Quaternion.Euler(0f, 0f, flipRotate - z);
        myBody.MoveRotation(myBody.rotation * deltaRotation2);
        if (s.MainBody.Alive()) s.MainBody.localRotation = deltaRotation1;
    }
}
