namespace Bitewater.Engine;

/// <summary>
/// A service the host drives at fixed points of the frame (input, physics, animation, audio, drawing).
/// Systems run in ascending <see cref="Order"/>, then in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Once, when added to the host.</summary>
    protected internal virtual void Attached() { }
    /// <summary>Start of the frame: poll devices.</summary>
    protected internal virtual void BeginFrame() { }
    /// <summary>After every behaviour's FixedUpdate, once per fixed step (the physics step goes here).</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After Update and the routines, before LateUpdate (animation goes here).</summary>
    protected internal virtual void AfterUpdate() { }
    /// <summary>After LateUpdate (listeners, cameras).</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>Drawing, between the window's frame begin and end; never called headless.</summary>
    protected internal virtual void Render() { }
    /// <summary>After destruction and scene loads.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>After a scene was built and its creation steps ran.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }
    /// <summary>When the host shuts down.</summary>
    protected internal virtual void Shutdown() { }
}

/// <summary>The window side of the host: the frame's begin and end around drawing.</summary>
public interface IFramePresenter : IDisposable
{
    bool CloseRequested { get; }
    /// <summary>Seconds since the previous frame.</summary>
    float NextFrameTime();
    void BeginDraw(Scene scene);
    void EndDraw();
}
