/*
 * Checks how scripted fingers become Touch values with an id, position, movement and phase. Most
 * tests change the script, run a frame through InputFixture and read the touches from the In
 * facade; phases advance once a frame, so the number of frames between reads matters.
 */
using System.Numerics;
using MotoPursuit.Platform;
using In = MotoPursuit.Platform.Input;

namespace MotoPursuit.Platform.Tests.Input;

public sealed class TouchTests
{
    private static Touch[] Touches() => Enumerable.Range(0, In.touchCount).Select(In.GetTouch).ToArray();

    [Fact]
    public void Finger_goes_through_began_stationary_moved_ended()
    {
        using var f = new InputFixture();
        f.Script.BeginTouch(7, new Vector2(10, 20));
        f.Frame();
        Assert.Equal([new Touch(7, new(10, 20), Vector2.Zero, TouchPhase.Began)], Touches());
        f.Frame();
        Assert.Equal([new Touch(7, new(10, 20), Vector2.Zero, TouchPhase.Stationary)], Touches());
        f.Script.MoveTouch(7, new Vector2(15, 18));
        f.Frame();
        // The movement is measured from the last frame: (15, 18) − (10, 20) = (5, −2).
        Assert.Equal([new Touch(7, new(15, 18), new(5, -2), TouchPhase.Moved)], Touches());
        f.Script.EndTouch(7);
        f.Frame();
        // A lifted finger stays listed for one more frame at its last position, so readers can see
        // it end.
        Assert.Equal([new Touch(7, new(15, 18), Vector2.Zero, TouchPhase.Ended)], Touches());
        f.Frame();
        Assert.Empty(Touches());

        f.Script.BeginTouch(7, new Vector2(1, 1)); // the same finger again is a new touch
        f.Frame();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).phase);
    }

    [Fact]
    public void Fingers_are_tracked_by_id_in_order_of_arrival()
    {
        using var f = new InputFixture();
        f.Script.BeginTouch(1, new Vector2(0, 0));
        f.Frame();
        f.Script.BeginTouch(2, new Vector2(50, 50));
        f.Script.MoveTouch(1, new Vector2(3, 0));
        f.Frame();
        Assert.Equal([(1, TouchPhase.Moved), (2, TouchPhase.Began)], Touches().Select(t => (t.fingerId, t.phase)));
        f.Script.EndTouch(1);
        f.Frame();
        // The ended finger still fills index 0, so finger 2 stays at index 1 and index 2 is the
        // first one out of range.
        Assert.Equal([(1, TouchPhase.Ended), (2, TouchPhase.Stationary)], Touches().Select(t => (t.fingerId, t.phase)));
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(2));
        Assert.True(In.touchSupported);
    }

    [Fact]
    public void Changing_the_backend_cancels_touches_in_progress()
    {
        using var f = new InputFixture();
        f.Script.BeginTouch(3, new Vector2(5, 5));
        f.Frame();
        // The new backend knows nothing of finger 3, so the touch is reported as Canceled for one
        // frame, not as Ended.
        f.System.Backend = new ScriptedInput();
        f.Frame();
        Assert.Equal([new Touch(3, new(5, 5), Vector2.Zero, TouchPhase.Canceled)], Touches());
        f.Frame();
        Assert.Empty(Touches());
    }

    [Fact]
    public void Scripted_touch_misuse_is_reported()
    {
        // No system or frame is needed, because the script checks each call at once.
        var script = new ScriptedInput();
        script.BeginTouch(1, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => script.BeginTouch(1, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => script.MoveTouch(2, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => script.EndTouch(2));
    }
}
