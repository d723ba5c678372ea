using System.Numerics;
using MotoPursuit.Platform.Tests.Input;
using Raylib_cs;
using Color = MotoPursuit.Platform.Color;
using Material = MotoPursuit.Platform.Material;

namespace MotoPursuit.Platform.Tests.Rendering;

/// <summary>Real frames under a display: the picture has a sky, lit faces, a shadow and a coloured light where the maths says.</summary>
public sealed class SceneRendererWindowTests
{
    private const int Width = 640, Height = 360;

    private static void Fixture(Scene _)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50f, 90f, 0f);   // shines towards +X: the tower's shadow lies beside it in view
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 1f;

        var ground = new MeshBuilder();
        ground.Plane(Vector3.Zero, new Vector2(60f, 60f), Color.white);   // one-sided, facing up
        Solid("Ground", ground.ToMesh(), new Material(MaterialKind.Lit, new Color(0.7f, 0.7f, 0.7f)) { castShadows = false }, Vector3.Zero);

        var box = new MeshBuilder();
        box.Box(Vector3.Zero, new Vector3(2f, 4f, 2f), Color.white);
        Solid("Tower", box.ToMesh(), new Material(MaterialKind.Lit, new Color(0.2f, 0.8f, 0.2f)), new Vector3(-3f, 2f, 6f));

        var red = new GameObject("RedLamp");
        red.transform.position = new Vector3(4f, 0.8f, 4f);
        var l = red.AddComponent<Light>();
        l.color = new Color(1f, 0f, 0f);
        l.intensity = 3f;
        l.range = 4f;

        var spot = new GameObject("BlueSpot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.transform.position = new Vector3(4f, 3f, 10f);
        spot.transform.rotation = Quaternion.Euler(90f, 0f, 0f);   // straight down
        spot.spotAngle = 40f;
        spot.color = new Color(0f, 0f, 1f);
        spot.intensity = 4f;
        spot.range = 8f;

        var cam = new GameObject("Cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 6f, -6f);
        cam.transform.LookAt(new Vector3(0f, 0f, 6f));

        // a corner view drawn after the main one: its own viewport, cleared to its own colour
        var corner = new GameObject("Corner").AddComponent<Camera>();
        corner.depth = 1f;
        corner.rect = new Rect(0.75f, 0f, 0.25f, 0.25f);
        corner.clearFlags = CameraClearFlags.SolidColor;
        corner.backgroundColor = new Color(1f, 0f, 1f);
        corner.transform.position = new Vector3(0f, 50f, 0f);
        corner.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);   // looking up at nothing
    }

    /// <summary>Moves its object a quarter metre along +Z each frame.</summary>
    private sealed class Slide : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(0f, 0f, 0.25f);
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    // draws frames and reads the last one back
    private static Raylib_cs.Image Grab(TestScenes world, SceneRenderer renderer, int frames)
    {
        Raylib_cs.Image shot = default;
        for (int frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            world.Runtime.Frame(1f / 60f, () => renderer.Draw(world.Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            if (frame == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        return shot;
    }

    private static float Luma(Raylib_cs.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    // opens one window over the fixture; the body draws frames with grab and reads them
    private static void WithWindow(Action<Func<int, Raylib_cs.Image>> body, bool cornerView = false)
        => WithWindow((world, renderer, corner) =>
        {
            corner.SetActive(cornerView);
            body(frames => Grab(world, renderer, frames));
        });

    private static void WithWindow(Action<TestScenes, SceneRenderer, GameObject> body)
    {
        using var world = new TestScenes();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "renderer test");
        var renderer = new SceneRenderer();
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            renderer.Initialize(world.Runtime);
            world.Start(Fixture);
            var corner = GameObject.Find("Corner")!;
            corner.SetActive(false);
            body(world, renderer, corner);
        }
        finally
        {
            renderer.Shutdown();
            Raylib.CloseWindow();
            Screen.Set(1280, 720);
        }
    }

    [DisplayFact]
    public void A_frame_shows_sky_lit_faces_a_shadow_and_a_coloured_light_where_expected()
    {
        WithWindow(grab =>
        {
            var cam = Camera.main!;
            Assert.Equal("Cam", cam.name);
            // past the frames a caster needs to join the still casters' shadow map
            var shot = grab(40);
            try
            {
                Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), "renderer-window-test.png"));
                Raylib_cs.Color At(Vector3 world)
                {
                    var p = cam.WorldToScreenPoint(world);
                    Assert.InRange(p.X, 0f, Width - 1f);
                    Assert.InRange(p.Y, 0f, Height - 1f);
                    return Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);
                }

                // not blank: the picture varies
                var samples = new List<float>();
                for (int y = 4; y < Height; y += 16)
                    for (int x = 4; x < Width; x += 16) samples.Add(Luma(Raylib.GetImageColor(shot, x, y)));
                float mean = samples.Average();
                float variance = samples.Sum(v => (v - mean) * (v - mean)) / samples.Count;
                Assert.True(variance > 200f, $"the picture is nearly flat (luma variance {variance:F0})");

                var sky = Raylib.GetImageColor(shot, Width / 2, 3);
                Assert.True(sky.B > sky.R + 20, $"the top of the picture should be sky blue, got {sky}");
                var inCorner = Raylib.GetImageColor(shot, Width * 7 / 8, Height / 8);
                var besideCorner = Raylib.GetImageColor(shot, Width * 7 / 10, Height / 8);
                Assert.True(inCorner.R > 240 && inCorner.B > 240 && inCorner.G < 15, $"the corner camera clears its viewport to magenta, got {inCorner}");
                Assert.True(besideCorner.B > besideCorner.R + 20, $"beside the corner the main view's sky stays, got {besideCorner}");

                // the up-facing ground is seen (culling agrees with the Z mirror), the tower's top is lit green
                var open = At(new Vector3(-3f, 0f, 1f));
                Assert.True(open.R > 120 && Math.Abs(open.R - open.G) < 12, $"sunlit grey ground expected, got {open}");
                var towerTop = At(new Vector3(-3f, 4f, 6f));
                Assert.True(towerTop.G > towerTop.R + 60, $"the tower's lit top should be green, got {towerTop}");

                // the sun shines towards +X: the tower's shadow lies on the ground beside it, darker than the open ground
                var shade = At(new Vector3(-0.5f, 0f, 6f));
                Assert.True(Luma(shade) < Luma(open) * 0.7f, $"shadow {shade} should be darker than the open ground {open}");

                // the red lamp tints the ground under it (and only there)
                var lamp = At(new Vector3(4f, 0f, 4f));
                var far = At(new Vector3(4f, 0f, 12f));
                Assert.True(lamp.R > lamp.G + 40, $"the ground under the red lamp should be red, got {lamp}");
                Assert.True(Math.Abs(far.R - far.G) < 12, $"the lamp should not reach 8 m away, got {far}");

                // the blue spot lights a disc under it, not the ground beside the cone (though within its range)
                var inCone = At(new Vector3(4f, 0f, 10f));
                var besideCone = At(new Vector3(4f, 0f, 12.5f));
                Assert.True(inCone.B > inCone.R + 40, $"the ground under the spot should be blue, got {inCone}");
                Assert.True(Math.Abs(besideCone.B - besideCone.R) < 12, $"outside the cone the ground stays grey, got {besideCone}");

                // the tower moves: its shadow goes with it at once, and stays once the tower keeps still again
                GameObject.Find("Tower")!.transform.position = new Vector3(-3f, 2f, 1.5f);
                foreach (int frames in new[] { 1, 40 })
                {
                    Raylib.UnloadImage(shot);
                    shot = grab(frames);
                    var newShade = At(new Vector3(-0.5f, 0f, 1.5f));
                    var oldShade = At(new Vector3(-0.5f, 0f, 6f));
                    Assert.True(Luma(newShade) < Luma(open) * 0.7f, $"after {frames} frame(s) the moved tower's shadow {newShade} should be dark");
                    Assert.True(Math.Abs(Luma(oldShade) - Luma(open)) < 12, $"after {frames} frame(s) the old shadow's place {oldShade} should be sunlit");
                }

                // sliding every frame it stays a moving caster: each frame's shadow goes, the places it left are sunlit
                var slide = GameObject.Find("Tower")!.AddComponent<Slide>();
                Raylib.UnloadImage(shot);
                shot = grab(12);
                float z = GameObject.Find("Tower")!.transform.position.Z;
                Assert.True(z > 4f, $"the tower should have slid on, at z {z}");
                var movingShade = At(new Vector3(-0.5f, 0f, z));
                var leftBehind = At(new Vector3(-0.5f, 0f, 1.5f));
                Assert.True(Luma(movingShade) < Luma(open) * 0.7f, $"the sliding tower's shadow {movingShade} should be dark");
                Assert.True(Math.Abs(Luma(leftBehind) - Luma(open)) < 12, $"the place the sliding tower left {leftBehind} should be sunlit");
                slide.enabled = false;
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }, cornerView: true);
    }
    // the host leaves its clear out only when the first camera drawn clears every pixel to a colour itself
    [DisplayFact]
    public void The_window_is_left_uncleared_only_when_the_first_camera_clears_all_of_it()
    {
        WithWindow((world, renderer, corner) =>
        {
            var cam = Camera.main!;
            bool Clears() => renderer.ClearsWindow(world.Runtime, Width, Height);
            Assert.True(Clears(), "a camera over the whole window, clearing to the sky");
            corner.SetActive(true);
            Assert.True(Clears(), "a corner view drawn after the whole one");
            cam.rect = new Rect(0f, 0f, 0.5f, 1f);
            Assert.False(Clears(), "the first camera covers half the window");
            cam.rect = new Rect(0f, 0f, 1f, 1f);
            cam.clearFlags = CameraClearFlags.Depth;
            Assert.False(Clears(), "the first camera clears depth only");
            cam.clearFlags = CameraClearFlags.SolidColor;
            var blur = cam.gameObject.AddComponent<MotionBlur>();
            Assert.False(Clears(), "the first camera draws through motion blur");
            blur.enabled = false;
            Assert.True(Clears(), "motion blur off again");
            cam.enabled = false;
            Assert.False(Clears(), "the corner view is the first camera drawn");
            corner.SetActive(false);
            Assert.False(Clears(), "no camera");
        });
    }

    [DisplayFact]
    public void Counting_the_opaque_fragments_leaves_the_picture_as_it_was_and_finds_the_ground_under_the_tower()
    {
        WithWindow((world, renderer, _) =>
        {
            var plain = Grab(world, renderer, 40);
            renderer.countOverdraw = true;
            var counted = Grab(world, renderer, 2);
            long shaded = renderer.OpaqueShaded, visible = renderer.OpaqueVisible;
            renderer.countOverdraw = false;
            var after = Grab(world, renderer, 2);
            try
            {
                // the lower half shows only ground and the tower (the sky's clouds drift above)
                int differ = 0, differAfter = 0;
                for (int y = Height / 2; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(plain, x, y);
                        if (!c.Equals(Raylib.GetImageColor(counted, x, y))) differ++;
                        if (!c.Equals(Raylib.GetImageColor(after, x, y))) differAfter++;
                    }
                Assert.Equal(0, differ);
                Assert.Equal(0, differAfter);
                Assert.InRange(visible, Width * Height / 2, Width * Height);
                // the ground is the nearest thing at its closest edge, so it is drawn first: the tower covers some of it
                Assert.True(shaded > visible, $"{shaded} fragments shaded, {visible} in the picture");
                Assert.True(shaded < visible * 2, $"{shaded} fragments shaded, {visible} in the picture");
            }
            finally
            {
                Raylib.UnloadImage(plain);
                Raylib.UnloadImage(counted);
                Raylib.UnloadImage(after);
            }
        });
    }

    private static T Read<T>(Raylib_cs.Image shot, Func<Raylib_cs.Image, T> read)
    {
        try { return read(shot); }
        finally { Raylib.UnloadImage(shot); }
    }

    [DisplayFact]
    public void A_soft_shadow_edge_fades_over_several_pixels_in_even_steps()
    {
        WithWindow(grab =>
        {
            Light.FindSun()!.shadows = LightShadows.Soft;
            // close over the side edge of the tower's shadow (the line z = 5 beside the tower, x from -2 to about 1.3)
            var cam = Camera.main!;
            cam.transform.position = new Vector3(-0.3f, 2.2f, 3.2f);
            cam.transform.LookAt(new Vector3(-0.3f, 0f, 5f));
            var profile = Read(grab(40), shot =>
            {
                var a = cam.WorldToScreenPoint(new Vector3(-0.3f, 0f, 4.4f));
                var b = cam.WorldToScreenPoint(new Vector3(-0.3f, 0f, 5.6f));
                int x = (int)a.X, y0 = (int)Math.Min(a.Y, b.Y), y1 = (int)Math.Max(a.Y, b.Y);
                Assert.InRange(y0, 0, Height - 1);
                Assert.InRange(y1, 0, Height - 1);
                var values = new List<float>();
                for (int y = y0; y <= y1; y++) values.Add(Luma(Raylib.GetImageColor(shot, x, y)));
                return values;
            });
            float lit = profile.Max(), dark = profile.Min();
            Assert.True(lit - dark > 40f, $"the column should cross from sunlit ground into the shadow (luma {dark:F0} … {lit:F0})");
            // between 10 % and 90 % of the way from shadow to light: the edge's width, and whether it ramps or steps
            var between = profile.Where(v => v > dark + 0.1f * (lit - dark) && v < lit - 0.1f * (lit - dark)).ToList();
            Assert.InRange(between.Count, 2, 40);
            int levels = between.Select(v => (int)MathF.Round(v / 3f)).Distinct().Count();
            Assert.True(levels >= Math.Max(2, between.Count - 1), $"the edge should ramp, not step: {levels} levels over {between.Count} px");
        });
    }

    // A ground far bigger than the near shadow map is drawn in two parts (both shadow maps round the near map's
    // square, the far one alone beyond it): the picture must be the one a ground drawn whole gives, with no pixel
    // missing or shaded from the wrong map.
    [DisplayFact]
    public void A_huge_ground_looks_as_a_small_one_does_where_both_reach()
    {
        WithWindow(grab =>
        {
            Light.FindSun()!.shadows = LightShadows.Soft;
            var cam = Camera.main!;
            var whole = grab(40);
            GameObject.Find("Ground")!.transform.localScale = new Vector3(10f, 1f, 10f);
            var parts = grab(5);
            try
            {
                // rows showing ground no further than 20 m ahead, which the small ground covers edge to edge
                int top = (int)MathF.Ceiling(cam.WorldToScreenPoint(new Vector3(0f, 0f, 20f)).Y) + 1;
                Assert.InRange(top, 0, Height / 2);
                int off = 0;
                float worst = 0f;
                for (int y = top; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        float d = MathF.Abs(Luma(Raylib.GetImageColor(whole, x, y)) - Luma(Raylib.GetImageColor(parts, x, y)));
                        worst = MathF.Max(worst, d);
                        if (d > 6f) off++;
                    }
                Assert.True(off <= 4, $"{off} pixels differ by more than rounding (worst {worst:F0} levels of luma)");
            }
            finally
            {
                Raylib.UnloadImage(whole);
                Raylib.UnloadImage(parts);
            }
        });
    }

    [DisplayFact]
    public void The_sky_shows_a_sun_brighter_than_the_sky_round_it_and_clouds_when_asked()
    {
        static float Spread(Raylib_cs.Image shot)
        {
            var v = new List<float>();
            for (int y = 4; y < Height / 3; y += 6)
                for (int x = 4; x < Width; x += 6) v.Add(Luma(Raylib.GetImageColor(shot, x, y)));
            float mean = v.Average();
            return v.Sum(q => (q - mean) * (q - mean)) / v.Count;
        }

        WithWindow(grab =>
        {
            RenderSettings.cloudCover = 0f;
            var cam = Camera.main!;
            cam.transform.position = new Vector3(0f, 2f, 0f);
            // straight at the sun: it sits where the sunlight comes from
            cam.transform.rotation = Quaternion.LookRotation(-Light.FindSun()!.transform.forward);
            var (sun, beside) = Read(grab(2), shot => (Luma(Raylib.GetImageColor(shot, Width / 2, Height / 2)),
                                                      Luma(Raylib.GetImageColor(shot, Width / 2, Height / 2 - Height / 6))));
            Assert.True(sun > 235f, $"the sun disc should be near white, luma {sun:F0}");
            Assert.True(sun > beside + 40f, $"the sun ({sun:F0}) should outshine the sky 10° from it ({beside:F0})");
            // an end camera's far plane millions of metres out, far along a level, shows the same sky edge to edge
            static float[] Edges(Raylib_cs.Image shot) =>
            [
                Luma(Raylib.GetImageColor(shot, 2, 2)), Luma(Raylib.GetImageColor(shot, Width / 2, 2)), Luma(Raylib.GetImageColor(shot, Width - 3, 2)),
                Luma(Raylib.GetImageColor(shot, 2, Height / 2)), Luma(Raylib.GetImageColor(shot, Width - 3, Height / 2)),
            ];
            cam.transform.SetPositionAndRotation(new Vector3(800f, 2f, 1200f), Quaternion.Euler(-20f, 30f, 0f));
            var near = Read(grab(2), Edges);
            float far0 = cam.farClipPlane;
            cam.farClipPlane = 9000000f;
            var far = Read(grab(2), Edges);
            cam.farClipPlane = far0;
            cam.transform.position = new Vector3(0f, 2f, 0f);
            for (int i = 0; i < near.Length; i++)
                Assert.True(MathF.Abs(far[i] - near[i]) < 4f, $"sky point {i}: luma {far[i]:F0} with a far plane at 9000 km, {near[i]:F0} at {far0} m");

            cam.transform.rotation = Quaternion.Euler(-35f, 0f, 0f);
            float clear = Read(grab(2), Spread);
            RenderSettings.cloudCover = 0.6f;
            float cloudy = Read(grab(2), Spread);
            Assert.True(cloudy > clear * 3f + 20f, $"clouds should break up the sky (luma variance {cloudy:F0}, clear {clear:F0})");
        });
    }
}
