/*
 * Checks where saved data goes on each platform and how the directory gets created. Locate
 * receives the platform, the environment lookup and the home directory as arguments, so any
 * machine can test the rules of all three platforms. Resolve works on the real disk, inside the
 * fixture's directory.
 */
namespace MotoPursuit.Platform.Tests.Storage;

public sealed class DataDirectoryTests : StorageFixture
{
    /// <summary>
    /// Built on the temp path so that it is absolute on whichever system runs the tests.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home", "player");
    private static readonly string Xdg = Path.Combine(Path.GetTempPath(), "xdg-data");
    private static readonly string AppData = Path.Combine(Path.GetTempPath(), "Roaming");

    /// <summary>
    /// Columns are platform, XDG_DATA_HOME, APPDATA and the expected path. An empty or relative XDG
    /// value counts as unset, and variables belonging to another platform are ignored.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Platforms => new()
    {
        { "Linux", Xdg, null, Path.Combine(Xdg, "moto-pursuit") },
        { "Linux", null, null, Path.Combine(Home, ".local", "share", "moto-pursuit") },
        { "Linux", "", null, Path.Combine(Home, ".local", "share", "moto-pursuit") },
        { "Linux", "relative/dir", null, Path.Combine(Home, ".local", "share", "moto-pursuit") },
        { "Windows", Xdg, AppData, Path.Combine(AppData, "MotoPursuit") },
        { "Windows", null, null, Path.Combine(Home, "AppData", "Roaming", "MotoPursuit") },
        { "MacOS", Xdg, AppData, Path.Combine(Home, "Library", "Application Support", "MotoPursuit") },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platform_uses_its_per_user_location(string platform, string? xdgDataHome, string? appData, string expected)
    {
        string? environment(string name) => name switch { "XDG_DATA_HOME" => xdgDataHome, "APPDATA" => appData, _ => null };
        Assert.Equal(expected, DataDirectory.Locate(null, Enum.Parse<DataDirectory.PlatformKind>(platform), environment, Home));
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("Windows")]
    [InlineData("MacOS")]
    public void An_override_wins_and_is_made_absolute(string platform)
    {
        // A relative override is resolved against the current directory, and it wins even though
        // the environment offers Xdg.
        Assert.Equal(Path.GetFullPath("some/dir"), DataDirectory.Locate("some/dir", Enum.Parse<DataDirectory.PlatformKind>(platform), _ => Xdg, Home));
    }

    [Fact]
    public void Without_a_home_the_error_says_what_to_do()
    {
        // With no variable set and an empty home there is nothing to build a path from, so the
        // message has to name the option that helps.
        var e = Assert.Throws<IOException>(() => DataDirectory.Locate(null, DataDirectory.PlatformKind.Linux, _ => null, ""));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void Resolve_creates_the_directory()
    {
        // Two levels are missing, so the parent must be created as well.
        string target = Path.Combine(Dir, "nested", "data");
        Assert.Equal(target, DataDirectory.Resolve(target));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Resolve_reports_a_directory_that_cannot_be_created()
    {
        // A file stands where a parent directory is needed, which makes creation fail on any
        // system.
        string blocker = Path.Combine(Dir, "file");
        File.WriteAllText(blocker, "");
        var e = Assert.Throws<IOException>(() => DataDirectory.Resolve(Path.Combine(blocker, "data")));
        Assert.Contains(blocker, e.Message);
    }
}
