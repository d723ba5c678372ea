using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace MotoPursuit.Platform;

/// <summary>
/// Named arrays of records, one JSON file per entry in a directory, saved atomically with a backup and
/// recovered like the <see cref="KeyValueStore"/> (see <see cref="AtomicFile"/>). Records are (de)serialised
/// with the caller's source-generated type information. Entry names may be any text: they are encoded to a
/// safe file name, so no name can reach outside the directory. Use from the main loop only.
/// </summary>
public sealed class SaveFile
{
    /// <summary>The save file the game uses; in memory until the host opens the real one.</summary>
    public static SaveFile Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static SaveFile current = InMemory();

    /// <summary>Longest encoded entry name; leaves room in a 255-byte file name for the suffixes.</summary>
    internal const int MaxEncodedLength = 200;

    private const string Extension = ".json";

    private readonly Dictionary<string, byte[]>? memory;

    private SaveFile(string? directory)
    {
        DirectoryPath = directory;
        if (directory == null) memory = new Dictionary<string, byte[]>(StringComparer.Ordinal);
    }

    /// <summary>Save files in <paramref name="directory"/> (created on the first save).</summary>
    public static SaveFile Open(string directory) => new(Path.GetFullPath(directory));

    /// <summary>Save files that live only as long as the process.</summary>
    public static SaveFile InMemory() => new(null);

    /// <summary>The directory of the entries; null in memory.</summary>
    public string? DirectoryPath { get; }

    /// <summary>Writes <paramref name="items"/> under <paramref name="entry"/>; false (and an error logged) when the disk refuses.</summary>
    public bool Save<T>(string entry, T[] items, JsonTypeInfo<T[]> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(typeInfo);
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(items, typeInfo);
        if (memory != null)
        {
            memory[CheckEntry(entry)] = bytes;
            return true;
        }
        var file = FileOf(entry);
        try
        {
            file.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: cannot save {Log.Quote(entry)} to {Log.Quote(file.FilePath)}: {Log.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>
    /// The records under <paramref name="entry"/>, or null when there are none or they cannot be read (the bad
    /// file is kept aside and logged, and the backup used when it is good).
    /// </summary>
    public T[]? Load<T>(string entry, JsonTypeInfo<T[]> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        T[] parse(byte[] bytes) => Parse(bytes, typeInfo);
        if (memory != null)
        {
            if (!memory.TryGetValue(CheckEntry(entry), out byte[]? bytes)) return null;
            try
            {
                return parse(bytes);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                Log.Warning($"Storage: entry {Log.Quote(entry)} does not hold {typeof(T).Name} records ({Log.Escape(e.Message)}).");
                return null;
            }
        }
        return FileOf(entry).Read(parse).Value;
    }

    /// <summary>True when something is stored under <paramref name="entry"/> (readable or not).</summary>
    public bool Exists(string entry) => memory != null ? memory.ContainsKey(CheckEntry(entry)) : FileOf(entry).Exists;

    /// <summary>Removes the entry and its backup.</summary>
    public void Delete(string entry)
    {
        if (memory != null)
        {
            memory.Remove(CheckEntry(entry));
            return;
        }
        var file = FileOf(entry);
        try
        {
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: cannot delete {Log.Quote(entry)} at {Log.Quote(file.FilePath)}: {Log.Escape(e.Message)}");
        }
    }

    private AtomicFile FileOf(string entry) => new(Path.Combine(DirectoryPath!, FileNameFor(entry)));

    private static T[] Parse<T>(byte[] bytes, JsonTypeInfo<T[]> typeInfo)
    {
        var items = JsonSerializer.Deserialize(bytes, typeInfo) ?? throw new InvalidDataException("null instead of an array");
        for (int i = 0; i < items.Length; i++)
            if (items[i] is null) throw new InvalidDataException($"record {i} is null");
        return items;
    }

    private static string CheckEntry(string entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry);
        return entry;
    }

    private static readonly HashSet<string> WindowsDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// The file name of an entry: ASCII letters, digits, '-' and '_' stay as they are, every other character
    /// (including '.', '/', '\' and '%') becomes "%XXXX" (its UTF-16 code in hex), so distinct names give
    /// distinct files and none can name a path. A Windows device name gets its first letter encoded too.
    /// On a case-insensitive file system, names that differ only in letter case share a file.
    /// </summary>
    internal static string FileNameFor(string entry)
    {
        CheckEntry(entry);
        var name = new StringBuilder(entry.Length + Extension.Length);
        for (int i = 0; i < entry.Length; i++)
        {
            char c = entry[i];
            bool keep = char.IsAsciiLetterOrDigit(c) || c is '-' or '_';
            if (keep && !(i == 0 && WindowsDeviceNames.Contains(entry))) name.Append(c);
            else name.Append('%').Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (name.Length > MaxEncodedLength)
            throw new ArgumentException($"The entry name is too long for a file name ({name.Length} > {MaxEncodedLength} after encoding).", nameof(entry));
        return name.Append(Extension).ToString();
    }
}
