/*
 * Shows one day of the calendar: its owner sets day and reward and calls Initialize for the fixed
 * texts and picture, then sets state and calls Refresh each time the claims change.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One day cell of the calendar.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public bool showRewardName;
    public Image? tick;
    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Color colorClaim = Color.white;
    public Color colorUnclaimed = Color.white;
    public int day;
    public Reward reward = new();
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    public void Initialize()
    {
        if (textDay.Alive()) textDay.text = "Day " + day;
        // A reward below 1 shows its unit alone; 250 with unit Coins reads "250 Coins" when
        // showRewardName is set and "250" otherwise.
        if (textReward.Alive())
            textReward.text = reward.reward < 1 ? reward.unit : showRewardName ? reward.reward + " " + reward.unit : reward.reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (imageReward.Alive() && reward.sprite is not null) imageReward.sprite = reward.sprite;
    }

    public void Refresh()
    {
        if (tick.Alive()) tick.gameObject.SetActive(state == DailyRewardState.CLAIMED);
        if (imageRewardBackground.Alive())
            imageRewardBackground.color = state == DailyRewardState.UNCLAIMED_AVAILABLE ? colorClaim : colorUnclaimed;
    }
}
