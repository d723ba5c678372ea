/*
 * Runs the same ray through Jitter's TriangleShape and through PhysicsWorld.RayMeetsTriangle, and
 * requires the same hit or miss and nearly the same distance. Engine and Ours build the same
 * triangle and return results of the same form; the named cases pin edges and limits, and the
 * random rays cover the space between.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoPursuit.Platform.Tests.Physics;

/// <summary>The wheel probes' own ray against a kept triangle takes a ray as the engine's triangle does.</summary>
public sealed class TriangleRayTests
{
    // a triangle in the plane y = 1 facing up (its winding's normal), legs of 2 m along x and z
    private static readonly JVector A = new(0, 1, 0), B = new(0, 1, 2), C = new(2, 1, 0);

    /// <summary>
    /// RayCast takes no length here, so the range is applied to its result: both ends are excluded,
    /// and a hit at 0 or at max is a miss. Lambda and normal mean something only when hit is true.
    /// </summary>
    private static (bool hit, float lambda, JVector normal) Engine(JVector o, JVector d, float max)
    {
        var mesh = new TriangleMesh([A, B, C], [0, 1, 2]);
        var shape = new TriangleShape(mesh, 0);
        bool hit = shape.RayCast(o, d, out var n, out float l) && l > 0f && l < max;
        return (hit, l, n);
    }

    private static (bool hit, float lambda, JVector normal) Ours(JVector o, JVector d, float max)
    {
        var mesh = new TriangleMesh([A, B, C], [0, 1, 2]);
        var k = new StaticCandidates.Kept { Triangle = true };
        k.Corner(new TriangleShape(mesh, 0));
        bool hit = PhysicsWorld.RayMeetsTriangle(k, o, d, max, out float t);
        return (hit, t, k.N);
    }

    /// <summary>
    /// The hypotenuse is x + z = 2, so (1.2, 1.2) lies outside and (1, 1) on it; edges and corners
    /// count as misses. From y = 3 the plane is 2 m down, past a reach of 1.9. The slanted ray
    /// lands at x 0.6, z 0.8, inside.
    /// </summary>
    public static TheoryData<string, JVector, JVector, float, bool> Cases => new()
    {
        // case, origin, direction, max, hit
        { "straight down inside", new(0.5f, 3, 0.5f), new(0, -1, 0), 10f, true },
        { "slanted inside", new(0, 3, 0), JVector.Normalize(new JVector(0.3f, -1, 0.4f)), 10f, true },
        { "beyond its reach", new(0.5f, 3, 0.5f), new(0, -1, 0), 1.9f, false },
        { "pointing away", new(0.5f, 3, 0.5f), new(0, 1, 0), 10f, false },
        { "from behind the face", new(0.5f, -1, 0.5f), new(0, 1, 0), 10f, false },
        { "outside the hypotenuse", new(1.2f, 3, 1.2f), new(0, -1, 0), 10f, false },
        { "along a leg", new(0, 3, 0.5f), new(0, -1, 0), 10f, false },
        { "on the hypotenuse", new(1, 3, 1), new(0, -1, 0), 10f, false },
        { "through a corner", new(2, 3, 0), new(0, -1, 0), 10f, false },
        { "along its plane", new(-1, 1, 0.5f), new(1, 0, 0), 10f, false },
        { "starting on it", new(0.5f, 1, 0.5f), new(0, -1, 0), 10f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hits_and_misses_as_the_engine_does(string name, JVector o, JVector d, float max, bool expected)
    {
        var engine = Engine(o, d, max);
        var ours = Ours(o, d, max);
        // Checked first, so a wrong expectation in the table is told apart from a disagreement
        // between the two.
        Assert.True(expected == engine.hit, $"{name}: the engine's answer is not the case's");
        Assert.Equal(engine.hit, ours.hit);
        if (!expected) return;
        Assert.Equal(engine.lambda, ours.lambda, 5);
        // the probe orients the normal against the ray: only the line it lies on counts
        var n = JVector.Normalize(ours.normal);
        Assert.Equal(1f, MathF.Abs(JVector.Dot(n, JVector.Normalize(engine.normal))), 5);
    }

    [Fact]
    public void Random_rays_at_the_triangle_agree_with_the_engine()
    {
        // The fixed seed repeats the same rays each run, so a reported ray number can be
        // reproduced.
        var rng = new Random(7);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Heights run from -2 to 2, so about a quarter start above the plane, on the side the
            // triangle faces.
            var o = new JVector(rng.NextSingle() * 3 - 0.5f, rng.NextSingle() * 4 - 2f, rng.NextSingle() * 3 - 0.5f);
            // aimed at the triangle's plane round it, from either side
            var aim = new JVector(rng.NextSingle() * 2.4f - 0.2f, 1f, rng.NextSingle() * 2.4f - 0.2f);
            var d = JVector.Normalize(aim - o + new JVector(0, rng.NextSingle() * 0.2f - 0.1f, 0));
            var engine = Engine(o, d, 5f);
            var ours = Ours(o, d, 5f);
            Assert.True(engine.hit == ours.hit, $"ray {i} from {o} along {d}: engine {engine.hit}, ours {ours.hit}");
            if (!engine.hit) continue;
            hits++;
            Assert.Equal(engine.lambda, ours.lambda, 4);
        }
        // Keeps the loop from passing on misses alone: at least 100 distances were compared, and
        // at least 1000 rays missed.
        Assert.InRange(hits, 100, 1000);
    }
}
