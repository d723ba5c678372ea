/*
 * Runs WindowHost's screenshot writing and naming against a real temporary directory, and compares
 * the returned result, the files on disk and the recent log lines with one another. xUnit builds a
 * new instance for each test case, so the constructor and Dispose give each case its own directory
 * and an emptied log.
 */
namespace MotoPursuit.Platform.Tests.Rendering;

/// <summary>Writing a screenshot: what the log says is what is on disk, and names never collide.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "moto-shots-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    private readonly bool toConsole = Log.ToConsole;
    /// <summary>
    /// 8 + 4000 = 4008 bytes, more than the largest room used below (1000), so a single write of it
    /// overflows FullDisk in both cases.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. new byte[4000]];

    public ScreenshotFileTests()
    {
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose()
    {
        Log.ToConsole = toConsole;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Takes <paramref name="room"/> bytes, then refuses as a full disk does.</summary>
    private sealed class FullDisk(string path, int room) : FileStream(path, FileMode.Create, FileAccess.Write)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            base.Write(buffer[..Math.Min(room, buffer.Length)]);
            // Pushes the accepted bytes to the file before the throw, so with room 1000 there
            // really is a partial file to remove.
            base.Flush();
            if (buffer.Length > room) throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void A_failed_write_is_reported_and_leaves_no_partial_file(int room)
    {
        string path = Path.Combine(dir, "shot.png");

        Assert.False(WindowHost.WriteScreenshot(path, Png, p => new FullDisk(p, room)));

        // Looks at the whole directory, so a leftover under any other name fails too.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        string line = Assert.Single(Log.Recent());
        Assert.StartsWith("[error] screenshot could not be written", line);
        Assert.Contains("No space left on device", line);
        Assert.DoesNotContain(Log.Recent(), l => l.Contains("saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_write_is_reported_saved_and_complete()
    {
        // The constructor creates only dir, so the write must create "sub" itself.
        string path = Path.Combine(dir, "sub", "shot.png");
        Assert.True(WindowHost.WriteScreenshot(path, Png));
        Assert.Equal(Png, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.Combine(dir, "sub")));
        Assert.Contains("screenshot saved", Assert.Single(Log.Recent()));
    }

    [Fact]
    public void Screenshots_taken_in_the_same_moment_get_names_of_their_own()
    {
        var moment = new DateTime(2026, 12, 25, 1, 2, 3, 456);
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Each name is used before the next is requested; the first stays bare and the
            // suffixes start at 2.
            string path = WindowHost.NextScreenshotPath(dir, moment);
            Assert.True(WindowHost.WriteScreenshot(path, Png));
            names.Add(Path.GetFileName(path));
        }
        Assert.Equal(["screenshot-20261225-010203-456.png", "screenshot-20261225-010203-456-2.png", "screenshot-20261225-010203-456-3.png"], names);
        Assert.NotEqual(WindowHost.NextScreenshotPath(dir, moment.AddMilliseconds(1)), WindowHost.NextScreenshotPath(dir, moment));
    }
}
