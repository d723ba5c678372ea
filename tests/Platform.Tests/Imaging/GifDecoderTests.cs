/*
 * Checks that well-formed GIF files decode to the exact pixels, delays and frame rectangles they
 * were built from, without a warning. Most tests make indices with Noise, encode them with
 * GifTestEncoder, decode through DecodeClean and compare ComposeFrame with the colours looked up
 * straight from the palette. One file assembled byte by byte ties both the decoder and the test
 * encoder to a stream that neither produced. The LZW tests also read the encoder's statistics,
 * which Encode fills in, to prove that the file reached the intended table state.
 */
using static MotoPursuit.Platform.Tests.UI.GifTestImages;

namespace MotoPursuit.Platform.Tests.UI;

public class GifDecoderTests
{
    public GifDecoderTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    /// <summary>
    /// Decodes and fails on any log entry, not just on null, because a damaged file can still
    /// return an image. The log isn't cleared here, so entries from earlier decodes in the same
    /// test count as well.
    /// </summary>
    private static GifImage DecodeClean(byte[] file)
    {
        GifImage? image = GifDecoder.Decode(file);
        Assert.NotNull(image);
        Assert.Empty(Log.Recent());
        return image;
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(17, 13, 8)]
    [InlineData(31, 7, 16)]
    [InlineData(40, 9, 32)]
    [InlineData(12, 30, 64)]
    [InlineData(33, 33, 128)]
    [InlineData(64, 48, 256)]
    public void SingleFrameRoundTripIsExact(int width, int height, int colours)
    {
        // The counts cover every colour table size from 2 to 256 entries. Three colours are padded
        // to a table of 4, and two colours still use code size 2, the smallest the encoder picks
        // by itself.
        Color32[] palette = Palette(colours);
        byte[] indices = Noise(width, height, colours, seed: width * 31 + height);
        byte[] file = new GifTestEncoder(width, height, palette).Add(GifTestFrame.Full(width, height, indices)).Encode();

        GifImage image = DecodeClean(file);

        Assert.Equal((width, height), (image.width, image.height));
        GifFrame frame = Assert.Single(image.frames);
        Assert.Equal(Colours(indices, palette), image.ComposeFrame(0));
        Assert.Equal((0, 0, width, height), (frame.left, frame.top, frame.frameWidth, frame.frameHeight));
    }

    [Fact]
    public void DecodesAHandAssembledFileFromTheFormatDescription()
    {
        // The widely published 10x10 sample: red and blue blocks around a white square. Its LZW stream grows
        // from 3- to 4-bit codes, which pins the growth timing independently of our own test encoder.
        byte[] file =
        [
            .. "GIF89a"u8, 10, 0, 10, 0, 0x91, 0, 0,
            0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00, 0x00, 0xFF, 0x00, 0x00, 0x00,
            0x21, 0xF9, 4, 0, 0, 0, 0, 0,
            0x2C, 0, 0, 0, 0, 10, 0, 10, 0, 0,
            2, 0x16, 0x8C, 0x2D, 0x99, 0x87, 0x2A, 0x1C, 0xDC, 0x33, 0xA0, 0x02, 0x75, 0xEC, 0x95, 0xFA, 0xA8, 0xDE,
            0x60, 0x8C, 0x04, 0x91, 0x4C, 0x01, 0,
            0x3B,
        ];
        // Each digit is an index into the palette below: 0 white, 1 red, 2 blue. Entry 3 is in the
        // file's table but no pixel uses it.
        string[] rows =
        [
            "1111122222", "1111122222", "1111122222", "1110000222", "1110000222",
            "2220000111", "2220000111", "2222211111", "2222211111", "2222211111",
        ];
        Color32[] palette = [White, Red, Blue, new(0, 0, 0, 255)];

        GifImage image = DecodeClean(file);

        Assert.Equal(string.Concat(rows).Select(c => palette[c - '0']), image.ComposeFrame(0));
        // Our test encoder writes the same stream, so its round trips speak for real files too.
        byte[] indices = string.Concat(rows).Select(c => (byte)(c - '0')).ToArray();
        // The data starts at 45: 13 bytes of header, 12 of colours, 8 of control block, 10 of
        // descriptor, then code size and sub-block length. It is 0x16 = 22 bytes long, hence 67.
        // In this stream the clear code and the next three codes take 3 bits, and the code after
        // them is the first with 4.
        Assert.Equal(file[45..67], GifTestEncoder.Compress(indices, 2, new GifLzwOptions(), new GifLzwStats()));
    }

    [Fact]
    public void TwoByOneFileLoadsRedLeftBlueRight()
    {
        byte[] file = new GifTestEncoder(2, 1, [Red, Blue]).Add(GifTestFrame.Full(2, 1, [0, 1])).Encode();
        string path = Path.Combine(Path.GetTempPath(), $"gif-test-{Guid.NewGuid():N}.gif");
        File.WriteAllBytes(path, file);
        try
        {
            GifImage? image = GifDecoder.Load(path);
            Assert.NotNull(image);
            Assert.Equal(new[] { Red, Blue }, image.ComposeFrame(0));
            Assert.Empty(Log.Recent());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("GIF87a")]
    [InlineData("GIF89a")]
    public void BothVersionsAreAccepted(string version)
    {
        // The encoder writes the control block whatever the version says, so the GIF87a case also
        // shows that the decoder accepts one there.
        var encoder = new GifTestEncoder(2, 1, [Red, Blue]) { version = version };
        GifImage image = DecodeClean(encoder.Add(GifTestFrame.Full(2, 1, [1, 0])).Encode());
        Assert.Equal(new[] { Blue, Red }, image.ComposeFrame(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(29)]
    public void InterlacedImageDecodesLikeTheProgressiveOne(int height)
    {
        // The heights decide which interlace passes have rows. Height 1 has row 0 alone, height 5
        // is the first to reach the pass starting at row 4, and height 9 the first with two rows
        // in the first pass. At 13 the stored order is 0, 8, 4, 12, 2, 6, 10, then the odd rows.
        Color32[] palette = Palette(16);
        byte[] indices = Noise(6, height, 16, seed: height);
        GifTestFrame Frame(bool interlaced) => new() { width = 6, height = height, indices = indices, interlaced = interlaced };

        GifImage interlaced = DecodeClean(new GifTestEncoder(6, height, palette).Add(Frame(true)).Encode());
        GifImage progressive = DecodeClean(new GifTestEncoder(6, height, palette).Add(Frame(false)).Encode());

        // Checked against the source colours first, so that the comparison below can't pass on two
        // pictures that are wrong in the same way.
        Assert.Equal(Colours(indices, palette), progressive.ComposeFrame(0));
        Assert.Equal(progressive.ComposeFrame(0), interlaced.ComposeFrame(0));
    }

    [Fact]
    public void LocalColourTableOverridesTheGlobalOneForItsFrameOnly()
    {
        // Both frames use indices 0 and 1, so the colours alone show which table was used. The
        // three local colours are padded to four in the file.
        var encoder = new GifTestEncoder(2, 1, [Red, Green])
            .Add(new GifTestFrame { width = 2, height = 1, indices = [0, 1], localPalette = [Blue, Yellow, White] })
            .Add(GifTestFrame.Full(2, 1, [1, 0]));

        GifImage image = DecodeClean(encoder.Encode());

        Assert.Equal(new[] { Blue, Yellow }, image.ComposeFrame(0));
        Assert.Equal(new[] { Green, Red }, image.ComposeFrame(1));
    }

    [Fact]
    public void IndicesBeyondTheColourTableAreOpaqueBlack()
    {
        // A two-colour table with code size 2 can still name indices 2 and 3.
        var frame = new GifTestFrame { width = 3, height = 1, indices = [0, 3, 1], minCodeSize = 2 };
        GifImage image = DecodeClean(new GifTestEncoder(3, 1, [Red, Blue]).Add(frame).Encode());
        Assert.Equal(new[] { Red, new Color32(0, 0, 0, 255), Blue }, image.ComposeFrame(0));
    }

    [Theory]
    [InlineData("clear when the table is full", 256, true, true, 0, true)]
    [InlineData("deferred clear: full table to the end", 256, true, false, 0, true)]
    [InlineData("deferred clear, then a late clear", 256, true, false, 6000, true)]
    [InlineData("no clear code at the start", 256, false, true, 0, true)]
    [InlineData("few colours, long strings", 4, true, false, 0, true)]
    [InlineData("frequent clears", 256, true, true, 50, false)]
    public void LargeNoisyImageRoundTripsThroughEveryTableState(string name, int colours, bool initialClear,
        bool clearWhenFull, int clearEveryCodes, bool fillsTable)
    {
        // With 256 colours the first free entry is 258, so the table is full after 4096 - 258 =
        // 3838 codes. A clear every 6000 codes therefore arrives well after that, while one every
        // 50 codes keeps the table small and the codes at 9 bits. Without the initial clear, the
        // decoder has to start with a ready table of its own.
        var options = new GifLzwOptions { initialClear = initialClear, clearWhenFull = clearWhenFull, clearEveryCodes = clearEveryCodes };
        const int width = 300, height = 200;
        Color32[] palette = Palette(colours);
        // The name's length gives the same seed on every run, which a string hash would not, since
        // .NET randomises it per process.
        byte[] indices = Noise(width, height, colours, seed: name.Length);
        var frame = new GifTestFrame { width = width, height = height, indices = indices, lzw = options };

        GifImage image = DecodeClean(new GifTestEncoder(width, height, palette).Add(frame).Encode());

        Assert.Equal(Colours(indices, palette), image.ComposeFrame(0));
        // The file must really exercise what the case names.
        if (fillsTable) Assert.Equal(12, frame.stats.largestCodeSize);
        else Assert.InRange(frame.stats.largestCodeSize, 9, 11);
        // With clearing at 4096 turned off, the encoder goes on sending codes from a full table,
        // and the decoder must neither add entries nor widen past 12 bits.
        if (!options.clearWhenFull) Assert.True(frame.stats.codesWithFullTable > 1000, name);
        // One clear comes from the table filling up, and one more from the start of the stream
        // when initialClear is set.
        if (options.clearWhenFull && fillsTable) Assert.True(frame.stats.clearCodes >= (options.initialClear ? 2 : 1), name);
    }

    [Fact]
    public void FlatImageDecodesRepeatedStrings()
    {
        // One colour everywhere makes every new code the one just being defined.
        byte[] indices = new byte[300 * 300];
        // After the clear, the codes run 2, 6, 7, 8 and stand for 1, 2, 3 and 4 pixels. The
        // decoder receives 6 before it has that entry, so it must build it from the previous
        // string plus that string's first pixel.
        Array.Fill(indices, (byte)2);
        GifImage image = DecodeClean(new GifTestEncoder(300, 300, Palette(4)).Add(GifTestFrame.Full(300, 300, indices)).Encode());
        Assert.All(image.ComposeFrame(0), p => Assert.Equal(Palette(4)[2], p));
    }

    [Theory]
    [InlineData(false, 255)]
    [InlineData(true, 255)]
    [InlineData(true, 1)]
    [InlineData(false, 7)]
    public void OtherExtensionsAndSubBlockSizesDoNotChangeThePixels(bool otherExtensions, int subBlockSize)
    {
        Color32[] palette = Palette(64);
        byte[] a = Noise(20, 10, 64, 1), b = Noise(20, 10, 64, 2);
        // Codes start at 7 bits here, so with one byte per sub-block they straddle block borders
        // and the decoder must carry bits across. The extra extensions include some between a
        // control block and its image.
        var encoder = new GifTestEncoder(20, 10, palette) { writeOtherExtensions = otherExtensions, subBlockSize = subBlockSize }
            .Add(GifTestFrame.Full(20, 10, a)).Add(GifTestFrame.Full(20, 10, b));

        GifImage image = DecodeClean(encoder.Encode());

        Assert.Equal(2, image.frames.Count);
        Assert.Equal(Colours(a, palette), image.ComposeFrame(0));
        Assert.Equal(Colours(b, palette), image.ComposeFrame(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(65535)]
    public void DelaysAreReadPerFrameInCentiseconds(int firstDelay)
    {
        // 65535 fills the 16-bit field and would turn negative if read as signed. The last frame
        // has no control block, so its delay must be 0 and not the 3 before it.
        var encoder = new GifTestEncoder(1, 1, [Red, Blue])
            .Add(new GifTestFrame { width = 1, height = 1, indices = [0], delay = firstDelay })
            .Add(new GifTestFrame { width = 1, height = 1, indices = [1], delay = 3 })
            .Add(new GifTestFrame { width = 1, height = 1, indices = [0], writeControl = false });

        GifImage image = DecodeClean(encoder.Encode());

        Assert.Equal(firstDelay, image.firstFrameDelayCentiseconds);
        Assert.Equal(new[] { firstDelay, 3, 0 }, image.frames.Select(f => f.delayCentiseconds));
    }

    [Fact]
    public void MissingTrailerKeepsEveryFrameWithoutAWarning()
    {
        // The file ends right after the last frame's terminator, at a block boundary, so unlike a
        // cut inside a frame this must not be reported.
        var encoder = new GifTestEncoder(2, 1, [Red, Blue]) { writeTrailer = false }
            .Add(GifTestFrame.Full(2, 1, [0, 1])).Add(GifTestFrame.Full(2, 1, [1, 1]));
        GifImage image = DecodeClean(encoder.Encode());
        Assert.Equal(new[] { Blue, Blue }, image.ComposeFrame(1));
    }

    [Fact]
    public void ManyLargeFramesAllDecodeExactly()
    {
        const int size = 256, count = 30;
        Color32[] palette = Palette(256);
        var encoder = new GifTestEncoder(size, size, palette);
        var pictures = new List<byte[]>();
        for (int i = 0; i < count; i++)
        {
            // Blocks of noise compress like a real animation frame rather than pure static.
            byte[] coarse = Noise(size / 4, size, 256, seed: i);
            byte[] indices = new byte[size * size];
            // Each noise value fills four neighbouring pixels: p = 4..7 all read coarse[1]. A row
            // of 256 uses exactly 64 values, so runs don't cross rows.
            for (int p = 0; p < indices.Length; p++) indices[p] = coarse[p / 4];
            pictures.Add(indices);
            // Odd frames are interlaced, so the decoder has to switch row order from one frame to
            // the next.
            encoder.Add(new GifTestFrame { width = size, height = size, indices = indices, delay = 4, interlaced = i % 2 == 1 });
        }

        GifImage image = DecodeClean(encoder.Encode());

        Assert.Equal(count, image.frames.Count);
        for (int i = 0; i < count; i++) Assert.Equal(Colours(pictures[i], palette), image.ComposeFrame(i));
    }
}
