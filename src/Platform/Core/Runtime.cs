namespace MotoPursuit.Platform;

/// <summary>One running game world: objects, scenes, time and the frame loop. Hosts create it.</summary>
public sealed partial class Runtime
{
    /// <summary>The runtime the static facades (Time, Input, SceneManager, Physics) talk to.</summary>
    public static Runtime? Current { get; internal set; }

    internal TimeState TimeState { get; } = new();
}
