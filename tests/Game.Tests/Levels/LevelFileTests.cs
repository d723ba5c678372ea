/*
 * Feeds level JSON to LevelLoader and checks the values read, the defaults filled in and the
 * wording of the errors. Good is the valid base text, and the faulty variants are cut from it by
 * string replacement, with Stop splicing in stop volumes. A replacement that matches nothing
 * leaves the file valid, so the spelling and spacing of Good must stay in step with the strings
 * searched for. The last test leaves the sample text and loads the level files in the content
 * folder.
 */
using System.Numerics;
using System.Text;
using MotoPursuit.Game.Content.Levels;

namespace MotoPursuit.Game.Tests.Levels;

public sealed class LevelFileTests
{
    /// <summary>
    /// The fields left out here, such as health and the ramp length, are the ones whose defaults
    /// the first test checks.
    /// </summary>
    private const string Good = """
        {
          "version": 1, "name": "Probe", "kind": "stunt",
          "route": [ { "x": 0, "z": 0 }, { "x": 0, "z": 100 }, { "x": 20, "z": 200 } ],
          "start": 5, "finish": 180,
          "jumps": [ { "at": 90, "gap": 10 } ],
          "hurdles": [ { "prop": "barrier", "at": 40, "offset": -3 } ],
          "aiBikes": []
        }
        """;

    /// <summary>
    /// The file name passed here is what error messages must begin with, and the broken-file test
    /// checks for it.
    /// </summary>
    private static LevelData Parse(string json) => LevelLoader.Parse(Encoding.UTF8.GetBytes(json), "probe.json", LevelTheme.City);

    [Fact]
    public void A_good_file_reads_with_its_defaults_and_its_route_measured()
    {
        var d = Parse(Good);
        Assert.Equal("Probe", d.Name);
        Assert.Equal(LevelKind.Stunt, d.Kind);
        Assert.Equal(LevelData.DefaultHealth, d.Health);
        // Straight lines between the points give 100 m plus the root of 20² + 100², about 202 m in
        // all.
        Assert.InRange(d.Route.Length, 200f, 230f);
        Assert.Single(d.Route.Jumps);
        Assert.True(d.Route.InGap(95f));
        // 95 m is 5 m past the jump's position of 90 and inside its 10 m gap. There is no road
        // surface there, which the route reports as a height of NaN.
        Assert.True(float.IsNaN(d.Route.SampleAt(95f).Position.Y));
        Assert.Equal(14f, d.Route.Jumps[0].RampLength);
    }

    /// <summary>
    /// Each row holds a label, the whole file text and a fragment the error must contain. The
    /// one-point route takes two replacements, because removing the later points leaves a trailing
    /// comma, which JSON does not allow and which would hide the fault being tested.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "truncated", Good[..(Good.Length / 2)], "not valid JSON" },
        { "wrong type", Good.Replace("\"start\": 5", "\"start\": \"five\""), "start: wrong type of value" },
        { "unknown field", Good.Replace("\"kind\": \"stunt\"", "\"kind\": \"stunt\", \"colour\": \"red\""), "colour: unknown field" },
        { "route of one point", Good.Replace("{ \"x\": 0, \"z\": 100 }, { \"x\": 20, \"z\": 200 }", "").Replace("{ \"x\": 0, \"z\": 0 }, ", "{ \"x\": 0, \"z\": 0 }"), "route: has 1 point; a road needs at least 2" },
        { "NaN", Good.Replace("\"offset\": -3", "\"offset\": NaN"), "not valid JSON" },
        { "placement off the route", Good.Replace("\"at\": 40", "\"at\": 4000"), "hurdles[0].at: 4000 m is off the route" },
        { "missing ride file", Good.Replace("\"aiBikes\": []", "\"aiBikes\": [ { \"ride\": \"rides/nowhere.json\", \"at\": 20 } ]"), "aiBikes[0].ride: ride file 'rides/nowhere.json' does not exist" },
        { "ride outside the content", Good.Replace("\"aiBikes\": []", "\"aiBikes\": [ { \"ride\": \"../../etc/passwd\", \"at\": 20 } ]"), "is not a path inside the content folder" },
        { "AI bike not in the catalogue", Good.Replace("\"aiBikes\": []", "\"aiBikes\": [ { \"ride\": \"rides/testtrack_ace.ride\", \"bike\": 99, \"at\": 20 } ]"), "aiBikes[0].bike: 99 is not a catalogue bike" },
        { "AI pace out of range", Good.Replace("\"aiBikes\": []", "\"aiBikes\": [ { \"ride\": \"rides/testtrack_ace.ride\", \"pace\": 3, \"at\": 20 } ]"), "aiBikes[0].pace: 3 is outside" },
        { "newer version", Good.Replace("\"version\": 1", "\"version\": 2"), "version: 2 is not supported" },
        { "pursuit without opponent", Good.Replace("\"kind\": \"stunt\"", "\"kind\": \"pursuit\""), "chase: missing: a pursuit needs an opponent" },
        { "stop volume relaunch of two numbers", Stop("\"at\": 50, \"vel\": [0, 9]"), "stopVolumes[0].vel: has 2 numbers; it needs 3" },
        { "stop volume relaunch too fast", Stop("\"at\": 50, \"vel\": [0, 80, 10]"), "stopVolumes[0].vel: has a part beyond ±60 m/s" },
        { "stop volume off the route", Stop("\"at\": 5000"), "stopVolumes[0].at: 5000 m is off the route" },
        { "stop volume of no depth", Stop("\"at\": 50, \"size\": [12, 4, 0]"), "stopVolumes[0].size: 0 is not above 0" },
        { "stop volume unknown field", Stop("\"at\": 50, \"freeze\": true"), "stopVolumes[0].freeze: unknown field" },
        { "stop volume braking of nothing", Stop("\"at\": 50, \"forceStopObject\": true, \"forceStopSpeed\": 0"), "stopVolumes[0].forceStopSpeed: 0 is outside 0.01 … 1" },
        { "stop volume handed back at once", Stop("\"at\": 50, \"handBack\": 0"), "stopVolumes[0].handBack: 0 is outside 0.2 … 30" },
        { "stop camera without a place", Stop("\"at\": 50, \"camera\": { \"fov\": 50 }"), "stopVolumes[0].camera.at: missing" },
        { "stop camera field of view", Stop("\"at\": 50, \"camera\": { \"at\": 60, \"fov\": 5 }"), "stopVolumes[0].camera.fov: 5 is outside 20 … 100" },
        { "stop camera both fixed and following", Stop("\"at\": 50, \"camera\": { \"at\": 60, \"lookAt\": { \"at\": 55 }, \"follow\": [0, 2, -6] }"), "stopVolumes[0].camera: gives both lookAt (a fixed shot) and follow (riding along)" },
        { "stop camera following from the saddle", Stop("\"at\": 50, \"camera\": { \"at\": 60, \"follow\": [0, 0.5, 0] }"), "stopVolumes[0].camera.follow: is 0.5 m from the bike" },
    };

    /// <summary>
    /// The text lands between the braces of a single volume, so a caller can pass "}, {" within it
    /// to close that volume and open another. The doubled braces are single ones in the result.
    /// </summary>
    private static string Stop(string fields) => Good.Replace("\"aiBikes\": []", $"\"stopVolumes\": [ {{ {fields} }} ], \"aiBikes\": []");

    [Fact]
    public void A_stop_volume_reads_its_camera_and_relaunch_and_defaults_to_the_components_own()
    {
        // The argument closes the first volume after its camera and opens a second, so the list
        // holds two volumes.
        var d = Parse(Stop("\"at\": 50, \"vel\": [0, 6, 18], \"handBack\": 2, \"camera\": { \"at\": 70, \"offset\": 12, \"height\": 3, \"follow\": [4, 2, -5] } }, { \"at\": 120, \"enableCameraOnly\": true"));
        Assert.Equal(2, d.StopVolumes.Count);
        var (leap, plain) = (d.StopVolumes[0], d.StopVolumes[1]);
        Assert.Equal(new Vector3(0, 6, 18), leap.Vel);
        Assert.Equal(2f, leap.HandBack);
        Assert.Equal(new LevelPlace(70f, 12f, 3f, 0f), leap.Camera!.Place);
        Assert.Equal(new Vector3(4, 2, -5), leap.Camera.Follow);
        Assert.Null(leap.Camera.LookAt);
        // No field of view is given in the text, so 50 is the default.
        Assert.Equal(50f, leap.Camera.Fov);
        Assert.True(plain.EnableCameraOnly);
        // The second volume gives only its place and enableCameraOnly, so the values from here on
        // are defaults. Null marks a field that was left out and has no default value of its own.
        Assert.Equal(LevelStopVolume.DefaultVel, plain.Vel);
        Assert.False(plain.ForceStopObject);
        Assert.Equal(0.1f, plain.ForceStopSpeed);
        Assert.Null(plain.HandBack);
        Assert.Null(plain.Camera);
        Assert.Null(plain.Size);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_one_clear_error_naming_file_and_field(string what, string json, string expected)
    {
        // Throws accepts this exact exception type only, so a JSON or format exception escaping
        // from the parser fails the test.
        var e = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.StartsWith("probe.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.NotEmpty(e.Problems);
        // The label takes no part in parsing; it tells the rows apart in the test results.
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Four separate faults go into one file: the name is removed, a hurdle stands at -4 m, its
        // prop is unknown, and the finish at 2 m lies short of the start at 5 m.
        string json = Good.Replace("\"name\": \"Probe\", ", "").Replace("\"at\": 40", "\"at\": -4").Replace("\"barrier\"", "\"piano\"").Replace("\"finish\": 180", "\"finish\": 2");
        var e = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.Contains(e.Problems, p => p.StartsWith("name: missing", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.StartsWith("hurdles[0].at:", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.StartsWith("hurdles[0].prop: 'piano'", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.StartsWith("finish:", StringComparison.Ordinal));
        // The exact count also shows that no fault sets off a second, misleading report.
        Assert.Contains("4 problems", e.Message);
    }

    [Fact]
    public void Every_shipped_level_file_reads()
    {
        var files = Directory.GetFiles(Path.Combine(ContentPaths.Root, LevelLoader.Folder), "*.json", SearchOption.AllDirectories);
        // The lower limit keeps the loop from passing on an empty or partly copied content folder.
        Assert.True(files.Length >= 16, $"{files.Length} level files");
        foreach (var f in files)
        {
            // The City theme is passed whatever region folder the file comes from; the path serves
            // as the message if the check fails.
            var d = LevelLoader.Load(f, LevelTheme.City);
            Assert.True(d.Finish > d.Start, f);
        }
    }
}
