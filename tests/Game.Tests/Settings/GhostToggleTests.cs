/*
 * Checks that switching off the ghost of the best ride is written to disk and read back by a later
 * run. The first game clicks the toggle in a real level's settings; the second opens the same file
 * and uses a bare SettingsPanel. Both put a file store into the static KeyValueStore.Current.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Settings;

public sealed class GhostToggleTests
{
    private const string Page = "LevelHud/PauseDialouge/Settings/Panel/PageDISPLAY";

    [Fact]
    public void The_ghost_toggle_writes_its_key_and_the_choice_survives_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mp-ghost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, KeyValueStore.FileName);
        try
        {
            using (var game = TestGame.Start("Blank", extra: r => r.Register("Blank", _ => { })))
            {
                // Swapped in before the level loads, so the level works on the file.
                KeyValueStore.Current = KeyValueStore.Open(file);
                KeyValueStore.Current.SetInt(ProgressKeys.Help, 1);
                KeyValueStore.Current.SetInt(ProgressKeys.Level, 1);
                SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
                game.RunFor(0.5f);
                game.Click("LevelHud/PauseButton");
                game.Click("LevelHud/PauseDialouge/PausePanel/Panel/Buttons/SETTINGS");
                game.Click("LevelHud/PauseDialouge/Settings/Panel/TabDISPLAY");
                var toggle = GameObject.Find(Page + "/Ghost of the best ride")!.GetComponent<Toggle>()!;
                Assert.True(toggle.isOn, "the ghost rides along until the player says otherwise");
                game.Click(Page + "/Ghost of the best ride");
                Assert.False(toggle.isOn);
                // The default is 1, so reading 0 proves the key was written.
                Assert.Equal(0, KeyValueStore.Current.GetInt(GhostSettings.Key, 1));
            }

            // the next run reads the file again: the ghost stays off and the panel shows it off
            using (var game = TestGame.Start("Blank", extra: r => r.Register("Blank", _ => { })))
            {
                KeyValueStore.Current = KeyValueStore.Open(file);
                Assert.False(GhostSettings.Enabled);
                var panel = new GameObject("Panel").AddComponent<SettingsPanel>();
                var t = new GameObject("Ghost").AddComponent<Toggle>();
                // Set to on first, so only Refresh can have turned it off.
                t.isOn = true;
                panel.ghost = t;
                panel.Refresh();
                Assert.False(t.isOn);
                panel.SetGhost(true);
                // Opens the file anew with default 0, so the 1 must come from disk.
                Assert.True(KeyValueStore.Open(file).GetInt(GhostSettings.Key, 0) == 1, "turning it back on is saved too");
            }
        }
        finally
        {
            // The static outlives both games and must not keep pointing into the directory deleted
            // next.
            KeyValueStore.Current = KeyValueStore.InMemory();
            Directory.Delete(dir, true);
        }
    }
}
