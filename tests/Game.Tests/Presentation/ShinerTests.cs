/*
 * Tests the shine effect through the float it writes to a material each frame. The first class
 * covers the timing and where the material comes from, the second a UI image and the band drawn
 * for it. A shiner uses the material it is given, or else takes one from its target object. That
 * one must belong to the target alone, so the tests also check that nobody else's material
 * changes.
 */
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Presentation;

public sealed class ShinerTests
{
    [Fact]
    public void At_sixty_frames_a_second_the_shine_wraps_after_about_42_frames()
    {
        Shiner shiner = null!;
        var material = new Material(MaterialKind.Unlit, Color.white);
        using var game = TestGame.StartWith(_ =>
        {
            shiner = new GameObject("Shine").AddComponent<Shiner>();
            shiner.mat = material;
            shiner.lerpSpeed = 1f;
        });
        var seen = new List<float>();
        int wrappedAt = -1;
        // Stops at the first wrap and gives up after 60 frames, leaving -1, which then fails the
        // comparison.
        for (int frame = 1; frame <= 60 && wrappedAt < 0; frame++)
        {
            game.Step();
            seen.Add(material.GetFloat(Shiner.AnimTimeProperty));
            if (shiner.shininess == 0f) wrappedAt = frame;
        }
        // The numbers fit a value that closes 1/60 of its distance to 2 each frame: 2 * (1 -
        // (59/60)^n) is about 0.996 after 41 frames and 1.013 after 42, the first to pass 1.
        Assert.Equal(42, wrappedAt);
        // The material is written before the wrap sets the value back to zero, so the last one
        // seen is the peak.
        Assert.True(seen[^1] >= 1f, "the material saw the value that reached the threshold");
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First), "rising until it wraps");
        Assert.True(seen[1] - seen[0] > seen[^1] - seen[^2], "rising ever more slowly");
        game.Step();
        Assert.InRange(material.GetFloat(Shiner.AnimTimeProperty), 0.03f, 0.04f);   // 2/60 from zero again
    }

    [Fact]
    public void Without_a_material_it_takes_its_objects_own_renderer_material_at_start()
    {
        Shiner shiner = null!;
        MeshRenderer renderer = null!;
        var shared = new Material(MaterialKind.Lit, Color.white, name: "shared");
        using var game = TestGame.StartWith(_ =>
        {
            var target = new GameObject("Badge");
            renderer = target.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = shared;
            shiner = new GameObject("Shine").AddComponent<Shiner>();
            shiner.Obj = target;
            shiner.lerpSpeed = 3f;
        });
        game.Step(5);
        // The renderer must now hold the very copy that the shiner animates, or the shine would
        // run on a material nobody draws.
        Assert.Same(renderer.sharedMaterial, shiner.mat);
        Assert.NotSame(shared, shiner.mat);                 // its own copy: other users of the shared one stay still
        Assert.True(shiner.mat!.GetFloat(Shiner.AnimTimeProperty) > 0f);
        Assert.False(shared.HasFloat(Shiner.AnimTimeProperty));
    }
}

public sealed class UiShineTests
{
    [Fact]
    public void On_a_ui_image_it_animates_the_images_own_material_and_the_ui_draws_the_band()
    {
        Image image = null!, other = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            image = UiKit.Panel(canvas.transform, "Shiny", new System.Numerics.Vector2(300, 80));
            other = UiKit.Panel(canvas.transform, "Plain", new System.Numerics.Vector2(300, 80));
            var shiner = image.gameObject.AddComponent<Shiner>();
            shiner.Obj = image.gameObject;
            shiner.lerpSpeed = 1f;
        });
        game.Step(10);
        float t = image.material.GetFloat(Shiner.AnimTimeProperty);
        // Ten frames at speed 1 bring the value to about 0.31, well inside the sweep, so the band
        // is on the image when the quads are counted.
        Assert.InRange(t, 0.05f, 0.95f);
        Assert.False(other.material.HasFloat(Shiner.AnimTimeProperty), "the shine leaked into another image");

        int QuadsOf(Graphic g)
        {
            int n = 0;
            foreach (var q in game.Runtime.GetSystem<UiSystem>().BuildDrawList().Quads) if (q.source == g) n++;
            return n;
        }
        // Both panels are made alike, so the one extra quad on the shiny image is the band.
        Assert.Equal(QuadsOf(other) + 1, QuadsOf(image));
    }
}
