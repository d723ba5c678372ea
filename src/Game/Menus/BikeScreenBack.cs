using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Back on bike selection: out of the gun view first, then to the screen the player came from.</summary>
public sealed class BikeScreenBack : Behaviour
{
    public GunUIGarage? garage;
    public GameObject? bikeSelection, levelSelection, regionSelection, mainMenu;
    /// <summary>Where back leads; level selection unless the opener said otherwise.</summary>
    public GameObject? returnTo;

    public void Back()
    {
        if (GameConstants.ViewingGunsInGarage && garage.Alive())
        {
            garage.ExitGunViews(false);
            return;
        }
        var to = GameConstants.selectedRegion == GameConstants.RegionEnum.TRAINING ? regionSelection : returnTo.Alive() ? returnTo : levelSelection;
        if (bikeSelection.Alive()) bikeSelection.SetActive(false);
        if (to.Alive()) to.SetActive(true);
        returnTo = levelSelection;
    }
}
