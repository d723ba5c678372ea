using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Shows the chosen bike among its children (one child per bike, in "Bicycle" order) and hides the rest.</summary>
public sealed class ChooseBikeManager : Behaviour
{
    public static ChooseBikeManager? instance;

    public GameObject[] bikes = [];
    /// <summary>A designer's override: ride <see cref="bikeIndex"/> whatever is stored (development runs only).</summary>
    public bool isTesting;
    public int bikeIndex;
    /// <summary>The run is a development run (handed over by the scene): only then does the override hold.</summary>
    public bool inDevelopment;

    /// <summary>The index shown, within <see cref="bikes"/>.</summary>
    public int Chosen { get; private set; }

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        bikes = new GameObject[t.childCount];
        for (int i = 0; i < bikes.Length; i++) bikes[i] = t.GetChild(i).gameObject;
        if (bikes.Length == 0)
        {
            Log.Warning("ChooseBikeManager: no bikes to choose from");
            return;
        }
        int i0 = isTesting && inDevelopment ? bikeIndex : KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0);
        Log.Info("Selected Bike = " + i0);
        Chosen = StoredIndexWithin(i0, bikes.Length);
        // hiding only the others leaves the chosen bike's lifecycle untouched when it already shows
        for (int i = 0; i < bikes.Length; i++)
            if (i != Chosen) bikes[i].SetActive(false);
        bikes[Chosen].SetActive(true);
    }

    /// <summary>A stored index outside the bikes is kept within them, with one log line.</summary>
    public static int StoredIndexWithin(int index, int count)
    {
        int kept = Math.Clamp(index, 0, Math.Max(0, count - 1));
        if (kept != index) Log.Warning($"bike {index} is not among the {count} bikes: showing bike {kept}");
        return kept;
    }

    /// <summary>The bike the stored "Bicycle" index shows among <paramref name="count"/> bikes (the manager logs a kept index).</summary>
    public static int StoredIndex(int count) => Math.Clamp(KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0), 0, Math.Max(0, count - 1));
}
