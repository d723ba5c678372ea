/*
 * Gives a storage test its own directory and an empty log. xUnit builds a new instance per test
 * case, so the constructor and Dispose bracket each one, and clearing the static Log lets a test
 * count exactly the lines it caused.
 */
namespace MotoPursuit.Platform.Tests.Storage;

/// <summary>A fresh temporary directory per test, removed afterwards, with the log captured quietly.</summary>
public abstract class StorageFixture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body switches the console off, so Dispose can
    /// restore the earlier setting.
    /// </summary>
    private readonly bool logToConsole = Log.ToConsole;

    protected StorageFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "moto-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    protected string Dir { get; }

    protected string PrefsPath => Path.Combine(Dir, KeyValueStore.FileName);

    protected static string[] Warnings() => Log.Recent().Where(line => line.StartsWith("[warn]", StringComparison.Ordinal)).ToArray();

    protected static string[] Errors() => Log.Recent().Where(line => line.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    /// <summary>Names of the files in the test directory, sorted.</summary>
    protected string[] FileNames() => Directory.GetFileSystemEntries(Dir).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The suffix follows the name directly, so "prefs" does not match copies of "prefs.bak".
    /// </summary>
    protected string[] CorruptCopies(string fileName) =>
        FileNames().Where(n => n.StartsWith(fileName + ".corrupt-", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Log.ToConsole = logToConsole;
        // A file still in use leaves the directory behind instead of failing the test.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
