namespace MotoPursuit.Game;

/// <summary>Where the designer data (content/) is: next to the executable, or in the source tree when run from it.</summary>
public static class ContentPaths
{
    private static string? root;

    /// <summary>The content directory; settable for tests and tools.</summary>
    public static string Root
    {
        get => root ??= Find();
        set => root = value;
    }

    public static string Resolve(string relative) => Path.Combine(Root, relative);

    private static string Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "catalogue"))) return candidate;
        }
        return beside; // missing: loaders report the file they could not read
    }
}
