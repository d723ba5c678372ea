using MotoPursuit.Game;
using MotoPursuit.Platform;

namespace MotoPursuit.Tools;

/// <summary>
/// A picture of a level moment in the window: "ride" (the autopilot after a few seconds), "pause" (the pause
/// dialog), "settings" / "display" / "controls" (the settings over the pause dialog, on that page), "end" (the end-of-level scene: the bike is put on the finish line and the staged scene is taken),
/// "achievement" (the achievements list made as the main menu makes it, then the bike put on the finish line of
/// a region with 3 levels open: the banner of the achievement "3" over the level a second after the win),
/// "stunt" / "stop" (a cut-in camera: the autopilot is put on the road up to 80 m before the first stunt volume, or the
/// first stop volume with a camera, at the riding speed, and the picture is taken SECONDS of game time after the
/// cut-in camera came on, 0.3 unless given).
/// Usage: level-shot REGION LEVEL ride|pause|settings|display|controls|end|achievement|stunt|stop OUT.png [SECONDS] (needs a display, e.g. xvfb-run)
/// </summary>
public static class LevelShot
{
    private sealed class Director(string mode, string path, float cutInSeconds) : IFrameDrawer
    {
        private float placedAt = -1f, stagedAt = -1f, cutInAt = -1f;
        private bool teleported, paused, saved;

        public void Draw(Runtime runtime, int w, int h)
        {
            if (saved) return;
            if (mode == "achievement" && !LocalAchievements.instance.Alive())
            {
                // the menu's own list, kept across scene loads as when the player comes from the menu
                MotoPursuit.Game.Menus.RewardScreens.Achievements();
                LocalAchievements.instance!.achievementsInfo = [new() { achievementsName = "Getting Going", achievementsDescription = "Open three levels of a region", achievementId = "3", stepsToUnlock = 1 }];
            }
            var loader = LevelEnable.instance;
            if (placedAt < 0f && loader.Alive() && loader!.IsBikePlaced) placedAt = Time.realtimeSinceStartup;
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
                case "end" or "achievement":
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
                    if (mode == "achievement")
                    {
                        if (GameConstants.levelCompleted && stagedAt < 0f) stagedAt = Time.time;
                        if (stagedAt >= 0f && Time.time - stagedAt > 1f) Save();
                        break;
                    }
                    if (hint is { endSceneStaged: true } && stagedAt < 0f) stagedAt = Time.realtimeSinceStartup;
                    if (stagedAt > 0f && Time.realtimeSinceStartup - stagedAt > 1.5f) Save();
                    break;
                case "stunt" or "stop":
                    var cut = CutInCamera(mode == "stunt", out var volumeAt);
                    if (!teleported && since > 1f && cut is not null && BikeControl.instance.Alive() && Level.Instance.Alive())
                    {
                        RunUp(BikeControl.instance!, Level.Instance!.route, volumeAt);
                        teleported = true;
                    }
                    if (cut is { } c && c.gameObject.activeInHierarchy && cutInAt < 0f) cutInAt = Time.time;
                    if (cutInAt >= 0f && Time.time - cutInAt >= cutInSeconds)
                    {
                        Console.WriteLine($"level-shot: {mode} camera at {cut!.transform.position}, bike at {BikeControl.instance?.transform.position}, {Time.time - cutInAt:0.00} s after the cut");
                        Save();
                    }
                    break;
            }
        }

        /// <summary>The first stunt volume's camera, or the first stop volume's, and where its volume stands.</summary>
        private static Camera? CutInCamera(bool stunt, out System.Numerics.Vector3 at)
        {
            at = default;
            if (stunt)
            {
                foreach (var v in EngineObject.FindObjectsOfType<StuntCam>())
                    if (v.camObjs is [{ } cam, ..]) { at = v.transform.position; return cam; }
                return null;
            }
            foreach (var v in EngineObject.FindObjectsOfType<BikeDynamicSettings>())
                if (v.referenceCam is { } cam) { at = v.transform.position; return cam; }
            return null;
        }

        /// <summary>Puts the bike on the riding line up to 80 m before <paramref name="at"/>, heading along it at the line's speed.</summary>
        private static void RunUp(BikeControl bike, RoutePoint[] route, System.Numerics.Vector3 at)
        {
            // the nearest point the volume still lies ahead of: the nearest of all may be on the far side of a gap
            int near = 0;
            float best = float.MaxValue;
            for (int i = 0; i + 1 < route.Length; i++)
            {
                var p = route[i].position;
                if (System.Numerics.Vector3.Dot(at - p, route[i + 1].position - p) <= 0f) continue;
                float d = System.Numerics.Vector3.DistanceSquared(p, at);
                if (d < best) { best = d; near = i; }
            }
            // back along the line up to 80 m, not past a jump's gap (the line has no points over a gap)
            int from = near;
            while (from > 0 && near - from < 16 && System.Numerics.Vector3.Distance(route[from - 1].position, route[from].position) < 6f) from--;
            var a = route[from];
            var b = route[Math.Min(route.Length - 1, from + 1)];
            var fwd = System.Numerics.Vector3.Normalize(b.position - a.position);
            var pos = a.position + new System.Numerics.Vector3(0, 0.1f, 0);
            var rot = System.Numerics.Quaternion.LookRotation(fwd with { Y = 0f });
            bike.transform.SetPositionAndRotation(pos, rot);
            if (bike.myBody is { } body)
            {
                body.position = pos;
                body.rotation = rot;
                body.angularVelocity = System.Numerics.Vector3.Zero;
                body.velocity = fwd * (a.speed / BikeControl.SpeedUnits);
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
        if (args.Length < 4) { Console.Error.WriteLine("usage: level-shot REGION LEVEL ride|pause|settings|display|controls|end|achievement|stunt|stop OUT.png [SECONDS]"); return 2; }
        float cutIn = args.Length > 4 ? float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0.3f;
        string scene = args[0] == "TRAINING" ? SceneNames.GamePlayTraining : SceneNames.GamePlayPrefix + args[0];
        KeyValueStore.Current = KeyValueStore.InMemory();
        KeyValueStore.Current.SetInt(ProgressKeys.Level, int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        KeyValueStore.Current.SetInt(ProgressKeys.Help, 1);
        if (args[2] == "achievement")
        {
            SaveFile.Current = SaveFile.InMemory();
            GameConstants.selectedRegion = Enum.Parse<GameConstants.RegionEnum>(args[0]);
            KeyValueStore.Current.SetInt(GameConstants.RegionKey(GameConstants.selectedRegion), 3);
        }
        GameOptions.Current = new GameOptions { Autoplay = args[2] is "ride" or "stunt" or "stop" };
        using var host = new WindowHost(GameScenes.CreateRegistry(), new WindowOptions { Width = 1280, Height = 720, ShowFrameTime = false, InputBackend = new ScriptedInput() });
        host.AddDrawer(new SceneRenderer());
        host.AddDrawer(new UiFrameDrawer());
        host.AddDrawer(new Director(args[2], args[3], cutIn));
        return host.Run(scene);
    }
}
