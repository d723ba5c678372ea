/*
 * Draws the meshes queued in a camera's command lists for one stage, in list order, each through
 * LitPass.DrawOne. That method reuses the view, shadow and fog state of the last LitPass.Begin, so
 * Begin must have run for this camera first.
 */
namespace MotoPursuit.Platform;

/// <summary>Runs the command lists attached to a camera at one stage of its frame (mesh draws, lit like the scene).</summary>
internal sealed class CommandListPass(RenderContext ctx, LitPass lit)
{
    public void Run(Camera cam, CameraEvent evt)
    {
        var stage = cam.StageOrNull(evt);
        if (stage is null || stage.Count == 0) return;
        for (int b = 0; b < stage.Count; b++)
        {
            var cmds = stage[b].Commands;
            for (int i = 0; i < cmds.Count; i++)
            {
                var cmd = cmds[i];
                if (cmd.type != RenderCommandType.DrawMesh || cmd.mesh is null || cmd.material is null) continue;
                if (cmd.mesh.vertexCount == 0) continue;
                var gpu = ctx.GetMesh(cmd.mesh);
                // An out-of-range submesh is clamped: 5 on a mesh of two ranges draws range 1.
                int sub = Math.Clamp(cmd.submesh, 0, gpu.subStart.Length - 1);
                int count = gpu.subCount[sub];
                if (count == 0) continue;
                lit.DrawOne(gpu, gpu.subStart[sub], count, cmd.material, cmd.matrix);
            }
        }
        ctx.gpu.ForgetBindings();
    }
}
