using System.Text;

namespace MotoPursuit.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The runtime's log: console plus an optional file in the data directory. Diagnostic lines of the game go
/// here and are never shown to the player. Thread-safe (the audio thread and native callbacks may log).
/// Logging never throws: a file that cannot be written (a full disk) is dropped with one line on the console,
/// and the file is kept under <see cref="MaxFileBytes"/> by moving it to "NAME.1" (one old file) when full.
/// Every message is made safe to print: a line break starts an indented continuation line and other control
/// characters are written as escapes, so text from outside can never pass for an entry of its own.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static Func<string, Stream> openStream = OpenFileStream;
    private static long fileBytes;
    // the recent lines as their parts, oldest at recentStart: a line is put together only when asked for, so
    // logging a fixed message allocates nothing
    private static readonly (string? tag, string text)[] recent = new (string?, string)[RecentCapacity];
    private static int recentStart, recentCount;
    // a line in the making, for the console and the file
    private static char[] lineBuffer = new char[256];

    /// <summary>Lowest level written to the console; the file gets every level.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing goes to the console (tests keep the output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>How many recent lines are kept in memory for tests and the dev overlay.</summary>
    public const int RecentCapacity = 512;

    /// <summary>Size at which the file is moved to "NAME.1" and started again.</summary>
    public static long MaxFileBytes { get; set; } = 8L << 20;

    /// <summary>Indent of the lines after a line break in a message.</summary>
    public const string ContinuationIndent = "    ";

    public static string? FilePath { get; private set; }

    /// <summary>Opens (appending) the log file; a file that cannot be opened leaves logging on the console only.</summary>
    public static void OpenFile(string path) => OpenFile(path, OpenFileStream);

    /// <summary>Opens the log on streams from <paramref name="open"/> (tests hand in a failing disk).</summary>
    internal static void OpenFile(string path, Func<string, Stream> open)
    {
        lock (Gate)
        {
            CloseFileLocked();
            openStream = open;
            if (!TryOpenLocked(path, out string? problem))
                NoteLocked($"[warn] log file {Escape(path)} cannot be opened: {Escape(problem!)}");
        }
    }

    private static Stream OpenFileStream(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    private static bool TryOpenLocked(string path, out string? problem)
    {
        Stream? stream = null;
        try
        {
            stream = openStream(path);
            fileBytes = stream.CanSeek ? stream.Length : 0;
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            try { stream?.Dispose(); } catch (Exception) { /* the stream is gone either way */ }
            file = null;
            FilePath = null;
            problem = e.Message;
            return false;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        // Disposing flushes, which a full disk refuses; the file is closed either way.
        try { file?.Dispose(); } catch (Exception) { }
        file = null;
        FilePath = null;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        string text = Sanitize(message ?? "");
        lock (Gate)
        {
            RememberLocked(tag, text);
            bool toConsole = ToConsole && level >= ConsoleLevel;
            if (!toConsole && file == null) return;
            const int Stamp = 24;   // "yyyy-MM-dd HH:mm:ss.fff "
            int length = Stamp + tag.Length + 3 + text.Length;
            if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
            var line = lineBuffer.AsSpan(Stamp, length - Stamp);
            line[0] = '[';
            tag.CopyTo(line[1..]);
            line[1 + tag.Length] = ']';
            line[2 + tag.Length] = ' ';
            text.CopyTo(line[(3 + tag.Length)..]);
            if (toConsole) ConsoleLine(line, level >= LogLevel.Warning);
            if (file != null)
            {
                var stamped = lineBuffer.AsSpan(0, length);
                DateTime.Now.TryFormat(stamped, out _, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                stamped[Stamp - 1] = ' ';
                WriteFileLocked(stamped);
            }
        }
    }

    private static void RememberLocked(string? tag, string text)
    {
        if (recentCount == RecentCapacity)
        {
            recent[recentStart] = (tag, text);
            recentStart = (recentStart + 1) % RecentCapacity;
        }
        else recent[(recentStart + recentCount++) % RecentCapacity] = (tag, text);
    }

    /// <summary>A line about the log itself: on the console and among the recent lines, never into the file.</summary>
    private static void NoteLocked(string line)
    {
        RememberLocked(null, line);
        ConsoleLine(line, true);
    }

    private static void WriteFileLocked(ReadOnlySpan<char> line)
    {
        string path = FilePath!;
        try
        {
            if (fileBytes > 0 && fileBytes + line.Length > MaxFileBytes && !RotateLocked(path)) return;
            file!.WriteLine(line);
            fileBytes += Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        }
        catch (Exception e)
        {
            CloseFileLocked();
            NoteLocked($"[error] log file {Escape(path)} cannot be written ({Escape(e.Message)}); logging to the console only");
        }
    }

    /// <summary>Moves the full file to "NAME.1" (replacing the older one) and starts a new one.</summary>
    private static bool RotateLocked(string path)
    {
        CloseFileLocked();
        string? problem;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e)
        {
            NoteLocked($"[error] log file {Escape(path)} is full and cannot be moved aside ({Escape(e.Message)}); logging to the console only");
            return false;
        }
        if (TryOpenLocked(path, out problem)) return true;
        NoteLocked($"[error] log file {Escape(path)} cannot be started again ({Escape(problem!)}); logging to the console only");
        return false;
    }

    private static void ConsoleLine(ReadOnlySpan<char> line, bool error = true)
    {
        if (!ToConsole) return;
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
        catch (Exception) { /* a closed console has nobody to tell */ }
    }

    /// <summary>
    /// A message as it is printed: each line break followed by <see cref="ContinuationIndent"/>, carriage
    /// returns and other control characters (NUL, ESC, DEL, C1, line and paragraph separators, bidirectional
    /// overrides) as escapes. Tabs stay.
    /// </summary>
    public static string Sanitize(string message)
    {
        int i = 0;
        while (i < message.Length && !NeedsEscape(message[i]) && message[i] != '\n') i++;
        if (i == message.Length) return message;
        var sb = new StringBuilder(message.Length + 16).Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\n') sb.Append('\n').Append(ContinuationIndent);
            else if (NeedsEscape(c)) AppendEscape(sb, c);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Text from outside (a file's key, a path, a name) fit for one log line: every control character, line
    /// breaks included, as an escape.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i]) && text[i] is not ('\n' or '\t')) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c) || c is '\n' or '\t') AppendEscape(sb, c);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Outside text in double quotes, escaped as by <see cref="Escape"/>, its quotes and backslashes escaped too.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 8).Append('"');
        foreach (char c in text)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (NeedsEscape(c) || c is '\n' or '\t') AppendEscape(sb, c);
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static bool NeedsEscape(char c) =>
        (c < 0x20 && c != '\t' && c != '\n') || (c >= 0x7F && c <= 0x9F)
        || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static void AppendEscape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default: sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>A copy of the most recent lines (oldest first).</summary>
    public static string[] Recent()
    {
        lock (Gate)
        {
            var lines = new string[recentCount];
            for (int i = 0; i < recentCount; i++)
            {
                var (tag, text) = recent[(recentStart + i) % RecentCapacity];
                lines[i] = tag is null ? text : $"[{tag}] {text}";
            }
            return lines;
        }
    }

    public static void ClearRecent()
    {
        lock (Gate)
        {
            Array.Clear(recent);
            recentStart = recentCount = 0;
        }
    }
}
