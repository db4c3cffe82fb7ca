using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Clips and sounds of one behaviour of the biped.</summary>
public sealed class StateAnimation
{
    public AlienPlayerController.BehaviourPattern pattern;
    public AnimationClip?[] clips = Array.Empty<AnimationClip?>();
    /// <summary>Playback speed of the chosen clip.</summary>
    public float speed = 1f;
    public AudioClip?[] sounds = Array.Empty<AudioClip?>();
    /// <summary>Loop the first sound on the object's source instead of one-shots.</summary>
    public bool loopSound;
}

/// <summary>
/// A walking, jumping character: a small state machine (idle, walk, jump, attack, in air, land, hit)
/// that plays clip animations with their sounds, moves and turns the body from the stick, and pushes
/// the body up for a while after a jump starts.
/// </summary>
public class AlienPlayerController : Behaviour, IAirborne, ITurner
{
    public enum BehaviourPattern { Idle = 0, Walk = 1, Jump = 2, Attack = 3, InAir = 4, Land = 5, Hit = 6 }

    public enum IsOnGroundState { Unchecked = 0, OnGround = 1, InAir = 2 }

    public BehaviourPattern pattern { get; set; } = BehaviourPattern.Idle;
    /// <summary>Seconds into a jump before the push starts.</summary>
    public float jumpDelay = 0.1f;
    /// <summary>Strength of the upward push (a continuous force, so it depends on the mass).</summary>
    public float jumpSpeed = 1f;
    /// <summary>Length of the jump behaviour, seconds.</summary>
    public float jumpTime = 0.5f;
    public float jumpProgress;
    public LayerMask groundLayers = LayerMask.Everything;
    public StateAnimation?[] animations = Array.Empty<StateAnimation?>();
    public float moveAnimationIncreaseFactor = 3f;
    public float animationFading = 0.1f;
    /// <summary>Units per second at full stick (1 keeps the plain stick value).</summary>
    public float moveSpeed = 1f;
    /// <summary>Degrees per second at full stick (1 keeps the plain stick value).</summary>
    public float turnSpeed = 1f;
    public Player? player;
    public IsOnGroundState isOnGroundTemp = IsOnGroundState.Unchecked;
    /// <summary>Highest step (a shore's terrace, a kerb) he walks up while heading forward on the ground, in metres.</summary>
    public float stepHeight = 0.35f;
    /// <summary>How fast he climbs a step, metres a second.</summary>
    public float climbSpeed = 3f;

    const float GroundDistance = 0.2f;

    Animation? clipAnimation;
    Rigidbody? body;
    CapsuleCollider? capsule;
    // the rotation the last step asked for
    Quaternion? heading;
    AudioSource? source;
    Player? subscribed;
    GameManager? subscribedGame;

    /// <summary>True while the run keeps the player's hands off the controls.</summary>
    public bool controlsLocked => GameRoot.instance.IsAlive() && GameRoot.instance.game.IsAlive() && GameRoot.instance.game.controlsLocked;

    protected override void Start()
    {
        player = GetComponent<Player>();
        clipAnimation = GetComponent<Animation>() ?? GetComponentInChildren<Animation>();
        body = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();
        if (player.IsAlive())
        {
            player.onFire += OnActionFire;
            player.onJump += OnActionJump;
            player.onHealthDecrease += HandleonHealthDecrease;
            subscribed = player;
        }
        else Log.Warning("AlienPlayerController > no Player on " + Name);
        if (GameRoot.instance.IsAlive() && GameRoot.instance.game.IsAlive())
        {
            subscribedGame = GameRoot.instance.game;
            subscribedGame.onGameEnd += HandleonGameEnd;
        }
        pattern = BehaviourPattern.Idle;
        DoIdle();
    }

    protected override void OnDisable() => DisableAllListeners();

    public void DisableAllListeners()
    {
        if (subscribed is not null)
        {
            subscribed.onFire -= OnActionFire;
            subscribed.onJump -= OnActionJump;
            subscribed.onHealthDecrease -= HandleonHealthDecrease;
            subscribed = null;
        }
        if (subscribedGame is not null)
        {
            subscribedGame.onGameEnd -= HandleonGameEnd;
            subscribedGame = null;
        }
    }

    public void HandleonGameEnd(int finalScore, GameManager.EndGameType endGameType) => DisableAllListeners();

    public void HandleonHealthDecrease(int decrease, int total)
    {
        pattern = BehaviourPattern.Hit;
        PlayStateAnimation(BehaviourPattern.Hit, 0f);
    }

    public void OnActionFire()
    {
        if (!controlsLocked) DoAttack();
    }

    public void OnActionJump()
    {
        if (controlsLocked || pattern >= BehaviourPattern.Jump) return;
        pattern = BehaviourPattern.Jump;
        jumpProgress = 0f;
        PlayStateAnimation(BehaviourPattern.Jump, 0f);
    }

    /// <summary>Ground under the feet (within 0.2); the answer holds until the frame ends.</summary>
    public bool IsOnGround()
    {
        if (controlsLocked) return true;
        if (isOnGroundTemp != IsOnGroundState.Unchecked) return isOnGroundTemp == IsOnGroundState.OnGround;
        var position = Transform.Position;
        if (!Physics.Raycast(position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 10f, groundLayers, out var hit))
        {
            isOnGroundTemp = IsOnGroundState.InAir;
            return false;
        }
        if (Vector3.Distance(hit.Point, position) < GroundDistance)
        {
            isOnGroundTemp = IsOnGroundState.OnGround;
            return true;
        }
        // a little above the ground: not cached, the next test looks again
        return false;
    }

    public void DoIdle()
    {
        if (IsOnGround())
        {
            if (pattern == BehaviourPattern.Idle) return;
            pattern = BehaviourPattern.Idle;
            PlayStateAnimation(BehaviourPattern.Idle, 0f);
            return;
        }
        pattern = BehaviourPattern.InAir;
        PlayStateAnimation(BehaviourPattern.InAir, 0f);
    }

    public void DoAttack()
    {
        switch (pattern)
        {
            case BehaviourPattern.Idle:
                pattern = BehaviourPattern.Attack;
                PlayStateAnimation(BehaviourPattern.Attack, 0f);
                break;
            case BehaviourPattern.Walk:
            case BehaviourPattern.Attack:
                Log.Info("TODO: implement melee weapon");
                break;
        }
    }

    public void DoWalk(float speedIncrease)
    {
        pattern = BehaviourPattern.Walk;
        var e = GetStateAnimation(BehaviourPattern.Walk);
        if (e is null) return;
        var clips = e.clips ?? Array.Empty<AnimationClip?>();
        int index = (int)MathF.Floor(speedIncrease / (e.speed / clips.Length + 0.01f));
        if (DebugHUD.showing)
            DebugHUD.Log("Player > move, speed increase: " + speedIncrease.ToString(CultureInfo.InvariantCulture) + " animation: " + index);
        if (index < 0 || index >= clips.Length) return;
        CrossFadeTo(clips[index], null);
        PlayAnimationSound(e);
    }

    public void PlayStateAnimation(BehaviourPattern newPattern, float speedIncrease)
    {
        var e = FirstEntry(newPattern);
        if (e is null)
        {
            if (clipAnimation.IsAlive()) clipAnimation.Stop();
            return;
        }
        var clips = e.clips ?? Array.Empty<AnimationClip?>();
        if (clips.Length > 0) CrossFadeTo(clips[Rand.Range(0, clips.Length)], e.speed + speedIncrease);
        PlayAnimationSound(e);
    }

    public void PlayAnimationSound(StateAnimation animationDef)
    {
        var sounds = animationDef.sounds ?? Array.Empty<AudioClip?>();
        if (sounds.Length == 0)
        {
            if (source.IsAlive())
            {
                source.Stop();
                source.Clip = null;
            }
            return;
        }
        if (!animationDef.loopSound)
        {
            AudioSource.PlayClipAtPoint(sounds[Rand.Range(0, sounds.Length)], Transform.Position);
            return;
        }
        if (source.IsAlive() && source.Clip != sounds[0] && !source.IsPlaying)
        {
            source.Clip = sounds[0];
            source.Loop = true;
            source.Play();
        }
    }

    /// <summary>The first entry for the behaviour; with none at all, clip animation stops.</summary>
    public StateAnimation? GetStateAnimation(BehaviourPattern newPattern)
    {
        if ((animations?.Length ?? 0) == 0 && clipAnimation.IsAlive()) clipAnimation.Stop();
        return FirstEntry(newPattern);
    }

    StateAnimation? FirstEntry(BehaviourPattern p)
    {
        foreach (var a in animations ?? Array.Empty<StateAnimation?>())
            if (a is not null && a.pattern == p) return a;
        return null;
    }

    /// <summary>Fades to the clip; a speed given sets its playback speed, none keeps the one it has.</summary>
    void CrossFadeTo(AnimationClip? clip, float? speed)
    {
        if (clip is null || !clipAnimation.IsAlive()) return;
        if (clipAnimation.Find(clip.Name) is null) clipAnimation.AddClip(clip);
        clipAnimation.CrossFade(clip.Name, animationFading);
        if (speed is { } s && clipAnimation[clip.Name] is { } state) state.Speed = s;
    }

    public float fullTurnSpeed => turnSpeed;

    /// <summary>In a jump or in the air: the follow camera holds its height.</summary>
    public bool airborne => pattern is BehaviourPattern.Jump or BehaviourPattern.InAir;

    bool ClipStopped => !clipAnimation.IsAlive() || !clipAnimation.IsPlaying;

    protected override void FixedUpdate()
    {
        switch (pattern)
        {
            case BehaviourPattern.Idle:
                if (!IsOnGround()) DoIdle();
                break;
            case BehaviourPattern.Jump:
                jumpProgress += Time.FixedDeltaTime;
                if (jumpProgress > jumpDelay && body.IsAlive()) body.AddForce(Vector3.UnitY * jumpSpeed, ForceMode.Force);
                if (jumpProgress >= jumpTime) DoIdle();
                break;
            case BehaviourPattern.Attack:
                if (ClipStopped && !(player.IsAlive() && player.isFiring && player.isAutoFire)) DoIdle();
                break;
            case BehaviourPattern.InAir:
                if (IsOnGround())
                {
                    pattern = BehaviourPattern.Land;
                    PlayStateAnimation(BehaviourPattern.Land, 0f);
                }
                break;
            case BehaviourPattern.Land:
            case BehaviourPattern.Hit:
                if (ClipStopped) DoIdle();
                break;
        }
        UpdateMovementAndTurn();
        if (DebugHUD.showing)
            DebugHUD.Log("PlayerState", "State: " + pattern + ", on ground: " + (IsOnGround() ? "True" : "False") + ", ground check: " + isOnGroundTemp);
    }

    public void UpdateMovementAndTurn()
    {
        if (!player.IsAlive()) return;
        var m = player.movement;
        float dt = Time.FixedDeltaTime;
        if (body.IsAlive()) CharacterMotion.ClearSpin(body);
        if (m.LengthSquared() > 0.01f && !controlsLocked)
        {
            if (body.IsAlive())
            {
                var turned = CharacterMotion.Turn(ref heading, body.Transform.Rotation, m.X * turnSpeed * dt);
                var forward = Vector3.Transform(Vector3.UnitZ, turned);
                var step = forward * (m.Y * moveSpeed * dt);
                if (m.Y > 0.1f) step.Y += Climb(forward, dt);
                body.MovePosition(body.Transform.Position + step);
                body.MoveRotation(turned);
            }
            if (pattern is BehaviourPattern.Idle or BehaviourPattern.Walk) DoWalk(MathF.Abs(m.Y) * moveAnimationIncreaseFactor);
            if (DebugHUD.showing) DebugHUD.Log("Movement", "Move: " + VectorText.F3(m));
            return;
        }
        if (pattern is not (BehaviourPattern.Idle or BehaviourPattern.Walk)) return;
        var v = body.IsAlive() ? body.Velocity : Vector3.Zero;
        var h = new Vector3(v.X, 0f, v.Z);
        float length = h.Length();
        if (length > 0.1f) DoWalk(length * moveAnimationIncreaseFactor);
        else DoIdle();
        if (DebugHUD.showing)
            DebugHUD.Log("Movement", "Vel: " + VectorText.F3(h) + ", mag: " + length.ToString("F5", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// How far up to go this step to walk onto the ground just ahead (0 on level going, and off the ground): the
    /// capsule's round foot rides only the smallest edges by itself.
    /// </summary>
    float Climb(Vector3 forward, float dt)
    {
        if (pattern is BehaviourPattern.Jump or BehaviourPattern.InAir) return 0f;
        if (capsule is null) capsule = GetComponent<CapsuleCollider>();
        if (!capsule.IsAlive()) return 0f;
        var scale = Transform.LossyScale;
        float radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
        var center = Transform.TransformPoint(capsule.Center);
        // ground only, as for the crocodile: a low prop or a crate is not a step
        float rise = CharacterMotion.StepUp(capsule.Bounds, center, forward, radius, radius, stepHeight * MathF.Max(1f, scale.Y), GameLayers.AnyGround);
        return MathF.Min(rise, climbSpeed * dt);
    }

    protected override void LateUpdate() => isOnGroundTemp = IsOnGroundState.Unchecked;
}
