using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// A picture of a level moment in the window: "ride" (the autopilot after a few seconds), "pause" (the pause
/// dialog), "settings" / "display" / "controls" (the settings over the pause dialog, on that page), "end" (the end-of-level scene: the bike is put on the finish line and the staged scene is taken).
/// Usage: level-shot REGION LEVEL ride|pause|settings|display|controls|end OUT.png (needs a display, e.g. xvfb-run)
/// </summary>
public static class LevelShot
{
    private sealed class Director(string mode, string path) : IFrameDrawer
    {
        private float placedAt = -1f, stagedAt = -1f;
        private bool teleported, paused, saved;

        public void Draw(Runtime runtime, int w, int h)
        {
            if (saved) return;
            var loader = LevelEnable.instance;
            if (placedAt < 0f && loader.Alive() && loader!.Bike.Alive()) placedAt = Time.realtimeSinceStartup;
            if (placedAt < 0f) return;
            float since = Time.realtimeSinceStartup - placedAt;
            switch (mode)
            {
                case "ride" when since > 4f:
                    Save();
                    break;
                case "pause":
                    var pause = EngineObject.FindObjectOfType<PauseDialouge>();
                    if (!paused && since > 2f && pause.Alive()) { pause!.Pause(); paused = true; }
                    if (paused && since > 3f) Save();
                    break;
                case "settings" or "display" or "controls":
                    var pauser = EngineObject.FindObjectOfType<PauseDialouge>();
                    if (!paused && since > 2f && pauser.Alive())
                    {
                        pauser!.Pause();
                        pauser.settingsButtonAction();
                        pauser.SettingsDialog!.GetComponent<SettingsPanel>()!.ShowPage(mode == "settings" ? 0 : mode == "display" ? 1 : 2);
                        paused = true;
                    }
                    if (paused && since > 3f) Save();
                    break;
                case "end":
                    var level = Level.Instance;
                    var bike = BikeControl.instance;
                    if (!teleported && since > 1f && level.Alive() && level!.finish.Alive() && bike.Alive())
                    {
                        var at = level.finish!.position - new System.Numerics.Vector3(0, 2.5f, 0);
                        bike!.transform.position = at;
                        if (bike.myBody is { } body) { body.position = at; body.velocity = System.Numerics.Vector3.Zero; }
                        teleported = true;
                    }
                    var hint = level.Alive() && level!.finish.Alive() ? level.finish!.GetComponent<Hint>() : null;
                    if (hint is { endSceneStaged: true } && stagedAt < 0f) stagedAt = Time.realtimeSinceStartup;
                    if (stagedAt > 0f && Time.realtimeSinceStartup - stagedAt > 1.5f) Save();
                    break;
            }
        }

        private void Save()
        {
            WindowHost.SaveScreenshot(path);
            saved = true;
            Application.Quit();
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length < 4) { Console.Error.WriteLine("usage: level-shot REGION LEVEL ride|pause|settings|display|controls|end OUT.png"); return 2; }
        string scene = args[0] == "TRAINING" ? SceneNames.GamePlayTraining : SceneNames.GamePlayPrefix + args[0];
        KeyValueStore.Current = KeyValueStore.InMemory();
        KeyValueStore.Current.SetInt(ProgressKeys.Level, int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        KeyValueStore.Current.SetInt(ProgressKeys.Help, 1);
        GameOptions.Current = new GameOptions { Autoplay = args[2] == "ride" };
        using var host = new WindowHost(GameScenes.CreateRegistry(), new WindowOptions { Width = 1280, Height = 720, ShowFrameTime = false, InputBackend = new ScriptedInput() });
        host.AddDrawer(new SceneRenderer());
        host.AddDrawer(new UiFrameDrawer());
        host.AddDrawer(new Director(args[2], args[3]));
        return host.Run(scene);
    }
}
