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

    readonly List<Collider> nearby = new();
    readonly List<MeshRenderer> parts = new();
    List<MeshRenderer> hidden = new(), blocking = new();

    float followedYaw;
    bool hasFollowedYaw;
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
        Physics.OverlapSphere(eye, blockerRadius, obstacleMask, nearby, includeTriggers: false);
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
        Transform.Position = Unblocked(DesiredPosition());
        var look = LookPoint() - Transform.Position;
        if (look.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }

    public void SmoothUpdate()
    {
        if (!target.IsAlive()) return;
        float dt = Time.FixedDeltaTime;
        var desired = DesiredPosition();
        var eased = SlerpVector(Transform.Position, desired, MathUtil.Clamp01(dt * followSmoothing));
        // an obstacle pulls the camera in at once; it eases back out when the view clears
        var clear = Unblocked(desired);
        if (pulledIn && Vector3.DistanceSquared(clear, LookPoint()) < Vector3.DistanceSquared(eased, LookPoint())) eased = clear;
        Transform.Position = eased;
        var look = LookPoint() - Transform.Position;
        if (look.LengthSquared() > 1e-10f)
        {
            var want = MathUtil.LookRotation(look, Vector3.UnitY);
            var rotation = Quaternion.Slerp(Transform.Rotation, want, MathUtil.Clamp01(dt * turnSmoothing));
            Transform.Rotation = KeepInFrame(rotation, want);
        }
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
        return target!.Position + Vector3.Transform(positionOffset, frame);
    }

    Quaternion FollowedRotation()
    {
        if (maxFollowTurnSpeed <= 0f) return target!.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, target!.Rotation);
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f) return MathUtil.Euler(0f, followedYaw, 0f);
        float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        if (!hasFollowedYaw || locked) { followedYaw = yaw; hasFollowedYaw = true; }
        else
        {
            float delta = ((yaw - followedYaw) % 360f + 540f) % 360f - 180f;
            float step = maxFollowTurnSpeed * Time.FixedDeltaTime;
            followedYaw += Math.Clamp(delta, -step, step);
        }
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
        // the target's own colliders do not block its camera
        for (int tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(from + dir * start, dir, out var hit, length - start, obstacleMask)) return wanted;
            float at = start + hit.Distance;
            if (hit.Collider.IsAlive() && (hit.Transform == target || hit.Transform.IsChildOf(target!)))
            {
                start = at + 0.05f;
                continue;
            }
            pulledIn = true;
            return from + dir * MathF.Max(MathF.Min(minDistance, length), at - obstacleMargin);
        }
        return wanted;
    }

    Vector3 LookPoint() => target!.Position + lookAtOffset;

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
