/*
 * Adds 0.2 per second to `speed`, which is the running offset and not a rate, and slides the first
 * material's texture diagonally by it.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Scrolls a destination marker's texture.</summary>
public sealed class DestinationPointRotaion : Behaviour
{
    public Material?[] destinationPoint_Materials = [];
    public float speed;

    protected override void Update()
    {
        speed += 0.2f * Time.deltaTime;
        if (destinationPoint_Materials.Length > 0 && destinationPoint_Materials[0] is { } m) m.mainTextureOffset = new Vector2(speed, speed);
    }
}
