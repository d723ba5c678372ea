using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One-shot particle bursts (muzzle flashes, impacts, death puffs): they play only when told to.</summary>
public static class BurstEffect
{
    /// <summary>A system on <paramref name="go"/> that throws <paramref name="count"/> particles at once each time it plays.</summary>
    public static ParticleSystem Add(GameObject go, int count, float lifetime, float speed, float size, Color start, Color end)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.1f;
        p.emissionRate = 0f;
        p.bursts = [new ParticleBurst(0f, count)];
        p.startLifetime = lifetime;
        p.startSpeed = speed;
        p.startSize = size;
        p.maxParticles = count * 3;
        p.startColor = start;
        p.colorOverLifetimeEnd = end;
        return p;
    }
}
