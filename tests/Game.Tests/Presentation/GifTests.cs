/*
 * Tests the GIF reader, the player that shows a file on a raw image, and the cycler that swaps
 * sprites on a UI image. Test files are written by TinyGif into the temp folder, played in a small
 * scene, and deleted in Dispose. Playback is judged by recording when the shown texture changes in
 * game time. The log is shared state: it is cleared before a test, so the error tests can demand
 * exactly one line.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Presentation;

public sealed class GifTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255);
    private readonly List<string> files = new();

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so this runs before each of
    /// them and no log line carries over from the last.
    /// </summary>
    public GifTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already disposed the
    /// game, so the files are deleted last.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in files) File.Delete(f);
    }

    /// <summary>
    /// The frames hold indices into the palette red 0, green 1, blue 2, white 3, and need width *
    /// height of them. Delays are in hundredths of a second. The random name keeps tests apart, and
    /// the path is remembered for Dispose.
    /// </summary>
    private string WriteGif(int width, int height, params (byte[] indices, int delay)[] frames)
    {
        string path = Path.Combine(Path.GetTempPath(), $"gif-play-{Guid.NewGuid():N}.gif");
        File.WriteAllBytes(path, TinyGif.Encode(width, height, [Red, Green, Blue, White], frames));
        files.Add(path);
        return path;
    }

    // A scene with the raw image the player looks for and the player itself.
    private static TestGame Scene(out RawImage raw, out GifImageDraw player)
    {
        // A lambda cannot capture out parameters, so the scene builder fills these locals and they
        // are copied out afterwards. That relies on the builder having run by the time StartWith
        // returns.
        RawImage r = null!;
        GifImageDraw p = null!;
        var game = TestGame.StartWith(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var image = RectTransform.Create(GifImageDraw.TargetName, canvas.transform);
            r = image.gameObject.AddComponent<RawImage>();
            p = new GameObject("GifPlayer").AddComponent<GifImageDraw>();
        });
        raw = r;
        player = p;
        return game;
    }

    /// <summary>
    /// One pixel is enough because the recorded frames are of a single colour. Without a sprite the
    /// result is the default colour, which matches none of the four.
    /// </summary>
    private static Color32 Shown(RawImage raw) => raw.texture is Sprite s ? s.GetPixel(0, 0) : default;

    /// <summary>Runs until the picture has not changed for a second; returns each picture shown with the time it appeared.</summary>
    private static List<(Color32 colour, float at)> Record(TestGame game, RawImage raw)
    {
        var seen = new List<(Color32, float)>();
        object? last = null;
        // The quiet second must stay longer than the longest frame delay under test, 0.25 s, or
        // the recording would stop between two frames. If no picture ever appears, the list comes
        // back empty after that second.
        float quietSince = Time.time;
        void Look()
        {
            // Compares references, not pixels, so a change is a new texture object. An empty image
            // at the start equals the initial null and is not recorded.
            if (ReferenceEquals(raw.texture, last)) return;
            last = raw.texture;
            seen.Add((Shown(raw), Time.time));
            quietSince = Time.time;
        }
        Look();
        while (Time.time - quietSince < 1f)
        {
            game.Step();
            Look();
        }
        return seen;
    }

    /// <summary>
    /// Delays of 0 and 0.03 s both play at 0.05 s, while 0.1 and 0.25 s are kept as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 0.05f)]
    [InlineData(3, 0.05f)]
    [InlineData(10, 0.1f)]
    [InlineData(25, 0.25f)]
    public void A_file_plays_its_frames_in_order_three_times_at_the_first_frames_delay_and_stays_on_the_last(int centiseconds, float expected)
    {
        using var game = Scene(out var raw, out var player);
        // later frames carry other delays: only the first one counts
        string path = WriteGif(2, 2, ([0, 0, 0, 0], centiseconds), ([1, 1, 1, 1], 50), ([2, 2, 2, 2], 7));

        player.ShowGif(path);
        var seen = Record(game, raw);

        Color32[] order = [Red, Green, Blue, Red, Green, Blue, Red, Green, Blue];
        Assert.Equal(order, seen.Select(s => s.colour).ToArray());
        float frame = 1f / 60f;
        for (int i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].at - seen[i - 1].at, expected - 0.001f, expected + frame + 0.001f);
        // The recording already ended on a quiet second; another one shows that the last frame
        // stays and no fourth round begins.
        game.RunFor(1f);
        Assert.Equal(Blue, Shown(raw));
        Assert.Empty(Log.Recent());
    }

    [Fact]
    public void Two_pixels_keep_their_order_through_the_bitmap_conversion_and_into_the_texture()
    {
        var bmp = new Bitmap32(2, 1);
        bmp.SetPixel(0, 0, Red);
        bmp.SetPixel(1, 0, Blue);
        // alpha first, red then blue from the left
        Assert.Equal(new byte[] { 255, 255, 0, 0, 255, 0, 0, 255 }, Gif.Bitmap2RawBytes(bmp));

        var gif = new Gif();
        gif.loadGif(WriteGif(2, 1, ([0, 2], 10)));
        Assert.Equal(1, gif.frameCount);
        var texture = Assert.Single(gif.GetFrames());
        Assert.Equal(Red, texture.GetPixel(0, 0));
        Assert.Equal(Blue, texture.GetPixel(1, 0));
        Assert.Equal(0.1f, gif.delay, 5);
    }

    [Fact]
    public void Rows_come_out_top_row_first_in_a_taller_picture()
    {
        var gif = new Gif();
        gif.loadGif(WriteGif(2, 3, ([0, 0, 1, 1, 2, 3], 0)));
        var texture = Assert.Single(gif.GetFrames());
        // The rows are red, green, then blue and white. A flipped picture would begin with blue,
        // and a mirrored one would swap the last two pixels.
        Assert.Equal([Red, Red, Green, Green, Blue, White], texture.pixels);
    }

    [Fact]
    public void The_cycler_shows_its_pictures_last_to_first_one_per_delay()
    {
        Gif gif = null!;
        Image image = null!;
        var p = new[] { new Sprite("p0", 1, 1), new Sprite("p1", 1, 1), new Sprite("p2", 1, 1) };
        using var game = TestGame.StartWith(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            image = RectTransform.Create("Image", canvas.transform).gameObject.AddComponent<Image>();
            gif = new GameObject("Gif").AddComponent<Gif>();
            gif.textures = p;
            gif.sourceImage = image;
            gif.delay = 0.25f;
        });

        var shown = new List<(string name, float at)>();
        Sprite? last = null;
        float start = Time.time;
        while (shown.Count < 5)
        {
            game.Step();
            // The image starts without a sprite, like last, so nothing is recorded until the first
            // delay has passed.
            if (image.sprite == last) continue;
            last = image.sprite;
            shown.Add((last!.name, Time.time - start));
            Assert.True(Time.time - start < 3f, "the cycler stopped");
        }
        Assert.Equal(["p2", "p1", "p0", "p2", "p1"], shown.Select(s => s.name).ToArray());
        for (int i = 0; i < shown.Count; i++)
            Assert.InRange(shown[i].at, 0.25f * (i + 1) - 0.001f, 0.25f * (i + 1) + 1f / 60f + 0.001f);
    }

    [Fact]
    public void A_cycler_without_pictures_runs_without_failing_and_touches_nothing()
    {
        Image image = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            image = RectTransform.Create("Image", canvas.transform).gameObject.AddComponent<Image>();
            var gif = new GameObject("Gif").AddComponent<Gif>();
            gif.sourceImage = image;
            // No pictures together with no delay is the extreme case: the cycler must neither
            // index into nothing nor keep a frame from ending.
            gif.delay = 0f;
        });
        game.RunFor(0.5f);
        Assert.Null(image.sprite);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "file not found" },
        { "text", "bad signature" },
        { "empty path", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_logs_one_line_and_plays_nothing(string kind, string reason)
    {
        using var game = Scene(out var raw, out var player);
        // The missing file is a fresh name that is never written. The text file does exist and is
        // named .gif, so its content is what gets rejected. The remaining kind falls through to
        // the last arm.
        string path = kind switch
        {
            "missing" => Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.gif"),
            "text" => WriteText("this is not a picture"),
            _ => "",
        };

        player.ShowGif(path);
        game.RunFor(0.5f);

        Assert.Null(raw.texture);
        string line = Assert.Single(Log.Recent());
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Without_a_raw_image_in_the_scene_the_player_says_so_once()
    {
        GifImageDraw player = null!;
        using var game = TestGame.StartWith(_ => player = new GameObject("GifPlayer").AddComponent<GifImageDraw>());
        // The file itself is valid, so the one logged line can come only from the missing image,
        // and it must name the object looked for.
        player.ShowGif(WriteGif(1, 1, ([0], 10)));
        game.RunFor(0.2f);
        Assert.Contains(GifImageDraw.TargetName, Assert.Single(Log.Recent()));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_g_key_plays_the_scene_file_only_with_development_controls(bool dev, int played)
    {
        RawImage raw = null!;
        // The file is written before the game starts because the builder below already hands its
        // path to the player.
        string path = WriteGif(1, 1, ([0], 10), ([1], 10));
        using var game = TestGame.StartWith(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            raw = RectTransform.Create(GifImageDraw.TargetName, canvas.transform).gameObject.AddComponent<RawImage>();
            // the scene builder hands the run's options to the player
            var player = new GameObject("GifPlayer").AddComponent<GifImageDraw>();
            player.gifPath = path;
            player.devControls = GameOptions.Current.Dev;
        }, new GameOptions { Dev = dev });
        // No test code calls ShowGif here; the texture can come only from the key press.
        game.Hold(KeyCode.G, 0.05f);
        Assert.Equal(played == 1, raw.texture is not null);
    }

    private string WriteText(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"gif-text-{Guid.NewGuid():N}.gif");
        File.WriteAllText(path, text);
        files.Add(path);
        return path;
    }
}

/// <summary>
/// Writes small GIF89a files with a four-colour table. Every pixel is sent as its own code, with a clear code
/// after each pair so the code width never grows past three bits.
/// </summary>
internal static class TinyGif
{
    /// <summary>
    /// Expects exactly four palette colours, indices from 0 to 3 and width * height indices a
    /// frame. Writes the header, the colour table, then for each frame a control block with the
    /// delay, an image block and the packed codes, and last the end byte.
    /// </summary>
    public static byte[] Encode(int width, int height, Color32[] palette, (byte[] indices, int delay)[] frames)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, width);
        U16(o, height);
        // The top bit announces the table, and the low three bits hold its size as a power: 1
        // stands for 2 to the power 1 + 1.
        o.Add(0x80 | 0x10 | 1); // global table of 4 entries
        o.Add(0);
        o.Add(0);
        foreach (var c in palette) o.AddRange([c.r, c.g, c.b]);
        foreach (var (indices, delay) in frames)
        {
            // The graphic control block: 4 is its length and the zero after it sets no flags, so
            // no colour is transparent. The delay follows, then an unused colour index and the
            // block's end.
            o.AddRange([0x21, 0xF9, 4, 0]);
            U16(o, delay);
            o.AddRange([0, 0]);
            o.Add(0x2C);
            U16(o, 0);
            U16(o, 0);
            U16(o, width);
            U16(o, height);
            // No flags: the frame uses the global table and its rows are not interlaced.
            o.Add(0);
            o.Add(2); // minimum code size: clear 4, end 5
            var bits = new List<bool>();
            void Code(int code)
            {
                // GIF packs codes with the lowest bit first, so 4 goes out as 0, 0, 1.
                for (int b = 0; b < 3; b++) bits.Add((code >> b & 1) == 1);
            }
            for (int i = 0; i < indices.Length; i++)
            {
                // A reader adds no table entry for the first code after a clear and one, number 6,
                // for the second. A third pixel would add number 7, after which codes are four
                // bits wide.
                if (i % 2 == 0) Code(4);
                Code(indices[i]);
            }
            Code(5);
            // Rounds up to whole bytes. The pixels 0, 2 become the codes 4, 0, 2, 5: 12 bits, so 2
            // bytes, 0x84 and 0x0A.
            var data = new byte[(bits.Count + 7) / 8];
            for (int i = 0; i < bits.Count; i++)
                if (bits[i]) data[i / 8] |= (byte)(1 << (i % 8));
            // Image data travels in blocks of at most 255 bytes, each led by its length; the zero
            // after the loop marks the end.
            for (int i = 0; i < data.Length; i += 255)
            {
                int n = Math.Min(255, data.Length - i);
                o.Add((byte)n);
                o.AddRange(data.AsSpan(i, n).ToArray());
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    /// <summary>
    /// Low byte first, as GIF stores its numbers: 600 becomes 0x58, 0x02. Anything above 16 bits is
    /// cut off.
    /// </summary>
    private static void U16(List<byte> o, int v)
    {
        o.Add((byte)v);
        o.Add((byte)(v >> 8));
    }
}
