using System.Collections;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Plays a GIF file three times on the UI object named "RawImage"; the G key (development controls) or a scene event starts it.</summary>
public sealed class GifImageDraw : Behaviour
{
    public const string TargetName = "RawImage";
    private const float MinimumDelay = 0.05f;
    private const int Passes = 3;

    public string gifPath = "";
    public GameObject? imageGo;
    /// <summary>Development keys act: G plays the GIF.</summary>
    public bool devControls;

    protected override void Update()
    {
        if (devControls && Input.GetKeyDown(KeyCode.G)) ShowGif(gifPath);
    }

    /// <summary>Plays <see cref="gifPath"/> (bound to scene events).</summary>
    public void GrabGifImage() => ShowGif(gifPath);

    public void ShowGif(string path)
    {
        var target = GameObject.Find(TargetName);
        var rawImage = target.Alive() ? target.GetComponent<RawImage>() : null;
        if (!rawImage.Alive())
        {
            Log.Warning($"GIF {path}: no UI object named \"{TargetName}\" with a raw image to play it on");
            return;
        }
        var gif = new Gif();
        gif.loadGif(path);
        var frames = gif.GetFrames();
        if (frames.Count == 0) return; // the decoder has said why
        StartCoroutine(ShowGifFrames(rawImage, frames, gif.delay));
    }

    /// <summary>Shows every frame in order, <paramref name="delay"/> each (at least 0.05 s), three times; the last frame stays.</summary>
    public IEnumerator ShowGifFrames(RawImage rawImage, List<Sprite> frames, float delay)
    {
        if (delay < MinimumDelay) delay = MinimumDelay;
        var wait = new WaitForSeconds(delay);
        for (int pass = 0; pass < Passes; pass++)
            foreach (var frame in frames)
            {
                if (!rawImage.Alive()) yield break;
                rawImage.texture = frame;
                yield return wait;
            }
    }
}
