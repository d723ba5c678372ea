using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// The sun's shadow maps, side by side in one depth texture (the atlas) the lit pass samples through one sampler: an
/// orthographic box along the sunlight around the part of the main camera's view nearest to it, and a small near map
/// over the few metres round the camera with every caster in it, for fine shadows close up. The casters that keep
/// still are drawn into a map of their own (redrawn only when that set or the box changes) and copied into the atlas;
/// the moving casters are drawn over the copy, so a lit pixel reads the box once. Each frame only the texels the
/// last frame's moving and near casters covered are restored from that map before this frame's are drawn.
/// </summary>
internal sealed unsafe class ShadowPass
{
    /// <summary>A caster keeps its pose this many frames before it joins the still casters' map.</summary>
    private const int StillFramesForCache = 30;
    /// <summary>
    /// The shadow box moves in steps of this part of its half-width (whole texels): riding the test track, the
    /// still casters' map is redrawn in about 6 % of frames (14 % at an eighth).
    /// </summary>
    private const float ShadowStepFraction = 1f / 4f;

    private struct Caster
    {
        public GpuMesh mesh;
        public int start, count;
        public Matrix4x4 model;
        public uint array;
    }

    private readonly RenderContext ctx;
    private readonly Shader shader, copyShader, clearShader;
    private readonly int viewProjLoc;

    /// <summary>Half-width of the near map's box, metres: the few metres round the camera (the followed object's own shadow) get fine texels.</summary>
    public const float NearRadius = 7f;

    private uint atlasFbo, atlasDepth, stillFbo, stillDepth;
    private bool stillMapValid, failed;
    private ulong stillSignature;
    private Matrix4x4 stillLightViewProj;

    /// <summary>A rectangle of atlas texels, [x0, x1) × [y0, y1).</summary>
    private struct TexelRect { public int x0, y0, x1, y1; }

    // the texels this frame's moving and near casters may cover (restored from the still casters' map next frame),
    // and last frame's
    private TexelRect[] dirty = new TexelRect[128], lastDirty = new TexelRect[128];
    private int dirtyCount, lastDirtyCount;
    private bool atlasStale = true;
    private GpuVertex[] restoreQuads = new GpuVertex[6 * 128];
    private uint restoreArray;
    private int restoreCapacity;

    private Caster[] casters = new Caster[512];
    private int casterCount;
    private Caster[] nearCasters = new Caster[64];
    private int nearCount;
    private long[] keys = new long[512];
    private int[] order = new int[512];
    private InstanceData[] instances = new InstanceData[512];

    /// <summary>A map was drawn this frame: the lit pass may sample it.</summary>
    public bool Ready { get; private set; }
    public int Size { get; private set; }
    public Matrix4x4 LightViewProj { get; private set; }
    /// <summary>
    /// One depth texture, compared and filtered: the box with every caster in texels [0, Size) across, the near map in
    /// [Size, Size + NearSize).
    /// </summary>
    public uint AtlasDepth => atlasDepth;
    public int AtlasWidth => Size + NearSize;
    public int AtlasHeight => Math.Max(Size, NearSize);
    /// <summary>The near map: every caster round the camera, redrawn each frame over a small box.</summary>
    public Matrix4x4 NearViewProj { get; private set; }
    public int NearSize { get; private set; }
    /// <summary>
    /// Depth offsets (in each map's depth units) that keep lit faces from shadowing themselves: a few texels' worth,
    /// enough for the filter's reach on ground the sun meets at a slant, small enough that a wheel's shadow touches
    /// the ground it stands on. The shader scales them up for grazing light.
    /// </summary>
    public float FarBias { get; private set; }
    public float NearBias { get; private set; }
    private const float BiasTexels = 2.5f;
    private const float DepthReach = 250f;

    public ShadowPass(RenderContext ctx)
    {
        this.ctx = ctx;
        shader = GpuState.Load(Shaders.ShadowVertex, Shaders.ShadowFragment, "shadow");
        viewProjLoc = GpuState.Loc(shader, "uViewProj");
        copyShader = GpuState.Load(Shaders.DepthCopyVertex, Shaders.DepthCopyFragment, "depth copy");
        ctx.gpu.UseShader(copyShader);
        GpuState.SetInt(GpuState.Loc(copyShader, "uDepth"), 0);
        clearShader = GpuState.Load(Shaders.DepthClearVertex, Shaders.DepthClearFragment, "depth clear");
    }

    /// <summary>Draws the maps for the sun around <paramref name="cam"/>'s view; <see cref="Ready"/> says whether there are any.</summary>
    public void Render(RenderSystem system, Light? sun, Camera cam, int mapSize, int nearMapSize, float distance, bool nearMap)
    {
        NearReady = false;
        Ready = sun is not null && sun.shadows != LightShadows.None && sun.shadowStrength > 0f
                && EnsureMaps(mapSize, nearMapSize) && Draw(system, sun, cam, distance, nearMap);
    }

    /// <summary>The near map was drawn this frame.</summary>
    public bool NearReady { get; private set; }

    private bool Draw(RenderSystem system, Light sun, Camera cam, float distance, bool nearMap)
    {
        // an orthographic box along the sun around the part of the view nearest the camera, moved in steps of
        // whole texels: shadow edges do not crawl as the camera moves, and between steps the still casters' map
        // stays valid
        float radius = distance * 0.5f;
        var camPos = cam.transform.position;
        // centred a little ahead: the box may lag a step behind the camera and still cover the ground under it
        var focus = camPos + cam.transform.forward * (radius * 0.6f);
        var sunRot = sun.transform.rotation;
        var lightView = ClipSpace.View(Vector3.Zero, sunRot);
        var f = Vector3.Transform(focus, lightView);
        float texel = 2f * radius / Size;
        float step = texel * MathF.Max(1f, MathF.Round(radius * ShadowStepFraction / texel));
        f.X = MathF.Floor(f.X / step) * step;
        f.Y = MathF.Floor(f.Y / step) * step;
        f.Z = MathF.Floor(f.Z / step) * step;
        const float depthReach = DepthReach;
        var shift = Matrix4x4.CreateTranslation(-f.X, -f.Y, -(f.Z - depthReach));
        var view = lightView * shift;
        var lightViewProj = ClipSpace.ViewProjection(view, ClipSpace.OrthographicRightHanded(radius, radius, 0f, depthReach * 2f));
        LightViewProj = lightViewProj;
        FarBias = BiasTexels * texel / (2f * depthReach);
        // the near box: round the part of the view just ahead of the camera, moved in whole texels
        int nearSize = NearSize;
        var nf = Vector3.Transform(camPos + cam.transform.forward * (NearRadius * 0.9f), lightView);
        float nearTexel = 2f * NearRadius / nearSize;
        nf.X = MathF.Floor(nf.X / nearTexel) * nearTexel;
        nf.Y = MathF.Floor(nf.Y / nearTexel) * nearTexel;
        nf.Z = MathF.Floor(nf.Z / nearTexel) * nearTexel;
        var nearView = lightView * Matrix4x4.CreateTranslation(-nf.X, -nf.Y, -(nf.Z - depthReach));
        var nearViewProj = ClipSpace.ViewProjection(nearView, ClipSpace.OrthographicRightHanded(NearRadius, NearRadius, 0f, depthReach * 2f));
        NearViewProj = nearViewProj;
        NearBias = BiasTexels * nearTexel / (2f * depthReach);
        nearCount = 0;
        dirtyCount = 0;
        // a moving caster matters only if its shadow can fall into the view: sweep its sphere along the sunlight
        ctx.frustum.Set(ClipSpace.ViewProjection(cam, cam.aspect));
        var sunReach = Vector3.Normalize(sun.transform.forward) * (distance * 1.5f);

        // still casters first in the list, moving ones after; the still set's signature says when its map is stale
        var list = system.RendererList;
        casterCount = 0;
        int stillCount = 0;
        ulong signature = 0;
        int frame = ctx.frame;
        for (int pass = 0; pass < 2; pass++)
        {
            bool stillPass = pass == 0;
            if (!stillPass) stillCount = casterCount;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.shadowCastingMode == ShadowCastingMode.Off) continue;
                var mesh = r.filter?.sharedMesh;
                if (mesh is null || mesh.vertexCount == 0) continue;
                var model = ctx.DrawMatrix(r);
                var gpu = ctx.GetMesh(mesh);
                if (stillPass && r.shadowPoseFrame != frame)
                {
                    // a caster counts as still once it has kept its pose and mesh for a while
                    r.shadowPoseFrame = frame;
                    if (model == r.shadowPose && mesh.version == r.shadowMeshVersion) r.stillFrames = Math.Min(r.stillFrames + 1, StillFramesForCache);
                    else { r.stillFrames = 0; r.shadowPose = model; r.shadowMeshVersion = mesh.version; }
                }
                bool still = r.stillFrames >= StillFramesForCache && !gpu.dynamic;
                if (still != stillPass) continue;
                RenderContext.Bound(gpu, model, out var c, out float rad);
                var lc = Vector3.Transform(c, view);
                if (MathF.Abs(lc.X) > radius + rad || MathF.Abs(lc.Y) > radius + rad) continue;
                // the still map outlives this view, so only the moving casters are culled by it
                if (!still && !ctx.frustum.CapsuleVisible(c, rad, sunReach)) continue;
                var nc = Vector3.Transform(c, nearView);
                bool near = nearMap && MathF.Abs(nc.X) <= NearRadius + rad && MathF.Abs(nc.Y) <= NearRadius + rad;
                int before = casterCount;
                var mats = r.sharedMaterials;
                int subs = Math.Min(gpu.subStart.Length, mats.Length);
                for (int s = 0; s < subs; s++)
                {
                    var m = mats[s];
                    if (m is null || !m.castShadows || m.isTransparent || gpu.subCount[s] == 0) continue;
                    if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
                    ref var it = ref casters[casterCount++];
                    it.mesh = gpu;
                    it.start = gpu.subStart[s];
                    it.count = gpu.subCount[s];
                    it.model = model;
                    it.array = ctx.meshes.ShadowArray(mesh, gpu);
                    if (near)
                    {
                        if (nearCount == nearCasters.Length) Array.Resize(ref nearCasters, nearCasters.Length * 2);
                        nearCasters[nearCount++] = it;
                    }
                }
                if (casterCount > before)
                {
                    if (!still) MarkDirty(lc.X, lc.Y, rad, radius, 0, Size);
                    if (near) MarkDirty(nc.X, nc.Y, rad, NearRadius, Size, nearSize);
                }
                if (still && casterCount > before)
                    signature += Mix(((ulong)(uint)RuntimeHelpers.GetHashCode(r) << 32) ^ ((ulong)(uint)mesh.version << 8) ^ (ulong)(casterCount - before));
            }
        }
        signature ^= (ulong)stillCount * 0x9E3779B97F4A7C15UL;

        var gpuState = ctx.gpu;
        gpuState.UseShader(shader);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // only faces towards the sun cast: half the triangles to fill, and no self-shadowing of back faces
        gpuState.ForgetCull();
        gpuState.SetCull(CullState.Back);
        GpuState.SetMatrix(viewProjLoc, lightViewProj);
        // The still casters' map has the atlas's shape, its near part left clear. When it is redrawn the atlas is
        // cleared whole and it is copied in; else only the texels last frame's moving and near casters may have
        // covered are copied back (software GL clears part of a texture pixel by pixel, and a copy of the whole box is
        // a million pixels to shade). The copies are triangles: they shade on the worker threads with the rest.
        Rlgl.DisableScissorTest();
        if (!stillMapValid || signature != stillSignature || lightViewProj != stillLightViewProj)
        {
            Rlgl.EnableFramebuffer(stillFbo);
            Rlgl.ClearScreenBuffers();
            Rlgl.Viewport(0, 0, Size, Size);
            DrawCasters(casters, 0, stillCount);
            stillMapValid = true;
            stillSignature = signature;
            stillLightViewProj = lightViewProj;
            ctx.stats.stillShadowRedraws++;
            atlasStale = true;
        }
        Rlgl.EnableFramebuffer(atlasFbo);
        gpuState.UseShader(copyShader);
        gpuState.SetCull(CullState.None);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(stillDepth);
        if (atlasStale || !GlDepthFunc.Available)
        {
            Rlgl.ClearScreenBuffers();
            Rlgl.Viewport(0, 0, Size, Size);
            gpuState.BindArray(ctx.fullscreenTriangle);
            Rlgl.DrawVertexArray(0, 3);
            atlasStale = false;
        }
        else if (lastDirtyCount > 0)
        {
            Rlgl.Viewport(0, 0, AtlasWidth, AtlasHeight);
            // the copied depth replaces a nearer one
            GlDepthFunc.Always();
            DrawRestore();
            GlDepthFunc.LessOrEqual();
        }
        Rlgl.DisableTexture();
        gpuState.ForgetBindings();
        (dirty, lastDirty) = (lastDirty, dirty);
        lastDirtyCount = dirtyCount;
        dirtyCount = 0;
        Rlgl.Viewport(0, 0, Size, Size);
        // the moving casters over the copy: the depth test keeps the nearer of the two
        gpuState.UseShader(shader);
        gpuState.SetCull(CullState.Back);
        DrawCasters(casters, stillCount, casterCount);
        if (nearMap)
        {
            // the box goes to the worker threads while the near map is set up
            GlFlush.Now();
            Rlgl.Viewport(Size, 0, nearSize, nearSize);
            GpuState.SetMatrix(viewProjLoc, nearViewProj);
            DrawCasters(nearCasters, 0, nearCount);
            NearReady = true;
        }

        for (int i = 0; i < casterCount; i++) casters[i] = default;
        for (int i = 0; i < nearCount; i++) nearCasters[i] = default;
        casterCount = nearCount = 0;
        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        return true;
    }

    // the texels round a bounding sphere's centre (x, y in a map's light space, half-width `half`), into the map at
    // atlas column `offset` of side `size`; a couple of texels wider for rounding
    private void MarkDirty(float x, float y, float rad, float half, int offset, int size)
    {
        float k = 0.5f * size / half;
        int x0 = Math.Clamp((int)MathF.Floor((x - rad + half) * k) - 2, 0, size), x1 = Math.Clamp((int)MathF.Ceiling((x + rad + half) * k) + 2, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor((y - rad + half) * k) - 2, 0, size), y1 = Math.Clamp((int)MathF.Ceiling((y + rad + half) * k) + 2, 0, size);
        if (x1 <= x0 || y1 <= y0) return;
        if (dirtyCount == dirty.Length) Array.Resize(ref dirty, dirty.Length * 2);
        dirty[dirtyCount++] = new TexelRect { x0 = offset + x0, y0 = y0, x1 = offset + x1, y1 = y1 };
    }

    // last frame's dirty rectangles as two triangles each over the whole atlas's viewport: the box's copied from the
    // still casters' map (bound), the near map's cleared (its part of that map is clear)
    private void DrawRestore()
    {
        int n = lastDirtyCount * 6;
        if (restoreQuads.Length < n) restoreQuads = new GpuVertex[n * 2];
        int v = 0;
        for (int i = 0; i < lastDirtyCount; i++)
            if (lastDirty[i].x0 < Size) WriteQuad(ref v, lastDirty[i]);
        int boxVertices = v;
        for (int i = 0; i < lastDirtyCount; i++)
            if (lastDirty[i].x0 >= Size) WriteQuad(ref v, lastDirty[i]);
        var data = restoreQuads.AsSpan(0, n);
        if (restoreArray == 0 || n > restoreCapacity)
        {
            if (restoreArray != 0) ctx.buffers.Destroy(restoreArray);
            restoreCapacity = Math.Max(n * 2, 6 * 128);
            restoreArray = ctx.buffers.Create(data, restoreCapacity, true);
        }
        else ctx.buffers.Update(restoreArray, data);
        ctx.gpu.BindArray(restoreArray);
        if (boxVertices > 0) Rlgl.DrawVertexArray(0, boxVertices);
        if (n > boxVertices)
        {
            ctx.gpu.UseShader(clearShader);
            Rlgl.DrawVertexArray(boxVertices, n - boxVertices);
        }
    }

    private void WriteQuad(ref int v, in TexelRect r)
    {
        float sx = 2f / AtlasWidth, sy = 2f / AtlasHeight;
        float x0 = r.x0 * sx - 1f, x1 = r.x1 * sx - 1f, y0 = r.y0 * sy - 1f, y1 = r.y1 * sy - 1f;
        restoreQuads[v++].position = new Vector3(x0, y0, 0f);
        restoreQuads[v++].position = new Vector3(x1, y0, 0f);
        restoreQuads[v++].position = new Vector3(x1, y1, 0f);
        restoreQuads[v++].position = new Vector3(x0, y0, 0f);
        restoreQuads[v++].position = new Vector3(x1, y1, 0f);
        restoreQuads[v++].position = new Vector3(x0, y1, 0f);
    }

    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    // draws casters [from, to) of a list into the bound map, grouped by mesh range: one instanced draw per group
    private void DrawCasters(Caster[] casters, int from, int to)
    {
        int n = to - from;
        if (n == 0) return;
        if (keys.Length < n) { keys = new long[casters.Length]; order = new int[casters.Length]; }
        if (instances.Length < n) instances = new InstanceData[Math.Max(n, instances.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref var it = ref casters[from + i];
            keys[i] = ((long)(RuntimeHelpers.GetHashCode(it.mesh) & 0x7FFFFFFF) << 24) | (uint)(it.start & 0xFFFFFF);
            order[i] = from + i;
        }
        Array.Sort(keys, order, 0, n);
        for (int k = 0; k < n; k++) InstanceData.Write(ref instances[k], casters[order[k]].model, 0, false);
        var buffer = ctx.instances.Upload(instances.AsSpan(0, n));
        int first = 0;
        for (int k = 1; k <= n; k++)
        {
            ref var a = ref casters[order[first]];
            if (k < n)
            {
                ref var b = ref casters[order[k]];
                if (ReferenceEquals(a.mesh, b.mesh) && a.start == b.start) continue;
            }
            InstanceBuffers.Draw(ctx.gpu, a.mesh, a.start, a.count, buffer, first, k - first, a.array);
            ctx.stats.shadowDrawCalls++;
            first = k;
        }
    }

    private bool EnsureMaps(int mapSize, int nearMapSize)
    {
        if (failed) return false;
        if (!GlShadowCompare.Available)
        {
            Log.Error("renderer: this GL library cannot compare depth textures; shadows are off");
            failed = true;
            return false;
        }
        int size = Math.Clamp(mapSize, 256, 8192), nearSize = Math.Clamp(nearMapSize, 256, 8192);
        if (atlasFbo != 0 && Size == size && NearSize == nearSize) return true;
        Free();
        int w = size + nearSize, h = Math.Max(size, nearSize);
        if (!MakeDepthTarget(w, h, true, out atlasFbo, out atlasDepth) || !MakeDepthTarget(w, h, false, out stillFbo, out stillDepth))
        {
            Log.Error("renderer: the shadow map framebuffer is incomplete; shadows are off");
            Free();
            failed = true;
            return false;
        }
        Size = size;
        NearSize = nearSize;
        stillMapValid = false;
        atlasStale = true;
        lastDirtyCount = 0;
        return true;
    }

    // compare: read by comparison (the atlas); else read as depth values (the still casters' map, only copied)
    private static bool MakeDepthTarget(int width, int height, bool compare, out uint fbo, out uint depth)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(width, height, false);
        // 16-bit depth: half the bytes to fetch from maps far bigger than the cache, and steps of under a centimetre
        // over the box's depth, well inside the bias
        GlShadowCompare.Depth16(depth, width, height);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // compared and filtered: each fetch is the lit share of four texels
        int filter = compare ? Gl.Linear : Gl.Nearest;
        Rlgl.TextureParameters(depth, Gl.TextureMinFilter, filter);
        Rlgl.TextureParameters(depth, Gl.TextureMagFilter, filter);
        Rlgl.TextureParameters(depth, Gl.TextureWrapS, Gl.ClampToEdge);
        Rlgl.TextureParameters(depth, Gl.TextureWrapT, Gl.ClampToEdge);
        if (compare) GlShadowCompare.Enable(depth);
        return ok;
    }

    private void Free()
    {
        if (atlasDepth != 0) Rlgl.UnloadTexture(atlasDepth);
        if (atlasFbo != 0) Rlgl.UnloadFramebuffer(atlasFbo);
        if (stillDepth != 0) Rlgl.UnloadTexture(stillDepth);
        if (stillFbo != 0) Rlgl.UnloadFramebuffer(stillFbo);
        atlasDepth = atlasFbo = stillDepth = stillFbo = 0;
        Size = NearSize = 0;
        stillMapValid = false;
    }

    public void Shutdown()
    {
        Free();
        if (restoreArray != 0) ctx.buffers.Destroy(restoreArray);
        restoreArray = 0;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(copyShader);
        Raylib.UnloadShader(clearShader);
    }
}
