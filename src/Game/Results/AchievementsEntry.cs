using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One row of the achievements list.</summary>
public sealed class AchievementsEntry : Behaviour
{
    public Text? achievementName;
    public Text? achievementDescription;
    public Image? tick;
}
