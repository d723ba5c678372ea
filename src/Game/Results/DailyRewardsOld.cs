/*
 * Start loads the flags from the save file, or writes the current array when there is none to
 * load; the first live component becomes the shared instance.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Keeps the calendar's day flags in the save file under "DailyReward".</summary>
public sealed class DailyRewardsOld : Behaviour
{
    public static DailyRewardsOld? instance;
    public bool[] received = [];

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void Start() => Load();

    public void Load()
    {
        var save = SaveFile.Current;
        // A missing entry or a null result keeps the current array and saves it.
        if (save.Exists(ProgressKeys.DailyRewardEntry) && save.Load(ProgressKeys.DailyRewardEntry, SaveFileJson.Default.BooleanArray) is { } saved)
            received = saved;
        else Save();
    }

    public void Save() => SaveFile.Current.Save(ProgressKeys.DailyRewardEntry, received, SaveFileJson.Default.BooleanArray);
}
