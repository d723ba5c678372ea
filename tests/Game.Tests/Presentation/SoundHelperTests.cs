/*
 * Checks the timed SoundPlayer and the shared SoundManager by counting busy voices in the current
 * AudioMixer. Both tests build their objects inside TestGame.StartWith and then act on the running
 * game. The player test depends on its clock: each RunFor continues from the previous one, so
 * changing one duration shifts the later checks.
 */
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Presentation;

public sealed class SoundHelperTests
{
    [Fact]
    public void Sound_player_plays_each_clip_after_the_sum_of_its_waits()
    {
        SoundPlayer player = null!;
        var clipA = GameSounds.Get(GameSounds.CoinTick);
        var clipB = GameSounds.Get(GameSounds.Jingle);
        using var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Player");
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            player = go.AddComponent<SoundPlayer>();
            player.audioSource = source;
            player.audioClips = [clipA, clipB];
            // The waits add up: clip A starts at 0.5 s and clip B at 0.5 + 1 = 1.5 s, not at 1 s.
            player.durations = [0.5f, 1f];
        });
        Time.timeScale = 0.25f;
        game.Step(); // Start runs, sets the time scale back to 1
        Assert.Equal(1f, Time.timeScale);
        var mixer = AudioMixer.Current;

        // A clip under 0.9 s that starts at 0.5 s is over by 1.4 s, which keeps the silence check
        // at 1.45 s valid.
        Assert.True(clipA.length < 0.9f, "the first clip must end before the second starts for this check");
        game.RunFor(0.45f);
        Assert.Equal(0, mixer.busyVoices);
        game.RunFor(0.1f);
        Assert.Equal(1, mixer.busyVoices);      // first clip at 0.5 s
        game.RunFor(0.9f);                      // 1.45 s: first clip over, second not yet
        Assert.Equal(0, mixer.busyVoices);
        game.RunFor(0.1f);                      // 1.55 s
        Assert.Equal(1, mixer.busyVoices);
        game.RunFor(5f);
        Assert.Equal(0, mixer.busyVoices);      // the routine has ended: nothing repeats
    }

    [Fact]
    public void Sound_manager_first_live_instance_plays_one_shots()
    {
        SoundManager first = null!, second = null!;
        using var game = TestGame.StartWith(_ =>
        {
            first = new GameObject("SM1").AddComponent<SoundManager>();
            first.listener = first.gameObject.AddComponent<AudioSource>();
            first.listener.playOnAwake = false;
            // The second manager gets no listener and must not take over the instance.
            second = new GameObject("SM2").AddComponent<SoundManager>();
        });
        Assert.Same(first, SoundManager.instance);
        SoundManager.instance!.PlaySound(GameSounds.Get(GameSounds.CoinTick));
        Assert.Equal(1, AudioMixer.Current.busyVoices);
        second.PlaySound(GameSounds.Get(GameSounds.CoinTick)); // no listener: nothing, no error
        Assert.Equal(1, AudioMixer.Current.busyVoices);
    }
}
