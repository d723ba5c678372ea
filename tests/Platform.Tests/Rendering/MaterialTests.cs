/*
 * Checks Material as a plain value holder: copying, named properties and default draw order. Named
 * floats, colours and textures are set and read by string key, while a few common keys are another
 * way to reach fields such as color and mainTexture. No rendering takes place; the tests only read
 * back what was set.
 */
using System.Numerics;

namespace MotoPursuit.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_copy_has_its_own_values_and_shares_textures()
    {
        var texture = new Texture2D(2, 2);
        var source = new Material(MaterialKind.Transparent, Color.red, texture, "paint")
        {
            mainTextureOffset = new(0.25f, 0f),
            doubleSided = true,
            castShadows = false,
            renderQueue = 3100,
        };
        source.SetFloat("_AnimTime", 0.5f);
        source.SetColor("_Tint", Color.blue);

        // The changes are made to the copy and the checks read the source, so a value table shared
        // between the two would show up as a changed source.
        var copy = new Material(source);
        copy.SetFloat("_AnimTime", 0.9f);
        copy.SetColor("_Tint", Color.green);
        copy.mainTextureOffset = new(0f, 1f);
        copy.color = Color.white;

        Assert.Equal(0.5f, source.GetFloat("_AnimTime"));
        Assert.Equal(Color.blue, source.GetColor("_Tint"));
        Assert.Equal(new Vector2(0.25f, 0f), source.mainTextureOffset);
        Assert.Equal(Color.red, source.color);
        // Textures are compared by reference: the copy points at the same Texture2D, not at a
        // duplicate with equal pixels.
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(("paint", MaterialKind.Transparent, true, false, 3100), (copy.name, copy.kind, copy.doubleSided, copy.castShadows, copy.renderQueue));
    }

    [Fact]
    public void Named_values_report_presence_and_common_names_reach_the_fields()
    {
        var m = new Material();
        // An unset float reads as 0, so GetFloat can't tell unset from zero; HasFloat can.
        Assert.False(m.HasFloat("_AnimTime"));
        Assert.Equal(0f, m.GetFloat("_AnimTime"));
        m.SetFloat("_AnimTime", 1.5f);
        Assert.True(m.HasFloat("_AnimTime"));

        var tex = new Texture2D(1, 1);
        // These three keys are checked through the fields, which shows that setting by name and
        // setting the field end in the same place.
        m.SetTexture("_MainTex", tex);
        m.SetColor("_Color", Color.yellow);
        m.SetColor("_EmissionColor", Color.cyan);
        Assert.Same(tex, m.mainTexture);
        Assert.Equal(Color.yellow, m.color);
        Assert.Equal(Color.cyan, m.emissionColor);
        Assert.Null(m.GetTexture("_Detail"));
        Assert.False(m.HasTexture("_Detail"));
    }

    [Theory]
    [InlineData(MaterialKind.Lit, Material.OpaqueQueue)]
    [InlineData(MaterialKind.Unlit, Material.OpaqueQueue)]
    [InlineData(MaterialKind.Emissive, Material.OpaqueQueue)]
    [InlineData(MaterialKind.Transparent, Material.TransparentQueue)]
    [InlineData(MaterialKind.VertexColor, Material.TransparentQueue)]
    public void Blended_kinds_draw_after_opaque_ones_by_default(MaterialKind kind, int queue)
        => Assert.Equal(queue, new Material(kind, Color.white).renderQueue);
}
