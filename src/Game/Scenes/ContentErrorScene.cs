using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Shown instead of any scene when the game's content cannot be loaded: what failed, where the log is, and a
/// way out (the button or Esc). The process then ends with a failing exit code.
/// </summary>
public static class ContentErrorScene
{
    public const string CanvasName = "ContentErrorUI";
    public const string DialogName = "ContentError";
    public const string Title = "The game's content could not be loaded";
    public const string QuitLabel = "QUIT";

    /// <summary>Path of the quit button, for input and tests.</summary>
    public const string QuitPath = CanvasName + "/" + DialogName + "/Panel/Buttons/" + QuitLabel;

    public static void Build(Scene scene, Exception error)
    {
        _ = scene;
        RenderSettings.skyTopColor = RenderSettings.skyHorizonColor = RenderSettings.skyGroundColor = Color.Hex(0x0C1426);
        var canvas = UiKit.Canvas(CanvasName);
        string log = Log.FilePath is { } path ? "Details are in the log: " + path : "No log file was written this run.";
        UiKit.Dialog(canvas.transform, DialogName, Title, error.Message + "\n\n" + log, new Vector2(1000f, 460f),
            (QuitLabel, ButtonStyle.Danger, Application.Quit));
        new GameObject("ContentErrorDirector").AddComponent<ContentErrorDirector>();
    }
}
