/*
 * Feeds GifDecoder damaged, truncated and random input, and checks both what it returns and what
 * it logs. Input that yields no frame must give null and one warning, while input that breaks
 * after a good frame must still give frames. GifTestEncoder builds the files, which several tests
 * then cut or overwrite, with a decode of the intact file as the reference. Warnings are read back
 * from the static Log, so it has to be empty before any decode whose warnings are counted.
 */
using static MotoPursuit.Platform.Tests.UI.GifTestImages;

namespace MotoPursuit.Platform.Tests.UI;

public class GifBadInputTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this clears the entries left by the case
    /// before it.
    /// </summary>
    public GifBadInputTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    /// <summary>
    /// Requires exactly one log entry since the last clear, so a second warning, or one from an
    /// earlier decode in the same test, fails here too.
    /// </summary>
    private static string SingleWarning()
    {
        string line = Assert.Single(Log.Recent());
        Assert.StartsWith("[warn] GIF ", line);
        return line;
    }

    /// <summary>
    /// Encodes to 43 bytes: 13 of header and screen descriptor, 6 of colour table, 8 of control
    /// block, 10 of image descriptor, then code size, sub-block length, 2 data bytes, terminator
    /// and trailer. The slices below depend on this layout.
    /// </summary>
    private static byte[] TwoByOne() => new GifTestEncoder(2, 1, [Red, Blue]).Add(GifTestFrame.Full(2, 1, [0, 1])).Encode();

    public static TheoryData<string, byte[], string> UnusableData()
    {
        byte[] otherVersion = TwoByOne();
        "GIF88a"u8.CopyTo(otherVersion);
        // 19 is 13 plus two 3-byte colours, so whatever is appended sits where a block is
        // expected. Below, [..15] leaves 2 of the 6 table bytes, and [..^3] leaves a sub-block
        // that promises 2 bytes and holds 1.
        byte[] headerAndTable = TwoByOne()[..19];
        return new()
        {
            { "empty", [], "bad signature" },
            { "text", "hello, not a picture at all"u8.ToArray(), "bad signature" },
            { "unknown version", otherVersion, "bad signature" },
            { "PNG", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], "bad signature" },
            { "signature only", "GIF89a"u8.ToArray(), "truncated header" },
            { "zero-size screen", new GifTestEncoder(0, 0, [Red]).Add(GifTestFrame.Full(0, 0, [])).Encode(), "screen size 0x0" },
            { "cut in the colour table", TwoByOne()[..15], "global colour table" },
            { "no frames", new GifTestEncoder(2, 1, [Red, Blue]).Encode(), "no image frames" },
            { "unknown block", [.. headerAndTable, 0x99, 0x3B], "unexpected block 0x99" },
            { "first frame cut", TwoByOne()[..^3], "truncated in frame 1" },
            { "code size out of range",
                new GifTestEncoder(2, 1, [Red, Blue]).Add(new GifTestFrame { width = 2, height = 1, minCodeSize = 12, rawData = [0] }).Encode(),
                "code size 12" },
            { "code size zero",
                new GifTestEncoder(2, 1, [Red, Blue]).Add(new GifTestFrame { width = 2, height = 1, minCodeSize = 0, rawData = [0] }).Encode(),
                "code size 0" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableData))]
    public void UnusableDataGivesNullAndOneWarning(string name, byte[] data, string reason)
    {
        Assert.True(GifDecoder.Decode(data, name) == null, name);
        string line = SingleWarning();
        Assert.Contains(name, line);
        Assert.Contains(reason, line);
    }

    [Theory]
    [InlineData("missing", "file not found")]
    [InlineData("directory", "cannot be read")]
    [InlineData("garbage", "bad signature")]
    public void UnusableFileGivesNullAndOneWarningNamingIt(string kind, string reason)
    {
        string path = Path.Combine(Path.GetTempPath(), $"gif-test-{Guid.NewGuid():N}");
        if (kind == "directory") Directory.CreateDirectory(path);
        if (kind == "garbage") File.WriteAllBytes(path, new byte[100]);
        try
        {
            Assert.Null(GifDecoder.Load(path));
            string line = SingleWarning();
            Assert.Contains(path, line);
            Assert.Contains(reason, line);
        }
        finally
        {
            // The directory goes first because File.Delete throws on a directory, yet does nothing
            // when the path is absent.
            if (Directory.Exists(path)) Directory.Delete(path);
            File.Delete(path);
        }
    }

    /// <summary>Three 12x10 frames; the third has a local colour table, transparency and interlacing.</summary>
    private static GifTestEncoder ThreeFrames(bool otherExtensions = false)
    {
        Color32[] palette = Palette(32);
        return new GifTestEncoder(12, 10, palette) { writeOtherExtensions = otherExtensions }
            .Add(new GifTestFrame { width = 12, height = 10, indices = Noise(12, 10, 32, 1), delay = 5 })
            .Add(new GifTestFrame { left = 2, top = 1, width = 6, height = 8, indices = Noise(6, 8, 32, 2), disposal = GifDisposal.RestorePrevious })
            .Add(new GifTestFrame
            {
                left = 4, width = 8, height = 10, indices = Noise(8, 10, 4, 3), localPalette = Palette(4),
                transparentIndex = 1, interlaced = true, disposal = GifDisposal.RestoreBackground,
            });
    }

    // Offsets from the third frame's image descriptor; negative ones fall in its control block.
    [Theory]
    [InlineData(-3)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(26)]
    [InlineData(30)]
    public void TruncatedFileKeepsTheFramesBeforeTheBreak(int cutAfterDescriptor)
    {
        GifTestEncoder encoder = ThreeFrames();
        byte[] file = encoder.Encode();
        // This decode shares the log with the next one, so it must log nothing itself for
        // SingleWarning to pass.
        GifImage full = GifDecoder.Decode(file)!;
        // Encode has filled frameOffsets by now. From the descriptor, bytes 0 to 9 are the
        // descriptor itself, 10 to 21 the four local colours, 22 the code size, 23 the sub-block
        // length and 24 onwards data. So 13 leaves one colour and 26 leaves two data bytes.
        int cut = encoder.frameOffsets[2] + cutAfterDescriptor;
        // The control block starts 8 bytes before the descriptor, so the lower bound keeps at
        // least its first byte. The upper bound removes at least one data byte along with the
        // terminator and trailer.
        Assert.InRange(cut, encoder.frameOffsets[2] - 7, file.Length - 3);

        GifImage? image = GifDecoder.Decode(file[..cut]);

        Assert.NotNull(image);
        Assert.Equal(2, image.frames.Count);
        for (int i = 0; i < 2; i++) Assert.Equal(full.ComposeFrame(i), image.ComposeFrame(i));
        string line = SingleWarning();
        Assert.Contains("truncated", line);
        Assert.Contains("kept 2 frame(s)", line);
    }

    [Fact]
    public void InvalidCodeStopsAtThatFrame()
    {
        // Clear code, then code 7 while only 0..5 exist.
        var encoder = new GifTestEncoder(2, 1, [Red, Blue])
            .Add(GifTestFrame.Full(2, 1, [0, 1]))
            .Add(new GifTestFrame { width = 2, height = 1, minCodeSize = 2, rawData = [0b0011_1100] })
            .Add(GifTestFrame.Full(2, 1, [1, 1]));

        GifImage? image = GifDecoder.Decode(encoder.Encode());

        Assert.NotNull(image);
        // The third frame is intact but is dropped as well, because decoding ends at the bad code.
        Assert.Single(image.frames);
        Assert.Equal(new[] { Red, Blue }, image.ComposeFrame(0));
        Assert.Contains("frame 2 has an invalid LZW code; kept 1 frame(s)", SingleWarning());
    }

    [Fact]
    public void FrameWithShortImageDataIsKeptAndLaterFramesStillDecode()
    {
        // Clear, 1 and end make a well-formed stream that stops after one pixel, so the other
        // three show frame 1's red.
        byte[] onePixel = GifTestEncoder.Compress([1], 2, new GifLzwOptions(), new GifLzwStats());
        var encoder = new GifTestEncoder(2, 2, [Red, Blue])
            .Add(GifTestFrame.Full(2, 2, [0, 0, 0, 0]))
            .Add(new GifTestFrame { width = 2, height = 2, minCodeSize = 2, rawData = onePixel })
            .Add(GifTestFrame.Full(2, 2, [1, 1, 1, 1]));

        GifImage? image = GifDecoder.Decode(encoder.Encode());

        Assert.NotNull(image);
        Assert.Equal(3, image.frames.Count);
        Assert.Equal(new[] { Blue, Red, Red, Red }, image.ComposeFrame(1));
        Assert.Equal(new[] { Blue, Blue, Blue, Blue }, image.ComposeFrame(2));
        Assert.Contains("frame 2 has image data for 1 of 4 pixels; kept 3 frame(s)", SingleWarning());
    }

    [Fact]
    public void EveryTruncationDecodesToAPrefixOfTheFramesWithAtMostOneWarning()
    {
        byte[] file = ThreeFrames(otherExtensions: true).Encode();
        GifImage full = GifDecoder.Decode(file)!;
        Assert.Equal(3, full.frames.Count);

        for (int cut = 0; cut < file.Length; cut++)
        {
            Log.ClearRecent();
            GifImage? image = GifDecoder.Decode(file[..cut]);
            int warnings = Log.Recent().Length;
            if (image == null)
            {
                Assert.Equal(1, warnings);
                continue;
            }
            // Zero is allowed because a cut can fall between blocks, for example when it removes
            // just the trailer.
            Assert.InRange(warnings, 0, 1);
            Assert.InRange(image.frames.Count, 1, 3);
            for (int i = 0; i < image.frames.Count; i++) Assert.Equal(full.ComposeFrame(i), image.ComposeFrame(i));
        }
    }

    [Fact]
    public void CorruptedBytesNeverThrow()
    {
        byte[] original = ThreeFrames(otherExtensions: true).Encode();
        var random = new Random(1234);
        for (int round = 0; round < 2000; round++)
        {
            byte[] file = (byte[])original.Clone();
            // Next excludes its upper bound, so 1 to 3 positions are overwritten. Offsets start at
            // 6 to keep the signature valid; otherwise many rounds would end at that check.
            for (int n = random.Next(1, 4); n > 0; n--) file[random.Next(6, file.Length)] = (byte)random.Next(256);
            Log.ClearRecent();

            GifImage? image = GifDecoder.Decode(file);

            Assert.InRange(Log.Recent().Length, image == null ? 1 : 0, 1);
            // Bytes 6 to 9 hold the screen size and may be hit, so the length is checked against
            // the decoded size instead of 12 by 10.
            if (image != null)
                for (int i = 0; i < image.frames.Count; i++) Assert.Equal(image.width * image.height, image.ComposeFrame(i).Length);
        }
    }
}
