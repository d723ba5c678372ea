/*
 * Steps through an array of camera objects, switching them all off before turning on the next,
 * with null entries skipped.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Cycles through a set of camera objects, one active at a time.</summary>
public sealed class CameraSwitch : Behaviour
{
    public int i;
    public GameObject?[] cam = [];

    protected override void Start()
    {
        foreach (var c in cam) c?.SetActive(false);
        if (cam.Length > 0) cam[0]?.SetActive(true);
    }

    public void _Switch()
    {
        if (cam.Length == 0) return;
        foreach (var c in cam) c?.SetActive(false);
        // The index goes back to 0 after the last entry, so it stays within the array.
        i = i + 1 < cam.Length ? i + 1 : 0;
        cam[i]?.SetActive(true);
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
