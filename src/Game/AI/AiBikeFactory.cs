using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Builds the racing AI bikes a level lists: a catalogue bike, tuned as the catalogue says, that replays the
/// ride of the given name from content/rides. A ride that cannot be loaded is reported and the bike rides on
/// its own inputs; the level goes on.
/// </summary>
public static class AiBikeFactory
{
    /// <summary>Builds AI bike <paramref name="bikeIndex"/> at the pose; <paramref name="active"/> false leaves it for the level to switch on.</summary>
    public static BikeControlAI Spawn(Transform? parent, int bikeIndex, string rideName, Vector3 position, Quaternion rotation, bool active = true)
    {
        var ride = RideFile.TryLoad(RideFile.PathOf(rideName));
        var bike = Spawn(parent, bikeIndex, ride ?? [], position, rotation, active);
        bike.gameObject.name = "AI_" + rideName;
        return bike;
    }

    /// <summary>The same with the ride read from a file (a level's ride, its full path); the object is named after the file.</summary>
    public static BikeControlAI SpawnFromFile(Transform? parent, int bikeIndex, string ridePath, Vector3 position, Quaternion rotation, bool active = true)
    {
        var ride = RideFile.TryLoad(ridePath);
        var bike = Spawn(parent, bikeIndex, ride ?? [], position, rotation, active);
        bike.gameObject.name = "AI_" + Path.GetFileNameWithoutExtension(ridePath);
        return bike;
    }

    /// <summary>The same with a ride already in memory (a ghost, a test).</summary>
    public static BikeControlAI Spawn(Transform? parent, int bikeIndex, List<PathRecorder.Mechanics> ride, Vector3 position, Quaternion rotation, bool active = true)
    {
        var specs = GameContent.Bikes.specs.bikeSpecs;
        bikeIndex = Math.Clamp(bikeIndex, 0, specs.Length - 1);
        var root = BikeModelBuilder.Build(bikeIndex, parent);
        root.SetActive(false);
        root.transform.SetPositionAndRotation(position, rotation);
        var model = root.GetComponent<BikeModel>()!;
        var bike = BikeAssembly.AssembleAI(model, specs[bikeIndex]);
        if (model.BikerMan.Alive() && model.BikerMan.GetComponentInChildren<BikeAnimation>(includeInactive: true) is not null)
            Content.Rider.RiderRig.UseAIRider(model);
        bike.isAIBike = true;
        bike.activeControl = true;
        var recorder = root.AddComponent<PathRecorder>();
        recorder.mechanics = ride;
        root.SetActive(active);
        return bike;
    }
}
