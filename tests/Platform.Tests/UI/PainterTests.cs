using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

public sealed class PainterTests
{
    [Fact]
    public void MaskIsYUpWithAntiAliasedEdges()
    {
        // a disc in the upper half of the picture: row 0 of the sprite is its top
        Sprite s = Painter.Mask("disc", 64, p => Sdf.Circle(p, new Vector2(0, 0.5f), 0.3f));
        Assert.Equal(255, s.GetPixel(32, 16).a);
        Assert.Equal(0, s.GetPixel(32, 48).a);
        Assert.Equal(0, s.GetPixel(0, 0).a);
        // somewhere along the row through the disc's centre the edge is partly covered
        Assert.Contains(Enumerable.Range(0, 64), x => s.GetPixel(x, 16).a is > 0 and < 255);
        Assert.Equal(new Color32(255, 255, 255, 255), s.GetPixel(32, 16));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PolygonDistanceIsSignedTheSameForEitherWinding(bool reversed)
    {
        Vector2[] triangle = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];
        if (reversed) Array.Reverse(triangle);
        Assert.True(Sdf.Polygon(Vector2.Zero, triangle) < 0f);
        Assert.Equal(0.5f, Sdf.Polygon(new Vector2(0f, -1f), triangle), 4);
        Assert.True(Sdf.Polygon(new Vector2(0.6f, 0.4f), triangle) > 0f);
    }

    [Fact]
    public void LayersCompositeBackToFront()
    {
        Color back = new(1f, 0f, 0f, 1f), front = new(0f, 0f, 1f, 1f);
        Sprite s = Painter.Layers("badge", 64,
            (p => Sdf.Circle(p, Vector2.Zero, 0.9f), back),
            (p => Sdf.Circle(p, Vector2.Zero, 0.3f), front));
        Assert.Equal(new Color32(0, 0, 255, 255), s.GetPixel(32, 32));   // the front layer covers the back one
        Assert.Equal(new Color32(255, 0, 0, 255), s.GetPixel(32, 8));    // only the back layer reaches here
        Assert.Equal(0, s.GetPixel(0, 0).a);
    }

    [Fact]
    public void RoundedBoxIsNineSlicedAroundItsBodyWithRoomForTheShadow()
    {
        Sprite s = Painter.RoundedBox("pill", 160, 64, 32, shadow: 10, lip: 7, gloss: true);
        const int pad = 10 + 4;
        Assert.Equal(160 + 2 * pad, s.width);
        Assert.Equal(64 + 2 * pad, s.height);
        Assert.Equal(new Vector4(pad), s.outset);
        Assert.Equal(new Vector4(pad + 32 + 2), s.border);
        Assert.Equal(255, s.GetPixel(s.width / 2, s.height / 2).a);
        Assert.Equal(0, s.GetPixel(0, 0).a);
        // the lip below the face is darker than the face
        Assert.True(s.GetPixel(s.width / 2, pad + 64 - 2).r < s.GetPixel(s.width / 2, s.height / 2).r);
    }
}
