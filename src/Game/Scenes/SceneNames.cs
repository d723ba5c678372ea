namespace MotoPursuit.Game;

/// <summary>The build list: scene names and their build indices.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlayPrefix = "GamePlay_";
    public const string GamePlayTraining = "GamePlay_Training";
    public const string BikePlay = "BikePlay";
    public const string GameOver = "GameOver";
    public const string ShopScene = "ShopScene";

    /// <summary>"GamePlay_" + the region's member name, e.g. "GamePlay_REGION2".</summary>
    public static string GamePlay(GameConstants.RegionEnum region)
        => region == GameConstants.RegionEnum.TRAINING ? GamePlayTraining : GamePlayPrefix + region;

    /// <summary>Build indices 0 … 10 in order; development scenes follow.</summary>
    public static readonly string[] BuildList =
    [
        Splash, MainMenu,
        GamePlayPrefix + "REGION1", GamePlayPrefix + "REGION2", GamePlayPrefix + "REGION3",
        GamePlayPrefix + "REGION4", GamePlayPrefix + "REGION5",
        GamePlayTraining, BikePlay, GameOver, ShopScene,
    ];
}
