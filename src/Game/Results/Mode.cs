using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A region's card: its region, its lock and whether it is open.</summary>
public sealed class Mode : Behaviour
{
    public GameConstants.RegionEnum region;
    public GameObject? lockImage;
    public bool isUnlocked;

    /// <summary>Opens the region for good: its flag is stored at once and the lock comes off the card.</summary>
    public void UnlockNow()
    {
        KeyValueStore.Current.SetInt(region.ToString(), 1);
        KeyValueStore.Current.Save();
        if (lockImage.Alive()) lockImage.SetActive(false);
        isUnlocked = true;
    }
}
