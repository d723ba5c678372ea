namespace MotoPursuit.Platform;

/// <summary>
/// Band-limited oscillator shapes (PolyBLEP): the naive saw and pulse jump once a cycle and alias into
/// whistles at high notes; a two-sample polynomial correction at each jump removes most of that.
/// Phases are in cycles, 0 … 1; <c>dt</c> is the phase step per sample (frequency / sample rate).
/// </summary>
public static class Osc
{
    public static float Saw(double phase, double dt) => (float)(2 * phase - 1 - Blep(phase, dt));

    /// <summary>A pulse high for <paramref name="width"/> of the cycle (0.5: a square), centred on zero (a narrow pulse has no offset).</summary>
    public static float Pulse(double phase, double dt, double width)
    {
        double naive = phase < width ? 1 : -1;
        double down = phase - width;
        if (down < 0) down += 1;
        return (float)(naive + Blep(phase, dt) - Blep(down, dt) - (2 * width - 1));
    }

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    /// <summary>Advances a phase by one step and wraps it into 0 … 1.</summary>
    public static double Step(double phase, double dt)
    {
        phase += dt;
        return phase >= 1 ? phase - Math.Floor(phase) : phase;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);
}

/// <summary>
/// A small stereo room (Schroeder-Moorer: eight damped combs and four all-passes per side, the right side's
/// delays a little longer so the two decorrelate). For rendering clips ahead of time: it holds about 40 KB
/// of delay lines.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int Spread = 23;

    private readonly float[][] combs = new float[16][];
    private readonly float[] combState = new float[16];
    private readonly int[] combIndex = new int[16];
    private readonly float[][] allPasses = new float[8][];
    private readonly int[] allPassIndex = new int[8];
    private readonly float feedback, damping;

    /// <param name="roomSize">0 … 1: how long the tail rings (0.85 is a large hall).</param>
    /// <param name="damping">0 … 1: how fast the highs die away in the tail.</param>
    public Reverb(float roomSize, float damping, int sampleRate = Synth.SampleRate)
    {
        float scale = sampleRate / 44100f;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 8; i++) combs[side * 8 + i] = new float[Math.Max(1, (int)((CombLengths[i] + side * Spread) * scale))];
            for (int i = 0; i < 4; i++) allPasses[side * 4 + i] = new float[Math.Max(1, (int)((AllPassLengths[i] + side * Spread) * scale))];
        }
        feedback = 0.7f + 0.28f * Mathf.Clamp01(roomSize);
        this.damping = 0.4f * Mathf.Clamp01(damping);
    }

    /// <summary>The wet signal for one input sample (mono in, stereo out): about 10 dB under a steady input.</summary>
    public void Process(float input, out float left, out float right)
    {
        left = Side(0, input * 0.015f);
        right = Side(1, input * 0.015f);
    }

    private float Side(int side, float x)
    {
        float sum = 0f;
        for (int i = side * 8; i < side * 8 + 8; i++)
        {
            float[] line = combs[i];
            int j = combIndex[i];
            float y = line[j];
            combState[i] = y * (1 - damping) + combState[i] * damping;
            line[j] = x + combState[i] * feedback;
            combIndex[i] = j + 1 == line.Length ? 0 : j + 1;
            sum += y;
        }
        for (int i = side * 4; i < side * 4 + 4; i++)
        {
            float[] line = allPasses[i];
            int j = allPassIndex[i];
            float buffered = line[j];
            line[j] = sum + buffered * 0.5f;
            sum = buffered - sum;
            allPassIndex[i] = j + 1 == line.Length ? 0 : j + 1;
        }
        return sum;
    }
}
