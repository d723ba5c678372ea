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
        registry.Register(0, SceneNames.Splash, SplashScene.Build);
        GamePlayScene.Register(registry);
        registry.Register(8, SceneNames.BikePlay, BikePlayScene.Build);

        // development scenes follow the build list
        registry.Register(SceneNames.BuildList.Length, TestTrackScene.Name, TestTrackScene.Build);
        registry.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        BikeGarageScene.Register(registry);
        registry.Register(ShowroomScene.Name, ShowroomScene.Build);
    }
}
