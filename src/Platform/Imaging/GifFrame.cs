namespace MotoPursuit.Platform;

/// <summary>What happens to a frame's area before the next frame is drawn.</summary>
public enum GifDisposal
{
    /// <summary>No disposal given: the frame stays, as with <see cref="Keep"/>.</summary>
    Unspecified = 0,
    Keep = 1,
    /// <summary>The frame's rectangle is cleared to transparent.</summary>
    RestoreBackground = 2,
    /// <summary>The canvas goes back to what it was before the frame was drawn.</summary>
    RestorePrevious = 3,
}

/// <summary>
/// One frame of a decoded GIF as the file stores it: a change to the canvas (its rectangle's colour indices),
/// so a file costs memory by the size of its frames, not frames × canvas. <see cref="GifImage.ComposeFrame"/>
/// gives the whole canvas after it.
/// </summary>
public sealed class GifFrame
{
    private static readonly Color32 OpaqueBlack = new(0, 0, 0, 255);

    /// <summary>Indices in stream order (interlaced rows as stored); fewer than the rectangle when the data broke off.</summary>
    private readonly byte[] indices;
    private readonly Color32[] palette;
    private readonly int transparentIndex;
    private readonly bool interlaced;

    internal GifFrame(byte[] indices, Color32[] palette, int transparentIndex, bool interlaced, int delayCentiseconds,
        int left, int top, int frameWidth, int frameHeight, GifDisposal disposal)
    {
        this.indices = indices;
        this.palette = palette;
        this.transparentIndex = transparentIndex;
        this.interlaced = interlaced;
        this.delayCentiseconds = delayCentiseconds;
        this.left = left;
        this.top = top;
        this.frameWidth = frameWidth;
        this.frameHeight = frameHeight;
        this.disposal = disposal;
    }

    /// <summary>Delay after this frame in hundredths of a second; 0 when the file gives none.</summary>
    public int delayCentiseconds { get; }

    /// <summary>The rectangle of the sub-image as stored in the file (before clipping to the canvas).</summary>
    public int left { get; }
    public int top { get; }
    public int frameWidth { get; }
    public int frameHeight { get; }

    public GifDisposal disposal { get; }

    /// <summary>Pixels this frame holds (its decoded indices), for the decoder's memory bound.</summary>
    internal int storedPixels => indices.Length;

    /// <summary>Draws the frame onto a canvas of the image's size, clipped to it; transparent pixels leave what is there.</summary>
    internal void Draw(Color32[] canvas, int width, int height)
    {
        int right = Math.Min(left + frameWidth, width);
        for (int streamRow = 0; streamRow < frameHeight; streamRow++)
        {
            int rowStart = streamRow * frameWidth;
            if (rowStart >= indices.Length) break;
            int y = top + (interlaced ? InterlacedRow(streamRow, frameHeight) : streamRow);
            if (y >= height) continue;
            int end = Math.Min(right, left + indices.Length - rowStart);
            int target = y * width;
            for (int x = left, i = rowStart; x < end; x++, i++)
            {
                int index = indices[i];
                // indices beyond a short colour table (or with no table at all) show as opaque black
                if (index != transparentIndex) canvas[target + x] = index < palette.Length ? palette[index] : OpaqueBlack;
            }
        }
    }

    /// <summary>Clears the frame's rectangle (clipped to the canvas) to transparent.</summary>
    internal void Clear(Color32[] canvas, int width, int height)
    {
        int right = Math.Min(left + frameWidth, width), bottom = Math.Min(top + frameHeight, height);
        if (left >= right) return;
        for (int y = top; y < bottom; y++) canvas.AsSpan(y * width + left, right - left).Clear();
    }

    /// <summary>Image row of the n-th stored row of an interlaced image: rows 0,8,16…, then 4,12…, 2,6…, 1,3….</summary>
    private static int InterlacedRow(int streamRow, int frameHeight)
    {
        int pass1 = (frameHeight + 7) / 8;
        if (streamRow < pass1) return streamRow * 8;
        streamRow -= pass1;
        int pass2 = (frameHeight + 3) / 8;
        if (streamRow < pass2) return 4 + streamRow * 8;
        streamRow -= pass2;
        int pass3 = (frameHeight + 1) / 4;
        if (streamRow < pass3) return 2 + streamRow * 4;
        return 1 + (streamRow - pass3) * 2;
    }
}
