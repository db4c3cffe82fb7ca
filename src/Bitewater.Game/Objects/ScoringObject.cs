using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Something in the world worth points. A touch by a body whose tag passes the filter counts as a hit; on an
/// object that can be destroyed only its destruction counts. A hit plays the collision sound, goes to the
/// rules, may show an effect and may remove the object.
/// </summary>
public class ScoringObject : Behaviour
{
    public ScoringObjectType objectType = ScoringObjectType.Human;
    public Prefab? hitEffect;
    public Vector3 effectOffset = Vector3.Zero;
    public float hitEffectCooldown = 1f;
    // long ago: the first hit shows its effect even in the first second of a run
    public float effectCooldownTimer = float.NegativeInfinity;
    public bool useTagFilter = true;
    public string[] tagFilter = { Config.PlayerTag };
    public bool destroyOnActivate;
    public bool oneTimeActivation = true;
    public bool disableOnActivate;
    public bool activated;
    public bool activateOnTouch = true;

    DestroyableObject? destroyable;
    DestroyableObject.SimpleDelegate? onDestroyed;

    static readonly HostLocal<List<ScoringObject>> live = new(static () => new List<ScoringObject>(256));

    /// <summary>The scoring objects switched on now in the running host, for the HUD's pointer (no world query needed).</summary>
    public static IReadOnlyList<ScoringObject> Live => live.Value ?? [];

    protected override void OnEnable()
    {
        activated = false;
        live.Value?.Add(this);
        destroyable = GetComponent<DestroyableObject>();
        if (destroyable is null) return;
        activateOnTouch = false;
        // PERF: one delegate for the object's life, not a new one at every enable of a pooled copy
        onDestroyed ??= HandleonObjectDestroyed;
        destroyable.onObjectDestroyed -= onDestroyed; // never twice, whatever the order of enables
        destroyable.onObjectDestroyed += onDestroyed;
        destroyable.xp = GetXPForObject(objectType);
    }

    protected override void OnDisable()
    {
        live.Value?.Remove(this);
        if (destroyable is null) return;
        activateOnTouch = false;
        destroyable.onObjectDestroyed -= onDestroyed;
    }

    // contacts reach a disabled scoring object too: a pickup can be bumped into before it is switched on
    protected override void OnTriggerEnter(Collider other)
    {
        if (activateOnTouch) ActivateScoringObject(other, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!activateOnTouch) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        ActivateScoringObject(collision.Collider, point);
    }

    public void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source)
    {
        var sourceCollider = source.IsAlive() ? source.GetComponent<Collider>() ?? source.GetComponentInChildren<Collider>() : null;
        if (sourceCollider is not null) ActivateScoringObject(sourceCollider, Transform.Position);
        else Activate(source.IsAlive() ? source.Tag : null, Transform.Position);
    }

    /// <summary>The hit, by the collider <paramref name="other"/> at the world point <paramref name="position"/>.</summary>
    public void ActivateScoringObject(Collider? other, Vector3 position) =>
        Activate(other.IsAlive() ? other.Tag : null, position);

    void Activate(string? otherTag, Vector3 position)
    {
        var root = GameRoot.instance;
        if (!root.IsAlive()) return;
        if (oneTimeActivation && activated) return;
        if (useTagFilter && (otherTag is null || !ProcessTagFilter(otherTag))) return;

        ObjectSounds.Collision(root.sound, GetComponent<Collider>(), position);
        if (root.game.IsAlive()) root.game.HitScoringObject(this);
        activated = true;

        if (hitEffect is not null && Time.GameTime - effectCooldownTimer >= hitEffectCooldown)
        {
            var pool = GamePool.Current;
            if (pool is not null)
            {
                pool.Spawn(hitEffect, position + effectOffset, Quaternion.Identity);
                effectCooldownTimer = Time.GameTime;
            }
            else
            {
                Log.Warning("ScoringObject > no spawn pool for the hit effect of " + Name);
            }
        }

        // deactivating does not stop the hit from finishing
        if (disableOnActivate) GameObject.SetActive(false);

        if (destroyOnActivate)
        {
            Log.Info("ScoringObject > Destroy scroing object on activate");
            GamePool.Remove(GameObject);
        }
    }

    /// <summary>True when some entry of the filter is exactly the tag; an empty filter accepts nothing.</summary>
    public bool ProcessTagFilter(string targetTag)
    {
        var filter = tagFilter;
        if (filter is null) return false;
        for (int i = 0; i < filter.Length; i++)
            if (string.Equals(filter[i], targetTag, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>What one hit on a kind is worth: every kind counts the same.</summary>
    public static int GetScoreForObject(ScoringObjectType objectType) => 1;

    /// <summary>How many experience pickups a destroyed object of the kind leaves behind.</summary>
    public static int GetXPForObject(ScoringObjectType objectType) => objectType switch
    {
        ScoringObjectType.Human => 1,
        ScoringObjectType.Umbrella => 2,
        ScoringObjectType.Ball => 1,
        ScoringObjectType.Shark => 7,
        ScoringObjectType.Sofa => 3,
        ScoringObjectType.Sunbed => 2,
        ScoringObjectType.Chair => 2,
        ScoringObjectType.Crate => 2,
        ScoringObjectType.Table => 2,
        ScoringObjectType.Crocodile => 3,
        ScoringObjectType.Boat => 4,
        ScoringObjectType.Whale => 6,
        ScoringObjectType.Misc => 1,
        _ => 0,
    };
}
