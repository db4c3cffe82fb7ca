using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What every map's builder does for its looks once everything is placed.</summary>
public static class MapLook
{
    /// <summary>Metres along each side of a patch of merged scenery: big enough for few draw calls, small enough to cull.</summary>
    public const float BatchCell = 48f;

    /// <summary>
    /// Merges the scenery that never moves (ground, town, promenade, beach scenery) into a few meshes.
    /// Parts switched by the day and night setups stay apart so they can still be switched, and
    /// anything with a physics body is left alone.
    /// </summary>
    /// <summary>Off only to measure what the merging saves.</summary>
    public static bool Batching { get; set; } = true;

    public static int BatchScenery(Scene scene, IEnumerable<GameObject> dayElements, IEnumerable<GameObject> nightElements)
    {
        if (!Batching) return 0;
        var switched = new HashSet<GameObject>(dayElements);
        switched.UnionWith(nightElements);
        int merged = 0;
        foreach (var root in scene.RootObjects)
        {
            if (root.Name is not ("Ground" or "Town" or "Promenade" or "Beach")) continue;
            merged += StaticBatching.Combine(root, BatchCell, r => !IsSwitched(r.GameObject, switched));
        }
        return merged;
    }

    static bool IsSwitched(GameObject go, HashSet<GameObject> switched)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (switched.Contains(t.GameObject)) return true;
        return false;
    }
}
