using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.Input;

/// <summary>A fresh input system on a scripted backend, installed as the current one for the facade.</summary>
public sealed class InputFixture : IDisposable
{
    private readonly InputSystem previous = InputSystem.Current;

    public ScriptedInput Script { get; } = new();
    public InputSystem System { get; }

    public InputFixture()
    {
        System = new InputSystem(Script);
        InputSystem.Current = System;
    }

    /// <summary>Runs <paramref name="frames"/> frames at <paramref name="fps"/> frames per second.</summary>
    public void Frames(int frames, float fps = 60f)
    {
        for (int i = 0; i < frames; i++) System.BeginFrame(1f / fps);
    }

    public void Frame() => Frames(1);

    public void Dispose() => InputSystem.Current = previous;
}
