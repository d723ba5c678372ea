/*
 * Checks that a recorded ride replays to the same end point when recording and replay happen in
 * separate processes. The test finds the tools assembly built beside it, runs it once to record
 * 1000 steps into a temporary file and again to replay that file, then compares the two end points
 * the replay prints. Both runs go through one helper that returns the exit code with the output,
 * so a failing tool shows its own text.
 */
using System.Diagnostics;

namespace MotoPursuit.Game.Tests.AI;

public sealed class RideDeterminismTests
{
    /// <summary>The tools built beside these tests (same configuration).</summary>
    private static string ToolsDll()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name, configuration = testBin.Parent!.Name;
        // Five parents up from the framework folder: configuration, bin, project, tests, then the
        // root. A different output layout would break this.
        var root = testBin.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(root, "tools", "MotoPursuit.Tools", "bin", configuration, framework, "MotoPursuit.Tools.dll");
        Assert.True(File.Exists(dll), $"build the solution first: {dll} is missing");
        return dll;
    }

    private static (int code, string output) Tool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ToolsDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the tool did not finish");
        return (p.ExitCode, output);
    }

    [Fact]
    public void A_recorded_ride_replayed_on_the_players_bike_in_a_fresh_process_ends_at_the_same_point_bit_for_bit()
    {
        string ride = Path.Combine(Directory.CreateTempSubdirectory("ride").FullName, "det.ride");
        try
        {
            var (recorded, recordOut) = Tool("record-ride", "--name", "det", "--bike", "2", "--steps", "1000", "--out", ride);
            Assert.True(recorded == 0, recordOut);
            Assert.Equal(1000, RideFile.Load(ride).Count);
            var (replayed, replayOut) = Tool("replay-ride", ride, "--bike", "2");
            Assert.True(replayed == 0, replayOut);
            var lines = replayOut.Split('\n');
            // Single throws unless exactly one line has the prefix, so missing or repeated output
            // fails the test; Trim drops a carriage return.
            string Bits(string prefix) => lines.Single(l => l.StartsWith(prefix, StringComparison.Ordinal))[prefix.Length..].Trim();
            Assert.Equal(Bits("recorded"), Bits("replayed"));
            Assert.Contains("same", replayOut);
        }
        finally { Directory.Delete(Path.GetDirectoryName(ride)!, recursive: true); }
    }
}
