using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One achievement: a step count towards a target; stored as a whole in the save file.</summary>
[DataRecord]
public sealed class AchievementsInfo
{
    public string achievementsName = "";
    public string achievementsDescription = "";
    public string achievementId = "";
    public int stepsToUnlock;
    public int currentStep;
    public bool status;
}
