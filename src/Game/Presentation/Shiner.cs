using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Sweeps a material's "_AnimTime" from 0 towards 2, ever more slowly, wrapping to 0 at
/// <see cref="endingThreshold"/>: a repeating shine whose look belongs to the material.
/// </summary>
public sealed class Shiner : Behaviour
{
    public const string AnimTimeProperty = "_AnimTime";

    public GameObject? Obj;
    public Material? mat;
    public float shininess;
    public float lerpSpeed;
    public float endingThreshold = 1f;

    protected override void Start()
    {
        // our runtime's sprite renderer is the mesh renderer; failing that, the UI image's own material
        if (mat is not null || !Obj.Alive()) return;
        if (Obj!.GetComponent<MeshRenderer>() is { } renderer) mat = renderer.material;
        else if (Obj.GetComponent<Image>() is { } image) mat = image.material;
    }

    protected override void Update()
    {
        if (mat is null) return;
        shininess = Mathf.Lerp(shininess, 2f, lerpSpeed * Time.deltaTime);
        mat.SetFloat(AnimTimeProperty, shininess);
        if (shininess >= endingThreshold) shininess = 0f;
    }
}
