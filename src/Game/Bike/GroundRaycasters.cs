using System.Collections;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Keeps the last position where every probe under <see cref="raycasters"/> saw ground, for revives.</summary>
public sealed class GroundRaycasters : Behaviour
{
    public BikeControl? bikeControl;
    public Transform? raycasters;
    public Vector3 lastSavedPositions;
    public Quaternion lastSavedRotation = Quaternion.Identity;

    private static readonly WaitForSeconds Interval = new(2f);

    protected override void Start()
    {
        bikeControl ??= GetComponent<BikeControl>();
        lastSavedPositions = transform.position;
        lastSavedRotation = transform.rotation;
        StartCoroutine(Probe());
    }

    private IEnumerator Probe()
    {
        while (true)
        {
            if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || (bikeControl.Alive() && bikeControl.crash)) yield break;
            Vector3 candidate = transform.position;
            bool allHit = true;
            if (raycasters.Alive())
            {
                // by index: enumerating a transform allocates, and this runs all ride long
                for (int i = 0; i < raycasters!.childCount; i++)
                {
                    var probe = raycasters.GetChild(i);
                    if (!Physics.Raycast(probe.position, -probe.up, out _, float.PositiveInfinity)) { allHit = false; break; }
                    candidate = probe.position;
                }
            }
            if (allHit && !(bikeControl.Alive() && bikeControl.crash))
            {
                lastSavedPositions = candidate;
                lastSavedRotation = transform.rotation;
            }
            yield return Interval;
        }
    }
}
