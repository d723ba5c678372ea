/*
 * Turns a table of made-up ride outcomes into scenes, one registered name per row. When such a
 * scene is built, its row goes into a fresh in-memory store and a few static game values, and the
 * results screen is built after that, so whatever it reads from them is the row's. Rows with a
 * follow-up status also get a helper object that presses Next with it in its Start.
 */
using MotoPursuit.Platform;
using Region = MotoPursuit.Game.GameConstants.RegionEnum;

namespace MotoPursuit.Game;

/// <summary>
/// Development scenes showing each state of the results screen on its own ("GameOverPreview_gift", …): they
/// set the outcome of a made-up ride in a store of their own (the saved progress is never touched), build the
/// results scene and take the step that leads to the state.
/// </summary>
public static class GameOverPreviewScene
{
    public const string Prefix = "GameOverPreview_";

    /// <summary>
    /// Unlocked is stored under the region's own key, Level under the general one. Next is the
    /// status handed to the Next button; -1 means the screen is left as it first appears.
    /// </summary>
    private static readonly (string Case, Region Region, int Level, int Unlocked, int Coins, string State, int Next)[] Cases =
    [
        ("success", Region.REGION1, 4, 5, 800, ProgressKeys.StateComplete, -1),
        ("failure", Region.REGION1, 4, 5, 800, ProgressKeys.StateFailChase, -1),
        ("gift", Region.REGION1, 1, 1, 1000, ProgressKeys.StateComplete, -1),
        ("video", Region.REGION1, 3, 3, 1000, ProgressKeys.StateComplete, -1),
        ("offer", Region.REGION1, 4, 5, 3000, ProgressKeys.StateComplete, GameOverScene.SuccessNextStatus),
        ("double", Region.REGION1, 4, 5, 0, ProgressKeys.StateComplete, GameOver.StatusMainPath),
        ("region", Region.REGION1, 5, 5, 800, ProgressKeys.StateComplete, GameOver.StatusNoBikeNoOffer),
        ("rate", Region.REGION1, 6, 6, 800, ProgressKeys.StateComplete, -1),
    ];

    public static void Register(SceneRegistry registry, Func<Action<Scene>, Action<Scene>> withContent)
    {
        foreach (var c in Cases)
        {
            var preview = c;
            // Only a delegate is made here; the static values change when the wrapped action calls
            // Build.
            registry.Register(Prefix + c.Case, withContent(scene => Build(scene, preview)));
        }
    }

    private static void Build(Scene scene, (string Case, Region Region, int Level, int Unlocked, int Coins, string State, int Next) c)
    {
        var store = KeyValueStore.InMemory();
        KeyValueStore.Current = store;
        GameConstants.selectedRegion = c.Region;
        GameConstants.levelTime = 83.4f;
        store.SetString(ProgressKeys.LevelState, c.State);
        store.SetInt(ProgressKeys.Level, c.Level);
        store.SetInt(GameConstants.RegionKey(c.Region), c.Unlocked);
        store.SetInt(ProgressKeys.Currency, c.Coins);
        store.SetInt(ProgressKeys.Bicycle, c.Case == "gift" ? 0 : 2);
        // "gift" owns none of bikes 2 to 4, "video" owns 2 and 3 but not 4, and the other cases
        // own all three.
        for (int bike = 2; bike <= 4; bike++) store.SetInt(ProgressKeys.BikeKey(bike), c.Case is "gift" || (c.Case == "video" && bike == 4) ? 0 : 1);
        if (c.Case != "rate") store.SetString(ProgressKeys.RateUs, GameOver.RatedValue);
        GameOverScene.Build(scene);
        // The test is >= 0, so a status of zero would still be pressed.
        if (c.Next >= 0) new GameObject("GameOverPreviewStep").AddComponent<GameOverPreviewStep>().status = c.Next;
    }
}
