using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// Motion blur of a camera: the camera draws into an off-screen picture, which is blended into the camera's
/// own history picture (history = mix(history, frame, 1 − amount)) and the history copied to the screen.
/// </summary>
internal sealed class MotionBlurPass
{
    private readonly RenderContext ctx;
    private readonly Shader shader;
    private readonly int uvRectLoc, texLoc, alphaLoc;
    private RenderTexture2D sceneTarget;
    private int targetW, targetH;
    // each blurred camera keeps its own history picture
    private readonly Dictionary<Camera, RenderTexture2D> history = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> gone = new();

    public MotionBlurPass(RenderContext ctx)
    {
        this.ctx = ctx;
        shader = GpuState.Load(Shaders.BlitVertex, Shaders.BlitFragment, "blit");
        uvRectLoc = GpuState.Loc(shader, "uUvRect");
        texLoc = GpuState.Loc(shader, "uTex");
        alphaLoc = GpuState.Loc(shader, "uAlpha");
        ctx.gpu.UseShader(shader);
        GpuState.SetInt(texLoc, 0);
    }

    /// <summary>The camera's blur if it is on; a camera whose blur is off loses its history.</summary>
    public MotionBlur? For(Camera cam)
    {
        var blur = cam.GetComponent<MotionBlur>();
        if (blur is not null && blur.isActiveAndEnabled) return blur;
        if (history.Remove(cam, out var h)) Raylib.UnloadRenderTexture(h);
        return null;
    }

    /// <summary>Points drawing at the off-screen picture (before a blurred camera's frame).</summary>
    public void BeginCamera(int fbW, int fbH)
    {
        if (sceneTarget.Id == 0 || targetW != fbW || targetH != fbH)
        {
            FreeTargets();
            sceneTarget = Raylib.LoadRenderTexture(fbW, fbH);
            targetW = fbW;
            targetH = fbH;
        }
        Rlgl.EnableFramebuffer(sceneTarget.Id);
    }

    public void Resolve(Camera cam, MotionBlur blur, int vx, int vy, int vw, int vh, int fbW, int fbH)
    {
        // a camera's first blurred frame copies
        bool fresh = !history.TryGetValue(cam, out var accum);
        if (fresh)
        {
            accum = Raylib.LoadRenderTexture(fbW, fbH);
            history[cam] = accum;
        }
        float keep = fresh ? 0f : blur.effectiveAmount;
        var uvRect = new Vector4(vx / (float)fbW, vy / (float)fbH, vw / (float)fbW, vh / (float)fbH);

        var gpu = ctx.gpu;
        gpu.UseShader(shader);
        GpuState.SetVec4(uvRectLoc, uvRect);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        gpu.SetCull(CullState.None);
        gpu.BindArray(ctx.fullscreenTriangle);

        Rlgl.EnableFramebuffer(accum.Id);
        Rlgl.Viewport(vx, vy, vw, vh);
        gpu.SetBlend(BlendState.Alpha);
        GpuState.SetVec4(alphaLoc, new Vector4(1f - keep, 0f, 0f, 0f));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(sceneTarget.Texture.Id);
        Rlgl.DrawVertexArray(0, 3);

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(vx, vy, vw, vh);
        gpu.SetBlend(BlendState.Off);
        GpuState.SetVec4(alphaLoc, new Vector4(1f, 0f, 0f, 0f));
        Rlgl.EnableTexture(accum.Texture.Id);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableTexture();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        gpu.ForgetBindings();
    }

    /// <summary>Frees the history of cameras that are gone or off.</summary>
    public void Sweep()
    {
        foreach (var (cam, h) in history)
            if (!cam.Alive() || !cam.isActiveAndEnabled)
            {
                Raylib.UnloadRenderTexture(h);
                gone.Add(cam);
            }
        foreach (var cam in gone) history.Remove(cam);
        gone.Clear();
    }

    private void FreeTargets()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        foreach (var h in history.Values) Raylib.UnloadRenderTexture(h);
        history.Clear();
        sceneTarget = default;
    }

    public void Shutdown()
    {
        FreeTargets();
        Raylib.UnloadShader(shader);
    }
}
