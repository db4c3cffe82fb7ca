namespace Bitewater.Engine;

/// <summary>
/// The services of one host: the game's managers and launch options, one value per type (or per
/// <see cref="HostLocal{T}"/> key). A second host has its own, so nothing one run sets is seen by another.
/// Values are looked up by a slot number fixed per type, so a lookup is an array read.
/// </summary>
public sealed class HostServices
{
    static int nextSlot = -1;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> typeSlots = new();
    object?[] values = new object?[16];

    internal static int NewSlot() => Interlocked.Increment(ref nextSlot);
    static int SlotFor(Type type) => typeSlots.GetOrAdd(type, static _ => NewSlot());

    static class SlotOf<T> where T : class
    {
        public static readonly int Index = SlotFor(typeof(T));
    }

    /// <summary>Sets a service under its own run-time type (the services a host is given in its options).</summary>
    public void Add(object service) => Write(SlotFor(service.GetType()), service);

    /// <summary>The service of type <typeparamref name="T"/>; null when none is set.</summary>
    public T? Find<T>() where T : class => (T?)Read(SlotOf<T>.Index);

    /// <summary>The service of type <typeparamref name="T"/>; throws when none is set.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"the host has no {typeof(T).Name} service");

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> the first time.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        int slot = SlotOf<T>.Index;
        if (Read(slot) is T found) return found;
        var made = create();
        Write(slot, made);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor the first time.</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>Sets (or with null, removes) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class => Write(SlotOf<T>.Index, value);

    /// <summary>Removes the service of type <typeparamref name="T"/> only if it is <paramref name="value"/> (a component going away).</summary>
    public void Clear<T>(T value) where T : class
    {
        int slot = SlotOf<T>.Index;
        if (ReferenceEquals(Read(slot), value)) Write(slot, null);
    }

    HashSet<string>? said;

    /// <summary>True the first time it is asked with <paramref name="key"/> in this host: a warning given once per run.</summary>
    public bool FirstTime(string key) => (said ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);

    internal object? Read(int slot) => (uint)slot < (uint)values.Length ? values[slot] : null;

    internal void Write(int slot, object? value)
    {
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(values.Length * 2, slot + 1));
        values[slot] = value;
    }
}

/// <summary>
/// A value kept per host under its own key, for state that has no type of its own (a flag, a second value of a
/// type). <see cref="Value"/> reads and writes the value of the host running on this thread.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    readonly int slot = HostServices.NewSlot();
    readonly Func<T>? create;

    public HostLocal(Func<T>? create = null) => this.create = create;

    /// <summary>The value of the running host (made by the factory the first time); null without a host.</summary>
    public T? Value
    {
        get
        {
            if (GameHost.Current is not { } host) return null;
            var services = host.Services;
            var found = services.Read(slot);
            if (found is not null || create is null) return (T?)found;
            var made = create();
            services.Write(slot, made);
            return made;
        }
        set => GameHost.Current?.Services.Write(slot, value);
    }
}
