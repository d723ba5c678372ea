using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Cycles a list of pictures on an image, last to first, one per <see cref="delay"/>, while active; also holds
/// the routines that turn an animated GIF file into one texture per frame.
/// </summary>
public sealed class Gif : Behaviour
{
    public Sprite[] textures = [];
    public Image? sourceImage;
    public float delay = 0.1f;
    public GifImage? gifImage;
    public int frameCount;
    public FrameDimension dimension;

    [NonSerialized] private WaitForSeconds? wait;

    protected override void Start() => StartCoroutine(ShowImage());

    /// <summary>The cycling routine: waits, shows the next picture counting down, wraps to the last one.</summary>
    public IEnumerator ShowImage()
    {
        // nothing to show: end instead of spinning
        if (textures is null || textures.Length == 0) yield break;
        int i = textures.Length - 1;
        wait ??= new WaitForSeconds(delay);
        while (true)
        {
            wait.seconds = delay;
            yield return wait;
            if (textures.Length == 0) yield break;
            if (i >= textures.Length) i = textures.Length - 1;
            if (sourceImage.Alive()) sourceImage.sprite = textures[i];
            i--;
            if (i < 0) i = textures.Length - 1;
        }
    }

    /// <summary>Opens a GIF file. One that cannot be opened or decoded leaves no image and zero frames (the decoder logs why).</summary>
    public void loadGif(string filepath)
    {
        gifImage = GifDecoder.Load(filepath ?? "");
        if (gifImage is null)
        {
            frameCount = 0;
            return;
        }
        dimension = gifImage.frameDimensions[0];
        frameCount = gifImage.GetFrameCount(dimension);
    }

    /// <summary>One texture per frame of the loaded file, in frame order; sets <see cref="delay"/> from the first frame.</summary>
    public List<Sprite> GetFrames()
    {
        var list = new List<Sprite>(frameCount);
        if (gifImage is null) return list;
        int w = gifImage.width, h = gifImage.height;
        for (int k = 0; k < frameCount; k++)
        {
            // every frame plays with the first frame's delay (hundredths of a second, low 16 bits)
            delay = gifImage.firstFrameDelayCentiseconds * 10 / 1000f;
            var bmp = new Bitmap32(w, h);
            bmp.DrawImage(gifImage.ComposeFrame(k), w, h);
            var texture = new Sprite($"gif frame {k}", w, h);
            texture.LoadRawTextureData(Bitmap2RawBytes(bmp), TextureFormat.ARGB32);
            texture.Apply();
            list.Add(texture);
        }
        return list;
    }

    /// <summary>
    /// Bitmap bytes (rows from the top, B G R A) to texture bytes (rows from the bottom, A R G B): mirror the bitmap,
    /// then reverse the whole buffer, which turns the rows over, undoes the mirror and reverses each pixel's bytes.
    /// </summary>
    public static byte[] Bitmap2RawBytes(Bitmap32 bmp)
    {
        bmp.FlipHorizontally();
        byte[] bytes = bmp.CopyBytes();
        Array.Reverse(bytes);
        return bytes;
    }
}
