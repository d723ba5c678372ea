/*
 * Draws particles in two steps: the CPU first expands them into triangles, then the GPU draws one
 * vertex range per system. Draw picks the systems that have particles on a layer the camera shows,
 * orders them, lets WriteBillboards append their quads to a shared array, uploads the result once
 * and then issues the draws. The scratch arrays live as long as the pass and only grow, so their
 * contents matter only within one Draw. Camera position, axes and matrix are read from the render
 * context, which must already hold those of the camera being drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// Every particle system the camera sees, as camera-facing quads in one vertex buffer: systems far to near,
/// alpha-blended particles sorted back to front within their system, each system one draw with its blending.
/// </summary>
internal sealed class ParticlePass
{
    private readonly RenderContext ctx;

    private sealed class Program
    {
        public readonly Shader shader;
        public readonly int viewProj, mode, eye, fogColor, fog;

        public Program(GpuState gpu, bool dot)
        {
            shader = GpuState.Load(Shaders.ParticleVertex, Shaders.ParticleFragmentFor(dot), "particle");
            viewProj = GpuState.Loc(shader, "uViewProj");
            mode = GpuState.Loc(shader, "uMode");
            eye = GpuState.Loc(shader, "uEye");
            fogColor = GpuState.Loc(shader, "uFogColor");
            fog = GpuState.Loc(shader, "uFog");
            gpu.UseShader(shader);
            // The sampler stays on texture unit 0, the slot Draw activates before binding a
            // system's texture. The shader must be in use when the uniform is set.
            GpuState.SetInt(GpuState.Loc(shader, "uTex"), 0);
        }
    }

    // systems with a texture, and the soft round dot of a system without one
    private readonly Program textured, dot;

    /// <summary>
    /// Zero until the first Upload; capacity counts vertices, not bytes.
    /// </summary>
    private uint array;
    private int capacity;
    private GpuVertex[] vertices = new GpuVertex[6 * 256];
    private ParticleSystem?[] systems = new ParticleSystem?[16];
    private float[] systemDist = new float[16];
    /// <summary>
    /// One longer than the other system arrays, because the last system also needs an end position.
    /// </summary>
    private int[] systemStart = new int[17];
    private float[] depth = new float[256];
    private int[] index = new int[256];

    public ParticlePass(RenderContext ctx)
    {
        this.ctx = ctx;
        textured = new Program(ctx.gpu, false);
        dot = new Program(ctx.gpu, true);
    }

    public void Draw(RenderSystem system, Camera cam)
    {
        var list = system.ParticleList;
        int count = 0, total = 0;
        var eye = ctx.eye;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            if (count == systems.Length) { Array.Resize(ref systems, count * 2); Array.Resize(ref systemDist, count * 2); Array.Resize(ref systemStart, count * 2 + 1); }
            systems[count] = ps;
            // Negated because Array.Sort is ascending: distances 10 and 2 give keys -100 and -4,
            // so the farther system comes first. Squaring does not change the order.
            systemDist[count] = -Vector3.DistanceSquared(ps.transform.position, eye);   // far first
            count++;
            total += ps.particleCount;
        }
        if (total == 0) return;
        Array.Sort(systemDist, systems, 0, count);
        // Old contents can be dropped, since every range is rewritten below. 300 particles need
        // 1800 vertices and get room for 2700.
        if (vertices.Length < total * 6) vertices = new GpuVertex[total * 6 + total * 3];

        // one buffer for every system this frame; each system is one range with its own blending
        int at = 0;
        for (int s = 0; s < count; s++)
        {
            systemStart[s] = at;
            at = WriteBillboards(systems[s]!, at);
        }
        systemStart[count] = at;
        // Must come before BindArray, as Upload may replace the array with a new one.
        Upload(at);
        ctx.stats.particles += at / 6;

        var gpu = ctx.gpu;
        // Uniform values belong to each shader program, so both are set up here and the draw loop
        // can switch between them freely.
        foreach (var p in (ReadOnlySpan<Program>)[textured, dot])
        {
            gpu.UseShader(p.shader);
            GpuState.SetMatrix(p.viewProj, ctx.viewProj);
            GpuState.SetVec3(p.eye, eye);
            GpuState.SetFog(p.fogColor, p.fog);
        }
        Program? current = null;
        Rlgl.EnableDepthTest();
        // Particles are still hidden by nearer scenery, but write no depth, so overlapping quads
        // do not cut each other out.
        Rlgl.DisableDepthMask();
        gpu.SetCull(CullState.None);
        gpu.BindArray(array);
        for (int s = 0; s < count; s++)
        {
            var ps = systems[s]!;
            int start = systemStart[s], end = systemStart[s + 1];
            if (end <= start) continue;
            bool additive = ps.blendMode == ParticleBlendMode.Additive;
            var program = ps.texture is null ? dot : textured;
            if (program != current) { gpu.UseShader(program.shader); current = program; }
            gpu.SetBlend(additive ? BlendState.Additive : BlendState.Alpha);
            if (ps.texture is not null)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(ctx.textures.Get(ps.texture));
            }
            GpuState.SetVec4(program.mode, new Vector4(0f, additive ? 1f : 0f, 0f, 0f));
            Rlgl.DrawVertexArray(start, end - start);
            ctx.stats.drawCalls++;
        }
        // Clears the references so this scratch array does not keep systems reachable after the
        // draw.
        for (int s = 0; s < count; s++) systems[s] = null;
        Rlgl.EnableDepthMask();
        gpu.ForgetBindings();
    }

    private int WriteBillboards(ParticleSystem ps, int at)
    {
        var living = ps.Living;
        int n = living.Length;
        if (depth.Length < n) { depth = new float[n * 2]; index = new int[n * 2]; }
        bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var eye = ctx.eye;
        var forward = ctx.camForward;
        for (int i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(living[i].position, toWorld) : living[i].position;
            // Depth is measured along the view direction, not as distance: 10 units ahead gives
            // -10 and sorts before -2.
            depth[i] = -Vector3.Dot(p - eye, forward);   // far first
            index[i] = i;
        }
        // Additive blending gives the same sum in any order, so the index then stays 0, 1, 2 and
        // so on.
        if (ps.blendMode == ParticleBlendMode.Alpha) Array.Sort(depth, index, 0, n);
        var right = ctx.camRight;
        var up = ctx.camUp;
        for (int k = 0; k < n; k++)
        {
            ref readonly var q = ref living[index[k]];
            // Only the centre goes through the system's matrix; the corners are built from the
            // camera's axes, so the quad faces the camera however the system is turned.
            var center = local ? Vector3.Transform(q.position, toWorld) : q.position;
            float half = ps.CurrentSize(q) * 0.5f;
            Color32 c = ps.CurrentColor(q);
            var rx = right * half;
            var uy = up * half;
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

    /// <summary>
    /// Does not grow the array: Draw sized it from the particleCount totals, which the living
    /// particles must not exceed.
    /// </summary>
    private void Put(int i, Vector3 p, Vector2 uv, Color32 c)
    {
        ref var v = ref vertices[i];
        v.position = p;
        v.uv = uv;
        v.color = c;
    }

    private void Upload(int count)
    {
        var data = vertices.AsSpan(0, count);
        // Reallocates with half as much again to spare, at least 3072 vertices, so slow growth
        // does not rebuild the buffer each frame: 4000 vertices reserve 6000.
        if (array == 0 || count > capacity)
        {
            if (array != 0) ctx.buffers.Destroy(array);
            capacity = Math.Max(count + count / 2, 6 * 512);
            array = ctx.buffers.Create(data, capacity, true);
        }
        else ctx.buffers.Update(array, data);
    }

    public void Shutdown()
    {
        if (array != 0) ctx.buffers.Destroy(array);
        array = 0;
        Raylib.UnloadShader(textured.shader);
        Raylib.UnloadShader(dot.shader);
    }
}
