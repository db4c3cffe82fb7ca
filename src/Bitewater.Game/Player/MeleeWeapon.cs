using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One strike of an attack: when it lands, how hard, and how far it reaches around the weapon.</summary>
public sealed record WeaponAttackPoint
{
    /// <summary>Seconds after the attack's start.</summary>
    public float time;
    /// <summary>Recorded with the strike; not passed on.</summary>
    public GameManager.DamageType damageType;
    /// <summary>Hit points taken from each object, truncated to a whole number.</summary>
    public float damage;
    /// <summary>Radius of the strike's sphere around the weapon.</summary>
    public float distance;
}

/// <summary>
/// Close-range damage, the crocodile's jaws: an attack is a timed sequence of strikes, each damaging the
/// destroyable objects of every collider inside a sphere around the weapon. A cooldown separates attacks.
/// </summary>
public class MeleeWeapon : Behaviour
{
    public WeaponAttackPoint?[] attacks = Array.Empty<WeaponAttackPoint?>();
    public float cooldown;
    public float range;
    public AudioClip? sound;
    public float lastUseTime;
    public int attackPoint;
    public bool attacking;
    public GameObject? weaponOwner;

    // PERF: reused for every strike
    readonly List<Collider> hits = new();
    AudioSource? source;
    bool warnedNoOwner;

    public virtual bool isReady => Time.GameTime - lastUseTime > cooldown;

    public virtual bool isPlayerInRange
    {
        get
        {
            var player = GameRoot.Player;
            return player is not null && System.Numerics.Vector3.Distance(player.Position, Transform.Position) <= range;
        }
    }

    public virtual bool continueAttack => true;

    protected override void Awake() => source = GetComponent<AudioSource>();

    /// <summary>Starts an attack when the cooldown has run out; asked for earlier, it is dropped.</summary>
    public virtual void Attack()
    {
        if (!isReady) return;
        lastUseTime = Time.GameTime;
        attackPoint = 0;
        attacking = true;
    }

    protected override void Update()
    {
        if (!attacking) return;
        var list = attacks ?? Array.Empty<WeaponAttackPoint?>();
        if (attackPoint < list.Length)
        {
            var p = list[attackPoint];
            if (p is null)
            {
                // an empty entry in the authored list is passed over, not dealt
                attackPoint++;
                return;
            }
            if (p.time < Time.GameTime - lastUseTime)
            {
                PerformAttack(p);
                attackPoint++;
            }
        }
        else attacking = false;
    }

    public void PerformAttack(WeaponAttackPoint point)
    {
        var root = GameRoot.instance;
        if (root.IsAlive() && root!.game.IsAlive() && root.game.gameEnded) return;

        hits.Clear();
        Physics.OverlapSphere(Transform.Position, point.distance, LayerMask.Everything, hits);
        if (hits.Count == 0) return;

        if (weaponOwner is null && !warnedNoOwner)
        {
            warnedNoOwner = true;
            Log.Warning("MeleeWeapon > no weapon owner on " + Name + ": damage is dealt without a source");
        }
        int damage = (int)point.damage;
        var ownerCollider = weaponOwner.IsAlive() ? weaponOwner!.GetComponent<Collider>() : null;
        var ownerBody = weaponOwner.IsAlive() ? weaponOwner!.GetComponent<Rigidbody>() : null;
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.IsAlive()) continue;
            var target = c.GetComponentInParent<DestroyableObject>();
            if (target.IsAlive()) target!.ApplyDamage(damage, weaponOwner);
            else Nudge(c, ownerCollider, ownerBody);
        }
        hits.Clear();

        if (source.IsAlive() && sound is not null) source!.PlayOneShot(sound);
    }

    /// <summary>
    /// The jaws on a loose prop that scores by touch (a sunbed, a chair) and has not scored yet count as the
    /// owner touching it, and knock it away from them: a bite at a prop the body has not reached lands.
    /// Pickups are left to their own flight to the player.
    /// </summary>
    void Nudge(Collider c, Collider? ownerCollider, Rigidbody? ownerBody)
    {
        if (ownerCollider is null) return;
        var scoring = c.GetComponentInParent<ScoringObject>();
        if (!scoring.IsAlive() || !scoring!.activateOnTouch || (scoring.oneTimeActivation && scoring.activated)) return;
        if (scoring.objectType is ScoringObjectType.XP or ScoringObjectType.Misc) return;
        var body = c.AttachedRigidbody;
        if (!body.IsAlive() || body == ownerBody || body!.IsKinematic) return;

        scoring.ActivateScoringObject(ownerCollider, c.ClosestPointOnBounds(Transform.Position));
        if (!scoring.activated) return; // the filter turned the owner down
        var away = body.WorldCenterOfMass - Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(away) : Transform.Forward;
        // light props jump clear, heavy ones hardly stir
        body.AddForce((away + new System.Numerics.Vector3(0f, 0.3f, 0f)) * (Config.PlayerBitePower / MathF.Max(body.Mass, 5f)), ForceMode.VelocityChange);
    }
}
