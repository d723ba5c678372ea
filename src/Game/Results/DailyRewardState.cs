/*
 * Tells an unclaimed reward, available or not, from a claimed one.
 */
namespace MotoPursuit.Game;

public enum DailyRewardState { UNCLAIMED_AVAILABLE = 0, UNCLAIMED_UNAVAILABLE = 1, CLAIMED = 2 }
