/*
 * Runs race levels against three AI bikes that replay recorded rides, and checks the result, the
 * standings and the on-screen layout. The race is won with the autopilot riding and lost with the
 * player's bike standing still. The last test rides one level twice in the same game: the first
 * ride is stored through GhostStore, and the second is compared with it and may replace it. Tests
 * wait for the bike or the recorder before they read the state of a ride.
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>A race level against AI bikes, and the ghost of the best ride on the next attempt.</summary>
public sealed class RaceLevelTests
{
    private const string RaceRegion = "REGION1";
    private const int RaceLevel = 4;

    /// <summary>
    /// The result is an array in the order of the level's aiBikes, so an index means the same rival
    /// throughout a test.
    /// </summary>
    private static BikeControlAI[] Rivals(Level level) => [.. level.aiBikes.Select(b => b!.GetComponent<BikeControlAI>()!)];

    [Fact]
    public void The_rivals_wait_for_the_player_on_the_grid_then_each_rides_its_own_ride_and_the_autopilot_beats_them_to_the_line()
    {
        using var game = LevelPlayTests.Play(RaceRegion, RaceLevel, autopilot: true);
        var level = Level.Instance!;
        var rivals = Rivals(level);
        Assert.Equal(3, rivals.Length);
        // Three distinct indices among three rivals mean that no two ride the same bike.
        Assert.Equal(3, rivals.Select(r => r.GetComponent<BikeModel>()!.BikeIndex).Distinct().Count());
        Assert.All(rivals, r => Assert.True(r.gameObject.activeSelf));
        // every rival has a ride of its own, and none starts before the player's bike is on the start
        Assert.Equal(3, rivals.Select(r => r.Recorder!.mechanics).Distinct().Count());
        // Checked apart from the count above, since separate but empty recordings could pass that
        // one.
        Assert.All(rivals, r => Assert.NotEmpty(r.Recorder!.mechanics));
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        // The index counts the records already taken, so 0 means that the replay has not begun.
        Assert.All(rivals, r => Assert.Equal(0, r.Recorder!.index));
        // ToArray reads the positions now; a query left unevaluated would read them after the race
        // and the distances below would come out as zero.
        var startAt = rivals.Select(r => r.transform.position).ToArray();

        Assert.True(game.RunUntil(() => GameConstants.levelCompleted || GameConstants.isLevelFailed, 120f), "the race did not end");
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
        var finish = level.finish!.GetComponent<RaceFinish>()!;
        Assert.Equal(1, finish.PlaceOf(BikeControl.instance!));
        for (int i = 0; i < rivals.Length; i++)
        {
            var rec = rivals[i].Recorder!;
            // The lower limit of 1 keeps index - 1 valid below, and the index equals Count once a
            // ride is used up.
            Assert.InRange(rec.index, 1, rec.mechanics.Count);
            // replaying: within one step's travel of the record just taken, well down the road
            Assert.True(System.Numerics.Vector3.Distance(rec.mechanics[rec.index - 1].position, rivals[i].myBody!.position) < 1f);
            Assert.True(System.Numerics.Vector3.Distance(startAt[i], rivals[i].transform.position) > 300f);
        }
        // The winner is set when a rival beats the player, so it stays null here.
        Assert.Null(level.finish.GetComponent<RaceRule>()!.winner);
        // One more frame lets the standings take in the finish before they are read.
        game.Step(1);
        var standings = level.GetComponent<RaceStandings>()!;
        Assert.Equal(1, standings.place);
        Assert.Equal("POS 1/4", standings.line!.text);
    }

    [Fact]
    public void The_hint_band_the_navigation_arrow_and_the_race_position_keep_clear_of_each_other()
    {
        using var game = LevelPlayTests.Play(RaceRegion, RaceLevel, autopilot: false);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        game.Step(2);
        Rect Box(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.GetWorldRect();
        var boxes = new[] { ("hint", Box("HintPanel")), ("arrow", Box("NavigationArrow")), ("position", Box(RaceStandings.LineName)) };
        foreach (var (a, ra) in boxes)
            foreach (var (b, rb) in boxes)
            {
                // Ordinal order keeps one of each two mirrored pairs and drops a box paired with
                // itself, so nine combinations come down to three.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                // The comparisons are strict, so boxes that only share an edge, one ending at 100
                // and the next starting at 100, do not overlap.
                bool overlap = ra.xMin < rb.xMax && rb.xMin < ra.xMax && ra.yMin < rb.yMax && rb.yMin < ra.yMax;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb}");
            }
    }

    [Theory]
    [InlineData("REGION1")]
    [InlineData("REGION2")]
    [InlineData("REGION3")]
    [InlineData("REGION4")]
    [InlineData("REGION5")]
    public void Standing_still_the_race_is_lost_to_the_first_rival_over_the_line_and_the_results_follow_a_second_later(string region)
    {
        using var game = LevelPlayTests.Play(region, RaceLevel, autopilot: false);
        var level = Level.Instance!;
        var rule = level.finish!.GetComponent<RaceRule>()!;
        Assert.True(game.RunUntil(() => GameConstants.isLevelFailed, 120f), "no rival reached the line");
        Assert.False(GameConstants.levelCompleted);
        Assert.Equal(ProgressKeys.StateFail, game.Store.GetString(ProgressKeys.LevelState));
        // the fastest ride wins
        var fastest = Rivals(level).MinBy(r => r.Recorder!.mechanics.Count)!;
        // The rides are compared by their number of records: the fewer there are, the sooner the
        // ride is over.
        Assert.Same(fastest, rule.winner);
        Assert.Equal(RaceRule.LostText, rule.line!.text);
        // standing on the grid the player is last
        game.Step(1);
        // Three rivals and the player make four riders, so fourth is last.
        Assert.Equal(4, level.GetComponent<RaceStandings>()!.place);
        game.RunFor(0.8f);
        // With the single step above, 0.85 s have passed since the loss; the results must be up by
        // 1.35 s.
        Assert.Equal(SceneNames.GamePlayPrefix + region, SceneManager.GetActiveScene().name);
        game.RunFor(0.5f);
        Assert.Equal(SceneNames.GameOver, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completed_level_rides_again_with_its_ghost_replaying_the_best_ride_unless_the_setting_is_off(bool ghostOn)
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: true);
        // The recorder's arrival shows that the level's ride has been set up, so a missing ghost
        // after it means none was made.
        Assert.True(game.RunUntil(() => LevelEnable.instance!.ghostRecorder.Alive(), 10f));
        Assert.Null(LevelEnable.instance!.ghost);
        Assert.True(game.RunUntil(() => GameConstants.levelCompleted, 120f));
        // A few frames are left for the finished ride to be saved before the store is read.
        game.RunFor(0.2f);
        string key = LevelEnable.GhostLevel(GameConstants.RegionEnum.REGION1, 1);
        var best = GhostStore.Load(key);
        Assert.NotNull(best);
        Assert.True(LevelEnable.instance!.ghostRecorder!.keptAsBest);

        // The setting is written before the scene loads, because the level decides on its ghost
        // while it starts.
        game.Store.SetInt(GhostSettings.Key, ghostOn ? 1 : 0);
        SceneManager.LoadScene(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1));
        game.Step(2);
        // Alive is asked first, as the instance may be gone for a moment while one scene replaces
        // the other.
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.ghostRecorder.Alive(), 10f));
        var ghost = LevelEnable.instance!.ghost;
        if (!ghostOn)
        {
            Assert.Null(ghost);
            Assert.False(GameObject.Find("Ghost").Alive());
            return;
        }
        Assert.NotNull(ghost);
        game.RunFor(5f);
        // Five seconds hold about 300 physics steps; the limit of 100 allows for the time before
        // the ride begins.
        Assert.InRange(ghost!.index, 100, best!.Count);
        // The positions match exactly because the ghost stands on the record last taken, at index
        // - 1, and not between two records.
        Assert.Equal(best[ghost.index - 1].position, ghost.transform.position);
        Assert.StartsWith("GHOST ", ghost.line!.text);
        // The gap is rounded to hundredths before it is compared, so 0.456 s is formatted as 0.46.
        Assert.Equal(GhostBike.Line(MathF.Round(ghost.secondsBehind * 100f) / 100f), ghost.line.text);
        // the same autopilot on the same road: close to the ghost
        Assert.InRange(ghost.secondsBehind, -2f, 2f);
        Assert.True(game.RunUntil(() => GameConstants.levelCompleted, 120f));
        game.RunFor(0.2f);
        // a faster ride replaces the ghost, a slower one leaves it
        var second = LevelEnable.instance.ghostRecorder!;
        Assert.True(second.completed);
        // Only a ride with strictly fewer records is kept, so a tie leaves the old ghost in place.
        Assert.Equal(second.mechanics.Count < best.Count, second.keptAsBest);
        // Either way the store ends with the shorter ride: 950 records against a best of 900 leave
        // 900.
        Assert.Equal(Math.Min(second.mechanics.Count, best.Count), GhostStore.Load(key)!.Count);
    }
}
