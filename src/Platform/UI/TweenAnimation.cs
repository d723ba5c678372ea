using System.Numerics;

namespace MotoPursuit.Platform;

public enum TweenAnimationKind { Move, Scale, Rotate, Color, Fade }

/// <summary>
/// A tween set up on an object in the scene: it plays from its start every time the object becomes active
/// (pop-ins, pulsing stars). With <see cref="autoKill"/> the tween is discarded once it has played and built
/// again the next time it is needed; without, it is kept, so <see cref="tween"/> can be restarted or played backwards.
/// Move works on the anchored position of a UI object (local position otherwise); Rotate on local Euler angles;
/// Color and Fade on the object's graphic.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationKind kind = TweenAnimationKind.Scale;
    public Vector3 from = Vector3.Zero;
    public Vector3 to = Vector3.One;
    public Color fromColor = Color.white, toColor = Color.white;
    /// <summary>Fade: alpha from and to.</summary>
    public float fromAlpha, toAlpha = 1f;
    /// <summary>Move and Rotate: <see cref="from"/> and <see cref="to"/> are added to the pose the object had when it first played.</summary>
    public bool relative;
    public float duration = 0.3f;
    public float delay;
    public Ease ease = Ease.OutBack;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool playOnEnable = true;
    /// <summary>Runs while the time scale is 0 (pause menus).</summary>
    public bool unscaled;
    public SceneEvent onComplete = new();

    private bool autoKillValue = true;
    [NonSerialized] private Tween? current;
    [NonSerialized] private bool baseTaken;
    [NonSerialized] private Vector3 basePose;

    /// <summary>Discard the tween after it has played (true) or keep it for replay (false); applies to the live tween too.</summary>
    public bool autoKill
    {
        get => autoKillValue;
        set
        {
            autoKillValue = value;
            if (current is { isActive: true }) current.SetAutoKill(value);
        }
    }

    /// <summary>The live tween, or null when none was built yet or it was discarded.</summary>
    public Tween? tween => current is { isActive: true } ? current : null;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => current?.Pause();

    protected override void OnDestroy() => current?.Kill();

    /// <summary>Plays from the start, building the tween if there is none.</summary>
    public void Play()
    {
        if (tween is { } t)
        {
            t.Restart();
            return;
        }
        current = Build();
    }

    /// <summary>Stops and discards the tween where it stands.</summary>
    public void Kill(bool complete = false)
    {
        current?.Kill(complete);
        current = null;
    }

    private Tween Build()
    {
        var rt = GetComponent<RectTransform>();
        var graphic = GetComponent<Graphic>();
        if (!baseTaken)
        {
            baseTaken = true;
            basePose = kind == TweenAnimationKind.Rotate ? transform.localEulerAngles
                : rt is not null ? new Vector3(rt.anchoredPosition, 0f) : transform.localPosition;
        }
        Vector3 offset = relative ? basePose : Vector3.Zero;
        Tween t;
        switch (kind)
        {
            case TweenAnimationKind.Move when rt is not null:
                rt.anchoredPosition = new Vector2(from.X + offset.X, from.Y + offset.Y);
                t = rt.TweenAnchorPos(new Vector2(to.X + offset.X, to.Y + offset.Y), duration);
                break;
            case TweenAnimationKind.Move:
                transform.localPosition = from + offset;
                t = transform.TweenLocalMove(to + offset, duration);
                break;
            case TweenAnimationKind.Rotate:
                transform.localRotation = Quaternion.Euler(from + offset);
                t = transform.TweenRotate(to + offset, duration);
                break;
            case TweenAnimationKind.Color when graphic is not null:
                graphic.color = fromColor;
                t = graphic.TweenColor(toColor, duration);
                break;
            case TweenAnimationKind.Fade when graphic is not null:
                graphic.color = graphic.color.WithAlpha(fromAlpha);
                t = graphic.TweenFade(toAlpha, duration);
                break;
            case TweenAnimationKind.Color or TweenAnimationKind.Fade:
                throw new InvalidOperationException($"'{gameObject.Path()}' has no graphic to tween the colour of");
            default:
                transform.localScale = from;
                t = transform.TweenScale(to, duration);
                break;
        }
        return t.SetEase(ease).SetDelay(delay).SetLoops(loops, loopType).SetUpdate(unscaled).SetAutoKill(autoKillValue)
            .SetTarget(this).OnComplete(onComplete.Invoke);
    }
}
