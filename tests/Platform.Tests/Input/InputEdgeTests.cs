/*
 * Checks the held, down and up states of keys, mouse and pad buttons, what happens when the
 * backend is missing or removed, and the pointer and wheel. State changes only in BeginFrame, so
 * the tests set the script, run a frame and then read the static In facade. Down and up edges last
 * one frame, so each extra frame between reads matters.
 */
using System.Numerics;
using MotoPursuit.Platform;
using In = MotoPursuit.Platform.Input;

namespace MotoPursuit.Platform.Tests.Input;

public sealed class InputEdgeTests
{
    /// <summary>
    /// KeyButton and PadButton are two ways to hold the same "Jump" button, which is why Read
    /// answers both from its default arm.
    /// </summary>
    public enum Source { Key, MouseButton, KeyButton, PadButton }

    /// <summary>
    /// Only changes the script; the caller must run a frame before Read can see it.
    /// </summary>
    private static void Hold(InputFixture f, Source source, bool held)
    {
        switch (source)
        {
            case Source.Key: f.Script.SetKey(KeyCode.J, held); break;
            case Source.MouseButton: f.Script.SetMouseButton(1, held); break;
            case Source.KeyButton: f.Script.SetKey(KeyCode.Space, held); break;
            case Source.PadButton: f.Script.SetGamepadButton(GamepadButton.South, held); break;
        }
    }

    private static (bool Held, bool Down, bool Up) Read(Source source) => source switch
    {
        Source.Key => (In.GetKey(KeyCode.J), In.GetKeyDown(KeyCode.J), In.GetKeyUp(KeyCode.J)),
        Source.MouseButton => (In.GetMouseButton(1), In.GetMouseButtonDown(1), In.GetMouseButtonUp(1)),
        _ => (In.GetButton("Jump"), In.GetButtonDown("Jump"), In.GetButtonUp("Jump")),
    };

    /// <summary>
    /// The same sequence must hold for each source: idle, down on the first held frame, held
    /// without an edge, up once, idle again.
    /// </summary>
    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.MouseButton)]
    [InlineData(Source.KeyButton)]
    [InlineData(Source.PadButton)]
    public void Down_on_first_held_frame_only_then_up_once(Source source)
    {
        using var f = new InputFixture();
        f.Frame();
        Assert.Equal((false, false, false), Read(source));

        Hold(f, source, true);
        Assert.Equal((false, false, false), Read(source)); // nothing changes until the next frame is polled
        f.Frame();
        Assert.Equal((true, true, false), Read(source));
        f.Frames(3);
        Assert.Equal((true, false, false), Read(source));

        Hold(f, source, false);
        f.Frame();
        Assert.Equal((false, false, true), Read(source));
        f.Frame();
        Assert.Equal((false, false, false), Read(source));
    }

    [Fact]
    public void Any_key_counts_keys_mouse_and_pad_buttons_and_their_first_frame()
    {
        using var f = new InputFixture();
        f.Frame();
        Assert.False(In.anyKey);
        Assert.False(In.anyKeyDown);

        f.Script.Press(KeyCode.Q);
        f.Frame();
        Assert.True(In.anyKey && In.anyKeyDown);
        f.Frame();
        Assert.True(In.anyKey);
        Assert.False(In.anyKeyDown);

        f.Script.SetMouseButton(0, true); // a second input going down while one is held is a new press
        f.Frame();
        Assert.True(In.anyKeyDown);

        // All inputs must be up for a frame first, so that the pad's Start button alone accounts
        // for the next anyKey.
        f.Script.ReleaseAll();
        f.Frame();
        Assert.False(In.anyKey);
        f.Script.SetGamepadButton(GamepadButton.Start, true);
        f.Frame();
        Assert.True(In.anyKey && In.anyKeyDown);
        f.Script.GamepadConnected = false; // an unplugged pad holds nothing
        f.Frame();
        Assert.False(In.anyKey);
    }

    [Fact]
    public void Removing_the_backend_releases_what_it_held()
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.W);
        f.Frame();
        // With no backend the next frame polls nothing as held, so W goes up with a normal up edge
        // instead of staying stuck.
        f.System.Backend = null;
        f.Frame();
        Assert.False(In.GetKey(KeyCode.W));
        Assert.True(In.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void A_system_without_backend_reads_nothing_and_never_throws()
    {
        // InputFixture always brings a scripted backend, so a bare system is installed by hand
        // here. The previous one must be put back even when an assert fails, or later tests would
        // read this one.
        var previous = InputSystem.Current;
        try
        {
            InputSystem.Current = new InputSystem();
            InputSystem.Current.BeginFrame(1f / 60f);
            Assert.False(In.anyKey || In.GetKey(KeyCode.Space) || In.GetMouseButton(0) || In.GetButton("Jump"));
            Assert.Equal(0f, In.GetAxis("Horizontal"));
            Assert.Equal(Vector3.Zero, In.mousePosition);
            Assert.Equal(0, In.touchCount);
            Assert.False(In.touchSupported);
            // KeyCode.None and mouse buttons outside the valid range, negative ones included, read
            // as not held.
            Assert.False(In.GetKey(KeyCode.None) || In.GetMouseButton(7) || In.GetMouseButton(-1));
        }
        finally
        {
            InputSystem.Current = previous;
        }
    }

    [Fact]
    public void Pointer_position_wheel_and_motion_axes()
    {
        using var f = new InputFixture();
        f.Script.SetMousePosition(new Vector2(100, 100));
        f.Frame();
        Assert.Equal(new Vector3(100, 100, 0), In.mousePosition);
        // A first position has nothing to be compared with, so it must not count as a jump from
        // (0, 0) to (100, 100).
        Assert.Equal(0f, In.GetAxis("Mouse X")); // no motion on the first reading

        f.Script.SetMousePosition(new Vector2(110, 90)); // right and up (screen y grows down)
        f.Script.SetScroll(new Vector2(0, 2));
        f.Frame();
        // Ten pixels read as 1, a factor of 0.1, and y is turned round so that 100 to 90 gives +1.
        // The wheel uses the same factor: 2 notches give 0.2. The last argument here is a number
        // of decimal places, not a tolerance.
        Assert.Equal(1f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(1f, In.GetAxis("Mouse Y"), 5);
        Assert.Equal(new Vector2(0, 2), In.mouseScrollDelta);
        Assert.Equal(0.2f, In.GetAxis("Mouse ScrollWheel"), 5);

        f.Frame(); // still pointer, and a wheel notch lasts one frame
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(Vector2.Zero, In.mouseScrollDelta);
    }
}
