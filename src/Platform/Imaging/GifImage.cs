namespace MotoPursuit.Platform;

/// <summary>An axis along which an image holds several frames; a GIF's frames run along time.</summary>
public enum FrameDimension { Time }

/// <summary>A decoded GIF: the logical screen size and every frame composited onto a canvas of that size.</summary>
public sealed class GifImage
{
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
    /// The one delay the GIF player uses for every frame: the low 16 bits of the first frame's delay,
    /// in hundredths of a second.
    /// </summary>
    public int firstFrameDelayCentiseconds => frames.Count == 0 ? 0 : frames[0].delayCentiseconds & 0xFFFF;

    private static readonly FrameDimension[] Dimensions = [FrameDimension.Time];

    /// <summary>The dimensions the frames are stored along (time only, for a GIF).</summary>
    public IReadOnlyList<FrameDimension> frameDimensions => Dimensions;

    public int GetFrameCount(FrameDimension dimension) => dimension == FrameDimension.Time ? frames.Count : 0;
}
