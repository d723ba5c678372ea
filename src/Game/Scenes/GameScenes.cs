using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Registers every scene the game can load: the build list first, then development scenes.</summary>
public static class GameScenes
{
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        Register(registry);
        return registry;
    }

    public static void Register(SceneRegistry registry)
    {
        registry.Register(0, SceneNames.Splash, WithContent(SplashScene.Build));
        registry.Register(1, SceneNames.MainMenu, WithContent(MainMenuScene.Build));
        GamePlayScene.Register(registry, WithContent);
        registry.Register(8, SceneNames.BikePlay, WithContent(BikePlayScene.Build));
        registry.Register(9, SceneNames.GameOver, WithContent(GameOverScene.Build));
        registry.Register(10, SceneNames.ShopScene, WithContent(ShopScene.Build));

        // development scenes follow the build list
        registry.Register(SceneNames.BuildList.Length, TestTrackScene.Name, WithContent(TestTrackScene.Build));
        registry.Register(UiGalleryScene.Name, WithContent(UiGalleryScene.Build));
        registry.Register(BikeGarageScene.Name, WithContent(BikeGarageScene.Build));
        registry.Register(BikeGarageScene.TrackViewName, WithContent(BikeGarageScene.BuildTrackView));
        registry.Register(ShowroomScene.Name, WithContent(ShowroomScene.Build));
        registry.Register(AdsGalleryScene.Name, WithContent(AdsGalleryScene.Build));
        registry.Register(RideRecordScene.Name, WithContent(RideRecordScene.Build));
        registry.Register(AiRaceScene.Name, WithContent(AiRaceScene.Build));
        registry.Register(AiRaceScene.GhostRunName, WithContent(AiRaceScene.BuildGhostRun));
        GameOverPreviewScene.Register(registry, WithContent);
        CombatYardScene.Register(registry);
    }

    /// <summary>
    /// Every scene starts from loaded, checked content: the catalogues are read before the first scene is
    /// built, and when they cannot be used the error screen is built instead of a half-made scene.
    /// </summary>
    public static Action<Scene> WithContent(Action<Scene> build) => scene =>
    {
        if (GameContent.Loaded()) build(scene);
        else ContentErrorScene.Build(scene, GameContent.LoadError!);
    };
}
