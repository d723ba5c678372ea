using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A counter button: shows its object when a video is offered and counts the videos completed through it.</summary>
#pragma warning disable CS8981 // the scene names the component so
public sealed class rewardedvideo : Behaviour
#pragma warning restore CS8981
{
    public GameObject? obj;
    public string PrefKey = ProgressKeys.RewardedVideoCounterDefault;

    public void LoadRewardedVideo()
    {
        if (obj.Alive()) obj.SetActive(true);
    }

    public void completeRewardedVideo()
    {
        var store = KeyValueStore.Current;
        store.SetInt(PrefKey, store.GetInt(PrefKey, 0) + 1);
        store.Save();
    }
}
