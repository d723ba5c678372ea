using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// Seeded random play for soak tests: every <see cref="Step"/> chooses the next frame's keys (held, released,
/// tapped), pointer moves, clicks, drags, wheel notches, touches, gamepad and window resizes, all through a
/// <see cref="ScriptedInput"/>, so a scene sees what a player mashing every control would give it. The same
/// seed gives the same events, so a failure found once can be ridden again.
/// </summary>
public sealed class InputMonkey
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    private readonly Random random;
    private readonly ScriptedInput input;
    private readonly List<KeyCode> held = new();
    private readonly HashSet<KeyCode> spared;
    private bool dragging, touching;
    private Vector2 pointer;

    /// <param name="spare">Keys never pressed (say Escape, when the run should not keep quitting).</param>
    public InputMonkey(ScriptedInput input, int seed, Vector2 screenSize, IEnumerable<KeyCode>? spare = null)
    {
        this.input = input;
        Seed = seed;
        random = new Random(seed);
        ScreenSize = screenSize;
        spared = new HashSet<KeyCode>(spare ?? []);
        pointer = screenSize / 2f;
    }

    public int Seed { get; }

    /// <summary>The screen the monkey points within; a resize changes it, and the host applies it.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Set by the step that resized the screen, until the next step.</summary>
    public bool Resized { get; private set; }

    /// <summary>Events chosen so far (diagnostics).</summary>
    public long Events { get; private set; }

    /// <summary>The last events chosen, oldest first, each with its step number: what led up to a failure.</summary>
    public IEnumerable<string> RecentEvents => recent.Count < RecentCount ? recent : recent.Skip(next).Concat(recent.Take(next));

    private const int RecentCount = 24;
    private readonly List<string> recent = new(RecentCount);
    private int next, steps;

    private void Note(string what)
    {
        Events++;
        string line = $"step {steps}: {what}";
        if (recent.Count < RecentCount) recent.Add(line);
        else recent[next] = line;
        next = (next + 1) % RecentCount;
    }

    /// <summary>Chooses the next frame's input.</summary>
    public void Step()
    {
        steps++;
        Resized = false;
        Keys();
        Pointer();
        if (Chance(0.02)) Touch();
        if (Chance(0.02)) Pad();
        if (Chance(0.004)) Resize();
    }

    private bool Chance(double p) => random.NextDouble() < p;

    private KeyCode AnyKey()
    {
        while (true)
        {
            var key = AllKeys[random.Next(AllKeys.Length)];
            if (!spared.Contains(key)) return key;
        }
    }

    private void Keys()
    {
        if (Chance(0.12))
        {
            var key = AnyKey();
            input.Press(key);
            if (!held.Contains(key)) held.Add(key);
            Note($"press {key}");
        }
        if (held.Count > 0 && Chance(0.15))
        {
            int i = random.Next(held.Count);
            Note($"release {held[i]}");
            input.Release(held[i]);
            held.RemoveAt(i);
        }
        if (Chance(0.05))
        {
            var key = AnyKey();
            input.Tap(key);
            Note($"tap {key}");
        }
        if (held.Count > 0 && Chance(0.01))
        {
            foreach (var key in held) input.Release(key);
            held.Clear();
            Note("release all keys");
        }
    }

    private void Pointer()
    {
        if (Chance(dragging ? 0.9 : 0.3))
        {
            // drags move a little at a time, other moves jump anywhere (including just off the screen)
            pointer = dragging
                ? Vector2.Clamp(pointer + new Vector2(random.Next(-40, 41), random.Next(-40, 41)), -Vector2.One * 8f, ScreenSize + Vector2.One * 8f)
                : new Vector2(random.Next(-4, (int)ScreenSize.X + 4), random.Next(-4, (int)ScreenSize.Y + 4));
            input.SetMousePosition(pointer);
            Note($"pointer to {pointer.X:F0},{pointer.Y:F0}");
        }
        if (!dragging && Chance(0.06))
        {
            input.SetMouseButton(0, true);
            dragging = true;
            Note("left button down");
        }
        else if (dragging && Chance(0.12))
        {
            input.SetMouseButton(0, false);
            dragging = false;
            Note("left button up");
        }
        if (Chance(0.01))
        {
            int button = 1 + random.Next(2);
            bool down = !Chance(0.5);
            input.SetMouseButton(button, down);
            Note($"button {button} {(down ? "down" : "up")}");
        }
        if (Chance(0.03))
        {
            int notches = random.Next(-3, 4);
            input.SetScroll(new Vector2(0f, notches));
            Note($"wheel {notches}");
        }
    }

    private void Touch()
    {
        var at = new Vector2(random.Next((int)ScreenSize.X), random.Next((int)ScreenSize.Y));
        string what = !touching ? "touch begins" : Chance(0.5) ? "touch moves" : "touch ends";
        if (what == "touch begins") input.BeginTouch(0, at);
        else if (what == "touch moves") input.MoveTouch(0, at);
        else input.EndTouch(0);
        touching = input.IsTouching(0);
        Note($"{what} at {at.X:F0},{at.Y:F0}");
    }

    private void Pad()
    {
        if (Chance(0.5))
        {
            var axis = PadAxes[random.Next(PadAxes.Length)];
            float value = (float)(random.NextDouble() * 2.0 - 1.0);
            input.SetGamepadAxis(axis, value);
            Note($"pad {axis} {value:F2}");
        }
        else
        {
            var button = PadButtons[random.Next(PadButtons.Length)];
            bool down = Chance(0.5);
            input.SetGamepadButton(button, down);
            Note($"pad {button} {(down ? "down" : "up")}");
        }
    }

    private void Resize()
    {
        ScreenSize = new Vector2(random.Next(320, 2561), random.Next(200, 1441));
        Resized = true;
        Note($"resize to {ScreenSize.X}x{ScreenSize.Y}");
    }
}
