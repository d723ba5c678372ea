/*
 * Carries the references that the main menu's screen builders hand to one another. The three
 * required members are fixed at construction, while the plain fields start null and are filled as
 * builders run, so a builder that reads a field immediately must come after the one that sets it.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Menus;

/// <summary>What the main menu's screen builders share while the scene is built.</summary>
public sealed class MenuBuild
{
    public required Canvas Canvas { get; init; }
    public required AudioSource Click { get; init; }
    public required Ui_Handler Ui { get; init; }
    public Transform Root => Canvas.transform;

    public GameObject MainPanel = null!;
    public GameObject Regions = null!;
    public GameObject Levels = null!;
    public GameObject Bikes = null!;
    public SelectLevel LevelSelect = null!;
    public SelectBicycle BikeSelect = null!;
    public GunUIGarage Garage = null!;
    public Text Coins = null!;
    public GameObject BikeParent = null!;
    public GameObject NewBikeLocation = null!;
    public Transform Turntable = null!;

    // tutorial targets
    public RectTransform PlayButton = null!;
    /// <summary>
    /// RegionScreen.Build fills this with the first card of the first set.
    /// </summary>
    public RectTransform FirstRegionCard = null!;
    public RectTransform FirstLevelButton = null!;
    public RectTransform RideButton = null!;
}
