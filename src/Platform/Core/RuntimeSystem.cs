namespace MotoPursuit.Platform;

/// <summary>
/// A subsystem of the runtime (physics, animation, audio, UI events, rendering data) that takes part in
/// the frame at fixed slots. Created on demand with <see cref="Runtime.GetSystem{T}"/>, ordered by <see cref="Order"/>.
/// </summary>
public abstract class RuntimeSystem : IDisposable
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each slot.</summary>
    public virtual int Order => 0;

    /// <summary>First thing in a frame, after time advanced and input was read.</summary>
    protected internal virtual void BeginFrame(float unscaledDeltaTime) { }

    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Before Update (pointer events are dispatched here).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After Update, routines and delayed calls.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>Animation pass: evaluate, IK callbacks, IK solve.</summary>
    protected internal virtual void Animate(float deltaTime) { }

    /// <summary>After LateUpdate: the scene is final for this frame (audio, UI layout).</summary>
    protected internal virtual void LateFrame(float deltaTime) { }

    /// <summary>After drawing, before destructions and scene loads.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A scene was unloaded (its objects are already destroyed).</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
