using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Makes a body float while it is inside a water volume: water drag, and a lift that holds its buoyancy
/// centre near the surface with a gentle bob, surge and rock. Ripples show where it floats, one at a time.
/// </summary>
public class FloatInWater : Behaviour
{
    public delegate void FloatDelegate();

    public const float rippleLifetime = 2f;
    public const float idleRippleProbability = 0.001f;

    public event FloatDelegate? onStartFloaing;
    public event FloatDelegate? onEndFloating;
    public float waterLevel = Config.WaterLevel;
    /// <summary>Depth over which the lift grows by one gravity.</summary>
    public float floatHeight = 0.5f;
    /// <summary>Buoyancy centre relative to the body, in the body's axes.</summary>
    public Vector3 buoyancyCenterOffset = Vector3.Zero;
    public float bounceDamp = 0.5f;
    public float upDownOffsetStrength = 1f;
    public float leftRightOffsetStrength = 0.05f;
    public float forwardBackOffsetStrength = 0.3f;
    /// <summary>When the water last splashed for this body (game time).</summary>
    public float lastSplashTime = float.NegativeInfinity;
    public Prefab? rippleEffectTemplate;
    public GameObject? rippleEffect;
    public bool rippleEffectInWater;
    public bool isInWater { get; set; }
    public float airDrag;
    public float airAngularDrag;
    public float rippleGenerateTime;
    public bool rippleGenerated;

    Rigidbody? body;
    Collider? ownCollider;
    bool dragSaved;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
        if (body is null)
        {
            Log.Warning("FloatInWater > no rigidbody on " + Name + ": it cannot float");
            Enabled = false;
        }
    }

    protected override void Start()
    {
        SaveAirDrag();
        rippleGenerateTime = Time.GameTime;
        // no ripple exists yet, so the next one may appear
        rippleGenerated = false;
    }

    void SaveAirDrag()
    {
        if (dragSaved || body is null) return;
        airDrag = body.Drag;
        airAngularDrag = body.AngularDrag;
        dragSaved = true;
    }

    public void StartFloating()
    {
        // a body placed in the water may be entered before its first frame: keep its air drag first
        SaveAirDrag();
        isInWater = true;
        if (body.IsAlive())
        {
            body.Drag = Config.WaterDrag;
            body.AngularDrag = Config.WaterAngularDrag;
        }
        onStartFloaing?.Invoke();
        if (rippleEffectInWater) GenerateRipples();
    }

    public void EndFloating()
    {
        isInWater = false;
        if (body.IsAlive() && dragSaved)
        {
            body.Drag = airDrag;
            body.AngularDrag = airAngularDrag;
        }
        onEndFloating?.Invoke();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Config.WaterTag)) GenerateRipples();
    }

    public void GenerateRipples()
    {
        if (rippleEffectTemplate is null || rippleGenerated) return;
        var water = WaterVolume.instance;
        if (water is null) return; // no sea to put it on
        rippleGenerateTime = Time.GameTime;
        rippleGenerated = true;
        rippleEffect = GameObject.Instantiate(rippleEffectTemplate, water.SurfacePointNear(Transform.Position), Quaternion.Identity);
    }

    public void ClearRipples()
    {
        if (rippleEffect is null) return;
        GameObject.Destroy(rippleEffect);
        rippleEffect = null;
        rippleGenerated = false;
    }

    protected override void OnDestroy() => ClearRipples();

    protected override void FixedUpdate()
    {
        float t = Time.GameTime;
        if (isInWater && body.IsAlive()) ApplyBuoyancy(body, t);
        if (rippleEffect is not null && t - rippleGenerateTime >= rippleLifetime) ClearRipples();
        if (isInWater && Rand.Value <= idleRippleProbability) GenerateRipples();
    }

    void ApplyBuoyancy(Rigidbody rb, float t)
    {
        var rotation = Transform.Rotation;
        var p = Transform.Position + Vector3.Transform(buoyancyCenterOffset, rotation);
        float k = 1f - (p.Y - waterLevel) / floatHeight;
        if (k <= 0f) return;

        var lift = -Physics.Gravity * (k - rb.Velocity.Y * bounceDamp);
        lift.Y += MathF.Cos(t) * upDownOffsetStrength;
        lift.Z += MathF.Sin(t) * forwardBackOffsetStrength;

        float halfWidth = ownCollider.IsAlive() ? ownCollider.Bounds.Extents.X : 0f;
        var left = -Vector3.Transform(Vector3.UnitX, rotation);
        var at = p + left * halfWidth * leftRightOffsetStrength * MathF.Cos(t);
        rb.AddForceAtPosition(lift, at, ForceMode.Acceleration);
    }
}
