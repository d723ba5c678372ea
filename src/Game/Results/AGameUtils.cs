using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The game's store listing and the maker's page, opened in the system's browser.</summary>
public static class AGameUtils
{
    /// <summary>The game's page in the store (a setting of the build).</summary>
    public static string rateUs = "https://play.google.com/store/apps/details?id=com.motopursuit.game";
    /// <summary>The maker's page in the store (a setting of the build).</summary>
    public static string MORE_APPS_URL = "https://play.google.com/store/apps/developer?id=MotoPursuit";

    public static void rateUsLink() => Open(rateUs);

    public static void moreAppsLink() => Open(MORE_APPS_URL);

    private static void Open(string url)
    {
        // the opener checks the address itself and logs a refusal; the game never waits for the store
        if (UrlOpener.Current is not { } opener) Log.Warning("AGameUtils: no browser to open the store page with");
        else opener.Open(url);
    }
}
