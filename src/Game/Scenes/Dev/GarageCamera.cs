/*
 * Moves a camera between a view of the whole row and a close view of one bike. The arrow keys only
 * change Focus; Target turns it into a wanted pose, and Update eases the kept pose towards that
 * each frame. Start takes the wanted pose at once, so the camera doesn't glide in from the origin.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Walks the garage camera between the parked bikes; W cycles the weapon shown on the bike in view.</summary>
public sealed class GarageCamera : Behaviour
{
    public BikeModel[] Bikes = [];
    /// <summary>-1 shows the whole row.</summary>
    public int Focus = -1;
    private int weapon;
    private Vector3 position;
    private Quaternion rotation;

    protected override void Start()
    {
        Target(out position, out rotation);
        transform.SetPositionAndRotation(position, rotation);
    }

    protected override void Update()
    {
        // From the row view (-1), either sideways arrow leads to bike 0.
        if (Input.GetKeyDown(KeyCode.RightArrow)) Focus = Math.Min(Bikes.Length - 1, Focus + 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Focus = Math.Max(0, Focus - 1);
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow)) Focus = -1;
        if (Input.GetKeyDown(KeyCode.W) && Focus >= 0)
        {
            var m = Bikes[Focus];
            m.Weapons[weapon].SetActive(false);
            weapon = (weapon + 1) % m.Weapons.Length;
            m.Weapons[weapon].SetActive(true);
        }
        Target(out var p, out var r);
        // Exponential easing covers the same share of the way per second at any frame rate: about
        // 9.5% in a frame of 1/60 s. Unscaled time keeps it moving when game time is stopped.
        float k = 1f - MathF.Exp(-6f * Time.unscaledDeltaTime);
        position = Vector3.Lerp(position, p, k);
        rotation = Quaternion.Slerp(rotation, r, k);
        transform.SetPositionAndRotation(position, rotation);
    }

    private void Target(out Vector3 p, out Quaternion r)
    {
        if (Focus < 0 || Bikes.Length == 0)
        {
            p = new Vector3(0f, 2.0f, 11.5f);
            r = Quaternion.LookRotation(new Vector3(0, 1.1f, 0) - p);
            return;
        }
        // The aim is 0.7 above the bike's origin; the camera's offset from it is in world axes and
        // ignores how the bike is turned.
        Vector3 bike = Bikes[Focus].transform.position + new Vector3(0, 0.7f, 0);
        p = bike + new Vector3(1.2f, 0.9f, 3.6f);
        r = Quaternion.LookRotation(bike - p);
    }
}
