/*
 * Tests LZW code size 1, the memory that decoding takes, and composing frames out of order. The
 * code size tests compare pixels with a hand-packed stream and with round trips. The memory test
 * measures what Decode allocates for files under 1000 bytes that declare a 4096x4096 canvas. The
 * last test asks one image for frames forwards, backwards and forwards again, so a result must not
 * depend on which frame was composed before it.
 */
using static MotoPursuit.Platform.Tests.UI.GifTestImages;

namespace MotoPursuit.Platform.Tests.UI;

/// <summary>Files at the edges of the format: LZW code size 1, and small files that describe huge canvases.</summary>
public class GifHardeningTests
{
    public GifHardeningTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    [Fact]
    public void Code_size_one_widens_after_the_first_code()
    {
        // Worked by hand: clear(2 bits) 0(2) then 3-bit codes 1, 4 ("0 1"), 0, end, packed from the low bit up.
        var encoder = new GifTestEncoder(5, 1, [Red, Blue]);
        // With code size 1, clear is 2, end is 3 and the first new entry is 4. The widths 2 + 2 +
        // 3 + 3 + 3 + 3 make 16 bits, exactly these two bytes. minCodeSize is set because the
        // encoder would otherwise pick 2.
        encoder.Add(new GifTestFrame { width = 5, height = 1, minCodeSize = 1, rawData = [0x12, 0x62] });

        GifImage image = GifDecoder.Decode(encoder.Encode())!;

        Assert.Empty(Log.Recent());
        Assert.Equal(new[] { Red, Blue, Red, Blue, Red }, image.ComposeFrame(0));
    }

    [Theory]
    [InlineData(40, 30, false)]
    [InlineData(400, 300, false)] // the table fills and is cleared
    [InlineData(24, 16, true)]
    public void Two_colour_pictures_at_code_size_one_round_trip(int width, int height, bool interlaced)
    {
        byte[] indices = Noise(width, height, 2, seed: width + height);
        var frame = new GifTestFrame { width = width, height = height, indices = indices, minCodeSize = 1, interlaced = interlaced };
        byte[] file = new GifTestEncoder(width, height, [Red, Blue]).Add(frame).Encode();

        GifImage image = GifDecoder.Decode(file)!;

        Assert.Empty(Log.Recent());
        Assert.Equal(Colours(indices, [Red, Blue]), image.ComposeFrame(0));
        Assert.True(frame.stats.largestCodeSize >= 6, $"codes reached only {frame.stats.largestCodeSize} bits");
        // The initial clear counts as one, so a second proves that the table filled up.
        if (width * height > 100_000) Assert.True(frame.stats.clearCodes > 1, $"{frame.stats.clearCodes} clear codes");
    }

    /// <summary>A 4096² canvas and <paramref name="count"/> one-pixel frames along the diagonal.</summary>
    private static byte[] BigCanvasDots(int count, out GifTestEncoder encoder)
    {
        // Dots sit 100 pixels apart, so up to 41 of them fit on the canvas.
        encoder = new GifTestEncoder(4096, 4096, [Red, Blue]);
        for (int i = 0; i < count; i++)
            encoder.Add(new GifTestFrame { left = i * 100, top = i * 100, width = 1, height = 1, indices = [(byte)(i & 1)] });
        return encoder.Encode();
    }

    public static TheoryData<string, byte[]> SmallFilesWithHugeCanvases()
    {
        var lying = new GifTestEncoder(4096, 4096, [Red, Blue]);
        // claims the whole canvas, holds three pixels
        lying.Add(new GifTestFrame { width = 4096, height = 4096, indices = [0, 1, 0] });
        return new()
        {
            { "40 one-pixel frames", BigCanvasDots(40, out _) },
            { "a 4096x4096 frame with data for 3 pixels", lying.Encode() },
        };
    }

    [Theory]
    [MemberData(nameof(SmallFilesWithHugeCanvases))]
    public void A_small_file_costs_memory_by_its_frames_not_its_canvas(string label, byte[] file)
    {
        // Each dot frame takes 23 bytes, so 40 of them with header, table and trailer come to 940.
        Assert.True(file.Length < 1000, $"{label}: {file.Length} bytes");
        // One-time costs such as static setup would otherwise be charged to the measured call.
        GifDecoder.Decode(file); // warm up the code paths
        long before = GC.GetAllocatedBytesForCurrentThread();

        GifImage? image = GifDecoder.Decode(file);

        // Read before the assertions, which may allocate too. The counter covers the current
        // thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(image);
        // The limit is 1 MiB, while a full canvas needs 16 MiB even at one byte per pixel, so a
        // single canvas-sized buffer fails the test.
        Assert.True(allocated < 1 << 20, $"{label}: decoding allocated {allocated:N0} bytes");
    }

    [Fact]
    public void Frames_kept_as_changes_compose_in_order_and_when_going_back()
    {
        var encoder = new GifTestEncoder(8, 8, [Red, Blue]);
        for (int i = 0; i < 8; i++)
            encoder.Add(new GifTestFrame { left = i, top = i, width = 1, height = 1, indices = [(byte)(i & 1)],
                disposal = i == 3 ? GifDisposal.RestoreBackground : GifDisposal.Keep });
        GifImage image = GifDecoder.Decode(encoder.Encode())!;

        static int Painted(Color32[] canvas) => canvas.Count(c => c.a != 0);
        Assert.Equal(1, Painted(image.ComposeFrame(0)));
        Assert.Equal(4, Painted(image.ComposeFrame(3)));
        Assert.Equal(7, Painted(image.ComposeFrame(7))); // frame 3 cleared its pixel
        Assert.Equal(3, Painted(image.ComposeFrame(2))); // replayed from the start
        // Going forward again after the step back must clear frame 3's pixel once more and paint
        // frame 7's.
        Color32[] last = image.ComposeFrame(7);
        Assert.Equal(Blue, last[7 * 8 + 7]);
        Assert.Equal(default, last[3 * 8 + 3]);
    }
}
