using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

internal enum CullState { Unknown, Back, None }

internal enum BlendState { Unknown, Off, Alpha, Additive }

/// <summary>
/// What the passes have bound on the GPU (program, vertex array, material, culling, blending), so a pass sets
/// only what changed; plus the small uniform helpers every pass uses.
/// </summary>
internal sealed unsafe class GpuState
{
    /// <summary>The material whose uniforms and texture the lit program holds (null: bind the next one in full).</summary>
    public Material? boundMaterial;
    private uint boundArray;
    private CullState cull;
    private BlendState blend;
    private uint activeShader;

    /// <summary>Forget everything: the next pass sets its state in full.</summary>
    public void Forget()
    {
        boundMaterial = null;
        boundArray = 0;
        cull = CullState.Unknown;
        blend = BlendState.Unknown;
    }

    /// <summary>After a pass that bound textures or arrays of its own: the next material binds in full.</summary>
    public void ForgetBindings()
    {
        boundArray = 0;
        boundMaterial = null;
    }

    /// <summary>Someone else (rlgl) changed culling.</summary>
    public void ForgetCull() => cull = CullState.Unknown;

    public void UseShader(Shader shader)
    {
        activeShader = shader.Id;
        Rlgl.EnableShader(shader.Id);
    }

    public void BindArray(uint array)
    {
        boundArray = array;
        Rlgl.EnableVertexArray(array);
    }

    public void SetCull(CullState state)
    {
        if (state == cull) return;
        cull = state;
        if (state == CullState.None) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(ClipSpace.CullGlFrontFaces ? 0 : 1);
        }
    }

    public void SetBlend(BlendState state)
    {
        if (state == blend) return;
        blend = state;
        // rlgl flushes its own 2D batch on a blend change, which unbinds the program and vertex array:
        // Rebind puts ours back
        switch (state)
        {
            case BlendState.Off:
                Rlgl.DisableColorBlend();
                break;
            case BlendState.Alpha:
                // colour over what is behind; the framebuffer's alpha stays opaque (screenshots)
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.Zero, Gl.One, Gl.FuncAdd, Gl.FuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rebind();
                break;
            case BlendState.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.One, Gl.Zero, Gl.One, Gl.FuncAdd, Gl.FuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rebind();
                break;
        }
    }

    private void Rebind()
    {
        if (activeShader != 0) Rlgl.EnableShader(activeShader);
        if (boundArray != 0) Rlgl.EnableVertexArray(boundArray);
    }

    public static Shader Load(string vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) Log.Error($"renderer: the {what} shader did not compile; drawing with raylib's default");
        return s;
    }

    public static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    public static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    public static void SetMatrix(int loc, in Matrix4x4 m) => Rlgl.SetUniformMatrix(loc, ClipSpace.ToGpu(m));

    /// <summary>Scene fog as the shaders take it: x mode (0 off, 1 linear, 2 exp, 3 exp2), y density, z start, w end.</summary>
    public static void SetFog(int colorLoc, int fogLoc)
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
}
