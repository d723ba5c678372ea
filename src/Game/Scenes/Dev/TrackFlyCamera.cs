/*
 * Drives its own transform each frame, either from a fixed overhead view or by chasing a point
 * that advances along the layout's route.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Shows the track from above; Space flies along the route at its suggested speeds.</summary>
public sealed class TrackFlyCamera : Behaviour
{
    public TestTrackLayout? Layout;
    private bool flying;
    private float distance;

    protected override void Update()
    {
        if (Layout is null) return;
        if (Input.GetKeyDown(KeyCode.Space)) flying = !flying;
        if (!flying)
        {
            var p = new Vector3(-70f, 150f, -120f);
            transform.SetPositionAndRotation(p, Quaternion.LookRotation(new Vector3(85f, 0, 150f) - p));
            return;
        }
        var route = Layout.Route;
        // Finds the last route point at or before the distance travelled, searching from zero so a
        // lap wrap needs no extra state.
        int i = 0;
        while (i + 1 < route.Count && route[i + 1].Distance <= distance) i++;
        distance += route[i].SpeedKmh / 3.6f * Time.deltaTime;
        // Keeps the overshoot: 1003 on a lap of 1000 continues at 3.
        if (distance >= Layout.LapLength) distance -= Layout.LapLength;
        var here = route[i].Position;
        var ahead = route[(i + 3) % route.Count].Position;
        var pos = here + new Vector3(0, 3f, 0) - Vector3.Normalize(ahead - here) * 6f;
        transform.SetPositionAndRotation(pos, Quaternion.LookRotation(ahead + new Vector3(0, 1f, 0) - pos));
    }
}
