using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>Counts of the last frame drawn (benchmarks and the debug line read them).</summary>
public struct RenderStats
{
    public int cameras, drawCalls, shadowDrawCalls, triangles, particles, meshUploads;
    /// <summary>Frames in which the still casters' shadow map was drawn again (0 or 1 per frame).</summary>
    public int stillShadowRedraws;
}

/// <summary>
/// Draws the 3D scene in the window: every enabled camera in depth order with the sun's shadow map,
/// ambient light, fog, up to eight point lights, the sky gradient, particles, motion blur and the command
/// lists attached to the cameras. Reads the scene through <see cref="RenderSystem"/>; never changes it.
/// </summary>
/// <remarks>
/// A camera's frame: clear → BeforeForwardOpaque → opaque geometry (sorted by material, then mesh) →
/// AfterForwardOpaque → BeforeSkybox → sky → AfterSkybox → Before/AfterImageEffectsOpaque → BeforeForwardAlpha →
/// blended geometry and particles, back to front → AfterForwardAlpha → BeforeImageEffects → motion blur →
/// AfterImageEffects → AfterEverything.
/// Meshes and textures stay on the GPU and are uploaded again only when their version changed.
/// A steady frame allocates nothing.
/// </remarks>
public sealed unsafe class SceneRenderer : IFrameDrawer
{
    /// <summary>Side of the square shadow map in texels.</summary>
    public int shadowMapSize = 2048;
    /// <summary>
    /// Opaque triangles issued between flushes (0: none), so software GL's workers shade the first objects while
    /// the rest are still being set up; the last part is left for the frame's end (a flush costs a reload of the
    /// screen's tiles).
    /// </summary>
    public int trianglesPerFlush = 8000;
    /// <summary>Metres in front of the camera that the sun's shadows cover.</summary>
    public float shadowDistance = 70f;
    public const int MaxPointLights = 8;

    public RenderStats Stats => stats;

    /// <summary>
    /// Benchmarks only: wait for the GPU after each pass and record its time in <see cref="PassTimes"/>
    /// (shadow map, opaque, sky, blended, particles, image effects). Slows the frame.
    /// </summary>
    public bool profilePasses;
    public readonly double[] PassTimes = new double[6];

    /// <summary>Draw the physics world's colliders, triggers, wheel probes and contacts over the main camera's view.</summary>
    public bool drawPhysicsDebug;
    private readonly List<DebugLine> debugLines = new(4096);
    private long passStart;

    private void PassDone(int pass)
    {
        if (!profilePasses) return;
        byte* p = Rlgl.ReadScreenPixels(1, 1);   // reading a pixel waits for everything queued before it
        Raylib.MemFree(p);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PassTimes[pass] += (now - passStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        passStart = now;
    }

    private RenderStats stats;
    private bool ready;
    private int frame;
    private GpuMeshCache meshes = null!;
    private RaylibVertexBuffers buffers = null!;
    private RaylibTextureCache textures = null!;

    private Shader lit, shadow, sky, particle, blit;
    private LitLocations L;
    private int shViewProj;
    private int skyInvVP, skyEye, skyTop, skyHorizon, skyGround, skySunDir, skySunColor;
    private int ptViewProj, ptTex, ptMode, ptEye, ptFogColor, ptFog;
    private int blUvRect, blTex, blAlpha;

    private uint fullscreenTriangle;
    private uint particleArray;
    private int particleCapacity;
    private GpuVertex[] particleVertices = new GpuVertex[6 * 256];

    // two maps over the same box: casters that keep still (redrawn only when that set or the box changes) and moving ones
    private uint shadowFbo, shadowDepth, stillFbo, stillDepth;
    private bool stillMapValid, movingMapEmpty;
    private ulong stillSignature;
    private Matrix4x4 stillLightViewProj;
    private int shadowSize;
    private Matrix4x4 lightViewProj;
    private bool shadowReady;

    private RenderTexture2D sceneTarget;
    private int targetW, targetH;
    // each blurred camera keeps its own history picture
    private readonly Dictionary<Camera, RenderTexture2D> blurHistory = new(ReferenceEqualityComparer.Instance);

    // per frame
    private readonly List<Camera> cameraOrder = new();
    private DrawItem[] items = new DrawItem[512];
    private int itemCount;
    private long[] keys = new long[512];
    private int[] order = new int[512];
    private int opaqueCount;
    private DrawGroup[] groups = new DrawGroup[256];
    private int groupCount, opaqueGroups;
    private InstanceData[] instances = new InstanceData[512];
    private readonly List<InstanceBuffer> instanceBuffers = new();
    private int instanceBufferNext;
    private long[] shadowKeys = new long[512];
    private int[] shadowOrder = new int[512];
    private readonly Vector4[] lightPos = new Vector4[MaxPointLights];
    private readonly Vector4[] lightColor = new Vector4[MaxPointLights];
    private readonly Vector4[] lightDir = new Vector4[MaxPointLights];
    private readonly Light?[] chosenLights = new Light?[MaxPointLights];
    private readonly float[] chosenDist = new float[MaxPointLights];
    private int lightCount;
    private readonly Vector4[] planes = new Vector4[6];
    private byte[] tileMasks = new byte[1024];
    private uint lightTileTexture;
    private int tilesX, tilesY, tileOriginX, tileOriginY;
    private ParticleSystem?[] psOrder = new ParticleSystem?[16];
    private float[] psDist = new float[16];
    private int[] psStart = new int[17];
    private float[] particleDepth = new float[256];
    private int[] particleIndex = new int[256];

    // current camera
    private Matrix4x4 viewProj;
    private Vector3 eye, camRight, camUp, camForward;
    private Vector3 sunDir;
    private Vector3 sunColor;
    private Material? boundMaterial;
    private uint boundArray;
    private int cullState;      // 0 unknown, 1 culling, 2 double-sided
    private int blendState;     // 0 unknown, 1 off, 2 alpha, 3 additive
    private uint activeShader;

    private struct DrawItem
    {
        public GpuMesh mesh;
        public int start, count;
        public Material material;
        public Matrix4x4 model;
        public Vector3 center;
        public float radius;
        public bool receiveShadows;
        public uint shadowArray;
    }

    private struct LitLocations
    {
        public int viewProj, uvST, tex, shadowMap, color, emission, flags;
        public int sunDir, sunColor, ambient, eye, fogColor, fog, lightPos, lightColor, lightDir, lightVP, shadow;
        public int lightTiles, tiles, stillShadowMap;
    }

    /// <summary>Per-object data of an instanced draw (see <see cref="Shaders.InstanceInputs"/>).</summary>
    private struct InstanceData
    {
        public Vector4 row0, row1, row2, extra;
        public const int Size = 64;
    }

    /// <summary>Objects sharing mesh range and material, drawn in one call.</summary>
    private struct DrawGroup
    {
        public GpuMesh mesh;
        public int start, count;
        public Material material;
        public int firstInstance, instances;
    }

    /// <summary>A dynamic vertex buffer of instance data; one per pass so an update never waits for a pending draw.</summary>
    private sealed class InstanceBuffer
    {
        public uint vbo;
        public int capacity;
    }

    // ------------------------------------------------------------------ life

    public void Initialize(Runtime runtime)
    {
        buffers = new RaylibVertexBuffers();
        meshes = new GpuMeshCache(buffers);
        textures = new RaylibTextureCache();

        lit = Load(Shaders.LitVertex, Shaders.LitFragment, "lit");
        L = new LitLocations
        {
            viewProj = Loc(lit, "uViewProj"), uvST = Loc(lit, "uUvST"),
            tex = Loc(lit, "uTex"), shadowMap = Loc(lit, "uShadowMap"), color = Loc(lit, "uColor"), emission = Loc(lit, "uEmission"),
            flags = Loc(lit, "uFlags"), sunDir = Loc(lit, "uSunDir"), sunColor = Loc(lit, "uSunColor"), ambient = Loc(lit, "uAmbient"),
            eye = Loc(lit, "uEye"), fogColor = Loc(lit, "uFogColor"), fog = Loc(lit, "uFog"),
            lightPos = Loc(lit, "uLightPos"), lightColor = Loc(lit, "uLightColor"), lightDir = Loc(lit, "uLightDir"), lightVP = Loc(lit, "uLightVP"), shadow = Loc(lit, "uShadow"),
            lightTiles = Loc(lit, "uLightTiles"), tiles = Loc(lit, "uTiles"), stillShadowMap = Loc(lit, "uStillShadowMap"),
        };
        UseShader(lit);
        SetInt(L.tex, 0);
        SetInt(L.shadowMap, 1);
        SetInt(L.lightTiles, 2);
        SetInt(L.stillShadowMap, 3);

        shadow = Load(Shaders.ShadowVertex, Shaders.ShadowFragment, "shadow");
        shViewProj = Loc(shadow, "uViewProj");

        sky = Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        skyInvVP = Loc(sky, "uInvViewProj"); skyEye = Loc(sky, "uEye"); skyTop = Loc(sky, "uTop"); skyHorizon = Loc(sky, "uHorizon");
        skyGround = Loc(sky, "uGround"); skySunDir = Loc(sky, "uSunDir"); skySunColor = Loc(sky, "uSunColor");

        particle = Load(Shaders.ParticleVertex, Shaders.ParticleFragment, "particle");
        ptViewProj = Loc(particle, "uViewProj"); ptTex = Loc(particle, "uTex"); ptMode = Loc(particle, "uMode");
        ptEye = Loc(particle, "uEye"); ptFogColor = Loc(particle, "uFogColor"); ptFog = Loc(particle, "uFog");
        UseShader(particle);
        SetInt(ptTex, 0);

        blit = Load(Shaders.BlitVertex, Shaders.BlitFragment, "blit");
        blUvRect = Loc(blit, "uUvRect"); blTex = Loc(blit, "uTex"); blAlpha = Loc(blit, "uAlpha");
        UseShader(blit);
        SetInt(blTex, 0);
        Rlgl.DisableShader();

        Span<GpuVertex> tri = stackalloc GpuVertex[3];
        tri[0].position = new Vector3(-1f, -1f, 0f);
        tri[1].position = new Vector3(3f, -1f, 0f);
        tri[2].position = new Vector3(-1f, 3f, 0f);
        fullscreenTriangle = buffers.Create(tri, 3, false);

        ready = true;
        Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Shutdown()
    {
        if (!ready) return;
        ready = false;
        meshes.Clear();
        textures.Clear();
        buffers.Destroy(fullscreenTriangle);
        if (particleArray != 0) buffers.Destroy(particleArray);
        foreach (var b in instanceBuffers)
            if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
        instanceBuffers.Clear();
        FreeShadowMap();
        FreeTargets();
        if (lightTileTexture != 0) Rlgl.UnloadTexture(lightTileTexture);
        lightTileTexture = 0;
        foreach (var s in new[] { lit, shadow, sky, particle, blit }) Raylib.UnloadShader(s);
    }

    private static Shader Load(string vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) Log.Error($"renderer: the {what} shader did not compile; drawing with raylib's default");
        return s;
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    // ------------------------------------------------------------------ frame

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        if (!ready) return;
        Screen.Set(screenWidth, screenHeight);
        var system = runtime.FindSystem<RenderSystem>();
        stats = default;
        frame++;
        instanceBufferNext = 0;
        if (system is null) return;
        system.GetCamerasInDrawOrder(cameraOrder);
        if (cameraOrder.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();

        var sun = Light.FindSun();
        sunDir = sun is not null ? Vector3.Normalize(sun.transform.forward) : new Vector3(0f, -1f, 0f);
        sunColor = sun is not null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        var shadowCamera = Camera.main ?? cameraOrder[^1];
        if (profilePasses) { PassDone(0); Array.Clear(PassTimes); passStart = System.Diagnostics.Stopwatch.GetTimestamp(); }
        shadowReady = sun is not null && sun.shadows != LightShadows.None && sun.shadowStrength > 0f
                      && RenderShadowMap(system, sun, shadowCamera);
        PassDone(0);

        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (!cam.Alive() || !cam.isActiveAndEnabled) continue;
            var blur = cam.GetComponent<MotionBlur>();
            bool blurred = blur is not null && blur.isActiveAndEnabled;
            if (!blurred && blurHistory.Remove(cam, out var history)) Raylib.UnloadRenderTexture(history);
            DrawCamera(system, cam, blurred ? blur : null, fbW, fbH, sun);
            stats.cameras++;
        }

        RestoreRaylibState(fbW, fbH);
        if ((frame & 511) == 0)
        {
            meshes.Sweep(frame, 600);
            textures.Sweep(frame, 600);
            foreach (var (cam, history) in blurHistory)
                if (!cam.Alive() || !cam.isActiveAndEnabled)
                {
                    Raylib.UnloadRenderTexture(history);
                    blurHistory.Remove(cam);
                }
        }
    }

    private void RestoreRaylibState(int fbW, int fbH)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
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

    private void DrawCamera(RenderSystem system, Camera cam, MotionBlur? blur, int fbW, int fbH, Light? sun)
    {
        // viewport in GL's bottom-left pixels of the framebuffer
        var r = cam.pixelRect;
        float sx = fbW / (float)Math.Max(1, Screen.width), sy = fbH / (float)Math.Max(1, Screen.height);
        int vx = (int)(r.x * sx), vw = (int)(r.width * sx), vh = (int)(r.height * sy);
        int vy = fbH - (int)(r.y * sy) - vh;
        if (vw <= 0 || vh <= 0) return;

        if (blur is not null)
        {
            EnsureTargets(fbW, fbH);
            Rlgl.EnableFramebuffer(sceneTarget.Id);
        }
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(vx, vy, vw, vh);

        eye = cam.transform.position;
        var rot = cam.transform.rotation;
        camRight = rot * Vector3.UnitX;
        camUp = rot * Vector3.UnitY;
        camForward = rot * Vector3.UnitZ;
        float aspect = vw / (float)vh;
        viewProj = ClipSpace.ViewProjection(cam, aspect);
        ExtractPlanes(viewProj);

        Clear(cam, vx, vy, vw, vh, fbW, fbH);
        ChooseLights(system, cam);
        BuildLightTiles(vx, vy, vw, vh);
        BuildDrawList(system, cam);
        var instanceData = Upload(instances.AsSpan(0, itemCount));
        BeginLitPass();

        RunCommands(cam, CameraEvent.BeforeForwardOpaque);
        DrawOpaque(instanceData);
        PassDone(1);
        RunCommands(cam, CameraEvent.AfterForwardOpaque);
        RunCommands(cam, CameraEvent.BeforeSkybox);
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(sun);
        PassDone(2);
        RunCommands(cam, CameraEvent.AfterSkybox);
        RunCommands(cam, CameraEvent.BeforeImageEffectsOpaque);
        RunCommands(cam, CameraEvent.AfterImageEffectsOpaque);
        RunCommands(cam, CameraEvent.BeforeForwardAlpha);
        DrawBlended(instanceData);
        PassDone(3);
        DrawParticles(system, cam);
        PassDone(4);
        RunCommands(cam, CameraEvent.AfterForwardAlpha);
        RunCommands(cam, CameraEvent.BeforeImageEffects);
        if (blur is not null) ResolveMotionBlur(cam, blur, vx, vy, vw, vh, fbW, fbH);
        PassDone(5);
        RunCommands(cam, CameraEvent.AfterImageEffects);
        RunCommands(cam, CameraEvent.AfterEverything);
        if (drawPhysicsDebug && cam == Camera.main) DrawPhysicsDebug();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Wire lines of the physics world near the camera, depth-tested against the scene.</summary>
    private void DrawPhysicsDebug()
    {
        debugLines.Clear();
        PhysicsDebug.CollectLines(debugLines, eye);
        if (debugLines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableVertexArray();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ClipSpace.ToGpu(viewProj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in debugLines)
        {
            Color32 c = line.color;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Rlgl.Vertex3f(line.start.X, line.start.Y, line.start.Z);
            Rlgl.Vertex3f(line.end.X, line.end.Y, line.end.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        // rlgl keeps one matrix stack for both modes: pop in the reverse order of the pushes
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        cullState = 0;
    }

    private void Clear(Camera cam, int vx, int vy, int vw, int vh, int fbW, int fbH)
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

    // ------------------------------------------------------------------ lights

    private void ChooseLights(RenderSystem system, Camera cam)
    {
        // the eight nearest point lights that can light anything
        lightCount = 0;
        var lights = system.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if ((cam.cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            var c = l.color;
            if (c.r + c.g + c.b <= 0f) continue;
            float d = Vector3.DistanceSquared(l.transform.position, eye);
            int at = lightCount;
            if (lightCount == MaxPointLights)
            {
                if (d >= chosenDist[MaxPointLights - 1]) continue;
                at = MaxPointLights - 1;
            }
            else lightCount++;
            while (at > 0 && chosenDist[at - 1] > d)
            {
                chosenDist[at] = chosenDist[at - 1];
                chosenLights[at] = chosenLights[at - 1];
                at--;
            }
            chosenDist[at] = d;
            chosenLights[at] = l;
        }
        for (int i = 0; i < MaxPointLights; i++)
        {
            if (i < lightCount)
            {
                var l = chosenLights[i]!;
                float range = l.range;
                lightPos[i] = new Vector4(l.transform.position, 1f / (range * range));
                lightColor[i] = new Vector4(Rgb(l.color) * l.intensity, range);
                lightDir[i] = l.type == LightType.Spot
                    ? new Vector4(Vector3.Normalize(l.transform.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                    : new Vector4(0f, 0f, 0f, -2f);
            }
            else
            {
                lightPos[i] = default;
                lightColor[i] = default;
                lightDir[i] = new Vector4(0f, 0f, 0f, -2f);
                chosenLights[i] = null;
            }
        }
    }

    private int LightMask(Vector3 center, float radius)
    {
        int mask = 0;
        for (int i = 0; i < lightCount; i++)
        {
            float reach = lightColor[i].W + radius;
            if (Vector3.DistanceSquared(center, new Vector3(lightPos[i].X, lightPos[i].Y, lightPos[i].Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The chosen lights' bits for each screen tile of the viewport, in a small texture the lit shader reads.</summary>
    private void BuildLightTiles(int vx, int vy, int vw, int vh)
    {
        int tx = LightTiles.Count(vw), ty = LightTiles.Count(vh);
        if (tileMasks.Length < tx * ty) tileMasks = new byte[tx * ty];
        var masks = tileMasks.AsSpan(0, tx * ty);
        masks.Clear();
        for (int i = 0; i < lightCount; i++)
            LightTiles.Mark(masks, viewProj, vw, vh, new Vector3(lightPos[i].X, lightPos[i].Y, lightPos[i].Z), lightColor[i].W, (byte)(1 << i));
        if (lightTileTexture == 0 || tx != tilesX || ty != tilesY)
        {
            if (lightTileTexture != 0) Rlgl.UnloadTexture(lightTileTexture);
            fixed (byte* d = masks) lightTileTexture = Rlgl.LoadTexture(d, tx, ty, PixelFormat.UncompressedGrayscale, 1);
            Rlgl.TextureParameters(lightTileTexture, Gl.TextureMinFilter, Gl.Nearest);
            Rlgl.TextureParameters(lightTileTexture, Gl.TextureMagFilter, Gl.Nearest);
            tilesX = tx;
            tilesY = ty;
        }
        else fixed (byte* d = masks) Rlgl.UpdateTexture(lightTileTexture, 0, 0, tx, ty, PixelFormat.UncompressedGrayscale, d);
        tileOriginX = vx;
        tileOriginY = vy;
    }

    // ------------------------------------------------------------------ draw list

    // Objects moved by a Rigidbody (the body's own transform or one below it) are drawn at the pose
    // interpolated between the body's last two physics steps, so they move smoothly at any frame rate;
    // everything else at its transform. Worked out once per renderer and frame (the shadow pass reuses it).
    private Matrix4x4 DrawMatrix(MeshRenderer renderer)
    {
        if (renderer.drawMatrixFrame == frame) return renderer.drawMatrix;
        var t = renderer.transform;
        Matrix4x4 m;
        if (Physics.GetRenderPose(t, out var position, out var rotation))
            m = Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        else m = t.localToWorldMatrix;
        renderer.drawMatrix = m;
        renderer.drawMatrixFrame = frame;
        return m;
    }

    private void BuildDrawList(RenderSystem system, Camera cam)
    {
        itemCount = 0;
        var list = system.RendererList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.filter?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var mats = r.sharedMaterials;
            if (mats.Length == 0) continue;
            var model = DrawMatrix(r);
            var gpu = GetMesh(mesh);
            Bound(gpu, model, out var center, out float radius);
            if (!Visible(center, radius)) continue;
            int subs = Math.Min(gpu.subStart.Length, mats.Length);
            for (int s = 0; s < subs; s++)
            {
                var m = mats[s];
                if (m is null || gpu.subCount[s] == 0) continue;
                if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                ref var it = ref items[itemCount++];
                it.mesh = gpu;
                it.start = gpu.subStart[s];
                it.count = gpu.subCount[s];
                it.material = m;
                it.model = model;
                it.center = center;
                it.radius = radius;
                it.receiveShadows = r.receiveShadows && m.receiveShadows;
            }
        }
        if (keys.Length < itemCount)
        {
            keys = new long[items.Length];
            order = new int[items.Length];
        }
        // opaque first, grouped by queue, material and mesh; blended after, back to front within their queue
        opaqueCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            var m = it.material;
            long queue = Math.Clamp(m.renderQueue, 0, 5000);
            if (!m.isTransparent)
            {
                // huge things (ground, terrain) go last in their queue, so the depth test spares their hidden pixels
                long big = it.radius > 60f ? 1L << 47 : 0L;
                keys[i] = (queue << 48) | big | ((long)(RuntimeHelpers.GetHashCode(m) & 0x7FFFFF) << 24) | (long)(RuntimeHelpers.GetHashCode(it.mesh) & 0xFFFFFF);
                opaqueCount++;
            }
            else
            {
                float d = Vector3.Distance(it.center, eye);
                long far = 0xFFFFFFL - Math.Clamp((long)(d * 1000f), 0, 0xFFFFFFL);
                keys[i] = (1L << 62) | (queue << 32) | far;
            }
            order[i] = i;
        }
        Array.Sort(keys, order, 0, itemCount);
        BuildGroups();
    }

    // consecutive opaque items with the same mesh range and material become one instanced draw; blended
    // items keep their back-to-front order, one draw each
    private void BuildGroups()
    {
        groupCount = 0;
        opaqueGroups = 0;
        if (instances.Length < itemCount) instances = new InstanceData[Math.Max(itemCount, instances.Length * 2)];
        for (int k = 0; k < itemCount; k++)
        {
            ref var it = ref items[order[k]];
            bool lighting = it.material.kind is MaterialKind.Lit or MaterialKind.Transparent;
            WriteInstance(ref instances[k], it.model, lighting ? LightMask(it.center, it.radius) : 0, it.receiveShadows);
            if (k < opaqueCount && groupCount > 0)
            {
                ref var last = ref groups[groupCount - 1];
                if (ReferenceEquals(last.mesh, it.mesh) && last.start == it.start && ReferenceEquals(last.material, it.material))
                {
                    last.instances++;
                    continue;
                }
            }
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            groups[groupCount++] = new DrawGroup { mesh = it.mesh, start = it.start, count = it.count, material = it.material, firstInstance = k, instances = 1 };
            if (k < opaqueCount) opaqueGroups = groupCount;
        }
    }

    private static void WriteInstance(ref InstanceData d, in Matrix4x4 m, int lightMask, bool receiveShadows)
    {
        // rows of the column-vector form of the row-vector matrix m
        d.row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        d.row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        d.row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        d.extra = new Vector4(lightMask, receiveShadows ? 1f : 0f, 0f, 0f);
    }

    private InstanceBuffer Upload(ReadOnlySpan<InstanceData> data)
    {
        if (instanceBufferNext == instanceBuffers.Count) instanceBuffers.Add(new InstanceBuffer());
        var b = instanceBuffers[instanceBufferNext++];
        if (data.Length > b.capacity)
        {
            if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
            b.capacity = Math.Max(data.Length + data.Length / 2, 64);
            b.vbo = Rlgl.LoadVertexBuffer(null, b.capacity * InstanceData.Size, true);
        }
        if (data.Length > 0)
            fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(b.vbo, p, data.Length * InstanceData.Size, 0);
        return b;
    }

    private void DrawInstanced(GpuMesh mesh, int start, int count, InstanceBuffer buffer, int first, int n, uint array = 0)
    {
        BindArray(array != 0 ? array : mesh.handle);
        Rlgl.EnableVertexBuffer(buffer.vbo);
        int offset = first * InstanceData.Size;
        for (int k = 0; k < 4; k++)
        {
            uint loc = (uint)(Shaders.InstanceRow0 + k);
            Rlgl.SetVertexAttribute(loc, 4, Gl.Float, false, InstanceData.Size, offset + 16 * k);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (mesh.indexed) Rlgl.DrawVertexArrayElementsInstanced(start, count, null, n);
        else Rlgl.DrawVertexArrayInstanced(start, count, n);
    }

    private GpuMesh GetMesh(Mesh mesh)
    {
        int creates = meshes.Creates, updates = meshes.Updates;
        var gpu = meshes.Get(mesh, frame);
        stats.meshUploads += meshes.Creates - creates + meshes.Updates - updates;
        return gpu;
    }

    private static void Bound(GpuMesh gpu, in Matrix4x4 model, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(gpu.boundsCenter, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        radius = gpu.boundsRadius * MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // clip = v · M: a plane is a combination of M's columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 0f ? p / len : p;
        }
    }

    // the capsule from the sphere at c to the sphere at c + reach against the view's planes
    private bool ShadowReachesView(Vector3 c, float r, Vector3 reach)
    {
        var e = c + reach;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float a = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W, b = p.X * e.X + p.Y * e.Y + p.Z * e.Z + p.W;
            if (Math.Max(a, b) < -r) return false;
        }
        return true;
    }

    private bool Visible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ lit pass

    private void BeginLitPass()
    {
        UseShader(lit);
        Rlgl.SetUniformMatrix(L.viewProj, ClipSpace.ToGpu(viewProj));
        SetVec3(L.eye, eye);
        SetVec3(L.sunDir, sunDir);
        SetVec3(L.sunColor, sunColor);
        SetVec3(L.ambient, Rgb(RenderSettings.ambientLight));
        SetFog(L.fogColor, L.fog);
        fixed (Vector4* p = lightPos) Rlgl.SetUniform(L.lightPos, p, (int)ShaderUniformDataType.Vec4, MaxPointLights);
        fixed (Vector4* p = lightColor) Rlgl.SetUniform(L.lightColor, p, (int)ShaderUniformDataType.Vec4, MaxPointLights);
        fixed (Vector4* p = lightDir) Rlgl.SetUniform(L.lightDir, p, (int)ShaderUniformDataType.Vec4, MaxPointLights);
        if (shadowReady)
        {
            var sun = Light.FindSun()!;
            Rlgl.SetUniformMatrix(L.lightVP, ClipSpace.ToGpu(lightViewProj));
            float texel = 1f / shadowSize;
            SetVec4(L.shadow, new Vector4(Math.Clamp(sun.shadowStrength, 0f, 1f), texel, 0.0008f, sun.shadows == LightShadows.Soft ? 1f : 0f));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(stillDepth);
            Rlgl.ActiveTextureSlot(0);
        }
        else SetVec4(L.shadow, Vector4.Zero);
        SetVec4(L.tiles, new Vector4(tileOriginX, tileOriginY, 1f / LightTiles.Size, 0f));
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(lightTileTexture);
        Rlgl.ActiveTextureSlot(0);
        boundMaterial = null;
        boundArray = 0;
        cullState = 0;
        blendState = 0;
    }

    private void DrawOpaque(InstanceBuffer buffer)
    {
        SetBlend(1);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        UseShader(lit);
        int since = 0;
        for (int g = 0; g < opaqueGroups; g++)
        {
            DrawGroupNow(ref groups[g], buffer);
            since += groups[g].count / 3 * groups[g].instances;
            if (trianglesPerFlush > 0 && since >= trianglesPerFlush)
            {
                GlFlush.Now();
                since = 0;
            }
        }
    }

    private void DrawBlended(InstanceBuffer buffer)
    {
        if (opaqueGroups == groupCount) return;
        UseShader(lit);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        SetBlend(2);
        boundMaterial = null;
        for (int g = opaqueGroups; g < groupCount; g++) DrawGroupNow(ref groups[g], buffer);
        Rlgl.EnableDepthMask();
    }

    private void DrawGroupNow(ref DrawGroup g, InstanceBuffer buffer)
    {
        BindMaterial(g.material);
        DrawInstanced(g.mesh, g.start, g.count, buffer, g.firstInstance, g.instances);
        stats.drawCalls++;
        stats.triangles += g.count / 3 * g.instances;
    }

    private void BindMaterial(Material m)
    {
        if (ReferenceEquals(m, boundMaterial)) return;
        boundMaterial = m;
        bool lighting = m.kind is MaterialKind.Lit or MaterialKind.Transparent;
        var c = m.color;
        SetVec4(L.color, new Vector4(c.r, c.g, c.b, c.a));
        var e = m.kind == MaterialKind.Emissive ? m.emissionColor : Color.black;
        SetVec3(L.emission, new Vector3(e.r, e.g, e.b));
        SetVec4(L.flags, new Vector4(lighting ? 1f : 0f, 0f, m.doubleSided ? 1f : 0f, 0f));
        SetVec4(L.uvST, new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.Get(m.mainTexture, frame));
        SetCull(m.doubleSided ? 2 : 1);
    }

    private void SetCull(int state)
    {
        if (state == cullState) return;
        cullState = state;
        if (state == 2) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(ClipSpace.CullGlFrontFaces ? 0 : 1);
        }
    }

    private void SetBlend(int state)
    {
        if (state == blendState) return;
        blendState = state;
        // rlgl flushes its own 2D batch on a blend change, which unbinds the program and vertex array:
        // Rebind puts ours back
        switch (state)
        {
            case 1:
                Rlgl.DisableColorBlend();
                break;
            case 2:
                // colour over what is behind; the framebuffer's alpha stays opaque (screenshots)
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.Zero, Gl.One, Gl.FuncAdd, Gl.FuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rebind();
                break;
            case 3:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.One, Gl.Zero, Gl.One, Gl.FuncAdd, Gl.FuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rebind();
                break;
        }
    }

    private void BindArray(uint array)
    {
        boundArray = array;
        Rlgl.EnableVertexArray(array);
    }

    private void UseShader(Shader shader)
    {
        activeShader = shader.Id;
        Rlgl.EnableShader(shader.Id);
    }

    private void Rebind()
    {
        if (activeShader != 0) Rlgl.EnableShader(activeShader);
        if (boundArray != 0) Rlgl.EnableVertexArray(boundArray);
    }

    // ------------------------------------------------------------------ command lists

    private void RunCommands(Camera cam, CameraEvent evt)
    {
        var stage = cam.StageOrNull(evt);
        if (stage is null || stage.Count == 0) return;
        Span<InstanceData> one = stackalloc InstanceData[1];
        for (int b = 0; b < stage.Count; b++)
        {
            var cmds = stage[b].Commands;
            for (int i = 0; i < cmds.Count; i++)
            {
                var cmd = cmds[i];
                if (cmd.type != RenderCommandType.DrawMesh || cmd.mesh is null || cmd.material is null) continue;
                if (cmd.mesh.vertexCount == 0) continue;
                var gpu = GetMesh(cmd.mesh);
                int sub = Math.Clamp(cmd.submesh, 0, gpu.subStart.Length - 1);
                int count = gpu.subCount[sub];
                if (count == 0) continue;
                Bound(gpu, cmd.matrix, out var center, out float radius);
                var mat = cmd.material;
                bool lighting = mat.kind is MaterialKind.Lit or MaterialKind.Transparent;
                WriteInstance(ref one[0], cmd.matrix, lighting ? LightMask(center, radius) : 0, mat.receiveShadows);
                var buffer = Upload(one);
                UseShader(lit);
                Rlgl.EnableDepthTest();
                if (mat.isTransparent) { SetBlend(2); Rlgl.DisableDepthMask(); }
                else { SetBlend(1); Rlgl.EnableDepthMask(); }
                BindMaterial(mat);
                DrawInstanced(gpu, gpu.subStart[sub], count, buffer, 0, 1);
                stats.drawCalls++;
                Rlgl.EnableDepthMask();
            }
        }
        boundArray = 0;
    }

    // ------------------------------------------------------------------ sky

    private void DrawSky(Light? sun)
    {
        UseShader(sky);
        Matrix4x4.Invert(viewProj, out var inv);
        Rlgl.SetUniformMatrix(skyInvVP, ClipSpace.ToGpu(inv));
        SetVec3(skyEye, eye);
        SetVec3(skyTop, Rgb(RenderSettings.skyTopColor));
        SetVec3(skyHorizon, Rgb(RenderSettings.skyHorizonColor));
        SetVec3(skyGround, Rgb(RenderSettings.skyGroundColor));
        SetVec3(skySunDir, sunDir);
        SetVec3(skySunColor, sun is not null ? sunColor * RenderSettings.sunDiscIntensity : Vector3.Zero);
        SetBlend(1);
        Rlgl.DisableBackfaceCulling();
        cullState = 0;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        BindArray(fullscreenTriangle);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.EnableDepthMask();
        boundArray = 0;
        boundMaterial = null;
        UseShader(lit);
    }

    // ------------------------------------------------------------------ particles

    private void DrawParticles(RenderSystem system, Camera cam)
    {
        var list = system.ParticleList;
        int systems = 0, total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            if (systems == psOrder.Length) { Array.Resize(ref psOrder, systems * 2); Array.Resize(ref psDist, systems * 2); Array.Resize(ref psStart, systems * 2 + 1); }
            psOrder[systems] = ps;
            psDist[systems] = -Vector3.DistanceSquared(ps.transform.position, eye);   // far first
            systems++;
            total += ps.particleCount;
        }
        if (total == 0) return;
        Array.Sort(psDist, psOrder, 0, systems);
        if (particleVertices.Length < total * 6) particleVertices = new GpuVertex[total * 6 + total * 3];

        // one buffer for every system this frame; each system is one range with its own blending
        int at = 0;
        for (int s = 0; s < systems; s++)
        {
            psStart[s] = at;
            at = WriteBillboards(psOrder[s]!, at);
        }
        psStart[systems] = at;
        UploadParticles(at);
        stats.particles += at / 6;

        UseShader(particle);
        Rlgl.SetUniformMatrix(ptViewProj, ClipSpace.ToGpu(viewProj));
        SetVec3(ptEye, eye);
        SetFog(ptFogColor, ptFog);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        cullState = 0;
        BindArray(particleArray);
        for (int s = 0; s < systems; s++)
        {
            var ps = psOrder[s]!;
            int start = psStart[s], end = psStart[s + 1];
            if (end <= start) continue;
            bool additive = ps.blendMode == ParticleBlendMode.Additive;
            SetBlend(additive ? 3 : 2);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textures.Get(ps.texture, frame));
            SetVec4(ptMode, new Vector4(ps.texture is not null ? 1f : 0f, additive ? 1f : 0f, 0f, 0f));
            Rlgl.DrawVertexArray(start, end - start);
            stats.drawCalls++;
        }
        for (int s = 0; s < systems; s++) psOrder[s] = null;
        Rlgl.EnableDepthMask();
        boundArray = 0;
        boundMaterial = null;
        UseShader(lit);
    }

    private int WriteBillboards(ParticleSystem ps, int at)
    {
        var living = ps.Living;
        int n = living.Length;
        if (particleDepth.Length < n) { particleDepth = new float[n * 2]; particleIndex = new int[n * 2]; }
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(living[i].position, toWorld) : living[i].position;
            particleDepth[i] = -Vector3.Dot(p - eye, camForward);   // far first
            particleIndex[i] = i;
        }
        if (ps.blendMode == ParticleBlendMode.Alpha) Array.Sort(particleDepth, particleIndex, 0, n);
        for (int k = 0; k < n; k++)
        {
            ref readonly var q = ref living[particleIndex[k]];
            var center = local ? Vector3.Transform(q.position, toWorld) : q.position;
            float half = ps.CurrentSize(q) * 0.5f;
            Color32 c = ps.CurrentColor(q);
            var rx = camRight * half;
            var uy = camUp * half;
            Vector3 a = center - rx - uy, b = center + rx - uy, cc = center + rx + uy, d = center - rx + uy;
            Put(at++, a, new Vector2(0f, 1f), c);
            Put(at++, cc, new Vector2(1f, 0f), c);
            Put(at++, b, new Vector2(1f, 1f), c);
            Put(at++, a, new Vector2(0f, 1f), c);
            Put(at++, d, new Vector2(0f, 0f), c);
            Put(at++, cc, new Vector2(1f, 0f), c);
        }
        return at;
    }

    private void Put(int i, Vector3 p, Vector2 uv, Color32 c)
    {
        ref var v = ref particleVertices[i];
        v.position = p;
        v.uv = uv;
        v.color = c;
    }

    private void UploadParticles(int count)
    {
        var data = particleVertices.AsSpan(0, count);
        if (particleArray == 0 || count > particleCapacity)
        {
            if (particleArray != 0) buffers.Destroy(particleArray);
            particleCapacity = Math.Max(count + count / 2, 6 * 512);
            particleArray = buffers.Create(data, particleCapacity, true);
        }
        else buffers.Update(particleArray, data);
    }

    // ------------------------------------------------------------------ shadows

    private bool RenderShadowMap(RenderSystem system, Light sun, Camera cam)
    {
        if (!EnsureShadowMap()) return false;
        // an orthographic box along the sun around the part of the view nearest the camera, moved in steps of
        // whole texels: shadow edges do not crawl as the camera moves, and between steps the still casters' map
        // stays valid
        float radius = shadowDistance * 0.5f;
        var camPos = cam.transform.position;
        // centred a little ahead: the box may lag a step behind the camera and still cover the ground under it
        var focus = camPos + cam.transform.forward * (radius * 0.6f);
        var sunRot = sun.transform.rotation;
        var lightView = ClipSpace.View(Vector3.Zero, sunRot);
        var f = Vector3.Transform(focus, lightView);
        float texel = 2f * radius / shadowSize;
        float step = texel * MathF.Max(1f, MathF.Round(radius * ShadowStepFraction / texel));
        f.X = MathF.Floor(f.X / step) * step;
        f.Y = MathF.Floor(f.Y / step) * step;
        f.Z = MathF.Floor(f.Z / step) * step;
        const float depthReach = 250f;
        var shift = Matrix4x4.CreateTranslation(-f.X, -f.Y, -(f.Z - depthReach));
        var view = lightView * shift;
        lightViewProj = ClipSpace.ViewProjection(view, ClipSpace.OrthographicRightHanded(radius, radius, 0f, depthReach * 2f));
        // a moving caster matters only if its shadow can fall into the view: sweep its sphere along the sunlight
        ExtractPlanes(ClipSpace.ViewProjection(cam, cam.aspect));
        var sunReach = Vector3.Normalize(sun.transform.forward) * (shadowDistance * 1.5f);

        // still casters first in the item list, moving ones after; the still set's signature says when its map is stale
        var list = system.RendererList;
        itemCount = 0;
        int stillItems = 0;
        ulong signature = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool stillPass = pass == 0;
            if (!stillPass) stillItems = itemCount;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.shadowCastingMode == ShadowCastingMode.Off) continue;
                var mesh = r.filter?.sharedMesh;
                if (mesh is null || mesh.vertexCount == 0) continue;
                var model = DrawMatrix(r);
                var gpu = GetMesh(mesh);
                if (stillPass)
                {
                    // a caster counts as still once it has kept its pose and mesh for a while
                    if (r.shadowPoseFrame != frame)
                    {
                        r.shadowPoseFrame = frame;
                        if (model == r.shadowPose && mesh.version == r.shadowMeshVersion) r.stillFrames = Math.Min(r.stillFrames + 1, StillFramesForCache);
                        else { r.stillFrames = 0; r.shadowPose = model; r.shadowMeshVersion = mesh.version; }
                    }
                }
                bool still = r.stillFrames >= StillFramesForCache && !gpu.dynamic;
                if (still != stillPass) continue;
                Bound(gpu, model, out var c, out float rad);
                var lc = Vector3.Transform(c, view);
                if (MathF.Abs(lc.X) > radius + rad || MathF.Abs(lc.Y) > radius + rad) continue;
                // the still map outlives this view, so only the moving casters are culled by it
                if (!still && !ShadowReachesView(c, rad, sunReach)) continue;
                int before = itemCount;
                var mats = r.sharedMaterials;
                int subs = Math.Min(gpu.subStart.Length, mats.Length);
                for (int s = 0; s < subs; s++)
                {
                    var m = mats[s];
                    if (m is null || !m.castShadows || m.isTransparent || gpu.subCount[s] == 0) continue;
                    if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                    ref var it = ref items[itemCount++];
                    it.mesh = gpu;
                    it.start = gpu.subStart[s];
                    it.count = gpu.subCount[s];
                    it.model = model;
                    it.shadowArray = meshes.ShadowArray(mesh, gpu);
                }
                if (still && itemCount > before)
                    signature += Mix(((ulong)(uint)RuntimeHelpers.GetHashCode(r) << 32) ^ ((ulong)(uint)mesh.version << 8) ^ (ulong)(itemCount - before));
            }
        }
        signature ^= (ulong)stillItems * 0x9E3779B97F4A7C15UL;

        UseShader(shadow);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // only faces towards the sun cast: half the triangles to fill, and no self-shadowing of back faces
        cullState = 0;
        SetCull(1);
        Rlgl.SetUniformMatrix(shViewProj, ClipSpace.ToGpu(lightViewProj));
        if (!stillMapValid || signature != stillSignature || lightViewProj != stillLightViewProj)
        {
            DrawCasters(stillFbo, 0, stillItems);
            stillMapValid = true;
            stillSignature = signature;
            stillLightViewProj = lightViewProj;
            stats.stillShadowRedraws++;
        }
        // an empty moving map stays empty: no need to clear it again
        if (itemCount > stillItems || !movingMapEmpty) DrawCasters(shadowFbo, stillItems, itemCount);
        movingMapEmpty = itemCount == stillItems;

        for (int i = 0; i < itemCount; i++) items[i] = default;
        itemCount = 0;
        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>A caster keeps its pose this many frames before it joins the still casters' map.</summary>
    private const int StillFramesForCache = 30;
    /// <summary>
    /// The shadow box moves in steps of this part of its half-width (whole texels): riding the test track, the
    /// still casters' map is redrawn in about 6 % of frames (14 % at an eighth).
    /// </summary>
    private const float ShadowStepFraction = 1f / 4f;

    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    // clears one shadow map and draws items [from, to) into it, grouped by mesh range: one instanced draw per group
    private void DrawCasters(uint fbo, int from, int to)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearScreenBuffers();
        int n = to - from;
        if (n == 0) return;
        if (shadowKeys.Length < n) { shadowKeys = new long[items.Length]; shadowOrder = new int[items.Length]; }
        if (instances.Length < n) instances = new InstanceData[Math.Max(n, instances.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[from + i];
            shadowKeys[i] = ((long)(RuntimeHelpers.GetHashCode(it.mesh) & 0x7FFFFFFF) << 24) | (uint)(it.start & 0xFFFFFF);
            shadowOrder[i] = from + i;
        }
        Array.Sort(shadowKeys, shadowOrder, 0, n);
        for (int k = 0; k < n; k++) WriteInstance(ref instances[k], items[shadowOrder[k]].model, 0, false);
        var buffer = Upload(instances.AsSpan(0, n));
        int first = 0;
        for (int k = 1; k <= n; k++)
        {
            ref var a = ref items[shadowOrder[first]];
            if (k < n)
            {
                ref var b = ref items[shadowOrder[k]];
                if (ReferenceEquals(a.mesh, b.mesh) && a.start == b.start) continue;
            }
            DrawInstanced(a.mesh, a.start, a.count, buffer, first, k - first, a.shadowArray);
            stats.shadowDrawCalls++;
            first = k;
        }
    }

    private bool EnsureShadowMap()
    {
        int size = Math.Clamp(shadowMapSize, 256, 8192);
        if (shadowFbo != 0 && shadowSize == size) return true;
        FreeShadowMap();
        if (!MakeDepthTarget(size, out shadowFbo, out shadowDepth) || !MakeDepthTarget(size, out stillFbo, out stillDepth))
        {
            Log.Error("renderer: the shadow map framebuffer is incomplete; shadows are off");
            FreeShadowMap();
            shadowMapSize = 0;
            return false;
        }
        shadowSize = size;
        stillMapValid = false;
        movingMapEmpty = false;
        return true;
    }

    private static bool MakeDepthTarget(int size, out uint fbo, out uint depth)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Rlgl.TextureParameters(depth, Gl.TextureMinFilter, Gl.Nearest);
        Rlgl.TextureParameters(depth, Gl.TextureMagFilter, Gl.Nearest);
        Rlgl.TextureParameters(depth, Gl.TextureWrapS, Gl.ClampToEdge);
        Rlgl.TextureParameters(depth, Gl.TextureWrapT, Gl.ClampToEdge);
        return ok;
    }

    private void FreeShadowMap()
    {
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (stillDepth != 0) Rlgl.UnloadTexture(stillDepth);
        if (stillFbo != 0) Rlgl.UnloadFramebuffer(stillFbo);
        shadowDepth = shadowFbo = stillDepth = stillFbo = 0;
        shadowSize = 0;
        stillMapValid = false;
    }

    // ------------------------------------------------------------------ motion blur

    private void EnsureTargets(int w, int h)
    {
        if (sceneTarget.Id != 0 && targetW == w && targetH == h) return;
        FreeTargets();
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        targetW = w;
        targetH = h;
    }

    private void FreeTargets()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        foreach (var h in blurHistory.Values) Raylib.UnloadRenderTexture(h);
        blurHistory.Clear();
        sceneTarget = default;
    }

    private void ResolveMotionBlur(Camera cam, MotionBlur blur, int vx, int vy, int vw, int vh, int fbW, int fbH)
    {
        // accumulate: history = mix(history, this frame, 1 − amount); a camera's first blurred frame copies
        bool fresh = !blurHistory.TryGetValue(cam, out var accumTarget);
        if (fresh)
        {
            accumTarget = Raylib.LoadRenderTexture(fbW, fbH);
            blurHistory[cam] = accumTarget;
        }
        float keep = fresh ? 0f : blur.effectiveAmount;
        var uvRect = new Vector4(vx / (float)fbW, vy / (float)fbH, vw / (float)fbW, vh / (float)fbH);

        UseShader(blit);
        SetVec4(blUvRect, uvRect);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        cullState = 0;
        BindArray(fullscreenTriangle);

        Rlgl.EnableFramebuffer(accumTarget.Id);
        Rlgl.Viewport(vx, vy, vw, vh);
        SetBlend(2);
        SetVec4(blAlpha, new Vector4(1f - keep, 0f, 0f, 0f));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(sceneTarget.Texture.Id);
        Rlgl.DrawVertexArray(0, 3);

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(vx, vy, vw, vh);
        SetBlend(1);
        SetVec4(blAlpha, new Vector4(1f, 0f, 0f, 0f));
        Rlgl.EnableTexture(accumTarget.Texture.Id);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableTexture();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        boundArray = 0;
        boundMaterial = null;
        UseShader(lit);
    }

    // ------------------------------------------------------------------ uniforms

    private void SetFog(int colorLoc, int fogLoc)
    {
        SetVec3(colorLoc, Rgb(RenderSettings.fogColor));
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        SetVec4(fogLoc, new Vector4(mode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
}
