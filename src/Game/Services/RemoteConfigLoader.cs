using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Fetches the remotely configured thresholds at start-up and stores them in <see cref="GameConstants"/>.
/// A key the configuration does not hold stores 0, replacing the start value. One per run.
/// </summary>
public sealed class RemoteConfigLoader : Behaviour
{
    public static RemoteConfigLoader? Instance;

    /// <summary>Which of the service's configuration environments the game reads.</summary>
    public string environmentId = "production";

    /// <summary>Every key read and the field it sets.</summary>
    public static readonly (string key, Action<int> store)[] Keys =
    [
        ("maxCountToShowInterstitialGPSuccess", v => GameConstants.maxCountToShowInterstitialGPSuccess = v),
        ("maxCountToShowInterstitialGPPause", v => GameConstants.maxCountToShowInterstitialGPPause = v),
        ("maxCountToShowInterstitialGPFail", v => GameConstants.maxCountToShowInterstitialGPFail = v),
        ("maxCountToShowInterstitialSelection", v => GameConstants.maxCountToShowInterstitialSelection = v),
        ("ModeSelectionSet", v => GameConstants.ModeSelectionSet = v),
    ];

    private static readonly Dictionary<string, string> NoAttributes = new();

    [NonSerialized] private IRemoteConfigService? subscribed;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref Instance, this)) return;
        subscribed = RemoteConfig.Current;
        if (subscribed is null) return;
        subscribed.FetchCompleted += OnFetchComplete;
        subscribed.FetchConfigs(NoAttributes, NoAttributes);
        subscribed.SetEnvironmentId(environmentId);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.FetchCompleted -= OnFetchComplete;
        subscribed = null;
    }

    public void OnFetchComplete(RemoteConfigResponse response)
    {
        Log.Info("OnFetchComplete: Response = " + response.Status);
        var config = RemoteConfig.Current;
        foreach (var (key, store) in Keys) store(config?.GetInt(key, 0) ?? 0);
    }
}
