namespace RecoilTide.Platform;

/// <summary>
/// An engine service that takes part in the frame (physics, tweens, input, particles). Hooks run in
/// the frame order of the engine; a system overrides the ones it needs.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; private set; } = null!;

    /// <summary>Lower runs first within a hook; the engine's own places are in <see cref="SystemOrder"/>.</summary>
    public virtual int Order => SystemOrder.Default;

    internal void Attach(Engine engine)
    {
        Engine = engine;
        OnAttached();
    }

    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Start of the frame, before Start: input is read here.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>After the FixedUpdate of every component: the physics step and its contacts.</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After Update and the routines: tweens advance here.</summary>
    protected internal virtual void OnAfterUpdate(float deltaTime)
    {
    }

    /// <summary>After LateUpdate, before the host draws: particles and the camera settle here.</summary>
    protected internal virtual void OnLateFrame(float deltaTime)
    {
    }

    /// <summary>After the host drew and end-of-frame waits ran.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    /// <summary>Every scene object is about to go: drop what belongs to the scene.</summary>
    protected internal virtual void OnSceneUnload()
    {
    }
}
