using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// An experience pickup: it bursts out of the wreck, falls, then hangs in the air and homes in on the player
/// when the player comes near, and goes back to the pool when its time is up. Collecting it is the job of
/// its scoring object (kind XP).
/// </summary>
public class XPBall : Behaviour
{
    const float AttractedDrag = 0.5f;
    const float HangingDrag = 10f;

    public float aliveTimeout = 1f;
    public float pickupTimeout = 0.5f;
    public float lifeTime = 1f;
    public float creationTime;
    public bool isLive;
    /// <summary>Compared with the squared distance to the player.</summary>
    public float maxPlayerDistance = 60f;
    public float attractForce = 10f;
    /// <summary>Largest tilt of the burst in degrees: x about world left, z about world forward.</summary>
    public Vector3 randomDirection;
    public float randomForce;
    public ScoringObject? scoring;

    Rigidbody? body;
    Collider? ownCollider;

    protected override void Awake()
    {
        scoring = GetComponent<ScoringObject>();
        body = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
        if (scoring is null) Log.Warning("XPBall > no scoring object on " + Name + ": it cannot be collected");
        if (body is null) Log.Warning("XPBall > no rigidbody on " + Name + ": it stays where it is spawned");
    }

    protected override void OnEnable()
    {
        creationTime = Time.GameTime;
        if (scoring.IsAlive()) scoring.Enabled = false;
        if (ownCollider.IsAlive()) ownCollider.IsTrigger = false;
        isLive = false;
        if (!body.IsAlive()) return;
        body.UseGravity = true;

        var v = Vector3.UnitY * Rand.Range(randomForce * 0.5f, randomForce);
        var worldLeft = -Vector3.UnitX;
        v = Vector3.Transform(v, MathUtil.AngleAxis(Rand.Range(-randomDirection.X, randomDirection.X), worldLeft));
        v = Vector3.Transform(v, MathUtil.AngleAxis(Rand.Range(-randomDirection.Z, randomDirection.Z), Vector3.UnitZ));
        body.AddForce(v, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        float age = Time.GameTime - creationTime;
        if (isLive)
        {
            if (GameRoot.instance.IsAlive()) Home();
            if (age >= lifeTime) GamePool.Remove(GameObject);
        }
        else
        {
            if (age >= pickupTimeout && scoring.IsAlive()) scoring.Enabled = true;
            if (age >= aliveTimeout)
            {
                isLive = true;
                if (body.IsAlive()) body.UseGravity = false;
                if (ownCollider.IsAlive()) ownCollider.IsTrigger = true;
            }
        }

        var camera = Camera.Main;
        if (camera.IsAlive()) Transform.LookAt(camera.Transform.Position);
    }

    void Home()
    {
        var player = GameRoot.Player;
        if (player is null || !body.IsAlive()) return;
        var target = PlayerCentre(player);
        var toPlayer = target - Transform.Position;
        if (toPlayer.LengthSquared() <= maxPlayerDistance)
        {
            if (toPlayer.LengthSquared() > 0f) body.AddForce(Vector3.Normalize(toPlayer) * attractForce, ForceMode.Acceleration);
            body.Drag = AttractedDrag;
        }
        else
        {
            body.Drag = HangingDrag;
        }
    }

    /// <summary>The centre of the player's collider bounds; the pivot when it has no collider.</summary>
    static Vector3 PlayerCentre(Transform player)
    {
        var c = player.GetComponent<Collider>() ?? player.GetComponentInChildren<Collider>();
        return c is not null ? c.Bounds.Center : player.Position;
    }
}
