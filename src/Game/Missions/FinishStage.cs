using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The finish effects: every child of the particles node is an effect, every child of the sounds node a sound; all off until played.</summary>
public sealed class FinishStage : Behaviour
{
    public Transform? _particles;
    public Transform? _audioSources;

    protected override void Awake()
    {
        SetChildren(_particles, false);
        SetChildren(_audioSources, false);
    }

    public void Play()
    {
        SetChildren(_particles, true);
        if (!_audioSources.Alive()) return;
        for (int i = 0; i < _audioSources!.childCount; i++)
        {
            var child = _audioSources.GetChild(i).gameObject;
            child.SetActive(true);
            child.GetComponent<AudioSource>()?.Play();
        }
    }

    private static void SetChildren(Transform? parent, bool on)
    {
        if (!parent.Alive()) return;
        for (int i = 0; i < parent!.childCount; i++) parent.GetChild(i).gameObject.SetActive(on);
    }
}
