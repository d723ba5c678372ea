using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The finish line of a race: the order in which bikes cross it and when (level time).</summary>
public sealed class RaceFinish : Behaviour
{
    public readonly List<(BikeVehicle bike, float time)> finishers = new();

    public bool Crossed(BikeVehicle bike) => PlaceOf(bike) > 0;

    /// <summary>1 for the first bike across, 0 while the bike has not crossed.</summary>
    public int PlaceOf(BikeVehicle bike)
    {
        for (int i = 0; i < finishers.Count; i++)
            if (finishers[i].bike == bike) return i + 1;
        return 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bike = other.GetComponentInParent<BikeVehicle>();
        if (bike is null || Crossed(bike)) return;
        finishers.Add((bike, Time.timeSinceLevelLoad));
        Log.Info($"race: {bike.gameObject.name} crossed the line {finishers.Count}.");
    }
}
