using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The outside services of a desktop run: our own stand-ins, chosen by the start-up options.</summary>
public static class LocalServices
{
    public const string AppName = "Moto Pursuit";
    /// <summary>The shipped remote configuration: the designed start values.</summary>
    public const string RemoteConfigDefaults = "remote-config.json";

    /// <param name="dataDir">The data directory (null: running from memory, no files of ours).</param>
    public static void Install(GameOptions options, string? dataDir)
    {
        AdService.Current = options.Ads switch
        {
            AdAvailability.Absent => null,
            AdAvailability.Unavailable => new LocalAdService(AdFill.NoFill),
            _ => new LocalAdService(AdFill.Ready),
        };
        RemoteConfig.Current = new LocalRemoteConfig(
            dataDir is null ? null : Path.Combine(dataDir, LocalRemoteConfig.FileName), ContentPaths.Resolve(RemoteConfigDefaults));
        GameServices.Current = new LocalGameServices();
        Notifications.Current = new DesktopNotifications(AppName);
        UrlOpener.Current = new DesktopUrlOpener();
        Log.Info($"services: local ads {options.Ads.ToString().ToLowerInvariant()}, remote configuration, game services, notifications, browser");
    }
}
