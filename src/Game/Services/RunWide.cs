using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Components that live for the whole run: the first live one is the instance and survives scene loads.</summary>
public static class RunWide
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance, kept across scene loads; when another live one already is,
    /// removes <paramref name="self"/>'s object instead and answers false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance.Alive() && instance != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
