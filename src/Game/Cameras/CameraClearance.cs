using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Keeps a camera out of walls, trees and ramps: a sphere swept from the followed point towards where the camera
/// wants to be stops it short of the first solid thing in between. On its own camera (stunt and end views) it
/// works after every update; the chase camera calls <see cref="Clear"/> itself.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>Radius of the swept sphere: about the near plane's half-diagonal plus a margin, so no wall clips into view.</summary>
    public const float DefaultRadius = 0.3f;
    /// <summary>The camera never comes nearer the followed point than this.</summary>
    public const float MinDistance = 0.6f;

    /// <summary>The point the camera is kept in clear sight of; none follows the ridden bike.</summary>
    public Transform? target;
    /// <summary>Height above the target's origin the sweep starts from (above the bike's own body).</summary>
    public float pivotHeight = 1.2f;
    public float radius = DefaultRadius;
    /// <summary>Turn to keep the target in the middle of the view (a stunt camera watching the jump).</summary>
    public bool watchTarget;
    /// <summary>Another component moves the camera (a follow camera, added before this one): clear from where it put it each frame.</summary>
    public bool followsMover;

    // where the camera was placed: each frame starts from there, so it steps back out once the way is clear again
    [NonSerialized] private Vector3 home;
    [NonSerialized] private bool placed;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        var t = target.Alive() ? target : BikeControl.instance.Alive() ? BikeControl.instance!.transform : null;
        if (t is null) return;
        if (!placed || followsMover)
        {
            home = transform.position;
            placed = true;
        }
        var pivot = t.position + new Vector3(0f, pivotHeight, 0f);
        transform.position = Clear(pivot, home, radius, t.GetComponentInParent<Rigidbody>());
        if (watchTarget) transform.LookAt(pivot);
    }

    /// <summary>
    /// Where a camera wanting to be at <paramref name="wanted"/> may stand when it must see <paramref name="pivot"/>:
    /// <paramref name="wanted"/> itself when the way is clear, else just short of what is in between (colliders of
    /// <paramref name="ignore"/> and triggers do not count).
    /// </summary>
    public static Vector3 Clear(Vector3 pivot, Vector3 wanted, float radius, Rigidbody? ignore)
    {
        var toCamera = wanted - pivot;
        float distance = toCamera.Length();
        if (!(distance > MinDistance)) return wanted;
        var dir = toCamera / distance;
        if (!Physics.SphereCast(pivot, radius, dir, out var hit, distance, Physics.DefaultRaycastLayers, ignore)) return wanted;
        return pivot + dir * Math.Max(hit.distance, MinDistance);
    }
}
