using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>Level pictures drawn from level files, kept in the data directory and drawn again when a file changes.</summary>
public sealed class LevelThumbnailTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"thumbs-{Guid.NewGuid():N}");
    private string Level => Path.Combine(dir, "level.json");
    private string Cache => Path.Combine(dir, "thumbnails");
    private static readonly Color Tint = new(0.3f, 0.5f, 0.9f, 1f);

    public LevelThumbnailTests()
    {
        Directory.CreateDirectory(dir);
        LevelThumbnails.Forget();
    }

    public void Dispose()
    {
        LevelThumbnails.Forget();
        Directory.Delete(dir, true);
    }

    /// <summary>A road due north; <paramref name="bendEast"/> turns its far end east.</summary>
    private static string LevelJson(bool bendEast) => $$"""
        {
          "version": 1, "name": "Picture test", "kind": "stunt",
          "route": [ { "x": 0, "z": 0, "width": 12 }, { "x": 0, "z": 120, "width": 12 }, { "x": {{(bendEast ? 160 : 0)}}, "z": 220, "width": 12 } ],
          "start": 6, "finish": 200,
          "jumps": [ { "at": 60, "rampLength": 10, "rampHeight": 2, "gap": 8, "landingLength": 20 } ]
        }
        """;

    private Sprite? Get() => LevelThumbnails.FromFile(Level, Cache, "REGION1_01", Tint);

    private static Color32 Px(Sprite s, int x, int y) => s.pixels[y * s.width + x];

    [Fact]
    public void A_picture_is_drawn_from_the_level_file_kept_reused_and_drawn_again_when_the_file_changes()
    {
        File.WriteAllText(Level, LevelJson(bendEast: false));
        int drawn = LevelThumbnails.Drawn;

        var first = Get() ?? throw new InvalidOperationException("no picture of a good level file");
        Assert.Equal(drawn + 1, LevelThumbnails.Drawn);
        // the road runs up the middle of the picture through ground on both sides
        int row = LevelThumbnails.Size * 3 / 4;
        Assert.Equal(Px(first, 16, row), Px(first, LevelThumbnails.Size - 16, row));
        Assert.NotEqual(Px(first, 16, row), Px(first, LevelThumbnails.Size / 2, row));
        string png = Path.Combine(Cache, "REGION1_01.png"), hash = Path.Combine(Cache, "REGION1_01.hash");
        Assert.Equal(first.pixels, PngImage.Decode(File.ReadAllBytes(png))!.Value.pixels);
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp"));

        // the next run reads the kept picture; a file touched but not changed is not drawn again
        LevelThumbnails.Forget();
        Assert.Equal(first.pixels, Get()!.pixels);
        File.SetLastWriteTimeUtc(Level, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(first.pixels, Get()!.pixels);
        Assert.Equal(drawn + 1, LevelThumbnails.Drawn);

        string oldHash = File.ReadAllText(hash);
        File.WriteAllText(Level, LevelJson(bendEast: true));
        var second = Get()!;
        Assert.Equal(drawn + 2, LevelThumbnails.Drawn);
        Assert.NotEqual(first.pixels, second.pixels);
        Assert.NotEqual(oldHash, File.ReadAllText(hash));
        Assert.Equal(second.pixels, PngImage.Decode(File.ReadAllBytes(png))!.Value.pixels);

        // a damaged kept picture is drawn again rather than shown
        File.WriteAllBytes(png, File.ReadAllBytes(png)[..100]);
        LevelThumbnails.Forget();
        Assert.Equal(second.pixels, Get()!.pixels);
        Assert.Equal(drawn + 3, LevelThumbnails.Drawn);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("{ not json")]
    [InlineData("""{ "version": 1, "name": "No road", "kind": "stunt", "start": 0, "finish": 10, "route": [] }""")]
    public void A_missing_or_broken_level_file_keeps_the_made_up_picture(string content)
    {
        if (content != "missing") File.WriteAllText(Level, content);
        Assert.Null(Get());
        Assert.False(Directory.Exists(Cache) && Directory.EnumerateFiles(Cache).Any());
        // the card still has a picture
        Assert.Equal(LevelThumbnails.Size, LevelThumbnails.Get(GameConstants.RegionEnum.REGION5, 99, Tint).width);
    }
}
