namespace MotoPursuit.Platform;

/// <summary>
/// What the renderer reads each frame: the enabled cameras, lights, mesh renderers and particle systems.
/// Simulates particles after LateUpdate (headless too) and resets <see cref="RenderSettings"/> when a single
/// scene load has emptied the world.
/// </summary>
public sealed class RenderSystem : RuntimeSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private uint seeds;
    private int cameraRegistrations;

    /// <summary>Runs after the systems of the frame: particles follow their emitters' final poses.</summary>
    public override int Order => 100;

    public static RenderSystem? Current => Runtime.Current?.FindSystem<RenderSystem>();

    internal static RenderSystem Require() => Runtime.Require().GetSystem<RenderSystem>();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    internal List<Camera> CameraList => cameras;
    internal List<MeshRenderer> RendererList => renderers;
    internal List<ParticleSystem> ParticleList => particleSystems;

    internal void Register(Camera c)
    {
        if (cameras.Contains(c)) return;
        c.registrationIndex = cameraRegistrations++;
        cameras.Add(c);
    }

    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Unregister(MeshRenderer r) => renderers.Remove(r);
    internal void Register(ParticleSystem p) { if (!particleSystems.Contains(p)) particleSystems.Add(p); }
    internal void Unregister(ParticleSystem p) => particleSystems.Remove(p);

    /// <summary>Fills <paramref name="result"/> with the enabled cameras in drawing order: ascending depth, then the order they were enabled.</summary>
    public void GetCamerasInDrawOrder(List<Camera> result)
    {
        result.Clear();
        result.AddRange(cameras);
        result.Sort(CameraOrder);
    }

    private static readonly Comparison<Camera> CameraOrder = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    };

    internal uint NextParticleSeed() => unchecked(++seeds * 0x9E3779B1u);

    protected internal override void LateFrame(float deltaTime)
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            try { ps.Simulate(deltaTime); }
            catch (Exception e) { Runtime.Report(ps, "ParticleSystem", e); }
        }
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        // a single load unloads every scene before building the next: that is when the look starts afresh
        foreach (var s in Runtime.LoadedScenes)
            if (s.buildIndex >= 0 || s.rootCount > 0) return;
        RenderSettings.Reset();
    }
}
