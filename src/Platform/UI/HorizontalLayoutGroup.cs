/*
 * Runs the inherited row-or-column pass with axis 0, the horizontal one.
 */
namespace MotoPursuit.Platform;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void Arrange() => ArrangeAlong(0);
}
