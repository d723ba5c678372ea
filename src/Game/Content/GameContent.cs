using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The catalogues the game rides on, loaded and checked once, before the first scene is built. When one
/// cannot be used the game shows the content error screen instead of a half-built scene, and the process
/// ends with <see cref="ContentErrorExitCode"/>.
/// </summary>
public static class GameContent
{
    /// <summary>Exit code of a run that could not load its content.</summary>
    public const int ContentErrorExitCode = 3;

    private static BikeCatalogue? bikes;
    private static GunsSpecificationsData? weapons;

    /// <summary>Why the content could not be loaded, or null.</summary>
    public static CatalogueException? LoadError { get; private set; }

    /// <summary>The bike catalogue; loads the content on first use and throws its error when it cannot be used.</summary>
    public static BikeCatalogue Bikes => Loaded() ? bikes! : throw LoadError!;

    /// <summary>The weapon catalogue, as <see cref="Bikes"/>.</summary>
    public static GunsSpecificationsData Weapons => Loaded() ? weapons! : throw LoadError!;

    /// <summary>Loads every catalogue once; false (and <see cref="LoadError"/> set, logged once) when one cannot be used.</summary>
    public static bool Loaded()
    {
        if (bikes is not null && weapons is not null) return true;
        if (LoadError is not null) return false;
        try
        {
            var b = CatalogueLoader.LoadBikes();
            var w = CatalogueLoader.LoadWeapons();
            (bikes, weapons) = (b, w);
            return true;
        }
        catch (CatalogueException e)
        {
            LoadError = e;
            Log.Error("content cannot be loaded: " + e.Message);
            return false;
        }
    }

    /// <summary>The process's exit code: the host's, unless the content could not be loaded.</summary>
    public static int ExitCode(int hostExitCode) => LoadError is null ? hostExitCode : ContentErrorExitCode;

    /// <summary>Forgets what was loaded (tests, or a new content folder), so the next use loads again.</summary>
    public static void Reset()
    {
        bikes = null;
        weapons = null;
        LoadError = null;
    }
}
