/*
 * Checks the process-wide Log against a throwaway directory and a captured console. The
 * constructor points both console streams at one StringWriter and resets the log's static
 * settings, and Dispose puts back settings and streams, since xUnit builds a new instance for each
 * test case while Log keeps its state between them. Tests open a real file, or pass OpenFile a
 * delegate that supplies a stream or throws. They close the file before reading it, then compare
 * three views of the same entries: the file, the console and the lines held by Log.Recent().
 */
using System.Text;

namespace MotoPursuit.Platform.Tests.Core;

/// <summary>The log on a failing disk, its size cap, and text from outside that tries to pass for an entry.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own directory, so file counts and the final recursive delete
    /// concern that test alone.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "moto-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter console = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// redirection.
    /// </summary>
    private readonly TextWriter originalError = Console.Error, originalOut = Console.Out;
    private readonly bool toConsole = Log.ToConsole;
    private readonly long maxBytes = Log.MaxFileBytes;

    public LogTests()
    {
        Directory.CreateDirectory(dir);
        // Both streams share one writer, so an assertion on the text holds whichever stream the
        // log uses.
        Console.SetError(console);
        Console.SetOut(console);
        Log.ToConsole = true;
        // With the level at Error, Info and Warning entries stay out of the captured console,
        // which lets a test demand that it be empty.
        Log.ConsoleLevel = LogLevel.Error;
        Log.ClearRecent();
    }

    public void Dispose()
    {
        // The file goes first: on Windows a directory holding an open file cannot be deleted.
        Log.CloseFile();
        Log.MaxFileBytes = maxBytes;
        Log.ToConsole = toConsole;
        Log.ConsoleLevel = LogLevel.Info;
        Console.SetError(originalError);
        Console.SetOut(originalOut);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A disk that takes <paramref name="capacity"/> bytes and then refuses, as a full one does.</summary>
    private sealed class FullDisk(int capacity, bool failFlush = false) : MemoryStream
    {
        /// <summary>
        /// Counts attempts, refused ones included, because it rises before the capacity check. An
        /// unchanged count therefore proves the stream was not even tried.
        /// </summary>
        public int writes;

        /// <summary>
        /// Sends span writes through the array overload, so both routes are counted and limited
        /// alike.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            writes++;
            // The check comes before the base call, so a refused write stores nothing. With
            // capacity 300 and 280 bytes held, a write of 30 throws and Length stays 280.
            if (Length + count > capacity) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            if (failFlush) throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// Label, capacity and flush failure. The last row has 1,048,576 bytes of room, far more than
    /// 51 short lines need, so only Flush can fail there.
    /// </summary>
    public static TheoryData<string, int, bool> FullDisks => new()
    {
        { "full from the start", 0, false },
        { "full after a few lines", 300, false },
        { "refuses to flush", 1 << 20, true },
    };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_log_on_a_full_disk_never_throws_drops_the_file_and_says_so_once(string label, int capacity, bool failFlush)
    {
        var disk = new FullDisk(capacity, failFlush);
        // The delegate stands in for opening the file, so the path is never created on the real
        // disk and the test keeps a handle on the stream.
        Log.OpenFile(Path.Combine(dir, "game.log"), _ => disk);

        for (int i = 0; i < 50; i++) Log.Error($"line {i} of a run on a disk that is {label}");
        Log.CloseFile();

        string[] lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // one line, whether the disk refused the first flush (when opening) or a later write
        Assert.Single(lines, l => l.Contains("log file", StringComparison.Ordinal));
        Assert.Null(Log.FilePath);
        // Taken after the drop, so the next entry must leave it unchanged: a dropped file is not
        // retried.
        int writesWhenDropped = disk.writes;
        Log.Error("after the drop");
        Assert.Equal(writesWhenDropped, disk.writes);
        // the 51 lines and the one about the file, for the dev overlay
        Assert.Equal(52, Log.Recent().Length);
        Assert.Single(Log.Recent(), l => l.Contains("log file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_the_console_only()
    {
        // Here the failure comes from the opening itself, before there is a stream. The exception
        // must stay inside OpenFile, and the next entry must still reach the console.
        Log.OpenFile(Path.Combine(dir, "game.log"), _ => throw new UnauthorizedAccessException("read-only file system"));
        Log.Error("still logged");
        Assert.Null(Log.FilePath);
        Assert.Contains("cannot be opened", console.ToString());
        Assert.Contains("[error] still logged", console.ToString());
    }

    [Fact]
    public void A_full_log_moves_to_one_old_file_and_starts_again()
    {
        string path = Path.Combine(dir, "game.log");
        Log.MaxFileBytes = 4000;
        Log.OpenFile(path);
        // An entry is about 80 characters, so 400 make some 32,000 bytes, roughly eight times the
        // cap. The move thus happens repeatedly, and the single ".1" file must be replaced each
        // time.
        for (int i = 0; i < 400; i++) Log.Info($"entry {i:D3} {new string('x', 40)}");
        Log.CloseFile();

        // Directory.GetFiles promises no order, hence the ordinal sort before comparing.
        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
        Assert.EndsWith($"entry 399 {new string('x', 40)}", File.ReadAllLines(path)[^1]);
        // no entry is lost between the two files at the moment of the move
        int lastOld = int.Parse(File.ReadAllLines(path + ".1")[^1].Split("entry ")[1][..3]);
        int firstNew = int.Parse(File.ReadAllLines(path)[0].Split("entry ")[1][..3]);
        Assert.Equal(lastOld + 1, firstNew);
        // Info entries are below the console level, so any text here would be a complaint from the
        // log about moving its file.
        Assert.Empty(console.ToString());
    }

    /// <summary>
    /// Each row puts a different break or control sequence before a fake tag: line feed, CR LF, a
    /// lone carriage return, NUL with a terminal erase sequence, U+2028 and U+0085.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "key\n[error] forged entry",
        "key\r\n2026-01-01 00:00:00.000 [error] forged entry",
        "key\r[error] forged entry",
        "key\u0000\u001b[2K\r[error] forged entry",
        "key\u2028[error] forged entry",
        "key\u0085[error] forged entry",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Outside_text_cannot_start_a_line_of_its_own(string crafted)
    {
        string path = Path.Combine(dir, "game.log");
        Log.OpenFile(path);
        Log.Warning($"Storage: \"{crafted}\" is odd");      // a message that forgot to escape
        Log.Warning($"Storage: {Log.Quote(crafted)} is odd"); // one that did
        Log.CloseFile();

        string text = File.ReadAllText(path, Encoding.UTF8);
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line showing "[error]" passes only if it is indented as a continuation or carries the
        // genuine "[warn]" tag of the entry it belongs to.
        Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal) && !l.StartsWith(Log.ContinuationIndent, StringComparison.Ordinal)
                                          && !l.Contains("[warn]", StringComparison.Ordinal));
        // && binds tighter than ||, so line feed is the one control character allowed. U+2028 and
        // U+2029 are named separately because char.IsControl returns false for them. A carriage
        // return fails too, so line ends must be a bare line feed.
        Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n' || c is '\u2028' or '\u2029');
        // the escaped one stays on its own line, readable
        string quoted = Log.Recent()[^1];
        Assert.DoesNotContain('\n', quoted);
        Assert.Contains("[error] forged entry", quoted);
    }

    /// <summary>
    /// Quotes and backslashes in the input are escaped as well, so a real line feed (shown as \n)
    /// differs from a typed backslash followed by n (shown as \\n).
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\nb", "\"a\\nb\"")]
    [InlineData("tab\there", "\"tab\\there\"")]
    [InlineData("nul\u0000", "\"nul\\u0000\"")]
    [InlineData("say \"hi\" \\o/", "\"say \\\"hi\\\" \\\\o/\"")]
    public void Quote_shows_outside_text_unambiguously(string text, string expected) => Assert.Equal(expected, Log.Quote(text));

    [Fact]
    public void A_fixed_message_is_logged_to_the_file_and_kept_among_the_recent_lines_without_allocating_and_the_oldest_lines_give_way()
    {
        string path = Path.Combine(dir, "game.log");
        Log.OpenFile(path);
        // Takes any first-use allocation before the measurement starts, and becomes the file's
        // first line.
        Log.Info("warm");
        long bytes = SteadyAllocation.Bytes(() =>
        {
            // The message is a constant, so the caller builds no string and any byte measured
            // comes from the logging.
            for (int i = 0; i < 50; i++) Log.Info("boost pad");
        });
        Assert.Equal(0, bytes);

        for (int i = 0; i < Log.RecentCapacity + 3; i++) Log.Warning("line " + i);
        var recent = Log.Recent();
        Assert.Equal(Log.RecentCapacity, recent.Length);
        Assert.Equal("[warn] line 3", recent[0]);
        Assert.Equal($"[warn] line {Log.RecentCapacity + 2}", recent[^1]);
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" [info] warm", lines[0]);
        int boosts = lines.Count(l => l.EndsWith(" [info] boost pad", StringComparison.Ordinal));
        // Accepts any positive multiple of 50, so the check does not depend on how often the
        // helper runs the block.
        Assert.True(boosts >= 50 && boosts % 50 == 0, $"{boosts} boost lines");
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[info\] boost pad$", lines[1]);
        // The file keeps what the recent buffer drops: the warm line, the boosts and all
        // RecentCapacity + 3 warnings.
        Assert.Equal(1 + boosts + Log.RecentCapacity + 3, lines.Length);
        Assert.EndsWith(" [warn] line 0", lines[1 + boosts]);
    }
}
