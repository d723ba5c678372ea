using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Specks of dust hanging in the air ahead of the camera, more the faster the bike goes: they stay where they are
/// in the world, so riding past them shows the speed.
/// </summary>
public sealed class WindDust : Behaviour
{
    public BikeCamera? bikeCamera;
    /// <summary>Below this speed (km/h) there is no dust; above it the specks grow with speed.</summary>
    public float fromSpeed = 40f;
    /// <summary>Specks a second per km/h above <see cref="fromSpeed"/>.</summary>
    public float perSpeed = 2.2f;
    public int maxParticles = 220;

    [NonSerialized] private ParticleSystem? dust;

    protected override void Start()
    {
        var go = new GameObject("WindDust");
        go.transform.SetParent(transform, false);
        go.transform.localPosition = new Vector3(0f, 0f, 11f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Box;
        ps.shape.boxSize = new Vector3(14f, 6f, 16f);
        ps.startSpeed = 0f;
        ps.startLifetime = 0.9f;
        ps.startSize = 0.05f;
        ps.variation = 0.5f;
        ps.startColor = new Color(0.92f, 0.9f, 0.82f, 0.5f);
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.maxParticles = maxParticles;
        ps.emissionRate = 0f;
        ps.randomSeed = 7;
        dust = ps;
    }

    protected override void Update()
    {
        if (dust is null) return;
        float speed = bikeCamera.Alive() && bikeCamera!.bikeScript.Alive() ? bikeCamera.bikeScript!.speed : 0f;
        dust.emissionRate = Math.Max(0f, speed - fromSpeed) * perSpeed;
    }
}
