using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Ends a recording run: once the recording bike is a second past the finish (or out of time) its ride is written.</summary>
public sealed class RideRecordDirector : Behaviour
{
    public RideRecordSettings settings = new();
    public BikeControlAI recorder = null!;
    public BikeControl player = null!;
    public RaceFinish? finish;
    /// <summary>Steps recorded past the line before the ride ends, so a replaying bike crosses it too.</summary>
    public int runOutSteps = 50;
    public bool done;
    public string? writtenPath;

    [NonSerialized] private int stepsPastLine;

    protected override void FixedUpdate()
    {
        if (done || settings.ReplayOnPlayersBike || !recorder.Alive()) return;
        var ride = recorder.Recorder!.mechanics;
        if (finish.Alive() && finish!.Crossed(recorder)) stepsPastLine++;
        if (stepsPastLine < runOutSteps && ride.Count < settings.MaxSteps) return;
        done = true;
        writtenPath = settings.OutputPath ?? Path.Combine(SaveFile.Current.DirectoryPath ?? Path.GetTempPath(), RideFile.Folder, settings.RideName + RideFile.Extension);
        RideFile.Write(writtenPath, ride);
        Log.Info($"ride recorder: {ride.Count} steps{(stepsPastLine > 0 ? "" : " (short of the line)")} written to {writtenPath}");
    }
}
