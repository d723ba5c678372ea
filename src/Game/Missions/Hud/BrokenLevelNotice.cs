using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>On a level whose file could not be used: says so on screen, with the reason, and offers the way back to the menu.</summary>
public sealed class BrokenLevelNotice : Behaviour
{
    public const string Title = "THIS LEVEL CANNOT BE LOADED";
    public string error = "";
    public GameObject? panel;

    protected override void Start()
    {
        Log.Error("level cannot be loaded: " + error);
        var canvas = UiKit.Canvas("BrokenLevel", sortingOrder: 30);
        string shown = error.Length > 400 ? error[..400] + " …" : error;
        panel = UiKit.Dialog(canvas.transform, "BrokenLevelPanel", Title, shown, new Vector2(860, 460),
            ("MAIN MENU", ButtonStyle.Primary, BackToMenu));
    }

    public void BackToMenu() => MissionScenes.Load(SceneNames.MainMenu);
}
