namespace MotoPursuit.Platform;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light on its object. A directional light shines along the object's forward axis; the first enabled
/// one with shadows is the sun (unless <see cref="RenderSettings.sun"/> names another). Point and spot lights (a cone of
/// <see cref="spotAngle"/> along forward)
/// reach <see cref="range"/> metres; the renderer draws the eight nearest to the camera.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of point and spot lights in metres; the light fades to nothing there.</summary>
    public float range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>How dark shadows are: 0 none, 1 only ambient light left.</summary>
    public float shadowStrength = 0.75f;

    /// <summary>Enabled lights of the running runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> activeLights => RenderSystem.Current?.Lights ?? [];

    protected override void OnEnable() => RenderSystem.Require().Register(this);
    protected override void OnDisable() => RenderSystem.Current?.Unregister(this);

    /// <summary>The sun of the current frame: <see cref="RenderSettings.sun"/> if it is enabled, else the first enabled directional light with shadows, else the first directional light.</summary>
    public static Light? FindSun()
    {
        var chosen = RenderSettings.sun;
        if (chosen.Alive() && chosen.isActiveAndEnabled && chosen.type == LightType.Directional) return chosen;
        Light? plain = null;
        // by index: a foreach through the interface boxes its enumerator, every frame
        var lights = activeLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional) continue;
            if (l.shadows != LightShadows.None) return l;
            plain ??= l;
        }
        return plain;
    }
}
