/*
 * Collects scalar functions, with the angle and smoothing helpers built on a few basic ones.
 * Repeat wraps a value, DeltaAngle uses it to find the shorter arc, and MoveTowardsAngle and
 * SmoothDampAngle turn that arc into a plain target near the current angle. SmoothDamp keeps its
 * state in the caller's velocity variable, which has to be carried from one step to the next. Sin,
 * Cos, Tan and their inverses work in radians, so degrees need Deg2Rad or Rad2Deg.
 */
namespace MotoPursuit.Platform;

/// <summary>Scalar helpers shared by the runtime and the game. Angles are in degrees.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>
    /// The smallest positive float, not a comparison tolerance; Approximately has a usable margin.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
    public static int Clamp(int x, int lo, int hi) => x < lo ? lo : x > hi ? hi : x;
    public static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary>a + (b − a)·t with t clamped to 0 … 1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. Descending ranges work too: a = 10, b = 0,
    /// v = 2.5 gives −7.5 / −10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Lerp between angles along the shorter arc.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        // A difference above 180 is taken the other way round: 10 to 350 is 340, so −20. The
        // result is not wrapped, so 350 to 10 ends at 370.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    /// <summary>Moves a towards b by at most maxDelta (a negative step moves away).</summary>
    public static float MoveTowards(float a, float b, float maxDelta)
        => MathF.Abs(b - a) <= maxDelta ? b : a + MathF.Sign(b - a) * maxDelta;

    public static float MoveTowardsAngle(float a, float b, float maxDelta)
    {
        float delta = DeltaAngle(a, b);
        if (-maxDelta < delta && delta < maxDelta) return b;
        // Aiming at a + delta instead of b keeps the step on the shorter arc: 350 towards 10 by 5
        // gives 355.
        return MoveTowards(a, a + delta, maxDelta);
    }

    /// <summary>x − floor(x / L)·L: wraps into 0 … L.</summary>
    public static float Repeat(float x, float length) => Clamp(x - MathF.Floor(x / length) * length, 0f, length);
    /// <summary>
    /// Folds a sawtooth of period 2 · length into a triangle wave: length 2 and t = 3 give 2 − |3 −
    /// 2| = 1.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }

    /// <summary>Shortest signed difference b − a in −180 … 180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Critically damped spring towards target (Game Programming Gems 4, ch. 1.10).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^−x; for x ≥ 0 it stays within 0 … 1, so a long frame damps more instead
        // of blowing up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Speed is limited by shortening the gap: maxSpeed 10 and smoothTime 0.5 allow at most 5.
        // The working target moves to match, so originalTo keeps the real one for the overshoot
        // test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Compares the side the step started on with the side it ended on; once the output has
        // passed the real target it is pinned there.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, Infinity, Time.deltaTime);

    /// <summary>
    /// Chasing current + DeltaAngle crosses the 0/360 seam the short way, so the returned angle can
    /// leave 0 … 360.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, Infinity, Time.deltaTime);

    /// <summary>
    /// Here t is the fraction of the way, eased by 3t² − 2t³: 0.25 becomes 0.15625, so going from 0
    /// to 10 gives 1.5625.
    /// </summary>
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }
    /// <summary>
    /// The margin grows with the larger magnitude, about 0.001 at 1000; near zero a fixed floor of
    /// about 9.5e-7 takes over, as a relative margin would vanish.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1920929e-7f * 8f);

    /// <summary>
    /// Zero counts as positive, unlike in MathF.Sign, which returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int f) => Math.Abs(f);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Exp(float f) => MathF.Exp(f);
    public static float Log(float f) => MathF.Log(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>
    /// Flooring comes before the cast, which alone would truncate towards zero: −1.5 gives −2, not
    /// −1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
}
