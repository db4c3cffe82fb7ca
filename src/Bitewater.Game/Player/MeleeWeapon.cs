using System.Numerics;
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
    // one prop takes each attack's bite, the nearest to the jaws
    bool propBitten;

    public virtual bool isReady => Time.GameTime - lastUseTime > cooldown;

    public virtual bool isPlayerInRange
    {
        get
        {
            var player = GameRoot.Player;
            return player is not null && Vector3.Distance(player.Position, Transform.Position) <= range;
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
        propBitten = false;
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
        if (root.IsAlive() && root.game.IsAlive() && root.game.gameEnded) return;

        hits.Clear();
        Physics.OverlapSphere(Transform.Position, point.distance, LayerMask.Everything, hits);
        if (hits.Count == 0) return;

        if (weaponOwner is null && !warnedNoOwner)
        {
            warnedNoOwner = true;
            Log.Warning("MeleeWeapon > no weapon owner on " + Name + ": damage is dealt without a source");
        }
        int damage = (int)point.damage;
        var ownerBody = weaponOwner.IsAlive() ? weaponOwner.GetComponent<Rigidbody>() : null;
        Collider? prop = null;
        ScoringObject? propScoring = null;
        float propDistance = float.MaxValue;
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.IsAlive()) continue;
            var target = c.GetComponentInParent<DestroyableObject>();
            if (target.IsAlive()) target.ApplyDamage(damage, weaponOwner);
            else if (!propBitten && LooseProp(c, ownerBody) is { } scoring)
            {
                float d = Vector3.DistanceSquared(c.ClosestPointOnBounds(Transform.Position), Transform.Position);
                if (d < propDistance) { propDistance = d; prop = c; propScoring = scoring; }
            }
        }
        hits.Clear();
        if (prop is not null && propScoring is not null) BiteProp(prop, propScoring);

        if (source.IsAlive() && sound is not null) source.PlayOneShot(sound);
    }

    /// <summary>
    /// The scoring part of a loose prop that scores by touch (a sunbed, a chair), else null; a pickup does not
    /// count, it flies to the player by itself.
    /// </summary>
    static ScoringObject? LooseProp(Collider c, Rigidbody? ownerBody)
    {
        var scoring = c.GetComponentInParent<ScoringObject>();
        if (!scoring.IsAlive() || !scoring.activateOnTouch || scoring.objectType is ScoringObjectType.XP or ScoringObjectType.Misc) return null;
        var body = c.AttachedRigidbody;
        return body.IsAlive() && body != ownerBody && !body.IsKinematic ? scoring : null;
    }

    /// <summary>
    /// The jaws close on a loose prop: it counts as the owner's touch (once, like any touch) and is knocked
    /// away from them, so a bite at a prop lands whether the body reached it or not.
    /// </summary>
    void BiteProp(Collider prop, ScoringObject scoring)
    {
        var ownerCollider = weaponOwner.IsAlive() ? weaponOwner.GetComponent<Collider>() : null;
        if (ownerCollider is null) return;
        if (scoring.useTagFilter && !scoring.ProcessTagFilter(ownerCollider.Tag)) return;
        propBitten = true;
        scoring.ActivateScoringObject(ownerCollider, prop.ClosestPointOnBounds(Transform.Position));
        var body = prop.AttachedRigidbody!;
        var away = body.WorldCenterOfMass - Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Transform.Forward;
        // light props jump clear, heavy ones hardly stir
        body.AddForce((away + new Vector3(0f, 0.3f, 0f)) * (Config.PlayerBitePower / MathF.Max(body.Mass, 5f)), ForceMode.VelocityChange);
    }
}
