namespace MotoPursuit.Platform;

/// <summary>An axis along which an image holds several frames; a GIF's frames run along time.</summary>
public enum FrameDimension { Time }

/// <summary>
/// A decoded GIF: the logical screen size and its frames, each kept as the change it makes. The composited
/// canvas of a frame is built on request (<see cref="ComposeFrame"/>); one image is used from one thread.
/// </summary>
public sealed class GifImage
{
    private Color32[]? canvas, beforeFrame;
    /// <summary>The frame last drawn onto <see cref="canvas"/> (its disposal not yet applied); -1 for a blank canvas.</summary>
    private int drawn = -1;

    internal GifImage(int width, int height, IReadOnlyList<GifFrame> frames)
    {
        this.width = width;
        this.height = height;
        this.frames = frames;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>At least one frame, in file order.</summary>
    public IReadOnlyList<GifFrame> frames { get; }

    /// <summary>
    /// The whole canvas after frame <paramref name="index"/> was drawn over the frames before it: a new array
    /// of width × height, row 0 at the top. In frame order each call draws one frame; going back replays from
    /// the first. Working memory (one or two canvases) is taken on the first call.
    /// </summary>
    public Color32[] ComposeFrame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, frames.Count);
        canvas ??= new Color32[width * height];
        if (index < drawn)
        {
            Array.Clear(canvas);
            drawn = -1;
        }
        while (drawn < index)
        {
            if (drawn >= 0) Dispose(frames[drawn]);
            var frame = frames[++drawn];
            if (frame.disposal == GifDisposal.RestorePrevious)
            {
                beforeFrame ??= new Color32[canvas.Length];
                canvas.CopyTo(beforeFrame, 0);
            }
            frame.Draw(canvas, width, height);
        }
        return (Color32[])canvas.Clone();
    }

    private void Dispose(GifFrame frame)
    {
        switch (frame.disposal)
        {
            case GifDisposal.RestoreBackground:
                frame.Clear(canvas!, width, height);
                break;
            case GifDisposal.RestorePrevious:
                beforeFrame!.CopyTo(canvas!, 0);
                break;
        }
    }

    /// <summary>
    /// The one delay the GIF player uses for every frame: the low 16 bits of the first frame's delay,
    /// in hundredths of a second.
    /// </summary>
    public int firstFrameDelayCentiseconds => frames.Count == 0 ? 0 : frames[0].delayCentiseconds & 0xFFFF;

    private static readonly FrameDimension[] Dimensions = [FrameDimension.Time];

    /// <summary>The dimensions the frames are stored along (time only, for a GIF).</summary>
    public IReadOnlyList<FrameDimension> frameDimensions => Dimensions;

    public int GetFrameCount(FrameDimension dimension) => dimension == FrameDimension.Time ? frames.Count : 0;
}
