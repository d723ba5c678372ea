using System.Diagnostics;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Renders the game's music to WAV files (intro, then the loop twice, so the join can be heard) and prints what
/// each track costs and how it sits: render time, memory, peak and RMS, the step across the loop's join against
/// the clip's ordinary steps, and the mixer's time per block playing it.
/// Usage: music-wav [name|all] [--out DIR] [--bars N]
/// </summary>
internal static class MusicWav
{
    public static int Run(string[] args)
    {
        string which = "all", outDir = "music";
        int bars = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--bars" && i + 1 < args.Length) bars = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else which = args[i];
        }
        var names = which == "all" ? GameMusic.Names : [which];
        if (names.Any(n => !GameMusic.Names.Contains(n)))
        {
            Console.Error.WriteLine($"unknown track '{which}'; known: {string.Join(", ", GameMusic.Names)}");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        Console.WriteLine("track              bpm  bars     length  render   alloc    clip  peak dBFS  RMS dBFS  seam step / p99 step / max step  mix µs/block");
        foreach (string name in names)
        {
            var (bpm, intro, loop) = GameMusic.Describe(name);
            long allocBefore = GC.GetTotalAllocatedBytes(true);
            var watch = Stopwatch.StartNew();
            AudioClip clip = GameMusic.Render(name, bars);
            double renderMs = watch.Elapsed.TotalMilliseconds;
            long alloc = GC.GetTotalAllocatedBytes(true) - allocBefore;

            short[] pcm = clip.pcm16!;
            int n = clip.samples, start = clip.loopStart;
            double peak = 0, sum = 0;
            foreach (short s in pcm) { peak = Math.Max(peak, Math.Abs(s / 32767.0)); sum += s / 32767.0 * (s / 32767.0); }
            double rms = Math.Sqrt(sum / pcm.Length);
            var steps = new float[(n - 1) * 2];
            for (int i = 0; i + 1 < n; i++)
                for (int ch = 0; ch < 2; ch++) steps[2 * i + ch] = Math.Abs(pcm[2 * (i + 1) + ch] - pcm[2 * i + ch]) / 32767f;
            float seam = Math.Max(Math.Abs(pcm[2 * start] - pcm[2 * (n - 1)]), Math.Abs(pcm[2 * start + 1] - pcm[2 * (n - 1) + 1])) / 32767f;
            float max = steps.Max();
            Array.Sort(steps);
            float p99 = steps[(int)(steps.Length * 0.99)];

            double mixUs = MixCost(clip);
            Console.WriteLine($"{name,-17} {bpm,4:0} {intro,2}+{loop,-3} {clip.length,7:0.0} s {renderMs,6:0} ms {alloc / 1048576.0,5:0} MB {clip.bytes / 1048576.0,5:0.0} MB {20 * Math.Log10(peak),8:0.0} {20 * Math.Log10(rms),9:0.0}   {seam,9:0.0000} / {p99,8:0.0000} / {max,8:0.0000}  {mixUs,8:0.0}");
            WriteWav(Path.Combine(outDir, name + ".wav"), pcm, start, clip.sampleRate);
        }
        return 0;
    }

    // The mixer's cost for one device block of this clip looping on the music bus, cross-fading now and then.
    private static double MixCost(AudioClip clip)
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(clip, loop: true, bus: AudioBus.Music);
        var block = new float[1280 * 2];
        for (int i = 0; i < 50; i++) mixer.Mix(block);
        const int Blocks = 2000;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Blocks; i++)
        {
            if (i % 200 == 0) id = mixer.CrossFade(id, clip, 1.5);
            mixer.Mix(block);
        }
        return watch.Elapsed.TotalMilliseconds * 1000 / Blocks;
    }

    // 16-bit stereo PCM: the clip up to its end, then its loop once more.
    private static void WriteWav(string path, short[] pcm, int loopStart, int rate)
    {
        int frames = pcm.Length / 2 + (pcm.Length / 2 - loopStart);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 4);
        foreach (short s in pcm) w.Write(s);
        for (int i = loopStart * 2; i < pcm.Length; i++) w.Write(pcm[i]);
    }
}
