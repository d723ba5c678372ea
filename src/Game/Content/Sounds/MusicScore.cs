namespace MotoPursuit.Game.Content.Sounds;

/// <summary>The instruments of the game's music.</summary>
internal enum MusicPart { Kick, Snare, Clap, HatClosed, HatOpen, Crash, Tom, Riser, Bass, Pad, Lead, Arp }

/// <summary>One note of a score: when (in beats from the clip's start), how long, which MIDI pitch, how hard (0 … 1).</summary>
internal readonly record struct MusicNote(MusicPart Part, double Beat, double Beats, int Pitch, float Velocity);

/// <summary>How the lead line sounds.</summary>
internal enum LeadVoice { Saw, Square, Reed, Bell, Super }

/// <summary>
/// The sound of an arrangement, apart from its notes: the instrument colour a region gives the riding
/// track, the drum and bass patterns (16 steps a bar: see <see cref="MusicScore"/>), the room.
/// </summary>
internal sealed record MusicColour
{
    public LeadVoice Lead { get; init; } = LeadVoice.Saw;
    public float LeadCutoff { get; init; } = 3200f;
    public float Vibrato { get; init; } = 0.2f;       // semitones
    public bool BassSquare { get; init; }
    public float BassCutoff { get; init; } = 380f;
    public float BassDrive { get; init; } = 1.6f;
    public float PadCutoff { get; init; } = 1800f;
    public float PadAttack { get; init; } = 0.2f;
    public float Duck { get; init; } = 0.45f;         // how far the kick pushes pads and bass down
    public float Room { get; init; } = 0.55f;
    public float KickTune { get; init; } = 1f;
    public float Swing { get; init; }                 // 0 … 1 of a sixteenth, late offbeat sixteenths

    public string Kick { get; init; } = "x...x...x...x...";
    public string Snare { get; init; } = "....x.......x...";
    public string Clap { get; init; } = "................";
    public string Hats { get; init; } = "xxxxxxxxxxxxxxxx";
    public string OpenHats { get; init; } = "..x...x...x...x.";
    public string Toms { get; init; } = "................";
    public string Bass { get; init; } = "R.RRR.RRR.RRO.5.";
}

/// <summary>
/// A finished piece: its notes, tempo, and the bars that repeat. The clip plays <see cref="IntroBars"/> once
/// and then loops the <see cref="LoopBars"/> after them, so every loop point falls on a bar line.
/// </summary>
internal sealed class Arrangement
{
    public required double Bpm { get; init; }
    public required int IntroBars { get; init; }
    public required int LoopBars { get; init; }
    public required MusicColour Colour { get; init; }
    public required List<MusicNote> Notes { get; init; }
    public int Bars => IntroBars + LoopBars;
}

/// <summary>
/// Writes scores. Patterns are 16 steps a bar: drums "x" hit, "o" soft hit, "." rest; bass "R" the chord's
/// root, "O" an octave up, "5" the fifth, "-" holds the note before, "." rest. Melodies are note:sixteenths
/// tokens ("E5:3", "r:2" a rest), each bar's tokens filling exactly 16. Chords are names ("Am", "F", "C#m").
/// Everything is written in A minor / C major and moved by the arrangement's transposition.
/// </summary>
internal sealed class MusicScore
{
    public const int Steps = 16;
    private readonly List<MusicNote> notes = new();
    private readonly int transpose;
    private readonly MusicColour colour;

    public MusicScore(MusicColour colour, int transpose)
    {
        this.colour = colour;
        this.transpose = transpose;
    }

    public List<MusicNote> Notes => notes;

    private void Add(MusicPart part, double beat, double beats, int pitch, float velocity)
        => notes.Add(new MusicNote(part, beat, beats, pitch + transpose, velocity));

    // a late offbeat sixteenth, for a shuffle
    private double StepBeat(int bar, int step) => bar * 4 + step * 0.25 + (step % 2 == 1 ? colour.Swing * 0.25 * 0.5 : 0);

    public void Drum(MusicPart part, int bar, string pattern, float velocity = 1f)
    {
        if (pattern.Length != Steps) throw new ArgumentException($"drum pattern '{pattern}' has {pattern.Length} steps, not {Steps}");
        for (int s = 0; s < Steps; s++)
            if (pattern[s] is 'x' or 'o')
                Add(part, StepBeat(bar, s), 0.25, 0, velocity * (pattern[s] == 'x' ? 1f : 0.55f));
    }

    /// <summary>Closed hats on every step of the pattern, louder on the beat and the eighths.</summary>
    public void Hats(int bar, string pattern, float velocity, string? open)
    {
        for (int s = 0; s < Steps; s++)
        {
            if (open != null && open[s] == 'x') { Add(MusicPart.HatOpen, StepBeat(bar, s), 0.5, 0, velocity); continue; }
            if (pattern[s] == '.') continue;
            float accent = s % 4 == 0 ? 1f : s % 2 == 0 ? 0.75f : 0.5f;
            Add(MusicPart.HatClosed, StepBeat(bar, s), 0.25, 0, velocity * accent * (pattern[s] == 'o' ? 0.6f : 1f));
        }
    }

    /// <summary>A snare roll over the bar's last <paramref name="beats"/> beats, rising in sixteenths.</summary>
    public void Fill(int bar, int beats)
    {
        int first = Steps - beats * 4;
        for (int s = first; s < Steps; s++) Add(MusicPart.Snare, bar * 4 + s * 0.25, 0.25, 0, 0.35f + 0.65f * (s - first + 1) / (beats * 4));
    }

    public void Crash(int bar, float velocity = 1f) => Add(MusicPart.Crash, bar * 4, 4, 0, velocity);

    /// <summary>A noise sweep rising over the bar into the next downbeat.</summary>
    public void Riser(int bar, float velocity = 1f) => Add(MusicPart.Riser, bar * 4, 4, 0, velocity);

    public void Bass(int bar, string chord, string pattern, float velocity = 1f)
    {
        if (pattern.Length != Steps) throw new ArgumentException($"bass pattern '{pattern}' has {pattern.Length} steps, not {Steps}");
        int root = Sounding(Chord(chord)[0], 38);   // D2 … C#3 as heard, whatever the key
        for (int s = 0; s < Steps; s++)
        {
            int pitch = pattern[s] switch { 'R' => root, 'O' => root + 12, '5' => root + 7, _ => -1 };
            if (pitch < 0) continue;
            int length = 1;
            while (s + length < Steps && pattern[s + length] == '-') length++;
            Add(MusicPart.Bass, StepBeat(bar, s), length * 0.25, pitch, velocity * (s % 4 == 0 ? 1f : 0.85f));
        }
    }

    /// <summary>The chord held over the bars, voiced close between G3 and F#4 (as heard) so chord changes move by steps.</summary>
    public void Pad(int bar, string chord, int bars = 1, float velocity = 1f)
    {
        foreach (int pc in Chord(chord)) Add(MusicPart.Pad, bar * 4, bars * 4, Sounding(pc, 55), velocity);
    }

    /// <summary>Chord tones going up and down over two octaves, one every <paramref name="stepBeats"/>.</summary>
    public void Arp(int bar, string chord, double stepBeats = 0.25, float velocity = 1f)
    {
        int[] tones = Chord(chord).Select(pc => Sounding(pc, 60)).Order().ToArray();
        int[] up = [tones[0], tones[1], tones[2], tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[0] + 12, tones[2]];
        int count = (int)Math.Round(4 / stepBeats);
        for (int k = 0; k < count; k++)
        {
            double beat = bar * 4 + k * stepBeats;
            int step16 = (int)Math.Round(k * stepBeats * 4);
            if (step16 % 2 == 1) beat += colour.Swing * 0.25 * 0.5;
            Add(MusicPart.Arp, beat, stepBeats, up[k % up.Length], velocity * (k % 4 == 0 ? 1f : 0.7f));
        }
    }

    /// <summary>A melody of one bar per entry, starting at <paramref name="bar"/>; <paramref name="octave"/> moves it.</summary>
    public void Melody(MusicPart part, int bar, IReadOnlyList<string> bars, float velocity = 1f, int octave = 0)
    {
        for (int b = 0; b < bars.Count; b++)
        {
            int step = 0;
            foreach (string token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                if (colon < 0) throw new FormatException($"melody token '{token}' has no length");
                int length = int.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                string name = token[..colon];
                if (name != "r") Add(part, (bar + b) * 4 + step * 0.25, length * 0.25, Note(name) + 12 * octave, velocity * (step % 4 == 0 ? 1f : 0.85f));
                step += length;
            }
            if (step != Steps) throw new FormatException($"melody bar '{bars[b]}' lasts {step} sixteenths, not {Steps}");
        }
    }

    /// <summary>MIDI number of a note name such as "A4" (69), "C#5", "Bb3".</summary>
    public static int Note(string name)
    {
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name[used..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>The pitch classes of a triad named like "Am", "F", "C#m", "Bdim"; the root first.</summary>
    public static int[] Chord(string name)
    {
        int root = PitchClass(name, out int used);
        string quality = name[used..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "sus" => [0, 5, 7],
            "dim" => [0, 3, 6],
            _ => throw new FormatException($"unknown chord '{name}'"),
        };
        return intervals.Select(i => (root + i) % 12).ToArray();
    }

    private static int PitchClass(string name, out int used)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name"),
        };
        used = 1;
        if (name.Length > 1 && name[1] == '#') { pc++; used = 2; }
        else if (name.Length > 1 && name[1] == 'b') { pc--; used = 2; }   // no chord quality starts with b
        return (pc + 12) % 12;
    }

    // The written pitch of a pitch class that, once transposed, sounds in the octave from `low` up: bass,
    // chords and arpeggios keep their register in every key.
    private int Sounding(int pc, int low) => low + ((pc + transpose - low) % 12 + 12) % 12 - transpose;
}
