using System.Numerics;

namespace MotoPursuit.Platform;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleShapeType { Cone, Sphere, Hemisphere, Box }

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlendMode { Alpha, Additive }

/// <summary>Where particles start and which way they fly (in the emitter's local axes, +Z the main direction).</summary>
[DataRecord]
public sealed class ParticleShape
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>Cone: half-angle of the spread in degrees.</summary>
    public float angle = 25f;
    /// <summary>Cone: radius of the base disc; sphere: radius.</summary>
    public float radius = 1f;
    /// <summary>Box: full size.</summary>
    public Vector3 boxSize = Vector3.One;
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>One live particle. Position and velocity are in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float age;
    public float lifetime;

    /// <summary>Fraction of its life gone, 0 … 1.</summary>
    public readonly float normalizedAge => lifetime > 0f ? Math.Min(age / lifetime, 1f) : 1f;
}

/// <summary>
/// Emits, moves and retires particles on the CPU each frame (after LateUpdate, so headless runs see them);
/// the window renderer draws them as camera-facing quads. Deterministic for a given <see cref="randomSeed"/>.
/// </summary>
/// <remarks>
/// Particles live in a fixed array of <see cref="maxParticles"/>: a running system allocates nothing.
/// Emission follows <see cref="emissionRate"/> (particles per second, may change every frame) while emitting,
/// plus <see cref="bursts"/> at times within each cycle of <see cref="duration"/> seconds. <see cref="Stop"/> ends
/// emission and lets the living particles finish their lives.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Random spread of lifetime, speed and size: each is scaled by a value within ±variation.</summary>
    public float variation;
    /// <summary>Multiplier of physics gravity.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (dust slows down).</summary>
    public float drag;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;
    public ParticleShape shape = new();
    public ParticleBurst[] bursts = [];
    /// <summary>Tint at birth and at death, multiplying <see cref="startColor"/> (fade out with alpha 0 at the end).</summary>
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;
    /// <summary>Size multiplier at birth and at death.</summary>
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd = 1f;
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;
    /// <summary>Picture of one particle (a soft round dot when unset).</summary>
    public Texture2D? texture;
    /// <summary>Seed of the particle randomness; 0 takes one from the order systems were created in.</summary>
    public uint randomSeed;

    private bool emissionEnabled = true;
    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private bool playing, emitting;
    [NonSerialized] private float cycleTime, emitDebt;
    [NonSerialized] private uint rng;
    [NonSerialized] private Vector3 lastEmitterPosition;
    [NonSerialized] private Quaternion lastEmitterRotation = Quaternion.Identity;
    [NonSerialized] private bool hasLastPose;

    /// <summary>Whether rate and burst emission happen (the particles already alive are not affected).</summary>
    public bool enableEmission { get => emissionEnabled; set => emissionEnabled = value; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or until a non-looping system's cycle ended and its particles died).</summary>
    public bool isPlaying => playing;

    /// <summary>True while the system adds particles (playing and within its cycle).</summary>
    public bool isEmitting => playing && emitting;

    public bool isStopped => !playing && count == 0;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive() => playing || count > 0;

    protected override void Awake()
    {
        uint seed = randomSeed != 0 ? randomSeed : RenderSystem.Require().NextParticleSeed();
        rng = seed == 0 ? 0x9E3779B9u : seed;
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        RenderSystem.Require().Register(this);
        hasLastPose = false;
        // like a freshly activated emitter: an object switched on again starts a new cycle
        if (playOnAwake && !playing) Play();
    }

    protected override void OnDisable() => RenderSystem.Current?.Unregister(this);

    /// <summary>Starts (or restarts after a stop) a cycle of emission.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        if (!playing) cycleTime = 0f;
        playing = true;
        emitting = true;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; living particles keep moving until their lifetime ends.</summary>
    public void Stop()
    {
        playing = false;
        emitting = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, at the emitter's current pose, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;
        for (int i = 0; i < n; i++) Spawn(pos, rot, 0f);
    }

    /// <summary>Copies the living particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    internal ReadOnlySpan<Particle> Living => particles.AsSpan(0, count);

    /// <summary>Colour of a particle now (start colour times the lifetime tint).</summary>
    public Color CurrentColor(in Particle p) => p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.normalizedAge);

    /// <summary>Size of a particle now.</summary>
    public float CurrentSize(in Particle p) => p.startSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * p.normalizedAge);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the render system calls it every frame).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureCapacity();
        var t = transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        if (!hasLastPose) { lastEmitterPosition = pos; lastEmitterRotation = rot; hasLastPose = true; }

        Age(dt, rot);

        if (playing && emitting)
        {
            float from = cycleTime, to = cycleTime + dt;
            float d = Math.Max(duration, 0.0001f);
            if (emissionEnabled)
            {
                EmitBursts(from, Math.Min(to, d), pos, rot);
                if (to >= d && loop) EmitBursts(0f, to - d, pos, rot);
                float rate = Math.Max(0f, emissionRate);
                emitDebt += rate * Math.Min(dt, loop ? dt : Math.Max(0f, d - from));
                int n = (int)emitDebt;
                emitDebt -= n;
                for (int i = 0; i < n; i++)
                {
                    // spread the frame's particles along the emitter's path so fast emitters leave a trail, not clumps
                    float f = (i + 1f) / n;
                    Spawn(Vector3.Lerp(lastEmitterPosition, pos, f), Quaternion.Slerp(lastEmitterRotation, rot, f), (1f - f) * dt);
                }
            }
            cycleTime = to;
            if (cycleTime >= d)
            {
                if (loop) cycleTime %= d;
                else { cycleTime = d; emitting = false; }
            }
        }
        if (playing && !emitting && !loop && count == 0) playing = false;
        lastEmitterPosition = pos;
        lastEmitterRotation = rot;
    }

    private void EmitBursts(float from, float to, Vector3 pos, Quaternion rot)
    {
        var b = bursts;
        for (int i = 0; i < b.Length; i++)
        {
            // a burst at time 0 fires on the first frame of each cycle: intervals are [from, to)
            if (b[i].time >= from && b[i].time < to)
                for (int k = 0; k < b[i].count; k++) Spawn(pos, rot, 0f);
        }
    }

    private void Age(float dt, Quaternion rot)
    {
        Vector3 gravity = Physics.gravity * gravityModifier;
        if (simulationSpace == ParticleSystemSimulationSpace.Local) gravity = Quaternion.Inverse(rot) * gravity;
        float keep = drag > 0f ? Math.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Spawn(Vector3 emitterPos, Quaternion emitterRot, float preAge)
    {
        if (count >= particles.Length) return;
        SampleShape(out var localPos, out var localDir);
        float speed = startSpeed * Vary();
        ref var p = ref particles[count++];
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var scale = transform.lossyScale;
            p.position = emitterPos + emitterRot * (localPos * scale);
            p.velocity = emitterRot * localDir * speed;
        }
        else
        {
            p.position = localPos;
            p.velocity = localDir * speed;
        }
        p.startColor = startColor;
        p.startSize = Math.Max(0f, startSize * Vary());
        p.lifetime = Math.Max(0.0001f, startLifetime * Vary());
        p.age = 0f;
        if (preAge > 0f)
        {
            p.age = Math.Min(preAge, p.lifetime * 0.999f);
            p.position += p.velocity * p.age;
        }
    }

    private void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                dir = RandomUnitVector();
                if (s.shapeType == ParticleShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                pos = dir * (s.radius * MathF.Cbrt(Next01()));
                break;
            }
            case ParticleShapeType.Box:
                pos = new Vector3((Next01() - 0.5f) * s.boxSize.X, (Next01() - 0.5f) * s.boxSize.Y, (Next01() - 0.5f) * s.boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // a point on the base disc; particles further out lean further out, up to the cone angle
                float r = MathF.Sqrt(Next01()), theta = Next01() * MathF.Tau;
                float c = MathF.Cos(theta), sn = MathF.Sin(theta);
                pos = new Vector3(c * r * s.radius, sn * r * s.radius, 0f);
                float tilt = Math.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad * r;
                dir = new Vector3(c * MathF.Sin(tilt), sn * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Vary() => variation <= 0f ? 1f : 1f + (Next01() * 2f - 1f) * variation;

    // xorshift32: small, fast and the same on every machine
    private float Next01()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureCapacity()
    {
        int want = Math.Max(0, maxParticles);
        if (particles.Length == want) return;
        var next = new Particle[want];
        count = Math.Min(count, want);
        particles.AsSpan(0, count).CopyTo(next);
        particles = next;
    }
}
