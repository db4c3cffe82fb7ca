using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The third-person camera of a run: follows a target at an offset in the target's own frame, looks at
/// a point near it, and swings sideways while a finger drags across the middle band of the screen; the
/// swing eases back once the finger lifts. While locked it does not move.
/// </summary>
public class VornCamera : Behaviour
{
    public Transform? target;
    public Vector3 positionOffset = Vector3.Zero;
    public Vector3 lookAtOffset = Vector3.Zero;
    public bool smoothCamera = true;
    public float followSmoothing = 3f;
    public float turnSmoothing = 1f;
    /// <summary>Degrees of yaw (x) and pitch (y) per unit of drag.</summary>
    public Vector2 cameraTouchTurnRatio = Vector2.Zero;
    /// <summary>Divisor applied to the swing every frame once the finger is lifted.</summary>
    public float cameraTouchReturnSpeed = 1.5f;
    public bool locked { get; set; }
    public Vector2 lastFingerPosition = Vector2.Zero;
    public bool isCameraDragging;
    /// <summary>x = accumulated horizontal drag in screen widths (signed), y = its size.</summary>
    public Vector2 angleOffset = Vector2.Zero;

    // What follow cameras do beyond the drag and swing above; all off by default, the map's camera turns them on.
    /// <summary>Pull in when something solid stands between the look point and the camera.</summary>
    public bool avoidObstacles;
    /// <summary>Layers that block the view (buildings, umbrellas, awnings: the props' layer).</summary>
    public LayerMask obstacleMask = LayerMask.Of(Layers.Default);
    /// <summary>Space kept between the camera and what it pulled in before.</summary>
    public float obstacleMargin = 0.35f;
    /// <summary>Closest the camera comes to the look point when pulled in.</summary>
    public float minDistance = 1.2f;
    /// <summary>Most degrees the look point may lie off the view's centre (0: no limit): the player stays in frame.</summary>
    public float maxOffCentreAngle;
    /// <summary>
    /// Follow only the target's heading (not its pitch and roll), turning at most this many degrees a
    /// second (0: follow the full rotation at once): a bite's jerk or a bump's spin does not throw the view around.
    /// </summary>
    public float maxFollowTurnSpeed;
    /// <summary>
    /// Hide what is drawn between camera and player near the camera (an umbrella's canopy, a prop knocked
    /// into the air): only poles collide, so pulling in alone leaves the view filled by cloth.
    /// </summary>
    public bool hideBlockers;
    /// <summary>How far round the camera a prop may stand and still be hidden when it blocks the view.</summary>
    public float blockerRadius = 3.5f;
    /// <summary>What blocks the sight line this close to the player stays drawn (it is what the player is at).</summary>
    public float keepDrawnNearTarget = 0.6f;
    /// <summary>
    /// Ease about the followed point, not the world origin: the camera keeps its place behind the character at any
    /// speed, and only its distance (pulled in, let out) and the swing ease.
    /// </summary>
    public bool followAboutTarget;
    /// <summary>
    /// Rate (per second) of a critically damped follow of the target's heading (0: none): the view turns with the
    /// character quickly, lags a little in a turn and never swings past it.
    /// </summary>
    public float followTurnRate;
    /// <summary>
    /// A character's full turn, degrees a second, that <see cref="followTurnRate"/> is tuned for (0: the rate as it
    /// stands). A target that turns faster (<see cref="ITurner"/>) is followed proportionally faster, so it lags by
    /// the same angle in its own full turn.
    /// </summary>
    public float followTurnReference;
    /// <summary>Rate (per second) at which the camera's height follows the character's (0: at once).</summary>
    public float heightSmoothing;
    /// <summary>Share of a jump's rise the followed height takes up (0: none, 1: all of it).</summary>
    public float jumpFollowShare = 0.5f;
    /// <summary>Most metres the followed height may lag the character's (a jump, a fall).</summary>
    public float maxHeightLag = 4f;
    /// <summary>Rate (per second) at which the camera pulls in in front of what blocks it: quick, but no cut.</summary>
    public float pullInSmoothing = 10f;
    /// <summary>Obstacles smaller than this across (trunks, posts) never pull the camera in: they are passed or hidden.</summary>
    public float minObstacleSize = 1.2f;

    readonly List<Collider> nearby = new();
    readonly List<MeshRenderer> parts = new();
    List<MeshRenderer> hidden = new(), blocking = new();

    float followedYaw, followedYawSpeed;
    bool hasFollowedYaw;
    float followedHeight, followedHeightSpeed, armLength = -1f, takeOffHeight;
    bool hasFollowedHeight;
    Transform? airborneFor;
    IAirborne? jumper;
    Transform? turnerFor;
    ITurner? turner;
    /// <summary>Whether the last placement was pulled in by an obstacle.</summary>
    public bool pulledIn { get; private set; }

    public void Lock()
    {
        Log.Info("VornCamera > lock");
        locked = true;
    }

    public void Unlock()
    {
        Log.Info("VornCamera > unlock");
        locked = false;
    }

    protected override void Start()
    {
        if (target.IsAlive()) return;
        var player = GameObject.FindWithTag(Config.PlayerTag);
        if (player is null)
        {
            Log.Warning("VornCamera > player not found");
            Enabled = false;
            return;
        }
        target = player.Transform;
    }

    protected override void Update()
    {
        var pointer = PrimaryPointer.Read();
        DragStep(pointer.Down, pointer.Up, pointer.Position, Input.ScreenSize);
    }

    /// <summary>One frame of the drag, with the primary pointer in window pixels (y downward).</summary>
    internal void DragStep(bool wentDown, bool wentUp, Vector2 position, Vector2 screen)
    {
        if (wentDown && screen.Y > 0f)
        {
            // measured from the bottom edge: the controls sit in the bottom 30 % and the top 15 %
            float height = (screen.Y - position.Y) / screen.Y;
            if (height < 0.85f && height > 0.3f)
            {
                isCameraDragging = true;
                lastFingerPosition = position;
                angleOffset = Vector2.Zero;
            }
        }

        if (isCameraDragging)
        {
            // the player's sensitivity and invert settings scale the drag (1 and not inverted by default)
            float k = GameSettings.cameraSensitivity * (GameSettings.invertCamera ? -1f : 1f);
            if (screen.X > 0f) angleOffset.X += k * (lastFingerPosition.X - position.X) / screen.X;
            angleOffset.Y = MathF.Abs(angleOffset.X);
            lastFingerPosition = position;
        }
        else
        {
            float m = angleOffset.Length();
            if (m != 0f)
            {
                // a divisor of 0 (or less) would blow the swing up instead of easing it back
                angleOffset = cameraTouchReturnSpeed > 0f ? angleOffset / cameraTouchReturnSpeed : Vector2.Zero;
                if (m < 0.01f) angleOffset = Vector2.Zero;
            }
        }

        if (wentUp) isCameraDragging = false;
    }

    protected override void FixedUpdate()
    {
        if (locked) return;
        if (!smoothCamera || isCameraDragging) InstantUpdate();
        else SmoothUpdate();
    }

    protected override void LateUpdate()
    {
        // what blocks now is hidden, what no longer blocks drawn again; a part that stays hidden is left alone
        blocking.Clear();
        if (hideBlockers && target.IsAlive()) FindBlockers(Transform.Position, LookPoint());
        for (int i = 0; i < hidden.Count; i++)
            if (!blocking.Contains(hidden[i]) && hidden[i].IsAlive()) hidden[i].Enabled = true;
        for (int i = 0; i < blocking.Count; i++) blocking[i].Enabled = false;
        (hidden, blocking) = (blocking, hidden);
    }

    void FindBlockers(Vector3 eye, Vector3 look)
    {
        // the sight line up to a little short of the player: what the player stands at (the bench it bites) stays drawn
        var line = look - eye;
        float length = line.Length();
        if (length > keepDrawnNearTarget + 0.1f) look = eye + line * ((length - keepDrawnNearTarget) / length);
        var middle = (eye + look) * 0.5f;
        float reach = MathF.Max(blockerRadius, Vector3.Distance(eye, look) * 0.5f + 2f);
        Physics.OverlapSphere(middle, reach, obstacleMask, nearby, includeTriggers: false);
        for (int i = 0; i < nearby.Count; i++)
        {
            var owner = nearby[i].AttachedRigidbody is { } body ? body.GameObject : nearby[i].GameObject;
            if (owner.Transform == target || owner.Transform.IsChildOf(target!)) continue;
            parts.Clear(); // the lookup appends
            owner.GetComponentsInChildren(parts);
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                // switched off by something else (merged into a batch): not ours to show again
                if (!part.Enabled && !hidden.Contains(part)) continue;
                if (Blocks(part.Bounds, eye, look) && !blocking.Contains(part)) blocking.Add(part);
            }
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < hidden.Count; i++)
            if (hidden[i].IsAlive()) hidden[i].Enabled = true;
        hidden.Clear();
    }

    /// <summary>Whether the box holds the eye or crosses the sight line from the eye to the look point.</summary>
    internal static bool Blocks(Bounds box, Vector3 eye, Vector3 look) => box.IntersectsSegment(eye, look);

    public void InstantUpdate()
    {
        if (!target.IsAlive()) return;
        Follow(Time.FixedDeltaTime);
        var desired = DesiredPosition();
        var clear = Unblocked(desired);
        armLength = Vector3.Distance(clear, Pivot());
        Transform.Position = clear;
        var look = LookPoint() - Transform.Position;
        if (look.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }

    public void SmoothUpdate()
    {
        if (!target.IsAlive()) return;
        float dt = Time.FixedDeltaTime;
        Follow(dt);
        var desired = DesiredPosition();
        Transform.Position = followAboutTarget ? EasedAboutTarget(desired, dt) : EasedInWorld(desired, dt);
        var look = LookPoint() - Transform.Position;
        if (look.LengthSquared() > 1e-10f)
        {
            var want = MathUtil.LookRotation(look, Vector3.UnitY);
            var rotation = Quaternion.Slerp(Transform.Rotation, want, MathUtil.Clamp01(dt * turnSmoothing));
            Transform.Rotation = KeepInFrame(rotation, want);
        }
    }

    /// <summary>The position eased towards the wanted one as two vectors from the world origin.</summary>
    Vector3 EasedInWorld(Vector3 desired, float dt)
    {
        var eased = SlerpVector(Transform.Position, desired, MathUtil.Clamp01(dt * followSmoothing));
        // an obstacle pulls the camera in at once; it eases back out when the view clears
        var clear = Unblocked(desired);
        if (pulledIn && Vector3.DistanceSquared(clear, LookPoint()) < Vector3.DistanceSquared(eased, LookPoint())) eased = clear;
        return eased;
    }

    /// <summary>
    /// The arm from the followed point to the camera eased towards the wanted one: its direction comes from the
    /// followed heading (already smooth), its length is pulled in quickly in front of an obstacle and let out slowly.
    /// </summary>
    Vector3 EasedAboutTarget(Vector3 desired, float dt)
    {
        var pivot = Pivot();
        var clear = Unblocked(desired);
        var arm = Transform.Position - pivot;
        var wanted = desired - pivot;
        var dir = SlerpVector(arm, wanted, MathUtil.Clamp01(dt * followSmoothing * 4f));
        float want = Vector3.Distance(clear, pivot);
        if (armLength < 0f) armLength = want;
        float rate = want < armLength ? pullInSmoothing : followSmoothing;
        armLength += (want - armLength) * MathUtil.Clamp01(dt * rate);
        return dir.LengthSquared() > 1e-10f ? pivot + Vector3.Normalize(dir) * armLength : clear;
    }

    /// <summary>Turns a rotation towards the wanted one just enough that the look point lies within <see cref="maxOffCentreAngle"/>.</summary>
    Quaternion KeepInFrame(Quaternion rotation, Quaternion want)
    {
        if (maxOffCentreAngle <= 0f) return rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(rotation, want)));
        float off = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (off <= maxOffCentreAngle) return rotation;
        return Quaternion.Slerp(rotation, want, 1f - maxOffCentreAngle / off);
    }

    Vector3 DesiredPosition()
    {
        var frame = FollowedRotation() * MathUtil.Euler(angleOffset.Y * cameraTouchTurnRatio.Y, angleOffset.X * cameraTouchTurnRatio.X, 0f);
        return Pivot() + Vector3.Transform(positionOffset, frame);
    }

    /// <summary>The heading spring's rate for the target followed now.</summary>
    float TurnRate()
    {
        if (followTurnReference <= 0f) return followTurnRate;
        if (turnerFor != target) { turnerFor = target; turner = target!.GetComponent<ITurner>(); }
        return turner is { fullTurnSpeed: > 0f } t ? followTurnRate * (t.fullTurnSpeed / followTurnReference) : followTurnRate;
    }

    /// <summary>Where the camera's frame sits: the target, at the followed height.</summary>
    Vector3 Pivot()
    {
        var p = target!.Position;
        if (heightSmoothing > 0f && hasFollowedHeight) p.Y = followedHeight;
        return p;
    }

    /// <summary>One step of the followed heading and height.</summary>
    void Follow(float dt)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, target!.Rotation);
        if (forward.X * forward.X + forward.Z * forward.Z > 1e-6f)
        {
            float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
            float error = ((yaw - followedYaw) % 360f + 540f) % 360f - 180f;
            if (!hasFollowedYaw || locked) { followedYaw = yaw; followedYawSpeed = 0f; hasFollowedYaw = true; }
            else if (followTurnRate > 0f)
            {
                (error, followedYawSpeed) = CriticallyDamped(error, followedYawSpeed, TurnRate(), dt);
                if (maxFollowTurnSpeed > 0f) followedYawSpeed = Math.Clamp(followedYawSpeed, -maxFollowTurnSpeed, maxFollowTurnSpeed);
                followedYaw = yaw - error;
            }
            else if (maxFollowTurnSpeed > 0f)
            {
                float step = maxFollowTurnSpeed * dt;
                followedYaw += Math.Clamp(error, -step, step);
            }
            else followedYaw = yaw;
        }

        float height = target.Position.Y;
        if (!hasFollowedHeight || locked || heightSmoothing <= 0f)
        {
            followedHeight = takeOffHeight = height;
            followedHeightSpeed = 0f;
            hasFollowedHeight = true;
            return;
        }
        // off the ground by its own doing (a jump, a fall): the view rises only part of the way, enough to keep the
        // character in frame without bobbing with it, and settles again once it lands
        if (airborneFor != target) { airborneFor = target; jumper = target.GetComponent<IAirborne>(); }
        bool up = jumper is { airborne: true };
        if (!up) takeOffHeight = height;
        float goal = up ? takeOffHeight + (height - takeOffHeight) * jumpFollowShare : height;
        (float left, followedHeightSpeed) = CriticallyDamped(goal - followedHeight, followedHeightSpeed, heightSmoothing, dt);
        followedHeight = Math.Clamp(goal - left, height - maxHeightLag, height + maxHeightLag);
    }

    /// <summary>
    /// One step of a critically damped spring: the error (goal minus follower) and the follower's speed after
    /// <paramref name="dt"/>, solved exactly, so it closes without swinging past whatever the step.
    /// </summary>
    internal static (float error, float speed) CriticallyDamped(float error, float speed, float rate, float dt)
    {
        // the error's own rate of change is minus the follower's speed (the goal holds still within the step)
        float errorRate = -speed;
        float k = errorRate + rate * error;
        float decay = MathF.Exp(-rate * dt);
        float e1 = (error + k * dt) * decay;
        float r1 = (errorRate - rate * k * dt) * decay;
        return (e1, -r1);
    }

    Quaternion FollowedRotation()
    {
        if (followTurnRate <= 0f && maxFollowTurnSpeed <= 0f) return target!.Rotation;
        return MathUtil.Euler(0f, followedYaw, 0f);
    }

    /// <summary>The wanted camera position, pulled in towards the look point when something solid is in between.</summary>
    Vector3 Unblocked(Vector3 wanted)
    {
        pulledIn = false;
        if (!avoidObstacles || !target.IsAlive()) return wanted;
        var from = LookPoint();
        var ray = wanted - from;
        float length = ray.Length();
        if (length < 1e-4f) return wanted;
        var dir = ray / length;
        float start = 0f;
        for (int tries = 0; tries < 8; tries++)
        {
            if (!Physics.Raycast(from + dir * start, dir, out var hit, length - start, obstacleMask)) return wanted;
            float at = start + hit.Distance;
            // the target's own colliders, loose props, creatures and thin posts do not pull the camera in:
            // they come and go in a moment, and a pull-in for each would cut the view to a close-up
            if (!hit.Collider.IsAlive() || hit.Transform == target || hit.Transform.IsChildOf(target!) || Passable(hit.Collider))
            {
                start = at + 0.05f;
                continue;
            }
            pulledIn = true;
            return from + dir * MathF.Max(MathF.Min(minDistance, length), at - obstacleMargin);
        }
        return wanted;
    }

    bool Passable(Collider c)
    {
        if (c.AttachedRigidbody is not null) return true;
        var size = c.Bounds.Size;
        return MathF.Max(size.X, size.Z) < minObstacleSize;
    }

    Vector3 LookPoint() => Pivot() + lookAtOffset;

    /// <summary>
    /// Spherical interpolation of two points taken as vectors from the origin: the direction turns by
    /// angle, the length changes linearly.
    /// </summary>
    public static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float length = la + (lb - la) * t;
        float angle = MathF.Acos(dot);
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        Vector3 dir;
        if (MathF.PI - angle < 1e-4f)
        {
            // opposite directions: turn about any axis square to them
            var axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            dir = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        else
        {
            float s = MathF.Sin(angle);
            dir = a * (MathF.Sin((1f - t) * angle) / s) + b * (MathF.Sin(t * angle) / s);
        }
        return dir * length;
    }
}

/// <summary>A character that can be off the ground by its own doing (a jump): the follow camera holds its height meanwhile.</summary>
public interface IAirborne
{
    bool airborne { get; }
}

/// <summary>A character that turns by the stick: how fast at full stick, degrees a second.</summary>
public interface ITurner
{
    float fullTurnSpeed { get; }
}

/// <summary>The primary pointer of a frame: the first touch, or else the left mouse button.</summary>
internal readonly record struct PrimaryPointer(bool Down, bool Up, bool Held, Vector2 Position)
{
    public static PrimaryPointer Read()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            return new PrimaryPointer(t.Phase == TouchPhase.Began, t.Phase == TouchPhase.Ended, t.Phase != TouchPhase.Ended, t.Position);
        }
        return new PrimaryPointer(Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0), Input.MousePosition);
    }
}
