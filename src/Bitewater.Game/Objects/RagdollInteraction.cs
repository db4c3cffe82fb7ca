using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// On a ragdoll's core body: once it has lain still for a few frames the player may kick it again, and some
/// seconds later, as soon as it is out of view, the whole ragdoll goes (back to the pool it came from).
/// </summary>
public class RagdollInteraction : Behaviour
{
    public const int MeasuresTillSleep = 10;
    public const float DistanceError = 0.1f;

    /// <summary>Seconds from coming to rest until removal is allowed; 0 keeps it for good.</summary>
    public float despawnTimeout = 5f;
    /// <summary>Removed only while the view heading towards it is at most this (out of view).</summary>
    public float despawnHeading = 0.3f;
    public bool allowInteraction;
    public Vector3 lastPosition;
    public int calculationAmount;
    public float despawnTimeCheck;
    /// <summary>What goes when the ragdoll is removed: the copy's root, when this sits on one of its limbs.</summary>
    public GameObject? ragdollRoot;

    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // a reused copy settles afresh
        allowInteraction = false;
        calculationAmount = 0;
        lastPosition = Transform.Position;
    }

    protected override void Start() => lastPosition = Transform.Position;

    protected override void Update()
    {
        var position = Transform.Position;
        if (allowInteraction)
        {
            despawnTimeCheck -= Time.DeltaTime;
            float heading = GameRoot.instance.IsAlive() ? Player.GetTargetHeading(position) : 0f;
            if (despawnTimeCheck <= 0f && despawnTimeout != 0f && heading <= despawnHeading)
                GamePool.Remove(ragdollRoot.IsAlive() ? ragdollRoot : GameObject);
        }
        else if (Vector3.Distance(lastPosition, position) < DistanceError)
        {
            calculationAmount--;
            if (calculationAmount == 0)
            {
                allowInteraction = true;
                calculationAmount = MeasuresTillSleep;
                despawnTimeCheck = despawnTimeout;
            }
        }
        else
        {
            calculationAmount = MeasuresTillSleep;
        }
        lastPosition = position;
    }

    protected override void OnTriggerEnter(Collider other) => Kick(other);

    // the crocodile's body is solid: its bump is a collision rather than a trigger entry
    protected override void OnCollisionEnter(Collision collision) => Kick(collision.Collider);

    void Kick(Collider? other)
    {
        if (!allowInteraction || !other.IsAlive() || !other.GameObject.CompareTag(Config.PlayerTag)) return;
        allowInteraction = false;
        var away = (Transform.Position - other.Transform.Position).NormalizedOrZero();
        var kick = Vector3.UnitY * Config.RagdollOffTheGroundPower + away * Config.RagdollPushPower;
        if (body is null) return;
        if (ragdollRoot.IsAlive() && ragdollRoot.GetComponent<Ragdoll>() is { } parts) parts.PushThrough(body, kick);
        else body.AddForce(kick, ForceMode.VelocityChange);
    }
}
