/*
 * Builds the ammunition panel's objects under the given root in code, then hands the panel, label
 * and bar to an AmmoReadout, which drives them from then on.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The riding screen's ammunition panel: rounds left and the reload bar, under the health bar.</summary>
public static class GunHud
{
    public static AmmoReadout Build(Transform root)
    {
        var holder = UiKit.Panel(root, "Ammo", new Vector2(220, 54));
        holder.rectTransform.PinTo(new Vector2(0, 1), new Vector2(24, -88));
        // Keeps the panel from catching pointer input meant for what lies beneath it; the bar does
        // the same.
        holder.raycastTarget = false;
        var icon = UiKit.IconImage(holder.transform, "gun", 30, UiKit.Gold, "AmmoIcon");
        icon.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(14, 4));
        var text = UiKit.Label(holder.transform, "", 22, TextAnchor.MiddleRight, bold: true, name: "Rounds");
        text.rectTransform.sizeDelta = new Vector2(150, 30);
        text.rectTransform.PinTo(new Vector2(1, 1), new Vector2(-14, -4));
        var barRt = RectTransform.Create("ReloadBar", holder.transform);
        // Anchored to both bottom corners, so the width follows the holder: 220 less 56 on the
        // left and 14 on the right leaves 150, with a height of 14 - 8 = 6.
        barRt.anchorMin = new Vector2(0, 0);
        barRt.anchorMax = new Vector2(1, 0);
        barRt.pivot = new Vector2(0, 0);
        barRt.offsetMin = new Vector2(56, 8);
        barRt.offsetMax = new Vector2(-14, 14);
        var bar = barRt.gameObject.AddComponent<Image>();
        // AmmoReadout moves the bar through fillAmount, which needs the filled type.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;

        // Sits on the root, not on the holder: the readout switches the holder off and must keep
        // updating to switch it on again.
        var readout = root.gameObject.AddComponent<AmmoReadout>();
        readout.panel = holder.gameObject;
        readout.rounds = text;
        readout.reloadBar = bar;
        holder.gameObject.SetActive(false);
        return readout;
    }
}
