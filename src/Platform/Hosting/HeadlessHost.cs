namespace MotoPursuit.Platform;

/// <summary>
/// Runs the frame loop with frames of a fixed length as fast as the machine allows, with scripted input
/// and no window. Every test, tool and benchmark uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(SceneRegistry registry, float frameLength = 1f / 60f)
    {
        if (!(frameLength > 0f)) throw new ArgumentOutOfRangeException(nameof(frameLength), "frame length must be positive");
        FrameLength = frameLength;
        Runtime = new Runtime(registry);
        Input = new ScriptedInput();
        InputSystem.Current = new InputSystem(Input);
    }

    public Runtime Runtime { get; }

    /// <summary>The scripted keyboard, pointer, touches and axis overrides every frame reads.</summary>
    public ScriptedInput Input { get; }
    public float FrameLength { get; set; }

    /// <summary>
    /// Whether the frames stand for drawn ones (the default: tests read the poses a player would see, and a tool may draw
    /// them itself). A run that wants only the outcome sets false: animators that cull their transforms then skip posing.
    /// </summary>
    public bool Drawn
    {
        get => Runtime.FramesDrawn;
        set => Runtime.FramesDrawn = value;
    }
    public int FramesRun { get; private set; }

    /// <summary>Loads the named scene (or build index 0) at once.</summary>
    public Scene Start(string? sceneName = null)
    {
        string name = sceneName ?? Runtime.Registry.Names.FirstOrDefault()
            ?? throw new InvalidOperationException("no scenes are registered");
        return Runtime.LoadSceneNow(name);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Frame(FrameLength);
            FramesRun++;
        }
    }

    /// <summary>Runs frames until this much unscaled time has passed.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameLength)));

    /// <summary>Runs until the condition holds (checked after each frame); false on time-out.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int limit = Math.Max(1, (int)MathF.Ceiling(timeoutSeconds / FrameLength));
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        InputSystem.Current = null!;
    }
}
