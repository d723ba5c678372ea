using System.Globalization;
using System.Text.Json;

namespace MotoPursuit.Platform;

/// <summary>
/// Remote configuration served from files: a JSON object of whole numbers in the data directory
/// (<see cref="FileName"/>) stands for what the server holds; without one, the shipped defaults file is
/// the configuration, so an untouched install behaves as designed. A fetch answers
/// <see cref="FetchDelay"/> seconds later on the main loop. A broken file costs one log line naming the
/// problem, and the shipped value stands in for each entry that could not be read.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const float FetchDelay = 0.5f;
    /// <summary>A configuration is a handful of numbers; anything bigger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly string? overridePath;
    private readonly string defaultsPath;
    private Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <param name="overridePath">The data directory's file (may be absent on disk); null: none.</param>
    /// <param name="defaultsPath">The shipped defaults.</param>
    public LocalRemoteConfig(string? overridePath, string defaultsPath)
    {
        this.overridePath = overridePath;
        this.defaultsPath = defaultsPath;
    }

    public event Action<RemoteConfigResponse>? FetchCompleted;

    public string? EnvironmentId { get; private set; }
    public IReadOnlyDictionary<string, int> Values => values;

    public void FetchConfigs(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
        => ServiceDispatcher.Post(FetchDelay, () =>
        {
            var status = Fetch();
            FetchCompleted?.Invoke(new RemoteConfigResponse(status));
        });

    public void SetEnvironmentId(string environmentId) => EnvironmentId = environmentId;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Reads the files now (the fetch does this when it answers).</summary>
    public RemoteConfigStatus Fetch()
    {
        var shipped = Read(defaultsPath, null, out bool shippedOk);
        if (overridePath is null || !File.Exists(overridePath))
        {
            values = shipped;
            return shippedOk ? RemoteConfigStatus.Success : RemoteConfigStatus.Failed;
        }
        values = Read(overridePath, shipped, out bool ok);
        return ok || shippedOk ? RemoteConfigStatus.Success : RemoteConfigStatus.Failed;
    }

    /// <summary>
    /// The whole numbers of one file. With <paramref name="fallback"/> (the shipped values), an entry that is
    /// not a whole number takes the shipped value, and a file that cannot be read at all gives all of them.
    /// </summary>
    private static Dictionary<string, int> Read(string path, Dictionary<string, int>? fallback, out bool ok)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        string what = fallback is null ? "the configuration is empty" : "the shipped values are used";
        ok = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"remote-config: {path} is missing; {what}");
                return fallback is null ? result : new(fallback);
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"remote-config: {path} is {info.Length} bytes, more than {MaxFileBytes}; {what}");
                return fallback is null ? result : new(fallback);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote-config: {path} holds {doc.RootElement.ValueKind}, not an object of whole numbers; {what}");
                return fallback is null ? result : new(fallback);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    result[p.Name] = v;
                    if (fallback is not null && !fallback.ContainsKey(p.Name)) problems.Add($"\"{p.Name}\" is not a key of the shipped configuration");
                    continue;
                }
                string raw = p.Value.GetRawText();
                if (raw.Length > 40) raw = raw[..40] + "…";
                if (fallback is not null && fallback.TryGetValue(p.Name, out int shipped))
                {
                    result[p.Name] = shipped;
                    problems.Add($"\"{p.Name}\" is {raw}, not a whole number (shipped {shipped.ToString(CultureInfo.InvariantCulture)} used)");
                }
                else problems.Add($"\"{p.Name}\" is {raw}, not a whole number (left out)");
            }
            ok = true;
        }
        catch (JsonException e)
        {
            Log.Warning($"remote-config: {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstLine(e.Message)}); {what}");
            return fallback is null ? result : new(fallback);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote-config: {path} cannot be read ({e.Message}); {what}");
            return fallback is null ? result : new(fallback);
        }
        if (problems.Count > 0) Log.Warning($"remote-config: {path}: {string.Join("; ", problems)}");
        return result;
    }

    private static string FirstLine(string message)
    {
        // the parser's own position suffix repeats what the line number says
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        cut = message.IndexOfAny(['\r', '\n']);
        return cut < 0 ? message : message[..cut];
    }
}
