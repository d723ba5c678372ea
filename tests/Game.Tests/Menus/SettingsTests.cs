/*
 * Checks the settings screen and the stored settings behind it. Some tests work the open screen
 * with clicks, keys and pad buttons, and read the result from the panel's bindings, its message or
 * the input axes. Others go around the screen and call SettingsStore.Load on a text put into the
 * current KeyValueStore, to see how damaged or extreme values are handled. Since that store is
 * shared, a test that swaps it puts an in-memory one back.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class SettingsTests
{
    /// <summary>
    /// Needs a started game that shows the main menu. The step lets the screen come up before its
    /// panel is looked up.
    /// </summary>
    private static SettingsPanel Open(TestGame game)
    {
        game.Click("MainMenuUI/MainMenu/Settings");
        game.Step();
        return MenuGame.Find<SettingsPanel>();
    }

    [Fact]
    public void A_key_another_action_uses_is_refused_and_a_free_one_is_bound_and_drives_the_axes()
    {
        using var game = Start();
        var panel = Open(game);
        // Page 2 holds the controls, and its buttons have to be showing before they can be
        // clicked.
        panel.ShowPage(2);
        game.Step();
        game.Click("MainMenuUI/Settings/Panel/PageCONTROLS/Boost key");
        // J is Jump's default key, so Boost must keep LeftShift and the message must name the
        // action that holds the key.
        game.Keys(KeyCode.J);
        Assert.Contains("already used by Jump", panel.message!.text, StringComparison.Ordinal);
        Assert.Equal([KeyCode.LeftShift], panel.settings.bindings.First(b => b.action == InputBindings.Boost).keys);

        game.Click("MainMenuUI/Settings/Panel/PageCONTROLS/Steer right key");
        game.Keys(KeyCode.L);
        Assert.Equal(KeyCode.L, panel.settings.bindings.First(b => b.action == InputBindings.SteerRight).keys[0]);
        // The new key is held over two steps and the axis read while it is down, which shows that
        // the binding reaches the running input without a restart.
        game.Input.Press(KeyCode.L);
        game.Step(2);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        game.Input.Release(KeyCode.L);

        game.Click("MainMenuUI/Settings/Panel/PageCONTROLS/Fire pad");
        // Pad buttons follow the same rule: North belongs to Jump, so Fire stays on West until the
        // free DpadUp is pressed.
        game.Pad(GamepadButton.North);
        Assert.Contains("already used by Jump", panel.message.text, StringComparison.Ordinal);
        Assert.Equal(GamepadButton.West, panel.settings.bindings.First(b => b.action == InputBindings.Fire).pad);
        game.Click("MainMenuUI/Settings/Panel/PageCONTROLS/Fire pad");
        game.Pad(GamepadButton.DpadUp);
        Assert.Equal(GamepadButton.DpadUp, panel.settings.bindings.First(b => b.action == InputBindings.Fire).pad);
    }

    [Fact]
    public void Esc_while_listening_cancels_without_closing_the_screen()
    {
        using var game = Start();
        var panel = Open(game);
        panel.Listen(InputBindings.Jump, pad: false);
        game.Step();
        game.Keys(KeyCode.Escape);
        // Two steps, so that a screen closed late by the same Esc press would still be caught.
        game.Step(2);
        Assert.Null(panel.listeningAction);
        Assert.True(Showing("MainMenuUI/Settings"));
        Assert.Equal(KeyCode.J, panel.settings.bindings.First(b => b.action == InputBindings.Jump).keys[0]);
    }

    [Fact]
    public void Settings_survive_a_restart_and_a_bad_text_gives_the_defaults_with_one_line()
    {
        // A folder name of its own keeps runs at the same time from sharing a file.
        string dir = Path.Combine(Path.GetTempPath(), "mp-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, KeyValueStore.FileName);
            using (var game = Start())
            {
                // Swapped in after Start, which brings a store of its own; the changes below have
                // to go to the file.
                KeyValueStore.Current = KeyValueStore.Open(file);
                var panel = Open(game);
                panel.SetMaster(0.25f);
                panel.SetFullScreen(true);
                panel.StepResolution(1);
                panel.Listen(InputBindings.Jump, false);
                game.Step();
                game.Keys(KeyCode.K);
            }
            // a new run reads the file again
            KeyValueStore.Current = KeyValueStore.Open(file);
            var s = SettingsStore.Load();
            Assert.Equal(0.25f, s.masterVolume);
            Assert.True(s.fullScreen);
            Assert.Equal((1366, 768), (s.width, s.height));
            Assert.Equal(KeyCode.K, s.bindings.First(b => b.action == InputBindings.Jump).keys[0]);

            // Broken twice over: the volume is a word and the closing brace is missing. Load must
            // neither throw nor keep part of it, so the volume and the first keys are compared
            // with the defaults.
            KeyValueStore.Current.SetString(ProgressKeys.Settings, "{\"masterVolume\": \"loud\"");
            // Emptied first, so that the single line expected below can come only from this load.
            Log.ClearRecent();
            var fallback = SettingsStore.Load();
            Assert.Equal(new GameSettings().masterVolume, fallback.masterVolume);
            Assert.Equal(InputBindings.Defaults().Select(b => b.keys[0]), fallback.bindings.Select(b => b.keys[0]));
            Assert.Single(Log.Recent(), l => l.Contains("Settings", StringComparison.Ordinal));
        }
        finally
        {
            // The store on the file is replaced before its folder is deleted, so that later code
            // does not write to a path that is gone.
            KeyValueStore.Current = KeyValueStore.InMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Values_out_of_range_in_a_stored_text_are_brought_back()
    {
        // Each value shows one repair: volume 7 drops to the upper limit 1, width 3 rises to the
        // lower limit 640, and an empty list is filled with all actions in the order of
        // InputBindings.Actions.
        using var game = Start(store: s => s.SetString(ProgressKeys.Settings, "{\"masterVolume\": 7, \"width\": 3, \"bindings\": []}"));
        var s = SettingsStore.Load();
        Assert.Equal(1f, s.masterVolume);
        Assert.Equal(640, s.width);
        Assert.Equal(InputBindings.Actions, s.bindings.Select(b => b.action));
    }

    [Fact]
    public void Every_action_has_its_own_keys_and_pad_button_by_default()
    {
        // The screen refuses a key that another action uses, so the defaults must keep that rule
        // too. The keys of all actions are put in one list, so a key named twice within one action
        // fails as well.
        var d = InputBindings.Defaults();
        Assert.Equal(d.Count, d.Select(b => b.pad).Distinct().Count());
        var keys = d.SelectMany(b => b.keys).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
