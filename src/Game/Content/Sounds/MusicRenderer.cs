using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Sounds;

/// <summary>
/// Plays an <see cref="Arrangement"/> into a stereo 16-bit clip. Every note is rendered onto one timeline
/// that runs two bars past the end; that tail (the last notes' release, echoes, the room) is then folded back
/// onto the start of the loop, so the clip joins itself as if it had always been playing. Deterministic:
/// noise is seeded by each hit's position. Works in four float lines as long as the clip and its tail (about 36 MB for 45 s), beside the 16-bit clip.
/// </summary>
internal static class MusicRenderer
{
    private const int Rate = Synth.SampleRate;
    private const int TailBars = 2;

    public static AudioClip Render(string name, Arrangement a, CancellationToken cancel = default)
    {
        var (left, right, end) = Mix(a, cancel);
        int loopStart = a.IntroBars * FramesPerBar(a.Bpm);
        return AudioClip.CreatePcm16(name, Master(left, right, end), Rate, 2, loopStart);
    }

    /// <summary>A bar's length in frames at a tempo (rounded: the tempo is off by at most a frame a bar).</summary>
    internal static int FramesPerBar(double bpm) => (int)Math.Round(4 * 60.0 / bpm * Rate);

    /// <summary>The folded mix as floats, before mastering: one array per channel, the clip's length.</summary>
    internal static (float[] Left, float[] Right) RenderRaw(Arrangement a)
    {
        var (left, right, end) = Mix(a, default);
        Array.Resize(ref left, end);
        Array.Resize(ref right, end);
        return (left, right);
    }

    // The mix with its folded tail still behind `end` (not copied off: the clip is made from the first `end` frames).
    private static (float[] Left, float[] Right, int End) Mix(Arrangement a, CancellationToken cancel)
    {
        int bar = FramesPerBar(a.Bpm);
        double framesPerBeat = bar / 4.0;
        // bars are whole frames, so a loop of whole bars repeats on the same frames every time round
        int Frame(double beat)
        {
            double whole = Math.Floor(beat / 4);
            return (int)whole * bar + (int)Math.Round((beat - whole * 4) * framesPerBeat);
        }
        int end = Frame(a.Bars * 4);
        int loopStart = Frame(a.IntroBars * 4);
        int length = end + Frame(TailBars * 4);
        var left = new float[length];
        var right = new float[length];
        var room = new float[length];   // what is sent to the reverb
        var lead = new float[length];   // the dry lead, echoed before it joins the mix
        // The intro sounds only once: its notes, echoes and room have their own lines and fall silent on the
        // loop's first frame, or the next time round would hear them again.
        var introRoom = new float[loopStart];
        var introLead = new float[loopStart];
        // the tail rings on over the next time round, whose kicks duck it too
        int[] kicks = a.Notes.Where(n => n.Part == MusicPart.Kick).Select(n => Frame(n.Beat)).ToArray();
        int[] nextKicks = kicks.Where(k => k >= loopStart && k - loopStart < length - end).Select(k => k + end - loopStart).ToArray();
        var ducker = new Ducker([.. kicks.Concat(nextKicks).Order()], Rate);
        var c = a.Colour;

        foreach (var n in a.Notes)
        {
            cancel.ThrowIfCancellationRequested();
            int start = Frame(n.Beat);
            double seconds = n.Beats * framesPerBeat / Rate;
            bool intro = start < loopStart;
            var target = intro ? new Target(left, right, introRoom, start, loopStart) : new Target(left, right, room, start, length);
            // a drum machine's hits: the same sound at the same step of every bar, so each time round the loop is alike
            uint seed = (uint)(Math.Round(n.Beat * 4) % 16) * 2654435761u ^ (uint)n.Part * 40503u;
            bool even = Math.Round(n.Beat * 4) % 4 < 2;
            switch (n.Part)
            {
                case MusicPart.Kick: Instruments.Kick(target.With(0.8f * n.Velocity, 0f, 0.02f), c.KickTune, seed); break;
                case MusicPart.Snare: Instruments.Snare(target.With(1.3f * n.Velocity, 0.04f, 0.25f), seed); break;
                case MusicPart.Clap: Instruments.Clap(target.With(2f * n.Velocity, -0.12f, 0.35f), seed); break;
                case MusicPart.HatClosed: Instruments.Hat(target.With(0.6f * n.Velocity, 0.28f, 0.05f), 0.032f, 0.09f, seed); break;
                case MusicPart.HatOpen: Instruments.Hat(target.With(0.45f * n.Velocity, 0.28f, 0.1f), 0.16f, 0.45f, seed); break;
                case MusicPart.Crash: Instruments.Crash(target.With(0.55f * n.Velocity, -0.25f, 0.2f), seed); break;
                case MusicPart.Tom: Instruments.Tom(target.With(0.45f * n.Velocity, even ? -0.3f : 0.3f, 0.2f), c.KickTune); break;
                case MusicPart.Riser: Instruments.Riser(target.With(1.6f * n.Velocity, 0.1f, 0.5f), (float)seconds, seed); break;
                case MusicPart.Bass: Instruments.Bass(target.With(0.4f * n.Velocity, 0f, 0f), n.Pitch, seconds, c, ducker); break;
                case MusicPart.Pad: Instruments.Pad(target.With(0.12f * n.Velocity, 0f, 0.45f), n.Pitch, seconds, c, ducker); break;
                case MusicPart.Arp: Instruments.Pluck(target.With(0.75f * n.Velocity, even ? -0.35f : 0.35f, 0.3f), n.Pitch, seconds, ducker, c.Duck); break;
                case MusicPart.Lead: Instruments.Lead(intro ? introLead : lead, start, 0.6f * n.Velocity, n.Pitch, seconds, c); break;
            }
        }

        int delay = (int)Math.Round(0.75 * framesPerBeat);
        Echo(lead, left, right, room, delay);
        Echo(introLead, left, right, introRoom, delay);
        Room(room, left, right, c.Room);
        Room(introRoom, left, right, c.Room);
        cancel.ThrowIfCancellationRequested();

        Fold(left, loopStart, end);
        Fold(right, loopStart, end);
        return (left, right, end);
    }

    private static void Room(float[] send, float[] left, float[] right, float size)
    {
        var reverb = new Reverb(size, 0.45f);
        for (int i = 0; i < send.Length; i++)
        {
            reverb.Process(send[i], out float wl, out float wr);
            float edge = EdgeFade(i, send.Length);
            left[i] += wl * edge;
            right[i] += wr * edge;
        }
    }

    private const int EdgeFrames = Rate / 80;

    // 1, falling to 0 over the last few milliseconds before `end`: how the intro's lines fall silent.
    private static float EdgeFade(int i, int end) => end - i < EdgeFrames ? (end - i) / (float)EdgeFrames : 1f;

    // The lead dry in the middle, and a dotted-eighth echo bouncing left, right, left …, darker each time.
    private static void Echo(float[] lead, float[] left, float[] right, float[] room, int delay)
    {
        var lineL = new float[delay];
        var lineR = new float[delay];
        float dampL = 0f, dampR = 0f;
        int k = 0;
        for (int i = 0; i < lead.Length; i++)
        {
            float x = lead[i];
            float outL = lineL[k], outR = lineR[k];
            dampL += 0.55f * (outL - dampL);
            dampR += 0.55f * (outR - dampR);
            lineL[k] = x + 0.42f * dampR;
            lineR[k] = dampL;
            if (++k == delay) k = 0;
            float edge = EdgeFade(i, lead.Length);
            left[i] += (x + 0.34f * outL) * edge;
            right[i] += (x + 0.34f * outR) * edge;
            room[i] += (0.3f * x + 0.1f * (outL + outR)) * edge;
        }
    }

    // What rings past the end is heard again at the loop's start, where the next time round it would be.
    private static void Fold(float[] channel, int loopStart, int end)
    {
        int span = end - loopStart;
        for (int i = end; i < channel.Length; i++) channel[loopStart + (i - end) % span] += channel[i];
    }

    // Peak to -1 dBFS through a gentle saturation: the loud moments round off instead of pumping the whole clip down.
    private static short[] Master(float[] left, float[] right, int frames)
    {
        float peak = 1e-6f;
        for (int i = 0; i < frames; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float drive = 1.25f, pre = 1f / peak, post = 0.89f / MathF.Tanh(drive);
        var output = new short[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            output[2 * i] = (short)MathF.Round(32767f * post * MathF.Tanh(drive * left[i] * pre));
            output[2 * i + 1] = (short)MathF.Round(32767f * post * MathF.Tanh(drive * right[i] * pre));
        }
        return output;
    }

    /// <summary>Where a note is written: the stereo mix and the room send from its first frame, at a level and pan.</summary>
    internal readonly struct Target(float[] left, float[] right, float[] room, int start, int end)
    {
        public readonly float[] Left = left, Right = right, Room = room;
        public readonly int Start = start;
        /// <summary>Frames from here on are not written, and the note fades out just before (the intro's edge).</summary>
        public readonly int End = end;
        public readonly float GainLeft, GainRight, Send;

        private Target(Target t, float gain, float pan, float send) : this(t.Left, t.Right, t.Room, t.Start, t.End)
        {
            GainLeft = gain * MathF.Min(1f, 1f - pan);
            GainRight = gain * MathF.Min(1f, 1f + pan);
            Send = gain * send;
        }

        public Target With(float gain, float pan, float send) => new(this, gain, pan, send);

        public int Frames(float seconds) => Math.Max(0, Math.Min((int)(seconds * Rate), End - Start));

        public void Write(int i, float x)
        {
            int j = Start + i;
            x *= EdgeFade(j, End);
            Left[j] += x * GainLeft;
            Right[j] += x * GainRight;
            Room[j] += x * Send;
        }

        public void Write(int i, float l, float r)
        {
            int j = Start + i;
            float edge = EdgeFade(j, End);
            l *= edge;
            r *= edge;
            Left[j] += l * GainLeft;
            Right[j] += r * GainRight;
            Room[j] += (l + r) * 0.5f * Send;
        }
    }

    /// <summary>The side-chain: pads and bass dip under each kick and swell back, the pulse of dance music.</summary>
    internal sealed class Ducker
    {
        private readonly int[] kicks;
        private readonly float[] shape;

        public Ducker(int[] kickFrames, int rate)
        {
            kicks = kickFrames;
            shape = new float[(int)(0.32f * rate)];
            for (int i = 0; i < shape.Length; i++)
            {
                float t = i / (float)rate;
                float attack = MathF.Min(1f, t / 0.004f);
                shape[i] = attack * MathF.Exp(-t / 0.09f);
            }
        }

        /// <summary>Index of the last kick at or before a frame, to walk forward from.</summary>
        public int Seek(int frame)
        {
            int i = Array.BinarySearch(kicks, frame);
            return i >= 0 ? i : ~i - 1;
        }

        public float Gain(ref int index, int frame, float depth)
        {
            while (index + 1 < kicks.Length && kicks[index + 1] <= frame) index++;
            if (index < 0) return 1f;
            int since = frame - kicks[index];
            return since < shape.Length ? 1f - depth * shape[since] : 1f;
        }
    }
}
