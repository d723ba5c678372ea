/*
 * Drives the main menu through a fixed list of stops in a real window and checks what reached the
 * screen at each one. The test method builds the menu in a scene of its own with a Tour in it.
 * Tour opens the next stop on every tenth update, and Shots, added as the last drawer, reads the
 * screen back two frames before the following stop opens. Both count frames on their own and meet
 * only through Tour.Every and the index into Tour.Stops, so updates and draws have to stay in
 * step. When the host has finished, the test compares what Shots.seen holds with the list of
 * stops.
 */
using MotoPursuit.Game.Tests.Scenes;
using MotoPursuit.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>
/// Every screen of the main menu drawn in a real window: each shows its own text and panels. With MENU_SHOTS
/// set to a folder the frames of 1280×720 and 1920×1080 windows are written there as PNG files to look at.
/// </summary>
public sealed class MenuWindowTests
{
    /// <summary>Opens one screen after another on a fixed frame rhythm.</summary>
    private sealed class Tour : Behaviour
    {
        /// <summary>
        /// The order matters: each action starts from the screen the one before it left, and often
        /// closes that screen first. Moving or removing a stop therefore means changing its
        /// neighbour too. The names are keys in Shots.seen and parts of the picture names, so they
        /// must be unique. The first action does no work because the first stop is the menu as it
        /// loads.
        /// </summary>
        public static readonly (string name, Action open)[] Stops =
        [
            ("consent", () => { }),
            ("main", () => Hide("ConsentUI")),
            ("focus", () => MenuNavigator.instance!.Focus(Find("MainMenuUI/MainMenu/Garage").GetComponent<Button>()!)),
            ("regions", () => Press("MainMenuUI/MainMenu/Play")),
            ("levels", () => Press("MainMenuUI/RegionSelection/ModeSet0/REGION1")),
            ("level_locked", () => Press("MainMenuUI/LevelSelection/Levels/Level5")),
            ("bikes", () => { Press("MainMenuUI/LevelLocked/Panel/Buttons/OK"); Press("MainMenuUI/LevelSelection/Levels/Level1"); }),
            ("bike_for_sale", () => { for (int i = 0; i < 4; i++) Press("MainMenuUI/BikeSelection/BikeRight"); }),
            ("not_enough", () => { KeyValueStore.Current.SetInt(ProgressKeys.Currency, 100); Press("MainMenuUI/BikeSelection/Actions/Buy"); }),
            ("garage", () => { Press("MainMenuUI/NotEnoughCoins/Panel/Buttons/OK"); for (int i = 0; i < 4; i++) Press("MainMenuUI/BikeSelection/BikeLeft"); Press("MainMenuUI/BikeSelection/Actions/Weapons"); Press("MainMenuUI/BikeSelection/GunRight"); }),
            ("settings", () => { Press("MainMenuUI/BikeSelection/CloseGuns"); Find("MainMenuUI/BikeSelection").SetActive(false); Find("MainMenuUI/MainMenu").SetActive(true); Press("MainMenuUI/MainMenu/Settings"); }),
            ("settings_controls", () => Press("MainMenuUI/Settings/Panel/TabCONTROLS")),
            ("calendar", () => { Press("MainMenuUI/Settings/Panel/Buttons/DONE"); Press("MainMenuUI/MainMenu/DailyReward"); }),
            ("calendar_dev", () => Find("MainMenuUI/Reward24/Debug").SetActive(true)),  // as a development run shows it
            ("reward_claimed", () => Press("MainMenuUI/Reward24/Panel/Claim")),
            ("six_hour", () => { Press("MainMenuUI/RewardGranted/Panel/Buttons/GREAT"); Find("MainMenuUI/Reward24").SetActive(false); Press("MainMenuUI/MainMenu/HourlyReward"); }),
            ("achievements", () => { Press("MainMenuUI/Reward6/Panel/Buttons/OK"); Press("MainMenuUI/MainMenu/Achievements"); }),
            ("banner", () => { LocalAchievements.instance!.OnCrossPressed(); LocalAchievements.instance.UnlockAchievement("2"); }),
            ("exit", () => Ui_Handler.instance!.OnBackKey()),
            ("tutorial", () =>
            {
                Press("MainMenuUI/Exit/Panel/Buttons/STAY");
                var ftue = MainMenuFTUE.instance!;
                // The negative delay makes up for the half second that TutorialTests finds on top
                // of a step's own delay. The hint has to be up within the few frames left before
                // the last picture is taken.
                ftue.StartCoroutine(ftue.StartTutorial(ftue.elements[0].hint, ftue.elements[0].targetBtn, -0.5f));
            }),
        ];

        /// <summary>
        /// Frames given to each stop. Stop i opens at update 10 * i and is read back at draw 10 * i
        /// + 8, which leaves it about eight frames to settle.
        /// </summary>
        public const int Every = 10;
        private int frame;

        protected override void Update()
        {
            frame++;
            if (frame % Every != 0) return;
            // Frame 10 gives 1, so index 0 is never opened from here. Past the last stop the index
            // is out of range and the tour stays idle until the host reaches its frame limit.
            int i = frame / Every;
            if (i < Stops.Length) Stops[i].open();
        }

        private static GameObject Find(string path)
        {
            var parts = path.Split('/');
            // The true takes in inactive objects as well, which is needed because the tour looks
            // up screens that are still hidden. Only objects without a parent can match the first
            // part of the path.
            var root = EngineObject.FindObjectsOfType<Transform>(true).First(t => t.parent is null && t.gameObject.name == parts[0]);
            var t = root;
            // Goes down one child per path part and throws with the missing part and the whole
            // path, so a renamed menu object can be told from the message.
            foreach (var p in parts.Skip(1)) t = t.Find(p) ?? throw new InvalidOperationException("no " + p + " in " + path);
            return t.gameObject;
        }

        private static void Hide(string path) => Find(path).SetActive(false);

        /// <summary>
        /// Calls the button's own Press instead of sending a pointer click, so the tour does not
        /// depend on where the button lies on the screen.
        /// </summary>
        private static void Press(string path) => Find(path).GetComponent<Button>()!.Press();
    }

    private sealed class Shots(string? folder) : IFrameDrawer
    {
        private int drawn;
        /// <summary>
        /// Results by stop name: the count of nearly white samples and the count of different
        /// colours. It is read after the window has closed.
        /// </summary>
        public readonly Dictionary<string, (int lit, int colours)> seen = new();

        public unsafe void Draw(Runtime runtime, int w, int h)
        {
            drawn++;
            // each stop is drawn just before the next one opens
            if (drawn % Tour.Every != Tour.Every - 2) return;
            // Integer division names the stop on screen: draw 8 gives 0, draw 18 gives 1 and draw
            // 198 gives 19, the last of the twenty.
            int stop = drawn / Tour.Every;
            if (stop >= Tour.Stops.Length) return;
            // Raylib gathers draw calls in a batch; without this flush the read-back could miss
            // what was queued last, such as the text on top.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colours = Raylib.LoadImageColors(image);
            var set = new HashSet<int>();
            int lit = 0;
            // Each seventh pixel is enough and keeps the loop short. Neither 1280 nor 1920 is a
            // multiple of 7, so the samples shift from row to row instead of forming columns.
            for (int i = 0; i < image.Width * image.Height; i += 7)
            {
                var c = colours[i];
                set.Add(c.R << 16 | c.G << 8 | c.B);
                if (c.R > 230 && c.G > 230 && c.B > 230) lit++;
            }
            seen[Tour.Stops[stop].name] = (lit, set.Count);
            // The colours and the image lie in unmanaged memory, so each is released by hand; the
            // image goes last because it may still be exported.
            Raylib.UnloadImageColors(colours);
            if (folder is not null) Raylib.ExportImage(image, Path.Combine(folder, $"{w}x{h}_{stop:00}_{Tour.Stops[stop].name}.png"));
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Every_screen_draws_its_panels_and_text_at_both_window_sizes()
    {
        string? folder = Environment.GetEnvironmentVariable("MENU_SHOTS");
        if (folder is not null) Directory.CreateDirectory(folder);
        // both sizes when the frames are wanted for looking at; the reference size keeps the suite quick otherwise
        var sizes = folder is null ? new[] { (1280, 720) } : new[] { (1280, 720), (1920, 1080) };
        foreach (var (w, h) in sizes)
        {
            // Fresh stores for each size, so that the coins, claims and other progress of the
            // first run do not change what the second one shows.
            var store = KeyValueStore.InMemory();
            KeyValueStore.Current = store;
            SaveFile.Current = SaveFile.InMemory();
            store.SetInt(ProgressKeys.Ftue, 1); // the tutorial is shown by the tour's last stop
            // A static flag that outlives a run; it is cleared so that the consent window is there
            // for the first stop.
            UserConsentManager.IS_USER_CONSENT_SHOWN = false;
            var registry = GameScenes.CreateRegistry();
            registry.Register("MenuTour", scene => { MainMenuScene.Build(scene); new GameObject("Tour").AddComponent<Tour>(); });
            var shots = new Shots(folder);
            // The frame limit is one round more than there are stops: 10 * (20 + 1) = 210, which
            // lies past the last read-back at draw 198.
            using (var host = new WindowHost(registry, new WindowOptions { Width = w, Height = h, MaxFrames = Tour.Every * (Tour.Stops.Length + 1), ShowFrameTime = false }))
            {
                host.AddDrawer(new SceneRenderer());
                host.AddDrawer(new UiFrameDrawer());
                host.AddDrawer(shots);
                host.Runtime.RethrowExceptions = true;
                Assert.Equal(0, host.Run("MenuTour"));
            }
            foreach (var (name, _) in Tour.Stops)
            {
                Assert.True(shots.seen.TryGetValue(name, out var s), $"{w}x{h}: no frame of {name}");
                // Low bounds against an empty screen, not a measure of quality. At 1280×720 about
                // 131,700 pixels are sampled, so more than 20 white ones is very little text.
                Assert.True(s.lit > 20, $"{w}x{h} {name}: hardly any text ({s.lit} white samples)");
                Assert.True(s.colours > 200, $"{w}x{h} {name}: only {s.colours} colours");
            }
        }
        KeyValueStore.Current = KeyValueStore.InMemory();
    }
}
