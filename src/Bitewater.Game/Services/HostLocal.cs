using Bitewater.Engine;

namespace Tovu;

/// <summary>
/// A value that lives as long as the running host: the game's "once per process" singletons, kept per host
/// so that every test (a new host) starts from nothing.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    readonly Func<T>? create;
    GameHost? host;
    T? value;

    public HostLocal(Func<T>? create = null) => this.create = create;

    /// <summary>The value of the running host; made by the factory (or null) when the host changed.</summary>
    public T? Value
    {
        get
        {
            var h = GameHost.Current;
            if (h != host)
            {
                host = h;
                value = create?.Invoke();
            }
            return value;
        }
        set
        {
            host = GameHost.Current;
            this.value = value;
        }
    }
}

/// <summary>The frequency rule of ads and the rating prompt: 0 never matches, 1 and -1 always, else every Nth count.</summary>
public static class Frequency
{
    public static bool Matches(int count, int frequency) => frequency != 0 && count % frequency == 0;
}
