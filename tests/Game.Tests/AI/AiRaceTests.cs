/*
 * Runs whole races in a headless game with the autopilot riding, and checks how they end and what
 * the ghost does afterwards. Each test starts its own game on the race scene and takes the
 * director from the live scene; the race tests first cut its rides to a single rival. The winning
 * test goes on into the reloaded scene, where the ride it stored comes back as the ghost.
 * GameConstants.levelCompleted is static and outlives a game, so that test clears it in a finally
 * block.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.AI;

public sealed class AiRaceTests
{
    /// <summary>
    /// Searches on each call, because every scene load brings a new director.
    /// </summary>
    private static AiRaceDirector Director() => EngineObject.FindObjectOfType<AiRaceDirector>()!;

    [Fact]
    public void Against_the_fastest_ride_the_autopilot_loses()
    {
        using var game = TestGame.Start(AiRaceScene.Name, new GameOptions { Autoplay = true });
        var d = Director();
        d.rides = [RaceRides.TestTrack.Single(r => r.Name == "testtrack_ace")];
        Assert.True(game.RunUntil(() => d.won || d.lost, 120f), $"the race did not end: {Time.timeSinceLevelLoad} s, player at {d.bike?.transform.position}, place {d.place}, crossed {d.finish!.finishers.Count}");
        Assert.True(d.lost);
        Assert.True(d.place > 1);
        Assert.StartsWith("YOU LOST", d.raceLine!.text);
        // An index equal to the record count means the rival's replay used up its whole ride.
        Assert.Equal(d.rivals[0].Recorder!.mechanics.Count, d.rivals[0].Recorder!.index);
        Assert.False(GameConstants.levelCompleted);
    }

    [Fact]
    public void Beating_the_field_wins_keeps_the_ride_as_the_ghost_and_the_next_attempt_races_it()
    {
        using var game = TestGame.Start(AiRaceScene.Name, new GameOptions { Autoplay = true });
        var d = Director();
        d.rides = [RaceRides.TestTrack.Single(r => r.Name == "testtrack_rookie")];
        try
        {
            Assert.True(game.RunUntil(() => d.won || d.lost, 120f), "the race did not end");
            Assert.True(d.won, $"finished {d.place}");
            Assert.Equal("YOU WON", d.raceLine!.text);
            Assert.True(GameConstants.levelCompleted);
            Assert.True(d.ghostRecorder!.keptAsBest);
            var best = GhostStore.Load(AiRaceScene.GhostLevel);
            Assert.Equal(d.ghostRecorder.mechanics.Count, best!.Count);

            // the scene starts again with the ghost, and the slower autopilot falls behind it
            Assert.True(game.RunUntil(() => EngineObject.FindObjectOfType<AiRaceDirector>() is { ghost: not null }, 10f));
            // The director in d belongs to the scene that has ended; the ghost hangs on the new
            // one.
            var again = Director();
            game.RunFor(20f);
            Assert.True(again.ghost!.index > 500);
            Assert.True(again.ghost.secondsBehind > 0.2f, $"{again.ghost.secondsBehind} s");
            Assert.StartsWith("GHOST +", again.ghost.line!.text);
            // translucent, and nothing to bump into
            var looks = again.ghost.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(looks);
            Assert.All(looks.SelectMany(r => r.sharedMaterials), m => Assert.True(m!.isTransparent && m.color.a < 0.5f));
            Assert.All(again.ghost.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.enabled));
            Assert.Null(again.ghost.GetComponent<Rigidbody>());
        }
        finally { GameConstants.levelCompleted = false; }
    }

    [Fact]
    public void With_the_ghost_setting_off_no_ghost_rides()
    {
        using var game = TestGame.Start(AiRaceScene.Name, new GameOptions { Autoplay = true });
        // A made-up ride of 100 records, advancing one unit along Z per record from 0 to 99, puts
        // a ghost in the store without running a race.
        var ride = Enumerable.Range(0, 100).Select(i => new PathRecorder.Mechanics(0f, 1f, false, false, new System.Numerics.Vector3(0f, 0f, i), default, System.Numerics.Quaternion.Identity)).ToList();
        Assert.True(GhostStore.SaveIfBest(AiRaceScene.GhostLevel, ride));
        SceneManager.LoadScene(AiRaceScene.Name);
        game.Step(30);
        Assert.NotNull(Director().ghost);
        GhostSettings.Enabled = false;
        SceneManager.LoadScene(AiRaceScene.Name);
        game.Step(30);
        Assert.Null(Director().ghost);
        // The fallback is 1, so reading 0 proves that the disabled setting was written to the
        // store.
        Assert.Equal(0, game.Store.GetInt(GhostSettings.Key, 1));
    }
}
