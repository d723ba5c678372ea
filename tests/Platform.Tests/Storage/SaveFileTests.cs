/*
 * Round-trips small arrays through SaveFile, which keeps a named entry as one JSON file plus a
 * backup of the previous save, or holds it in memory. The tests save, reopen the directory with a
 * fresh instance and load, so a match must come from disk and not from an object's cache. Others
 * damage the main file by hand and expect the backup, a warning and a kept copy of the bad file.
 * The rest feed hostile entry names and check that the file stays inside the directory, that names
 * never collide and that refused names leave nothing behind. Serialization goes through the
 * source-generated SaveFileTestJson context, so a new entry type has to be listed there first.
 */
using System.Text.Json.Serialization;

namespace MotoPursuit.Platform.Tests.Storage;

/// <summary>
/// Record equality compares the members, so Assert.Equal on two arrays compares their contents and
/// a freshly loaded copy can match.
/// </summary>
public sealed record TrophyRecord(string Name, int Progress, bool Done);

[JsonSerializable(typeof(TrophyRecord[]))]
[JsonSerializable(typeof(bool[]))]
public sealed partial class SaveFileTestJson : JsonSerializerContext;

public sealed class SaveFileTests : StorageFixture
{
    /// <summary>
    /// Quotes, a line break, non-ASCII letters and int.MaxValue test the escaping and the number
    /// range. Two different elements also let the slices [..1] and [1..] stand for distinct
    /// versions of the entry.
    /// </summary>
    private static readonly TrophyRecord[] Trophies =
    [
        new("Jump \"king\"", 3, false),
        new("ünïcødé\nline", int.MaxValue, true),
    ];

    [Fact]
    public void Records_survive_a_save_and_a_fresh_instance()
    {
        Assert.True(SaveFile.Open(Dir).Save("Achievements", Trophies, SaveFileTestJson.Default.TrophyRecordArray));
        SaveFile.Open(Dir).Save("DailyReward", [true, false, true], SaveFileTestJson.Default.BooleanArray);

        var reopened = SaveFile.Open(Dir);
        Assert.Equal(Trophies, reopened.Load("Achievements", SaveFileTestJson.Default.TrophyRecordArray));
        Assert.Equal(new[] { true, false, true }, reopened.Load("DailyReward", SaveFileTestJson.Default.BooleanArray));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Absent_entries_load_as_null_and_delete_removes_the_backup_too()
    {
        var saves = SaveFile.Open(Dir);
        Assert.False(saves.Exists("Achievements"));
        Assert.Null(saves.Load("Achievements", SaveFileTestJson.Default.TrophyRecordArray));

        saves.Save("Achievements", Trophies, SaveFileTestJson.Default.TrophyRecordArray);
        // The second save turns the first into the backup, so Delete has two files to remove. If
        // the backup survived, the load below would return it and the directory would not be
        // empty.
        saves.Save("Achievements", Trophies[..1], SaveFileTestJson.Default.TrophyRecordArray);
        Assert.True(saves.Exists("Achievements"));
        saves.Delete("Achievements");

        Assert.False(saves.Exists("Achievements"));
        Assert.Null(saves.Load("Achievements", SaveFileTestJson.Default.TrophyRecordArray));
        Assert.Empty(FileNames());
    }

    /// <summary>
    /// The cases are an object in place of the array, a number written as text, a null element, a
    /// bare null and a cut-off file. The two null cases are valid JSON that the serializer would
    /// accept by default, so SaveFile has to reject them itself.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\":\"x\"}")]
    [InlineData("[{\"Name\":\"x\",\"Progress\":\"3\",\"Done\":false}]")]
    [InlineData("[null]")]
    [InlineData("null")]
    [InlineData("[{\"Name\":\"x\",")]
    public void An_unreadable_entry_is_kept_aside_and_its_backup_used(string contents)
    {
        var saves = SaveFile.Open(Dir);
        saves.Save("Achievements", Trophies, SaveFileTestJson.Default.TrophyRecordArray);
        // From here the main file holds one record and the backup two. Loading both records below
        // therefore proves that the backup was read.
        saves.Save("Achievements", Trophies[..1], SaveFileTestJson.Default.TrophyRecordArray);
        string path = Path.Combine(Dir, "Achievements.json");
        File.WriteAllText(path, contents);

        Assert.Equal(Trophies, saves.Load("Achievements", SaveFileTestJson.Default.TrophyRecordArray));
        Assert.Single(CorruptCopies("Achievements.json"));
        Assert.Contains(path, Assert.Single(Warnings()));

        // Recovery must leave the entry usable: the next save and load give the new value, not the
        // recovered one.
        Assert.True(saves.Save("Achievements", Trophies[1..], SaveFileTestJson.Default.TrophyRecordArray));
        Assert.Equal(Trophies[1..], saves.Load("Achievements", SaveFileTestJson.Default.TrophyRecordArray));
    }

    [Fact]
    public void An_unreadable_entry_without_a_backup_loads_as_null()
    {
        File.WriteAllText(Path.Combine(Dir, "DailyReward.json"), "[true, 2]");
        Assert.Null(SaveFile.Open(Dir).Load("DailyReward", SaveFileTestJson.Default.BooleanArray));
        Assert.Single(Warnings());
        Assert.Single(CorruptCopies("DailyReward.json"));
    }

    /// <summary>
    /// Covers relative and absolute paths, both separators, device names in mixed case, suffixes
    /// the storage uses itself, control characters, outer spaces, a trailing dot and characters
    /// beyond ASCII.
    /// </summary>
    private static readonly string[] OddNames =
    [
        "..", ".", "../escape", "..\\escape", "a/b", "a\\b", "/etc/passwd", "C:\\Windows\\x", "C:x",
        "CON", "nul", "Lpt1", "name.json", "name.json.bak", "a:b*c?d\"e<f>g|h", "tab\tnew\nline",
        " spaced ", "trailing.", "%41", "日本", "😀", "\0",
    ];

    public static TheoryData<string> UnsafeNames => new(OddNames);

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void Any_entry_name_stays_one_file_inside_the_directory(string entry)
    {
        // The saves go one level below the test directory, so a name such as "../escape" that got
        // out would show up as a second entry in Dir.
        string inner = Path.Combine(Dir, "saves");
        var saves = SaveFile.Open(inner);
        saves.Save(entry, Trophies, SaveFileTestJson.Default.TrophyRecordArray);

        string file = Assert.Single(Directory.GetFileSystemEntries(Dir));
        Assert.Equal(inner, file);
        // A first save has no earlier version to back up, so exactly one file is expected.
        string saved = Assert.Single(Directory.GetFileSystemEntries(inner));
        Assert.Equal(inner, Path.GetDirectoryName(saved));
        Assert.Equal(SaveFile.FileNameFor(entry), Path.GetFileName(saved));
        // Windows reserves device names in any letter case and even with an extension, so "nul"
        // must not become "nul.json".
        Assert.DoesNotContain(Path.GetFileNameWithoutExtension(saved).ToUpperInvariant(), new[] { "CON", "NUL", "LPT1" });
        Assert.Equal(Trophies, SaveFile.Open(inner).Load(entry, SaveFileTestJson.Default.TrophyRecordArray));
    }

    [Fact]
    public void Distinct_entry_names_never_share_a_file()
    {
        // The extra names are near misses: "a_b" and "a-b" would collide with "a/b" if a separator
        // were merely replaced by that character, and "a%002Fb" if a percent sign passed through
        // unescaped.
        string[] names = [.. OddNames, "a%002Fb", "a_b", "a-b", "A"];
        var files = names.Select(SaveFile.FileNameFor).ToArray();
        Assert.Equal(files.Length, files.Distinct(StringComparer.Ordinal).Count());
        // The pattern allows a dot only in the extension, so "name.json" cannot keep its own dot.
        Assert.All(files, f => Assert.Matches("^[A-Za-z0-9_%-]+\\.json$", f));
    }

    [Fact]
    public void Empty_and_oversized_names_are_refused()
    {
        var saves = SaveFile.Open(Dir);
        Assert.Throws<ArgumentException>(() => saves.Save("", Trophies, SaveFileTestJson.Default.TrophyRecordArray));
        // The check also covers a mere query, and the in-memory store below applies the same rule
        // although it has no file names to protect.
        Assert.Throws<ArgumentException>(() => saves.Exists(new string('/', 50)));
        Assert.Throws<ArgumentException>(() => SaveFile.InMemory().Save("", Trophies, SaveFileTestJson.Default.TrophyRecordArray));
        Assert.Empty(FileNames());
    }

    [Fact]
    public void In_memory_entries_are_copies_not_the_saved_arrays()
    {
        var saves = SaveFile.InMemory();
        bool[] days = [true, false];
        saves.Save("DailyReward", days, SaveFileTestJson.Default.BooleanArray);
        // Changing the array after the save shows whether the store kept a reference: it would
        // then load two false values.
        days[0] = false;

        Assert.True(saves.Exists("DailyReward"));
        Assert.Equal(new[] { true, false }, saves.Load("DailyReward", SaveFileTestJson.Default.BooleanArray));
        saves.Delete("DailyReward");
        Assert.Null(saves.Load("DailyReward", SaveFileTestJson.Default.BooleanArray));
    }
}
