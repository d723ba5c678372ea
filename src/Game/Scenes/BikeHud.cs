using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The riding screen: gauges, health bar, buttons, touch pedals and steering, the revive offer.</summary>
public static class BikeHud
{
    public static void Build(BikeCamera bikeCamera, bool touch)
    {
        var canvas = UiKit.Canvas("BikeUI", sortingOrder: 10);
        var root = canvas.transform;
        Gauges(root, bikeCamera);
        HealthBar(root);
        GunHud.Build(root);

        var controls = RectTransform.Create("MobileControls", root);
        controls.Stretch();
        var mobile = controls.gameObject.AddComponent<MobileControls>();
        Buttons(controls.transform, bikeCamera, mobile);
        if (touch) TouchControls(controls.transform, bikeCamera);

        Revive(root);
    }

    private static void Gauges(Transform root, BikeCamera cam)
    {
        var panel = UiKit.Panel(root, "Speedometer", new Vector2(330, 190));
        panel.rectTransform.PinTo(new Vector2(1, 0), new Vector2(-24, 24));
        panel.raycastTarget = false;
        var p = panel.transform;

        // tachometer dial with its needle
        // the needle sweeps clockwise from straight down (0 rpm) to three o'clock (the top of the scale)
        var dial = UiKit.Ring(p, 150, UiKit.Primary, "Tachometer");
        dial.fillOrigin = FillOrigin.RadialBottom;
        dial.fillClockwise = true;
        dial.fillAmount = (175f + 90f) / 360f;
        dial.transform.parent!.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0.5f), new Vector2(18, 8));
        var needleRt = RectTransform.Create("Needle", dial.transform.parent);
        needleRt.sizeDelta = new Vector2(6, 62);
        needleRt.pivot = new Vector2(0.5f, 0.08f);
        needleRt.anchoredPosition = Vector2.Zero;
        var needle = needleRt.gameObject.AddComponent<Image>();
        needle.color = UiKit.Danger;
        needle.raycastTarget = false;
        cam.BikeUI.tachometerNeedle = needle;

        var gear = UiKit.Label(dial.transform.parent, "N", 40, bold: true, name: "Gear");
        gear.rectTransform.anchoredPosition = new Vector2(0, -36);
        cam.BikeUI.GearText = gear;

        var speed = UiKit.Label(p, "0", 64, TextAnchor.MiddleRight, bold: true, name: "Speed");
        speed.rectTransform.sizeDelta = new Vector2(150, 84);
        speed.verticalOverflow = VerticalWrapMode.Overflow;
        speed.rectTransform.PinTo(new Vector2(1, 1), new Vector2(-20, -22));
        cam.BikeUI.speedText = speed;
        var unit = UiKit.Label(p, "KM/H", 20, TextAnchor.MiddleRight, UiKit.TextMuted, name: "Unit");
        unit.rectTransform.PinTo(new Vector2(1, 1), new Vector2(-22, -96));

        // boost reserve: the fill is scaled along x from its left edge
        var track = UiKit.Panel(p, "BoostTrack", new Vector2(140, 18), PanelStyle.Light);
        track.rectTransform.PinTo(new Vector2(1, 0), new Vector2(-20, 24));
        track.color = UiKit.Track;
        track.raycastTarget = false;
        var fillRt = RectTransform.Create("BoostBar", track.transform);
        fillRt.anchorMin = new Vector2(0, 0);
        fillRt.anchorMax = new Vector2(1, 1);
        fillRt.pivot = new Vector2(0, 0.5f);
        fillRt.offsetMin = new Vector2(3, 3);
        fillRt.offsetMax = new Vector2(-3, -3);
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.sprite = UiKit.BarSprite;
        fill.type = ImageType.Sliced;
        fill.color = UiKit.Secondary;
        fill.raycastTarget = false;
        cam.BikeUI.barShiftGUI = fill;
        var boostIcon = UiKit.IconImage(p, "boost", 26, UiKit.Secondary, "BoostIcon");
        boostIcon.rectTransform.PinTo(new Vector2(1, 0), new Vector2(-166, 20));
    }

    private static void HealthBar(Transform root)
    {
        var holder = UiKit.Panel(root, "HealthBar", new Vector2(300, 54));
        holder.rectTransform.PinTo(new Vector2(0, 1), new Vector2(24, -24));
        holder.raycastTarget = false;
        var label = UiKit.Label(holder.transform, "HEALTH", 18, bold: true, name: "Label");
        label.rectTransform.PinTo(new Vector2(0, 0.5f), new Vector2(16, 0));
        var barRt = RectTransform.Create("Bar", holder.transform);
        barRt.anchorMin = new Vector2(0, 0);
        barRt.anchorMax = new Vector2(1, 1);
        barRt.offsetMin = new Vector2(104, 14);
        barRt.offsetMax = new Vector2(-16, -14);
        var bar = barRt.gameObject.AddComponent<Image>();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        var health = holder.gameObject.AddComponent<BikeHealth>();
        health.devControls = GameOptions.Current.Dev;
        health.healthObj = holder.gameObject;
        health.HealthBar = bar;
    }

    private static void Buttons(Transform root, BikeCamera cam, MobileControls mobile)
    {
        var column = RectTransform.Create("Buttons", root);
        column.PinTo(new Vector2(1, 0), new Vector2(-24, 236));
        column.sizeDelta = new Vector2(96, 440);

        var boost = UiKit.IconButton(column.transform, "boost", ButtonStyle.Secondary, 92, "Boost");
        boost.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(0, 0));
        var boostHold = boost.gameObject.AddComponent<HoldRelay>();
        boostHold.onPress.AddListener(() => cam.BikeShift(true));
        boostHold.onRelease.AddListener(() => cam.BikeShift(false));

        var jump = UiKit.IconButton(column.transform, "jump", ButtonStyle.Primary, 92, "Jump");
        jump.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-108, 0));
        jump.onClick.AddListener(mobile._Jump);

        var fire = UiKit.IconButton(column.transform, "gun", ButtonStyle.Danger, 92, "Fire");
        fire.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(0, 108));
        var fireHold = fire.gameObject.AddComponent<HoldRelay>();
        fireHold.onPress.AddListener(() => cam.Fire(true));
        fireHold.onRelease.AddListener(() => cam.Fire(false));
        cam.GunBtn = fire.gameObject;

        var view = UiKit.IconButton(root, "camera", ButtonStyle.Neutral, 64, "CameraView");
        view.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-24, -24));
        view.onClick.AddListener(cam.CameraSwitch);
        var police = UiKit.IconButton(root, "bell", ButtonStyle.Neutral, 64, "PoliceLights");
        police.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-100, -24));
        police.onClick.AddListener(cam.PoliceLightSwitch);
        var reset = UiKit.IconButton(root, "restart", ButtonStyle.Neutral, 64, "ResetBike");
        reset.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-176, -24));
        reset.onClick.AddListener(cam.RestBike);

        // one icon per weapon choice beside the fire button; slot 0 (no gun) shows none
        var icons = new GameObject?[5];
        for (int i = 1; i < icons.Length; i++)
        {
            var icon = UiKit.IconImage(fire.transform, "gun", 30, UiKit.Gold, "WeaponIcon" + i);
            icon.rectTransform.PinTo(new Vector2(0, 1), new Vector2(-10, 10));
            icon.gameObject.SetActive(false);
            icons[i] = icon.gameObject;
        }
        cam.WeaponIcons = icons;
    }

    private static void TouchControls(Transform root, BikeCamera cam)
    {
        var left = UiKit.IconButton(root, "arrow_left", ButtonStyle.Neutral, 120, "SteerLeft");
        left.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(32, 32));
        Hold(left.gameObject, () => cam.BikeSteer(-1f), () => cam.BikeSteer(0f));
        var right = UiKit.IconButton(root, "arrow_right", ButtonStyle.Neutral, 120, "SteerRight");
        right.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(172, 32));
        Hold(right.gameObject, () => cam.BikeSteer(1f), () => cam.BikeSteer(0f));

        var gas = UiKit.IconButton(root, "pedal_accelerator", ButtonStyle.Success, 120, "Accelerate");
        gas.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-380, 32));
        Hold(gas.gameObject, () => cam.BikeAccelForward(1f), () => cam.BikeAccelForward(0f));
        var brake = UiKit.IconButton(root, "pedal_brake", ButtonStyle.Danger, 100, "Brake");
        brake.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-516, 32));
        Hold(brake.gameObject, () => cam.BikeAccelBack(-1f), () => cam.BikeAccelBack(0f));
    }

    private static void Hold(GameObject go, Action press, Action release)
    {
        var h = go.AddComponent<HoldRelay>();
        h.onPress.AddListener(press);
        h.onRelease.AddListener(release);
    }

    private static void Revive(Transform root) => ReviveDialogView.Build(root);
}
