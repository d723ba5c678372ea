/*
 * Interpolates a value of any type through delegates. OnStart settles the start value, then each
 * ApplyLocal call clamps and eases the progress, blends start and end with lerp and passes the
 * result to the setter.
 */
namespace MotoPursuit.Platform;

/// <summary>Tweens one value from its start to an end with an ease.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly bool fromGiven;
    private T from;
    private readonly T to;

    internal ValueTween(Func<T> getter, Action<T> setter, Func<T, T, float, T> lerp, T to, float duration, T? from = default, bool fromGiven = false)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.to = to;
        this.duration = Math.Max(0f, duration);
        this.from = from!;
        this.fromGiven = fromGiven;
    }

    public T startValue => from;
    public T endValue => to;

    internal override void OnStart()
    {
        // Without a given start, the value is read when the tween starts, so changes made after
        // construction count.
        if (!fromGiven) from = getter();
    }

    internal override void ApplyLocal(float fromT, float toT, bool fire)
        => setter(lerp(from, to, Easing.Evaluate(ease, Math.Clamp(toT, 0f, 1f))));
}
