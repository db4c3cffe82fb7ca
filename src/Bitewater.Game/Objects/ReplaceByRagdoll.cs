using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Swaps a character for a loose ragdoll copy when the player or a fast body touches it, or when it is killed,
/// and pushes the copy away from the contact. Copies come from the game's pool when there is one.
/// </summary>
public class ReplaceByRagdoll : Behaviour
{
    public Prefab? ragdoll;
    /// <summary>Whose material the ragdoll's root renderer takes over, so its colours match.</summary>
    public MeshRenderer? sourceRenderer;
    /// <summary>Place the ragdoll under the character's parent, offset by the character's position.</summary>
    public bool matchParent = true;
    /// <summary>Deactivate the character instead of destroying it (its owner, a pool, recycles it).</summary>
    public bool manualDestroy;
    public bool alreadyReplaced;

    DestroyableObject? destroyable;
    DestroyableObject.SimpleDelegate? onDestroyed;

    /// <summary>The last copy made, for tests and effects.</summary>
    public GameObject? lastRagdoll { get; private set; }

    protected override void Awake() => onDestroyed = HandleonObjectDestroyed;

    protected override void OnEnable()
    {
        alreadyReplaced = false;
        destroyable = GetComponent<DestroyableObject>();
        if (destroyable is null) return;
        destroyable.onObjectDestroyed -= onDestroyed;
        destroyable.onObjectDestroyed += onDestroyed;
    }

    protected override void OnDisable()
    {
        if (destroyable is not null) destroyable.onObjectDestroyed -= onDestroyed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (alreadyReplaced || !other.IsAlive()) return;
        var body = other.AttachedRigidbody;
        bool player = other.GameObject.CompareTag(Config.PlayerTag);
        if (!player && (body is null || body.Velocity.Length() <= Config.MinCollisionPowerForNonPlayerObject)) return;
        var push = (Transform.Position - other.Transform.Position).NormalizedOrZero();
        // the player's touch kills (scored, experience dropped) and the death makes the ragdoll; a fast car
        // or crate only knocks the person down: no kill of the player's, so no score and no experience
        if (player && destroyable is { destroyed: false } && destroyable.IsActiveAndEnabled)
        {
            pendingPush = push;
            destroyable.Die(other.GameObject);
            return;
        }
        if (player) Toss(push);
        else ReplaceNow(push);
    }

    Vector3? pendingPush;

    /// <summary>
    /// Killed (bitten, or caught by the lunge of the jaws): the ragdoll is tossed up out of them, tumbling, away
    /// from the player, to land a few metres off in sight.
    /// </summary>
    public void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source)
    {
        var away = pendingPush ?? (source.IsAlive() ? Transform.Position - source.Transform.Position : Vector3.Zero);
        pendingPush = null;
        Toss(away);
    }

    /// <summary>How a bitten person leaves the jaws: metres a second up and out, and degrees a second of tumble.</summary>
    public const float TossUp = 6.5f, TossOut = 3.5f, TossSpin = 400f;

    /// <summary>Makes the ragdoll copy and throws it up and over along <paramref name="away"/> (only its level part counts); once per enabling.</summary>
    public void Toss(Vector3 away)
    {
        if (alreadyReplaced) return;
        var outward = new Vector3(away.X, 0f, away.Z).NormalizedOrZero();
        ReplaceNow(Vector3.Zero);
        if (lastRagdoll?.GetComponent<Ragdoll>() is not { } parts) return;
        parts.Push(outward * TossOut + Vector3.UnitY * TossUp);
        // head over heels about the axis across the throw
        var axis = outward.LengthSquared() > 0f ? Vector3.Cross(Vector3.UnitY, outward) : Vector3.UnitX;
        if (parts.Core is { } core) core.AngularVelocity = axis * (TossSpin * MathF.PI / 180f);
    }

    /// <summary>Makes the ragdoll copy and sends the character away; once per enabling.</summary>
    public void ReplaceNow(Vector3 pushDirection)
    {
        if (alreadyReplaced) return;
        alreadyReplaced = true;
        if (ragdoll is not null)
        {
            var copy = lastRagdoll = MakeCopy(ragdoll);
            if (copy.GetComponent<MeshRenderer>() is { } rootRenderer && sourceRenderer.IsAlive() && sourceRenderer.Material is { } m)
                rootRenderer.Material = m;
            // the copy's own body takes the push (a ragdoll's hips); its limbs follow on their joints
            var push = pushDirection * Config.RagdollPushPower;
            var parts = copy.GetComponent<Ragdoll>();
            if (parts?.Core is { } core) parts.PushThrough(core, push);
            else if (push != Vector3.Zero) copy.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
        }

        var root = GameRoot.instance;
        if (root.IsAlive() && GetComponent<Collider>() is { } collider) ObjectSounds.Collision(root.sound, collider, Transform.Position);

        if (manualDestroy) GameObject.SetActive(false);
        else GameObject.Destroy(GameObject);
    }

    GameObject MakeCopy(Prefab template)
    {
        var pool = GamePool.Current;
        Vector3 position;
        Quaternion rotation;
        Transform? parent = null;
        if (matchParent)
        {
            parent = Transform.Parent;
            // ragdoll templates are built at their own origin: the copy goes where the character stands
            position = Transform.Position;
            rotation = Quaternion.Identity;
        }
        else
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
        }
        return pool is not null
            ? pool.Spawn(template, position, rotation, parent)!
            : GameObject.Instantiate(template, position, rotation, parent);
    }
}
