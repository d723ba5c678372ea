using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Scrolls a hint marker's texture up by a fixed step every frame.</summary>
public sealed class HintOffsetChanger : Behaviour
{
    public Material? m;
    public float offsetInc = 0.01f;
    public float offset;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r.Alive()) m = r!.material;
    }

    protected override void Update()
    {
        if (m is null) return;
        m.mainTextureOffset = new Vector2(0f, offset);
        offset += offsetInc;
    }
}
