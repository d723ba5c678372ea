/*
 * Checks how named axes and buttons turn keys, sticks, pad and mouse buttons into values. Each
 * test builds an InputFixture, which makes its own InputSystem the current one behind the static
 * In facade and puts the previous one back when disposed. A test changes the script, runs frames,
 * then reads; the order matters, because a script change shows only after the next BeginFrame.
 * With a rate of 3 per second at 60 fps a key moves an axis by 0.05 a frame, which many expected
 * numbers build on.
 */
using MotoPursuit.Platform;
using In = MotoPursuit.Platform.Input;

namespace MotoPursuit.Platform.Tests.Input;

public sealed class InputAxisTests
{
    /// <summary>
    /// Smoothed values are sums of float steps, so they are compared with some slack, kept far
    /// below the smallest step compared with it (1.5 / 60 = 0.025).
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory] // sensitivity 3 per second: 0.05 a frame at 60 fps, 0.06 at 50 fps, capped at 1
    [InlineData(60f, 1, 0.05f)]
    [InlineData(60f, 10, 0.5f)]
    [InlineData(60f, 19, 0.95f)]
    [InlineData(60f, 20, 1f)]
    [InlineData(60f, 45, 1f)]
    [InlineData(50f, 1, 0.06f)]
    [InlineData(50f, 10, 0.6f)]
    [InlineData(50f, 16, 0.96f)]
    [InlineData(50f, 17, 1f)]
    public void Held_key_rises_at_sensitivity(float fps, int frames, float expected)
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.D);
        f.Frames(frames, fps);
        Assert.Equal(expected, In.GetAxis("Horizontal"), Tolerance);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));

        // Vertical has not moved yet, so it climbs from 0 over the same number of frames and must
        // mirror the first result with the sign turned.
        f.Script.Release(KeyCode.D);
        f.Script.Press(KeyCode.S);
        f.Frames(frames, fps);
        Assert.Equal(-expected, In.GetAxis("Vertical"), Tolerance);
        Assert.Equal(-1f, In.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// The fall starts from wherever the rise got to: 10 frames at 50 fps reach 0.6, and 5 released
    /// frames take off 5 × 0.06, leaving 0.3. The raw value does not wait for that and is 0 once
    /// the release is polled.
    /// </summary>
    [Theory] // gravity 3 per second back to 0
    [InlineData(60f, 20, 5, 0.75f)]
    [InlineData(60f, 20, 19, 0.05f)]
    [InlineData(60f, 20, 20, 0f)]
    [InlineData(50f, 10, 5, 0.3f)]
    [InlineData(50f, 10, 10, 0f)]
    public void Released_key_falls_back_at_gravity(float fps, int held, int released, float expected)
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.RightArrow);
        f.Frames(held, fps);
        f.Script.Release(KeyCode.RightArrow);
        f.Frames(released, fps);
        Assert.Equal(expected, In.GetAxis("Horizontal"), Tolerance);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The two rates differ so that swapping them would show: 5 frames at 6 / 60 rise to 0.5, then
    /// 6 frames at 1.5 / 60 take off 0.15, leaving 0.35.
    /// </summary>
    [Fact]
    public void Sensitivity_sets_the_rise_and_gravity_the_fall()
    {
        using var f = new InputFixture();
        f.System.DefineAxis(new InputAxis("Lean") { PositiveKeys = [KeyCode.E], Sensitivity = 6f, Gravity = 1.5f });
        f.Script.Press(KeyCode.E);
        f.Frames(5);
        Assert.Equal(0.5f, In.GetAxis("Lean"), Tolerance);
        f.Script.Release(KeyCode.E);
        f.Frames(6);
        Assert.Equal(0.35f, In.GetAxis("Lean"), Tolerance);
    }

    [Theory]
    [InlineData(true, -0.05f)]  // jumps to 0, then one frame towards −1
    [InlineData(false, 0.45f)]  // slides through from 0.5
    public void Reversing_direction_snaps_to_zero_first(bool snap, float afterOneFrame)
    {
        using var f = new InputFixture();
        // The asserts read "Horizontal", so this relies on that axis being the first default. The
        // changed copy replaces it by name in this system only.
        f.System.DefineAxis(InputAxis.Defaults[0] with { Snap = snap });
        f.Script.Press(KeyCode.D);
        f.Frames(10);
        // Both key changes fall between the same two polls, so the axis sees a direct switch from
        // right to left with no frame of gravity in between.
        f.Script.Release(KeyCode.D);
        f.Script.Press(KeyCode.A);
        f.Frame();
        Assert.Equal(afterOneFrame, In.GetAxis("Horizontal"), Tolerance);
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Opposite_keys_cancel_and_fall_back_like_no_key()
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.A);
        f.Script.Press(KeyCode.D);
        f.Frames(10);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        // A button asks whether one of its keys is held, whatever the direction, so it stays true
        // while the axis reads 0.
        Assert.True(In.GetButton("Horizontal"));

        // D alone lifts the axis to 0.5. LeftArrow against it then leaves no direction, so one
        // frame of gravity gives 0.45; Snap plays no part because the direction is cancelled, not
        // reversed.
        f.Script.Release(KeyCode.A);
        f.Frames(10);
        f.Script.Press(KeyCode.LeftArrow); // the other key of the same direction also cancels
        f.Frame();
        Assert.Equal(0.45f, In.GetAxis("Horizontal"), Tolerance);
    }

    /// <summary>
    /// The dead zone only hides the value from readers while smoothing goes on underneath: the
    /// hidden 0.05 grows to 0.1 in the second frame, and a value right at the edge is let through.
    /// </summary>
    [Fact]
    public void Smoothed_values_below_the_dead_zone_read_zero()
    {
        using var f = new InputFixture();
        f.System.DefineAxis(new InputAxis("Lean") { PositiveKeys = [KeyCode.E], DeadZone = 0.1f });
        f.Script.Press(KeyCode.E);
        f.Frame();
        Assert.Equal(0f, In.GetAxis("Lean")); // 0.05
        f.Frame();
        Assert.Equal(0.1f, In.GetAxis("Lean"), Tolerance);
        f.Frames(8);
        f.Script.Release(KeyCode.E);
        f.Frames(9); // 0.5 − 0.45
        Assert.Equal(0f, In.GetAxis("Lean"));
    }

    [Fact]
    public void Default_keyboard_dead_zone_hides_only_tiny_values()
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.W);
        // BeginFrame is called directly to get a tiny step of 3 × 0.0002; an ordinary frame's 0.05
        // would jump straight over the zone.
        f.System.BeginFrame(0.0002f); // 0.0006 < 0.001
        Assert.Equal(0f, In.GetAxis("Vertical"));
        f.System.BeginFrame(0.0002f); // 0.0012
        // The usual tolerance is too coarse for a value this small.
        Assert.Equal(0.0012f, In.GetAxis("Vertical"), 1e-6f);
    }

    /// <summary>
    /// A stick value outside the zone is not rescaled (0.19 reads 0.19) but is clamped to 1. With
    /// stick 0.3 and a key held, the smoothed key is only 0.05, so the stick wins GetAxis, while
    /// the raw key counts as 1 and wins GetAxisRaw. At 0.1 the stick counts as 0 and the key's 0.05
    /// is left.
    /// </summary>
    [Theory] // sticks are read directly after a 0.19 dead zone; keys and stick: the larger magnitude wins
    [InlineData(0.15f, false, 0f, 0f)]
    [InlineData(-0.18f, false, 0f, 0f)]
    [InlineData(0.19f, false, 0.19f, 0.19f)]
    [InlineData(0.5f, false, 0.5f, 0.5f)]
    [InlineData(-0.8f, false, -0.8f, -0.8f)]
    [InlineData(1.7f, false, 1f, 1f)]
    [InlineData(0.3f, true, 0.3f, 1f)]
    [InlineData(0.1f, true, 0.05f, 1f)]
    [InlineData(-0.6f, true, -0.6f, 1f)]
    public void Stick_reads_directly_and_the_larger_source_wins(float stick, bool keyHeld, float axis, float raw)
    {
        using var f = new InputFixture();
        f.Script.SetGamepadAxis(GamepadAxis.LeftX, stick);
        f.Script.SetGamepadAxis(GamepadAxis.LeftY, stick);
        f.Script.SetKey(KeyCode.D, keyHeld);
        f.Script.SetKey(KeyCode.W, keyHeld);
        f.Frame();
        Assert.Equal(axis, In.GetAxis("Horizontal"), Tolerance);
        Assert.Equal(raw, In.GetAxisRaw("Horizontal"), Tolerance);
        Assert.Equal(axis, In.GetAxis("Vertical"), Tolerance); // stick up is positive, like W

        // Without the pad only the key counts, and it has now been smoothed for two frames: 2 ×
        // 0.05 = 0.1.
        f.Script.GamepadConnected = false;
        f.Frame();
        Assert.Equal(keyHeld ? 0.1f : 0f, In.GetAxis("Horizontal"), Tolerance);
    }

    /// <summary>
    /// Unlike the stick, the d-pad goes through the smoothing, so four frames give 4 × −0.05 rather
    /// than a full −1.
    /// </summary>
    [Fact]
    public void Dpad_steers_like_keys()
    {
        using var f = new InputFixture();
        f.Script.SetGamepadButton(GamepadButton.DpadLeft, true);
        f.Frames(4);
        Assert.Equal(-0.2f, In.GetAxis("Horizontal"), Tolerance);
        Assert.True(In.GetButton("Horizontal"));
        f.Script.SetGamepadButton(GamepadButton.DpadLeft, false);
        f.Script.SetGamepadButton(GamepadButton.DpadUp, true);
        f.Frame();
        Assert.Equal(0.05f, In.GetAxis("Vertical"), Tolerance);
    }

    [Fact]
    public void Override_replaces_the_computed_value_exactly_until_cleared()
    {
        using var f = new InputFixture();
        f.Script.Press(KeyCode.D);
        f.Script.SetGamepadAxis(GamepadAxis.LeftX, -0.9f);
        f.Script.SetAxis("Horizontal", 0.37f);
        f.Script.SetAxis("Throttle", -0.25f); // not defined: the override still reads
        Assert.Equal(0f, In.GetAxis("Horizontal")); // applies from the next frame, like a key
        f.Frames(10);
        // Compared without tolerance: an override skips smoothing, dead zone and the stick's
        // larger −0.9.
        Assert.Equal(0.37f, In.GetAxis("Horizontal"));
        Assert.Equal(0.37f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(-0.25f, In.GetAxis("Throttle"));

        f.Script.ClearAxis("Horizontal");
        // The stick has to be centred, or its −0.9 would beat the keys. D has been held for 11
        // frames by the next read, hence 11 × 0.05 = 0.55.
        f.Script.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        f.Frame();
        Assert.Equal(0.55f, In.GetAxis("Horizontal"), Tolerance); // the keys kept smoothing underneath
    }

    [Fact]
    public void Buttons_jump_and_fire_come_from_keys_mouse_and_pad()
    {
        using var f = new InputFixture();
        f.Script.SetMouseButton(0, true);
        f.Script.SetGamepadButton(GamepadButton.South, true);
        f.Frame();
        Assert.True(In.GetButtonDown("Fire1"));
        Assert.True(In.GetButtonDown("Jump"));
        Assert.Equal(1f, In.GetAxis("Jump"), Tolerance); // buttons rise at once
        // The mouse button goes up and LeftControl goes down between the same two polls, so Fire1
        // is held in both frames and gets no new press. Jump has no source left and goes up.
        f.Script.ReleaseAll();
        f.Script.Press(KeyCode.LeftControl);
        f.Frame();
        Assert.True(In.GetButton("Fire1"));
        Assert.False(In.GetButtonDown("Fire1")); // still held, through another source
        Assert.True(In.GetButtonUp("Jump"));
    }

    [Fact]
    public void Unknown_names_warn_once_each_and_read_zero()
    {
        using var f = new InputFixture();
        // The log is shared state: old lines are cleared so that only this test's warnings are
        // counted, and the console setting is put back in the finally block.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.ClearRecent();
        try
        {
            // Space really holds "Jump", so "jump" reading false below comes from the spelling and
            // not from a lack of input.
            f.Script.Press(KeyCode.Space);
            f.Frame();
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(0f, In.GetAxis("Steer"));
                Assert.Equal(0f, In.GetAxisRaw("Steer"));
                Assert.False(In.GetButton("Steer") || In.GetButtonDown("Steer") || In.GetButtonUp("Steer"));
                Assert.False(In.GetButton("jump")); // names are case-sensitive
                f.Frame();
            }
            // Fifteen reads of "Steer" through five different calls must leave one warning, so the
            // once-only rule goes by name, not by call. The warnings keep the order in which the
            // names were first asked for.
            var warnings = Log.Recent().Where(l => l.StartsWith("[warn]", StringComparison.Ordinal)).ToArray();
            Assert.Equal(2, warnings.Length);
            Assert.Contains("\"Steer\"", warnings[0], StringComparison.Ordinal);
            Assert.Contains("\"jump\"", warnings[1], StringComparison.Ordinal);
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    [Fact]
    public void Defining_an_axis_adds_or_replaces_by_name()
    {
        using var f = new InputFixture();
        f.System.DefineAxis(new InputAxis("Horizontal") { PositiveKeys = [KeyCode.L], NegativeKeys = [KeyCode.J] });
        // D belonged to the old definition. Had its keys been merged with the new ones, D and J
        // would cancel to 0 instead of giving −1.
        f.Script.Press(KeyCode.D);
        f.Script.Press(KeyCode.J);
        f.Frame();
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));
        Assert.Single(f.System.Axes, a => a.Name == "Horizontal");
        Assert.Equal(InputAxis.Defaults.Count, f.System.Axes.Count());
    }
}
