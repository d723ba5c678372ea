/*
 * Checks a camera's mapping between world and screen, its matrices, the choice of main camera, the
 * draw order and the command buffers attached to it. Tests start an empty TestScenes world first
 * and then make cameras with MakeCamera, because the camera lists they query belong to the running
 * world. xUnit builds a new instance of the class for each test case, so the constructor resets
 * the shared static Screen every time; the expected pixel values rest on that 1280×720.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class CameraTests
{
    // screen maths read the screen size; a window test may have changed it
    public CameraTests() => Screen.Set(1280, 720);

    /// <summary>
    /// Adds an enabled camera to a new object, so the order of calls is also the order of enabling
    /// that the main-camera and draw-order tests depend on. A null rect leaves the camera's default
    /// viewport, which the pixel tests expect to fill the screen.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, Rect? rect = null)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.fieldOfView = fov;
        if (rect is { } r) cam.rect = r;
        return cam;
    }

    /// <summary>
    /// Rows hold position, Euler angles, field of view and a point that must lie in front of that
    /// camera. In the last row a yaw of 200° looks towards −Z, which is why its point sits at Z =
    /// −9.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, new Vector3(3f, -2f, 10f) },
        { new Vector3(5f, 2f, -8f), new Vector3(15f, 40f, 0f), 75f, new Vector3(7f, 1f, 3f) },
        { new Vector3(-1f, 10f, 4f), new Vector3(80f, -120f, 10f), 45f, new Vector3(-2f, 0f, 2f) },
        { new Vector3(0f, 1f, 0f), new Vector3(-10f, 200f, -25f), 90f, new Vector3(-4f, 3f, -9f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_and_rays_are_inverse(Vector3 position, Vector3 euler, float fov, Vector3 point)
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        // An off-centre viewport, 640×576 pixels starting at (320, 72), exposes a conversion that
        // forgets the offset or scale in one direction.
        var cam = MakeCamera(position, euler, fov, new Rect(0.25f, 0.1f, 0.5f, 0.8f));

        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f, "the point should be in front of this camera");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // the point lies on the ray through its own pixel
        var along = Vector3.Dot(point - ray.origin, ray.direction);
        // The dot product with a unit direction is the distance along the ray. Were the ray to
        // miss, GetPoint would return its closest point to the target and the comparison would
        // fail.
        MeshBuilderTests.AssertNear(point, ray.GetPoint(along), 1e-3f);
        // The Z of the screen point carries the depth, which is what lets a pixel map back to a
        // single world point.
        MeshBuilderTests.AssertNear(point, cam.ScreenToWorldPoint(screen), 1e-3f);
        // the ray starts on the near plane
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - position, cam.transform.forward), 3);
    }

    [Fact]
    public void Screen_points_run_right_and_down_from_the_top_left()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        MeshBuilderTests.AssertNear(new Vector3(640f, 360f, 10f), centre);

        // the top edge of a 60° view at 10 m is 10·tan 30° up; the right edge that times the aspect
        float half = 10f * MathF.Tan(MathF.PI / 6f);
        // Half the view height is 10 · 0.577 = 5.77 m and half the width 10.26 m. The upper edge
        // maps to Y = 0 because screen Y grows downwards.
        MeshBuilderTests.AssertNear(new Vector3(640f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(0f, half, 10f)), 1e-2f);
        MeshBuilderTests.AssertNear(new Vector3(1280f, 360f, 10f), cam.WorldToScreenPoint(new Vector3(half * 16f / 9f, 0f, 10f)), 1e-2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f, "behind the camera");

        // turned 90° to the right, the world's +X is straight ahead
        cam.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        MeshBuilderTests.AssertNear(new Vector3(640f, 360f, 4f), cam.WorldToScreenPoint(new Vector3(4f, 0f, 0f)), 1e-3f);

        // a viewport in the right half, lower half of the screen
        cam.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        // The rect's Y is measured from the top, so this viewport spans 640–1280 by 360–720 and
        // its centre is (960, 540).
        MeshBuilderTests.AssertNear(new Vector3(960f, 540f, 4f), cam.WorldToScreenPoint(new Vector3(4f, 0f, 0f)), 1e-3f);
        // Halving both sides keeps the ratio: 640 / 360 is still 16 / 9.
        Assert.Equal(16f / 9f, cam.aspect, 4);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_screen_points()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        var cam = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(10f, 30f, 5f), 70f);
        var p = new Vector3(4f, 1f, 12f);
        // System.Numerics treats vectors as rows, so the view matrix is applied first and the
        // projection second.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(p, 1f), cam.worldToCameraMatrix), cam.projectionMatrix);
        var screen = cam.WorldToScreenPoint(p);
        // Clip W equals the distance along the view axis, the same number the screen point reports
        // as Z.
        Assert.Equal(screen.Z, clip.W, 3);
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 1280f, 1);
        // Y is subtracted from 1 because clip space points up while screen rows run down; X needs
        // no such flip.
        Assert.Equal(screen.Y, (1f - clip.Y / clip.W) * 0.5f * 720f, 1);
        // depth runs from −1 at the near plane to +1 at the far plane
        Vector4 Clip(float z) => Vector4.Transform(new Vector4(0f, 0f, z, 1f), cam.projectionMatrix);
        // The helper's points are already in camera space, with +Z ahead, so the view matrix is
        // left out here.
        Assert.Equal(-1f, Clip(cam.nearClipPlane).Z / Clip(cam.nearClipPlane).W, 4);
        Assert.Equal(1f, Clip(cam.farClipPlane).Z / Clip(cam.farClipPlane).W, 3);
    }

    [Fact]
    public void Clip_space_mirrors_z_once_and_front_faces_come_out_clockwise()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        var cam = MakeCamera(new Vector3(2f, 3f, -4f), new Vector3(20f, 35f, 0f), 65f);
        // The matrix for the renderer must match view times projection entry by entry, so no
        // second mirroring can slip in between the camera and the GPU.
        var gpu = ClipSpace.ViewProjection(cam, cam.aspect);
        var ours = cam.worldToCameraMatrix * cam.projectionMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(ours[r, c], gpu[r, c], 4);

        // a triangle facing the camera by the cross-product rule, in front of it
        Vector2 Ndc(Vector3 local)
        {
            var w = cam.transform.TransformPoint(local);
            var clip = Vector4.Transform(new Vector4(w, 1f), gpu);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        // The edges are +Y and +X, whose cross product is −Z, pointing back at a camera that looks
        // along +Z.
        Vector3 a = new(0f, 0f, 5f), b = new(0f, 1f, 5f), c2 = new(1f, 0f, 5f);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c2 - a), -Vector3.UnitZ) > 0f, "fixture: the triangle faces the camera");
        Vector2 pa = Ndc(a), pb = Ndc(b), pc = Ndc(c2);
        // This is twice the signed area of the projected triangle; with Y up, a negative value
        // means clockwise.
        float winding = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        Assert.True(winding < 0f, "front faces must arrive clockwise, the side the renderer keeps");
        Assert.True(ClipSpace.CullGlFrontFaces);
        Assert.True(pc.X > pa.X, "+X of the camera is on the right");
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_enabled()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        Assert.Null(Camera.main);

        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(a, Camera.main);

        c.gameObject.tag = Camera.MainCameraTag;
        b.gameObject.tag = Camera.MainCameraTag;
        // c was tagged first, yet b wins: the order of enabling decides, not the order of tagging.
        Assert.Same(b, Camera.main);     // enabled before c

        b.enabled = false;
        Assert.Same(c, Camera.main);
        // Deactivating the object takes its camera out of the running just as disabling the
        // component does, which leaves the untagged a as fallback.
        c.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);
        Assert.Equal([a], Camera.allCameras);
        var buffer = new Camera[4];
        // The result counts the cameras written, not the length of the array.
        Assert.Equal(1, Camera.GetAllCameras(buffer));
        Assert.Same(a, buffer[0]);

        EngineObject.Destroy(a.gameObject);
        // The lookup is checked after a step, once the destruction has been carried out.
        world.Step();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth_then_in_the_order_they_were_enabled()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        var hud = MakeCamera(Vector3.Zero, Vector3.Zero); hud.depth = 5f;
        var main = MakeCamera(Vector3.Zero, Vector3.Zero); main.depth = -1f;
        var mirror = MakeCamera(Vector3.Zero, Vector3.Zero); mirror.depth = 0f;
        var overlay = MakeCamera(Vector3.Zero, Vector3.Zero); overlay.depth = 5f;
        // Its depth would place it between mirror and hud, so a disabled camera that leaked into
        // the list would show.
        var off = MakeCamera(Vector3.Zero, Vector3.Zero); off.depth = 2f; off.enabled = false;

        var order = new List<Camera>();
        RenderSystem.Current!.GetCamerasInDrawOrder(order);
        Assert.Equal([main, mirror, hud, overlay], order);

        hud.enabled = false;
        hud.enabled = true;   // re-enabled: now after overlay
        // The same list is passed again and must come back with exactly four entries, so the call
        // has to replace old contents and not append.
        RenderSystem.Current!.GetCamerasInDrawOrder(order);
        Assert.Equal([main, mirror, overlay, hud], order);
    }

    [Fact]
    public void Command_lists_attach_per_stage()
    {
        using var world = new TestScenes();
        world.Start(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var sky = new CommandBuffer("sky");
        var decals = new CommandBuffer("decals");
        cam.AddCommandBuffer(CameraEvent.AfterSkybox, sky);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, decals);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, sky);

        Assert.Equal([sky], cam.GetCommandBuffers(CameraEvent.AfterSkybox));
        Assert.Equal([decals, sky], cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        // The count is of attachments, not distinct buffers: sky is attached at two stages and
        // decals at one.
        Assert.Equal(3, cam.commandBufferCount);

        // Removal applies to the named stage alone, so sky must survive at AfterSkybox.
        cam.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, sky);
        Assert.Equal([decals], cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Equal([sky], cam.GetCommandBuffers(CameraEvent.AfterSkybox));
        cam.RemoveAllCommandBuffers();
        Assert.Equal(0, cam.commandBufferCount);
    }
}
