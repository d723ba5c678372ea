/*
 * Puts KeyValueStore before a disturbed directory or a hostile file, opens it, and checks both the
 * values and the log lines. The store works with three paths: the main file, a ".tmp" written
 * during a save and a ".bak" with the previous version. Tests clear the log between phases, so an
 * assertion on Log.Recent covers just the last open or save.
 */
using System.Text;

namespace MotoPursuit.Platform.Tests.Storage;

/// <summary>
/// What stands in the store's way on disk (a directory where a file belongs), recovery that must not repeat at
/// every start, values of the wrong type, and keys that try to forge log lines.
/// </summary>
public sealed class StoreHardeningTests : StorageFixture
{
    /// <summary>
    /// Compared as text after the write-back, so its spacing and member order matter.
    /// </summary>
    private const string Good = "{\"ints\":{\"Currency\":1500},\"strings\":{\"levelState\":\"complete\"}}";

    /// <summary>
    /// Leaves 1500 in the main file and 1400 in the backup, so the Currency value later tells which
    /// one was read. The log is cleared so that these saves do not count.
    /// </summary>
    private void SaveGoodStoreTwice()
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("Currency", 1400);
        store.Save();
        store.SetInt("Currency", 1500);
        store.Save();
        Log.ClearRecent();
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("prefs.tmp")]
    [InlineData("prefs.bak")]
    public void A_directory_where_a_store_file_belongs_is_moved_aside_and_saves_work_again(string name)
    {
        SaveGoodStoreTwice();
        string obstacle = Path.Combine(Dir, name);
        // File.Delete ignores a missing file, which matters for "prefs.tmp". The directory made
        // next is not empty, so its content can prove that it was moved and not recreated.
        File.Delete(obstacle);
        Directory.CreateDirectory(Path.Combine(obstacle, "inside"));

        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("Score", 7);
        // One open and one save must clear the obstacle, whichever of the three paths it blocks.
        Assert.True(store.Save());

        string aside = Assert.Single(CorruptCopies(name));
        Assert.True(Directory.Exists(Path.Combine(Dir, aside, "inside")), "kept, not deleted");
        Assert.Contains(Warnings(), w => w.Contains(aside, StringComparison.Ordinal));
        Assert.Empty(Errors());
        Log.ClearRecent();
        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(7, reloaded.GetInt("Score"));
        Assert.Equal(name == "prefs" ? 1400 : 1500, reloaded.GetInt("Currency")); // a lost main file falls back to its backup
        Assert.Empty(Log.Recent());
    }

    /// <summary>
    /// A null main text means that no main file is written.
    /// </summary>
    public static TheoryData<string, string?> BackupRecoveries => new()
    {
        { "missing after an interrupted save", null },
        { "unreadable", "{\"ints\":" },
    };

    [Theory]
    [MemberData(nameof(BackupRecoveries))]
    public void A_store_recovered_from_its_backup_is_written_back_so_the_next_start_is_quiet(string label, string? main)
    {
        if (main != null) File.WriteAllText(PrefsPath, main);
        File.WriteAllText(PrefsPath + ".bak", Good);

        var first = KeyValueStore.Open(PrefsPath);
        Assert.Equal(1500, first.GetInt("Currency"));
        Assert.Single(Log.Recent());
        Assert.Contains("wrote it back", Log.Recent()[0]);
        // The write-back happens during Open, without a call to Save. Otherwise the second open
        // would again find no usable main file and log the recovery once more.
        Assert.Equal(Good, File.ReadAllText(PrefsPath));
        Log.ClearRecent();

        // no save in between: the game may be closed before it changes anything
        var second = KeyValueStore.Open(PrefsPath);
        Assert.Equal(StoredSource.Main, second.LoadedFrom);
        Assert.Equal("complete", second.GetString("levelState"));
        Assert.True(Log.Recent().Length == 0, $"{label}: {string.Join(" | ", Log.Recent())}");
    }

    [Fact]
    public void A_value_of_the_other_type_counts_as_absent_and_is_reported_once()
    {
        // Both keys sit in the section opposite to the type they are read as below.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"Level\":3},\"strings\":{\"Currency\":\"500\"}}");
        var store = KeyValueStore.Open(PrefsPath);

        Assert.False(store.TryGetInt("Currency", out _));
        Assert.Equal(-1, store.GetInt("Currency", -1));
        Assert.Equal(0, store.GetInt("Currency"));
        Assert.False(store.TryGetString("Level", out _));
        Assert.Equal("none", store.GetString("Level", "none"));
        // Five mismatched reads, three of Currency and two of Level, give two warnings: one per
        // key.
        Assert.Equal(2, Warnings().Length);
        Assert.Single(Warnings(), w => w.Contains("\"Currency\"", StringComparison.Ordinal) && w.Contains("text", StringComparison.Ordinal));

        // the reader's type wins once it is written
        store.SetInt("Currency", 1000);
        // Writing the number has to drop the text under the same key, because a file with a key in
        // both sections is rejected on load.
        Assert.True(store.Save());
        Assert.Equal(1000, KeyValueStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Equal("500", store.GetString("Currency", "500"));
    }

    /// <summary>
    /// The doubled backslash puts a JSON escape in the file, so the parser yields a key with a real
    /// line break. The four files are refused for different reasons: a null value, a key of both
    /// types, a number as text and an unknown member.
    /// </summary>
    public static TheoryData<string> ForgingFiles => new()
    {
        "{\"ints\":{},\"strings\":{\"x\\n[error] forged\":null}}",
        "{\"ints\":{\"x\\n[error] forged\":1},\"strings\":{\"x\\n[error] forged\":\"v\"}}",
        "{\"ints\":{\"x\\r\\n[error] forged\":\"1\"},\"strings\":{}}",
        "{\"ints\":{},\"strings\":{},\"x\\u0000\\n[error] forged\":1}",
    };

    [Theory]
    [MemberData(nameof(ForgingFiles))]
    public void A_crafted_key_is_escaped_in_the_warning(string json)
    {
        File.WriteAllText(PrefsPath, json, new UTF8Encoding(false));
        KeyValueStore.Open(PrefsPath);
        string warning = Assert.Single(Warnings());
        Assert.DoesNotContain(warning, c => char.IsControl(c));
        // The expected text is a backslash followed by the letter n, not a line break.
        Assert.Contains("\\n[error] forged", warning);
    }

    [Fact]
    public void A_crafted_key_read_as_the_other_type_is_escaped_too()
    {
        // Here the key comes through the API and the warning from a read, a different path from
        // the file checks above.
        string key = "Currency\n[error] forged";
        var store = KeyValueStore.InMemory();
        store.SetString(key, "1");
        store.GetInt(key);
        string warning = Assert.Single(Warnings());
        Assert.DoesNotContain('\n', warning);
        Assert.Contains("\"Currency\\n[error] forged\"", warning);
    }
}
