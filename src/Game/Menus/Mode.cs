using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One region card: its lock follows the stored region flag; the card writes the flag when it opens.</summary>
public sealed class Mode : Behaviour
{
    public GameConstants.RegionEnum region;
    public GameObject? lockImage;
    public bool isUnlocked;

    protected override void OnEnable()
    {
        var store = KeyValueStore.Current;
        if (region == GameConstants.RegionEnum.TRAINING
            && (store.GetInt(ProgressKeys.PlayCountTotal, 0) > 1 || GameConstants.IsAllRegionsUnlocked()))
            isUnlocked = true;
        if (isUnlocked) UnlockNow();
        if (lockImage.Alive())
            lockImage.SetActive(region != GameConstants.RegionEnum.REGION1 && !IsUnlocked());
    }

    public bool IsUnlocked() => KeyValueStore.Current.GetInt(region.ToString(), 0) == 1;

    /// <summary>The card as the player may use it: region 1 is always open.</summary>
    public bool IsOpen() => region == GameConstants.RegionEnum.REGION1 || IsUnlocked();

    public void UnlockNow()
    {
        KeyValueStore.Current.SetInt(region.ToString(), 1);
        KeyValueStore.Current.Save();
        if (lockImage.Alive()) lockImage.SetActive(false);
        isUnlocked = true;
    }
}
