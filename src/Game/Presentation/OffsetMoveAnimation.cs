using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Takes hold of the first material of a target's renderer (its own copy) for texture-offset scrolling.</summary>
public sealed class OffsetMoveAnimation : Behaviour
{
    public GameObject? _target;
    public Material? mat;
    public float speed;
    public float moveX;
    public float moveY;

    protected override void Start()
    {
        var renderer = _target.Alive() ? _target!.GetComponent<MeshRenderer>() : null;
        if (renderer is not null) mat = renderer.material;
    }
}
