using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// Draws the 3D scene in the window: every enabled camera in depth order with the sun's shadow map,
/// ambient light, fog, up to eight point lights, the sky, particles, motion blur and the command lists
/// attached to the cameras. Reads the scene through <see cref="RenderSystem"/>; never changes it.
/// </summary>
/// <remarks>
/// A frame: the sun's shadow maps (<see cref="ShadowPass"/>), then per camera: clear → light tiles
/// (<see cref="LightTilePass"/>) → draw list (<see cref="LitPass"/>) → BeforeForwardOpaque → opaque geometry →
/// AfterForwardOpaque → BeforeSkybox → sky (<see cref="SkyPass"/>) → AfterSkybox → Before/AfterImageEffectsOpaque →
/// BeforeForwardAlpha → blended geometry, then particles (<see cref="ParticlePass"/>) → AfterForwardAlpha →
/// BeforeImageEffects → motion blur (<see cref="MotionBlurPass"/>) → AfterImageEffects → AfterEverything →
/// physics wires (<see cref="PhysicsDebugPass"/>). Command lists run in <see cref="CommandListPass"/>.
/// Meshes and textures stay on the GPU and are uploaded again only when their version changed.
/// A steady frame allocates nothing.
/// </remarks>
public sealed class SceneRenderer : IFrameDrawer
{
    /// <summary>
    /// Side of the square shadow maps over the sun's box, texels. The near map gives the fine detail close up, so
    /// these can stay coarse: on software GL every fetch from a map larger than the cache costs.
    /// </summary>
    public int shadowMapSize = 1024;
    /// <summary>Side of the near map round the camera, texels.</summary>
    public int nearShadowMapSize = 1024;
    /// <summary>
    /// Opaque triangles issued between flushes (0: none), so software GL's workers shade the first objects while
    /// the rest are still being set up; the last part is left for the frame's end (a flush costs a reload of the
    /// screen's tiles).
    /// </summary>
    public int trianglesPerFlush = 8000;
    /// <summary>Metres in front of the camera that the sun's shadows cover.</summary>
    public float shadowDistance = 70f;
    /// <summary>A fine shadow map over the few metres round the main camera (the followed object's own shadow).</summary>
    public bool nearShadowMap = true;
    public const int MaxPointLights = LightTilePass.MaxLights;

    /// <summary>Draw the physics world's colliders, triggers, wheel probes and contacts over the main camera's view.</summary>
    public bool drawPhysicsDebug;

    /// <summary>
    /// Benchmarks only: wait for the GPU after each pass and record its time in <see cref="PassTimes"/>
    /// (shadow map, opaque, sky, blended, particles, image effects). Slows the frame.
    /// </summary>
    public bool profilePasses;
    public readonly double[] PassTimes = new double[6];

    /// <summary>
    /// Benchmarks only: count the opaque pass's fragments each frame, those shaded (<see cref="OpaqueShaded"/>) and
    /// those left in the picture (<see cref="OpaqueVisible"/>); the rest were shaded and then covered. Waits for the
    /// GPU twice a camera and draws the opaque pass again: slows the frame.
    /// </summary>
    public bool countOverdraw;
    public long OpaqueShaded { get; private set; }
    public long OpaqueVisible { get; private set; }
    private long passStart;

    public RenderStats Stats => ctx?.stats ?? default;

    private RenderContext ctx = null!;
    private ShadowPass shadows = null!;
    private LightTilePass lightTiles = null!;
    private LitPass lit = null!;
    private SkyPass sky = null!;
    private ParticlePass particles = null!;
    private MotionBlurPass motionBlur = null!;
    private CommandListPass commands = null!;
    private PhysicsDebugPass physicsDebug = null!;
    private readonly List<Camera> cameraOrder = new();
    private bool ready;

    public void Initialize(Runtime runtime)
    {
        ctx = new RenderContext { textures = GpuTextureCache.Acquire() };
        shadows = new ShadowPass(ctx);
        lightTiles = new LightTilePass(ctx);
        lit = new LitPass(ctx, lightTiles);
        sky = new SkyPass(ctx);
        particles = new ParticlePass(ctx);
        motionBlur = new MotionBlurPass(ctx);
        commands = new CommandListPass(ctx, lit);
        physicsDebug = new PhysicsDebugPass(ctx);
        Rlgl.DisableShader();

        Span<GpuVertex> tri = stackalloc GpuVertex[3];
        tri[0].position = new Vector3(-1f, -1f, 0f);
        tri[1].position = new Vector3(3f, -1f, 0f);
        tri[2].position = new Vector3(-1f, 3f, 0f);
        ctx.fullscreenTriangle = ctx.buffers.Create(tri, 3, false);

        ready = true;
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Shutdown()
    {
        if (!ready) return;
        ready = false;
        ctx.meshes.Clear();
        GpuTextureCache.Release();
        ctx.buffers.Destroy(ctx.fullscreenTriangle);
        ctx.instances.Destroy();
        shadows.Shutdown();
        lightTiles.Shutdown();
        lit.Shutdown();
        sky.Shutdown();
        particles.Shutdown();
        motionBlur.Shutdown();
    }

    /// <summary>
    /// True when the first camera drawn clears the whole window to a colour: the host's clear would be wasted work
    /// (the shadow pass's framebuffer switch makes software GL fill every pixel for it).
    /// </summary>
    public bool ClearsWindow(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!ready) return false;
        var system = runtime.FindSystem<RenderSystem>();
        if (system is null) return false;
        Screen.Set(screenWidth, screenHeight);
        system.GetCamerasInDrawOrder(cameraOrder);
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.Alive() || !cam.isActiveAndEnabled) continue;
            if (cam.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return false;
            if (cam.GetComponent<MotionBlur>() is { isActiveAndEnabled: true }) return false;
            var (vx, vy, vw, vh) = ViewportOf(cam, fbW, fbH);
            return vx == 0 && vy == 0 && vw == fbW && vh == fbH;
        }
        return false;
    }

    // the camera's viewport in GL's bottom-left pixels of the framebuffer
    private static (int x, int y, int width, int height) ViewportOf(Camera cam, int fbW, int fbH)
    {
        var r = cam.pixelRect;
        float sx = fbW / (float)Math.Max(1, Screen.width), sy = fbH / (float)Math.Max(1, Screen.height);
        int vx = (int)(r.x * sx), vw = (int)(r.width * sx), vh = (int)(r.height * sy);
        int vy = fbH - (int)(r.y * sy) - vh;
        return (vx, vy, vw, vh);
    }

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!ready) return;
        Screen.Set(screenWidth, screenHeight);
        var system = runtime.FindSystem<RenderSystem>();
        ctx.stats = default;
        ctx.frame++;
        OpaqueShaded = OpaqueVisible = 0;
        ctx.instances.BeginFrame();
        if (system is null) return;
        system.GetCamerasInDrawOrder(cameraOrder);
        if (cameraOrder.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();

        var sun = Light.FindSun();
        ctx.sun = sun;
        ctx.sunDir = sun is not null ? Vector3.Normalize(sun.transform.forward) : new Vector3(0f, -1f, 0f);
        ctx.sunColor = sun is not null ? GpuState.Rgb(sun.color) * sun.intensity : Vector3.Zero;
        if (profilePasses) { PassDone(0); Array.Clear(PassTimes); passStart = System.Diagnostics.Stopwatch.GetTimestamp(); }
        shadows.Render(system, sun, Camera.main ?? cameraOrder[^1], shadowMapSize, nearShadowMapSize, shadowDistance, nearShadowMap);
        PassDone(0);

        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.Alive() || !cam.isActiveAndEnabled) continue;
            DrawCamera(system, cam, motionBlur.For(cam), fbW, fbH);
            ctx.stats.cameras++;
        }

        RestoreRaylibState(fbW, fbH);
        ctx.textures.Sweep();
        if ((ctx.frame & 511) == 0)
        {
            ctx.meshes.Sweep(ctx.frame, 600);
            motionBlur.Sweep();
        }
    }

    private void DrawCamera(RenderSystem system, Camera cam, MotionBlur? blur, int fbW, int fbH)
    {
        var (vx, vy, vw, vh) = ViewportOf(cam, fbW, fbH);
        if (vw <= 0 || vh <= 0) return;

        if (blur is not null) motionBlur.BeginCamera(fbW, fbH);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(vx, vy, vw, vh);
        ctx.SetView(cam, vw / (float)vh);

        Clear(cam, vx, vy, vw, vh, fbW, fbH);
        lightTiles.Build(system, cam, vx, vy, vw, vh);
        lit.Prepare(system, cam, shadows, vx, vy, vw, vh);
        lit.Begin(shadows);

        commands.Run(cam, CameraEvent.BeforeForwardOpaque);
        bool count = countOverdraw && GlSamplesPassed.Available;
        if (count) GlSamplesPassed.Begin();
        lit.DrawOpaque(trianglesPerFlush);
        if (count)
        {
            OpaqueShaded += GlSamplesPassed.End();
            OpaqueVisible += lit.CountVisible();
        }
        PassDone(1);
        commands.Run(cam, CameraEvent.AfterForwardOpaque);
        commands.Run(cam, CameraEvent.BeforeSkybox);
        if (cam.clearFlags == CameraClearFlags.Skybox) sky.Draw();
        PassDone(2);
        commands.Run(cam, CameraEvent.AfterSkybox);
        commands.Run(cam, CameraEvent.BeforeImageEffectsOpaque);
        commands.Run(cam, CameraEvent.AfterImageEffectsOpaque);
        commands.Run(cam, CameraEvent.BeforeForwardAlpha);
        lit.DrawBlended();
        PassDone(3);
        particles.Draw(system, cam);
        PassDone(4);
        commands.Run(cam, CameraEvent.AfterForwardAlpha);
        commands.Run(cam, CameraEvent.BeforeImageEffects);
        if (blur is not null) motionBlur.Resolve(cam, blur, vx, vy, vw, vh, fbW, fbH);
        PassDone(5);
        commands.Run(cam, CameraEvent.AfterImageEffects);
        commands.Run(cam, CameraEvent.AfterEverything);
        if (drawPhysicsDebug && cam == Camera.main) physicsDebug.Draw();
        lit.End();
        Rlgl.DisableVertexArray();
    }

    private static void Clear(Camera cam, int vx, int vy, int vw, int vh, int fbW, int fbH)
    {
        bool partial = vx > 0 || vy > 0 || vw < fbW || vh < fbH;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearTo(RenderSettings.skyHorizonColor);
                break;
            case CameraClearFlags.SolidColor:
                ClearTo(cam.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (partial) Rlgl.DisableScissorTest();
    }

    private static void ClearTo(Color c)
    {
        Color32 c32 = c;
        Rlgl.ClearColor(c32.r, c32.g, c32.b, 255);
        Rlgl.ClearScreenBuffers();
    }

    // leaves GL as raylib's own drawing (the UI) expects it
    private static void RestoreRaylibState(int fbW, int fbH)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.DisableVertexArray();
        for (int slot = 4; slot >= 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private unsafe void PassDone(int pass)
    {
        if (!profilePasses) return;
        byte* p = Rlgl.ReadScreenPixels(1, 1);   // reading a pixel waits for everything queued before it
        Raylib.MemFree(p);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PassTimes[pass] += (now - passStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        passStart = now;
    }
}
