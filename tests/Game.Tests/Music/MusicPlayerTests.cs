/*
 * Follows the music player from scene name to track, through rendering, fading and holding, down
 * to the volume of its bus. Tracks are made in real time while the tests step frames by hand, so
 * tests that need a track wait on the clock and tests of fades run game time. The player survives
 * scene loads and is reached through its static instance, and the mixer through
 * AudioMixer.Current; voices are followed by the number the player reports.
 */
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Game.Tests.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Music;

public sealed class MusicPlayerTests
{
    // Tracks are rendered on a worker in real time, however fast the headless frames run.
    private static bool WaitForRender(TestGame game, Func<bool> condition)
    {
        // The limit is 20 real seconds, not game time, because the worker's speed has nothing to
        // do with the frames. A timeout returns false instead of failing here, so the caller can
        // name the track that never came.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 20) return false;
            Thread.Sleep(2);
            game.Step();
        }
        return true;
    }

    /// <summary>
    /// The null rows pin down exact matching: GamePlay_Training has a track while
    /// GamePlay_TRAINING, which differs only in case, has none, and an unknown region gets null
    /// instead of a default ride.
    /// </summary>
    [Theory]
    [InlineData("Splash", GameMusic.Menu)]
    [InlineData("MainMenu", GameMusic.Menu)]
    [InlineData("ShopScene", GameMusic.Menu)]
    [InlineData("GamePlay_REGION1", GameMusic.RideCity)]
    [InlineData("GamePlay_REGION2", GameMusic.RideDesert)]
    [InlineData("GamePlay_REGION3", GameMusic.RideDocks)]
    [InlineData("GamePlay_REGION4", GameMusic.RideSnow)]
    [InlineData("GamePlay_REGION5", GameMusic.RideNeon)]
    [InlineData("GamePlay_Training", GameMusic.RideCity)]
    [InlineData("GameOver", GameMusic.Results)]
    [InlineData("BikePlay", null)]
    [InlineData("TestTrack", null)]
    [InlineData("GamePlay_REGION9", null)]
    [InlineData("GamePlay_2", null)]
    [InlineData("GamePlay_TRAINING", null)]
    public void Each_scene_asks_for_its_track(string scene, string? track)
        => Assert.Equal(track, MusicPlayer.TrackFor(scene));

    [Fact]
    public void Without_a_sound_device_the_player_follows_the_scenes_but_renders_nothing()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);
        var player = MusicPlayer.instance!;
        // The wanted track is set even in silence; the playing track stays null because nothing
        // was rendered.
        Assert.Equal(GameMusic.Menu, player.wantedTrack);
        Assert.Null(player.playingTrack);
        Assert.Equal(0, AudioMixer.Current.busyVoices);

        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        Assert.Same(player, MusicPlayer.instance);   // kept across the load, and the only one
        Assert.Single(EngineObject.FindObjectsOfType<MusicPlayer>());
    }

    [Fact]
    public void A_held_game_hushes_the_music_and_a_new_scene_cross_fades_to_its_track()
    {
        using var game = TestGame.Start(SceneNames.Splash);
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION2;
        var player = MusicPlayer.instance!;
        // Lets the player render and play without a sound device; the one-bar loop keeps the
        // real-time rendering short.
        player.playUnheard = true;
        player.loopBars = 1;
        var mixer = AudioMixer.Current;

        Assert.True(WaitForRender(game, () => player.playingTrack == GameMusic.Menu), "the menu theme never started");
        int menu = player.playingVoice;
        Assert.Equal(AudioBus.Music, mixer.GetBus(menu));
        // A new voice fades in, so its full volume can be checked only after the fade time and a
        // small margin.
        game.RunFor(player.crossFadeSeconds + 0.2f);
        Assert.Equal(player.volume, mixer.GetVolume(menu));

        Time.timeScale = 0f;   // what the pause dialog and a full-screen ad do
        game.RunFor(player.holdFadeSeconds + 0.2f);
        // Holding lowers the volume to a share of the normal one and keeps the voice alive, so the
        // tune goes on from its place when time runs again. The fade itself has to advance while
        // the time scale is 0.
        Assert.Equal(player.volume * player.heldVolume, mixer.GetVolume(menu), 4);
        Assert.True(mixer.IsPlaying(menu));
        Time.timeScale = 1f;
        game.RunFor(player.holdFadeSeconds + 0.2f);
        Assert.Equal(player.volume, mixer.GetVolume(menu), 4);

        SceneManager.LoadScene(SceneNames.ShopScene);   // the same theme: nothing changes
        game.Step(3);
        // An unchanged voice number shows that the theme was not restarted.
        Assert.Equal(menu, player.playingVoice);

        // the chosen region's ride is made under the menu, so the level starts with it
        Assert.True(WaitForRender(game, () => player.IsReady(GameMusic.RideDesert)), "the desert ride was not made ahead");
        game.Store.SetInt(ProgressKeys.Help, 1);   // no riding guide holding the game's time
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION2));
        game.Step(2);
        // Two frames are enough for the switch because the ride was waited for above; without that
        // wait its rendering could still be under way here.
        Assert.Equal(GameMusic.RideDesert, player.playingTrack);
        int ride = player.playingVoice;
        Assert.NotEqual(menu, ride);
        Assert.True(mixer.IsFading(menu) && mixer.IsFading(ride), "the tracks should cross, not cut");
        Assert.True(mixer.GetVolume(ride) < player.volume);
        game.RunFor(player.crossFadeSeconds + 0.2f);
        // The old voice must be gone from the mixer after the fade, not just silent, or voices
        // would pile up with the scene changes.
        Assert.False(mixer.Exists(menu));
        Assert.Equal(player.volume, mixer.GetVolume(ride));
        Assert.Equal(AudioBus.Music, mixer.GetBus(ride));
        Assert.True(WaitForRender(game, () => player.IsReady(GameMusic.Results)), "the results were not made ahead during the ride");
    }

    /// <summary>
    /// Checks the volumes twice: as numbers read from the mixer, and as samples mixed from a
    /// constant clip whose expected level can be worked out by hand.
    /// </summary>
    [Fact]
    public void The_music_volume_setting_moves_the_music_bus_and_leaves_the_effects_alone()
    {
        using var game = MenuGame.Start(scene: SceneNames.Splash, store: s => s.SetString(ProgressKeys.Settings,
            "{\"masterVolume\": 0.8, \"musicVolume\": 0.25, \"effectsVolume\": 0.6}"));
        var mixer = AudioMixer.Current;
        Assert.Equal((0.8f, 0.25f, 0.6f), (mixer.masterVolume, mixer.GetBusVolume(AudioBus.Music), mixer.GetBusVolume(AudioBus.Effects)));

        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        game.Click("MainMenuUI/MainMenu/Settings");
        game.Step();
        var panel = MenuGame.Find<SettingsPanel>();
        panel.music!.value = 0.5f;   // as the slider's drag sets it
        game.Step();
        Assert.Equal((0.8f, 0.5f, 0.6f), (mixer.masterVolume, mixer.GetBusVolume(AudioBus.Music), mixer.GetBusVolume(AudioBus.Effects)));

        // heard: a music voice follows the slider, an effect keeps its level
        var level = AudioClip.Create("level", Enumerable.Repeat(0.5f, 4096).ToArray(), AudioMixer.DefaultSampleRate, 1);
        int music = mixer.Play(level, loop: true, bus: AudioBus.Music);
        float[] block = new float[4096];
        mixer.Mix(block);
        // Clip level times music bus times master: 0.5 * 0.5 * 0.8 = 0.2. The sample is taken near
        // the end of the block.
        Assert.Equal(0.5f * 0.5f * 0.8f, block[^2], 3);
        mixer.Stop(music);
        mixer.Play(level, loop: true);
        panel.music.value = 0f;
        game.Step();
        // Two blocks are mixed and the second is read, so a change that is still settling in the
        // first does not count. With the music bus at 0 the effect must still give 0.5 * 0.6 * 0.8
        // = 0.24.
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.Equal(0.5f * 0.6f * 0.8f, block[^2], 3);
    }
}
