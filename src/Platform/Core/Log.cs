using System.Text;

namespace MotoPursuit.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The runtime's log: console plus an optional file in the data directory. Diagnostic lines of the game go
/// here and are never shown to the player. Thread-safe (the audio thread and native callbacks may log).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static readonly List<string> recent = new();

    /// <summary>Lowest level written to the console; the file gets every level.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing goes to the console (tests keep the output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>How many recent lines are kept in memory for tests and the dev overlay.</summary>
    public const int RecentCapacity = 512;

    public static string? FilePath { get; private set; }

    /// <summary>Opens (appending) the log file; a file that cannot be opened leaves logging on the console only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                FilePath = null;
                Console.Error.WriteLine($"[warn] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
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
        string line = $"[{tag}] {message}";
        lock (Gate)
        {
            if (recent.Count == RecentCapacity) recent.RemoveAt(0);
            recent.Add(line);
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
    }

    /// <summary>A copy of the most recent lines (oldest first).</summary>
    public static string[] Recent()
    {
        lock (Gate) return recent.ToArray();
    }

    public static void ClearRecent()
    {
        lock (Gate) recent.Clear();
    }
}
