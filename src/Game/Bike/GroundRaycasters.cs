using System.Collections;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keeps the last place the bike stood safely, for revives: every 2 s, while the bike is upright with both
/// wheels on the ground and every probe under <see cref="raycasters"/> finds ground a short way straight
/// below it. A bike lying in a pit or on its nose saves nothing, so a revive never puts it back there.
/// </summary>
public sealed class GroundRaycasters : Behaviour
{
    public BikeControl? bikeControl;
    public Transform? raycasters;
    public Vector3 lastSavedPositions;
    public Quaternion lastSavedRotation = Quaternion.Identity;
    /// <summary>How far below a probe the ground may be, metres (the probes ride about 1 m above it).</summary>
    public float probeReach = 1.6f;
    /// <summary>Largest tilt of the bike's up axis from the vertical at which a place counts as safe, degrees.</summary>
    public float maxUprightTilt = 30f;

    private static readonly WaitForSeconds Interval = new(2f);

    protected override void Start()
    {
        bikeControl ??= GetComponent<BikeControl>();
        lastSavedPositions = transform.position;
        lastSavedRotation = transform.rotation;
        StartCoroutine(Probe());
    }

    /// <summary>Probing again after a stop volume handed the bike back to its rider.</summary>
    public void Resume()
    {
        StopAllCoroutines();
        StartCoroutine(Probe());
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || (bikeControl.Alive() && bikeControl.crash)) yield break;
            if (StandsSafely(out var candidate))
            {
                lastSavedPositions = candidate;
                lastSavedRotation = transform.rotation;
            }
            yield return Interval;
        }
    }

    /// <summary>Upright, both wheels down, ground close under every probe; the candidate is the last probe's position.</summary>
    public bool StandsSafely(out Vector3 candidate)
    {
        candidate = transform.position;
        if (!bikeControl.Alive() || bikeControl.crash) return false;
        if (Vector3.Dot(transform.up, Vector3.UnitY) < MathF.Cos(maxUprightTilt * Mathf.Deg2Rad)) return false;
        var wheels = bikeControl.wheels;
        if (wheels.Length == 0) return false;
        foreach (var w in wheels)
            if (!w.collider.isGrounded) return false;
        if (!raycasters.Alive()) return true;
        // by index: enumerating a transform allocates, and this runs all ride long
        for (int i = 0; i < raycasters!.childCount; i++)
        {
            var probe = raycasters.GetChild(i);
            if (!Physics.Raycast(probe.position, -Vector3.UnitY, out _, probeReach, Physics.DefaultRaycastLayers, bikeControl.myBody)) return false;
            candidate = probe.position;
        }
        return true;
    }
}
