using System.Text.Json;

namespace MotoPursuit.Platform;

/// <summary>
/// The game's persistent key/value store: integers and strings under text keys, written to disk only by
/// <see cref="Save"/> (changes not saved are lost if the process dies).
/// One key holds one value: setting a string replaces an integer of the same name and vice versa. A key read as
/// the other type (a hand-edited file with text where a number belongs) counts as absent for that read and is
/// reported once in the log. Keys and values may be any valid Unicode text, including empty
/// text, quotes and newlines. Use from the main loop only.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>Name of the store's file in the data directory.</summary>
    public const string FileName = "prefs";

    /// <summary>The store the game uses; an in-memory store until the host opens the real one.</summary>
    public static KeyValueStore Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static KeyValueStore current = InMemory();

    private readonly AtomicFile? file;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    private bool dirty;

    private KeyValueStore(AtomicFile? file) => this.file = file;

    /// <summary>A store that lives only as long as the process; <see cref="Save"/> does nothing.</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Loads the store kept in <paramref name="path"/> (an absent file is an empty store). A file that cannot be
    /// read is kept aside, reported once in the log and replaced by its backup or by an empty store.
    /// </summary>
    public static KeyValueStore Open(string path) => Open(path, null);

    /// <param name="createFile">Creates the file a save writes (tests hand in a full disk).</param>
    internal static KeyValueStore Open(string path, Func<string, Stream>? createFile)
    {
        var store = new KeyValueStore(new AtomicFile(path, createFile));
        var read = store.file!.Read(Parse);
        if (read.Value is { } document)
        {
            foreach (var (key, value) in document.Ints!) store.ints[key] = value;
            foreach (var (key, value) in document.Strings!) store.strings[key] = value!;
        }
        store.LoadedFrom = read.Source;
        store.LoadRecovered = read.Recovered;
        // Whatever replaced a missing or unreadable file is written back by the next Save.
        store.dirty = read.Source == StoredSource.Backup || read.Recovered;
        return store;
    }

    /// <summary>Full path of the store's file; null for an in-memory store.</summary>
    public string? FilePath => file?.FilePath;

    internal StoredSource LoadedFrom { get; private set; }
    internal bool LoadRecovered { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>The integer under <paramref name="key"/>; false when there is none (a text value counts as none).</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out value)) return true;
        if (strings.ContainsKey(key)) ReportMismatch(key, "text", "a number");
        return false;
    }

    public void SetInt(string key, int value)
    {
        CheckText(key, nameof(key));
        strings.Remove(key);
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out string? value) ? value : defaultValue;

    /// <summary>The text under <paramref name="key"/>; false when there is none (a number counts as none).</summary>
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (strings.TryGetValue(key, out value)) return true;
        if (ints.ContainsKey(key)) ReportMismatch(key, "a number", "text");
        return false;
    }

    private void ReportMismatch(string key, string held, string wanted)
    {
        if (reportedMismatches.Add(key))
            Log.Warning($"Storage: {Log.Quote(key)} holds {held} where {wanted} is read; it counts as absent until it is set again.");
    }

    public void SetString(string key, string value)
    {
        CheckText(key, nameof(key));
        CheckText(value, nameof(value));
        if (ints.Remove(key)) dirty = true;
        if (strings.TryGetValue(key, out string? old) && old == value) return;
        strings[key] = value;
        dirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count + strings.Count > 0) dirty = true;
        ints.Clear();
        strings.Clear();
    }

    /// <summary>
    /// Writes the store to disk atomically (see <see cref="AtomicFile"/>), keeping the previous file as backup.
    /// Returns false, with an error in the log and the values kept in memory, when the disk refuses the write.
    /// Nothing is written when nothing changed since the last load or save.
    /// </summary>
    public bool Save()
    {
        if (file == null || !dirty) return true;
        var document = new StoreDocument { Ints = ints, Strings = strings! };
        try
        {
            file.Write(JsonSerializer.SerializeToUtf8Bytes(document, StorageJsonContext.Default.StoreDocument));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: cannot save {Log.Quote(file.FilePath)}: {Log.Escape(e.Message)}");
            return false;
        }
    }

    private static StoreDocument Parse(byte[] bytes)
    {
        var document = JsonSerializer.Deserialize(bytes, StorageJsonContext.Default.StoreDocument)
            ?? throw new InvalidDataException("null instead of an object");
        if (document.Ints == null) throw new InvalidDataException("\"ints\" is missing or null");
        if (document.Strings == null) throw new InvalidDataException("\"strings\" is missing or null");
        foreach (var (key, value) in document.Strings)
        {
            if (value == null) throw new InvalidDataException($"string {Log.Quote(key)} is null");
            if (document.Ints.ContainsKey(key)) throw new InvalidDataException($"{Log.Quote(key)} is both an int and a string");
        }
        return document;
    }

    /// <summary>
    /// Text with an unpaired surrogate cannot be written as UTF-8 and would come back changed after a restart,
    /// so it is refused up front.
    /// </summary>
    private static void CheckText(string text, string parameter)
    {
        ArgumentNullException.ThrowIfNull(text, parameter);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            throw new ArgumentException($"Text with an unpaired surrogate at index {i} cannot be stored.", parameter);
        }
    }
}
