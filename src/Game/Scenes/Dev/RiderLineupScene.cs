using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Development scene for looking at the rider's motions: a row of standing figures (idle, walk, the three
/// dances, the aimed hand gun, the three defeat poses) and a row of bikes holding riding poses and frames of a
/// kick and a punch. ←/→ moves the camera along the rows.
/// </summary>
public static class RiderLineupScene
{
    public const string Name = "RiderLineup";
    public const float Spacing = 1.6f;

    private static readonly string[] Standing = ["Idle", "Dance1", "Dance2", "Dance3", "Aim", "Defeat1", "Defeat2", "Defeat3"];

    /// <summary>Riding poses: state, normalised time (frozen when not negative), "right", "speed", "grounded".</summary>
    private static readonly (string State, float Time, float Right, float Speed, bool Grounded)[] Riding =
    [
        ("Ride", -1, 0, 0, true), ("Ride", -1, 1, 0, true), ("Ride", -1, -1, 0, true), ("Ride", -1, 0, 120, true),
        ("Air", -1, 0, 0, false), ("Reverse", -1, 0, -5, true),
        ("rightKick", 0.2f, 0, 0, true), ("rightKick", 0.45f, 0, 0, true), ("rightKick", 0.7f, 0, 0, true),
        ("leftKick", 0.45f, 0, 0, true), ("rightPunch", 0.45f, 0, 0, true),
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);
        RenderSettings.skyTopColor = Color.Hex(0x3C5A80);
        RenderSettings.skyHorizonColor = Color.Hex(0xBFD3E6);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);

        var floor = new GameObject("Floor");
        var mb = new MeshBuilder();
        mb.Plane(new Vector3(0, 0, 0), new Vector2(60f, 20f), Color.Hex(0x8C9096));
        floor.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Lineup Floor");
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Lineup Floor");

        var suit = new RiderSuit(Color.Hex(0x1A2A5A), Color.Hex(0xF2F2F2), Color.Hex(0x1A2238), Color.Hex(0x111111), Color.Hex(0x111111), Color.Hex(0xF4F6F8), Color.Hex(0x1736A0), Color.Hex(0x20262E));
        for (int i = 0; i < Standing.Length; i++)
        {
            var controller = Standing[i].StartsWith("Defeat", StringComparison.Ordinal) ? RiderControllers.Enemy : RiderControllers.Police;
            var f = RiderFigure.Build(Standing[i], null, suit, controller);
            f.Root.transform.SetPositionAndRotation(new Vector3(i * Spacing, 0, 2.5f), Quaternion.Euler(0, 180, 0));
            string st = Standing[i];
            if (st != "Idle") f.Animator.SetInteger(st.TrimEnd('1', '2', '3'), st[^1] is >= '1' and <= '3' ? st[^1] - '0' : 1);
            f.Gun.SetActive(Standing[i] == "Aim");
        }
        for (int i = 0; i < Riding.Length; i++)
        {
            var (state, time, right, speed, grounded) = Riding[i];
            var bike = BikeModelBuilder.Build(i % BikeModelBuilder.Count);
            bike.transform.SetPositionAndRotation(new Vector3(i * Spacing * 1.2f, 0, -1.5f), Quaternion.Euler(0, 150, 0));
            var a = bike.GetComponentInChildren<Animator>()!;
            a.SetFloat("right", right);
            a.SetFloat("speed", speed);
            a.SetBool("grounded", grounded);
            if (time >= 0f)
            {
                a.Play(state, 0, time);
                a.speed = 0f;
            }
            else a.Play(state);
        }

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        cam.AddComponent<LineupCamera>();
    }
}

/// <summary>Looks at the lineup from the front, drifting along it a little each frame until ←/→ take over.</summary>
public sealed class LineupCamera : Behaviour
{
    public float x = -1f;
    public bool manual;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.RightArrow)) manual = true;
        if (Input.GetKey(KeyCode.LeftArrow)) x -= 6f * Time.deltaTime;
        if (Input.GetKey(KeyCode.RightArrow)) x += 6f * Time.deltaTime;
        // frame-based so a screenshot after N frames always shows the same stretch
        if (!manual) x += 0.04f;
        transform.SetPositionAndRotation(new Vector3(x, 1.5f, -6f), Quaternion.Euler(6, 0, 0));
    }
}
