using System.Globalization;
using System.Text.Json;

namespace MotoPursuit.Platform;

/// <summary>Where the contents of an <see cref="AtomicFile"/> read came from.</summary>
internal enum StoredSource
{
    /// <summary>Nothing usable on disk: the caller starts from defaults.</summary>
    None,
    /// <summary>The file itself.</summary>
    Main,
    /// <summary>The backup, because the file was missing (an interrupted save) or unreadable.</summary>
    Backup,
}

/// <param name="Recovered">An unreadable file was found, kept aside and reported with one warning.</param>
internal readonly record struct StoredRead<T>(T? Value, StoredSource Source, bool Recovered) where T : class;

/// <summary>
/// A file that is only ever replaced whole, with the previous good version kept as "NAME.bak".
/// A save writes "NAME.tmp", flushes it to disk, renames NAME to NAME.bak and then NAME.tmp to NAME; each
/// rename is atomic, so a process killed at any moment leaves one of these states:
/// <list type="bullet">
/// <item>while writing the temporary file: NAME and NAME.bak untouched (NAME is the last completed save);</item>
/// <item>between the renames: no NAME, NAME.bak is the last completed save;</item>
/// <item>after the second rename: NAME is the new save, NAME.bak the one before.</item>
/// </list>
/// A read therefore takes NAME, or NAME.bak when NAME is missing, and then writes NAME back from the backup
/// so the recovery is not met again at every start. A file that cannot be read or parsed, or a directory where
/// one of the three files belongs, is renamed to "NAME.corrupt-&lt;UTC time&gt;" (never deleted) and reported
/// with one warning line.
/// Single-process, single-thread use.
/// </summary>
internal sealed class AtomicFile
{
    /// <param name="createFile">Creates the temporary file for writing (tests hand in a full disk).</param>
    public AtomicFile(string path, Func<string, Stream>? createFile = null)
    {
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        this.createFile = createFile ?? CreateFileStream;
    }

    private readonly Func<string, Stream> createFile;

    private static Stream CreateFileStream(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>True when the file or its backup is present (whether or not it is readable).</summary>
    public bool Exists => File.Exists(FilePath) || File.Exists(BackupPath);

    /// <summary>
    /// Replaces the file with <paramref name="contents"/>; throws IOException/UnauthorizedAccessException.
    /// A directory standing where the file, its backup or the temporary file belongs is moved aside first
    /// (with a warning), as an unreadable file would be; a temporary file the write leaves half done is removed.
    /// </summary>
    public void Write(ReadOnlySpan<byte> contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        MoveDirectoryAside(TempPath);
        MoveDirectoryAside(FilePath);
        MoveDirectoryAside(BackupPath);
        try
        {
            using var stream = createFile(TempPath);
            stream.Write(contents);
            if (stream is FileStream fileStream) fileStream.Flush(flushToDisk: true);
            else stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(TempPath); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // When the file is missing (first save, or the last save was interrupted between the renames) the
        // backup already holds the last good version and must stay.
        if (File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
        File.Move(TempPath, FilePath, overwrite: true);
    }

    /// <summary>A directory at <paramref name="path"/> would refuse every save: keep it aside with one warning.</summary>
    private static void MoveDirectoryAside(string path)
    {
        if (Directory.Exists(path)) Log.Warning($"Storage: {Log.Quote(path)} is a directory; {KeepAside(path)}.");
    }

    /// <summary>
    /// Removes the file, its backup and any temporary file. The backup goes first so that an interrupted
    /// delete leaves the old contents readable rather than resurrecting the backup alone.
    /// </summary>
    public void Delete()
    {
        File.Delete(BackupPath);
        File.Delete(FilePath);
        File.Delete(TempPath);
    }

    /// <summary>
    /// Reads and parses the file, falling back to the backup. <paramref name="parse"/> throws
    /// <see cref="JsonException"/> or <see cref="InvalidDataException"/> for contents it rejects; it is
    /// given the bytes without a UTF-8 byte order mark. Never throws for bad or unreadable files.
    /// </summary>
    public StoredRead<T> Read<T>(Func<byte[], T> parse) where T : class
    {
        MoveDirectoryAside(TempPath);
        var main = TryParse(FilePath, parse, out T? value, out _);
        if (main == null) return new StoredRead<T>(value, StoredSource.Main, false);

        string where = Log.Quote(FilePath);
        if (main == Missing)
        {
            var fromBackup = TryParse(BackupPath, parse, out value, out byte[]? backupBytes);
            if (fromBackup == Missing) return new StoredRead<T>(null, StoredSource.None, false);
            if (fromBackup == null)
            {
                Log.Info($"Storage: {where} is missing (a save was interrupted); loaded its backup {Path.GetFileName(BackupPath)}{WriteBack(backupBytes!)}.");
                return new StoredRead<T>(value, StoredSource.Backup, false);
            }
            Log.Warning($"Storage: {where} is missing and its backup {Path.GetFileName(BackupPath)} is unreadable ({fromBackup}); "
                + $"{KeepAside(BackupPath)}; starting from defaults.");
            return new StoredRead<T>(null, StoredSource.None, true);
        }

        string message = $"Storage: {where} is unreadable ({main}); {KeepAside(FilePath)}; ";
        var backup = TryParse(BackupPath, parse, out value, out byte[]? bytes);
        if (backup == null)
        {
            Log.Warning(message + $"loaded its backup {Path.GetFileName(BackupPath)}{WriteBack(bytes!)}.");
            return new StoredRead<T>(value, StoredSource.Backup, true);
        }
        if (backup == Missing)
            Log.Warning(message + "no backup, starting from defaults.");
        else
            Log.Warning(message + $"its backup is unreadable too ({backup}), {KeepAside(BackupPath)}; starting from defaults.");
        return new StoredRead<T>(null, StoredSource.None, true);
    }

    /// <summary>
    /// Puts the backup's contents back as the file, so the next start reads the file again instead of
    /// reporting the same recovery; says so when the disk refuses.
    /// </summary>
    private string WriteBack(byte[] contents)
    {
        try
        {
            Write(contents);
            return ", and wrote it back";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $" (it could not be written back: {Log.Escape(e.Message)})";
        }
    }

    private const string Missing = "missing";

    /// <summary>Null when parsed, <see cref="Missing"/> when absent, else what was wrong.</summary>
    private static string? TryParse<T>(string path, Func<byte[], T> parse, out T? value, out byte[]? bytes) where T : class
    {
        value = null;
        bytes = null;
        try
        {
            if (Directory.Exists(path)) return "a directory";
            if (!File.Exists(path)) return Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return Missing; }
        catch (DirectoryNotFoundException) { return Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + Log.Escape(e.Message);
        }

        try
        {
            value = parse(WithoutByteOrderMark(bytes));
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return bytes.Length == 0 ? "empty file" : Log.Escape(e.Message);
        }
    }

    private static byte[] WithoutByteOrderMark(byte[] bytes) =>
        bytes is [0xEF, 0xBB, 0xBF, ..] ? bytes[3..] : bytes;

    /// <summary>Renames an unreadable file out of the way and says where it went.</summary>
    private static string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return $"kept it as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({Log.Escape(e.Message)})";
        }
    }
}
