using MotoPursuit.Game.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A level card's picture, redrawn for the region on show each time the card appears.</summary>
public sealed class LevelPicture : Behaviour
{
    public int level;

    protected override void OnEnable()
    {
        var region = GameConstants.selectedRegion;
        var look = RegionScreen.Looks.FirstOrDefault(l => l.Region == region) ?? RegionScreen.Looks[0];
        if (GetComponent<Image>() is { } img) img.sprite = LevelThumbnails.Get(region, level, look.Color);
    }
}
