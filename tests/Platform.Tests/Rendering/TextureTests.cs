/*
 * Exercises the texture class, the pattern and shape generators that paint into it, and the bitmap
 * font they write text with. Each test builds small textures, runs one operation and reads the
 * result back through pixels or GetPixel, so expected values can be worked out by hand from
 * coordinates. The seeded generators share one theory: SeededGenerators supplies names and
 * Generate turns a name into a call. Nothing but the two constant colours is shared between tests.
 */
namespace MotoPursuit.Platform.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Kept as Color32 because pixels and GetPixel deal in bytes, so the assertions can compare
    /// exactly, without a float tolerance.
    /// </summary>
    private static readonly Color32 Black = Color.black, White = Color.white;

    [Fact]
    public void Pixels_are_stored_top_row_first_and_reads_outside_wrap_or_clamp()
    {
        var tex = new Texture2D(4, 3, White);
        tex.SetPixel(1, 0, Black);
        // The flat index is y * width + x, so (1, 0) is element 1 and (3, 2) below is element 11.
        Assert.Equal(Black, tex.pixels[1]);
        tex.SetPixel(3, 2, Black);
        Assert.Equal(Black, tex.pixels[2 * 4 + 3]);

        tex.wrapMode = TextureWrapMode.Repeat;
        // Repeat takes each coordinate modulo the size: 5 mod 4 = 1 and 3 mod 3 = 0 give the black
        // (1, 0), and (-1, -1) comes round to the black (3, 2).
        Assert.Equal(Black, tex.GetPixel(5, 3));
        Assert.Equal(Black, tex.GetPixel(-1, -1));
        tex.wrapMode = TextureWrapMode.Clamp;
        // Clamp moves to the nearest edge pixel instead: (9, 9) becomes (3, 2), and (-1, -1)
        // becomes (0, 0), which was left white.
        Assert.Equal(Black, tex.GetPixel(9, 9));
        Assert.Equal(White, tex.GetPixel(-1, -1));
    }

    [Fact]
    public void Every_change_bumps_the_version_and_writes_outside_are_ignored()
    {
        var tex = new Texture2D(2, 2);
        int v = tex.version;
        tex.SetPixel(0, 0, White); Assert.True(tex.version > v); v = tex.version;
        tex.SetPixels([White, White, Black, Black]); Assert.True(tex.version > v); v = tex.version;
        // The block form takes x, y, width, height, so this turns only the bottom right pixel from
        // black to white.
        tex.SetPixels(1, 1, 1, 1, [White]); Assert.True(tex.version > v); v = tex.version;
        // A write straight into the array goes past the setters, so Apply is what has to announce
        // it through the version.
        tex.pixels[0] = Black; tex.Apply(); Assert.True(tex.version > v); v = tex.version;

        tex.SetPixel(2, 0, Black);
        tex.SetPixel(0, -1, Black);
        // The version is the telling check for x = 2: as a flat index it would land on (0, 1),
        // which is black already, and the pixels alone would not show it.
        Assert.Equal(v, tex.version);
        Assert.Equal([Black, White, Black, White], tex.GetPixels());
        Assert.Throws<ArgumentException>(() => tex.SetPixels([White]));
    }

    /// <summary>
    /// Each name needs an arm in Generate, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> SeededGenerators => ["noise", "asphalt", "dirt", "grass"];

    private static Texture2D Generate(string kind, int seed) => kind switch
    {
        "noise" => TextureGenerator.ValueNoise(64, 32, seed, 8f, Color.black, Color.white),
        "asphalt" => TextureGenerator.Asphalt(64, seed),
        "dirt" => TextureGenerator.Dirt(64, seed),
        "grass" => TextureGenerator.Grass(64, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(SeededGenerators))]
    public void Seeded_textures_are_repeatable_varied_and_sized(string kind)
    {
        var a = Generate(kind, 7);
        Assert.Equal(64, a.width);
        Assert.Equal(kind == "noise" ? 32 : 64, a.height);
        Assert.Equal(a.width * a.height, a.pixels.Length);
        // Arrays are compared element by element: the same seed must repeat every pixel, while
        // seed 8 has to change at least one.
        Assert.Equal(a.pixels, Generate(kind, 7).pixels);
        Assert.NotEqual(a.pixels, Generate(kind, 8).pixels);
        Assert.True(a.pixels.Distinct().Count() > 16, "the texture has some variation");
        Assert.All(a.pixels, p => Assert.Equal(255, p.a));
    }

    [Fact]
    public void Noise_tiles_across_its_edges()
    {
        var field = TextureGenerator.NoiseField(64, 64, 3, 8f, octaves: 3);
        Assert.All(field, f => Assert.InRange(f, 0f, 1f));
        // the jump across the wrap is no bigger than the largest jump inside
        float inside = 0f, across = 0f;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 63; x++) inside = MathF.Max(inside, MathF.Abs(field[y * 64 + x + 1] - field[y * 64 + x]));
            // Columns 63 and 0 of a row become neighbours when the texture repeats, so their
            // difference is the seam.
            across = MathF.Max(across, MathF.Abs(field[y * 64] - field[y * 64 + 63]));
        }
        Assert.True(across <= inside * 1.01f, $"edge jump {across}, largest inner jump {inside}");
    }

    [Fact]
    public void Patterns_place_their_colours()
    {
        var checker = TextureGenerator.Checker(8, 8, 2, Color.white, Color.black);
        // With cells of 2, a pixel is white when x / 2 + y / 2 is even: (1, 1) gives 0, (2, 1) and
        // (1, 3) give 1, (3, 3) gives 2.
        Assert.Equal(White, checker.GetPixel(1, 1));
        Assert.Equal(Black, checker.GetPixel(2, 1));
        Assert.Equal(Black, checker.GetPixel(1, 3));
        Assert.Equal(White, checker.GetPixel(3, 3));

        var stripes = TextureGenerator.Stripes(10, 4, 0f, [3f, 2f], [Color.white, Color.black]);
        // Widths 3 and 2 make a period of 5, which fits twice into the 10 pixels of the row.
        Assert.Equal([White, White, White, Black, Black, White, White, White, Black, Black], stripes.pixels[..10]);
        var turned = TextureGenerator.Stripes(4, 10, 90f, [3f, 2f], [Color.white, Color.black]);
        // At 90 degrees the bands advance along y, so row 3 is black at x = 0, and (3, 0) is white
        // although x = 3 was black before the turn.
        Assert.Equal(Black, turned.GetPixel(0, 3));
        Assert.Equal(White, turned.GetPixel(3, 0));

        var vertical = TextureGenerator.VerticalGradient(2, 5, Color.white, Color.black);
        Assert.Equal(White, vertical.GetPixel(1, 0));
        Assert.Equal(Black, vertical.GetPixel(1, 4));
        // Row 2 of rows 0 to 4 is exactly halfway, and 255 * 0.5 = 127.5 rounds up to 128.
        Assert.Equal(128, vertical.GetPixel(0, 2).r);
        var horizontal = TextureGenerator.HorizontalGradient(5, 2, Color.black, Color.white);
        Assert.Equal(Black, horizontal.GetPixel(0, 1));
        Assert.Equal(White, horizontal.GetPixel(4, 1));
    }

    [Fact]
    public void Text_stamps_its_glyphs_inside_the_measured_box_with_the_outline_around()
    {
        var tex = new Texture2D(64, 32, White);
        TextureGenerator.DrawText(tex, "17", 10, 5, 2, Color.red, outline: 1, outlineColor: Color.black);
        var (w, h) = BitmapFont.Measure("17", 2);
        // Two glyphs of 5 columns with a 1 column gap, 7 rows high, at scale 2 give 22 by 14
        // pixels; the outline is not counted.
        Assert.Equal(((5 + 1 + 5) * 2, 7 * 2), (w, h));

        Color32 red = Color.red;
        // The bounds start inside out, so the first red pixel replaces all four.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < tex.height; y++)
        {
            for (int x = 0; x < tex.width; x++)
            {
                var p = tex.GetPixel(x, y);
                if (p == White) continue;
                // The box covers x 10 to 31 and y 5 to 18; the outline may reach one pixel further
                // on each side, as its width is not multiplied by the scale.
                bool inside = x >= 10 && x < 10 + w && y >= 5 && y < 5 + h;
                if (p == red) Assert.True(inside, $"glyph pixel ({x}, {y}) outside the box");
                else Assert.True(x >= 9 && x <= 10 + w && y >= 4 && y <= 5 + h, $"outline pixel ({x}, {y}) too far out");
                if (p == red) { minX = Math.Min(minX, x); minY = Math.Min(minY, y); maxX = Math.Max(maxX, x); maxY = Math.Max(maxY, y); }
            }
        }
        // '1' spans columns 1 … 3 and '7' the full width; both reach the top and bottom rows
        Assert.Equal((12, 5, 10 + w - 1, 5 + h - 1), (minX, minY, maxX, maxY));
        // the top bar of the '7' (font row 0) and the hole in its first row below (column 0, row 1)
        Assert.Equal(red, tex.GetPixel(10 + 6 * 2, 5));
        // The '7' starts 6 font columns in, 5 for the '1' and 1 for the gap, so at scale 2 its
        // column 0, row 1 is pixel (22, 7).
        Assert.NotEqual(red, tex.GetPixel(10 + 6 * 2, 5 + 2));
        Assert.Equal(Black, tex.GetPixel(11, 5 + h - 1)); // left of the foot of the '1'
    }

    [Fact]
    public void Font_draws_lower_case_as_capitals_and_unknown_characters_as_a_question_mark()
    {
        for (int y = 0; y < BitmapFont.GlyphHeight; y++)
        {
            for (int x = 0; x < BitmapFont.GlyphWidth; x++)
            {
                Assert.Equal(BitmapFont.IsSet('A', x, y), BitmapFont.IsSet('a', x, y));
                Assert.Equal(BitmapFont.IsSet('?', x, y), BitmapFont.IsSet('§', x, y));
            }
        }
        Assert.All("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ-+.:!?/%#", c => Assert.True(BitmapFont.HasGlyph(c)));
        // The wider line sets the width: three glyphs and two gaps make 17. Two lines of 7 rows
        // with 2 rows between them make 16.
        Assert.Equal((5 * 3 + 2, 7 * 2 + 2), BitmapFont.Measure("AB\nCDE", 1));
    }

    [Fact]
    public void Shapes_are_solid_inside_soft_on_the_edge_and_empty_outside()
    {
        // A fully transparent background lets alpha alone tell how much of a pixel a shape covers.
        var tex = new Texture2D(40, 40, new Color32(0, 0, 0, 0));
        TextureGenerator.FillRoundedRect(tex, 5f, 5f, 30f, 20f, 6f, Color.white);
        Assert.Equal(White, tex.GetPixel(20, 15));
        Assert.Equal(White, tex.GetPixel(5, 15));          // straight edge: full pixel
        // The corner arc is centred on (11, 11) with radius 6; this pixel's centre, (5.5, 5.5),
        // lies about 7.8 away.
        Assert.Equal(0, tex.GetPixel(5, 5).a);              // cut-off corner
        Assert.Equal(0, tex.GetPixel(20, 26).a);
        Assert.Contains(tex.pixels, p => p.a > 0 && p.a < 255); // anti-aliased rim on the curves

        var disc = new Texture2D(21, 21, new Color32(0, 0, 0, 0));
        TextureGenerator.FillCircle(disc, 10.5f, 10.5f, 6f, Color.red);
        Assert.Equal((Color32)Color.red, disc.GetPixel(10, 10));
        Assert.Equal(0, disc.GetPixel(10, 2).a);
        Assert.Equal(0, disc.GetPixel(2, 2).a);
        // Summed alpha measures area in pixels, partly covered rim included, so it should come
        // near pi * 6 * 6, about 113, within 3 percent.
        float covered = disc.pixels.Sum(p => p.a / 255f);
        Assert.InRange(covered, MathF.PI * 36f * 0.97f, MathF.PI * 36f * 1.03f);

        var ring = new Texture2D(21, 21, new Color32(0, 0, 0, 0));
        TextureGenerator.DrawCircle(ring, 10.5f, 10.5f, 6f, 2f, Color.red);
        Assert.Equal(0, ring.GetPixel(10, 10).a);
        // This pixel's centre is exactly 6 from the ring's centre, on the requested radius, so the
        // stroke must cover it in full.
        Assert.Equal(255, ring.GetPixel(10, 16).a);
    }

    [Fact]
    public void Blending_mixes_by_alpha()
    {
        var tex = new Texture2D(1, 1, White);
        tex.BlendPixel(0, 0, new Color(0f, 0f, 0f, 0.5f));
        var p = tex.GetPixel(0, 0);
        // Half black over white is 127.5, so rounding either way is accepted.
        Assert.InRange(p.r, 127, 128);
        Assert.Equal(255, p.a);
    }
}
