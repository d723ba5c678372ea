using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The service components that live for the whole run, made by the first scene: the ad facade, the
/// rewarded-video dispatcher with its not-available panel, the remote-configuration loader and the game
/// services bridge. Each removes a copy of itself, so building them again (coming back to the first scene) is harmless.
/// </summary>
public static class ServiceObjects
{
    /// <summary>Above the riding screen and the menus, under the ads themselves.</summary>
    public const int PanelSortingOrder = 200;
    public const string PanelTitle = "FREE REWARD";
    public const string RetryLabel = "WATCH VIDEO";

    public static void Build()
    {
        new GameObject("AdsManager").AddComponent<AdsManager>();
        BuildVideoHandler();
        new GameObject("RemoteConfigLoader").AddComponent<RemoteConfigLoader>();
        new GameObject("GameServicesScript").AddComponent<GameServicesScript>();
    }

    private static void BuildVideoHandler()
    {
        if (Video_Handler.Instance.Alive()) return; // the run's dispatcher and its panel are already there
        var canvas = UiKit.Canvas("Video_Handler", PanelSortingOrder);
        var handler = canvas.gameObject.AddComponent<Video_Handler>();
        var dialog = UiKit.Dialog(canvas.transform, "WatchVideo_Panel", PanelTitle, Video_Handler.NotAvailableMessage, new Vector2(620, 380),
            (RetryLabel, ButtonStyle.Gold, handler.WatchVideo));
        var panel = dialog.transform.Find("Panel")!;
        var cross = UiKit.IconButton(panel, "cross", ButtonStyle.Danger, 56, "CrossBtn");
        cross.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-14, -14));
        cross.onClick.AddListener(handler.Cancel);
        handler.WatchVideo_Panel = dialog;
        handler.WV_Btn = panel.Find("Buttons/" + RetryLabel)!.gameObject;
        handler.Msg = panel.Find("Body/Text")!.GetComponent<Text>();
        handler.CrossBtn = cross;
        dialog.SetActive(false);
    }
}
