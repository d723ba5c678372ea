/*
 * Checks how a stored level number becomes a level object, and how the loader sets up the bike,
 * the guns and the level around it. Some tests call the choosing and counting rules directly, one
 * builds a small loader by hand, and the others load region scenes and look at the result. The
 * selected region, weapon and content root are static, so tests that change them have to set them
 * before use, and the content root must be put back afterwards.
 */
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Stored numbers count from 1 and the result is an index from 0, so 7 gives 6, and anything
    /// below 1 gives 0. A number past the end loses 3 first: 14 of 13 becomes 11, index 10. If that
    /// is still too high the last index is used, as with 500 of 10, where 497 gives 9.
    /// </summary>
    [Theory]
    [InlineData(Region.REGION1, 0, 13, 0)]   // "Level" absent
    [InlineData(Region.REGION1, 1, 13, 0)]
    [InlineData(Region.REGION2, 7, 13, 6)]
    [InlineData(Region.REGION1, 13, 13, 12)]
    [InlineData(Region.REGION1, 14, 13, 10)] // one past the end is lowered by 3
    [InlineData(Region.REGION1, 16, 13, 12)] // lowered by 3 it is still past the end: the last level
    [InlineData(Region.REGION5, 500, 10, 9)]
    [InlineData(Region.REGION1, -5, 13, 0)]
    [InlineData(Region.TRAINING, 9, 1, 0)]
    public void The_stored_level_chooses_the_level_object(Region region, int stored, int count, int expected)
        => Assert.Equal(expected, LevelEnable.ChooseLevel(region, stored, count));

    [Fact]
    public void Test_mode_stores_its_bike_and_level_before_choosing_and_the_rest_stay_off()
    {
        LevelEnable? loader = null;
        using var game = TestGame.StartWith(_ =>
        {
            var parent = new GameObject("Levels");
            for (int i = 0; i < 5; i++)
            {
                var l = new GameObject("L" + i);
                // The levels start switched off, so the one found active later was switched on by
                // the loader.
                l.SetActive(false);
                l.transform.SetParent(parent.transform, false);
                l.AddComponent<Level>();
            }
            var go = new GameObject("LevelEnable");
            // The loader stays inactive while its fields are filled and is switched on last. Its
            // startup then sees the test mode and the level parent instead of unset fields.
            go.SetActive(false);
            loader = go.AddComponent<LevelEnable>();
            loader.LevelParentObj = parent.transform;
            loader.isTestMode = true;
            loader.bikeIndex = 2;
            loader.testLevel = 4;
            go.SetActive(true);
        });
        game.Step(2);
        Assert.Equal(2, game.Store.GetInt(ProgressKeys.Bicycle));
        Assert.Equal(4, game.Store.GetInt(ProgressKeys.Level));
        // Test level 4 counts from 1, so the object at index 3 is chosen, and it alone is active
        // in the list below.
        Assert.Equal(3, loader!.lvl);
        Assert.Equal([false, false, false, true, false], loader.Levels.Select(l => l!.activeSelf));
        Assert.Same(loader.Levels[3]!.GetComponent<Level>(), Level.Instance);
    }

    [Fact]
    public void Training_rides_record_5_with_its_six_values_and_guns_take_the_record_before_their_selection()
    {
        using var game = LevelPlayTests.Play("TRAINING", 1, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f), "the bike was never placed");
        var loader = LevelEnable.instance!;
        var bike = BikeControl.instance!;
        var set = bike.bikeSetting;
        var record = loader.bikeDataAsset!.bikeSpecs[LevelEnable.TrainingBikeIndex];
        // These six values are fixed numbers for training, while the spring and the backward speed
        // limit checked next come from the record itself.
        Assert.Equal((200f, 200f, 1.2f, 2.2f, 20000f, 70f), (set.bikePower, set.LimitForwardSpeed, set.maxTurn, set.stiffness, bike.pushDownForce, set.maxSteerAngle));
        Assert.Equal((float)record.Spring, set.springs);
        Assert.Equal((float)record.backwardSpeedLimit, set.LimitBackwardSpeed);
        // Placing the bike also takes the start position and total health from the level and
        // points the camera at the bike.
        Assert.Equal(Level.Instance!.LevelPosition!.position, bike.transform.position);
        Assert.Equal(Level.Instance.health, ((BikeHealth)Singleton.instance!).totalHealth);
        Assert.Same(bike.transform, BikeCamera.instance!.target);

        // guns: the live ones under holder 2 take weapon record 1, a switched-off one keeps its values
        Assert.True(bike.Weapons.Length > 2 && bike.Weapons[2].Alive());
        // The holder must be active before guns are collected, because isActiveAndEnabled is false
        // for anything under an inactive object.
        bike.Weapons[2]!.SetActive(true);
        // An extra gun, disabled at once, serves as the control. Its damage is noted now and must
        // be the same after the configuration.
        var off = bike.Weapons[2]!.AddComponent<MyGun>();
        off.enabled = false;
        float offDamage = off.Damage;
        var live = bike.Weapons[2]!.GetComponentsInChildren<MyGun>().Where(g => g.isActiveAndEnabled).ToArray();
        Assert.NotEmpty(live);
        GameConstants.SelectedWeapon = 0;
        // The return value is the number of guns configured, which is none for selection 0.
        Assert.Equal(0, loader.ConfigureGuns(bike));
        GameConstants.SelectedWeapon = 2;
        Assert.Equal(live.Length, loader.ConfigureGuns(bike));
        // The weapon record is the selection less one: selection 2 reads GunsSpecs[1], while the
        // guns themselves sit under holder 2.
        var w = loader.GunsConfigData!.GunsSpecs[1];
        Assert.All(live, g => Assert.Equal(((float)w.Damage, w.Range, w.fireRate, w.impactForce, (float)w.maxAmmo, w.reloadTime, w.aimSpeed),
            (g.Damage, g.Range, g.FireRate, g.ImpactForce, g.MaxAmmo, g.ReloadDelay, g.LookAtSpeed)));
        Assert.Equal(offDamage, off.Damage);
        // selection 0 does not read the weapon catalogue at all
        loader.GunsConfigData = null;
        GameConstants.SelectedWeapon = 0;
        Assert.Equal(0, loader.ConfigureGuns(bike));
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_shows_the_error_with_a_way_back_and_the_game_runs_on()
    {
        // A new identifier in the folder name keeps test runs from sharing or deleting each
        // other's files.
        string root = Path.Combine(Path.GetTempPath(), $"mp-levels-{Guid.NewGuid():N}");
        // The content root is static. The old value is kept so that the finally block can restore
        // it even when an assertion fails.
        string original = ContentPaths.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels", "REGION1"));
            // The bike and weapon catalogues are copied unchanged, so the level file is the only
            // broken content and the bike scene can still load.
            foreach (var f in new[] { CatalogueLoader.BikesFile, CatalogueLoader.WeaponsFile })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                File.Copy(Path.Combine(original, f), Path.Combine(root, f));
            }
            // The text stops in the middle of a string, which makes it invalid JSON.
            File.WriteAllText(Path.Combine(root, "levels", "REGION1", "01.json"), "{ \"version\": 1, \"name\": \"Cut sh");
            ContentPaths.Root = root;
            // Declared inside the try block, the game is disposed before the finally block
            // restores the root and deletes the folder.
            using var game = LevelPlayTests.Play("REGION1", 1, autopilot: false);
            game.RunFor(1f);
            var notice = EngineObject.FindObjectOfType<BrokenLevelNotice>();
            Assert.NotNull(notice);
            Assert.Contains("01.json", notice!.error);
            Assert.Contains("not valid JSON", notice.error);
            Assert.True(notice.panel.Alive() && notice.panel!.activeInHierarchy);
            Assert.True(BikeControl.instance.Alive(), "the bike scene still loads");
            // Leaving through the notice must reach the main menu, which shows the game still
            // changes scenes after the failed load.
            notice.BackToMenu();
            game.Step(2);
            Assert.Equal(SceneNames.MainMenu, SceneManager.GetActiveScene().name);
        }
        finally
        {
            ContentPaths.Root = original;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Unauthored_levels_are_placeholders_that_say_so_and_can_be_finished()
    {
        // The autopilot rides this level, because the test has to reach the finish as well as read
        // the hint.
        using var game = LevelPlayTests.Play("REGION1", 9, autopilot: true);
        Assert.True(Level.Instance!.placeholder);
        // The hint must be absent at the start, so that finding it later shows it appeared during
        // the ride.
        var hint = GameObject.Find("HintText");
        Assert.Null(hint);
        Assert.True(game.RunUntil(() => GameObject.Find("HintText") is not null, 10f), "no hint was shown");
        Assert.Contains("Level 9 is not built yet", GameObject.Find("HintText")!.GetComponent<Text>()!.text);
        Assert.True(game.RunUntil(() => GameConstants.levelCompleted, 60f));
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
    }

    [Fact]
    public void The_region_scenes_hold_their_counts_of_level_objects_and_only_the_chosen_one_is_built()
    {
        foreach (var (region, count) in new[] { ("REGION1", 13), ("REGION4", 11), ("REGION5", 10), ("TRAINING", 1) })
        {
            // Declared in the loop body, each game is disposed before the next region starts.
            // Level 2 is stored for every region; in TRAINING, with one level, it falls back to
            // that one.
            using var game = LevelPlayTests.Play(region, 2, autopilot: false);
            var parent = GameObject.Find(GamePlayScene.LevelsName)!.transform;
            Assert.Equal(count, parent.childCount);
            // All level objects exist in the scene, but geometry is built for the chosen one only,
            // so the count of built ones must be 1.
            int built = Enumerable.Range(0, count).Count(i => parent.GetChild(i).GetComponent<MotoPursuit.Game.Content.Levels.LevelGeometry>()!.built);
            Assert.Equal(1, built);
        }
    }

    [Fact]
    public void Training_counts_its_own_single_level()
    {
        GameConstants.selectedRegion = Region.TRAINING;
        Assert.Equal(1, TrainingModeManager.CheckLevelCount());
        GameConstants.selectedRegion = Region.REGION4;
        Assert.Equal(11, TrainingModeManager.CheckLevelCount());
        // The selected region is static and would carry over into later tests, so REGION1 is set
        // again.
        GameConstants.selectedRegion = Region.REGION1;
    }

    [Fact]
    public void The_bike_scene_on_its_own_stands_the_bike_on_a_pad_and_says_no_level_is_loaded()
    {
        using var game = TestGame.Start(SceneNames.BikePlay);
        game.RunFor(2f);
        var notice = EngineObject.FindObjectOfType<NoLevelNotice>()!;
        Assert.True(notice.shown);
        Assert.NotNull(GameObject.Find("GroundPad"));
        Assert.Equal(NoLevelNotice.Message, GameObject.Find("Message")!.GetComponent<Text>()!.text);
        var bike = BikeControl.instance!;
        // After two seconds a height close to zero shows that the pad is holding the bike. Without
        // ground it would have fallen well below -0.1.
        Assert.InRange(bike.transform.position.Y, -0.1f, 1f);
        Assert.Null(EngineObject.FindObjectOfType<LevelTime>());
    }
}
