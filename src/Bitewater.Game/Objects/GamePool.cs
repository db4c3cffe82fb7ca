using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The game's default spawn pool, as the world objects reach it.</summary>
internal static class GamePool
{
    /// <summary>The default spawn pool of the rules; null without the root or an authored pool.</summary>
    public static SpawnPool? Current
    {
        get
        {
            var root = GameRoot.instance;
            var pool = root.IsAlive() && root.game.IsAlive() ? root.game.defaultSpawnPool : null;
            return pool.IsAlive() ? pool : null;
        }
    }

    /// <summary>Back to the pool when it came from there; destroyed otherwise. A copy already parked stays parked.</summary>
    public static void Remove(GameObject go)
    {
        var pool = Current;
        if (pool is not null && pool.IsSpawned(go)) pool.Despawn(go);
        // a second removal in the same step (two contacts at once) must not destroy the pool's copy
        else if (pool is not null && go.Transform.Parent == pool.Transform) return;
        else GameObject.Destroy(go);
    }
}
