/*
 * Sets the scene's ambient and sky colours, then creates two lights and a round floor for a bike
 * to stand on. The objects get no parent and nothing is returned, so a second call in the same
 * scene would add a second set of lights and floor.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Menus;

/// <summary>The lit stage the title and the menus show their bike on: night sky, key and rim lights, a round floor.</summary>
public static class MenuStage
{
    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.48f);
        RenderSettings.skyTopColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.skyHorizonColor = new Color(0.22f, 0.26f, 0.42f);
        RenderSettings.skyGroundColor = new Color(0.06f, 0.06f, 0.09f);

        var sun = new GameObject("Key").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.intensity = 1.1f;
        // A directional light works by its rotation alone, so no position is set.
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var rim = new GameObject("Rim").AddComponent<Light>();
        rim.type = LightType.Point;
        rim.color = new Color(1f, 0.55f, 0.15f);
        rim.range = 8f;
        rim.intensity = 2.5f;
        // About 3.1 units from the origin, well inside the range of 8.
        rim.transform.position = new Vector3(-1.5f, 1.8f, 2f);

        var floor = new GameObject("Floor");
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 2.2f, 0.1f, 48, new Color(0.16f, 0.18f, 0.24f));
        floor.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Turntable");
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, Color.white, null, "Turntable");
    }
}
