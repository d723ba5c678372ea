using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Creating and configuring tweens. Every setting returns the tween itself, so they chain:
/// <c>rect.TweenAnchorPos(to, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo)</c>.
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static T Start<T>(T t, EngineObject? target) where T : Tween
    {
        t.target = target;
        t.hasTarget = target is not null;
        Runtime.Require().GetSystem<TweenSystem>().Add(t);
        return t;
    }

    // ---- generic

    /// <summary>Tweens a float read by <paramref name="getter"/> (at start) to <paramref name="to"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration)
        => Start(new ValueTween<float>(getter, setter, LerpFloat, to, duration), null);

    /// <summary>Calls <paramref name="setter"/> with values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> setter)
        => Start(new ValueTween<float>(() => from, setter, LerpFloat, to, duration, from, fromGiven: true), null);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Start(new ValueTween<Vector3>(getter, setter, LerpV3, to, duration), null);

    public static Sequence Sequence() => Start(new Sequence(), null);

    /// <summary>Kills the tweens of a target (component or object); returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false)
        => Runtime.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    // ---- transforms

    /// <summary>Moves the transform's world position (screen pixels for UI).</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 to, float duration)
        => Start(new ValueTween<Vector3>(() => t.position, v => t.position = v, LerpV3, to, duration), t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Start(new ValueTween<Vector3>(() => t.localPosition, v => t.localPosition = v, LerpV3, to, duration), t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration)
        => Start(new ValueTween<Vector3>(() => t.localScale, v => t.localScale = v, LerpV3, to, duration), t);

    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>Rotates to local Euler angles (degrees), interpolating the angles themselves (so 0 → 360 is a full turn).</summary>
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 toEuler, float duration)
        => Start(new ValueTween<Vector3>(() => Signed(t.localEulerAngles), v => t.localRotation = Quaternion.Euler(v), LerpV3, toEuler, duration), t);

    private static Vector3 Signed(Vector3 e) => new(Mathf.DeltaAngle(0, e.X), Mathf.DeltaAngle(0, e.Y), Mathf.DeltaAngle(0, e.Z));

    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration)
        => Start(new ValueTween<Vector2>(() => rt.anchoredPosition, v => rt.anchoredPosition = v, LerpV2, to, duration), rt);

    public static ValueTween<Vector2> TweenSize(this RectTransform rt, Vector2 to, float duration)
        => Start(new ValueTween<Vector2>(() => rt.sizeDelta, v => rt.sizeDelta = v, LerpV2, to, duration), rt);

    // ---- graphics

    public static ValueTween<Color> TweenColor(this Graphic g, Color to, float duration)
        => Start(new ValueTween<Color>(() => g.color, v => g.color = v, LerpColor, to, duration), g);

    public static ValueTween<float> TweenFade(this Graphic g, float alpha, float duration)
        => Start(new ValueTween<float>(() => g.color.a, v => g.color = g.color.WithAlpha(v), LerpFloat, alpha, duration), g);

    public static ValueTween<float> TweenFade(this CanvasGroup g, float alpha, float duration)
        => Start(new ValueTween<float>(() => g.alpha, v => g.alpha = v, LerpFloat, alpha, duration), g);

    public static ValueTween<float> TweenFill(this Image image, float to, float duration)
        => Start(new ValueTween<float>(() => image.fillAmount, v => image.fillAmount = v, LerpFloat, to, duration), image);

    public static ValueTween<float> TweenValue(this Slider slider, float to, float duration)
        => Start(new ValueTween<float>(() => slider.value, v => slider.value = v, LerpFloat, to, duration), slider);

    // ---- settings

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>Plays <paramref name="count"/> loops (−1 forever); Yoyo plays every other loop backwards.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(count, type); return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = Math.Max(0f, seconds); t.delayLeft = t.delay; return t; }

    /// <summary>False keeps the tween after it completes, for Restart and PlayBackwards.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.autoKill = autoKill; return t; }

    /// <summary>Unscaled tweens keep running while the time scale is 0 (pause menus).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.unscaled = unscaled; return t; }

    /// <summary>Ties the tween to an object: it stops silently once the object is destroyed.</summary>
    public static T SetTarget<T>(this T t, EngineObject? target) where T : Tween { t.target = target; t.hasTarget = target is not null; return t; }

    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.onComplete = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.onStepComplete = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.onKill = action; return t; }
}
