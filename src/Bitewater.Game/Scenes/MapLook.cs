using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What every map's builder does for its looks once everything is placed.</summary>
public static class MapLook
{
    /// <summary>Metres along each side of a patch of merged scenery: big enough for few draw calls, small enough to cull.</summary>
    public const float BatchCell = 48f;

    /// <summary>Off only to measure what the merging saves.</summary>
    public static bool Batching { get; set; } = true;

    /// <summary>
    /// Merges the scenery under <paramref name="roots"/> that never moves (ground, town, promenade, beach
    /// scenery) into a few meshes. Parts switched by the day and night setups are merged apart, and each of
    /// their batches joins the setup's list, so the setups still switch them; anything with a physics body is
    /// left alone. Returns how many renderers were merged.
    /// </summary>
    public static int BatchScenery(IEnumerable<GameObject> roots, List<GameObject> dayElements, List<GameObject> nightElements)
    {
        if (!Batching) return 0;
        var day = new HashSet<GameObject>(dayElements);
        var night = new HashSet<GameObject>(nightElements);
        int merged = 0;
        foreach (var root in roots)
        {
            var result = StaticBatching.Combine(root, BatchCell, r => Under(r.GameObject, day) ? 1 : Under(r.GameObject, night) ? 2 : 0);
            merged += result.Merged;
            foreach (var (group, batch) in result.Batches)
                if (group == 1) dayElements.Add(batch);
                else if (group == 2) nightElements.Add(batch);
        }
        return merged;
    }

    static bool Under(GameObject go, HashSet<GameObject> set)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (set.Contains(t.GameObject)) return true;
        return false;
    }
}
