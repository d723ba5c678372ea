/*
 * Checks when SoundSourceDelay lets the AudioSource on its own object play: after its delay if
 * playOnStart is set, otherwise only once Play is called. Start builds the looping siren inside
 * the scene callback, then each test advances game time and reads source.time and isPlaying.
 */
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

public sealed class SoundSourceDelayTests
{
    private static (TestGame game, AudioSource source, SoundSourceDelay delay) Start(bool playOnStart, float delay)
    {
        AudioSource source = null!;
        SoundSourceDelay d = null!;
        var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Siren");
            source = go.AddComponent<AudioSource>();
            // With playOnAwake off, only the delay component can start the clip, so a moving
            // source.time proves its work.
            source.playOnAwake = false;
            source.clip = GameSounds.Get(GameSounds.SirenWail);
            source.loop = true;
            d = go.AddComponent<SoundSourceDelay>();
            d.delay = delay;
            d.playOnStart = playOnStart;
        });
        return (game, source, d);
    }

    [Fact]
    public void Plays_after_its_delay_when_started()
    {
        var (game, source, _) = Start(playOnStart: true, delay: 0.5f);
        using var _g = game;
        game.Step();
        game.RunFor(0.4f);
        // About 0.42 s have passed, short of the 0.5 s delay; the further 0.2 s below crosses it.
        Assert.Equal(0f, source.time);
        game.RunFor(0.2f);
        Assert.True(source.time > 0f);
    }

    [Fact]
    public void Without_play_on_start_nothing_plays_until_told_and_delay_zero_starts_at_once()
    {
        var (game, source, delay) = Start(playOnStart: false, delay: 0f);
        using var _g = game;
        game.RunFor(0.5f);
        Assert.False(source.isPlaying);
        delay.Play();
        Assert.True(source.isPlaying);
        game.Step();
        Assert.True(source.time > 0f);
    }
}
