using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The engine: speed from the drive wheel through the gear ratio, torque from an efficiency curve, a rev limiter.
public abstract partial class BikeVehicle
{
    /// <summary>Top of the engine's range, rpm; the throttle's target at full input.</summary>
    private const float RedlineRPM = 5500f;
    /// <summary>Where the rev limiter drops the engine to when it passes the redline, rpm.</summary>
    private const float LimiterRPM = 5200f;

    /// <summary>The engine speed the throttle asks for: smoothed towards 5500 rpm × accel.</summary>
    private void EngineDemand() => wantedRPM = accel * RedlineRPM * 0.1f + wantedRPM * 0.9f;

    /// <summary>One drive wheel's engine-speed sample, rpm: the wheel's own in gear, a throttle blip in neutral or hand-braked in low gears.</summary>
    private float EngineSample(WheelCollider col) => NeutralGear ? bikeSetting.idleRPM * 2f * accel
        : brake && currentGear <= 1 ? accel * bikeSetting.idleRPM
        : col.rpm;

    /// <summary>Moves the engine speed towards the drive wheel's through the gear; the efficiency (0 … 1) at the new speed.</summary>
    private float EngineSpeed(float wheelRPM)
    {
        motorRPM = motorRPM * 0.95f + MathF.Abs(wheelRPM * bikeSetting.gears[currentGear]) * 0.05f;
        if (motorRPM > RedlineRPM) motorRPM = LimiterRPM;

        int index = (int)(motorRPM / efficiencyTableStep);
        index = index >= efficiencyTable.Length ? efficiencyTable.Length - 1 : Math.Max(0, index);
        return efficiencyTable[index];
    }

    private void EngineSound(BikeSetting s)
    {
        Pitch = Mathf.Clamp((motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) + 1.2f, 1f, 10f);
        shiftTime = Mathf.MoveTowards(shiftTime, 0f, 0.1f);
        var idle = bikeSounds.IdleEngine;
        var low = bikeSounds.LowEngine;
        var high = bikeSounds.HighEngine;
        if (Pitch != 1f && currentGear != 0)
        {
            if (idle.Alive()) idle.volume = Mathf.Lerp(idle.volume, 1.8f - Pitch, 0.1f);
            bool toHigh = (Pitch > PitchDelay || accel > 0f) && shiftTime == 0f;
            if (low.Alive())
            {
                low.volume = Mathf.Lerp(low.volume, toHigh ? 0f : 1f, 0.2f);
                low.pitch = Pitch;
            }
            if (high.Alive())
            {
                high.volume = Mathf.Lerp(high.volume, toHigh ? 1f : 0f, 0.2f);
                high.pitch = Pitch;
            }
            PitchDelay = Pitch;
        }
        else
        {
            if (idle.Alive()) idle.volume = Mathf.Lerp(idle.volume, 1f, 0.1f);
            if (low.Alive()) low.volume = Mathf.Lerp(low.volume, 0.5f, 0.1f);
            if (high.Alive()) high.volume = Mathf.Lerp(high.volume, 0f, 0.1f);
        }
    }
}
