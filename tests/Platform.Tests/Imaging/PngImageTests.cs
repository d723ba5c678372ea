/*
 * Sends a small picture through PngImage and back, and checks that damaged, cut-off or foreign
 * bytes decode to null.
 */
namespace MotoPursuit.Platform.Tests.Imaging;

public sealed class PngImageTests
{
    [Fact]
    public void A_png_reads_back_as_written_and_anything_else_reads_as_nothing()
    {
        var px = Enumerable.Range(0, 6).Select(i => new Color32((byte)(i * 40), (byte)(255 - i), 7, (byte)(i * 50))).ToArray();
        var png = PngImage.Encode(3, 2, px);
        var (w, h, back) = PngImage.Decode(png)!.Value;
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);
        var flipped = (byte[])png.Clone();
        flipped[^20] ^= 0x40; // inside the picture data: its checksum no longer matches
        Assert.Null(PngImage.Decode(flipped));
        // A PNG ends with a 12-byte IEND chunk, so this copy keeps its picture data but loses the
        // end marker.
        Assert.Null(PngImage.Decode(png.AsSpan(0, png.Length - 12)));
        Assert.Null(PngImage.Decode("not a picture"u8));
    }
}
