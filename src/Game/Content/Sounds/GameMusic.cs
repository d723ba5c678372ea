using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Sounds;

/// <summary>
/// The game's music, composed here and rendered in code: the menu theme, a riding track that each region
/// plays in its own tempo, key and instrument colour, and the results theme (a short fanfare into a calm loop).
/// A track is rendered on request (about a second of work for 40 s of stereo music), the same on every run.
/// </summary>
public static class GameMusic
{
    public const string Menu = "MusicMenu";
    public const string Results = "MusicResults";
    public const string RideCity = "MusicRideCity";
    public const string RideDesert = "MusicRideDesert";
    public const string RideDocks = "MusicRideDocks";
    public const string RideSnow = "MusicRideSnow";
    public const string RideNeon = "MusicRideNeon";

    public static IReadOnlyList<string> Names { get; } = [Menu, RideCity, RideDesert, RideDocks, RideSnow, RideNeon, Results];

    /// <summary>The riding track of a level theme.</summary>
    public static string Ride(LevelTheme theme) => theme switch
    {
        LevelTheme.Desert => RideDesert,
        LevelTheme.Docks => RideDocks,
        LevelTheme.Snow => RideSnow,
        LevelTheme.Neon => RideNeon,
        _ => RideCity,
    };

    /// <summary>Tempo, bars played once, bars that repeat.</summary>
    public static (double Bpm, int IntroBars, int LoopBars) Describe(string name)
    {
        var a = Arrange(name, 0);
        return (a.Bpm, a.IntroBars, a.LoopBars);
    }

    /// <summary>
    /// Renders the named track: a stereo 16-bit clip at <see cref="Synth.SampleRate"/> whose loop starts after
    /// its intro. <paramref name="loopBars"/> above 0 keeps only that many bars of the loop (a short version for
    /// a quick look). Safe on any thread; <paramref name="cancel"/> stops it between notes.
    /// </summary>
    public static AudioClip Render(string name, int loopBars = 0, CancellationToken cancel = default)
        => MusicRenderer.Render(name, Arrange(name, loopBars), cancel);

    internal static Arrangement Arrange(string name, int loopBars) => name switch
    {
        Menu => MenuTheme(loopBars),
        Results => ResultsTheme(loopBars),
        RideCity => RideTrack(loopBars, 140, 0, new MusicColour()),
        // a loping gallop in D minor, a reedy lead, toms, a dry room
        RideDesert => RideTrack(loopBars, 132, 5, new MusicColour
        {
            Lead = LeadVoice.Reed, LeadCutoff = 2600f, Vibrato = 0.35f, BassSquare = true, BassCutoff = 320f,
            PadCutoff = 1400f, Room = 0.35f, KickTune = 0.95f,
            Kick = "x..x..x.x..x....", Toms = "..........x..x.x", Hats = "x.xxx.xxx.xxx.xx", OpenHats = "................",
            Bass = "R.RR.RR.R.RR.O5.",
        }),
        // heavy and broken in E minor: a gritty square lead, claps, a driven bass
        RideDocks => RideTrack(loopBars, 136, -5, new MusicColour
        {
            Lead = LeadVoice.Square, LeadCutoff = 2200f, Vibrato = 0.15f, BassCutoff = 300f, BassDrive = 3f,
            PadCutoff = 1200f, Room = 0.5f, KickTune = 0.9f,
            Kick = "x.....x.x..x..x.", Clap = "....x.......x...", Snare = "....x.......x..o", Hats = "x.x.x.x.x.x.x.xx",
            Bass = "R-.R..R.R-.RO.R.",
        }),
        // half-time at dusk in F# minor: a bell lead, soft hats, a wide slow pad, a big room
        RideSnow => RideTrack(loopBars, 124, -3, new MusicColour
        {
            Lead = LeadVoice.Bell, Vibrato = 0.1f, BassCutoff = 420f, BassDrive = 1.2f, PadCutoff = 2400f, PadAttack = 0.45f,
            Room = 0.8f, Duck = 0.3f, Kick = "x.........x.....", Snare = "........x.......", Hats = "xoxoxoxoxoxoxoxo", OpenHats = "..............x.",
            Bass = "R-----R-..O-5-R-",
        }),
        // fast synthwave in C minor: a detuned supersaw, claps on the snare, offbeat open hats, a deep pump
        RideNeon => RideTrack(loopBars, 150, 3, new MusicColour
        {
            Lead = LeadVoice.Super, LeadCutoff = 4200f, Vibrato = 0.12f, BassCutoff = 450f, BassDrive = 2f,
            PadCutoff = 2600f, Room = 0.7f, Duck = 0.65f, Clap = "....x.......x...",
            Bass = "RRORRRORRRORRR5O",
        }),
        _ => throw new ArgumentException($"no music named '{name}'; known: {string.Join(", ", Names)}", nameof(name)),
    };

    // ---- the riding track: A minor as written ----

    // The hook over i – VI – III – VII, and the ending its second time round.
    private static readonly string[] Hook =
    [
        "A4:2 C5:2 E5:3 D5:1 E5:2 G5:2 E5:2 D5:2",
        "C5:3 A4:1 C5:2 D5:2 C5:4 A4:2 F4:2",
        "G4:2 C5:2 E5:3 D5:1 E5:2 G5:2 A5:2 G5:2",
        "D5:3 B4:1 D5:2 G5:4 F5:2 E5:2 D5:2",
    ];
    private const string HookEnding = "B4:2 D5:2 G5:3 F5:1 E5:4 D5:2 B4:2";
    private static readonly string[] Verse = ["Am", "F", "C", "G"];
    private static readonly string[] Bridge = ["F", "G", "Am", "G"];

    private static Arrangement RideTrack(int loopBars, double bpm, int transpose, MusicColour c)
    {
        var s = new MusicScore(c, transpose);
        const int intro = 2;
        // intro: the bass alone under hats, then the kick and a snare roll into the loop
        s.Bass(0, "Am", c.Bass, 0.9f);
        s.Hats(0, c.Hats, 0.7f, null);
        s.Bass(1, "Am", c.Bass);
        s.Hats(1, c.Hats, 0.85f, null);
        s.Drum(MusicPart.Kick, 1, c.Kick);
        s.Fill(1, 2);
        s.Riser(1, 0.7f);

        // loop: A groove (4) – B hook (8) – C bridge with the arpeggio (4) – D hook an octave up, doubled (8)
        int bars = loopBars > 0 ? Math.Min(loopBars, 24) : 24;
        for (int b = 0; b < bars; b++)
        {
            int bar = intro + b;
            char section = b < 4 ? 'A' : b < 12 ? 'B' : b < 16 ? 'C' : 'D';
            int inSection = section switch { 'A' => b, 'B' => b - 4, 'C' => b - 12, _ => b - 16 };
            string chord = section == 'C' ? Bridge[inSection % 4] : Verse[inSection % 4];

            if (inSection == 0 && section != 'C') s.Crash(bar);
            if (section == 'C')
            {
                // the kick drops out: hats, claps and the arpeggio carry it, and the last bar builds
                s.Hats(bar, c.Hats, 0.8f, null);
                s.Drum(MusicPart.Clap, bar, "....x.......x...", 0.8f);
                s.Arp(bar, chord);
                s.Bass(bar, chord, "R-------5-------", 0.9f);
                if (inSection == 3) { s.Drum(MusicPart.Kick, bar, "x...x...x...x...", 0.8f); s.Fill(bar, 4); s.Riser(bar); }
            }
            else
            {
                s.Drum(MusicPart.Kick, bar, c.Kick);
                s.Drum(MusicPart.Snare, bar, c.Snare);
                s.Drum(MusicPart.Clap, bar, c.Clap);
                s.Drum(MusicPart.Tom, bar, c.Toms);
                s.Hats(bar, c.Hats, 1f, section == 'A' ? null : c.OpenHats);
                s.Bass(bar, chord, c.Bass);
                if (section == 'D' && inSection == 7) s.Fill(bar, 1);
            }
            s.Pad(bar, chord, 1, section == 'A' ? 0.8f : 1f);

            if (section is 'B' or 'D' && inSection % 4 == 0)
            {
                string[] phrase = inSection == 4 ? [Hook[0], Hook[1], Hook[2], HookEnding] : Hook;
                int room = Math.Min(4, intro + bars - bar);
                s.Melody(MusicPart.Lead, bar, phrase[..room]);
                if (section == 'D') s.Melody(MusicPart.Lead, bar, phrase[..room], 0.4f, octave: 1);
            }
        }
        return new Arrangement { Bpm = bpm, IntroBars = intro, LoopBars = bars, Colour = c, Notes = s.Notes };
    }

    // ---- the menu theme: C major as written, D major heard ----

    private static readonly string[] MenuChords = ["C", "G", "Am", "F"];
    private static readonly string[] MenuTune =
    [
        "E5:4 G5:2 E5:2 D5:4 C5:4",
        "D5:4 B4:2 D5:2 G5:6 r:2",
        "C5:4 E5:2 A5:2 G5:4 E5:4",
        "F5:3 E5:1 D5:2 C5:2 D5:8",
    ];
    private const string MenuTuneEnding = "F5:3 E5:1 D5:2 E5:2 C5:8";

    private static Arrangement MenuTheme(int loopBars)
    {
        var c = new MusicColour
        {
            Lead = LeadVoice.Bell, Vibrato = 0.08f, BassCutoff = 520f, BassDrive = 1.3f, PadCutoff = 2200f, PadAttack = 0.3f,
            Room = 0.65f, Duck = 0.3f, Swing = 0.25f,
            Kick = "x.......x.x.....", Snare = "....x.......x...", Hats = "x.x.x.x.x.x.x.x.", OpenHats = "..............x.",
            Bass = "R--.R-.OR--.5-O.",
        };
        var s = new MusicScore(c, 2);
        // A: the groove and the arpeggio (8) – B: the tune twice (8)
        int bars = loopBars > 0 ? Math.Min(loopBars, 16) : 16;
        for (int bar = 0; bar < bars; bar++)
        {
            string chord = MenuChords[bar % 4];
            bool tune = bar >= 8;
            if (bar % 8 == 0) s.Crash(bar, 0.7f);
            s.Drum(MusicPart.Kick, bar, c.Kick, 0.85f);
            s.Drum(MusicPart.Snare, bar, c.Snare, 0.75f);
            s.Hats(bar, c.Hats, 0.8f, bar % 2 == 1 ? c.OpenHats : null);
            s.Bass(bar, chord, c.Bass, 0.9f);
            s.Pad(bar, chord, 1, 0.9f);
            s.Arp(bar, chord, 0.5, tune ? 0.6f : 0.9f);
            if (bar == 7 || bar == 15) s.Fill(bar, 1);
            if (tune && bar % 4 == 0)
            {
                string[] phrase = bar == 12 ? [MenuTune[0], MenuTune[1], MenuTune[2], MenuTuneEnding] : MenuTune;
                s.Melody(MusicPart.Lead, bar, phrase[..Math.Min(4, bars - bar)], 0.9f);
            }
        }
        return new Arrangement { Bpm = 112, IntroBars = 0, LoopBars = bars, Colour = c, Notes = s.Notes };
    }

    // ---- results: a two-bar fanfare, then a calm loop; C major as written, F major heard ----

    private static readonly string[] ResultsChords = ["C", "Am", "F", "G"];
    private static readonly string[] ResultsTune =
    [
        "E5:6 D5:2 C5:8",
        "C5:6 B4:2 A4:8",
        "A4:4 C5:4 F5:8",
        "D5:6 E5:2 D5:4 B4:4",
    ];

    private static Arrangement ResultsTheme(int loopBars)
    {
        var c = new MusicColour
        {
            Lead = LeadVoice.Bell, Vibrato = 0.05f, BassCutoff = 480f, BassDrive = 1.1f, PadCutoff = 1600f, PadAttack = 0.5f,
            Room = 0.75f, Duck = 0.2f, Kick = "x.......x.......", Hats = "..x...x...x...x.",
        };
        var s = new MusicScore(c, 5);
        // the fanfare: a rising run over I – IV – V, a snare roll, and the tonic held
        s.Crash(0);
        s.Drum(MusicPart.Kick, 0, "x.......x...x...");
        s.Fill(0, 1);
        s.Melody(MusicPart.Lead, 0, ["C5:2 E5:2 G5:2 C6:2 A5:2 C6:2 B5:2 D6:2", "C6:12 r:4"]);
        s.Pad(0, "C", 1);
        s.Bass(0, "C", "R-------R---5---");
        s.Crash(1);
        s.Drum(MusicPart.Kick, 1, "x...............");
        s.Pad(1, "C", 1);
        s.Bass(1, "C", "R---------------");
        const int intro = 2;

        int bars = loopBars > 0 ? Math.Min(loopBars, 8) : 8;
        for (int b = 0; b < bars; b++)
        {
            int bar = intro + b;
            string chord = ResultsChords[b % 4];
            s.Drum(MusicPart.Kick, bar, c.Kick, 0.6f);
            s.Hats(bar, c.Hats, 0.5f, null);
            s.Bass(bar, chord, "R-------R---5---", 0.8f);
            s.Pad(bar, chord, 1, 0.9f);
            s.Arp(bar, chord, 0.5, 0.55f);
            if (b == 4) s.Melody(MusicPart.Lead, bar, ResultsTune[..Math.Min(4, bars - b)], 0.7f);
        }
        return new Arrangement { Bpm = 96, IntroBars = intro, LoopBars = bars, Colour = c, Notes = s.Notes };
    }
}
