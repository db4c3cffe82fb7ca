using System.Collections;

namespace Bitewater.Engine;

/// <summary>
/// A component with an enabled flag and the per-frame calls. Start runs once before the first step the
/// behaviour takes part in; FixedUpdate per physics step; Update and LateUpdate per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Host is not { } host) return;
            if (value) host.Lifecycle.StartEligibilityChanged();
            host.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override bool WantsEnabled => enabled && base.WantsEnabled;

    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>Another collider began to overlap a trigger of this object (or of its body). Reaches disabled behaviours too.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>The overlap ended (also when either side was switched off or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A collider of this object (or of its body) touched another solid collider. Reaches disabled behaviours too.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public Coroutine StartCoroutine(IEnumerator routine) => Running.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Running.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => GameHost.Current?.Coroutines.StopAll(this);

    /// <summary>Calls the action after the given game seconds, unless the behaviour stops its routines first.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    static GameHost Running => GameHost.Current ?? throw new InvalidOperationException("no game host is running");
}
