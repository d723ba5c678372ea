/*
 * Checks the two tables RaylibInput uses to translate keys and pad buttons: each must cover its
 * enum, apart from KeyCode.None, and send no two entries to the same raylib value.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Input;

// The raylib backend itself needs a window; its translation tables do not.
public sealed class RaylibInputMapTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        // Comparing whole sorted lists catches missing, extra and repeated keys alike.
        Assert.Equal(keys.OrderBy(k => k), RaylibInput.Keys.Select(m => m.Key).OrderBy(k => k));
        Assert.Equal(RaylibInput.Keys.Length, RaylibInput.Keys.Select(m => m.Raylib).Distinct().Count());

        // Swapped pairs would still pass the checks above, so a few are compared by name.
        var map = RaylibInput.Keys.ToDictionary(m => m.Key, m => m.Raylib.ToString());
        Assert.Equal("Q", map[KeyCode.Q]);
        Assert.Equal("Seven", map[KeyCode.Alpha7]);
        Assert.Equal("F11", map[KeyCode.F11]);
        Assert.Equal("Enter", map[KeyCode.Return]);
        Assert.Equal("Left", map[KeyCode.LeftArrow]);
    }

    [Fact]
    public void Every_pad_button_maps_to_its_own_raylib_button()
    {
        Assert.Equal(Enum.GetValues<GamepadButton>(), RaylibInput.PadButtons.Select(m => m.Button).OrderBy(b => b));
        Assert.Equal(RaylibInput.PadButtons.Length, RaylibInput.PadButtons.Select(m => m.Raylib).Distinct().Count());
    }
}
