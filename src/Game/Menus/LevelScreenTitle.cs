using MotoPursuit.Game.Menus;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Names the region on show in the level screen's title.</summary>
public sealed class LevelScreenTitle : Behaviour
{
    public Text? title;

    protected override void OnEnable()
    {
        var look = RegionScreen.Looks.FirstOrDefault(l => l.Region == GameConstants.selectedRegion);
        if (title.Alive() && look is not null) title.text = look.Name + " — choose a level";
    }
}
