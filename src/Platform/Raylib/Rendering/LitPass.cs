using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// The scene's geometry for one camera: gathers the visible renderers, sorts them (opaque by queue, material
/// and mesh; blended back to front), merges objects sharing mesh range and material into instanced draws, and
/// draws them with the lit shader (sun, shadows, tiled point lights, fog).
/// </summary>
internal sealed unsafe class LitPass
{
    private struct DrawItem
    {
        public GpuMesh mesh;
        public int start, count;
        public Material material;
        public Matrix4x4 model;
        public Vector3 center;
        public float radius;
        public bool receiveShadows;
        /// <summary>The object may reach the near shadow map's pixels (they need its fetches).</summary>
        public bool near;
        /// <summary>World bounding box, for huge objects only.</summary>
        public Vector3 min, max;
    }

    /// <summary>Objects sharing mesh range and material, drawn in one call.</summary>
    private struct DrawGroup
    {
        public GpuMesh mesh;
        public int start, count;
        public Material material;
        public int firstInstance, instances;
        public long drawKey;
        public bool near;
        /// <summary>Bigger than the near map by far (ground, terrain), with its world bounding box.</summary>
        public bool huge;
        public Vector3 min, max;
    }

    private struct Locations
    {
        public int viewProj, uvST, tex, shadowMap, color, emission;
        public int sunDir, sunColor, ambient, eye, fogColor, fog, lightPos, lightColor, lightDir, lightVP, shadow;
        public int lightTiles, tiles, nearVP, near, atlas;
    }

    private readonly RenderContext ctx;
    private readonly LightTilePass lights;
    // one program per light set (none, point lights, spots among them), sun shadows (none, the box, the box and the
    // near map), texture or none, fog mode, and lit or not, one-sided or two: software GL runs every line of a
    // shader. Each is compiled when first drawn with; a scene uses a handful.
    private const int ProgramCount = 3 * 3 * 2 * 4 * 2 * 2;
    // a huge object reaching the near map (the ground) is drawn twice: first within the screen rectangle round the
    // near map's part of it, with the box's and the near map's fetches, then whole with the box's alone, which the
    // depth test keeps off the pixels drawn (the same triangles: the same depths to the bit). A mesh drawn twice is
    // kept to a few vertices.
    private const int SplitMaxVertices = 4096;
    private readonly Vector3[] hull = new Vector3[8];
    private int vx, vy, vw, vh;
    private readonly Shader[] programs = new Shader[ProgramCount];
    private readonly Locations[] locations = new Locations[ProgramCount];
    // the camera whose frame uniforms each program holds
    private readonly int[] programView = new int[ProgramCount];
    private int view;
    // the camera's light set, shadows (0 none, 1 the box, 2 the near map too) and fog mode
    private int lightSet, frameShadows, fogMode;
    private ShadowPass? shadowPass;
    // the bound program
    private int current = -1;
    private Shader shader => programs[current];
    private Locations L => locations[current];
    // the near map's view for the camera's objects (NearViewProj), when it was drawn
    private Matrix4x4 nearTest;
    private bool nearTestOn;

    private DrawItem[] items = new DrawItem[512];
    private int itemCount;
    private long[] keys = new long[512];
    private int[] order = new int[512];
    private int opaqueCount;
    private DrawGroup[] groups = new DrawGroup[256];
    private int groupCount, opaqueGroups;
    private float[] nearness = new float[512];
    private long[] groupKeys = new long[256];
    private int[] groupOrder = new int[256];
    private InstanceData[] instances = new InstanceData[512];
    private InstanceBuffers.Buffer? instanceBuffer;

    public LitPass(RenderContext ctx, LightTilePass lights)
    {
        this.ctx = ctx;
        this.lights = lights;
    }

    private static int ProgramIndex(int lightSet, int shadows, bool textured, int fog, bool lit, bool twoSided)
        => ((((((twoSided ? 1 : 0) * 2 + (lit ? 1 : 0)) * 4 + fog) * 3 + shadows) * 3 + lightSet) * 2) + (textured ? 0 : 1);

    private void Load(int p)
    {
        int lightSet = p / 2 % 3, shadows = p / 6 % 3, fog = p / 18 % 4;
        bool textured = p % 2 == 0, lit = p / 72 % 2 == 1, twoSided = p / 144 == 1;
        programs[p] = GpuState.Load(Shaders.LitVertexFor(textured, shadows), Shaders.LitFragmentFor(lightSet, shadows, textured, fog, lit, twoSided), "lit");
        locations[p] = Locate(programs[p]);
        ctx.gpu.UseShader(programs[p]);
        GpuState.SetInt(locations[p].tex, 0);
        GpuState.SetInt(locations[p].shadowMap, 1);
        GpuState.SetInt(locations[p].lightTiles, 2);
    }

    // binds the program for a draw, its camera uniforms set; a new program forgets the bound material's (-1 in
    // `current`: another pass's program may be bound). With `part` 2 the box's fetch alone, whatever the object's
    // reach (the outer draw of a split ground).
    private void Use(Material m, bool near, int part)
    {
        bool lit = Lighting(m);
        int shadows = !lit ? 0 : part == 2 || frameShadows == 2 && !near ? 1 : frameShadows;
        int p = ProgramIndex(lit ? lightSet : 0, shadows, m.mainTexture is not null, fogMode, lit, m.doubleSided);
        if (p == current) return;
        if (programs[p].Id == 0) Load(p);
        current = p;
        ctx.gpu.UseShader(programs[p]);
        ctx.gpu.boundMaterial = null;
        if (programView[p] != view)
        {
            programView[p] = view;
            SetFrameUniforms(shadowPass!);
        }
    }

    private static Locations Locate(Shader shader)
    {
        int Loc(string name) => GpuState.Loc(shader, name);
        return new Locations
        {
            viewProj = Loc("uViewProj"), uvST = Loc("uUvST"),
            tex = Loc("uTex"), shadowMap = Loc("uShadowMap"), color = Loc("uColor"), emission = Loc("uEmission"),
            sunDir = Loc("uSunDir"), sunColor = Loc("uSunColor"), ambient = Loc("uAmbient"),
            eye = Loc("uEye"), fogColor = Loc("uFogColor"), fog = Loc("uFog"),
            lightPos = Loc("uLightPos"), lightColor = Loc("uLightColor"), lightDir = Loc("uLightDir"), lightVP = Loc("uLightVP"), shadow = Loc("uShadow"),
            lightTiles = Loc("uLightTiles"), tiles = Loc("uTiles"), nearVP = Loc("uNearVP"), near = Loc("uNear"), atlas = Loc("uAtlas"),
        };
    }

    /// <summary>Gathers, sorts and groups what the camera sees, and uploads the instances.</summary>
    public void Prepare(RenderSystem system, Camera cam, ShadowPass shadows, int vx, int vy, int vw, int vh)
    {
        (this.vx, this.vy, this.vw, this.vh) = (vx, vy, vw, vh);
        itemCount = 0;
        nearTestOn = shadows.Ready && shadows.NearReady;
        nearTest = shadows.NearViewProj;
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
            var model = ctx.DrawMatrix(r);
            var gpu = ctx.GetMesh(mesh);
            RenderContext.Bound(gpu, model, out var center, out float radius);
            if (!ctx.frustum.Visible(center, radius)) continue;
            bool near = Near(center, radius);
            var (min, max) = radius > HugeRadius ? WorldBox(mesh.bounds, model) : default;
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
                it.near = near;
                it.min = min;
                it.max = max;
            }
        }
        if (keys.Length < itemCount)
        {
            keys = new long[items.Length];
            order = new int[items.Length];
        }
        // opaque first, grouped by queue, material and mesh; blended after, back to front within their queue
        opaqueCount = 0;
        var eye = ctx.eye;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            var m = it.material;
            long queue = Math.Clamp(m.renderQueue, 0, 5000);
            if (!m.isTransparent)
            {
                // huge things (ground, terrain) go last in their queue, so the depth test spares their hidden pixels
                long big = it.radius > HugeRadius ? 1L << 47 : 0L;
                long near = it.near ? 1L << 46 : 0L;
                keys[i] = (queue << 48) | big | near | ((long)(RuntimeHelpers.GetHashCode(m) & 0x3FFFFF) << 24) | (long)(RuntimeHelpers.GetHashCode(it.mesh) & 0xFFFFFF);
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
        SortRunsNearFirst();
        BuildGroups();
        instanceBuffer = ctx.instances.Upload(instances.AsSpan(0, itemCount));
    }

    // software GL shades a pixel only when it passes the depth test: within each run of one mesh range and material
    // the nearest objects come first, and the runs themselves are drawn nearest first (huge things still last)
    private void SortRunsNearFirst()
    {
        if (nearness.Length < itemCount) nearness = new float[keys.Length];
        var eye = ctx.eye;
        for (int k = 0; k < opaqueCount; k++)
        {
            ref var it = ref items[order[k]];
            nearness[k] = MathF.Max(0f, Vector3.Distance(it.center, eye) - it.radius);
        }
        int runStart = 0;
        for (int k = 1; k <= opaqueCount; k++)
        {
            if (k < opaqueCount)
            {
                ref var a = ref items[order[runStart]];
                ref var b = ref items[order[k]];
                if (ReferenceEquals(a.mesh, b.mesh) && a.start == b.start && ReferenceEquals(a.material, b.material) && a.near == b.near) continue;
            }
            if (k - runStart > 1) Array.Sort(nearness, order, runStart, k - runStart);
            runStart = k;
        }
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
            InstanceData.Write(ref instances[k], it.model, Lighting(it.material) ? lights.Mask(it.center, it.radius) : 0, it.receiveShadows);
            if (k < opaqueCount && groupCount > 0)
            {
                ref var last = ref groups[groupCount - 1];
                if (ReferenceEquals(last.mesh, it.mesh) && last.start == it.start && ReferenceEquals(last.material, it.material) && last.near == it.near)
                {
                    last.instances++;
                    continue;
                }
            }
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            long drawKey = 0;
            if (k < opaqueCount)
            {
                // queue, then huge things last, then nearest first
                long queue = Math.Clamp(it.material.renderQueue, 0, 5000);
                long big = it.radius > HugeRadius ? 1L << 40 : 0L;
                drawKey = (queue << 41) | big | Math.Clamp((long)(nearness[k] * 1000f), 0L, (1L << 40) - 1);
            }
            groups[groupCount++] = new DrawGroup { mesh = it.mesh, start = it.start, count = it.count, material = it.material, firstInstance = k, instances = 1, drawKey = drawKey, near = it.near, huge = it.radius > HugeRadius, min = it.min, max = it.max };
            if (k < opaqueCount) opaqueGroups = groupCount;
        }
        if (groupKeys.Length < opaqueGroups) { groupKeys = new long[groups.Length]; groupOrder = new int[groups.Length]; }
        for (int g = 0; g < opaqueGroups; g++) { groupKeys[g] = groups[g].drawKey; groupOrder[g] = g; }
        Array.Sort(groupKeys, groupOrder, 0, opaqueGroups);
        // the items keep no references past the frame
        for (int i = 0; i < itemCount; i++) items[i] = default;
    }

    private const float HugeRadius = 60f;

    private static (Vector3 min, Vector3 max) WorldBox(in Bounds b, in Matrix4x4 model)
    {
        var c = Vector3.Transform(b.center, model);
        var e = b.extents;
        var h = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        return (c - h, c + h);
    }

    public static bool Lighting(Material m) => m.kind is MaterialKind.Lit or MaterialKind.Transparent;

    // whether a bounding sphere reaches into the near map's square as the sun sees it (its pixels there read the
    // near map; beyond it they read only the box)
    private bool Near(Vector3 center, float radius)
    {
        if (!nearTestOn) return false;
        var c = Vector3.Transform(center, nearTest);
        float reach = 1f + radius / ShadowPass.NearRadius;
        return MathF.Abs(c.X) < reach && MathF.Abs(c.Y) < reach;
    }

    /// <summary>Sets the view, sun, shadow, light and fog uniforms for the camera.</summary>
    public void Begin(ShadowPass shadows)
    {
        lightSet = lights.Count == 0 ? 0 : lights.AnySpot ? 2 : 1;
        frameShadows = !shadows.Ready || ctx.sun is null ? 0 : shadows.NearReady ? 2 : 1;
        fogMode = !RenderSettings.fog ? 0 : RenderSettings.fogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        shadowPass = shadows;
        view++;
        current = -1;
        ctx.gpu.Forget();
    }

    private void SetFrameUniforms(ShadowPass shadows)
    {
        var gpu = ctx.gpu;
        gpu.UseShader(shader);
        GpuState.SetMatrix(L.viewProj, ctx.viewProj);
        GpuState.SetVec3(L.eye, ctx.eye);
        GpuState.SetVec3(L.sunDir, ctx.sunDir);
        GpuState.SetVec3(L.sunColor, ctx.sunColor);
        GpuState.SetVec3(L.ambient, GpuState.Rgb(RenderSettings.ambientLight));
        GpuState.SetFog(L.fogColor, L.fog);
        fixed (Vector4* p = lights.position) Rlgl.SetUniform(L.lightPos, p, (int)ShaderUniformDataType.Vec4, LightTilePass.MaxLights);
        fixed (Vector4* p = lights.color) Rlgl.SetUniform(L.lightColor, p, (int)ShaderUniformDataType.Vec4, LightTilePass.MaxLights);
        fixed (Vector4* p = lights.direction) Rlgl.SetUniform(L.lightDir, p, (int)ShaderUniformDataType.Vec4, LightTilePass.MaxLights);
        if (shadows.Ready && ctx.sun is { } sun)
        {
            GpuState.SetMatrix(L.lightVP, shadows.LightViewProj);
            GpuState.SetMatrix(L.nearVP, shadows.NearViewProj);
            float w = shadows.AtlasWidth, h = shadows.AtlasHeight;
            // soft: the near map's two fetches half a texel either way along the diagonal, so an edge ramps over two texels
            float half = sun.shadows == LightShadows.Soft ? 0.5f : 0f;
            GpuState.SetVec4(L.shadow, new Vector4(Math.Clamp(sun.shadowStrength, 0f, 1f), 1.5f / shadows.Size, shadows.FarBias, shadows.NearReady ? 1f : 0f));
            GpuState.SetVec4(L.near, new Vector4(half / w, half / h, shadows.NearBias, 0f));
            GpuState.SetVec4(L.atlas, new Vector4(shadows.Size / w, shadows.Size / h, shadows.NearSize / w, shadows.NearSize / h));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadows.AtlasDepth);
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            GpuState.SetVec4(L.shadow, Vector4.Zero);
            GpuState.SetVec4(L.near, Vector4.Zero);
        }
        GpuState.SetVec4(L.tiles, new Vector4(lights.OriginX, lights.OriginY, 1f / LightTiles.Size, 0f));
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(lights.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Opaque groups, flushed every <paramref name="trianglesPerFlush"/> triangles (0: never).</summary>
    public void DrawOpaque(int trianglesPerFlush)
    {
        var gpu = ctx.gpu;
        gpu.SetBlend(BlendState.Off);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        current = -1;
        int since = 0;
        for (int o = 0; o < opaqueGroups; o++)
        {
            ref var group = ref groups[groupOrder[o]];
            DrawGroupNow(ref group);
            since += group.count / 3 * group.instances;
            if (trianglesPerFlush > 0 && since >= trianglesPerFlush)
            {
                GlFlush.Now();
                since = 0;
            }
        }
    }

    /// <summary>
    /// The opaque groups' fragments left in the picture (benchmarks only): each group again with the depth test
    /// passing only at its depth to the bit (the same positions), writing nothing.
    /// </summary>
    public long CountVisible()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        GlDepthFunc.Equal();
        current = -1;
        GlSamplesPassed.Begin();
        for (int o = 0; o < opaqueGroups; o++)
        {
            ref var g = ref groups[groupOrder[o]];
            BindMaterial(g.material, g.near, 0);
            InstanceBuffers.Draw(ctx.gpu, g.mesh, g.start, g.count, instanceBuffer!, g.firstInstance, g.instances);
        }
        long visible = GlSamplesPassed.End();
        GlDepthFunc.LessOrEqual();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        current = -1;
        return visible;
    }

    public void DrawBlended()
    {
        if (opaqueGroups == groupCount) return;
        var gpu = ctx.gpu;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        gpu.SetBlend(BlendState.Alpha);
        current = -1;
        for (int g = opaqueGroups; g < groupCount; g++) DrawGroupNow(ref groups[g]);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The groups' references are dropped at the end of the camera.</summary>
    public void End()
    {
        for (int g = 0; g < groupCount; g++) groups[g] = default;
        groupCount = opaqueGroups = 0;
    }

    private void DrawGroupNow(ref DrawGroup g)
    {
        ctx.stats.triangles += g.count / 3 * g.instances;
        if (Splits(ref g))
        {
            DrawSplit(ref g);
            return;
        }
        BindMaterial(g.material, g.near, 0);
        InstanceBuffers.Draw(ctx.gpu, g.mesh, g.start, g.count, instanceBuffer!, g.firstInstance, g.instances);
        ctx.stats.drawCalls++;
    }

    private bool Splits(ref DrawGroup g)
        => g.near && g.huge && g.instances == 1 && frameShadows == 2 && GlDepthFunc.Available && !g.material.isTransparent && Lighting(g.material)
           && g.mesh.vertexCount <= SplitMaxVertices;

    private void DrawSplit(ref DrawGroup g)
    {
        if (!NearRect(g.min, g.max, out int x0, out int y0, out int x1, out int y1))
        {
            // the near map's part is the whole view (or lies behind the eye): one draw as any other
            BindMaterial(g.material, g.near, 0);
            InstanceBuffers.Draw(ctx.gpu, g.mesh, g.start, g.count, instanceBuffer!, g.firstInstance, g.instances);
            ctx.stats.drawCalls++;
            return;
        }
        if (x1 > x0 && y1 > y0)
        {
            BindMaterial(g.material, g.near, 0);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            InstanceBuffers.Draw(ctx.gpu, g.mesh, g.start, g.count, instanceBuffer!, g.firstInstance, g.instances);
            Rlgl.DisableScissorTest();
            ctx.stats.drawCalls++;
            GlDepthFunc.Less();
        }
        BindMaterial(g.material, g.near, 2);
        InstanceBuffers.Draw(ctx.gpu, g.mesh, g.start, g.count, instanceBuffer!, g.firstInstance, g.instances);
        ctx.stats.drawCalls++;
        GlDepthFunc.LessOrEqual();
    }

    // The window rectangle holding every pixel of a box (a huge object's) that may read the near map: the near map's
    // square runs along the sun's rays, so its part of the box lies within the hull of the points where the square's
    // four edge lines cross the box's lowest and highest planes. The hull is cut at the eye's near plane (every pair
    // of its points crossing it adds the crossing) and the rest projected. False when the rectangle would be the
    // whole viewport or cannot be had (rays along the box's planes).
    private bool NearRect(Vector3 min, Vector3 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!Matrix4x4.Invert(nearTest, out var inv)) return false;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float sx = (k & 1) == 0 ? -1f : 1f, sy = (k & 2) == 0 ? -1f : 1f;
            var a = Vector3.Transform(new Vector3(sx, sy, -1f), inv);
            var d = Vector3.Transform(new Vector3(sx, sy, 1f), inv) - a;
            if (MathF.Abs(d.Y) < 1e-4f * d.Length()) return false;
            hull[n++] = a + d * ((min.Y - a.Y) / d.Y);
            hull[n++] = a + d * ((max.Y - a.Y) / d.Y);
        }
        const float nearW = 1e-3f;
        var vp = ctx.viewProj;
        float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var p = Vector4.Transform(new Vector4(hull[i], 1f), vp);
            if (p.W > nearW) Extend(p);
            for (int j = i + 1; j < n; j++)
            {
                var q = Vector4.Transform(new Vector4(hull[j], 1f), vp);
                if (p.W > nearW == q.W > nearW) continue;
                Extend(Vector4.Lerp(p, q, (nearW - p.W) / (q.W - p.W)));
            }
        }
        if (!any) return true;   // nothing in front of the eye: no pixel reads the near map
        // window pixels, a pixel of margin either side
        int left = (int)MathF.Floor(vx + (lx * 0.5f + 0.5f) * vw) - 1, right = (int)MathF.Ceiling(vx + (hx * 0.5f + 0.5f) * vw) + 1;
        int bottom = (int)MathF.Floor(vy + (ly * 0.5f + 0.5f) * vh) - 1, top = (int)MathF.Ceiling(vy + (hy * 0.5f + 0.5f) * vh) + 1;
        x0 = Math.Max(left, vx); x1 = Math.Min(right, vx + vw);
        y0 = Math.Max(bottom, vy); y1 = Math.Min(top, vy + vh);
        if (x1 <= x0 || y1 <= y0) { x0 = x1 = y0 = y1 = 0; return true; }
        return !(x0 == vx && y0 == vy && x1 == vx + vw && y1 == vy + vh);

        void Extend(Vector4 c)
        {
            // the clamp keeps points just past the near plane from overflowing the pixel arithmetic
            float x = Math.Clamp(c.X / c.W, -4f, 4f), y = Math.Clamp(c.Y / c.W, -4f, 4f);
            lx = MathF.Min(lx, x); hx = MathF.Max(hx, x);
            ly = MathF.Min(ly, y); hy = MathF.Max(hy, y);
            any = true;
        }
    }

    /// <summary>One object outside the scene's lists (a command list's draw), with the current camera's lighting.</summary>
    public void DrawOne(GpuMesh mesh, int start, int count, Material material, in Matrix4x4 model)
    {
        RenderContext.Bound(mesh, model, out var center, out float radius);
        Span<InstanceData> one = stackalloc InstanceData[1];
        InstanceData.Write(ref one[0], model, Lighting(material) ? lights.Mask(center, radius) : 0, material.receiveShadows);
        var buffer = ctx.instances.Upload(one);
        var gpu = ctx.gpu;
        Rlgl.EnableDepthTest();
        current = -1;
        if (material.isTransparent) { gpu.SetBlend(BlendState.Alpha); Rlgl.DisableDepthMask(); }
        else { gpu.SetBlend(BlendState.Off); Rlgl.EnableDepthMask(); }
        BindMaterial(material, Near(center, radius), 0);
        InstanceBuffers.Draw(gpu, mesh, start, count, buffer, 0, 1);
        ctx.stats.drawCalls++;
        Rlgl.EnableDepthMask();
    }

    private void BindMaterial(Material m, bool near, int part)
    {
        var gpu = ctx.gpu;
        Use(m, near, part);
        if (ReferenceEquals(m, gpu.boundMaterial)) return;
        gpu.boundMaterial = m;
        var c = m.color;
        GpuState.SetVec4(L.color, new Vector4(c.r, c.g, c.b, c.a));
        var e = m.kind == MaterialKind.Emissive ? m.emissionColor : Color.black;
        GpuState.SetVec3(L.emission, new Vector3(e.r, e.g, e.b));
        GpuState.SetVec4(L.uvST, new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(ctx.textures.Get(m.mainTexture));
        gpu.SetCull(m.doubleSided ? CullState.None : CullState.Back);
    }

    public void Shutdown()
    {
        foreach (var p in programs)
            if (p.Id != 0) Raylib.UnloadShader(p);
    }
}
