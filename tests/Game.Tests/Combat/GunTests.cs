/*
 * Tests MyGun: choosing a target, turning, fire rate, damage, reloading, impacts, the ammo text
 * and setup from catalogue data. Most tests start an empty game, place enemies that stand still
 * around a gun built by Gun, and step time while the gun finds its target and fires by itself.
 * Others call Shoot directly, which leaves out targeting and the rate limit. The screen test
 * instead loads the riding scene and fires through the keyboard.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Combat;

public sealed class GunTests
{
    /// <summary>A gun at the origin facing +Z (no bike: it aims relative to itself).</summary>
    private static MyGun Gun(float range = 100f, float rate = 15f, float damage = 10f, float ammo = 1000f, float reload = 1f)
    {
        var go = new GameObject("Gun");
        go.transform.position = new Vector3(0, 1f, 0);
        var muzzle = new GameObject("ShootPoint").transform;
        muzzle.SetParent(go.transform, false);
        // The muzzle sits 0.3 ahead of the gun and 1 above the ground, so level shots along +Z
        // meet a standing enemy's body.
        muzzle.localPosition = new Vector3(0, 0, 0.3f);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var gun = go.AddComponent<MyGun>();
        gun.ShootPoint = muzzle;
        gun.Range = range;
        gun.FireRate = rate;
        gun.Damage = damage;
        gun.MaxAmmo = ammo;
        gun.ReloadDelay = reload;
        gun.fireSound = GameSounds.Get(GameSounds.Gunshot);
        return gun;
    }

    private static EnemyHealth Enemy(Vector3 at, int health = 100)
    {
        var e = EnemyFactory.OnFoot(at, Quaternion.identity, health: health);
        // Without its walker the enemy stays where it was put, so the distances and angles in the
        // tests hold.
        e.GetComponent<EnemyWalker>()!.enabled = false;
        return e;
    }

    [Fact]
    public void The_nearest_enemy_in_range_is_the_target()
    {
        using var game = TestGame.StartWith(_ => { });
        var far = Enemy(new Vector3(0, 0, 120));
        var near = Enemy(new Vector3(3, 0, 40));
        var gun = Gun();
        game.Step(2);
        // The near enemy is about 40 away (3 across, 40 ahead); the far one at 120 lies beyond the
        // range of 100.
        Assert.Same(near.transform, gun.GetNearestTarget());
        Assert.Same(near.transform, gun.Target);
        near.TakeDamage(100);
        game.Step(2);
        Assert.Null(gun.GetNearestTarget()); // the other is out of range
        _ = far;
    }

    [Fact]
    public void An_enemy_behind_is_never_targeted_nor_fired_at()
    {
        using var game = TestGame.StartWith(_ => { });
        var behind = Enemy(new Vector3(0, 0, -10));
        var gun = Gun();
        var before = gun.transform.rotation;
        game.RunFor(1f);
        Assert.Null(gun.Target);
        Assert.False(gun.firing);
        Assert.Equal(0, gun.ShotsFired);
        // Exact equality: an enemy behind must not turn the gun even slightly.
        Assert.Equal(before, gun.transform.rotation);
        Assert.Equal(100, behind.health);
    }

    [Fact]
    public void A_target_nearly_ahead_is_fired_at_and_the_gun_turns_towards_it()
    {
        using var game = TestGame.StartWith(_ => { });
        Enemy(new Vector3(4, 0, 20), health: 100000);
        var gun = Gun(rate: 5f);
        game.RunFor(0.5f);
        Assert.True(gun.firing);
        // At 5 shots a second one is due every 0.2 s, so 0.5 s holds three if the first comes at
        // once and two if it comes later.
        Assert.InRange(gun.ShotsFired, 2, 3);
        // The target is about 11° to the side (4 across, 20 ahead), close enough to fire at while
        // the gun is still turning.
        Assert.True(gun.transform.forward.X > 0.01f, "the gun did not turn towards the target");
    }

    [Fact]
    public void Fire_rate_fifteen_fires_at_most_once_every_fifteenth_of_a_second()
    {
        using var game = TestGame.StartWith(_ => { });
        // 45° off the heading: aimed at (so the button's firing holds) but not fired at by itself
        Enemy(new Vector3(20, 0, 20), health: 100000);
        var gun = Gun(rate: 15f);
        game.Step();
        var times = new List<float>();
        // Stands in for the fire button, since at this angle the gun would not begin firing by
        // itself.
        gun.firing = true;
        for (int i = 0; i < 120; i++)
        {
            int shots = gun.ShotsFired;
            game.Step();
            if (gun.ShotsFired > shots) times.Add(Time.time);
            // A frame may add one shot at most; time left over must not be paid back as a burst.
            Assert.True(gun.ShotsFired - shots <= 1);
        }
        // frames of 1/60 s meet the interval on every fourth frame at best
        Assert.InRange(times.Count, 20, 31);
        // Four frames of 1/60 s equal the interval exactly, so rounding may move a shot to the
        // fifth frame; the 1e-4 absorbs that same rounding in the time differences.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 1f / 15f - 1e-4f);
    }

    [Fact]
    public void Damage_ten_kills_a_hundred_health_enemy_on_the_tenth_hit()
    {
        using var game = TestGame.StartWith(_ => { });
        var enemy = Enemy(new Vector3(0, 0, 15));
        var gun = Gun();
        gun.enabled = false; // only the shots below
        // Sets a known count for the disabled gun, so that ten shots must end at exactly 990.
        gun.CurrentAmmo = 1000f;
        game.Step(2);
        Assert.Equal(100, enemy.health);
        // Shoot ignores the fire rate, so nine calls in one frame all land: 100 - 9 × 10 = 10.
        for (int i = 1; i <= 9; i++) gun.Shoot();
        Assert.Equal(10, enemy.health);
        Assert.False(enemy.isDead);
        gun.Shoot();
        Assert.True(enemy.isDead);
        Assert.Equal(990f, gun.CurrentAmmo); // each shot uses a round
    }

    [Fact]
    public void The_last_round_starts_a_reload_that_refills_the_gun()
    {
        using var game = TestGame.StartWith(_ => { });
        Enemy(new Vector3(0, 0, 15), health: 100000);
        var gun = Gun(rate: 20f, ammo: 3f, reload: 0.5f);
        // Three rounds at 20 a second are gone in little more than 0.1 s, and the 0.5 s reload is
        // still running when 0.3 s are up.
        game.RunFor(0.3f);
        Assert.Equal(3, gun.ShotsFired);
        Assert.True(gun.Reloading);
        Assert.Equal(0f, gun.CurrentAmmo);
        Assert.True(game.RunUntil(() => !gun.Reloading, 1f));
        // The count is unchanged, so no shot was fired while reloading.
        Assert.Equal(3, gun.ShotsFired);
        Assert.Equal(3f, gun.CurrentAmmo);
        game.Step();
        Assert.True(gun.ShotsFired > 3);
        Assert.True(game.RunUntil(() => gun.Reloading, 1f));

        // switched off mid-reload: the reload stops; on again, the rounds are as they were and it reloads anew
        gun.gameObject.SetActive(false);
        // Twice the reload time: a reload that kept running on the inactive object would have
        // filled the gun by now.
        game.RunFor(1f);
        Assert.Equal(0f, gun.CurrentAmmo);
        gun.gameObject.SetActive(true);
        Assert.False(gun.Reloading);
        game.Step();
        Assert.True(gun.Reloading);
        game.RunFor(0.6f);
        // Only more than zero, not 3, because the gun fires again as soon as it is full.
        Assert.True(gun.CurrentAmmo > 0f);
    }

    [Fact]
    public void A_shot_pushes_the_body_it_hits_and_leaves_an_impact_effect()
    {
        using var game = TestGame.StartWith(_ => { });
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1f, 8f);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        // Without gravity the crate stays level with the muzzle, and only the shot can move it.
        body.useGravity = false;
        body.mass = 1f;
        var gun = Gun(rate: 1f);
        var impact = new GameObject("Impact");
        impact.AddComponent<ParticleSystem>().playOnAwake = false;
        gun.ImpactEffect = impact;
        gun.ImpactForce = 400f;
        game.Step();
        gun.Shoot();
        game.Step(3);
        Assert.True(body.velocity.Z > 0.1f, $"velocity {body.velocity}");
        var copy = GameObject.Find("Impact(Clone)");
        Assert.NotNull(copy);
        // The crate's near face is at 8 - 0.5 = 7.5, so the effect must appear at the point of
        // impact and not at the crate's centre.
        Assert.InRange(copy!.transform.position.Z, 7.4f, 7.6f);
        game.RunFor(1.6f);
        // Looks for the copy by its "(Clone)" name, since the template "Impact" stays in the
        // scene.
        Assert.Null(GameObject.Find("Impact(Clone)"));
    }

    [Fact]
    public void The_riding_screen_shows_the_rounds_and_the_reload()
    {
        GameConstants.SelectedWeapon = 1;
        using var game = TestGame.Start(SceneNames.BikePlay, new GameOptions { Dev = true });
        GameConstants.SelectedWeapon = 1;
        game.Step(3);
        var text = GameObject.Find("BikeUI/Ammo/Rounds")!.GetComponent<Text>()!;
        var gun = BikeControl.instance!.Weapons[1]!.GetComponentInChildren<MyGun>()!;
        // A fast gun and a short reload let the magazine run out within the 3 s allowed below.
        gun.FireRate = 50f;
        gun.ReloadDelay = 0.5f;
        Assert.Equal($"{(int)gun.MaxAmmo} / {(int)gun.MaxAmmo}", text.text);
        game.Input.Press(KeyCode.Z);
        game.RunFor(0.2f);
        game.Input.Release(KeyCode.Z);
        // One more frame after the release lets the text catch up with the last shot.
        game.Step();
        Assert.Equal($"{(int)gun.CurrentAmmo} / {(int)gun.MaxAmmo}", text.text);
        Assert.True(gun.CurrentAmmo < gun.MaxAmmo);
        game.Input.Press(KeyCode.Z);
        Assert.True(game.RunUntil(() => gun.Reloading, 3f));
        game.Step();
        Assert.Equal("RELOADING", text.text);
    }

    [Fact]
    public void The_catalogue_configures_a_gun()
    {
        using var game = TestGame.StartWith(_ => { });
        var gun = new GameObject("G").AddComponent<MyGun>();
        var data = new GunsSpecificationsData.GunsData { Damage = 18, Range = 60, fireRate = 6, impactForce = 80, maxAmmo = 80, reloadTime = 3.2f, aimSpeed = 5 };
        var own = new GameObject("Own");
        gun.ImpactEffect = own;
        gun.Configure(data);
        // CurrentAmmo is 80 as well: Configure also fills the gun, before any frame has run.
        Assert.Equal((18f, 60f, 6f, 80f, 80f, 3.2f, 5f, 80f), (gun.Damage, gun.Range, gun.FireRate, gun.ImpactForce, gun.MaxAmmo, gun.ReloadDelay, gun.LookAtSpeed, gun.CurrentAmmo));
        // The data names no impact effect, so the gun must keep the one it had.
        Assert.Same(own, gun.ImpactEffect);
    }
}
