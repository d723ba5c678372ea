using System.Numerics;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.AI;

/// <summary>AI bikes on the flat test road, beside (or without) the player's bike: built, recorded and probed.</summary>
public static class AiRiding
{
    /// <summary>A bike of bare transforms (the fixture's rig) as an AI bike with its recorder.</summary>
    public static BikeControlAI Bike(Vector3 position, List<PathRecorder.Mechanics>? ride = null, bool record = false)
    {
        var model = RidingFixture.Rig(position);
        model.gameObject.SetActive(false);
        var bike = BikeAssembly.AssembleAI(model, CatalogueLoader.LoadBikes().specs.bikeSpecs[0]);
        bike.activeControl = true;
        bike.isRecordPath = record;
        bike.isAIBike = !record;
        var recorder = model.gameObject.AddComponent<PathRecorder>();
        if (ride is not null) recorder.mechanics = ride;
        model.gameObject.AddComponent<FollowProbe>();
        model.gameObject.SetActive(true);
        return bike;
    }

    /// <summary>Records a ride of the scripted inputs for the given number of frames (one physics step each).</summary>
    public static List<PathRecorder.Mechanics> Record(int frames, Func<int, (float throttle, float steer)> inputs)
    {
        BikeControlAI recorder = null!;
        using var f = new RidingFixture(world: () => recorder = Bike(new Vector3(10f, 0.05f, 0f), record: true));
        for (int i = 0; i < frames; i++)
        {
            var (throttle, steer) = inputs(i);
            f.Throttle(throttle);
            f.Steer(steer);
            f.Game.Step(1);
        }
        return recorder.Recorder!.mechanics;
    }
}

/// <summary>Runs after the AI bike in each physics step: how far the body is from the record it just took.</summary>
public sealed class FollowProbe : Behaviour
{
    public int steps;
    public int checkedSteps;
    public float worstError;
    public int recordIndexSeen;

    protected override void FixedUpdate()
    {
        steps++;
        var rec = GetComponent<PathRecorder>();
        var body = GetComponent<Rigidbody>();
        if (rec is null || body is null || rec.index == 0 || rec.index == recordIndexSeen) return;
        recordIndexSeen = rec.index;
        var r = rec.mechanics[rec.index - 1];
        worstError = MathF.Max(worstError, MathF.Max(Vector3.Distance(body.position, r.position), 1f - MathF.Abs(Quaternion.Dot(body.rotation, r.rotation))));
        checkedSteps++;
    }
}
