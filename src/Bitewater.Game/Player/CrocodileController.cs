using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The playable crocodile: moves and turns its body from the stick, drives its animator, plays the
/// footstep loop on land, and starts one of two bites on the fire action. The bite clips call
/// <see cref="OnBiteHigh"/> / <see cref="OnBiteLow"/> when the jaws close, which strikes with the weapon.
/// </summary>
public class CrocodileController : Behaviour, ITurner
{
    public Animator? animator;
    public Player? player;
    public FloatInWater? floater;
    /// <summary>Forward speed at full stick, units per second (set by the growth).</summary>
    public float moveSpeed = 7f;
    /// <summary>Degrees per second at full stick.</summary>
    public float turnSpeed = 120f;
    public MeleeWeapon? weapon;
    public AudioClip? footstepSound;
    /// <summary>Highest step (a shore's terrace, a kerb) it climbs while heading forward, in metres; more once grown past a scale of 1.</summary>
    public float stepHeight = 0.35f;
    /// <summary>How fast it climbs a step, metres a second.</summary>
    public float climbSpeed = 3f;

    Rigidbody? body;
    BoxCollider? box;
    AudioSource? source;
    Player? subscribed;
    bool warnedNoWeapon;
    bool disabledForLack;
    // the rotation the last step asked for
    Quaternion? heading;

    protected override void Start()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        player = GetComponent<Player>();
        if (player.IsAlive()) Subscribe(player);
        floater = GetComponent<FloatInWater>();
        body = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();

        if (source.IsAlive() && footstepSound is not null)
        {
            source.Clip = footstepSound;
            source.Loop = true;
            source.Pause();
        }
        else if (footstepSound is null)
            Log.Warning("CrocodileController > no footstep sound on " + Name);

        if (weapon is null) Log.Warning("CrocodileController > no weapon on " + Name + ": bites deal no damage");

        // the step code cannot run without these; say which is missing instead of failing every step
        string? missing = !player.IsAlive() ? "Player" : !body.IsAlive() ? "Rigidbody" : !floater.IsAlive() ? "FloatInWater" : !source.IsAlive() ? "AudioSource" : null;
        if (missing is not null)
        {
            Log.Error("CrocodileController > " + Name + " has no " + missing + ": the crocodile is switched off");
            disabledForLack = true;
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        // enabled again after a disable: take the fire action back
        if (player.IsAlive() && subscribed is null && !disabledForLack) Subscribe(player);
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive()) subscribed.onFire -= HandleonFire;
        subscribed = null;
    }

    void Subscribe(Player p)
    {
        if (subscribed == p) return;
        p.onFire += HandleonFire;
        subscribed = p;
    }

    public void HandleonFire() => Attack();

    public float fullTurnSpeed => turnSpeed;

    /// <summary>How far up to go this step to climb onto the ground just ahead (0 on level going).</summary>
    float Climb(Quaternion heading, float dt)
    {
        if (box is null) box = GetComponent<BoxCollider>();
        if (!box.IsAlive()) return 0f;
        var scale = Transform.LossyScale;
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var center = Transform.TransformPoint(box.Center);
        float rise = CharacterMotion.StepUp(box.Bounds, center, forward, box.Size.Z * scale.Z * 0.5f, box.Size.X * scale.X * 0.5f,
            stepHeight * MathF.Max(1f, scale.Y), GameLayers.AnyGround);
        return MathF.Min(rise, climbSpeed * dt);
    }

    /// <summary>Starts one of the two bite animations, picked at random.</summary>
    public void Attack()
    {
        var trigger = BiteTrigger(Rand.Value);
        if (animator.IsAlive()) animator.SetTrigger(trigger);
    }

    /// <summary>The bite a uniform draw picks: above one half the first, otherwise (a half included) the second.</summary>
    public static string BiteTrigger(float draw) => draw > 0.5f ? CrocodileAnimatorParams.Attack : CrocodileAnimatorParams.Attack2;

    public void OnBiteHigh() => Bite();

    public void OnBiteLow() => Bite();

    void Bite()
    {
        if (weapon.IsAlive()) { weapon.Attack(); return; }
        if (warnedNoWeapon) return;
        warnedNoWeapon = true;
        Log.Warning("CrocodileController > bite without a weapon on " + Name);
    }

    protected override void Update()
    {
        if (!animator.IsAlive() || !player.IsAlive()) return;
        var m = player.movement;
        animator.SetFloat(CrocodileAnimatorParams.Movement, m.Y);
        animator.SetFloat(CrocodileAnimatorParams.Turn, m.X);
        animator.SetBool(CrocodileAnimatorParams.Moving, MathF.Abs(m.Y) > 0.1f);
        animator.SetBool(CrocodileAnimatorParams.Turning, MathF.Abs(m.X) > 0.01f);
        animator.SetBool(CrocodileAnimatorParams.Floating, floater.IsAlive() && floater.isInWater);
    }

    protected override void FixedUpdate()
    {
        if (!player.IsAlive() || !body.IsAlive()) return;
        var m = player.movement;
        float v = m.Y, h = m.X, dt = Time.FixedDeltaTime;

        // reversing runs at a third of the forward speed
        float speed = v > 0f ? moveSpeed : moveSpeed / 3f;
        var rotation = body.Transform.Rotation;
        var turned = CharacterMotion.Turn(ref heading, rotation, h * turnSpeed * dt);
        var step = Vector3.Transform(Vector3.UnitZ, turned) * (v * speed * dt);

        if (source.IsAlive())
        {
            bool inWater = floater.IsAlive() && floater.isInWater;
            if (!inWater && m.LengthSquared() > 0.05f)
            {
                if (!source.IsPlaying) source.Play();
            }
            else source.Pause();
            source.Pitch = MathF.Abs(v) * 0.8f + 1f;
        }

        // the stick alone turns the body: a spin picked up from a contact's friction would carry on for ever
        // (nothing damps it on land) and turn the crocodile away from where the stick holds it
        CharacterMotion.ClearSpin(body);
        if (v > 0.1f) step.Y += Climb(turned, dt);
        body.MovePosition(body.Transform.Position + step);
        body.MoveRotation(turned);
    }
}

/// <summary>The crocodile animator's states (and their clips), named once for its template and its readers.</summary>
public static class CrocodileAnimatorStates
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Swim = "Swim";
    public const string BiteHigh = "BiteHigh";
    public const string BiteLow = "BiteLow";
}

/// <summary>The crocodile animator's parameters, shared by its controller and its template.</summary>
public static class CrocodileAnimatorParams
{
    public const string Movement = "movement";
    public const string Turn = "turn";
    public const string Moving = "moving";
    public const string Turning = "turning";
    public const string Floating = "floating";
    public const string Attack = "attack";
    public const string Attack2 = "attack2";
}
