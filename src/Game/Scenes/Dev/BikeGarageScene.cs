/*
 * Builds two viewing scenes from code, each ending with a camera that carries its own control
 * component. Build lays out floor, wall and one bike per catalogue entry, then hands the models to
 * GarageCamera; BuildTrackView builds the test track and hands its layout to TrackFlyCamera. Both
 * get sun and ambient light from Daylight and set their own sky colours, and SlotX keeps each bike
 * and its painted bay at the same place.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Track;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Development scenes for looking at content: "BikeGarage" parks the catalogue's bikes in a row on a showroom
/// floor (←/→ walks the camera from bike to bike, ↑/↓ back to the overview, W shows the next weapon), and
/// "TrackView" shows the test track from above (Space flies the camera along the route).
/// </summary>
public static class BikeGarageScene
{
    public const string Name = "BikeGarage";
    public const string TrackViewName = "TrackView";

    public const float Spacing = 1.9f;

    /// <summary>Bike 0 on the left as the camera sees the row of <paramref name="count"/>.</summary>
    private static float SlotX(int i, int count) => ((count - 1) * 0.5f - i) * Spacing;

    public static void Build(Scene scene)
    {
        _ = scene;
        Daylight(new Color(0.42f, 0.44f, 0.5f), 25f);
        RenderSettings.skyTopColor = Color.Hex(0x3C5A80);
        RenderSettings.skyHorizonColor = Color.Hex(0xBFD3E6);

        var catalogue = GameContent.Bikes.entries;
        int count = catalogue.Count;
        var floor = new GameObject("Floor");
        var mb = new MeshBuilder();
        // The floor spans x -22 to 22 and z -7 to 23 whatever the count; 21 bikes already put 38
        // units between the outer two, so a much longer row needs a larger floor, collider and
        // wall.
        mb.Plane(new Vector3(0, 0, 8f), new Vector2(44f, 30f), Color.white);
        for (int i = 0; i < count; i++)
        {
            // a painted bay under each bike
            float x = SlotX(i, count);
            // Shares the bike's x and -35 degree turn, so change both together. The box is 0.01
            // high and centred at 0.005, which rests it on the floor, and police bikes get a blue
            // bay.
            mb.Box(new Vector3(x, 0.005f, 0), new Vector3(1.6f, 0.01f, 3.2f), BikeModelBuilder.IsPolice(catalogue[i]) ? Color.Hex(0x1736A0) : Color.Hex(0x4A4F57), Quaternion.Euler(0, -35, 0));
        }
        var floorMesh = mb.ToMesh("Garage Floor");
        var tiles = TextureGenerator.Checker(64, 64, 16, Color.Hex(0x8C9096), Color.Hex(0x7A7E84));
        floor.AddComponent<MeshFilter>().sharedMesh = floorMesh;
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, tiles, "Garage Tiles") { mainTextureScale = new Vector2(22f, 15f) };
        var floorBox = floor.AddComponent<BoxCollider>();
        // Centred half its thickness down, so the collider's top lies level with the visible floor
        // at y = 0.
        floorBox.center = new Vector3(0, -0.05f, 8f);
        floorBox.size = new Vector3(44f, 0.1f, 30f);

        var walls = new GameObject("Walls");
        var wb = new MeshBuilder();
        wb.Box(new Vector3(0, 5f, -7f), new Vector3(44f, 10f, 0.3f), Color.Hex(0xD9D4CC));
        // The wall's front face is at z = -7 + 0.15 = -6.85; this skirting and the red stripe
        // below both start there and stand out from it.
        wb.Box(new Vector3(0, 0.15f, -6.8f), new Vector3(40f, 0.3f, 0.1f), Color.Hex(0x3A3F47));
        wb.Box(new Vector3(0, 1.4f, -6.82f), new Vector3(40f, 0.14f, 0.06f), Color.Hex(0xC62828));
        for (int i = 0; i < 9; i++) wb.Box(new Vector3(-20f + i * 5f, 6.5f, -6.6f), new Vector3(3f, 0.5f, 0.3f), Color.white);
        walls.AddComponent<MeshFilter>().sharedMesh = wb.ToMesh("Garage Walls");
        walls.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Garage Walls");

        var row = new GameObject("Bikes").transform;
        // Indexed like the catalogue, so the camera's bike i is entry i.
        var models = new BikeModel[count];
        for (int i = 0; i < count; i++)
        {
            var bike = BikeModelBuilder.Build(catalogue[i], i, row);
            float x = SlotX(i, count);
            bike.transform.SetPositionAndRotation(new Vector3(x, 0, 0), Quaternion.Euler(0, -35, 0));
            models[i] = bike.GetComponent<BikeModel>()!;
        }

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 200f;
        var walker = cam.AddComponent<GarageCamera>();
        walker.Bikes = models;
    }

    public static void BuildTrackView(Scene scene)
    {
        _ = scene;
        Daylight(new Color(0.4f, 0.42f, 0.48f), 50f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogDensity = 0.004f;
        // Fog and horizon share one colour so the far track fades into the sky. At density 0.004
        // about 37% of an object's colour is left at 250 units and almost none at the 1500 far
        // plane, which hides the cut-off.
        RenderSettings.fogColor = Color.Hex(0xB9CCDB);
        RenderSettings.skyHorizonColor = Color.Hex(0xB9CCDB);
        RenderSettings.skyGroundColor = Color.Hex(0x6E8A5A);
        var layout = TestTrackBuilder.Build();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 1500f;
        cam.AddComponent<TrackFlyCamera>().Layout = layout;
    }

    private static void Daylight(Color ambient, float sunPitch)
    {
        RenderSettings.ambientLight = ambient;
        var sun = new GameObject("Sun");
        // The sun stands 20 degrees steeper than the argument: the garage's 25 gives 45 and the
        // track's 50 gives 70.
        sun.transform.rotation = Quaternion.Euler(sunPitch + 20f, -35f, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.9f);
        light.shadows = LightShadows.Soft;
        RenderSettings.sun = light;
    }
}
