namespace MotoPursuit.Game;

/// <summary>
/// Where the designer data is: the content folder the build copies beside the executable, or the folder the
/// environment variable MOTO_PURSUIT_CONTENT names. Nothing else is searched, so a missing folder is
/// reported rather than replaced by whatever "content" lies further up the disk.
/// </summary>
public static class ContentPaths
{
    public const string OverrideVariable = "MOTO_PURSUIT_CONTENT";

    private static string? root;

    /// <summary>The content directory; settable for tests and tools.</summary>
    public static string Root
    {
        get => root ??= Default();
        set => root = value;
    }

    /// <summary>Back to the build's own folder (or the override), as at start.</summary>
    public static void ResetRoot() => root = null;

    public static string Resolve(string relative) => Path.Combine(Root, relative);

    private static string Default()
    {
        string? chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        return string.IsNullOrWhiteSpace(chosen) ? Path.Combine(AppContext.BaseDirectory, "content") : Path.GetFullPath(chosen);
    }
}
