namespace MotoPursuit.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide look: ambient light, fog, the sky (gradient, sun disc, clouds, far hills) and the sun. A scene builder sets them; every
/// single scene load starts again from the defaults, so one level's fog never leaks into the menu.
/// </summary>
public static class RenderSettings
{
    private static Runtime? owner;
    private static Color ambient, fogCol, skyTop, skyHorizon, skyGround;
    private static bool fogOn;
    private static FogMode mode;
    private static float density, fogStart, fogEnd, sunIntensity, sunSize, cover, hillsHeight, hillsTint;
    private static Color clouds;
    private static System.Numerics.Vector2 wind;
    private static Light? sunLight;

    static RenderSettings() => ResetValues();

    /// <summary>Colour added to every lit surface regardless of lights.</summary>
    public static Color ambientLight { get { Sync(); return ambient; } set { Sync(); ambient = value; } }
    public static bool fog { get { Sync(); return fogOn; } set { Sync(); fogOn = value; } }
    public static Color fogColor { get { Sync(); return fogCol; } set { Sync(); fogCol = value; } }
    public static FogMode fogMode { get { Sync(); return mode; } set { Sync(); mode = value; } }
    /// <summary>Density of the exponential modes (per metre).</summary>
    public static float fogDensity { get { Sync(); return density; } set { Sync(); density = value; } }
    /// <summary>Distance where linear fog begins.</summary>
    public static float fogStartDistance { get { Sync(); return fogStart; } set { Sync(); fogStart = value; } }
    /// <summary>Distance where linear fog hides everything.</summary>
    public static float fogEndDistance { get { Sync(); return fogEnd; } set { Sync(); fogEnd = value; } }
    /// <summary>Sky straight up (cameras that clear to the skybox).</summary>
    public static Color skyTopColor { get { Sync(); return skyTop; } set { Sync(); skyTop = value; } }
    public static Color skyHorizonColor { get { Sync(); return skyHorizon; } set { Sync(); skyHorizon = value; } }
    /// <summary>Below the horizon.</summary>
    public static Color skyGroundColor { get { Sync(); return skyGround; } set { Sync(); skyGround = value; } }
    /// <summary>Brightness of the sun disc drawn in the sky (0 hides it).</summary>
    public static float sunDiscIntensity { get { Sync(); return sunIntensity; } set { Sync(); sunIntensity = value; } }

    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public static float sunDiscSize { get { Sync(); return sunSize; } set { Sync(); sunSize = value; } }
    /// <summary>Share of the sky the clouds cover (0 clear … 1 overcast).</summary>
    public static float cloudCover { get { Sync(); return cover; } set { Sync(); cover = value; } }
    /// <summary>Colour of the clouds in full light; they are shaded by the ambient light and the sun.</summary>
    public static Color cloudColor { get { Sync(); return clouds; } set { Sync(); clouds = value; } }
    /// <summary>Drift of the clouds over the sky, in cloud-layer widths per minute along world X and Z.</summary>
    public static System.Numerics.Vector2 cloudWind { get { Sync(); return wind; } set { Sync(); wind = value; } }
    /// <summary>
    /// Far hills drawn at the horizon of the sky: their highest ridge as the sine of its elevation (0 none, 0.05 about
    /// three degrees).
    /// </summary>
    public static float farHillsHeight { get { Sync(); return hillsHeight; } set { Sync(); hillsHeight = value; } }
    /// <summary>How far the hills' colour goes from the horizon colour towards the ground colour (0 … 1): haze.</summary>
    public static float farHillsTint { get { Sync(); return hillsTint; } set { Sync(); hillsTint = value; } }

    /// <summary>The light used as the sun; when unset, the first enabled directional light with shadows (else any directional).</summary>
    public static Light? sun { get { Sync(); return sunLight; } set { Sync(); sunLight = value; } }

    /// <summary>Back to the defaults (done on every single scene load).</summary>
    public static void Reset()
    {
        owner = Runtime.Current;
        ResetValues();
    }

    private static void ResetValues()
    {
        ambient = new Color(0.36f, 0.38f, 0.44f);
        fogOn = false;
        fogCol = new Color(0.72f, 0.80f, 0.88f);
        mode = FogMode.Exponential;
        density = 0.01f;
        fogStart = 0f;
        fogEnd = 300f;
        skyTop = new Color(0.22f, 0.42f, 0.78f);
        skyHorizon = new Color(0.74f, 0.84f, 0.94f);
        skyGround = new Color(0.36f, 0.34f, 0.32f);
        sunIntensity = 1f;
        sunSize = 1.6f;
        cover = 0.4f;
        clouds = new Color(1f, 1f, 1f);
        wind = new System.Numerics.Vector2(0.05f, 0.02f);
        hillsHeight = 0.05f;
        hillsTint = 0.6f;
        sunLight = null;
    }

    // values belong to one runtime: a new runtime (a new test) starts from the defaults, and the scene
    // system resets them before each single load builds its scene
    private static void Sync()
    {
        var rt = Runtime.Current;
        if (rt == owner) return;
        owner = rt;
        ResetValues();
        rt?.GetSystem<RenderSystem>();
    }

    /// <summary>Fog factor (1 = clear, 0 = all fog) at a distance, as the shaders compute it.</summary>
    public static float FogVisibility(float distance)
    {
        Sync();
        if (!fogOn) return 1f;
        return mode switch
        {
            FogMode.Linear => fogEnd > fogStart ? Mathf.Clamp01((fogEnd - distance) / (fogEnd - fogStart)) : (distance < fogEnd ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-density * distance),
            _ => MathF.Exp(-(density * distance) * (density * distance)),
        };
    }
}
