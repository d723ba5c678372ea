using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The boost: a reserve spent while the button is held in gear above walking pace, refilled otherwise.
public abstract partial class BikeVehicle
{
    /// <summary>Lowest gear the boost works in.</summary>
    private protected abstract int BoostMinGear { get; }
    /// <summary>Speed (game units) the boost needs to be exceeded.</summary>
    private protected abstract float BoostMinSpeed { get; }

    // runs inside the wheel loop, so twice per step, as tuned
    private void Boost(float dt)
    {
        var s = bikeSetting;
        var nitro = bikeSounds.nitro;
        if (shift && currentGear >= BoostMinGear && speed > BoostMinSpeed && shifmotor)
        {
            shifting = true;
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathf.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro.Alive())
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 1f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            SetBoostEmission(powerShift > 0f ? 50f : 0f, 10f * dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20f) shifmotor = true;
            if (nitro.Alive())
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                if (nitro.volume == 0f) nitro.Stop();
            }
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.bikePower;
            SetBoostEmission(0f, 10f * dt);
        }
    }

    private void SetBoostEmission(float target, float t)
    {
        if (bikeParticles.shiftParticle1.Alive()) bikeParticles.shiftParticle1.emissionRate = Mathf.Lerp(bikeParticles.shiftParticle1.emissionRate, target, t);
        if (bikeParticles.shiftParticle2.Alive()) bikeParticles.shiftParticle2.emissionRate = Mathf.Lerp(bikeParticles.shiftParticle2.emissionRate, target, t);
    }
}
