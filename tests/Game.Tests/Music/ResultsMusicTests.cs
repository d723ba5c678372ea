/*
 * Opens the results after a won or a lost ride and checks from which point the results track
 * starts. The player is built by hand, stepped until its track is playing, and the voice's
 * position is read at once, while it is still close to the starting point.
 */
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Game.Tests.Results;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Music;

public sealed class ResultsMusicTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_ride_opens_the_results_on_the_fanfare_and_a_lost_one_on_the_calm_loop(bool won)
    {
        using var results = ResultsFixture.Open(won ? ResultsFixture.Won(2, 3) : s => s.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail));
        var player = MusicPlayer.Build();
        player.playUnheard = true;
        player.loopBars = 1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (player.playingTrack != GameMusic.Results && clock.Elapsed.TotalSeconds < 20)
        {
            Thread.Sleep(2);
            results.Game.Step();
        }
        Assert.Equal(GameMusic.Results, player.playingTrack);

        var mixer = AudioMixer.Current;
        var (bpm, intro, _) = GameMusic.Describe(GameMusic.Results);
        // The intro is counted in bars of four beats: 2 bars at 120 beats a minute would last 2 *
        // 4 * 60 / 120 = 4 seconds. A lost ride must start right behind it.
        float fanfareSeconds = intro * 4 * 60 / (float)bpm;
        float at = mixer.GetTime(player.playingVoice);
        if (won) Assert.InRange(at, 0f, 0.2f);
        else Assert.InRange(at, fanfareSeconds - 0.01f, fanfareSeconds + 0.2f);
    }
}
