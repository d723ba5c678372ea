using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Turns its transform to look at a target.</summary>
public sealed class AxleLookat : Behaviour
{
    public Transform? target;
    protected override void Update()
    {
        if (target.Alive()) transform.LookAt(target);
    }
}
