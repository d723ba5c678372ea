using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>Wire lines of the physics world near the camera, depth-tested against the scene.</summary>
internal sealed class PhysicsDebugPass(RenderContext ctx)
{
    private readonly List<DebugLine> lines = new(4096);

    public void Draw()
    {
        lines.Clear();
        PhysicsDebug.CollectLines(lines, ctx.eye);
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableVertexArray();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ClipSpace.ToGpu(ctx.viewProj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in lines)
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
        ctx.gpu.ForgetCull();
    }
}
