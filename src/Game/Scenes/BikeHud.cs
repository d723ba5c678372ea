/*
 * Builds the riding screen in code, once per call to Build, under a single canvas. The gauge parts
 * that change during the ride are stored in the camera's BikeUI, GunBtn and WeaponIcons, so this
 * class keeps no state and does no updating itself. Input runs the other way: the buttons call
 * methods on the camera or on MobileControls through click listeners or HoldRelay press and
 * release pairs. The order of the calls in Build matters, because later siblings are drawn over
 * earlier ones. Dials share one angle convention, turned into positions by Along.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The riding screen: gauges, health bar, buttons, touch pedals and steering, the revive offer.</summary>
public static class BikeHud
{
    /// <summary>
    /// The camera must already have its BikeUI object, since Gauges writes into its fields without
    /// a null check.
    /// </summary>
    public static void Build(BikeCamera bikeCamera, bool touch)
    {
        var canvas = UiKit.Canvas("BikeUI", sortingOrder: 10);
        var root = canvas.transform;
        // Comes first so that the full-screen streaks lie beneath everything added after them.
        SpeedEffects(root, bikeCamera);
        Gauges(root, bikeCamera);
        HealthBar(root);
        GunHud.Build(root);

        // A full-screen parent for the buttons and pedals. Its MobileControls has to exist before
        // Buttons runs, because the jump button's listener is bound to it.
        var controls = RectTransform.Create("MobileControls", root);
        controls.Stretch();
        var mobile = controls.gameObject.AddComponent<MobileControls>();
        Buttons(controls.transform, bikeCamera, mobile);
        // pedals and steering are for touch screens only: a desktop has the arrow keys
        if (touch) TouchControls(controls.transform, bikeCamera);

        // Built last, which puts the offer above the gauges and buttons.
        Revive(root);
    }

    // streaks over the screen while boosting (under the gauges), dust in the air at speed
    private static void SpeedEffects(Transform root, BikeCamera cam)
    {
        var rt = RectTransform.Create("SpeedLines", root);
        rt.Stretch();
        var image = rt.gameObject.AddComponent<Image>();
        // The image covers the whole screen and would otherwise take the clicks and touches meant
        // for the buttons. It starts disabled and is handed to SpeedLines below.
        image.raycastTarget = false;
        image.enabled = false;
        var lines = rt.gameObject.AddComponent<SpeedLines>();
        lines.bikeCamera = cam;
        lines.image = image;
        // The dust belongs to the world in front of the camera, so its component goes on the
        // camera's object and not on the canvas.
        cam.gameObject.AddComponent<WindDust>().bikeCamera = cam;
    }

    /// <summary>The speedometer's scale: its arc is full at this speed (km/h); faster rides keep it full.</summary>
    public const float SpeedDialMax = 240f;
    /// <summary>Share of a turn the speedometer's and tachometer's scales sweep, clockwise from straight down.</summary>
    public const float SpeedDialSweep = 0.75f;
    /// <summary>
    /// From the needle's angle at zero revs, 175, down to -90 at three o'clock: 265 degrees, or
    /// about 0.74 of a full turn.
    /// </summary>
    private const float TachoSweepDegrees = 175f + 90f;

    private static void Gauges(Transform root, BikeCamera cam)
    {
        // Wide enough for both dials, the tachometer pinned to its left side and the speedometer
        // to its right, with the boost bar between them at the bottom.
        var panel = UiKit.Panel(root, "Speedometer", new Vector2(400, 214));
        panel.rectTransform.PinTo(new Vector2(1, 0), new Vector2(-24, 24));
        panel.raycastTarget = false;
        var p = panel.transform;

        // tachometer: the needle sweeps clockwise from straight down (0 rpm) to three o'clock (the top of the scale),
        // a tick and a figure every thousand revs
        var dial = UiKit.Ring(p, 150, UiKit.Primary, "Tachometer");
        dial.fillOrigin = FillOrigin.RadialBottom;
        dial.fillClockwise = true;
        // This coloured arc is fixed scale decoration; the needle alone shows the revs. On the
        // speedometer it is the arc that moves.
        dial.fillAmount = TachoSweepDegrees / 360f;
        // Ring returns the coloured fill, whose parent holds the dark track. Position, ticks,
        // figures and needle go on the parent so that they share the dial's centre.
        var tacho = dial.transform.parent!;
        tacho.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0.5f), new Vector2(16, 10));
        SweepOnly(tacho, TachoSweepDegrees / 360f);
        for (int k = 0; k <= 5; k++)
        {
            // One degree stands for 20 rpm, so each thousand moves the mark 50 degrees clockwise:
            // 0 is at 175, 3 at 25 and 5 at -75. The end of the sweep, -90, would be 5300 rpm. The
            // needle must be turned by the same formula to agree with the ticks.
            float a = 175f - k * 1000f / 20f;   // the needle's angle at k thousand rpm
            Tick(tacho, a, 70f, new Vector2(3, 12), k == 5 ? UiKit.Danger : Color.white);
            Figure(tacho, a, 44f, k.ToString(System.Globalization.CultureInfo.InvariantCulture), 16);
        }
        var rpmUnit = UiKit.Label(tacho, "×1000 RPM", 12, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "RpmUnit");
        // The unit and the gear letter below sit in the lower right quarter, which the sweep
        // leaves free.
        rpmUnit.rectTransform.anchoredPosition = new Vector2(42, -58);
        var needleRt = RectTransform.Create("Needle", tacho);
        needleRt.sizeDelta = new Vector2(6, 56);
        // The pivot is about 4.5 units above the lower end of the 56-unit needle. Placed on the
        // dial's centre, it makes the needle turn there with a short tail behind it.
        needleRt.pivot = new Vector2(0.5f, 0.08f);
        needleRt.anchoredPosition = Vector2.Zero;
        var needle = needleRt.gameObject.AddComponent<Image>();
        needle.color = UiKit.Danger;
        needle.raycastTarget = false;
        cam.BikeUI.tachometerNeedle = needle;

        var gear = UiKit.Label(tacho, "N", 30, bold: true, name: "Gear");
        gear.rectTransform.anchoredPosition = new Vector2(20, -16);
        cam.BikeUI.GearText = gear;

        // speedometer: the arc fills with speed over a scale with a tick every 20 km/h and a figure every 40
        var arc = UiKit.Ring(p, 176, UiKit.Secondary, "SpeedArc");
        arc.fillOrigin = FillOrigin.RadialBottom;
        arc.fillClockwise = true;
        // Empty at rest. To meet the ticks, the fill for a speed has to be speed / SpeedDialMax *
        // SpeedDialSweep: 120 km/h gives 0.375, and 240 gives 0.75, the end of the track.
        arc.fillAmount = 0f;
        var speedo = arc.transform.parent!;
        speedo.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0.5f), new Vector2(-16, 10));
        SweepOnly(speedo, SpeedDialSweep);
        cam.BikeUI.speedArc = arc;
        for (int v = 0; v <= (int)SpeedDialMax; v += 20)
        {
            // Each 20 km/h takes 22.5 degrees clockwise from straight down: 0 is at 180, 120 at 45
            // (upper left) and 240 at -90 (three o'clock). Changing SpeedDialMax to a value that
            // is not a multiple of 20 would leave the end of the scale without a tick.
            float a = 180f - v / SpeedDialMax * SpeedDialSweep * 360f;
            bool major = v % 40 == 0;
            Tick(speedo, a, 82f, major ? new Vector2(3, 12) : new Vector2(2, 7), major ? Color.white : UiKit.TextMuted);
            if (major) Figure(speedo, a, 55f, v.ToString(System.Globalization.CultureInfo.InvariantCulture), 13);
        }
        // up to four digits on one line: the box is wide enough and never wraps
        var speed = UiKit.Label(speedo, "0", 40, TextAnchor.MiddleCenter, bold: true, name: "Speed");
        speed.rectTransform.sizeDelta = new Vector2(110, 50);
        speed.horizontalOverflow = HorizontalWrapMode.Overflow;
        speed.verticalOverflow = VerticalWrapMode.Overflow;
        speed.rectTransform.anchoredPosition = new Vector2(0, 4);
        cam.BikeUI.speedText = speed;
        var unit = UiKit.Label(speedo, "KM/H", 15, TextAnchor.MiddleCenter, UiKit.TextMuted, name: "Unit");
        unit.rectTransform.anchoredPosition = new Vector2(0, -26);

        // boost reserve between the dials: the fill is scaled along x from its left edge
        var track = UiKit.Panel(p, "BoostTrack", new Vector2(116, 16), PanelStyle.Light);
        track.rectTransform.PinTo(new Vector2(0.5f, 0), new Vector2(14, 16));
        track.color = UiKit.Track;
        track.raycastTarget = false;
        var fillRt = RectTransform.Create("BoostBar", track.transform);
        fillRt.anchorMin = new Vector2(0, 0);
        fillRt.anchorMax = new Vector2(1, 1);
        // With the pivot on the left edge, scaling x shortens the bar towards the left instead of
        // towards its middle. The offsets leave a 3-unit rim, so the fill is 110 by 10 inside the
        // 116 by 16 track; a scale of 0.5 shows 55 units.
        fillRt.pivot = new Vector2(0, 0.5f);
        fillRt.offsetMin = new Vector2(3, 3);
        fillRt.offsetMax = new Vector2(-3, -3);
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.sprite = UiKit.BarSprite;
        fill.type = ImageType.Sliced;
        fill.color = UiKit.Secondary;
        fill.raycastTarget = false;
        cam.BikeUI.barShiftGUI = fill;
        var boostIcon = UiKit.IconImage(p, "boost", 22, UiKit.Secondary, "BoostIcon");
        boostIcon.rectTransform.PinTo(new Vector2(0.5f, 0), new Vector2(-56, 13));
    }

    // the ring's dark track covers only the scale's sweep, not the whole circle
    private static void SweepOnly(Transform ring, float share)
    {
        // The ring must carry an Image, as there is no fallback. Origin and direction repeat those
        // set on the coloured arc; if they differed, the arc would run off its track.
        var track = ring.GetComponent<Image>()!;
        track.type = ImageType.Filled;
        track.fillMethod = FillMethod.Radial360;
        track.fillOrigin = FillOrigin.RadialBottom;
        track.fillClockwise = true;
        track.fillAmount = share;
    }

    // UI rotations turn anticlockwise: at angle a (the needle's convention, 0 = up) a mark points along (-sin a, cos a)
    private static Vector2 Along(float degrees, float radius)
    {
        // Worked cases: 180 gives (0, -radius), straight down; 90 gives (-radius, 0), the left;
        // -90 gives (radius, 0), the right. Angles therefore fall as a scale runs clockwise.
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r)) * radius;
    }

    private static void Tick(Transform dial, float degrees, float radius, Vector2 size, Color colour)
    {
        var rt = RectTransform.Create("Tick", dial);
        rt.sizeDelta = size;
        // The position is the tick's middle, so half its length is taken off to put the outer end
        // on the radius. At radius 82 a 12-unit tick spans 70 to 82 and a 7-unit one 75 to 82,
        // which lines up long and short ticks on the rim.
        rt.anchoredPosition = Along(degrees, radius - size.Y * 0.5f);
        // Turned by the same angle as its position, so the long side points at the dial's centre.
        rt.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = colour;
        img.raycastTarget = false;
    }

    private static void Figure(Transform dial, float degrees, float radius, string text, int size)
    {
        var label = UiKit.Label(dial, text, size, TextAnchor.MiddleCenter, bold: true, name: "Figure");
        // Placed like a tick but not rotated, which keeps the digits upright around the dial.
        label.rectTransform.anchoredPosition = Along(degrees, radius);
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
        // The left inset leaves room for the label. Inside the 300 by 54 holder the bar comes out
        // 180 wide and 26 high.
        barRt.offsetMin = new Vector2(104, 14);
        barRt.offsetMax = new Vector2(-16, -14);
        var bar = barRt.gameObject.AddComponent<Image>();
        // A filled image shows health by its fillAmount, from 0 to 1, with no change of size; it
        // starts full.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        bar.raycastTarget = false;
        // The component sits on the holder and also receives the holder as healthObj, so switching
        // that object off takes the component with it.
        var health = holder.gameObject.AddComponent<BikeHealth>();
        health.devControls = GameOptions.Current.Dev;
        health.healthObj = holder.gameObject;
        health.HealthBar = bar;
    }

    // buttons the mouse can click too; each shows the key that does the same
    private static void Buttons(Transform root, BikeCamera cam, MobileControls mobile)
    {
        var column = RectTransform.Create("Buttons", root);
        // The gauge panel ends 238 units above the bottom edge (24 margin plus 214 height), so 262
        // leaves a gap of 24 over it.
        column.PinTo(new Vector2(1, 0), new Vector2(-24, 262));
        column.sizeDelta = new Vector2(96, 440);

        var boost = UiKit.IconButton(column.transform, "boost", ButtonStyle.Secondary, 84, "Boost");
        boost.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(0, 0));
        // Boost and fire last as long as the button is held, so they need both press and release;
        // a plain click, as used for jump, reports a single moment.
        var boostHold = boost.gameObject.AddComponent<HoldRelay>();
        boostHold.onPress.AddListener(() => cam.BikeShift(true));
        boostHold.onRelease.AddListener(() => cam.BikeShift(false));
        KeyHint(boost.transform, InputBindings.Boost);

        var jump = UiKit.IconButton(column.transform, "jump", ButtonStyle.Primary, 84, "Jump");
        jump.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-100, 0));
        jump.onClick.AddListener(mobile._Jump);
        KeyHint(jump.transform, InputBindings.Jump);

        var fire = UiKit.IconButton(column.transform, "gun", ButtonStyle.Danger, 84, "Fire");
        fire.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(0, 100));
        var fireHold = fire.gameObject.AddComponent<HoldRelay>();
        fireHold.onPress.AddListener(() => cam.Fire(true));
        fireHold.onRelease.AddListener(() => cam.Fire(false));
        KeyHint(fire.transform, InputBindings.Fire);
        // The camera gets the button's object. The weapon icons are made its children further
        // down, so hiding the button hides them too.
        cam.GunBtn = fire.gameObject;

        // These three hang on the full-screen root instead of the column, in a row from the top
        // right corner. Steps of 76 leave 12 units between the 64-unit buttons.
        var view = UiKit.IconButton(root, "camera", ButtonStyle.Neutral, 64, "CameraView");
        view.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-24, -24));
        view.onClick.AddListener(cam.CameraSwitch);
        KeyHint(view.transform, InputBindings.CameraView);
        var police = UiKit.IconButton(root, "siren", ButtonStyle.Neutral, 64, "PoliceLights");
        police.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 1), new Vector2(-100, -24));
        police.onClick.AddListener(cam.PoliceLightSwitch);
        KeyHint(police.transform, InputBindings.PoliceLights);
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

    /// <summary>A chip on the button naming the player's key for <paramref name="action"/>.</summary>
    private static void KeyHint(Transform button, string action)
    {
        var chip = UiKit.Panel(button, "Key", new Vector2(24, 22), PanelStyle.Light);
        chip.rectTransform.PinTo(new Vector2(1, 0), new Vector2(4, -4));
        // The chip overlaps the button's corner, and must let the pointer through to the button.
        chip.raycastTarget = false;
        var label = UiKit.Label(chip.transform, "", 13, TextAnchor.MiddleCenter, bold: true, name: "KeyLabel");
        label.rectTransform.Stretch();
        // The text is left empty here; KeyChip receives the action's name, not a fixed key, along
        // with the label and the chip's rectangle.
        var follow = chip.gameObject.AddComponent<KeyChip>();
        follow.action = action;
        follow.label = label;
        follow.chip = chip.rectTransform;
    }

    private static void TouchControls(Transform root, BikeCamera cam)
    {
        var left = UiKit.IconButton(root, "arrow_left", ButtonStyle.Neutral, 120, "SteerLeft");
        left.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(32, 32));
        // Steering is sent as a value: -1 for left, 1 for right, and 0 on release so that the bike
        // does not go on turning.
        Hold(left.gameObject, () => cam.BikeSteer(-1f), () => cam.BikeSteer(0f));
        var right = UiKit.IconButton(root, "arrow_right", ButtonStyle.Neutral, 120, "SteerRight");
        right.GetComponent<RectTransform>()!.PinTo(new Vector2(0, 0), new Vector2(172, 32));
        Hold(right.gameObject, () => cam.BikeSteer(1f), () => cam.BikeSteer(0f));

        var gas = UiKit.IconButton(root, "pedal_accelerator", ButtonStyle.Success, 120, "Accelerate");
        gas.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-380, 32));
        Hold(gas.gameObject, () => cam.BikeAccelForward(1f), () => cam.BikeAccelForward(0f));
        var brake = UiKit.IconButton(root, "pedal_brake", ButtonStyle.Danger, 100, "Brake");
        brake.GetComponent<RectTransform>()!.PinTo(new Vector2(1, 0), new Vector2(-516, 32));
        // Braking uses the negative direction, -1 while held, and goes through its own camera
        // method, apart from the accelerator's 0 to 1.
        Hold(brake.gameObject, () => cam.BikeAccelBack(-1f), () => cam.BikeAccelBack(0f));
    }

    /// <summary>
    /// Ties both ends of a touch to one button. The release action has to undo the press, or the
    /// input would stay on after the finger lifts.
    /// </summary>
    private static void Hold(GameObject go, Action press, Action release)
    {
        var h = go.AddComponent<HoldRelay>();
        h.onPress.AddListener(press);
        h.onRelease.AddListener(release);
    }

    private static void Revive(Transform root) => ReviveDialogView.Build(root);
}
