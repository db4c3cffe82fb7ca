using System.Reflection;

namespace Bitewater.Engine;

/// <summary>
/// A widget event: listeners run in the order added. A listener that throws is logged and the others
/// still run; listeners added or removed while the event runs take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last added copy of the listener (equal delegates: same method on the same target).</summary>
    public bool RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return false;
        var list = new List<Action>(listeners);
        list.RemoveAt(at);
        listeners = list.ToArray();
        return true;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>
    /// Calls <paramref name="handler"/> on <paramref name="target"/> when the event is raised, as long as the target
    /// lives: a binding the compiler checks, for screens built in code.
    /// </summary>
    public void AddBinding<T>(T target, Action<T> handler) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        AddListener(() =>
        {
            if (target.IsAlive()) handler(target);
        });
    }

    /// <summary>Calls a method named in data on a target component when the event is raised (see <see cref="UiEventBinding"/>).</summary>
    public UiEventBinding AddBinding(Component target, string methodName)
    {
        var binding = new UiEventBinding(target, methodName);
        AddListener(binding.Invoke);
        return binding;
    }

    public void Invoke()
    {
        var snapshot = listeners;
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UiEvent > listener failed"); }
        }
    }
}

/// <summary>A widget event with a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public bool RemoveListener(Action<T> listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return false;
        var list = new List<Action<T>>(listeners);
        list.RemoveAt(at);
        listeners = list.ToArray();
        return true;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    /// <summary>Binds a method that takes either no parameter or one of type <typeparamref name="T"/>.</summary>
    public UiEventBinding AddBinding(Component target, string methodName)
    {
        var binding = new UiEventBinding(target, methodName, typeof(T));
        AddListener(binding.Invoke);
        return binding;
    }

    public void Invoke(T value)
    {
        var snapshot = listeners;
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UiEvent > listener failed"); }
        }
    }
}

/// <summary>
/// A widget event wired to a method by name, the way authored screens name their handlers: the method is
/// looked up once on the target's type (public or not, without parameters, or with one of the event's
/// value type). A missing method is logged as an error and the binding does nothing; a destroyed target is skipped.
/// </summary>
public sealed class UiEventBinding
{
    readonly MethodInfo? method;
    readonly bool passesValue;

    public Component Target { get; }
    public string MethodName { get; }
    public bool IsResolved => method is not null;

    public UiEventBinding(Component target, string methodName, Type? valueType = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        MethodName = methodName ?? "";
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var type = target.GetType();
        method = type.GetMethod(MethodName, flags, Type.EmptyTypes);
        if (method is null && valueType is not null)
        {
            method = type.GetMethod(MethodName, flags, [valueType]);
            passesValue = method is not null;
        }
        if (method is null)
            Log.Error($"UiEventBinding > {type.Name} on '{target.Name}' has no method '{MethodName}' to call");
    }

    public void Invoke() => Call(null);
    public void Invoke<T>(T value) => Call(value);

    void Call(object? value)
    {
        if (method is null || Target.IsDestroyed) return;
        try { method.Invoke(Target, passesValue ? [value] : null); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"UiEventBinding > {Target.GetType().Name}.{MethodName} failed"); }
    }
}
