using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The revive offer's panel: a ring with the seconds left, the line that says what a video gives, later and revive.</summary>
public static class ReviveDialogView
{
    public const string Title = "CRASHED!";
    public const string Line = "Watch a video to ride on from where you crashed";
    public const string ReviveLabel = "REVIVE";
    public const string LaterLabel = "LATER";

    /// <summary>Builds the dialog, closed, under <paramref name="root"/> (a stretched UI node).</summary>
    public static ReviveDialog Build(Transform root)
    {
        var holder = RectTransform.Create("Revive", root);
        holder.Stretch();
        var revive = holder.gameObject.AddComponent<ReviveDialog>();
        var size = new Vector2(640, 470);
        var dialog = UiKit.Dialog(holder.transform, "RevivePanel", Title, Line, size,
            (LaterLabel, ButtonStyle.Neutral, revive._LaterClicked), (ReviveLabel, ButtonStyle.Success, revive._OnReviveClicked));
        var panel = dialog.transform.Find("Panel")!;

        // the ring sits under the header, the line between it and the buttons
        var ring = UiKit.Ring(panel, 140, UiKit.Gold, "Countdown");
        var ringRoot = ring.transform.parent!.GetComponent<RectTransform>()!;
        ringRoot.PinTo(new Vector2(0.5f, 1f), new Vector2(0, -100));
        var seconds = UiKit.Label(ringRoot.transform, "5", 60, bold: true, name: "Seconds");
        seconds.rectTransform.anchoredPosition = new Vector2(0, 2);
        var body = panel.Find("Body")!.GetComponent<RectTransform>()!;
        body.offsetMin = new Vector2(UiKit.Padding + 8, 112);
        body.offsetMax = new Vector2(-UiKit.Padding - 8, -256);

        // a video mark on the revive button says what the press starts
        var reviveButton = panel.Find("Buttons/" + ReviveLabel)!;
        var label = reviveButton.Find("Label")!.GetComponent<RectTransform>()!;
        var icon = UiKit.IconImage(reviveButton, "video", 34, name: "VideoIcon");
        float labelWidth = label.sizeDelta.X;
        icon.rectTransform.anchoredPosition = new Vector2(-(labelWidth + 44) * 0.5f + 17, label.anchoredPosition.Y);
        label.anchoredPosition = new Vector2(label.anchoredPosition.X + 22, label.anchoredPosition.Y);

        revive.UIPanel = dialog;
        revive.loadingBar = ring.transform;
        revive.secondsText = seconds;
        dialog.SetActive(false);
        return revive;
    }
}
