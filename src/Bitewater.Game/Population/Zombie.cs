using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// An enemy that comes for the crocodile: it walks over the ground (and wades and swims where the ground
/// drops under the water) straight at the player, and once in reach strikes on a cooldown, taking health
/// through the player's <see cref="Player.ApplyDamage"/> with a sound and a visible hit. A bite kills it:
/// its ragdoll is thrown away from the bite and its own object goes.
/// </summary>
public class Zombie : Behaviour
{
    public float walkSpeed = BaseWalkSpeed;
    public float swimSpeed = 1.7f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 220f;
    /// <summary>How far from its front the crocodile's body may be for a strike to land.</summary>
    public float strikeReach = 1.2f;
    public int strikeDamage = BaseDamage;
    public float strikeCooldown = BaseCooldown;
    /// <summary>Seconds it rears up before a blow lands: the crocodile can see it coming and bite first.</summary>
    public float strikeWindup = 0.45f;
    /// <summary>Speed the crocodile is knocked away with, metres per second.</summary>
    public float strikeKnock = 4f;
    public AudioClip? strikeSound;
    /// <summary>The ground it stands on; what lies below the water line is swum over.</summary>
    public LayerMask groundLayers = GameLayers.GroundOrDefault;
    /// <summary>Game time of the last strike.</summary>
    public float lastStrikeTime = float.NegativeInfinity;
    /// <summary>Game time at which the blow now coming began to rear up; NaN when none is coming.</summary>
    public float windupStart = float.NaN;
    public bool swimming;
    /// <summary>The pooled ragdoll it becomes when killed; none: it just goes.</summary>
    public Prefab? ragdollTemplate;

    /// <summary>How deep its feet go when it swims: head and shoulders stay above the surface.</summary>
    public const float SwimDepth = 1.15f;

    /// <summary>
    /// Tunes it for wave <paramref name="wave"/> (1 = the first): each wave after the first hits 5 harder,
    /// strikes a little more often and walks a little faster, so a free play grows hard enough to end.
    /// </summary>
    public void ForWave(int wave)
    {
        int n = Math.Max(wave, 1) - 1;
        strikeDamage = BaseDamage + 5 * n;
        strikeCooldown = MathF.Max(1.2f, BaseCooldown - 0.1f * n);
        walkSpeed = BaseWalkSpeed * MathF.Min(1f + 0.06f * n, 1.5f);
    }

    public const int BaseDamage = 4;
    /// <summary>Radius of its body on the ground plane.</summary>
    public const float BodyRadius = 0.32f;
    public const float BaseCooldown = 2f, BaseWalkSpeed = 2.4f;

    Rigidbody? body;
    AudioSource? source;
    DestroyableObject? destroyable;
    Transform? hips, torso, legL, legR, armL, armR;
    Quaternion restLegL, restLegR, restArmL, restArmR, restTorso;
    float hipsHeight;
    float phase;
    float fallSpeed;
    // the player whose body was looked up last
    Transform? targetTransform;
    Player? target;
    Collider? targetCollider;
    StrikeReaction? targetReaction;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();
        destroyable = GetComponent<DestroyableObject>();
        hips = Transform.Find("Hips");
        torso = hips?.Find("Torso");
        legL = hips?.Find("LegL");
        legR = hips?.Find("LegR");
        armL = torso?.Find("ArmL");
        armR = torso?.Find("ArmR");
        if (hips is not null) hipsHeight = hips.LocalPosition.Y;
        if (legL is not null) restLegL = legL.LocalRotation;
        if (legR is not null) restLegR = legR.LocalRotation;
        if (armL is not null) restArmL = armL.LocalRotation;
        if (armR is not null) restArmR = armR.LocalRotation;
        if (torso is not null) restTorso = torso.LocalRotation;
    }

    protected override void OnEnable()
    {
        phase = Rand.Range(0f, MathF.Tau);
        if (destroyable is not null) destroyable.onObjectDestroyed += HandleonObjectDestroyed;
    }

    protected override void OnDisable()
    {
        if (destroyable is not null) destroyable.onObjectDestroyed -= HandleonObjectDestroyed;
    }

    bool Dead => destroyable is not null && destroyable.destroyed;

    /// <summary>The run's player, or null when there is no run going.</summary>
    Player? Target()
    {
        var root = GameRoot.instance;
        if (!root.IsAlive() || !root.game.IsAlive() || !root.game.gameStarted) return null;
        var player = root.game.player;
        if (!player.IsAlive()) return null;
        if (player.Transform != targetTransform)
        {
            targetTransform = player.Transform;
            target = player;
            targetCollider = player.GetComponent<Collider>();
            targetReaction = player.GetComponent<StrikeReaction>();
        }
        return target;
    }

    protected override void FixedUpdate()
    {
        if (Dead) return;
        var player = Target();
        if (player is null) windupStart = float.NaN;
        var here = Transform.Position;
        Vector3 goal = here;
        if (player is not null)
        {
            var to = Flat(player.Transform.Position - here);
            float gap = GapTo(here);
            if (to.LengthSquared() > 1e-4f)
            {
                var wanted = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
                var turned = MathUtil.RotateTowards(Transform.Rotation, wanted, turnSpeed * Time.FixedDeltaTime);
                if (body.IsAlive()) body.MoveRotation(turned);
                else Transform.Rotation = turned;
            }
            // it stops short of the body it strikes, so it does not climb onto the crocodile
            if (gap > strikeReach * 0.7f)
            {
                float speed = swimming ? swimSpeed : walkSpeed;
                var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : Vector3.Zero;
                goal = here + dir * MathF.Min(speed * Time.FixedDeltaTime, gap);
            }
            // its body is a trigger: a crocodile that walks into it pushes it aside instead of passing through
            goal = BodyClearance.PushedOff(targetCollider, goal, BodyRadius);
            float now = Time.GameTime;
            if (float.IsNaN(windupStart))
            {
                if (gap <= strikeReach && now - lastStrikeTime >= strikeCooldown) windupStart = now;
            }
            else if (now - windupStart >= strikeWindup)
            {
                windupStart = float.NaN;
                // a crocodile that got out of reach meanwhile is missed
                if (gap <= strikeReach * 1.3f) Strike(player);
                else lastStrikeTime = now;
            }
        }
        // it does not step off the world: where there is nothing to stand on or swim in, it waits
        if (Floor(goal, out float y)) goal.Y = y;
        else if (Floor(here, out y)) goal = new Vector3(here.X, y, here.Z);
        else goal = here;
        if (body.IsAlive()) body.MovePosition(goal);
        else Transform.Position = goal;
    }

    /// <summary>Metres between its front and the crocodile's body, on the ground plane; far off when the body is well above or below.</summary>
    float GapTo(Vector3 here)
    {
        var p = targetCollider.IsAlive() ? targetCollider.ClosestPointOnBounds(here) : targetTransform!.Position;
        if (MathF.Abs(p.Y - here.Y) > 2.5f) return float.MaxValue;
        return MathF.Max(0f, Flat(p - here).Length() - 0.25f);
    }

    /// <summary>Strikes the player now: health, sound, the flash and the knock.</summary>
    public void Strike(Player player)
    {
        lastStrikeTime = Time.GameTime;
        player.ApplyDamage(strikeDamage);
        if (source.IsAlive() && strikeSound is not null) source.PlayOneShot(strikeSound);
        Captions.Say("cap.ghoulStrike", Transform.Position);
        if (targetReaction.IsAlive() && player == target) targetReaction.Struck(Transform.Position, strikeKnock);
        else if (player.GetComponent<StrikeReaction>() is { } reaction) reaction.Struck(Transform.Position, strikeKnock);
    }

    /// <summary>
    /// Where its feet go at a point: on the ground, or under the surface where the water is deeper. A drop
    /// (off a roof or a quay) is fallen, not jumped. False where there is neither ground nor water.
    /// </summary>
    bool Floor(Vector3 at, out float height)
    {
        bool ground = Physics.Raycast(at + Vector3.UnitY * 1.5f, -Vector3.UnitY, 60f, groundLayers, out var hit) && !IsActor(hit.Collider);
        var water = WaterVolume.instance?.VolumeCollider;
        var bounds = water?.Bounds;
        bool overWater = bounds is { } b && at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Z && at.Z <= b.Max.Z;
        float swimAt = overWater ? bounds!.Value.Max.Y - SwimDepth : float.NegativeInfinity;
        height = ground ? MathF.Max(hit.Point.Y, swimAt) : swimAt;
        if (!ground && !overWater) return false;
        swimming = overWater && height == swimAt;
        if (at.Y - height <= 0.3f) fallSpeed = 0f;
        else
        {
            fallSpeed += 9.81f * Time.FixedDeltaTime;
            height = MathF.Max(height, at.Y - fallSpeed * Time.FixedDeltaTime);
        }
        return true;
    }

    static bool IsActor(Collider? c) =>
        c is not null && (c.GameObject.Tag == Config.PlayerTag || c.GetComponentInParent<Zombie>() is not null);

    protected override void Update()
    {
        if (Dead || hips is null) return;
        float dt = Time.DeltaTime;
        float since = Time.GameTime - lastStrikeTime;
        phase += dt * (swimming ? 4f : 7f);
        float s = MathF.Sin(phase);

        // a shambling gait: the legs swing, the body rocks from side to side, the arms swing against the legs
        float legSwing = swimming ? 35f * MathF.Sin(phase * 1.5f) : 28f * s;
        if (legL is not null) legL.LocalRotation = restLegL * MathUtil.Euler(legSwing, 0f, 0f);
        if (legR is not null) legR.LocalRotation = restLegR * MathUtil.Euler(-legSwing, 0f, 0f);
        hips.LocalPosition = new Vector3(0f, hipsHeight + 0.04f * MathF.Abs(s), 0f);

        float rear = float.IsNaN(windupStart) ? 0f : MathF.Min((Time.GameTime - windupStart) / MathF.Max(strikeWindup, 1e-3f), 1f);
        float walkArms = swimming ? 25f * MathF.Sin(phase * 2f) : 0.6f * legSwing;
        ArmPitch(walkArms, rear, since, swimming, out float pitchL, out float pitchR, out float lunge);
        if (torso is not null) torso.LocalRotation = restTorso * MathUtil.Euler(lunge, 0f, 6f * s);
        if (armL is not null) armL.LocalRotation = restArmL * MathUtil.Euler(pitchL, 0f, 0f);
        if (armR is not null) armR.LocalRotation = restArmR * MathUtil.Euler(pitchR, 0f, 0f);
    }

    /// <summary>Seconds a blow's swipe takes to come down in front, and to settle back into the walk.</summary>
    public const float SwipeDown = 0.1f, SwipeBack = 0.4f;

    /// <summary>
    /// The arms' pitch from their held-out rest (negative raises them) and the body's lunge: walking, they hang
    /// lower and swing by <paramref name="walkSwing"/> against the legs; in the windup both rise over the head,
    /// and a blow swipes them down in front with a lunge of the body, then they settle back.
    /// </summary>
    public static void ArmPitch(float walkSwing, float rear, float sinceStrike, bool swimming, out float left, out float right, out float lunge)
    {
        float hang = swimming ? 0f : 40f;
        float l = hang - walkSwing, r = hang + walkSwing;
        const float Raised = -75f, Swiped = 5f;
        float target, weight;
        if (rear > 0f)
        {
            weight = rear * rear * (3f - 2f * rear);
            target = Raised;
            lunge = -6f * weight;
        }
        else if (sinceStrike >= 0f && sinceStrike < SwipeBack)
        {
            float down = MathF.Min(sinceStrike / SwipeDown, 1f);
            float back = sinceStrike <= SwipeDown ? 0f : (sinceStrike - SwipeDown) / (SwipeBack - SwipeDown);
            weight = 1f - back * back * (3f - 2f * back);
            target = Raised + (Swiped - Raised) * down;
            lunge = 22f * weight * down;
        }
        else
        {
            weight = 0f;
            target = 0f;
            lunge = 0f;
        }
        left = l + (target - l) * weight;
        right = r + (target - r) * weight;
    }

    void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source)
    {
        var from = source.IsAlive() ? source.Transform.Position : Transform.Position - Transform.Forward;
        var push = Flat(Transform.Position - from);
        push = push.LengthSquared() > 1e-4f ? Vector3.Normalize(push) : -Transform.Forward;
        EnemyDown.KnockOut(this, push);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

}
