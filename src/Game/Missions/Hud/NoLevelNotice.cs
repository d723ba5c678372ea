/*
 * Start runs the whole check once: with no live LevelEnable and the bike scene active, it sets
 * shown, builds a ground pad, a sun and a message banner, and moves the bike onto the pad.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Ui;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The bike scene started on its own (a development start): the bike gets a plain ground pad and the
/// screen says that no level is loaded.
/// </summary>
public sealed class NoLevelNotice : Behaviour
{
    public const string Message = "No level is loaded: this is the bike scene on its own.";
    public const float PadSize = 400f;
    public bool shown;

    protected override void Start()
    {
        // Either condition alone ends the method with shown still false: a live loader places the
        // bike itself, and in another active scene the pad does not belong.
        if (LevelEnable.instance.Alive() || SceneManager.GetActiveScene().name != SceneNames.BikePlay) return;
        shown = true;
        var pad = new GameObject("GroundPad") { tag = "street" };
        var mb = new MeshBuilder();
        mb.Plane(Vector3.Zero, new Vector2(PadSize, PadSize), Color.Hex(0x7A7F87), null, 8, 8);
        pad.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Ground Pad");
        pad.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Ground Pad");
        var box = pad.AddComponent<BoxCollider>();
        // The box is 2 thick and centred at y = -1, so its top face lies at -1 + 1 = 0, level with
        // the drawn plane.
        box.center = new Vector3(0, -1f, 0);
        box.size = new Vector3(PadSize, 2f, PadSize);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var canvas = UiKit.Canvas("NoLevel", sortingOrder: 20);
        var panel = UiKit.Panel(canvas.transform, "NoLevelPanel", new Vector2(760, 64));
        panel.rectTransform.PinTo(new Vector2(0.5f, 1), new Vector2(0, -100));
        panel.raycastTarget = false;
        var label = UiKit.Label(panel.transform, Message, 24, name: "Message");
        label.rectTransform.Stretch();

        var bike = BikeControl.instance;
        // The bike starts 0.6 above the pad's surface rather than inside the collider; its
        // rotation is left alone.
        if (bike.Alive()) bike!.transform.position = new Vector3(0f, 0.6f, 0f);
    }
}
