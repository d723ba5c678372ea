using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A prop that, once a bike has struck it, lets everything that touches it afterwards pass through (after that one touch).</summary>
public sealed class Bottle : Behaviour
{
    public bool isHit;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (isHit)
        {
            var own = GetComponent<Collider>();
            if (own.Alive()) Physics.IgnoreCollision(other, own!);
            return;
        }
        if (other.GetComponentInParent<BikeControl>().Alive() || other.GetComponentInParent<IAIBike>() is not null) isHit = true;
    }
}
