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

/// <summary>One frame of a decoded GIF, already composited over the frames before it.</summary>
public sealed class GifFrame
{
    internal GifFrame(Color32[] pixels, int delayCentiseconds, int left, int top, int frameWidth, int frameHeight,
        GifDisposal disposal)
    {
        this.pixels = pixels;
        this.delayCentiseconds = delayCentiseconds;
        this.left = left;
        this.top = top;
        this.frameWidth = frameWidth;
        this.frameHeight = frameHeight;
        this.disposal = disposal;
    }

    /// <summary>The whole canvas after this frame was drawn: image width × height, row 0 at the top.</summary>
    public Color32[] pixels { get; }

    /// <summary>Delay after this frame in hundredths of a second; 0 when the file gives none.</summary>
    public int delayCentiseconds { get; }

    /// <summary>The rectangle of the sub-image as stored in the file (before clipping to the canvas).</summary>
    public int left { get; }
    public int top { get; }
    public int frameWidth { get; }
    public int frameHeight { get; }

    public GifDisposal disposal { get; }
}
