using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>The roof lights of a parked police car: red and blue take turns.</summary>
public sealed class PoliceBeacon : Behaviour
{
    public Light? red;
    public Light? blue;
    public float period = 0.5f;
    public float brightness = 2.5f;
    public float phase;

    protected override void Update()
    {
        phase += Time.deltaTime;
        bool first = Mathf.Repeat(phase, period) < period * 0.5f;
        if (red.Alive()) red!.intensity = first ? brightness : 0f;
        if (blue.Alive()) blue!.intensity = first ? 0f : brightness;
    }
}
