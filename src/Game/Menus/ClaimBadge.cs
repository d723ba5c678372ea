using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A dot on the daily-reward button while a calendar day can be claimed.</summary>
public sealed class ClaimBadge : Behaviour
{
    public GameObject? dot;

    protected override void Update()
    {
        bool due = DailyRewards.instance.Alive() && DailyRewards.instance.isInitialized && DailyRewards.instance.availableReward > 0;
        if (dot.Alive() && dot.activeSelf != due) dot.SetActive(due);
    }
}
