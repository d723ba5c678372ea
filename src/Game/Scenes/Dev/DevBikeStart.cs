using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>What the development rides share: the bike scene loaded on top, the bike placed, the camera on it.</summary>
public static class DevBikeStart
{
    /// <summary>
    /// Loads "BikePlay" additively and puts its bike at the pose; <paramref name="placed"/> gets the bike, or
    /// nothing (with an error naming <paramref name="what"/>) when the scene brought none.
    /// </summary>
    public static IEnumerator<object?> Load(string what, Vector3 position, Quaternion rotation, Action<BikeControl> placed)
    {
        yield return SceneManager.LoadSceneAsync(SceneNames.BikePlay, LoadSceneMode.Additive);
        var bike = BikeControl.instance;
        if (!bike.Alive())
        {
            Log.Error($"{what}: the bike scene has no bike");
            yield break;
        }
        bike!.transform.SetPositionAndRotation(position, rotation);
        if (BikeCamera.instance.Alive()) BikeCamera.instance!.LookAtTargetImmediately();
        placed(bike);
    }
}
