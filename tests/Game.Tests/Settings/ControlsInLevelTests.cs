/*
 * Checks that rebound controls reach the riding code, the camera and the pause handling of a
 * running level. Level starts a game and loads region 1, either from the splash scene or from a
 * blank one with prepared storage. The tests then click interface objects by path or feed key and
 * pad input, stepping frames so that each press and release is seen. Results are read from
 * Time.timeScale, from which panels are showing, and from BikeControl and BikeCamera.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Settings;

/// <summary>The player's bindings in a level: rebound in the settings opened from the pause dialog, read by the riding code.</summary>
public sealed class ControlsInLevelTests
{
    /// <summary>
    /// These paths must match the object names in the scene letter for letter, including the
    /// spelling "Dialouge".
    /// </summary>
    private const string Pause = "LevelHud/PauseDialouge/PausePanel";
    private const string SettingsPath = "LevelHud/PauseDialouge/Settings";
    private const string Controls = SettingsPath + "/Panel/PageCONTROLS";

    /// <summary>A level of region 1 past its help; with <paramref name="store"/>, reached straight from a blank scene (no start-up).</summary>
    private static TestGame Level(Action<KeyValueStore>? store = null)
    {
        // From the blank scene no earlier scene has applied any settings, so the level itself has
        // to pick up what the callback stored.
        var game = store is null ? TestGame.Start(SceneNames.Splash) : TestGame.Start("Blank", extra: r => r.Register("Blank", _ => { }));
        game.Store.SetInt(ProgressKeys.Help, 1);
        game.Store.SetInt(ProgressKeys.Level, 1);
        // Runs after the default values, so it can override them, and before the load, so the
        // level reads the result from its first frame.
        store?.Invoke(game.Store);
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.RunFor(0.5f);
        return game;
    }

    /// <summary>The key chip on an on-screen button.</summary>
    private static Text Chip(string button) => EngineObject.FindObjectsOfType<Text>(true).Single(t => t.name == "KeyLabel" && t.transform.parent!.parent!.name == button);

    /// <summary>
    /// False both when the object is not found and when it or a parent is inactive.
    /// </summary>
    private static bool Showing(string path) => GameObject.Find(path) is { } go && go.activeInHierarchy;

    /// <summary>
    /// A step follows each change, so the press and the release are seen in separate frames and the
    /// same key can be tapped again.
    /// </summary>
    private static void Tap(TestGame game, KeyCode key)
    {
        game.Input.Press(key);
        game.Step();
        game.Input.Release(key);
        game.Step();
    }

    /// <summary>
    /// Takes the control as a delegate so that keys and pad buttons share one check. The boost is
    /// read while the control is held; a control that is not bound returns false, and the check
    /// after letting go then holds as well.
    /// </summary>
    private static bool BoostsWith(TestGame game, Action<bool> control)
    {
        var bike = BikeControl.instance!;
        control(true);
        game.Step(3);
        bool boosting = bike.shift;
        control(false);
        game.Step(3);
        Assert.False(bike.shift, "letting go of the control ends the boost");
        return boosting;
    }

    [Fact]
    public void Settings_opened_from_the_pause_dialog_rebind_boost_with_time_stopped_and_the_level_answers_the_new_key_and_pad_button()
    {
        using var game = Level();
        game.Click("LevelHud/PauseButton");
        game.Step();
        Assert.True(Showing(Pause));
        Assert.Equal(0f, Time.timeScale);

        game.Click(Pause + "/Panel/Buttons/SETTINGS");
        game.Step();
        Assert.True(Showing(SettingsPath));
        Assert.False(Showing(Pause), "the pause dialog gives way to the settings");
        game.Click(SettingsPath + "/Panel/TabCONTROLS");
        game.Click(Controls + "/Boost key");
        // The click before this makes the row listen, and the next key pressed becomes the
        // binding; the pad row listens separately for a button.
        Tap(game, KeyCode.K);
        game.Click(Controls + "/Boost pad");
        game.Input.SetGamepadButton(GamepadButton.DpadUp, true);
        game.Step();
        game.Input.SetGamepadButton(GamepadButton.DpadUp, false);
        game.Step();
        Assert.Equal(0f, Time.timeScale);
        // K and DpadUp were really pressed to bind them, so they could have reached the bike as
        // well.
        Assert.False(BikeControl.instance!.shift, "binding a control while paused does not act on the bike");
        // The button in the level shows the new key at once, before the ride resumes.
        Assert.Equal("K", Chip("Boost").text);

        // Esc closes the settings (not the pause) and the pause dialog is back, time still stopped
        Tap(game, KeyCode.Escape);
        Assert.False(Showing(SettingsPath));
        Assert.True(Showing(Pause));
        Assert.Equal(0f, Time.timeScale);
        // Opened a second time to test the other way out, the DONE button.
        game.Click(Pause + "/Panel/Buttons/SETTINGS");
        game.Click(SettingsPath + "/Panel/Buttons/DONE");
        game.Step();
        Assert.True(Showing(Pause));
        Assert.Equal(0f, Time.timeScale);

        game.Click(Pause + "/Panel/Buttons/RESUME");
        game.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(BoostsWith(game, on => game.Input.SetKey(KeyCode.K, on)), "the rebound key boosts");
        // Shows that binding replaces the old key and does not add a second one; RightShoulder is
        // the same check for the pad.
        Assert.False(BoostsWith(game, on => game.Input.SetKey(KeyCode.LeftShift, on)), "the old key no longer boosts");
        Assert.True(BoostsWith(game, on => game.Input.SetGamepadButton(GamepadButton.DpadUp, on)), "the rebound pad button boosts");
        Assert.False(BoostsWith(game, on => game.Input.SetGamepadButton(GamepadButton.RightShoulder, on)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_or_the_pad_alone_reaches_the_settings_from_the_pause_dialog_and_comes_back(bool pad)
    {
        using var game = Level();
        // Sends only one device's input per run, so the whole route must work without the other.
        void Press(KeyCode key, GamepadButton button)
        {
            if (pad) game.Input.SetGamepadButton(button, true);
            else game.Input.Press(key);
            game.Step();
            if (pad) game.Input.SetGamepadButton(button, false);
            else game.Input.Release(key);
            game.Step();
        }
        Press(KeyCode.Escape, GamepadButton.Start);
        Assert.True(Showing(Pause));
        // Counts on RESUME being selected when the dialog opens: two moves right pass RESTART and
        // land on SETTINGS.
        Press(KeyCode.RightArrow, GamepadButton.DpadRight);
        Press(KeyCode.RightArrow, GamepadButton.DpadRight);
        Press(KeyCode.Return, GamepadButton.South);
        Assert.True(Showing(SettingsPath), "RESUME, RESTART, then SETTINGS");
        Assert.Equal(0f, Time.timeScale);
        // Escape has two meanings here: it first closes the settings, then, with the pause dialog
        // showing, resumes the ride. The pad uses East for the first and Start for the second.
        Press(KeyCode.Escape, GamepadButton.East);
        Assert.False(Showing(SettingsPath));
        Assert.True(Showing(Pause), "back from the settings is the pause dialog, not the ride");
        Assert.Equal(0f, Time.timeScale);
        Press(KeyCode.Escape, GamepadButton.Start);
        Assert.False(Showing(Pause));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Stored_bindings_drive_every_action_from_the_first_frame_of_a_level()
    {
        // Changed in memory only; the save waits for the callback, when the game and its store
        // exist.
        var s = new GameSettings();
        Assert.True(InputBindings.TryBindKey(s.bindings, InputBindings.CameraView, KeyCode.V, out _));
        Assert.True(InputBindings.TryBindKey(s.bindings, InputBindings.PoliceLights, KeyCode.L, out _));
        Assert.True(InputBindings.TryBindKey(s.bindings, InputBindings.Pause, KeyCode.P, out _));
        using var game = Level(store =>
        {
            SettingsStore.Save(s);
            store.SetInt(ProgressKeys.Bicycle, 5); // the Interceptor carries police lights
        });
        Assert.Equal("V", Chip("CameraView").text);
        var camera = BikeCamera.instance!;
        // The old key must leave the value alone and the new one must change it, which proves a
        // replacement. The lights are tested the same way.
        int view = camera.Switch;
        Tap(game, KeyCode.C);
        Assert.Equal(view, camera.Switch);
        Tap(game, KeyCode.V);
        Assert.NotEqual(view, camera.Switch);

        int lights = camera.PLValue;
        Tap(game, KeyCode.E);
        Assert.Equal(lights, camera.PLValue);
        Tap(game, KeyCode.L);
        Assert.NotEqual(lights, camera.PLValue);

        // Pause now belongs to P, so Escape must leave time running; P both opens and closes the
        // dialog.
        Tap(game, KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        Tap(game, KeyCode.P);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Showing(Pause));
        Tap(game, KeyCode.P);
        Assert.Equal(1f, Time.timeScale);
    }
}
