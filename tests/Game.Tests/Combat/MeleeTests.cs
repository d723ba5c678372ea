/*
 * Tests the rider's kicks and punches and what happens to those they hit. KickRig drives the chain
 * without physics: a trigger starts the kick state, its observer reports the striking moments to
 * BikeAnimation, and that passes them to the EnemyHit in enemyHitComponent, which hurts its
 * enemyController. The RidingFixture tests run the whole path, with an enemy standing in a hit
 * volume of a real bike. The rest cover death effects, a gang rider thrown from his bike and the
 * bottle that lets things through once struck.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Combat;

public sealed class MeleeTests
{
    /// <summary>A figure whose "rightKick" state (of <paramref name="clipSeconds"/>) carries the game's observer, relayed to a hit volume aimed at an enemy.</summary>
    private static (Animator animator, EnemyHit hit, EnemyHealth enemy) KickRig(TestGame game, float clipSeconds, int health)
    {
        // Objects are created in the running game, so the caller must have started one first.
        _ = game;
        var c = new AnimatorController("kick");
        c.AddParameter("rightKick", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var kick = c.AddState("rightKick", new AnimationClip("kick", clipSeconds));
        kick.AddStateMachineBehaviour(new AnimationStateObserver());
        var go = c.AddAnyStateTransition(kick);
        // With no blend the kick is the current state from its first frame, so the striking window
        // depends on clip length alone.
        go.duration = 0f;
        // A trigger set during a kick cannot restart it and so open the striking window a second
        // time.
        go.canTransitionToSelf = false;
        go.AddCondition(AnimatorConditionMode.If, 0, "rightKick");
        var back = kick.AddTransition(idle);
        back.hasExitTime = true;
        back.exitTime = 1f;
        back.duration = 0f;

        var figure = RiderFigure.Build("Rider", null, EnemyFactory.GangSuit, c);
        var rider = figure.Root.AddComponent<BikeAnimation>();
        rider.player = figure.Root.transform;
        rider.animator = figure.Animator;
        var volume = new GameObject("EnemyHit_right");
        volume.transform.SetParent(figure.Root.transform, false);
        var hit = volume.AddComponent<EnemyHit>();
        hit.colliderName = "right";
        var enemy = EnemyFactory.OnFoot(new Vector3(3, 0, 0), Quaternion.identity, health: health);
        // The enemy is assigned by hand, so blows reach it from 3 units away without touching the
        // volume.
        hit.enemyController = enemy;
        rider.enemyHitComponent = hit;
        return (figure.Animator, hit, enemy);
    }

    [Fact]
    public void An_enemy_with_the_default_health_dies_from_the_first_blow_and_a_missing_one_takes_none()
    {
        using var game = TestGame.StartWith(_ => { });
        var (_, hit, enemy) = KickRig(game, 0.52f, 100);
        hit.leftKick();
        Assert.True(enemy.isDead);
        game.Step();
        Assert.False(enemy.Alive());
        // the enemy is gone before the next striking moment: the blow lands on nothing
        hit.rightKick();
        hit.rightPunch();
    }

    [Fact]
    public void A_kick_whose_striking_window_spans_three_frames_deals_three_blows()
    {
        using var game = TestGame.StartWith(_ => { });
        // 0.52 s at 60 frames a second: the state is at 0.417, 0.449 and 0.481 of its length inside 40–50 %
        var (animator, _, enemy) = KickRig(game, 0.52f, 2500);
        game.Step();
        animator.SetTrigger("rightKick");
        // Longer than the 0.52 s clip, so the whole striking window has passed.
        game.RunFor(0.6f);
        Assert.True(enemy.isDead);

        var (animator2, _, tougher) = KickRig(game, 0.52f, 3001);
        game.Step();
        animator2.SetTrigger("rightKick");
        game.RunFor(0.6f);
        Assert.False(tougher.isDead);
        // 3001 - 1 = 3000 dealt, which is 1000 for each of three blows; two would not have beaten
        // the 2500 of the first enemy.
        Assert.Equal(1, tougher.health);
    }

    [Theory]
    [InlineData("right", true, false, true)]
    [InlineData("left", false, true, true)]
    [InlineData("front", true, false, true)]
    [InlineData("left", false, true, false)] // nobody watching: the figure is not posed, and the kick lands all the same
    public void An_enemy_that_stays_in_a_volume_starts_that_sides_kick_and_the_blow_kills_it(string volume, bool right, bool left, bool drawn)
    {
        using var ride = new RidingFixture(builtModel: true);
        ride.Game.Host.Drawn = drawn;
        var rider = ride.Bike.GetComponentInChildren<BikeAnimation>()!;
        var foot = ride.Bike.GetComponent<MotoPursuit.Game.Content.Bikes.BikeModel>()!.Rider.FootL;
        // The pose before the first step, compared exactly at the end to tell whether the figure
        // was animated.
        var footPose = (foot.localPosition, foot.localRotation);
        var hit = rider.GetComponentsInChildren<EnemyHit>().Single(h => h.colliderName == volume);
        var box = hit.GetComponent<BoxCollider>()!;
        // Puts the enemy directly under the volume's centre but near the ground, so that its body
        // reaches up into the volume.
        var at = hit.transform.TransformPoint(box.center) with { Y = 0.05f };
        var enemy = EnemyFactory.OnFoot(at, Quaternion.identity);
        enemy.GetComponent<EnemyWalker>()!.enabled = false;
        var animator = rider.animator!;
        bool sawRight = false, sawLeft = false;
        // At most 90 frames, 1.5 s, for contact, wind-up and blow.
        for (int i = 0; i < 90 && enemy.Alive(); i++)
        {
            ride.Game.Step();
            // The trigger is used up once its transition starts, so the state is checked too; |=
            // keeps a sighting from any frame.
            sawRight |= animator.IsTriggerSet("rightKick") || Playing(animator, "rightKick");
            sawLeft |= animator.IsTriggerSet("leftKick") || Playing(animator, "leftKick");
        }
        Assert.False(enemy.Alive());
        Assert.Equal(right, sawRight);
        Assert.Equal(left, sawLeft);
        Assert.Same(hit, rider.enemyHitComponent);
        // The foot must have moved when drawn and be exactly where it was when not.
        Assert.Equal(!drawn, footPose == (foot.localPosition, foot.localRotation));
    }

    /// <summary>
    /// During a blend the current state is still the old one, so the next state is asked as well.
    /// </summary>
    private static bool Playing(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state) || a.GetNextAnimatorStateInfo(0).IsName(state);

    [Fact]
    public void The_next_attack_from_a_volume_waits_seven_tenths_of_a_second()
    {
        using var ride = new RidingFixture(builtModel: true);
        var rider = ride.Bike.GetComponentInChildren<BikeAnimation>()!;
        var hit = rider.GetComponentsInChildren<EnemyHit>().Single(h => h.colliderName == "right");
        var box = hit.GetComponent<BoxCollider>()!;
        // no health component: the enemy can be kicked at, the blows do nothing
        var dummy = new GameObject("Dummy") { tag = "Enemy", layer = CombatLayers.Enemy };
        dummy.transform.position = hit.transform.TransformPoint(box.center);
        // A kinematic body neither falls nor is pushed, so the dummy stays inside the volume for
        // the whole run.
        dummy.AddComponent<Rigidbody>().isKinematic = true;
        dummy.AddComponent<SphereCollider>().radius = 0.3f;
        var starts = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            // Compared after the step to see a change; changes that leave the clock at or before
            // the present are not attacks and are dropped below.
            float before = hit.startTime;
            ride.Game.Step();
            // each attack moves the volume's clock to half a second past its start
            if (hit.startTime != before && hit.startTime > Time.time) starts.Add(hit.startTime - EnemyHit.Rearm);
        }
        Assert.True(starts.Count >= 2, $"{starts.Count} attacks");
        // The first attack follows a short wait of 0.2 s or a little more, not the first touch.
        Assert.InRange(starts[0], 0.2f, 0.3f);
        // The 0.5 s rearm and the 0.2 s wait make 0.7 s; 0.69 leaves room for rounding.
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 0.69f, $"attacks {starts[i] - starts[i - 1]} s apart");
        Assert.True(dummy.Alive());
    }

    [Fact]
    public void Death_leaves_an_effect_with_its_sound_for_two_seconds_and_takes_the_bar_away()
    {
        using var game = TestGame.StartWith(_ => { });
        var enemy = EnemyFactory.OnFoot(new Vector3(0, 0, 5), Quaternion.identity, health: 250);
        game.Step(2);
        var bar = enemy.healthBar!;
        Assert.Equal(1f, bar.value, 3);
        enemy.TakeDamage(100);
        game.Step();
        // 250 - 100 = 150 health left, and 150 / 250 = 0.6: the bar shows a share of the starting
        // health.
        Assert.Equal(0.6f, bar.value, 3);
        // Takes exactly what is left, so reaching zero must already count as death.
        enemy.TakeDamage(150);
        Assert.True(enemy.isDead);
        enemy.Die(); // once only
        game.Step(2);
        Assert.False(enemy.Alive());
        Assert.False(bar.Alive());
        var effects = GameObject.FindObjectsOfType<ParticleSystem>().Where(p => p.gameObject.name.EndsWith("(Clone)", StringComparison.Ordinal)).ToArray();
        // Exactly one copy, although Die was called again after the killing blow.
        var fx = Assert.Single(effects);
        Assert.True(fx.isPlaying);
        Assert.Equal(new Vector3(0, 0, 5), fx.transform.position);
        Assert.NotNull(fx.GetComponent<AudioSource>());
        game.RunFor(2.1f);
        Assert.False(fx.Alive());
    }

    [Fact]
    public void A_beaten_gang_rider_is_thrown_clear_of_the_bike()
    {
        using var game = TestGame.StartWith(_ => { });
        var enemy = EnemyFactory.OnBike(new Vector3(0, 0, 10), Quaternion.identity);
        game.Step(2);
        enemy.TakeDamage(1000);
        game.Step();
        // Figures at or below TemplateDepth are skipped, so Single finds the one thrown rider in
        // the scene itself.
        var thrown = GameObject.FindObjectsOfType<ThrownClear>().Single(t => t.transform.position.Y > ThrownClear.TemplateDepth);
        game.RunFor(1.2f);
        Vector3 p = thrown.transform.position;
        // Measured on the ground from where the bike stood, with height left out.
        Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(0, 0, 10)) > 1.5f, $"the rider lies at {p}");
        Assert.Equal(0f, p.Y, 3);
        Assert.True(thrown.animator!.GetCurrentAnimatorStateInfo(0).IsName("Defeat3"));
        game.RunFor(1f);
        Assert.False(thrown.Alive());
    }

    [Fact]
    public void After_a_bike_has_hit_the_bottle_everything_else_passes_through_it()
    {
        using var ride = new RidingFixture(builtModel: true);
        var bottle = new GameObject("Bottle");
        bottle.transform.position = new Vector3(0, 0.6f, 4f);
        var bottleBox = bottle.AddComponent<BoxCollider>();
        bottleBox.size = new Vector3(0.8f, 1.2f, 0.3f);
        var b = bottle.AddComponent<Bottle>();

        // something that is not a bike lands on it and stays on top
        var box = new GameObject("Crate");
        // The first crate drops on the bottle's left part and the second on its right; at 0.2 wide
        // and 0.5 apart they cannot touch.
        box.transform.position = new Vector3(-0.25f, 1.6f, 4f);
        var crate = box.AddComponent<BoxCollider>();
        crate.size = new Vector3(0.2f, 0.2f, 0.2f);
        box.AddComponent<Rigidbody>().mass = 5f;
        ride.Game.RunFor(1f);
        Assert.False(b.isHit);
        // The bottle's top is at 0.6 + 0.6 = 1.2, so a crate resting on it has its centre near
        // 1.3.
        Assert.True(box.transform.position.Y > 1.2f);

        ride.Throttle(1f);
        Assert.True(ride.Game.RunUntil(() => b.isHit, 4f), "the bike never struck the bottle");
        ride.Throttle(0f);
        var other = new GameObject("Crate2");
        other.transform.position = new Vector3(0.25f, 1.8f, 4f);
        var c2 = other.AddComponent<BoxCollider>();
        c2.size = new Vector3(0.2f, 0.2f, 0.2f);
        other.AddComponent<Rigidbody>().mass = 5f;
        ride.Game.RunFor(1f);
        Assert.True(Physics.GetIgnoreCollision(c2, bottleBox));
        // A crate on the ground has its centre near 0.1; one held up by the bottle would be near
        // 1.3.
        Assert.True(other.transform.position.Y < 0.3f, $"the second crate rests at {other.transform.position.Y}");
    }
}
