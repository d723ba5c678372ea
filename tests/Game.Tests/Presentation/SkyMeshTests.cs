/*
 * Checks how SkyMesh draws through a command list on its camera: which stage holds it, what it
 * draws and when it is replaced or removed. SkyCamera starts a game with the camera and the
 * SkyMesh on the same object, and Attached then collects the lists of every stage, so a test sees
 * both how many there are and where. A property write while enabled releases the old list and
 * attaches a new one, so tests must fetch the list again after a write.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Presentation;

public sealed class SkyMeshTests
{
    private static readonly CameraEvent[] Stages = Enum.GetValues<CameraEvent>();

    /// <summary>
    /// The locals are filled inside the StartWith callback, and the caller must dispose the
    /// returned game. The enabled flag is set before mesh and material, and the optional callback
    /// runs last, so it can override any of them.
    /// </summary>
    private static (TestGame game, Camera cam, SkyMesh sky) SkyCamera(Action<SkyMesh>? before = null, bool startDisabled = false)
    {
        Camera cam = null!;
        SkyMesh sky = null!;
        var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Cam");
            cam = go.AddComponent<Camera>();
            sky = go.AddComponent<SkyMesh>();
            sky.enabled = !startDisabled;
            sky.mesh = new Mesh("dome") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
            sky.material = new Material(MaterialKind.Unlit, Color.cyan);
            before?.Invoke(sky);
        });
        return (game, cam, sky);
    }

    // every list on the camera, with the stage it is attached at
    private static List<(CameraEvent stage, CommandBuffer list)> Attached(Camera cam)
        => Stages.SelectMany(s => cam.GetCommandBuffers(s).Select(b => (s, b))).ToList();

    /// <summary>
    /// Assert.Single fails on no draw as well as on two, so each lookup also proves that the list
    /// draws once.
    /// </summary>
    private static RenderCommand TheDraw(CommandBuffer list) => Assert.Single(list.Commands, c => c.type == RenderCommandType.DrawMesh);

    [Fact]
    public void Enabled_with_defaults_it_draws_the_mesh_at_the_origin_after_the_opaque_image_effects()
    {
        var (game, cam, sky) = SkyCamera();
        using var _ = game;
        var (stage, list) = Assert.Single(Attached(cam));
        Assert.Equal(CameraEvent.AfterImageEffectsOpaque, stage);
        Assert.Equal(SkyMesh.CommandListName, list.name);
        Assert.Equal(RenderCommandType.SetRenderTarget, list.Commands[0].type);
        Assert.Equal(BuiltinRenderTextureType.CameraTarget, list.Commands[0].target.type);
        var draw = TheDraw(list);
        Assert.Same(sky.mesh, draw.mesh);
        Assert.Same(sky.material, draw.material);
        Assert.Equal(0, draw.submesh);
        Assert.Equal(Matrix4x4.Identity, draw.matrix);
    }

    [Fact]
    public void Each_write_while_enabled_replaces_the_one_list()
    {
        var (game, cam, sky) = SkyCamera();
        using var _ = game;
        var first = Attached(cam).Single().list;

        sky.rotation = new Vector3(0f, 90f, 0f);
        var (stage, list) = Assert.Single(Attached(cam));
        Assert.NotSame(first, list);
        Assert.True(first.released);
        // A quarter turn about Y takes (0, 0, 1) to (1, 0, 0); the tolerance absorbs float
        // rounding.
        var turned = Vector3.Transform(Vector3.UnitZ, TheDraw(list).matrix);
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f, $"+Z should turn to +X, got {turned}");

        sky.position = new Vector3(0f, -5f, 0f);
        sky.scale = new Vector3(100f, 50f, 100f);
        sky.cameraEvent = CameraEvent.BeforeSkybox;
        (stage, list) = Assert.Single(Attached(cam));
        Assert.Equal(CameraEvent.BeforeSkybox, stage);
        var m = TheDraw(list).matrix;
        // The order is scale, turn, move: (0, 0, 1) becomes (0, 0, 100), then (100, 0, 0), then
        // (100, -5, 0).
        Assert.True(Vector3.Distance(new Vector3(100f, -5f, 0f), Vector3.Transform(Vector3.UnitZ, m)) < 1e-3f);
        // Frames without a write must not attach further lists.
        game.Step(3);
        Assert.Single(Attached(cam));
    }

    [Fact]
    public void A_stage_set_while_disabled_applies_at_the_next_activation_only()
    {
        var (game, cam, sky) = SkyCamera(startDisabled: true);
        using var _ = game;
        Assert.Empty(Attached(cam));

        sky.cameraEvent = CameraEvent.AfterEverything;
        sky.rotation = new Vector3(0f, 45f, 0f);
        Assert.Empty(Attached(cam));

        sky.enabled = true;
        var (stage, _) = Assert.Single(Attached(cam));
        Assert.Equal(CameraEvent.AfterEverything, stage);

        // Deactivating the object has to detach the list just as disabling does, while the chosen
        // stage is kept.
        sky.gameObject.SetActive(false);
        Assert.Empty(Attached(cam));
        sky.gameObject.SetActive(true);
        Assert.Equal(CameraEvent.AfterEverything, Assert.Single(Attached(cam)).stage);
    }
}
