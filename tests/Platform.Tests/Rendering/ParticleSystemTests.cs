/*
 * Checks ParticleSystem by running it in a small TestScenes world and counting or reading the
 * particles. Emitter builds the world and one configured system; a test then advances time with
 * Step or RunFor, changes settings in between and looks at the result. The caller owns the
 * returned world and disposes it. Counts often allow one particle less than rate × time, because
 * summed frame times can fall just short of the last one.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static (TestScenes world, ParticleSystem ps) Emitter(Action<ParticleSystem> setup)
    {
        var world = new TestScenes();
        // Filled in by the callback below, so Start has to run it before returning.
        ParticleSystem ps = null!;
        world.Start(_ =>
        {
            ps = new GameObject("Dust").AddComponent<ParticleSystem>();
            // With a life of 100 s nothing dies during a short test, so particleCount equals the
            // number emitted. The setup runs last and can override this and the other defaults.
            ps.startLifetime = 100f;
            ps.maxParticles = 10_000;
            ps.randomSeed = 7;
            setup(ps);
        });
        return (world, ps);
    }

    [Theory]
    [InlineData(10f, 2f, 10_000, 20)]
    [InlineData(30f, 1f, 10_000, 30)]
    [InlineData(45f, 4f, 10_000, 180)]
    [InlineData(100f, 1f, 50, 50)]   // capped by maxParticles
    public void Rate_emission_adds_rate_times_time(float rate, float seconds, int max, int expected)
    {
        var (world, ps) = Emitter(p => { p.emissionRate = rate; p.maxParticles = max; });
        using var _ = world;
        world.RunFor(seconds);
        // For 45 per second over 4 s that is 179 or 180. The last case would emit 100 but stops at
        // its limit of 50.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Rate_can_change_every_frame()
    {
        var (world, ps) = Emitter(p => p.emissionRate = 0f);
        using var _ = world;
        world.RunFor(1f);
        Assert.Equal(0, ps.particleCount);
        ps.emissionRate = 60f;
        world.RunFor(0.5f);
        Assert.InRange(ps.particleCount, 29, 30);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var (world, ps) = Emitter(p =>
        {
            p.emissionRate = 0f;
            p.duration = 2f;
            p.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(1f, 3)];
        });
        using var _ = world;
        // The burst at time 0 belongs to the first frame, so one step is enough to see it.
        world.Step();
        Assert.Equal(5, ps.particleCount);
        world.RunFor(0.9f);
        Assert.Equal(5, ps.particleCount);
        // Time is now a little past 1 s, so the second burst has fired: 5 + 3 = 8. One more second
        // passes the end of the 2 s cycle and adds 5, for 13; that cycle's own second burst isn't
        // due until 3 s.
        world.RunFor(0.2f);
        Assert.Equal(8, ps.particleCount);
        world.RunFor(1f);   // past 2 s: the next cycle's first burst
        Assert.Equal(13, ps.particleCount);
    }

    [Fact]
    public void A_non_looping_system_emits_one_cycle_and_ends_when_its_particles_died()
    {
        var (world, ps) = Emitter(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.emissionRate = 20f;
            p.startLifetime = 0.5f;
            p.bursts = [new ParticleBurst(0f, 4)];
        });
        using var _ = world;
        world.RunFor(0.98f);
        Assert.True(ps.isEmitting);
        world.RunFor(0.1f);
        Assert.False(ps.isEmitting);
        // Emission ended with the cycle at 1 s, but the system counts as playing while particles
        // still live. The last can be born no later than 1 s and lives 0.5 s, so by about 1.7 s
        // they are gone.
        Assert.True(ps.isPlaying);
        world.RunFor(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_living_particles_die_out()
    {
        var (world, ps) = Emitter(p => { p.emissionRate = 50f; p.startLifetime = 1f; });
        using var _ = world;
        world.RunFor(0.5f);
        int before = ps.particleCount;
        Assert.InRange(before, 24, 25);

        ps.Stop();
        Assert.False(ps.isPlaying);
        world.RunFor(0.25f);
        Assert.Equal(before, ps.particleCount);   // nothing new, nothing old enough to die
        Assert.True(ps.IsAlive());
        // At the stop the particles are between 0 and 0.5 s old. After 0.25 s the oldest is about
        // 0.75 s, still under its 1 s life; after 0.75 s roughly the older half has died; after
        // 1.05 s even the youngest has.
        world.RunFor(0.5f);
        Assert.InRange(ps.particleCount, 1, before - 1);
        world.RunFor(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        world.RunFor(0.2f);
        Assert.InRange(ps.particleCount, 9, 10);
    }

    [Fact]
    public void Emission_off_stops_rate_and_bursts_until_switched_on()
    {
        var (world, ps) = Emitter(p =>
        {
            p.emissionRate = 30f;
            p.enableEmission = false;
            p.duration = 0.5f;
            p.bursts = [new ParticleBurst(0.1f, 10)];
        });
        using var _ = world;
        // One second spans two cycles of 0.5 s, so both the rate and two due bursts are held back.
        world.RunFor(1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);

        ps.enableEmission = true;
        world.RunFor(0.5f);
        // One burst of 10 plus 30 × 0.5 = 15 from the rate. Anything saved up while emission was
        // off would push the count above this.
        Assert.InRange(ps.particleCount, 10 + 14, 10 + 15);

        ps.Emit(7);   // explicit emission ignores the switch and the play state
        ps.enableEmission = false;
        ps.Stop();
        int n = ps.particleCount;
        world.RunFor(0.5f);
        Assert.Equal(n, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Lifetime_gravity_and_fades_shape_each_particle()
    {
        var (world, ps) = Emitter(p =>
        {
            p.emissionRate = 0f;
            p.startLifetime = 2f;
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.startColor = new Color(1f, 0.5f, 0.2f, 1f);
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.sizeOverLifetimeEnd = 3f;
            p.shape.radius = 0f;
        });
        using var _ = world;
        ps.Emit(1);
        world.RunFor(1f);
        var one = new Particle[1];
        Assert.Equal(1, ps.GetParticles(one));
        var p = one[0];
        // One second of a 2 s life is half way, so the fades below are read at their midpoint.
        Assert.Equal(0.5f, p.normalizedAge, 2);
        Assert.InRange(p.position.Y, -5.2f, -4.7f);   // about g t² / 2 after one second
        Assert.Equal(0.5f, ps.CurrentColor(p).a, 2);
        // The end colour is a factor on the start colour, not a target: green stays 0.5 × 1 = 0.5,
        // where a blend towards 1 would give 0.75. Size grows from 1 towards 3 and is 2 half way.
        Assert.Equal(0.5f, ps.CurrentColor(p).g, 2);
        Assert.Equal(2f, ps.CurrentSize(p), 2);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_travel_with_it()
    {
        foreach (var space in new[] { ParticleSystemSimulationSpace.World, ParticleSystemSimulationSpace.Local })
        {
            var (world, ps) = Emitter(p =>
            {
                p.emissionRate = 60f;
                p.startSpeed = 0f;
                p.shape.radius = 0f;
                p.simulationSpace = space;
            });
            using var _ = world;
            for (int i = 0; i < 60; i++)
            {
                // The emitter covers 10 m in 60 steps, 1/6 m before each one. With no speed and no
                // shape radius, a particle's position shows just where it was born, in the space
                // being tested.
                ps.transform.position += new Vector3(0f, 0f, 10f / 60f);
                world.Step();
            }
            var buffer = new Particle[ps.particleCount];
            ps.GetParticles(buffer);
            float minZ = buffer.Min(b => b.position.Z), maxZ = buffer.Max(b => b.position.Z);
            if (space == ParticleSystemSimulationSpace.World)
            {
                Assert.InRange(minZ, 0f, 0.5f);   // a trail along the whole path, not a clump at the end
                Assert.InRange(maxZ, 9.5f, 10.01f);
            }
            else
            {
                Assert.Equal(0f, minZ, 3);        // emitter space: all at the emitter
                Assert.Equal(0f, maxZ, 3);
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Particle[] Run()
        {
            // Each run builds its own world, so the seed set in Emitter is what links the two.
            // Variation and the sphere shape bring random numbers into play; without them equal
            // results would prove little.
            var (world, ps) = Emitter(p => { p.emissionRate = 40f; p.variation = 0.5f; p.shape.shapeType = ParticleShapeType.Sphere; });
            using var _ = world;
            world.RunFor(1f);
            var b = new Particle[ps.particleCount];
            ps.GetParticles(b);
            return b;
        }
        var a = Run();
        var b = Run();
        Assert.NotEmpty(a);
        Assert.Equal(a.Select(p => p.position), b.Select(p => p.position));
        // Guards against a trivial pass in which the random numbers have no effect and most
        // particles share one position.
        Assert.True(a.Select(p => p.position).Distinct().Count() > a.Length / 2, "particles should not all start alike");
    }

    [Fact]
    public void A_clone_emits_on_its_own_with_the_templates_settings()
    {
        var (world, template) = Emitter(p => { p.emissionRate = 30f; p.shape.angle = 10f; p.startColor = Color.red; });
        using var _ = world;
        world.RunFor(1f);
        var clone = EngineObject.Instantiate(template.gameObject).GetComponent<ParticleSystem>()!;
        // The template already holds about 30 particles here; the clone takes over the settings
        // but not those.
        Assert.Equal(0, clone.particleCount);
        Assert.True(clone.isPlaying);
        // The shape is an object of its own, so copying just the reference would let the clone's
        // angle of 80 change the template as well.
        Assert.NotSame(template.shape, clone.shape);
        Assert.Equal(10f, clone.shape.angle);

        clone.shape.angle = 80f;
        world.RunFor(0.5f);
        // The clone has run for 0.5 s, 30 × 0.5 = 15, and the template for 1.5 s, 30 × 1.5 = 45.
        Assert.InRange(clone.particleCount, 14, 15);
        Assert.InRange(template.particleCount, 44, 45);
        Assert.Equal(10f, template.shape.angle);
        var one = new Particle[1];
        clone.GetParticles(one);
        Assert.Equal(Color.red, one[0].startColor);
    }

    // allocations per frame are measured by render-bench (0 bytes); a count in a test flickers with the JIT
    [Fact]
    public void A_looping_system_with_bursts_settles_at_its_rate_times_lifetime()
    {
        var (world, ps) = Emitter(p =>
        {
            p.emissionRate = 200f;
            p.startLifetime = 0.5f;
            p.maxParticles = 500;
            p.bursts = [new ParticleBurst(0.2f, 20)];
            p.duration = 1f;
        });
        using var _ = world;
        world.RunFor(1f);
        // Simulate advances the system directly for another 2 s, long enough for births and deaths
        // to balance. The rate keeps 200 × 0.5 = 100 alive, and each burst adds up to 20 for half
        // a second, so the range holds at whatever point of the cycle it ends.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        Assert.InRange(ps.particleCount, 80, 130);
    }
}
