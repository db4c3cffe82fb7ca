using System.Diagnostics.CodeAnalysis;

namespace Bitewater.Engine;

/// <summary>
/// A part of an object. Lifecycle calls come from the host: Awake once when the object first becomes
/// active, OnEnable / OnDisable as it becomes active or inactive, OnDestroy at destruction.
/// </summary>
public abstract class Component
{
    GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => owner?.Name ?? GetType().Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The host of the scene its object lives in; null while detached.</summary>
    public GameHost? Host => owner?.Scene?.Host;

    /// <summary>True once destroyed (or once its object is); such a component must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool awoken;
    internal bool enabledCalled;
    internal int creationOrder;
    internal bool destroyQueued;

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Whether the lifecycle treats it as on: its object is active and, for behaviours, it is enabled.</summary>
    internal virtual bool WantsEnabled => owner is { ActiveInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this GameObject? go) => go is not null && !go.IsDestroyed;
}
