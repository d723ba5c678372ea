/*
 * Holds the data of one tutorial step: texts, target button, delay and the events for showing and
 * completing it.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>One step of the main-menu tutorial.</summary>
[DataRecord]
public sealed class FTUE_Element
{
    public string name = "";
    public string hint = "";
    public RectTransform? targetBtn;
    public float expectedDelay;
    public SceneEvent onShowTutorialOfMe = new();
    public SceneEvent onCompleteTutorialOfMe = new();
}
