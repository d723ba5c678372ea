/*
 * Changes gear and turns the throttle round for reversing. Step calls Gearbox after ReadInput and
 * before EngineDemand, so the later stages use the new gear and accel. ShiftUp and ShiftDown share
 * shiftDelay: a call before that level time returns with nothing changed.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// The gearbox: ratios in bikeSetting.gears (index 0 reverse), shifts held off for a while after each change.
public abstract partial class BikeVehicle
{
    /// <summary>The automatic gearbox's shift (first rule that matches), then reverse: back input drives backwards in gear 0.</summary>
    private void Gearbox()
    {
        var s = bikeSetting;
        if (s.automaticGear)
        {
            if (currentGear == 1 && accel < 0f) { if (speed < 1f) ShiftDown(); }
            else if (currentGear == 0 && accel > 0f) { if (speed < 5f) ShiftUp(); }
            else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
        }

        if (speed < 1f) Backward = true;
        // Backward stays set from a near standstill until a gear other than 0 is engaged. Negating
        // accel makes back input drive and forward input brake; with a ratio of -10 this holds
        // below speed 100.
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < s.gears[0] * -10f) accel = -accel;
    }

    public void ShiftUp()
    {
        float t = Time.timeSinceLevelLoad;
        if (t < shiftDelay || currentGear >= bikeSetting.gears.Length - 1) return;
        bikeSounds.switchGear?.Play();
        // Manual shifting goes reverse, neutral, first. Reverse and neutral are both gear 0, told
        // apart by NeutralGear, so leaving reverse takes two calls.
        if (bikeSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else NeutralGear = true;
        shiftDelay = t + 1f;
        shiftTime = 1f;
    }

    public void ShiftDown()
    {
        float t = Time.timeSinceLevelLoad;
        if (t < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear >= 2) currentGear--;
        else if (currentGear == 1 && !NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }
}
