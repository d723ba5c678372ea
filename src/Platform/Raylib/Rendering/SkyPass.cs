/*
 * Draws the sky with a single shader program whose uniforms are refilled from RenderSettings, Time
 * and the shared RenderContext on each Draw. The constructor does the one-time work: it loads the
 * shader, looks up the uniform locations and bakes the cloud noise texture. Draw relies on ctx
 * holding this frame's camera matrix, eye, sun and fullscreen triangle, so those must be set
 * first. Shutdown ends the shader's life, and Draw must not follow it.
 */
using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// The sky behind everything opaque: one triangle over the viewport at the far plane, shaded per view ray with the
/// scene's gradient, far hills, horizon haze, the sun's disc and glow, and drifting clouds.
/// </summary>
internal sealed class SkyPass
{
    private readonly RenderContext ctx;
    private readonly Shader shader;
    private readonly int invViewProj, eye, top, horizon, ground, sunDir, sunLoc, cloudsLoc, lightLoc, hillsLoc, hazeLoc, cloudTexLoc;
    private readonly Texture2D cloudNoise;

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
        sunLoc = GpuState.Loc(shader, "uSun");
        cloudsLoc = GpuState.Loc(shader, "uClouds");
        lightLoc = GpuState.Loc(shader, "uLight");
        hillsLoc = GpuState.Loc(shader, "uHills");
        hazeLoc = GpuState.Loc(shader, "uHaze");
        cloudTexLoc = GpuState.Loc(shader, "uCloudTex");
        ctx.gpu.UseShader(shader);
        // The sampler's slot is stored in the program, so setting it once is enough; the shader
        // has to be in use first. Draw must bind the noise to this same slot 0.
        GpuState.SetInt(cloudTexLoc, 0);

        // one tiling field of soft blobs; the shader reads it at two scales
        const int size = 128;
        var field = TextureGenerator.NoiseField(size, size, 17, 24f, 4, 0.55f);
        cloudNoise = new Texture2D(size, size) { name = "Cloud Noise" };
        var px = cloudNoise.pixels;
        for (int i = 0; i < px.Length; i++)
        {
            // Adding 0.5 before the cast rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128. The
            // clamp keeps values outside 0 to 1 from wrapping in the byte.
            byte v = (byte)Math.Clamp((int)(field[i] * 255f + 0.5f), 0, 255);
            px[i] = new Color32(v, v, v, 255);
        }
        cloudNoise.Apply();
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
        var disc = ctx.sun is not null ? ctx.sunColor * RenderSettings.sunDiscIntensity : Vector3.Zero;
        // The setting is in degrees, and the uniform gets the cosine of the clamped angle, so a
        // larger disc gives a smaller number: 1 degree gives about 0.99985.
        float radius = Math.Clamp(RenderSettings.sunDiscSize, 0.05f, 20f) * Mathf.Deg2Rad;
        GpuState.SetVec4(sunLoc, new Vector4(disc, MathF.Cos(radius)));
        float t = Time.time / 60f;
        var wind = RenderSettings.cloudWind;
        // wrapped: the noise tiles, and small offsets keep full float precision
        float ox = (wind.X * t) % 1f, oz = (wind.Y * t) % 1f;
        GpuState.SetVec4(cloudsLoc, new Vector4(Math.Clamp(RenderSettings.cloudCover, 0f, 1f), ox, oz, 0f));
        var light = GpuState.Rgb(RenderSettings.ambientLight) * 1.2f + ctx.sunColor * 0.5f;
        GpuState.SetVec3(lightLoc, light * GpuState.Rgb(RenderSettings.cloudColor));
        GpuState.SetVec4(hillsLoc, new Vector4(Math.Max(0f, RenderSettings.farHillsHeight), Math.Clamp(RenderSettings.farHillsTint, 0f, 1f), 0f, 0f));
        GpuState.SetVec4(hazeLoc, new Vector4(GpuState.Rgb(RenderSettings.fogColor), RenderSettings.fog ? 1f : 0f));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(ctx.textures.Get(cloudNoise));
        gpu.SetBlend(BlendState.Off);
        gpu.SetCull(CullState.None);
        Rlgl.EnableDepthTest();
        // The sky is tested against existing depth but writes none, so the depth buffer stays as
        // the scene left it.
        Rlgl.DisableDepthMask();
        gpu.BindArray(ctx.fullscreenTriangle);
        Rlgl.DrawVertexArray(0, 3);
        // Depth writes must come back on here, as a masked depth buffer ignores later draws and
        // clears too.
        Rlgl.EnableDepthMask();
        gpu.ForgetBindings();
    }

    public void Shutdown() => Raylib.UnloadShader(shader);
}
