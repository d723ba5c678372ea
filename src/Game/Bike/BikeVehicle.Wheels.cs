using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The two wheels: brakes and tyre slip, grip, the boost, spin, ground contact; then motor torque and steering.
public abstract partial class BikeVehicle
{
    /// <summary>Brake torque that slows a coasting bike.</summary>
    private const float CoastBrakeTorque = 3000f;
    /// <summary>The least slip the grip reads: Lerp(0, 1, 0.02), what a bike's first coasting step gives.</summary>
    private const float MinSlip = 0.02f;
    /// <summary>Brake torque on the drive wheel above the speed limit.</summary>
    private const float OverLimitBrakeTorque = 2000f;

    /// <summary>Front wheel first, then rear; the drive wheels' engine-speed sample (their average when there are two or more), rpm.</summary>
    private float Wheels(float dt)
    {
        float rpmSum = 0f;
        int driveCount = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            if (w.drive)
            {
                rpmSum += EngineSample(col);
                driveCount++;
            }

            // a crashed bike rolls on its wheel meshes
            col.enabled = !crash;
            if (wheelMeshColliders[i] is { } meshCollider) meshCollider.enabled = crash;

            BrakesAndSlip(w, rear: i == 1);
            Grip(col);
            Boost(dt);
            Spin(w, dt);
            GroundContact(i, w, dt);
        }
        return driveCount >= 2 ? rpmSum / driveCount : rpmSum;
    }

    /// <summary>Coasting brakes a little; braking locks the wheel meshes; hand brake with throttle lets the rear slide.</summary>
    private void BrakesAndSlip(WheelComponent w, bool rear)
    {
        var col = w.collider;
        bool braking = brake || accel < 0f;
        if (!braking)
        {
            col.brakeTorque = accel == 0f ? CoastBrakeTorque : 0f;
            slip = Mathf.Lerp(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (accel < 0f)
        {
            slip = Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            col.brakeTorque = bikeSetting.brakePower;
            w.rotation = w_rotate;
        }
        else if (rear)
        {
            slip = accel > 0f ? Mathf.Lerp(slip, bikeSetting.slipBrake, accel * 0.01f) : Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            col.brakeTorque = bikeSetting.brakePower;
            w.rotation = w_rotate;
        }
    }

    /// <summary>Both friction curves of the wheel at stiffness / slip.</summary>
    private void Grip(WheelCollider col)
    {
        // slip starts at 0 and the front wheel leaves it alone under the hand brake, so a bike braked from
        // its first step would divide by zero: read slip as no less than its first step's value
        float grip = bikeSetting.stiffness / MathF.Max(slip, MinSlip);
        var fwd = col.forwardFriction;
        fwd.stiffness = grip;
        col.forwardFriction = fwd;
        var side = col.sidewaysFriction;
        side.stiffness = grip;
        col.sidewaysFriction = side;
    }

    /// <summary>Turns the wheel mesh by the collider's rpm (degrees per step).</summary>
    private static void Spin(WheelComponent w, float dt)
    {
        w.rotation = Mathf.Repeat(w.rotation + dt * w.collider.rpm * 360f / 60f, 360f);
        w.wheel.localRotation = Quaternion.Euler(w.rotation, 0f, 0f);
    }

    /// <summary>
    /// Motor torque on the drive wheel (building towards ten times the base, none over the speed limit, where it
    /// brakes) and the steering of every wheel: full lock up to a speed of maxSteerAngle, less above.
    /// </summary>
    private void Drive(float efficiency)
    {
        var s = bikeSetting;
        foreach (var w in wheels)
        {
            var col = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM)) col.motorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) col.motorTorque = 0f;
                else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
                    col.motorTorque = curTorque * s.gears[currentGear] * efficiency + 0.9f * col.motorTorque;
                else
                {
                    col.motorTorque = 0f;
                    col.brakeTorque = OverLimitBrakeTorque;
                }
            }
            col.steerAngle = steer * (w.maxSteer / Mathf.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle));
        }
    }
}
