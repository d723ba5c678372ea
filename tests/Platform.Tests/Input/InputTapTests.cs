/*
 * Checks that key presses which start and end between two polls still produce their edges, for
 * plain keys and for the "Jump" button. The tests tap through the fixture's script, run a frame
 * and read the static In facade.
 */
using MotoPursuit.Platform;
using In = MotoPursuit.Platform.Input;

namespace MotoPursuit.Platform.Tests.Input;

/// <summary>Taps shorter than a frame: the backend reports the press, the key is no longer held when polled.</summary>
public sealed class InputTapTests
{
    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_down_and_up_in_that_frame()
    {
        using var f = new InputFixture();
        f.Frame();
        f.Script.Tap(KeyCode.F12);
        f.Frame();
        Assert.True(In.GetKeyDown(KeyCode.F12));
        Assert.True(In.GetKeyUp(KeyCode.F12));
        Assert.False(In.GetKey(KeyCode.F12));
        Assert.True(In.anyKeyDown);
        f.Frame();
        Assert.False(In.GetKeyDown(KeyCode.F12));
        Assert.False(In.GetKeyUp(KeyCode.F12));
    }

    [Fact]
    public void Every_tap_counts_however_short()
    {
        using var f = new InputFixture();
        int presses = 0, jumps = 0;
        // Each tap gets two frames, and both are counted: the first must show the press and the
        // second must not. A total of 20 therefore rules out lost taps as well as edges that last
        // too long.
        for (int i = 0; i < 20; i++)
        {
            f.Script.Tap(KeyCode.F12);
            f.Script.Tap(KeyCode.Space); // the "Jump" button's key
            f.Frames(1, fps: 8);
            if (In.GetKeyDown(KeyCode.F12)) presses++;
            if (In.GetButtonDown("Jump")) jumps++;
            f.Frames(1, fps: 8);
            if (In.GetKeyDown(KeyCode.F12)) presses++;
            if (In.GetButtonDown("Jump")) jumps++;
        }
        Assert.Equal(20, presses);
        Assert.Equal(20, jumps);
    }

    [Fact]
    public void A_second_press_of_a_held_key_within_a_frame_is_a_new_press()
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.J);
        f.Frames(2);
        Assert.False(In.GetKeyDown(KeyCode.J));
        // J is held at both polls, so comparing held states would show no change; the new down
        // edge can only come from the press the backend reports.
        f.Script.Tap(KeyCode.J); // released and pressed again between two polls, still held
        f.Frame();
        Assert.True(In.GetKeyDown(KeyCode.J));
        Assert.False(In.GetKeyUp(KeyCode.J));
        Assert.True(In.GetKey(KeyCode.J));
    }
}
