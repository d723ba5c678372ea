using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>The sky behind everything opaque: one triangle over the viewport at the far plane, shaded per view ray.</summary>
internal sealed class SkyPass
{
    private readonly RenderContext ctx;
    private readonly Shader shader;
    private readonly int invViewProj, eye, top, horizon, ground, sunDir, sunColor;

    public SkyPass(RenderContext ctx)
    {
        this.ctx = ctx;
        shader = GpuState.Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        invViewProj = GpuState.Loc(shader, "uInvViewProj");
        eye = GpuState.Loc(shader, "uEye");
        top = GpuState.Loc(shader, "uTop");
        horizon = GpuState.Loc(shader, "uHorizon");
        ground = GpuState.Loc(shader, "uGround");
        sunDir = GpuState.Loc(shader, "uSunDir");
        sunColor = GpuState.Loc(shader, "uSunColor");
    }

    public void Draw()
    {
        var gpu = ctx.gpu;
        gpu.UseShader(shader);
        Matrix4x4.Invert(ctx.viewProj, out var inv);
        GpuState.SetMatrix(invViewProj, inv);
        GpuState.SetVec3(eye, ctx.eye);
        GpuState.SetVec3(top, GpuState.Rgb(RenderSettings.skyTopColor));
        GpuState.SetVec3(horizon, GpuState.Rgb(RenderSettings.skyHorizonColor));
        GpuState.SetVec3(ground, GpuState.Rgb(RenderSettings.skyGroundColor));
        GpuState.SetVec3(sunDir, ctx.sunDir);
        GpuState.SetVec3(sunColor, ctx.sun is not null ? ctx.sunColor * RenderSettings.sunDiscIntensity : Vector3.Zero);
        gpu.SetBlend(BlendState.Off);
        gpu.SetCull(CullState.None);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        gpu.BindArray(ctx.fullscreenTriangle);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.EnableDepthMask();
        gpu.ForgetBindings();
    }

    public void Shutdown() => Raylib.UnloadShader(shader);
}
