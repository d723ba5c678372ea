using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A level-skip button shown only while the selected region has locked levels (its video hooks come from the scene).</summary>
public sealed class RewardedVideoManager : Behaviour
{
    public GameObject? ShowVideoButton;

    private static bool LockedLevelsRemain => GameConstants.GetUnlockedLevels() < GameConstants.GetTotalLevels();

    protected override void Start()
    {
        // hidden until a video has loaded (onLoaded shows it)
        if (LockedLevelsRemain && ShowVideoButton.Alive()) ShowVideoButton.SetActive(false);
    }

    public void onLoaded()
    {
        if (ShowVideoButton.Alive()) ShowVideoButton.SetActive(LockedLevelsRemain);
    }

    public void onComplete()
    {
        GameConstants.SetUnlockedLevels(GameConstants.GetUnlockedLevels() + 1);
        if (ShowVideoButton.Alive()) ShowVideoButton.SetActive(false);
    }

    public void InitalizeVideo() => Log.Info("RewardedVideoManager: initialise video");

    public void LoadVideo() => Log.Info("RewardedVideoManager: load video");

    public void ShowVideo() => Log.Info("RewardedVideoManager: show video");
}
