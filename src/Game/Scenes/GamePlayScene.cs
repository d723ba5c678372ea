using MotoPursuit.Game.Content.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// A region's gameplay scene: its theme, every level object of the region (built from content/levels, a
/// placeholder where a level is not authored yet, an error notice where a file cannot be used), the level
/// loader and the level screens. "BikePlay" is loaded on top by the loader.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Length of the training ride.</summary>
    public const float TrainingSeconds = 90f;
    public const int FirstBuildIndex = 2;
    public const int TrainingBuildIndex = 7;
    public const string LevelsName = "Levels";

    /// <param name="wrap">Puts the content check in front of each builder.</param>
    public static void Register(SceneRegistry registry, Func<Action<Scene>, Action<Scene>> wrap)
    {
        for (var r = GameConstants.RegionEnum.REGION1; r <= GameConstants.RegionEnum.REGION5; r++)
        {
            var region = r;
            registry.Register(FirstBuildIndex + (int)r, SceneNames.GamePlay(r), wrap(s => Build(s, region)));
        }
        registry.Register(TrainingBuildIndex, SceneNames.GamePlayTraining, wrap(s => Build(s, GameConstants.RegionEnum.TRAINING)));
    }

    /// <summary>How many level objects a region's scene holds.</summary>
    public static int LevelCount(GameConstants.RegionEnum region)
        => region == GameConstants.RegionEnum.TRAINING ? TrainingModeManager.TrainingLevels : GameConstants.levelCount[(int)region];

    public static void Build(Scene scene, GameConstants.RegionEnum region)
    {
        GameConstants.selectedRegion = region;
        bool training = region == GameConstants.RegionEnum.TRAINING;
        var theme = LevelThemes.ForRegion(region);
        LevelThemes.Apply(LevelThemes.Of(theme));

        var hud = RegionHud.Build(training, TrainingSeconds);
        var parent = new GameObject(LevelsName);
        parent.AddComponent<LevelManager>();
        int count = LevelCount(region);
        for (int n = 1; n <= count; n++)
        {
            string path = LevelLoader.PathOf(region, n);
            if (!File.Exists(path))
            {
                LevelBuilder.Build(LevelData.MakePlaceholder(path, n, theme), parent.transform, n, hud.HintLabel);
                continue;
            }
            try
            {
                LevelBuilder.Build(LevelLoader.Load(path, theme), parent.transform, n, hud.HintLabel);
            }
            catch (LevelFileException e)
            {
                Log.Error(e.Message);
                LevelBuilder.BuildBroken(path, e.Message, parent.transform, n, theme, hud.HintLabel);
            }
        }

        var loaderGo = new GameObject("LevelEnable");
        loaderGo.SetActive(false);
        var loader = loaderGo.AddComponent<LevelEnable>();
        loader.LevelParentObj = parent.transform;
        loader.bikeDataAsset = GameContent.Bikes.specs;
        loader.GunsConfigData = GameContent.Weapons;
        loaderGo.SetActive(true);

        new GameObject("LevelAutopilot").AddComponent<LevelAutopilot>();
    }
}
