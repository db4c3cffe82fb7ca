namespace Bitewater.Engine;

/// <summary>
/// Copies of templates built ahead of play (during a load), detached and never run, so that making a copy in
/// play costs no building: no garbage and no spike in the frame that needs it. A stocked copy is exactly what a
/// fresh build would be (nothing of it has run, it belongs to no scene), so a run plays the same with a stock or
/// without one. <see cref="GameObject.Instantiate(Prefab, Transform?)"/> takes from the stock of the running host.
/// </summary>
public sealed class PrefabStock
{
    readonly Dictionary<Prefab, Stack<GameObject>> stocks = new();
    readonly Dictionary<Prefab, int> built = new();
    readonly List<Prefab> scratch = new();

    /// <summary>The stock of the running host; null without one.</summary>
    public static PrefabStock? Current => GameHost.Current?.Services.GetOrAdd<PrefabStock>();

    /// <summary>Copies of <paramref name="prefab"/> stocked now.</summary>
    public int Count(Prefab prefab) => stocks.TryGetValue(prefab, out var s) ? s.Count : 0;

    /// <summary>Copies in the stock, all templates together.</summary>
    public int Total
    {
        get
        {
            int n = 0;
            foreach (var s in stocks.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// Stocks exactly what <paramref name="wanted"/> lists: builds what is missing, lets go of copies beyond a
    /// count and of templates it does not name, and starts counting <see cref="BuiltWithout"/> afresh.
    /// </summary>
    public void Keep(IReadOnlyList<(Prefab Prefab, int Count)> wanted)
    {
        scratch.Clear();
        foreach (var prefab in stocks.Keys)
        {
            bool named = false;
            for (int i = 0; i < wanted.Count && !named; i++) named = wanted[i].Prefab == prefab;
            if (!named) scratch.Add(prefab);
        }
        foreach (var prefab in scratch) stocks.Remove(prefab);
        scratch.Clear();
        for (int i = 0; i < wanted.Count; i++)
        {
            var (prefab, count) = wanted[i];
            if (!stocks.TryGetValue(prefab, out var stack)) stocks[prefab] = stack = new Stack<GameObject>(Math.Max(count, 0));
            while (stack.Count > Math.Max(count, 0)) stack.Pop();
            while (stack.Count < count) stack.Push(prefab.Build());
        }
        built.Clear();
    }

    /// <summary>Lets every stocked copy go.</summary>
    public void Clear()
    {
        stocks.Clear();
        built.Clear();
    }

    /// <summary>Copies built since the last <see cref="Keep"/> because the stock had none of their template (for benches and tests).</summary>
    public IReadOnlyDictionary<Prefab, int> BuiltWithout => built;

    /// <summary>A stocked copy of <paramref name="prefab"/>, or a new one when none is left.</summary>
    internal GameObject Take(Prefab prefab)
    {
        if (stocks.TryGetValue(prefab, out var stack) && stack.Count > 0) return stack.Pop();
        // PERF: one entry per template, made the first time one is built without stock
#pragma warning disable BW0001
        built[prefab] = built.TryGetValue(prefab, out int n) ? n + 1 : 1;
#pragma warning restore BW0001
        return prefab.Build();
    }
}
