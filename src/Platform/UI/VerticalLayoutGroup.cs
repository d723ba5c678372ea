/*
 * Arranges along axis 1, with the work done by the base class.
 */
namespace MotoPursuit.Platform;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void Arrange() => ArrangeAlong(1);
}
