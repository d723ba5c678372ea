using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Content;

public sealed class GameMusicTests
{
    public static TheoryData<string> Tracks() => new(GameMusic.Names);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_is_in_time_in_key_and_loops_on_a_bar_line(string name)
    {
        var a = GameMusic.Arrange(name, 0);
        Assert.InRange(a.Bpm, 90, 160);
        double bar = 4 * 60 / a.Bpm;
        Assert.InRange(a.LoopBars * bar, 20, 60);   // long enough not to nag, short enough to keep in memory
        var key = a.Notes.Where(n => n.Part is MusicPart.Bass or MusicPart.Pad or MusicPart.Lead or MusicPart.Arp).ToList();
        Assert.NotEmpty(key);
        foreach (var part in new[] { MusicPart.Kick, MusicPart.Bass, MusicPart.Pad, MusicPart.Lead, MusicPart.HatClosed })
            Assert.Contains(a.Notes, n => n.Part == part);

        // every pitched note lies in one major scale (the relative minor's): seven pitch classes, no more
        var classes = key.Select(n => n.Pitch % 12).Distinct().ToList();
        Assert.True(Enumerable.Range(0, 12).Any(tonic => classes.All(pc => new[] { 0, 2, 4, 5, 7, 9, 11 }.Contains((pc - tonic + 12) % 12))),
            $"{name} leaves its key: {string.Join(",", classes.Order())}");
        // every key keeps the parts in their registers: the bass low, the chords in the middle
        Assert.All(a.Notes.Where(n => n.Part == MusicPart.Bass), n => Assert.InRange(n.Pitch, 38, 61));
        Assert.All(a.Notes.Where(n => n.Part == MusicPart.Pad), n => Assert.InRange(n.Pitch, 55, 66));
        // on the sixteenth grid (or its swung offbeat), and inside the clip
        Assert.All(a.Notes, n => Assert.InRange(n.Beat, 0, a.Bars * 4 - 0.25));
        Assert.All(a.Notes, n => Assert.True(Math.Abs(n.Beat * 4 - Math.Round(n.Beat * 4)) < 1e-9 || a.Colour.Swing > 0, $"{n} is off the grid"));
    }

    [Fact]
    public void The_regions_give_the_ride_their_own_tempo_and_key()
    {
        var rides = new[] { GameMusic.RideCity, GameMusic.RideDesert, GameMusic.RideDocks, GameMusic.RideSnow, GameMusic.RideNeon }
            .Select(n => GameMusic.Arrange(n, 0)).ToList();
        Assert.Equal(rides.Count, rides.Select(r => r.Bpm).Distinct().Count());
        Assert.Equal(rides.Count, rides.Select(r => r.Notes.First(n => n.Part == MusicPart.Bass).Pitch % 12).Distinct().Count());
        Assert.Equal(rides.Count, rides.Select(r => r.Colour.Lead).Distinct().Count());
    }

    [Fact]
    public void A_short_render_is_stereo_sixteen_bit_deterministic_and_joins_its_loop_as_if_it_kept_playing()
    {
        // two bars of loop, rendered as a clip and, for reference, as one long performance that plays the loop
        // three times over: the clip's loop start must sound like the performance's second time round there
        var clip = GameMusic.Render(GameMusic.RideNeon, loopBars: 2);
        Assert.Equal(2, clip.channels);
        Assert.NotNull(clip.pcm16);
        Assert.Equal(GameMusic.Render(GameMusic.RideNeon, loopBars: 2).pcm16, clip.pcm16);

        var a = GameMusic.Arrange(GameMusic.RideNeon, 2);
        int bar = (int)Math.Round(4 * 60 / a.Bpm * Synth.SampleRate);
        Assert.Equal(a.IntroBars * bar, clip.loopStart);   // loop points on bar lines
        Assert.Equal(a.Bars * bar, clip.samples);

        var loopNotes = a.Notes.Where(n => n.Beat >= a.IntroBars * 4).ToList();
        var performance = new Arrangement
        {
            Bpm = a.Bpm, IntroBars = a.IntroBars, LoopBars = a.LoopBars * 3, Colour = a.Colour,
            Notes = [.. a.Notes, .. loopNotes.Select(n => n with { Beat = n.Beat + a.LoopBars * 4 }), .. loopNotes.Select(n => n with { Beat = n.Beat + a.LoopBars * 8 })],
        };
        var reference = MusicRenderer.Render("reference", performance);
        int start = clip.loopStart, span = clip.samples - start;
        // the reference is mastered on its own peak: compare levels relative to each one's loudest sample
        float clipScale = Peak(clip.pcm16!), refScale = Peak(reference.pcm16!);
        double worst = 0, typical = 0; int at = 0;
        for (int i = 0; i < span; i++)
            for (int ch = 0; ch < 2; ch++)
            {
                float inClip = clip.pcm16![2 * (start + i) + ch] / clipScale;
                float inPerformance = reference.pcm16![2 * (start + span + i) + ch] / refScale;
                if (Math.Abs(inClip - inPerformance) > worst) { worst = Math.Abs(inClip - inPerformance); at = i; }
                typical += Math.Abs(inPerformance);
            }
        typical /= span * 2;
        Assert.True(worst < 0.02, $"the loop differs from the performance by {worst:0.0000} (typical level {typical:0.000}) {at} frames into the loop");
    }

    private static float Peak(short[] pcm) => pcm.Max(s => Math.Abs((int)s));
}
