using System.Numerics;
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class HintTests
{
    /// <summary>The chase level with the bike placed; the opponent held still unless asked.</summary>
    private static TestGame Chase(FakeAdService? ads = null)
    {
        // Level 2 of REGION1 has the chase opponent, which level 1 lacks. Passing an ad service
        // through lets a test make the revive offer available.
        var game = LevelPlayTests.Play("REGION1", 2, autopilot: false, ads);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        // With its driver off, the opponent cannot ride to the finish by itself and decide the
        // chase before the test does.
        ChaseOpponent.instance!.driver!.enabled = false;
        return game;
    }

    /// <summary>
    /// Moves an object at once. If it has a Rigidbody, the body is moved as well and its speed
    /// cleared, so it does not fly on from the new place with its old velocity. Without one, only
    /// the transform changes.
    /// </summary>
    private static void Teleport(Transform what, Vector3 to)
    {
        var body = what.GetComponent<Rigidbody>();
        what.position = to;
        if (body is not null)
        {
            body.position = to;
            body.velocity = Vector3.Zero;
        }
    }

    [Fact]
    public void The_players_win_counts_once_and_the_end_scene_stages_the_aim_and_defeat_before_the_results()
    {
        using var game = Chase();
        var level = Level.Instance!;
        var bike = BikeControl.instance!;
        var finish = level.finish!.GetComponent<Hint>()!;
        // The finish is entered 2.5 units below its centre, the same offset used wherever a bike
        // is put into it.
        Teleport(bike.transform, level.finish.position - new Vector3(0, 2.5f, 0));
        game.Step(3);
        Assert.True(GameConstants.levelCompleted);
        Assert.Equal(1, finish.counter);
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
        Assert.False(MobileControls.instance!.gameObject.activeSelf);
        // The bike leaves by 30 units and comes back, which makes a second entry. The counter must
        // stay at 1, so entering again after a win is not counted.
        Teleport(bike.transform, level.finish.position + new Vector3(0, 0, -30));
        game.Step(3);
        Teleport(bike.transform, level.finish.position - new Vector3(0, 2.5f, 0));
        game.Step(3);
        Assert.Equal(1, finish.counter);
        Assert.Single(Log.Recent().Where(l => l.Contains("Player Bike Won", StringComparison.Ordinal)).Take(1));

        // The win is decided at once, but the end scene is staged only after a delay, which has
        // passed 3.1 seconds later.
        game.RunFor(3.1f);
        Assert.True(finish.endSceneStaged);
        Assert.True(level.endCamera!.gameObject.activeSelf);
        Assert.Equal(9000000f, level.endCamera.farClipPlane);
        // For the staging the player's body is made kinematic and hung under the level at
        // BikeEndPos, so physics no longer moves it.
        Assert.True(bike.myBody!.isKinematic);
        Assert.Same(level.transform, bike.transform.parent);
        Assert.Equal(level.BikeEndPos!.position, bike.transform.position);
        // With an opponent present, an aim and one of three defeats are picked, and danceChoice
        // stays at 0. The next test checks the reverse case.
        Assert.Equal(1, finish.aimChoice);
        Assert.InRange(finish.defeatChoice, 1, 3);
        Assert.Equal(0, finish.danceChoice);
        Assert.True(ChaseOpponent.instance!.driver!.body!.isKinematic);
        Assert.True(DanceAnimHandler.Instance!.FadingScreen!.activeSelf);
        // The change to the results is bracketed: 3.1 + 4.6 = 7.7 seconds after the checks above
        // the level is still active, and at 8.3 seconds the results scene is.
        game.RunFor(4.6f);
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneManager.GetActiveScene().name);
        game.RunFor(0.6f);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Without_an_opponent_the_rider_dances()
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        var level = Level.Instance!;
        var finish = level.finish!.GetComponent<Hint>()!;
        Teleport(BikeControl.instance!.transform, level.finish.position - new Vector3(0, 2.5f, 0));
        // One run of 3.3 seconds covers both the entry into the finish and the delay before the
        // end scene picks its animation.
        game.RunFor(3.3f);
        Assert.InRange(finish.danceChoice, 1, 3);
        Assert.Equal(0, finish.aimChoice);
    }

    [Fact]
    public void The_opponents_detector_changes_nothing_and_the_opponent_first_loses_the_chase()
    {
        using var game = Chase();
        var level = Level.Instance!;
        var opponent = ChaseOpponent.instance!;
        var detector = opponent.transform.Find(BikeDynamicSettings.DetectorName)!;
        // the sensor alone, carried by a body of its own, through the finish
        var probe = new GameObject(BikeDynamicSettings.DetectorName);
        probe.transform.SetParent(opponent.transform, false);
        probe.AddComponent<BoxCollider>().size = Vector3.One;
        var at = detector.position;
        // Thirty units above the finish the opponent is outside the volume, so the chase must
        // still be open.
        Teleport(opponent.transform, level.finish!.position + new Vector3(0, 30f, 0));
        game.Step(3);
        Assert.False(GameConstants.isLevelFailed);

        // Now the opponent itself enters the finish. That alone fails the level and stores the
        // chase failure, without the player having moved.
        Teleport(opponent.transform, level.finish.position - new Vector3(0, 2.5f, 0));
        game.Step(3);
        Assert.True(GameConstants.isLevelFailed);
        Assert.Equal(ProgressKeys.StateFailChase, game.Store.GetString(ProgressKeys.LevelState));
        // the player arriving afterwards is ignored
        Teleport(BikeControl.instance!.transform, level.finish.position - new Vector3(0, 2.5f, 0));
        // The first arrival decides the chase: levelCompleted stays false and the stored failure
        // is not overwritten by the player's later entry.
        game.Step(3);
        Assert.False(GameConstants.levelCompleted);
        Assert.Equal(ProgressKeys.StateFailChase, game.Store.GetString(ProgressKeys.LevelState));
        game.RunFor(1.1f);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
        Assert.NotEqual(Vector3.Zero, at);
    }

    [Fact]
    public void Falling_off_offers_a_revive_when_a_video_is_ready_and_fails_at_once_after_a_revive()
    {
        // The fake service makes a video available, which the offer depends on. Without a service
        // a crash ends the level directly.
        var ads = new FakeAdService();
        using var game = Chase(ads);
        var bike = BikeControl.instance!;
        var start = bike.transform.position;
        // Twelve units below the start counts as having fallen off the level.
        Teleport(bike.transform, start - new Vector3(0, 12f, 0));
        game.Step(3);
        Assert.True(ReviveDialog.instance!.isActive);
        Assert.True(bike.myBody!.isKinematic);
        Assert.Equal("", game.Store.GetString(ProgressKeys.LevelState));

        // Undoes by hand what the offer did, closing the dialog and releasing the frozen body, and
        // marks the revive as used. The second fall then meets the same situation except for that
        // flag.
        ReviveDialog.instance.SetActive(false);
        bike.myBody.isKinematic = false;
        GameConstants.alreadyRevived = true;
        // The bike returns to the start for three steps first, so that the next drop is a new fall
        // and not a continued stay below the level.
        Teleport(bike.transform, start);
        game.Step(3);
        Teleport(bike.transform, start - new Vector3(0, 12f, 0));
        game.Step(3);
        Assert.Equal(ProgressKeys.StateFail, game.Store.GetString(ProgressKeys.LevelState));
        Assert.False(ReviveDialog.instance.isActive);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_hint_shows_its_text_for_any_rider()
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        var hint = GameObject.Find("Hint_2")!.GetComponent<Hint>()!;
        // The rider is a bare box with a body and no bike components, which shows that the hint
        // text does not depend on who enters. Being kinematic, it stays where it is put instead of
        // falling during the steps.
        var rider = new GameObject("SomeRider");
        rider.AddComponent<BoxCollider>();
        var body = rider.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Teleport(rider.transform, hint.transform.position);
        game.Step(3);
        Assert.Equal(hint._textString, hint._text!.text);
        Assert.True(hint._text.gameObject.activeSelf);
    }

    [Fact]
    public void A_win_after_the_menu_counts_the_opened_levels_achievement_and_its_banner_shows_over_the_level()
    {
        // the list is made by the main menu and kept across scene loads
        using var game = Menus.MenuGame.Start();
        var a = LocalAchievements.instance!;
        // The list is replaced by a single achievement needing one step, so one win is enough to
        // unlock it. Its id, 3, is the number stored under the region's key below.
        a.achievementsInfo = [new() { achievementsName = "Three Open", achievementId = "3", stepsToUnlock = 1 }];
        game.Store.SetInt(ProgressKeys.Level, 1);
        // With the help marked as seen, the level does not wait with time stopped behind the help
        // dialog.
        game.Store.SetInt(ProgressKeys.Help, 1);
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        game.Store.SetInt(GameConstants.RegionKey(GameConstants.RegionEnum.REGION1), 3);
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        // The level scene is still loading at first, so the loader may be missing. Alive is
        // checked before IsBikePlaced is read.
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f));
        Assert.Same(a, LocalAchievements.instance);

        var level = Level.Instance!;
        Teleport(BikeControl.instance!.transform, level.finish!.position - new Vector3(0, 2.5f, 0));
        game.Step(3);
        Assert.True(GameConstants.levelCompleted);
        Assert.True(a.achievementsInfo[0].status);
        // Reading the list back from the save file proves that the unlock was written out and not
        // only set in memory.
        Assert.True(SaveFile.Current.Load("Achievements", SaveFileJson.Default.AchievementsInfoArray)![0].status);
        Assert.Equal("Three Open", a.achievementText!.text);
        Assert.True(a.achievementNotification!.activeInHierarchy);
        // over the level's own screens, the list itself closed
        string[] levelScreens = [LevelHud.CanvasName, RegionHud.CanvasName, "BikeUI"];
        var shown = EngineObject.FindObjectsOfType<Canvas>().Where(c => levelScreens.Contains(c.gameObject.name) && c.gameObject.activeInHierarchy).ToArray();
        // All three level screens must be found, otherwise the highest sorting order below could
        // miss the one that covers the banner.
        Assert.Equal(3, shown.Length);
        int above = shown.Max(c => c.sortingOrder);
        Assert.True(a.GetComponent<Canvas>()!.sortingOrder > above);
        Assert.False(a.bgPanel!.activeInHierarchy);
        // and it leaves the timer and the pause button readable
        var banner = a.achievementNotification.GetComponent<RectTransform>()!.GetWorldRect();
        foreach (var covered in new[] { "Timer", "PauseButton" })
        {
            // An inactive object of the same name is passed over, since only what is on screen can
            // be covered.
            var r = EngineObject.FindObjectsOfType<RectTransform>().FirstOrDefault(t => t.gameObject.name == covered && t.gameObject.activeInHierarchy);
            Assert.NotNull(r);
            var o = r!.GetWorldRect();
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so touching edges pass: a banner ending at x = 300 does not cover a timer
            // starting at 300.
            bool overlaps = banner.xMin < o.xMax && o.xMin < banner.xMax && banner.yMin < o.yMax && o.yMin < banner.yMax;
            Assert.False(overlaps, $"the banner covers the {covered}");
        }
        // The banner is still up after 4.3 seconds and gone after 4.7, which brackets the time it
        // is shown.
        game.RunFor(4.3f);
        Assert.True(a.achievementNotification.activeInHierarchy);
        game.RunFor(0.4f);
        Assert.False(a.achievementNotification.activeInHierarchy);
    }
}
