using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Which scenery and props react to being run into, and how.</summary>
public static class WorldReactions
{
    /// <summary>Seconds a knocked-over prop lies at rest before it is cleared away.</summary>
    public const float KnockedPropLifetime = 20f;

    /// <summary>Street lamps stand until something runs into them, then topple under physics.</summary>
    public static void ForScenery(GameObject go, string kind)
    {
        if (kind != ModelKinds.StreetLamp) return;
        go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; rb.Mass = 120f; rb.AngularDrag = 0.5f; });
        go.AddComponent<WakeOnTouch>();
    }

    /// <summary>A prop that is knocked about and then lies still is cleared away after a while.</summary>
    public static void ForKnockedProp(GameObject go) => go.AddComponent<DespawnOnIdle>(d => d.despawnTimeout = KnockedPropLifetime);
}
