using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The first scene of the build list.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("Splash");
    }
}
