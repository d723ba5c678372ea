using System.Diagnostics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// A development line in the bottom-left corner: the mean time between frames over the last second, the worst
/// of them, and the frame rate those same frames make (so the figures agree). F3 shows and hides it.
/// Add it after the other drawers so it draws on top.
/// </summary>
public sealed class FrameTimeOverlay : IFrameDrawer
{
    private readonly double[] samples = new double[60];
    private int count, next;
    private long last;
    private double sinceLabel;
    private string label = "";

    public bool visible = true;

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) visible = !visible;
        long now = Stopwatch.GetTimestamp();
        if (last != 0) Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        if (!visible || label.Length == 0) return;
        int w = Raylib.MeasureText(label, 16);
        Raylib.DrawRectangle(4, screenHeight - 26, w + 12, 22, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawText(label, 10, screenHeight - 22, 16, new Raylib_cs.Color(235, 235, 235, 255));
    }

    private void Add(double ms)
    {
        samples[next] = ms;
        next = (next + 1) % samples.Length;
        count = Math.Min(count + 1, samples.Length);
        sinceLabel += ms;
        if (sinceLabel < 500 && label.Length > 0) return;
        sinceLabel = 0;
        double sum = 0, worst = 0;
        for (int i = 0; i < count; i++) { sum += samples[i]; worst = Math.Max(worst, samples[i]); }
        double mean = sum / count;
        label = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{mean:F1} ms  {1000.0 / mean:F0} fps  (worst {worst:F1} ms)  F3 hides");
    }
}
