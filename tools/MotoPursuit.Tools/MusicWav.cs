/*
 * Measures the game's rendered music through three separate commands, each with its own `Run` that
 * takes the arguments and returns an exit code. The first renders each chosen track, takes level
 * and step figures from its samples, then has the mixer cost and the loop join measured before
 * writing the WAV and, if asked, a picture. The second renders the same arrangement once per
 * instrument to compare loudness, and the third times mixing while a render runs on a worker.
 * Sample arrays are interleaved stereo: frame i has its left value at 2 * i and its right at 2 * i
 * + 1.
 */
using System.Diagnostics;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// Renders the game's music to WAV files (intro, then the loop twice, so the join can be heard) and prints what
/// each track costs and how it sits: render time, memory, peak and RMS, the step across the loop's join against
/// the clip's ordinary steps, and the mixer's time per block playing it.
/// Usage: music-wav [name|all] [--out DIR] [--bars N] [--spectrogram] (a picture of the intro and eight bars: time across, log pitch up)
/// </summary>
internal static class MusicWav
{
    public static int Run(string[] args)
    {
        string which = "all", outDir = "music";
        int bars = 0;
        bool spectrogram = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--spectrogram") { spectrogram = true; continue; }
            // An option given last without its value falls through to the final branch and is
            // taken as a track name, so the check below turns it down with exit code 2. Of several
            // names, the last one counts.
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
        Console.WriteLine("track              bpm  bars     length  render   alloc    clip  peak dBFS  RMS dBFS  seam step / p99 step / max step  vs played on  mix µs/block");
        foreach (string name in names)
        {
            var (bpm, intro, loop) = GameMusic.Describe(name);
            // Counts allocations of the whole process, so work done on other threads is included.
            // The figure is bytes allocated during the render, not memory still held after it.
            long allocBefore = GC.GetTotalAllocatedBytes(true);
            var watch = Stopwatch.StartNew();
            AudioClip clip = GameMusic.Render(name, bars);
            double renderMs = watch.Elapsed.TotalMilliseconds;
            long alloc = GC.GetTotalAllocatedBytes(true) - allocBefore;

            short[] pcm = clip.pcm16!;
            // Both values are in frames, not array elements, hence the factor 2 wherever they
            // index the samples.
            int n = clip.samples, start = clip.loopStart;
            double peak = 0, sum = 0;
            foreach (short s in pcm) { peak = Math.Max(peak, Math.Abs(s / 32767.0)); sum += s / 32767.0 * (s / 32767.0); }
            double rms = Math.Sqrt(sum / pcm.Length);
            var steps = new float[(n - 1) * 2];
            for (int i = 0; i + 1 < n; i++)
                for (int ch = 0; ch < 2; ch++) steps[2 * i + ch] = Math.Abs(pcm[2 * (i + 1) + ch] - pcm[2 * i + ch]) / 32767f;
            // The jump a listener hears when playback goes from the last frame back to the loop
            // start, for the worse of the two channels. A value well above the ordinary steps
            // would be heard as a click.
            float seam = Math.Max(Math.Abs(pcm[2 * start] - pcm[2 * (n - 1)]), Math.Abs(pcm[2 * start + 1] - pcm[2 * (n - 1) + 1])) / 32767f;
            float max = steps.Max();
            Array.Sort(steps);
            // Relies on the sort just above: with 200 steps this reads index 198, so about one
            // step in a hundred is as large or larger.
            float p99 = steps[(int)(steps.Length * 0.99)];

            double mixUs = MixCost(clip);
            double joinError = JoinError(name, bars);
            Console.WriteLine($"{name,-17} {bpm,4:0} {intro,2}+{loop,-3} {clip.length,7:0.0} s {renderMs,6:0} ms {alloc / 1048576.0,5:0} MB {clip.bytes / 1048576.0,5:0.0} MB {20 * Math.Log10(peak),8:0.0} {20 * Math.Log10(rms),9:0.0}   {seam,9:0.0000} / {p99,8:0.0000} / {max,8:0.0000}  {joinError,10:0.00000}  {mixUs,8:0.0}");
            WriteWav(Path.Combine(outDir, name + ".wav"), pcm, start, clip.sampleRate);
            // Eight bars of four beats after the loop start, cut at the clip's end: at 120 bpm
            // that is 8 * 4 * 60 / 120 = 16 seconds.
            if (spectrogram) File.WriteAllBytes(Path.Combine(outDir, name + ".png"), Spectrogram(pcm, clip.sampleRate, 0, Math.Min(n, start + (int)(8 * 4 * 60 / bpm * clip.sampleRate))));
        }
        return 0;
    }

    // The largest difference (of full scale) between the looped clip's second time round and a performance
    // that simply plays the loop's notes again: what the fold at the join gets wrong.
    private static double JoinError(string name, int bars)
    {
        var a = GameMusic.Arrange(name, bars);
        // Beats count from the start of the intro, four to a bar, so this leaves the intro's notes
        // out of the repeat. With 4 intro bars and 8 loop bars, a note on beat 20 is played again
        // on beat 52.
        var loopNotes = a.Notes.Where(n => n.Beat >= a.IntroBars * 4).ToList();
        var twice = new Arrangement
        {
            Bpm = a.Bpm, IntroBars = a.IntroBars, LoopBars = a.LoopBars * 2, Colour = a.Colour,
            Notes = [.. a.Notes, .. loopNotes.Select(n => n with { Beat = n.Beat + a.LoopBars * 4 })],
        };
        var (l, r) = MusicRenderer.RenderRaw(a);
        var (pl, pr) = MusicRenderer.RenderRaw(twice);
        int start = a.IntroBars * MusicRenderer.FramesPerBar(a.Bpm), span = l.Length - start;
        float peak = Math.Max(l.Max(MathF.Abs), r.Max(MathF.Abs));
        double worst = 0;
        // Each frame of the looped render is held against the frame one loop later in the long
        // one: with start 100 and span 400, frame 100 is compared with frame 500. Dividing by the
        // peak makes the result a share of full scale, since raw renders are not normalised.
        for (int i = 0; i < span; i++)
            worst = Math.Max(worst, Math.Max(Math.Abs(l[start + i] - pl[start + span + i]), Math.Abs(r[start + i] - pr[start + span + i])) / peak);
        return worst;
    }

    // The mixer's cost for one device block of this clip looping on the music bus, cross-fading now and then.
    private static double MixCost(AudioClip clip)
    {
        var mixer = new AudioMixer();
        int id = mixer.Play(clip, loop: true, bus: AudioBus.Music);
        var block = new float[1280 * 2];
        // Run off the clock, so that just-in-time compilation does not weigh on the average.
        for (int i = 0; i < 50; i++) mixer.Mix(block);
        const int Blocks = 2000;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Blocks; i++)
        {
            // Ten fades in 2000 blocks, the first at once. Each returned id must be kept, as it
            // names the voice the next fade leaves.
            if (i % 200 == 0) id = mixer.CrossFade(id, clip, 1.5);
            mixer.Mix(block);
        }
        return watch.Elapsed.TotalMilliseconds * 1000 / Blocks;
    }

    // Time across (512-frame hops), 30 Hz … 16 kHz up on a log scale, level as brightness over 60 dB.
    private static byte[] Spectrogram(short[] pcm, int rate, int from, int to)
    {
        const int Size = 2048, Hop = 512, Height = 480;
        // Leaves room for a full window at each column: 48000 frames give 89 columns, and the last
        // window ends at frame 47104.
        int columns = Math.Max(1, (to - from - Size) / Hop);
        var pixels = new Color32[columns * Height];
        var re = new double[Size];
        var im = new double[Size];
        for (int c = 0; c < columns; c++)
        {
            for (int k = 0; k < Size; k++)
            {
                int i = from + c * Hop + k;
                // A Hann window fades both ends of the slice to zero, which keeps a steady tone
                // from smearing over distant bins.
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * k / Size);
                re[k] = (pcm[2 * i] + pcm[2 * i + 1]) / 65534.0 * window;
                im[k] = 0;
            }
            Fft(re, im);
            for (int y = 0; y < Height; y++)
            {
                // Row 0 is the top at 16 kHz and the last row is 30 Hz; equal distances are equal
                // ratios, so the middle lies near 693 Hz.
                double hz = 30 * Math.Pow(16000.0 / 30, (Height - 1 - y) / (double)(Height - 1));
                int bin = Math.Clamp((int)Math.Round(hz * Size / rate), 1, Size / 2 - 1);
                // A full-scale sine under this window peaks at Size / 4, so it reads 0 dB. The
                // small term keeps silence from giving minus infinity.
                double db = 20 * Math.Log10(Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (Size / 4.0) + 1e-9);
                // Maps -70 dB to black and -10 dB to full brightness; -40 dB gives 127.
                byte v = (byte)Math.Clamp((db + 70) / 60 * 255, 0, 255);
                pixels[y * columns + c] = new Color32(v, (byte)(v * v / 255), (byte)(255 - v / 2 > 0 && v > 0 ? Math.Min(255, v / 3 + 40) : 0), 255);
            }
        }
        return PngImage.Encode(columns, Height, pixels);
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            // Adds one to j with the carry running from the top bit down, so j is i with its bits
            // reversed: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping only when i < j keeps a
            // pair from being swapped back.
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // The b half is written first because it needs the old value at a.
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }

    // 16-bit stereo PCM: the clip up to its end, then its loop once more.
    private static void WriteWav(string path, short[] pcm, int loopStart, int rate)
    {
        // A clip of 1000 frames looping from 200 gives 1000 + 800 = 1800 frames.
        int frames = pcm.Length / 2 + (pcm.Length / 2 - loopStart);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size is the file length less its first 8 bytes, and a frame takes 4 bytes. The
        // casts to short below fix the field widths, so dropping one would shift the header.
        w.Write("RIFF"u8); w.Write(36 + frames * 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 4);
        foreach (short s in pcm) w.Write(s);
        for (int i = loopStart * 2; i < pcm.Length; i++) w.Write(pcm[i]);
    }
}

/// <summary>How loud each instrument plays in a track on its own (RMS before mastering), to balance the mix by numbers.</summary>
internal static class MusicParts
{
    public static int Run(string[] args)
    {
        string name = args.Length > 0 ? args[0] : GameMusic.RideCity;
        var a = GameMusic.Arrange(name, 0);
        Console.WriteLine($"{name}: RMS dBFS of each part alone, same master gain as the full mix; bands low <150 Hz / mid / high >4 kHz");
        float gain = 0;
        // The null entry stands for the full mix and must come first, because it sets the gain
        // that the solo parts are then measured with.
        foreach (var part in new MusicPart?[] { null }.Concat(Enum.GetValues<MusicPart>().Cast<MusicPart?>()))
        {
            var notes = part is null ? a.Notes : a.Notes.Where(n => n.Part == part).ToList();
            if (notes.Count == 0) continue;
            var solo = new Arrangement { Bpm = a.Bpm, IntroBars = a.IntroBars, LoopBars = a.LoopBars, Colour = a.Colour, Notes = notes };
            var (l, r) = MusicRenderer.RenderRaw(solo);
            if (part is null) gain = 1f / Math.Max(l.Max(MathF.Abs), r.Max(MathF.Abs));
            double Rms(float[] x) => Math.Sqrt(x.Sum(v => (double)(v * gain) * (v * gain)) / x.Length);
            float[] Band(float[] x, Biquad f) { var y = new float[x.Length]; for (int i = 0; i < x.Length; i++) y[i] = f.Process(x[i]); return y; }
            string Db(double v) => $"{20 * Math.Log10(Math.Max(v, 1e-9)),6:0.0}";
            // The first two figures are the left and right levels; the three bands are taken from
            // the left channel alone.
            Console.WriteLine($"  {(part?.ToString() ?? "mix"),-10} {Db(Rms(l))} {Db(Rms(r))}   {Db(Rms(Band(l, Biquad.LowPass(150, 0.7f))))} {Db(Rms(Band(l, Biquad.BandPass(900, 0.5f))))} {Db(Rms(Band(l, Biquad.HighPass(4000, 0.7f))))}");
        }
        foreach (string loop in new[] { GameSounds.EngineIdle, GameSounds.EngineHigh, GameSounds.Wind })
        {
            float[] d = GameSounds.Get(loop).data;
            Console.WriteLine($"  for scale: {loop} alone {20 * Math.Log10(Math.Sqrt(d.Sum(v => (double)v * v) / d.Length)),6:0.0} dBFS RMS at volume 1");
        }
        return 0;
    }
}

/// <summary>
/// What rendering a track on a worker costs the main thread: the main thread mixes a device block every
/// 2 ms meanwhile and records its longest block (garbage collections of the render's big arrays would show here).
/// </summary>
internal static class MusicStall
{
    public static int Run(string[] args)
    {
        string name = args.Length > 0 ? args[0] : GameMusic.RideSnow;
        var mixer = new AudioMixer();
        mixer.Play(GameMusic.Render(GameMusic.Menu, 2), loop: true, bus: AudioBus.Music);
        var block = new float[1280 * 2];
        // Times only the mixing, not the sleep, and asks whether to go on before each block.
        double Longest(Func<bool> running)
        {
            double longest = 0;
            var watch = new Stopwatch();
            while (running())
            {
                watch.Restart();
                mixer.Mix(block);
                longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds);
                Thread.Sleep(2);
            }
            return longest;
        }
        var idleUntil = Stopwatch.StartNew();
        // The baseline is taken before the worker starts, so that it holds no render load.
        double idle = Longest(() => idleUntil.ElapsedMilliseconds < 1000);
        int gcBefore = GC.CollectionCount(2);
        var job = Task.Run(() => GameMusic.Render(name));
        var clock = Stopwatch.StartNew();
        double busy = Longest(() => !job.IsCompleted);
        Console.WriteLine($"{name}: rendered on a worker in {clock.ElapsedMilliseconds} ms; longest main-thread block {busy:0.00} ms meanwhile ({idle:0.00} ms idle); gen-2 collections {GC.CollectionCount(2) - gcBefore}");
        return 0;
    }
}
