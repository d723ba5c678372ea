/*
 * Writes main, backup and temporary files by hand in the states that damage or an interrupted save
 * can leave, then opens the store and checks which values win. The order is main file, then
 * backup, then defaults, and a temporary file is not used as a source. A rejected file is renamed
 * aside with its bytes intact and reported in one warning. Most tests then save and reopen, to
 * show that the store works normally after the recovery.
 */
using System.Text;

namespace MotoPursuit.Platform.Tests.Storage;

/// <summary>What the store does with files it cannot use, and with the states an interrupted save leaves.</summary>
public sealed class StoreRecoveryTests : StorageFixture
{
    private const string GoodBackup = "{\"ints\":{\"Currency\":1500},\"strings\":{\"levelState\":\"complete\"}}";

    /// <summary>
    /// Both theories below use this table, with and without a backup. One bad value rejects the
    /// whole file: 2147483648 is int.MaxValue plus one, and a null section or an unknown member
    /// counts as damage too. In the last case 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot
    /// complete. The label serves only to name the case when it fails.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x12, 0x80, 0x7F] },
        { "empty file", [] },
        { "truncated", Utf8("{\"ints\":{\"Currency\":12},\"strings\":{\"level") },
        { "not JSON", Utf8("Currency=12") },
        { "array", Utf8("[1,2,3]") },
        { "top-level null", Utf8("null") },
        { "int as string", Utf8("{\"ints\":{\"Currency\":\"12\"},\"strings\":{}}") },
        { "int out of range", Utf8("{\"ints\":{\"Currency\":2147483648},\"strings\":{}}") },
        { "fractional int", Utf8("{\"ints\":{\"Currency\":1.5},\"strings\":{}}") },
        { "null int", Utf8("{\"ints\":{\"Currency\":null},\"strings\":{}}") },
        { "null string", Utf8("{\"ints\":{},\"strings\":{\"levelState\":null}}") },
        { "null section", Utf8("{\"ints\":null,\"strings\":{}}") },
        { "missing section", Utf8("{\"ints\":{}}") },
        { "unknown member", Utf8("{\"ints\":{},\"strings\":{},\"extra\":1}") },
        { "key of both types", Utf8("{\"ints\":{\"k\":1},\"strings\":{\"k\":\"v\"}}") },
        { "invalid UTF-8 in a string", [.. Utf8("{\"ints\":{},\"strings\":{\"k\":\""), 0xC3, 0x28, .. Utf8("\"}}")] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_reported_once_and_replaced_by_the_backup(string label, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);
        File.WriteAllText(PrefsPath + ".bak", GoodBackup);

        var store = KeyValueStore.Open(PrefsPath);

        Assert.Equal(1500, store.GetInt("Currency"));
        Assert.Equal("complete", store.GetString("levelState"));
        // Must run before the log is cleared, since it expects the one warning from Open.
        AssertKeptAsideAndReported(contents, label);

        // The store carries on normally, and the next save writes the recovered values back.
        store.SetInt("Score", 100);
        Assert.True(store.Save());
        Log.ClearRecent();
        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(1500, reloaded.GetInt("Currency"));
        Assert.Equal(100, reloaded.GetInt("Score"));
        Assert.Empty(Warnings());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_without_a_backup_gives_defaults(string label, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);

        var store = KeyValueStore.Open(PrefsPath);

        // Nothing is salvaged: the truncated case holds a readable Currency of 12, yet the key
        // must be absent.
        Assert.False(store.HasKey("Currency"));
        Assert.False(store.HasKey("levelState"));
        AssertKeptAsideAndReported(contents, label);
        store.SetInt("Currency", 1000);
        Assert.True(store.Save());
        Assert.Equal(1000, KeyValueStore.Open(PrefsPath).GetInt("Currency"));
    }

    [Fact]
    public void A_bad_file_with_a_bad_backup_keeps_both_aside_in_one_warning_and_gives_defaults()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":");
        File.WriteAllText(PrefsPath + ".bak", "[]");

        var store = KeyValueStore.Open(PrefsPath);

        Assert.False(store.HasKey("Currency"));
        // Two files are set aside, but one problem at start gives one warning.
        Assert.Single(Warnings());
        Assert.Single(CorruptCopies("prefs"));
        Assert.Single(CorruptCopies("prefs.bak"));
        // The bad backup was moved, not copied, so a later start does not meet it again.
        Assert.False(File.Exists(PrefsPath + ".bak"));
    }

    [Fact]
    public void A_missing_file_after_an_interrupted_save_loads_the_backup_without_a_warning()
    {
        // The state between the two renames of a save: the old file is already the backup.
        File.WriteAllText(PrefsPath + ".bak", GoodBackup);
        // The temporary file holds the newer 1600, so reading 1500 proves that it was passed over
        // in favour of the backup.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"Currency\":1600},\"strings\":{}}");

        var store = KeyValueStore.Open(PrefsPath);

        Assert.Equal(1500, store.GetInt("Currency"));
        Assert.Equal(StoredSource.Backup, store.LoadedFrom);
        Assert.Empty(Warnings());

        // Saving puts a main file back and keeps the backup as it was.
        Assert.True(store.Save());
        // The stale temporary file is gone as well, used up by the save.
        Assert.Equal(["prefs", "prefs.bak"], FileNames());
        Assert.Equal(GoodBackup, File.ReadAllText(PrefsPath + ".bak"));
    }

    [Fact]
    public void A_missing_file_with_a_bad_backup_keeps_the_backup_aside_and_gives_defaults()
    {
        File.WriteAllText(PrefsPath + ".bak", "{\"ints\":{\"Currency\":\"x\"},\"strings\":{}}");

        var store = KeyValueStore.Open(PrefsPath);

        Assert.False(store.HasKey("Currency"));
        Assert.Contains(PrefsPath, Assert.Single(Warnings()));
        Assert.Single(CorruptCopies("prefs.bak"));
        Assert.True(store.Save());
        // No new "prefs.bak" appears, because there was no main file that the save could have
        // turned into a backup.
        Assert.Equal(["prefs", Assert.Single(CorruptCopies("prefs.bak"))], FileNames());
    }

    [Fact]
    public void A_half_written_temporary_file_is_ignored()
    {
        // The state of a save killed while writing: the file and its backup are untouched.
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("Currency", 1);
        store.Save();
        store.SetInt("Currency", 2);
        store.Save();
        // The main file holds 2 and the backup 1, so the value read below shows that the leftover
        // neither replaced the main file nor forced a fallback.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"Curr");

        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(2, reloaded.GetInt("Currency"));
        Assert.Equal(StoredSource.Main, reloaded.LoadedFrom);
        reloaded.SetInt("Currency", 3);
        // The save has to get past the leftover at the very path it writes to.
        Assert.True(reloaded.Save());
        Assert.Equal(3, KeyValueStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The mark is not part of JSON, so the store has to skip these three bytes before parsing.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Utf8(GoodBackup)]);
        Assert.Equal(1500, KeyValueStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Expects exactly one copy and one warning since the log was last cleared. The copy must match
    /// byte for byte, so the player's data can still be examined, and the warning has to name both
    /// paths on a single line. The length limit keeps file contents from flooding the log.
    /// </summary>
    private void AssertKeptAsideAndReported(byte[] contents, string label)
    {
        string aside = Assert.Single(CorruptCopies("prefs"));
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(Dir, aside)));
        string warning = Assert.Single(Warnings());
        Assert.Contains(PrefsPath, warning);
        Assert.Contains(aside, warning);
        Assert.DoesNotContain('\n', warning);
        Assert.True(warning.Length < 400, $"{label}: {warning}");
    }

    /// <summary>
    /// GetBytes adds no byte order mark, which is why the test for one prepends it.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
