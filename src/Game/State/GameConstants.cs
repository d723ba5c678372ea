/*
 * Keeps run-wide game state in static fields and turns a region into the store key that holds its
 * unlocked level count. selectedRegion steers the short forms: it picks the key that
 * GetUnlockedLevels and SetUnlockedLevels use and the total that GetTotalLevels returns, so it has
 * to be set before they are called. The methods that write progress save the store at once, while
 * plain fields such as the interstitial counters last only as long as the process. The two
 * interstitial methods count a result, then pass through one shared check that ads can be shown.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Process-wide state shared by every scene. Values persist only through the key/value store.</summary>
public static class GameConstants
{
    /// <summary>
    /// The member names are stored data: RegionKey and IsAllRegionsUnlocked build store keys from
    /// them, so renaming one cuts players off from their saved progress. REGION2 to REGION5 must
    /// also keep consecutive values, because IsAllRegionsUnlocked steps through them.
    /// </summary>
    public enum RegionEnum
    {
        REGION1 = 0,
        REGION2 = 1,
        REGION3 = 2,
        REGION4 = 3,
        REGION5 = 4,
        TRAINING = 5,
        FTUE_COMPLETE = 6,
        None = 7,
    }

    /// <summary>Levels of REGION1 … REGION5: the one table the level counts below start from.</summary>
    private static readonly int[] RegionLevels = [13, 13, 13, 11, 10];

    public static RegionEnum selectedRegion = RegionEnum.REGION1;
    public static int SelectedWeapon;
    public static bool ViewingGunsInGarage;
    /// <summary>
    /// A copy, so writing to an element changes neither RegionLevels nor the region fields below.
    /// Static fields are initialised in textual order, so RegionLevels has to stay declared above
    /// this line.
    /// </summary>
    public static int[] levelCount = [.. RegionLevels];
    public static bool IsBikeLoaded;
    public static bool userConsent;
    public static bool alreadyRevived;
    public static int region1Levels = RegionLevels[0];
    public static int region2Levels = RegionLevels[1];
    public static int region3Levels = RegionLevels[2];
    public static int region4Levels = RegionLevels[3];
    public static int region5Levels = RegionLevels[4];
    public static bool isReverse;
    public static bool isBikeUnlockedOnRewardedVideo;
    public static bool levelCompleted;
    public static bool isLevelFailed;
    public static int NEW_BIKE_INDEX;
    public static int interstitialOnSuccessCount;
    public static int interstitialOnFailedCount;
    public static bool isBoosting;
    public static string successPlayCountPref = ProgressKeys.PlayCountSuccess;
    public static string failPlayCountPref = ProgressKeys.PlayCountFail;
    public static string totalPlayCountPref = ProgressKeys.PlayCountTotal;
    public static string help = ProgressKeys.Help;
    public static string UnlockedLevelPref = ProgressKeys.UnlockedLevelsPrefix;
    public static string FTUE = ProgressKeys.Ftue;
    public static int bikeSelected;
    public static bool newBikeBought;
    public static float levelTime;
    public static bool cameFromSelection;
    public static int maxCountToShowInterstitialGPSuccess = 1;
    public static int maxCountToShowInterstitialGPFail = 2;
    public static int maxCountToShowInterstitialGPPause = 1;
    public static int maxCountToShowInterstitialSelection = 2;
    public static int ModeSelectionSet;

    /// <summary>
    /// The prefix joined to the member's name: REGION2 gives "UnlockedLevelsREGION2".
    /// </summary>
    public static string RegionKey(RegionEnum region) => UnlockedLevelPref + region;

    public static int GetUnlockedLevels() => KeyValueStore.Current.GetInt(RegionKey(selectedRegion), 0);

    /// <summary>
    /// A region with nothing stored yet counts as 0.
    /// </summary>
    public static int GetUnlockedLevelsOfRegion(RegionEnum targetRegion) => KeyValueStore.Current.GetInt(RegionKey(targetRegion), 0);

    /// <summary>
    /// Overwrites the stored count without comparing, so a lower level replaces a higher one.
    /// </summary>
    public static void SetUnlockedLevels(int level)
    {
        KeyValueStore.Current.SetInt(RegionKey(selectedRegion), level);
        KeyValueStore.Current.Save();
    }

    public static void SetUnlockedLevelsOfRegion(RegionEnum targetRegion, int level)
    {
        KeyValueStore.Current.SetInt(RegionKey(targetRegion), level);
        KeyValueStore.Current.Save();
    }

    /// <summary>
    /// Values outside the five regions, TRAINING among them, get 5 levels.
    /// </summary>
    public static int GetTotalLevels() => selectedRegion switch
    {
        RegionEnum.REGION1 => region1Levels,
        RegionEnum.REGION2 => region2Levels,
        RegionEnum.REGION3 => region3Levels,
        RegionEnum.REGION4 => region4Levels,
        RegionEnum.REGION5 => region5Levels,
        _ => 5,
    };

    public static int GetSuccessPlayCount() => KeyValueStore.Current.GetInt(successPlayCountPref, 0);

    public static bool IsFTUECompleted() => KeyValueStore.Current.GetInt(FTUE, 0) == 1;

    /// <summary>
    /// Sets in-memory fields only; nothing is written to the store here, so ownership has to be
    /// recorded separately.
    /// </summary>
    public static void SetNewBikeUnlocked(int bikeIndex)
    {
        newBikeBought = true;
        NEW_BIKE_INDEX = bikeIndex;
        bikeSelected = bikeIndex;
    }

    /// <summary>Lets the bike run again; the level loader calls it when a gameplay scene starts.</summary>
    public static void Reset() => BikeDynamicSettings.isStopBikeUpdate = false;

    /// <summary>
    /// Every region button unlocked: the flags "REGION2" … "REGION5" all hold 1 ("REGION1" is always
    /// open). Unlocked levels alone are not enough: a region's button can stay locked after its levels open.
    /// </summary>
    public static bool IsAllRegionsUnlocked()
    {
        // A missing flag reads as 0 and so counts as locked; the first one that is not 1 ends the
        // search.
        for (var r = RegionEnum.REGION2; r <= RegionEnum.REGION5; r++)
            if (KeyValueStore.Current.GetInt(r.ToString(), 0) != 1) return false;
        return true;
    }

    /// <summary>
    /// Regions 1–3 share their progress: when one of them is strictly ahead of both others, the other two
    /// catch up to it; otherwise nothing changes. Regions 4 and 5 keep their own.
    /// </summary>
    public static void KeepFirstRegionsLevel()
    {
        // The three counts are read before anything is written, so the comparisons work on one
        // snapshot. Counts of 4, 7 and 2 become 7, 7 and 7, while 7, 7 and 2 stay as they are
        // because the tie leaves no single leader.
        int r1 = GetUnlockedLevelsOfRegion(RegionEnum.REGION1), r2 = GetUnlockedLevelsOfRegion(RegionEnum.REGION2), r3 = GetUnlockedLevelsOfRegion(RegionEnum.REGION3);
        if (r1 > r2 && r1 > r3) { SetUnlockedLevelsOfRegion(RegionEnum.REGION2, r1); SetUnlockedLevelsOfRegion(RegionEnum.REGION3, r1); }
        else if (r2 > r1 && r2 > r3) { SetUnlockedLevelsOfRegion(RegionEnum.REGION1, r2); SetUnlockedLevelsOfRegion(RegionEnum.REGION3, r2); }
        else if (r3 > r1 && r3 > r2) { SetUnlockedLevelsOfRegion(RegionEnum.REGION1, r3); SetUnlockedLevelsOfRegion(RegionEnum.REGION2, r3); }
    }

    /// <summary>
    /// The count is only logged; it does not hold the ad back.
    /// </summary>
    public static bool ShowInterstitialOnGameSuccess(int location)
    {
        interstitialOnSuccessCount++;
        Log.Info("+++ Interstitial Mission Success Count:  " + interstitialOnSuccessCount);
        return ShowInterstitialAt(location);
    }

    public static bool ShowInterstitialOnGameFail(int location)
    {
        interstitialOnFailedCount++;
        Log.Info("+++ Interstitial Mission Fail Count:  " + interstitialOnFailedCount);
        // The first failure only counts. The second sets the counter back to 0 before asking for
        // the ad, so the count starts over even when no ad can be shown.
        if (interstitialOnFailedCount < 2) return false;
        interstitialOnFailedCount = 0;
        return ShowInterstitialAt(location);
    }

    private static bool ShowInterstitialAt(int location)
    {
        // The pattern fails for a null service as well as for one not yet initialised, so callers
        // get false instead of an exception.
        if (AdService.Current is not { IsInitialized: true } || !AdsManager.Instance.Alive()) return false;
        return AdsManager.ShowInterstitial(location);
    }
}
