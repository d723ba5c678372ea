/*
 * Checks that the game builds its bikes and weapons from the catalogue files, and that unusable
 * files lead to an error screen and a failing exit code. Each test works on its own copy of the
 * shipped catalogue in a temporary folder, which ContentPaths.Root points to. A test edits the
 * files first and starts a game afterwards, since content is read from that folder after the
 * reset. The last test runs the game as a separate process to see the real exit code and log.
 */
using System.Diagnostics;
using System.Text;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

/// <summary>
/// The game's content as the designer writes it: the catalogue decides what is built, and content that cannot
/// be used gives an error screen with a way out and a failing exit, never a dark half-built scene.
/// </summary>
public sealed class ContentLoadingTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// A new GUID for each instance keeps tests from editing one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"content-{Guid.NewGuid():N}");

    public ContentLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "catalogue"));
        foreach (var file in new[] { CatalogueLoader.BikesFile, CatalogueLoader.WeaponsFile })
            File.Copy(Path.Combine(Shipped, file), Path.Combine(dir, file));
        ContentPaths.Root = dir;
        // Drops content loaded earlier in the same process, so that the next game reads the copy.
        GameContent.Reset();
    }

    public void Dispose()
    {
        // The root goes back and the loaded content is dropped before the folder is deleted, so
        // later tests load the shipped files again.
        ContentPaths.ResetRoot();
        GameContent.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private string Bikes => Path.Combine(dir, CatalogueLoader.BikesFile);
    private string Weapons => Path.Combine(dir, CatalogueLoader.WeaponsFile);

    /// <summary>
    /// Rewrites a file in the copy. An edit that matches nothing fails at once, so a change in the
    /// shipped wording cannot quietly turn a broken case into a valid one.
    /// </summary>
    private static string Edit(string path, Func<string, string> change)
    {
        string text = File.ReadAllText(path);
        string changed = change(text);
        Assert.NotEqual(text, changed); // the case really broke something
        File.WriteAllText(path, changed);
        return path;
    }

    /// <summary>The shipped bike list with a thirteenth bike (a copy of the twelfth as "Bike13").</summary>
    private static string ThirteenBikes(string json)
    {
        // Cuts from the opening brace of "Bike12" to the last closing bracket, which is one entry
        // only as long as that bike is the last in the list.
        int start = json.IndexOf("{ \"id\": \"Bike12\"", StringComparison.Ordinal);
        int end = json.LastIndexOf(']');
        string last = json[start..end].TrimEnd();
        // Joins the list without its closing bracket, a comma, the renamed copy and new closing
        // brackets, so the file stays valid JSON and the number of bikes is the fault.
        return json[..end].TrimEnd() + ",\n" + last.Replace("Bike12", "Bike13", StringComparison.Ordinal) + "\n  ]\n}\n";
    }

    /// <summary>
    /// Pairs the name of a case in Break with a piece of text that the error screen must show. A
    /// new row needs a matching case there, or Break throws.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "thirteen bikes", "lists 13 bikes but there are models for only 12" },
        { "unknown style", "bikes[0].style 'rocket' has no model" },
        { "repeated key", "Power" },
        { "not json", "bikes.json" },
        { "missing file", "cannot be read" },
        { "missing folder", "cannot be read" },
        { "five weapons", "mounts for only 4" },
        { "repeated weapon key", "Damage" },
        { "weapon out of range", "weapons[0].fireRate is 0" },
    };

    private void Break(string name)
    {
        switch (name)
        {
            case "thirteen bikes": Edit(Bikes, ThirteenBikes); break;
            case "unknown style": Edit(Bikes, j => j.Replace("\"style\": \"street\"", "\"style\": \"rocket\"", StringComparison.Ordinal)); break;
            // The second value follows the first in the same object. Many JSON readers would
            // silently keep one of them, but here a repeated key has to be an error.
            case "repeated key": Edit(Bikes, j => j.Replace("\"Power\": 150,", "\"Power\": 150, \"Power\": 9000,", StringComparison.Ordinal)); break;
            case "not json": File.WriteAllText(Bikes, "bikes: twelve"); break;
            case "missing file": File.Delete(Bikes); break;
            case "missing folder": Directory.Delete(Path.Combine(dir, "catalogue"), recursive: true); break;
            // The added weapon has a value for each field, so the complaint should be about the
            // count, five weapons for 4 mounts.
            case "five weapons": Edit(Weapons, j => j.Replace("\"weapons\": [", "\"weapons\": [\n    { \"name\": \"Spare\", \"Damage\": 1, \"Range\": 10, \"fireRate\": 1, \"impactForce\": 1, \"maxAmmo\": 1, \"reloadTime\": 1, \"aimSpeed\": 1, \"price\": 1 },", StringComparison.Ordinal)); break;
            case "repeated weapon key": Edit(Weapons, j => j.Replace("\"Damage\": 8,", "\"Damage\": 8, \"Damage\": 80,", StringComparison.Ordinal)); break;
            case "weapon out of range": Edit(Weapons, j => j.Replace("\"fireRate\": 4,", "\"fireRate\": 0,", StringComparison.Ordinal)); break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// The length of the case name picks the way out, so both get used: "not json" has 8 characters
    /// and clicks the button, "unknown style" has 13 and presses Esc.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_catalogue_shows_the_error_screen_and_fails_the_run(string broken, string expected)
    {
        Break(broken);
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);

        // The turntable appears when the content is good, so its absence shows that the normal
        // scene was not built behind the dialog.
        Assert.Null(GameObject.Find("Turntable"));
        var dialog = GameObject.Find(ContentErrorScene.DialogName);
        Assert.NotNull(dialog);
        string shown = string.Join("\n", dialog!.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.Contains(ContentErrorScene.Title, shown, StringComparison.Ordinal);
        Assert.Contains(expected, shown, StringComparison.Ordinal);
        // Passing 0 stands for a run that itself ended well; the content error still has to turn
        // it into a failure.
        Assert.NotEqual(0, GameContent.ExitCode(0));

        // the one way on is out, by the button or by Esc
        if (broken.Length % 2 == 0) game.Click(ContentErrorScene.QuitPath);
        else game.Hold(KeyCode.Escape, 0.05f);
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Every_scene_shows_the_error_rather_than_building_on_broken_content()
    {
        Break("thirteen bikes");
        // Starts a new game for each scene, because either can be entered directly without passing
        // through the splash scene.
        foreach (string scene in new[] { TestTrackScene.Name, BikeGarageScene.Name })
        {
            using var game = TestGame.Start(scene);
            game.Step(2);
            Assert.NotNull(GameObject.Find(ContentErrorScene.DialogName));
            // No bike controller may exist, so nothing playable was made behind the dialog.
            Assert.Null(BikeControl.instance);
        }
    }

    [Fact]
    public void The_catalogue_entry_chooses_the_look_and_names_the_bike()
    {
        // Changes only the name and style of the first entry, so whatever differs in the first
        // bike comes from the catalogue.
        Edit(Bikes, j => j.Replace("\"name\": \"Street 125\",   \"style\": \"street\"", "\"name\": \"Patrol One\",   \"style\": \"police\"", StringComparison.Ordinal));
        using var game = TestGame.Start(BikeGarageScene.Name);
        game.Step(2);
        var bikes = GameObject.Find("Bikes")!.transform;
        var first = bikes.GetChild(0).GetComponent<BikeModel>()!;
        Assert.True(first.IsPolice);
        Assert.Equal("Patrol One", first.DisplayName);
        // The index of the police bike follows the style in the list, so the first entry now gives
        // 0.
        Assert.Equal(0, BikeModelBuilder.PoliceBike);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // Puts the three UTF-8 mark bytes in front of the content that is already there, in both
        // files.
        foreach (var path in new[] { Bikes, Weapons })
            File.WriteAllBytes(path, [.. Encoding.UTF8.GetPreamble(), .. File.ReadAllBytes(path)]);
        using var game = TestGame.Start(SceneNames.Splash);
        game.Step(2);
        Assert.NotNull(GameObject.Find("Turntable"));
        Assert.Null(GameObject.Find(ContentErrorScene.DialogName));
        // With usable content the exit code passes through unchanged, and the counts below show
        // that the full lists were read.
        Assert.Equal(0, GameContent.ExitCode(0));
        Assert.Equal(12, GameContent.Bikes.Count);
        Assert.Equal(4, GameContent.Weapons.GunsSpecs.Length);
    }

    [Fact]
    public void The_game_process_exits_with_the_content_error_code()
    {
        Break("unknown style");
        // Lies inside the temporary folder, so Dispose removes the child's data and log as well.
        string data = Path.Combine(dir, "data");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "MotoPursuit.dll"), "--headless", "--frames", "5", "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The root set in this process does not reach the child, so the folder is handed over in
        // an environment variable.
        start.Environment[ContentPaths.OverrideVariable] = dir;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        // Allows 60,000 ms, one minute; the exit code can be read only once the process has ended.
        Assert.True(process.WaitForExit(60_000), "the game did not stop");
        Assert.Equal(GameContent.ContentErrorExitCode, process.ExitCode);
        // The log has to name the exact fault, so that a failure for another reason does not pass.
        Assert.Contains("'rocket' has no model", File.ReadAllText(Path.Combine(data, "moto-pursuit.log")), StringComparison.Ordinal);
        _ = output;
    }
}
