/*
 * Checks which screen tiles LightTiles.Mark assigns to a spherical light. Most cases go through
 * Marked, which fills a fresh mask for a 1280 by 720 view from one fixed camera, with or without
 * the extra cone test. The theory asks that no visible part of the light is missed; the facts
 * bound the opposite error, marking too many tiles. An orthographic view is marked directly, since
 * Marked is tied to the perspective camera.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class LightTilesTests
{
    private const int W = 1280, H = 720;

    // a camera 2 m up at the origin, looking along +Z and a little down
    private static readonly Matrix4x4 ViewProjection = ClipSpace.ViewProjection(
        ClipSpace.View(new Vector3(0f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f)),
        ClipSpace.PerspectiveRightHanded(60f, W / (float)H, 0.3f, 500f));

    /// <summary>
    /// The mask holds one byte per tile, row after row, and starts at zero, so a tile reads 1 only
    /// if Mark wrote the light's value 1 there. Passing null instead of a Cones object leaves just
    /// the screen box test.
    /// </summary>
    private static byte[] Marked(Vector3 center, float radius, bool cones = false)
    {
        var masks = new byte[LightTiles.Count(W) * LightTiles.Count(H)];
        LightTiles.Mark(masks, ViewProjection, W, H, center, radius, 1, cones ? new LightTiles.Cones() : null);
        return masks;
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 6f, false)]      // ahead
    [InlineData(-14f, 0f, 18f, 8f, false)]    // towards the left edge
    [InlineData(0f, 1f, 2f, 5f, false)]       // around the eye
    [InlineData(1f, 1f, -1f, 4f, false)]      // crossing the eye's plane from behind
    [InlineData(0f, 0f, 150f, 12f, false)]    // far ahead
    [InlineData(0f, 0f, 20f, 6f, true)]       // the same, each tile's cone tested too
    [InlineData(-14f, 0f, 18f, 8f, true)]
    [InlineData(0f, 1f, 2f, 5f, true)]
    [InlineData(1f, 1f, -1f, 4f, true)]
    [InlineData(0f, 0f, 150f, 12f, true)]
    [InlineData(3f, -1.5f, 4f, 2.5f, true)]   // near, below and to the side: a wide shape on screen
    public void Every_visible_point_of_the_sphere_lies_in_a_marked_tile(float x, float y, float z, float radius, bool cones)
    {
        var center = new Vector3(x, y, z);
        var masks = Marked(center, radius, cones);
        var rng = new Random(7);
        int seen = 0;
        for (int i = 0; i < 20000; i++)
        {
            var d = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
            // Rejection sampling: points are drawn in a cube and those outside the unit ball
            // dropped. About π/6 of them, some 10,500 of 20,000, remain, spread evenly through the
            // light's volume.
            if (d.LengthSquared() > 1f) continue;
            var c = Vector4.Transform(new Vector4(center + d * radius, 1f), ViewProjection);
            // W is the depth in front of the eye, so this drops points nearer than the near plane
            // at 0.3, and those behind the eye, whose division by W would mirror them onto the
            // screen.
            if (c.W <= 0.3f) continue;
            float px = (c.X / c.W * 0.5f + 0.5f) * W, py = (c.Y / c.W * 0.5f + 0.5f) * H;
            if (px < 0f || px >= W || py < 0f || py >= H) continue;
            seen++;
            int tile = (int)(py / LightTiles.Size) * LightTiles.Count(W) + (int)(px / LightTiles.Size);
            Assert.True(masks[tile] == 1, $"pixel ({px:F0}, {py:F0}) of the light is in an unmarked tile");
        }
        // Without this a light wholly off screen would skip each sample and pass without testing
        // anything.
        Assert.True(seen > 100, "the case should put part of the light on screen");
    }

    [Fact]
    public void A_small_far_light_marks_few_tiles_and_one_behind_or_beside_the_view_marks_none()
    {
        int far = Marked(new Vector3(0f, 0f, 150f), 3f).Count(m => m != 0);
        Assert.InRange(far, 1, 6);
        Assert.All(Marked(new Vector3(0f, 2f, -30f), 8f), m => Assert.Equal(0, m));
        Assert.All(Marked(new Vector3(80f, 0f, 20f), 8f), m => Assert.Equal(0, m));
        // The eye at (0, 2, 0) is √2 ≈ 1.41 m from this centre, well inside the 4 m radius, so the
        // light surrounds the viewer and has to reach the whole screen.
        Assert.All(Marked(new Vector3(0f, 3f, 1f), 4f), m => Assert.Equal(1, m));
    }

    [Fact]
    public void The_tiles_cones_leave_out_the_corners_of_a_lights_screen_box()
    {
        var center = new Vector3(0f, 0f, 20f);
        var box = Marked(center, 6f);
        var round = Marked(center, 6f, cones: true);
        // Tiles the disc only partly covers still count, so the share may rise above π/4 ≈ 0.785;
        // the band of 0.7 to 0.92 leaves room for that.
        int inBox = box.Count(m => m != 0), inRound = round.Count(m => m != 0);
        // a disc fills about π/4 of its square
        Assert.InRange(inRound, (int)(inBox * 0.7f), (int)(inBox * 0.92f));
        for (int i = 0; i < box.Length; i++) Assert.True(round[i] == 0 || box[i] != 0, "a cone marks only tiles of the box");
        // an orthographic view has no eye: the box alone
        var ortho = ClipSpace.ViewProjection(ClipSpace.View(new Vector3(0f, 2f, 0f), Quaternion.Identity), ClipSpace.OrthographicRightHanded(20f, 11.25f, 0.3f, 500f));
        var a = new byte[box.Length];
        var b = new byte[box.Length];
        LightTiles.Mark(a, ortho, W, H, center, 6f, 1);
        LightTiles.Mark(b, ortho, W, H, center, 6f, 1, new LightTiles.Cones());
        Assert.Equal(a, b);
    }
}
