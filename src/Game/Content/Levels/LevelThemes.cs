/*
 * Defines five fixed looks and puts a chosen one on the scene. ForRegion maps a region to a theme,
 * Of maps the theme to its look, and Apply writes that look's sky, fog and ambient light into the
 * global RenderSettings and creates the sun. The same look is what LevelMaterials.For takes, so
 * passing one look to both keeps light and surfaces in step. The looks are shared instances, and
 * their Walls and Props arrays can still be written to, so treat them as read-only.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>What kind of thing stands by the road in a theme.</summary>
public enum Roadside { Tower, House, Tree, Pine, Rock, Mesa, Container, Crane, SnowBank, NeonSign, Lamp, PoliceCar, ParkedCar }

/// <summary>A region's look: sky, fog, sun, ambient light, ground and building palette, the roadside props.</summary>
public sealed record ThemeLook(
    LevelTheme Theme, Color SkyTop, Color SkyHorizon, Color SkyGround, Color Fog, float FogStart, float FogEnd, Color Ambient,
    Color SunColour, float SunIntensity, Vector3 SunEuler, float SunDisc, Color GroundTint, Color[] Walls, Color Roof, Color Window,
    bool LitWindows, Roadside[] Props, Color Kerb, Color Paint);

/// <summary>The five region looks and the scene lighting they set.</summary>
public static class LevelThemes
{
    /// <summary>
    /// City is also the fallback of both Of and ForRegion, so it appears for any value without its
    /// own arm. Its fog starts and ends farthest away, at 140 and 800. Tower fills two of the six
    /// Props entries; dropping the repeat changes its share of the list.
    /// </summary>
    public static readonly ThemeLook City = new(LevelTheme.City,
        new Color(0.22f, 0.46f, 0.86f), new Color(0.74f, 0.85f, 0.95f), new Color(0.40f, 0.42f, 0.38f),
        new Color(0.74f, 0.82f, 0.90f), 140f, 800f, new Color(0.44f, 0.46f, 0.52f),
        new Color(1f, 0.97f, 0.90f), 1.05f, new Vector3(50f, -35f, 0f), 1f, new Color(0.75f, 0.95f, 0.7f),
        [Color.Hex(0xD7CCC8), Color.Hex(0xB0BEC5), Color.Hex(0xE0D6B8), Color.Hex(0x90A4AE)], Color.Hex(0x455A64), Color.Hex(0x7FA8C9),
        false, [Roadside.Tower, Roadside.Tower, Roadside.House, Roadside.Tree, Roadside.ParkedCar, Roadside.Lamp], Color.Hex(0xD32F2F), Color.white);

    /// <summary>
    /// The strongest and steepest sun of the five, with intensity 1.25 and a pitch of 62 degrees.
    /// Its theme value also selects the separate canyon rock material in LevelMaterials.
    /// </summary>
    public static readonly ThemeLook Desert = new(LevelTheme.Desert,
        new Color(0.30f, 0.52f, 0.85f), new Color(0.96f, 0.84f, 0.64f), new Color(0.55f, 0.38f, 0.25f),
        new Color(0.93f, 0.78f, 0.58f), 90f, 600f, new Color(0.55f, 0.45f, 0.38f),
        new Color(1f, 0.88f, 0.70f), 1.25f, new Vector3(62f, 20f, 0f), 1.3f, new Color(1.0f, 0.72f, 0.50f),
        [Color.Hex(0xB5562E), Color.Hex(0xC46A3A), Color.Hex(0x9E4A2A)], Color.Hex(0x7A3B22), Color.Hex(0x3B2A20),
        false, [Roadside.Rock, Roadside.Mesa, Roadside.Rock, Roadside.Mesa], Color.Hex(0xE0B020), Color.Hex(0xF3E2B0));

    /// <summary>
    /// Kerb and paint share one yellow, so the kerb stripes and the road markings match; change
    /// both to keep that.
    /// </summary>
    public static readonly ThemeLook Docks = new(LevelTheme.Docks,
        new Color(0.36f, 0.44f, 0.54f), new Color(0.66f, 0.72f, 0.76f), new Color(0.25f, 0.30f, 0.34f),
        new Color(0.60f, 0.66f, 0.70f), 60f, 420f, new Color(0.40f, 0.44f, 0.48f),
        new Color(0.90f, 0.92f, 0.95f), 0.8f, new Vector3(35f, 120f, 0f), 0.4f, new Color(0.55f, 0.58f, 0.60f),
        [Color.Hex(0xC0392B), Color.Hex(0x1F6FB2), Color.Hex(0x2E8B57), Color.Hex(0xE67E22), Color.Hex(0x7F8C8D)], Color.Hex(0x34495E), Color.Hex(0x9DB4C0),
        false, [Roadside.Container, Roadside.Container, Roadside.Crane, Roadside.Container, Roadside.Lamp], Color.Hex(0xF1C40F), Color.Hex(0xF1C40F));

    /// <summary>
    /// The sun stands only 8 degrees up, so shadows on flat ground run about seven times an
    /// object's height. LitWindows makes the windows emissive, while kerb and paint stay ordinary
    /// lit materials.
    /// </summary>
    public static readonly ThemeLook Snow = new(LevelTheme.Snow,
        new Color(0.16f, 0.16f, 0.38f), new Color(0.95f, 0.55f, 0.42f), new Color(0.70f, 0.72f, 0.80f),
        new Color(0.62f, 0.55f, 0.66f), 50f, 380f, new Color(0.42f, 0.42f, 0.55f),
        new Color(1f, 0.62f, 0.42f), 0.75f, new Vector3(8f, -70f, 0f), 1.6f, new Color(0.95f, 0.97f, 1.0f),
        [Color.Hex(0x6D4C41), Color.Hex(0x8D6E63)], Color.Hex(0xF5F5F5), Color.Hex(0xFFD180),
        true, [Roadside.Pine, Roadside.Pine, Roadside.SnowBank, Roadside.Pine, Roadside.PoliceCar], Color.Hex(0x1565C0), Color.Hex(0xFFEB3B));

    /// <summary>
    /// SunDisc is zero, yet the directional light still shines at 0.35, so surfaces keep some
    /// shading. Kerb and paint colours double as glow colours here: LevelMaterials scales them by
    /// 0.6 and 0.7 for emission.
    /// </summary>
    public static readonly ThemeLook Neon = new(LevelTheme.Neon,
        new Color(0.03f, 0.02f, 0.10f), new Color(0.22f, 0.06f, 0.30f), new Color(0.04f, 0.04f, 0.08f),
        new Color(0.12f, 0.05f, 0.20f), 40f, 360f, new Color(0.32f, 0.30f, 0.48f),
        new Color(0.55f, 0.6f, 1f), 0.35f, new Vector3(60f, 30f, 0f), 0f, new Color(0.25f, 0.25f, 0.32f),
        [Color.Hex(0x263238), Color.Hex(0x1A1A2E), Color.Hex(0x2D2A4A)], Color.Hex(0x101018), Color.Hex(0xFFE082),
        true, [Roadside.Tower, Roadside.NeonSign, Roadside.Tower, Roadside.Lamp, Roadside.NeonSign], Color.Hex(0xFF2BD6), Color.Hex(0x2BF0FF));

    /// <summary>
    /// A new theme needs an arm here, and one in ForRegion if a region is to use it; without them
    /// it silently becomes City.
    /// </summary>
    public static ThemeLook Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Desert => Desert,
        LevelTheme.Docks => Docks,
        LevelTheme.Snow => Snow,
        LevelTheme.Neon => Neon,
        _ => City,
    };

    /// <summary>The region's own look: city by day, desert canyon, harbour docks, snowy pass at dusk, neon night city; training rides in the city.</summary>
    public static LevelTheme ForRegion(GameConstants.RegionEnum region) => region switch
    {
        GameConstants.RegionEnum.REGION2 => LevelTheme.Desert,
        GameConstants.RegionEnum.REGION3 => LevelTheme.Docks,
        GameConstants.RegionEnum.REGION4 => LevelTheme.Snow,
        GameConstants.RegionEnum.REGION5 => LevelTheme.Neon,
        _ => LevelTheme.City,
    };

    /// <summary>Sets the scene's sky, fog and ambient light and adds its sun.</summary>
    public static Light Apply(ThemeLook look)
    {
        // These settings are global, so each call replaces the whole look before it. A field added
        // to ThemeLook for the scene has no effect until it is copied here.
        RenderSettings.ambientLight = look.Ambient;
        RenderSettings.fog = true;
        // Linear mode is what gives the start and end distances their meaning: no fog up to the
        // start, full fog from the end. In City, 470 is halfway between 140 and 800 and gives half
        // fog.
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
        RenderSettings.skyTopColor = look.SkyTop;
        RenderSettings.skyHorizonColor = look.SkyHorizon;
        RenderSettings.skyGroundColor = look.SkyGround;
        RenderSettings.sunDiscIntensity = look.SunDisc;
        // Each call creates another sun object and removes none, so call this once per scene or
        // dispose of the returned light's object first.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sun.intensity = look.SunIntensity;
        sun.color = look.SunColour;
        // SunEuler holds degrees: X tilts the light down towards the ground and Y turns it around
        // the vertical.
        sun.transform.rotation = Quaternion.Euler(look.SunEuler.X, look.SunEuler.Y, look.SunEuler.Z);
        // The render settings must point at this new light, not one from an earlier scene; the
        // caller gets the same light for further changes.
        RenderSettings.sun = sun;
        return sun;
    }
}
