namespace MotoPursuit.Game;

/// <summary>
/// The level countdown as the rewarded-video dispatcher reaches it: the extra-time reward and the declined
/// offer. The countdown of the running level implements it; the dispatcher finds it among the active objects.
/// </summary>
public interface ILevelTimer
{
    /// <summary>The extra-time video was watched: a fresh countdown.</summary>
    void AllowRevival();
    /// <summary>The extra-time offer was declined: the level is lost.</summary>
    void LevelFail();
}
