using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Gives the bike back to its rider a while after a stop volume took it (wired to the volume's trigger event):
/// the volume's camera off, the bike's own step and ground probing running again, the volume letting go of it.
/// A level that ended meanwhile keeps the bike as it is.
/// </summary>
public sealed class BikeHandBack : Behaviour
{
    public BikeDynamicSettings? volume;
    public float seconds = 2f;
    public bool handedBack;
    // when the bike goes back (game time), negative while none is due: a clock, not a routine, as the volume
    // fires in a physics step mid-ride, where starting a routine would allocate
    private float dueAt = -1f;

    public void Begin() => dueAt = Time.time + seconds;

    protected override void Update()
    {
        if (dueAt < 0f || Time.time < dueAt) return;
        dueAt = -1f;
        HandBack();
    }

    private void HandBack()
    {
        if (GameConstants.levelCompleted || GameConstants.isLevelFailed) return;
        BikeDynamicSettings.isStopBikeUpdate = false;
        handedBack = true;
        if (!volume.Alive()) return;
        if (volume!.referenceCam.Alive()) volume.referenceCam!.gameObject.SetActive(false);
        var bike = volume.bike;
        // the volume brakes and holds back the boost only of a bike it holds
        volume.bike = null;
        volume.rb = null;
        if (bike.Alive())
        {
            if (bike!.myBody is { isKinematic: true } body) body.isKinematic = false;
            if (bike.GetComponent<GroundRaycasters>() is { } prober) prober.Resume();
        }
    }
}
