using System.Runtime.InteropServices;

namespace MotoPursuit.Platform;

/// <summary>Where the game keeps its store, save files and logs.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The data directory, created if needed: <paramref name="overridePath"/> when given (the executable's
    /// --data-dir), else the platform's per-user location. Throws IOException with the path in the message
    /// when it cannot be created; the host then runs on in-memory storage.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        string path = Locate(overridePath, CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The data directory {Log.Quote(path)} cannot be created: {Log.Escape(e.Message)}", e);
        }
        return path;
    }

    internal enum PlatformKind { Linux, Windows, MacOS }

    internal static PlatformKind CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? PlatformKind.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? PlatformKind.MacOS
        : PlatformKind.Linux;

    /// <summary>The directory for a platform, environment and home directory, without touching the disk.</summary>
    internal static string Locate(string? overridePath, PlatformKind platform, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        switch (platform)
        {
            case PlatformKind.Windows:
                string? appData = environment("APPDATA");
                // Without APPDATA (a stripped environment) fall back to where Windows keeps it.
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(RequireHome(home), "AppData", "Roaming") : appData,
                    "MotoPursuit");
            case PlatformKind.MacOS:
                return Path.Combine(RequireHome(home), "Library", "Application Support", "MotoPursuit");
            default:
                // The XDG base directory rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "moto-pursuit")
                    : Path.Combine(RequireHome(home), ".local", "share", "moto-pursuit");
        }
    }

    private static string RequireHome(string home) =>
        string.IsNullOrEmpty(home)
            ? throw new IOException("No home directory is known (HOME is not set); pass --data-dir.")
            : home;
}
