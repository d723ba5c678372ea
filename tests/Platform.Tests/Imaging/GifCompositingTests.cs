/*
 * Checks how decoded frames are laid over each other on the canvas: disposal, transparency, the
 * reach of a control block, and frames that stick out past the edges. Each test encodes a tiny
 * picture with GifTestEncoder, decodes it and compares ComposeFrame with a canvas written out by
 * hand or computed pixel by pixel. Row turns a string such as "R..W" into such a canvas, row by
 * row, so expected results can be read as pictures.
 */
using static MotoPursuit.Platform.Tests.UI.GifTestImages;

namespace MotoPursuit.Platform.Tests.UI;

public class GifCompositingTests
{
    // Index 3 (white) is the transparent index wherever a frame declares one.
    private static readonly Color32[] Rgbw = [Red, Green, Blue, White];

    public GifCompositingTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    /// <summary>R, G, B, W for colours and '.' for a transparent pixel.</summary>
    private static Color32[] Row(string pixels) => pixels.Select(c => c switch
    {
        'R' => Red, 'G' => Green, 'B' => Blue, 'W' => White, _ => Transparent,
    }).ToArray();

    // On a 4x1 canvas: frame 0 paints R G B W everywhere; frame 1 covers x = 1..2 with a transparent pixel
    // then red; frame 2 is one transparent pixel, so it shows what frame 1's disposal left behind.
    [Theory]
    [InlineData(GifDisposal.Unspecified, GifDisposal.Unspecified, "RGRW", "RGRW")]
    [InlineData(GifDisposal.Keep, GifDisposal.Keep, "RGRW", "RGRW")]
    [InlineData(GifDisposal.Keep, GifDisposal.RestoreBackground, "RGRW", "R..W")]
    [InlineData(GifDisposal.Keep, GifDisposal.RestorePrevious, "RGRW", "RGBW")]
    [InlineData(GifDisposal.RestoreBackground, GifDisposal.Keep, "..R.", "..R.")]
    [InlineData(GifDisposal.RestoreBackground, GifDisposal.RestorePrevious, "..R.", "....")]
    [InlineData(GifDisposal.RestorePrevious, GifDisposal.Keep, "..R.", "..R.")]
    [InlineData(GifDisposal.RestorePrevious, GifDisposal.RestoreBackground, "..R.", "....")]
    [InlineData(GifDisposal.Unspecified, GifDisposal.RestorePrevious, "RGRW", "RGBW")]
    public void DisposalDecidesWhatTheNextFrameIsDrawnOver(GifDisposal first, GifDisposal second, string frame1, string frame2)
    {
        // Take Keep then RestorePrevious. Frame 1 leaves G at x = 1 and paints red at x = 2,
        // giving RGRW; its disposal brings back RGBW, and frame 2's transparent pixel at x = 3
        // changes nothing. With RestorePrevious first, the canvas before frame 0 was empty, so
        // frame 1 gives "..R." just as RestoreBackground does.
        var encoder = new GifTestEncoder(4, 1, Rgbw)
            .Add(new GifTestFrame { width = 4, height = 1, indices = [0, 1, 2, 3], disposal = first })
            .Add(new GifTestFrame { left = 1, width = 2, height = 1, indices = [3, 0], transparentIndex = 3, disposal = second })
            .Add(new GifTestFrame { left = 3, width = 1, height = 1, indices = [3], transparentIndex = 3 });

        GifImage? image = GifDecoder.Decode(encoder.Encode());

        Assert.NotNull(image);
        // The same in every case, since a frame's disposal takes effect after it has been shown.
        Assert.Equal(Row("RGBW"), image.ComposeFrame(0));
        Assert.Equal(Row(frame1), image.ComposeFrame(1));
        Assert.Equal(Row(frame2), image.ComposeFrame(2));
    }

    [Fact]
    public void CanvasStartsTransparentOutsideTheFirstFrame()
    {
        // The pixel at (1, 1) on a canvas 3 wide is element 1 * 3 + 1 = 4, the G in "....G.".
        var encoder = new GifTestEncoder(3, 2, Rgbw).Add(new GifTestFrame { left = 1, top = 1, width = 1, height = 1, indices = [1] });
        GifImage? image = GifDecoder.Decode(encoder.Encode());
        Assert.NotNull(image);
        Assert.Equal(Row("....G."), image.ComposeFrame(0));
    }

    [Fact]
    public void ControlBlockAppliesToTheNextImageOnly()
    {
        // Frame 1 has no control block: its index 3 is painted, and its delay is 0.
        var encoder = new GifTestEncoder(2, 1, Rgbw)
            .Add(new GifTestFrame { width = 2, height = 1, indices = [0, 3], transparentIndex = 3, delay = 7 })
            .Add(new GifTestFrame { width = 2, height = 1, indices = [3, 1], writeControl = false });

        GifImage? image = GifDecoder.Decode(encoder.Encode());

        Assert.NotNull(image);
        Assert.Equal(Row("R."), image.ComposeFrame(0));
        // Were the first frame's control block still in force, index 3 would be skipped here
        // instead of painted white, and the delay below would be 7.
        Assert.Equal(Row("WG"), image.ComposeFrame(1));
        Assert.Equal(0, image.frames[1].delayCentiseconds);
    }

    [Theory]
    [InlineData(2, 1, 4, 4)]
    [InlineData(0, 0, 9, 5)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(5, 0, 2, 2)]
    [InlineData(0, 7, 2, 2)]
    public void FrameReachingBeyondTheCanvasIsClipped(int left, int top, int frameWidth, int frameHeight)
    {
        const int width = 4, height = 3;
        Color32[] palette = Palette(8);
        byte[] indices = Noise(frameWidth, frameHeight, 8, seed: left + top);
        var frame = new GifTestFrame { left = left, top = top, width = frameWidth, height = frameHeight, indices = indices };
        // Starts out fully transparent, so pixels the frame doesn't reach need no code. For the
        // frame at (2, 1) sized 4x4, canvas pixel (3, 2) takes index (2 - 1) * 4 + 3 - 2 = 5. The
        // frames at (5, 0) and (0, 7) miss the canvas, which then stays empty.
        var expected = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (x >= left && x < left + frameWidth && y >= top && y < top + frameHeight)
                    expected[y * width + x] = palette[indices[(y - top) * frameWidth + x - left]];

        GifImage? image = GifDecoder.Decode(new GifTestEncoder(width, height, palette).Add(frame).Encode());

        Assert.NotNull(image);
        Assert.Equal(expected, image.ComposeFrame(0));
        // Clipping affects the painting alone: the frame still reports the rectangle the file
        // declares.
        Assert.Equal((left, top, frameWidth, frameHeight), (image.frames[0].left, image.frames[0].top, image.frames[0].frameWidth, image.frames[0].frameHeight));
        Assert.Empty(Log.Recent());
    }

    [Fact]
    public void RestoreBackgroundOfAClippedFrameClearsOnlyTheCanvasPart()
    {
        var encoder = new GifTestEncoder(3, 1, Rgbw)
            .Add(new GifTestFrame { width = 3, height = 1, indices = [0, 0, 0] })
            .Add(new GifTestFrame { left = 2, width = 5, height = 1, indices = [1, 1, 1, 1, 1], disposal = GifDisposal.RestoreBackground })
            .Add(new GifTestFrame { width = 1, height = 1, indices = [2] });

        GifImage? image = GifDecoder.Decode(encoder.Encode());

        Assert.NotNull(image);
        // Frame 1 declares x = 2..6 but the canvas ends at x = 2, so one green pixel shows.
        Assert.Equal(Row("RRG"), image.ComposeFrame(1));
        // Clearing frame 1 empties x = 2 and must leave the red at x = 1 alone; blue at x = 0 is
        // frame 2 itself.
        Assert.Equal(Row("BR."), image.ComposeFrame(2));
    }
}
