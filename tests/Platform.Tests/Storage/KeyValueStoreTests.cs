/*
 * Tests the preferences store, which keeps integers and strings in memory and writes them to a
 * file on Save. The usual pattern is to open a store, change it, save, and open a second store on
 * the same path, so the values read back really come from disk. Other tests cover the backup file,
 * a failing write, text that is refused and the store without a file. Paths, file listings and
 * logged warnings come through the fixture's helpers.
 */
namespace MotoPursuit.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : StorageFixture
{
    /// <summary>
    /// Covers empty text, characters that need escaping, emoji outside the 16-bit range, a NUL,
    /// text that looks like JSON, line separators and very long strings.
    /// </summary>
    public static TheoryData<string, string> OddText => new()
    {
        { "", "" },
        { "plain", "value" },
        { "quote\"key", "back\\slash \"quoted\"" },
        { "new\nline\r\ttab", "line1\nline2\r\n" },
        { "ünïcødé 日本 😀", "Ελληνικά 🏍️ \u0000 nul inside" },
        { "{\"ints\":{}}", "}]{[ \u2028\u2029" },
        { new string('k', 5000), new string('v', 100_000) },
    };

    [Theory]
    [MemberData(nameof(OddText))]
    public void Odd_keys_and_values_survive_a_save_and_reload(string key, string value)
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetString(key, value);
        // The suffixes keep the three entries apart, since a key holds a single value; with an
        // empty key this one is "#int".
        store.SetInt(key + "#int", int.MinValue);
        store.SetInt(key + "#max", int.MaxValue);
        Assert.True(store.Save());

        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(value, reloaded.GetString(key));
        Assert.Equal(int.MinValue, reloaded.GetInt(key + "#int"));
        Assert.Equal(int.MaxValue, reloaded.GetInt(key + "#max"));
        // A reload that had to repair or skip something would leave a warning, so silence is part
        // of the check.
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Absent_keys_read_as_defaults_and_a_missing_file_is_an_empty_store()
    {
        var store = KeyValueStore.Open(PrefsPath);
        Assert.Equal(0, store.GetInt("Currency"));
        Assert.Equal(1000, store.GetInt("Currency", 1000));
        Assert.Equal("", store.GetString("levelState"));
        Assert.Equal("none", store.GetString("levelState", "none"));
        Assert.False(store.HasKey("Currency"));
        Assert.Empty(Log.Recent());
        // Opening and reading must not create the file; that is left to Save.
        Assert.Empty(FileNames());
    }

    [Fact]
    public void One_key_holds_one_value_of_either_type()
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("k", 5);
        store.SetString("k", "text");
        // The string replaced the integer, so an integer read finds nothing and gives the default
        // instead of 5 or an error.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("text", store.GetString("k"));
        store.SetInt("k", 7);
        Assert.Equal("dflt", store.GetString("k", "dflt"));
        store.Save();

        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(7, reloaded.GetInt("k"));
        // The replaced string must not come back from the file, nor is the 7 turned into text.
        Assert.Equal("", reloaded.GetString("k"));
        Assert.True(reloaded.HasKey("k"));
    }

    [Fact]
    public void Deletions_are_saved_too()
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetInt("c", 3);
        store.Save();
        store.DeleteKey("a");
        store.DeleteKey("b");
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        store.Save();
        // Reading from a new store shows that the removals were written and not just hidden in
        // memory.
        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.False(reloaded.HasKey("a"));
        Assert.False(reloaded.HasKey("b"));
        Assert.Equal(3, reloaded.GetInt("c"));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(KeyValueStore.Open(PrefsPath).HasKey("c"));
    }

    [Fact]
    public void Changes_reach_the_disk_only_on_save()
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("unsaved", 2);
        // Opened while the first store still holds the unsaved key, so it sees just what the last
        // Save wrote.
        var reloaded = KeyValueStore.Open(PrefsPath);
        Assert.Equal(1, reloaded.GetInt("saved"));
        Assert.False(reloaded.HasKey("unsaved"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        var store = KeyValueStore.Open(PrefsPath);
        store.SetInt("n", 1);
        store.Save();
        store.SetInt("n", 2);
        store.Save();
        // The first save had nothing to back up; the second kept the file with n = 1 as prefs.bak.
        Assert.Equal(["prefs", "prefs.bak"], FileNames());
        File.Delete(PrefsPath);
        // With the main file gone, Open falls back to the backup and finds the older value, 1.
        Assert.Equal(1, KeyValueStore.Open(PrefsPath).GetInt("n"));
    }

    [Fact]
    public void A_refused_write_returns_false_logs_an_error_and_keeps_values_and_the_old_file()
    {
        bool diskFull = false;
        // The second argument opens the stream for writing. The lambda reads diskFull at each
        // call, so the test can make one store fail and later recover.
        var store = KeyValueStore.Open(PrefsPath, path => diskFull
            ? throw new IOException("No space left on device")
            : new FileStream(path, FileMode.Create, FileAccess.Write));
        store.SetInt("n", 1);
        store.Save();
        diskFull = true;
        store.SetInt("n", 2);

        Assert.False(store.Save());
        Assert.Single(Errors());
        // Memory keeps the new 2 while the file still holds 1, so a failed save loses neither.
        Assert.Equal(2, store.GetInt("n"));
        Assert.Equal(1, KeyValueStore.Open(PrefsPath).GetInt("n"));
        // The only save that worked had no earlier file to back up, and the failed one must leave
        // neither a backup nor a temporary file.
        Assert.Equal(["prefs"], FileNames());

        diskFull = false;
        // The same store can try again, and the value set before the failure is written now.
        Assert.True(store.Save());
        Assert.Equal(2, KeyValueStore.Open(PrefsPath).GetInt("n"));
    }

    // Unpaired surrogates do not survive attribute metadata or test-case serialisation (both UTF-8), hence
    // member data enumerated at run time.
    public static TheoryData<string> UnpairedSurrogates => new("\ud800", "a\udc00b", "end\ud83d", "\ude00\ud83d");

    /// <summary>
    /// The rows are a lone high half, a low half between letters, a high half at the end and a pair
    /// in the wrong order. None of them can be encoded as UTF-8 and read back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnpairedSurrogates), DisableDiscoveryEnumeration = true)]
    public void Text_that_cannot_round_trip_is_refused(string text)
    {
        // The check is made when the value is set, even without a file, so the caller that passed
        // the bad text gets the exception instead of a later Save.
        var store = KeyValueStore.InMemory();
        Assert.Throws<ArgumentException>(() => store.SetString(text, "v"));
        Assert.Throws<ArgumentException>(() => store.SetString("k", text));
        Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));
        // A refused value must not leave its key behind.
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void In_memory_store_works_without_a_file()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("a", 4);
        // With nowhere to write, Save still reports success, so callers need no special case for
        // this store.
        Assert.True(store.Save());
        Assert.Equal(4, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.NotNull(KeyValueStore.Current);
        // The setter refuses null, so code reading Current needs no null check.
        Assert.Throws<ArgumentNullException>(() => KeyValueStore.Current = null!);
    }
}
