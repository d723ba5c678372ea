namespace MotoPursuit.Platform;

public enum RemoteConfigStatus { None, Failed, Success, Pending }

/// <summary>What a fetch came back with.</summary>
public sealed record RemoteConfigResponse(RemoteConfigStatus Status);

/// <summary>
/// A remote configuration of named integers: a fetch at start-up answers, on the main loop, through
/// <see cref="FetchCompleted"/>; values are then read by key.
/// </summary>
public interface IRemoteConfigService
{
    event Action<RemoteConfigResponse>? FetchCompleted;
    void FetchConfigs(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes);
    void SetEnvironmentId(string environmentId);
    /// <summary>The fetched value, or <paramref name="defaultValue"/> for a key the configuration does not hold.</summary>
    int GetInt(string key, int defaultValue = 0);
}

/// <summary>The remote configuration of this run (none: nothing is fetched).</summary>
public static class RemoteConfig
{
    public static IRemoteConfigService? Current { get; set; }
}
