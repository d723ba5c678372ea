/*
 * Turns a bike's power, handling and road grip into bar fills when UpdateSpecs is called with its
 * index; with no specs loaded or an index outside them, the bars keep their last fill.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The three bars of bike selection: power, handling and road grip.</summary>
public sealed class BikeSpecificationBars : Behaviour
{
    public static BikeSpecificationBars? instance;

    public Image? power_progressbar, handling_progressbar, roadgrip_progressbar;
    public int base_power = 300;
    public int base_handling = 50;
    public int base_roadgrip = 3;
    public float baseBarVal = 0.5f;

    protected override void Awake() => instance = this;

    public void UpdateSpecs(int index)
    {
        var specs = SelectBicycle.Instance?.bikeSpecsAsset?.bikeSpecs;
        if (specs is null || index < 0 || index >= specs.Length) return;
        var s = specs[index];
        // A stat equal to its base fills baseBarVal of the bar: power 300 gives 0.5 / 300 * 300 =
        // 0.5, and 600 gives 1.
        if (power_progressbar.Alive()) power_progressbar.fillAmount = baseBarVal / base_power * s.Power;
        if (handling_progressbar.Alive()) handling_progressbar.fillAmount = baseBarVal / base_handling * s.Handling;
        if (roadgrip_progressbar.Alive()) roadgrip_progressbar.fillAmount = baseBarVal / base_roadgrip * s.RoadGrip;
    }
}
