using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A player who only follows the HUD's pointer, to show that the pointer guides: it turns the way the
/// marker on the screen says (the arrow on the edge, or the marker over the target and the view's middle),
/// swims on, and bites once the pointer says the target is close or has hidden because it is in plain view
/// ahead. It asks the world nothing itself: no searches, no ray casts, only the HUD, the view and its
/// own body. It records when its first hit landed.
/// </summary>
public sealed class PointerBot : Behaviour
{
    /// <summary>Metres under which the pointer's distance is close enough for a bite.</summary>
    public float biteDistance = 4f;
    public float biteInterval = 0.5f;
    public float briefingPause = 1.5f;

    GuidePointer? pointer;
    GameManager? game;
    BiteButton biteButton;
    float briefingSince = float.NaN;
    float startedAt = float.NaN;
    float stuckCheckAt, backOffUntil, detourUntil;
    float backOffSide = -1f;
    Vector3 stuckFrom;

    /// <summary>Game seconds from the start of play to the first hit; NaN until it lands.</summary>
    public float firstHitSeconds { get; private set; } = float.NaN;
    /// <summary>Play has begun (the controls came free).</summary>
    public bool started => !float.IsNaN(startedAt);
    public int hits { get; private set; }
    /// <summary>What the first hit landed on.</summary>
    public ScoringObjectType? firstHitKind { get; private set; }
    /// <summary>The control of the trial: ignore the pointer, swim straight on and bite all the time.</summary>
    public static bool blind => LaunchSettings.Current.BlindPointerBot;

    /// <summary>
    /// Steps a host playing a mission with this bot until its first hit or until <paramref name="maxSeconds"/>
    /// of play have passed (the briefing's wait not counted); the first hit's time, or NaN.
    /// </summary>
    public static float StepUntilFirstHit(GameHost host, float dt, float maxSeconds) => StepUntilFirstHit(host, dt, maxSeconds, out _);

    public static float StepUntilFirstHit(GameHost host, float dt, float maxSeconds, out ScoringObjectType? kind)
    {
        kind = null;
        // to the start of play: the scene loads, a held run waits at its briefing for a moment
        for (int i = 0; i < 20_000; i++)
        {
            var bot = GameObject.FindObjectOfType<PointerBot>();
            if (bot is not null && bot.started)
            {
                float until = bot.startedAt + maxSeconds;
                while (float.IsNaN(bot.firstHitSeconds) && Time.GameTime < until && bot.IsAlive() && GameRoot.Game.gameStarted)
                    host.StepFrames(1, dt);
                if (!bot.IsAlive()) return float.NaN;
                kind = bot.firstHitKind;
                return bot.firstHitSeconds;
            }
            host.StepFrames(1, dt);
        }
        return float.NaN;
    }

    protected override void OnEnable() => AutoplayBot.Drive(this);

    protected override void OnDisable()
    {
        AutoplayBot.Release(this);
        if (game.IsAlive()) game.onHitScoringObject -= HandleonHitScoringObject;
        game = null;
    }

    protected override void Start()
    {
        var root = GameRoot.instance;
        if (root.IsAlive() && root.game.IsAlive())
        {
            game = root.game;
            game.onHitScoringObject += HandleonHitScoringObject;
        }
        Log.Info("PointerBot > following the pointer with " + Name);
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        hits++;
        if (float.IsNaN(firstHitSeconds) && started)
        {
            firstHitSeconds = Time.GameTime - startedAt;
            firstHitKind = objectRef.IsAlive() ? objectRef.objectType : null;
            Log.Info("PointerBot > first hit after " + firstHitSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s: " + (objectRef.IsAlive() ? objectRef.objectType.ToString() : "?"));
        }
    }

    protected override void Update() => AutoplayBot.PressStartWhenHeld(game, briefingPause, ref briefingSince);

    protected override void FixedUpdate()
    {
        float now = Time.GameTime;
        if (!started && game.IsAlive() && game.gameStarted && !game.controlsLocked) startedAt = now;
        // the HUD is found once, as a player's eyes find it; it is the only thing read besides the view
        if (!pointer.IsAlive()) pointer = GameObject.FindObjectOfType<GuidePointer>();
        var cam = Camera.Main;

        float h = 0f, v = 0.6f;
        bool bite = false;
        if (pointer.IsAlive() && cam is not null && pointer.Target is not null)
        {
            if (!pointer.Shown)
            {
                // hidden: the target is in plain view near the middle, straight down the camera's line
                h = Steer(Yaw(cam.Transform.Forward));
                v = 1f;
                bite = true;
            }
            else
            {
                float turn = Turn(cam, pointer);
                h = Math.Clamp(turn / 25f, -1f, 1f);
                float a = MathF.Abs(turn);
                v = a > 100f ? 0.15f : a > 45f ? 0.5f : 1f;
                bite = pointer.Metres <= biteDistance && a < 40f;
            }
        }
        if (blind) { h = 0f; v = 1f; bite = true; }
        Unstick(now, ref h, ref v);

        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, h);
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, v);
        VirtualInput.SetButton(VirtualInput.Button.Fire, biteButton.Step(bite, now, biteInterval));
        VirtualInput.SetButton(VirtualInput.Button.Jump, false);
    }

    /// <summary>
    /// Degrees to turn (positive to the right) that the pointer asks for: the marker's place across the view
    /// while it stands over the target, the arrow's direction on the screen while it sits on the edge.
    /// </summary>
    float Turn(Camera cam, GuidePointer p)
    {
        float w = cam.PixelWidth, hgt = cam.PixelHeight;
        float offset;
        if (p.AtEdge)
        {
            var d = p.ScreenPoint - new Vector2(w * 0.5f, hgt * 0.5f);
            offset = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
        }
        else
        {
            float tanX = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) * cam.Aspect;
            offset = MathF.Atan((p.ScreenPoint.X / w * 2f - 1f) * tanX) * MathUtil.Rad2Deg;
            // the pointer's bearing is the camera's, from behind the character: close by, the target lies further
            // round than that; where along the camera's line of sight the pointer's distance puts it says how far
            if (ThroughDistance(cam, Yaw(cam.Transform.Forward) + offset, p.Metres) is { } bearing) return Wrap(bearing - Yaw(Transform.Forward));
        }
        return Wrap(Yaw(cam.Transform.Forward) + offset - Yaw(Transform.Forward));
    }

    /// <summary>
    /// The bearing from the character of the point seen from the camera at <paramref name="yaw"/> that lies
    /// <paramref name="metres"/> from the character; null when no such point lies on that line.
    /// </summary>
    float? ThroughDistance(Camera cam, float yaw, float metres)
    {
        if (metres <= 0f) return null;
        var c = cam.Transform.Position - Transform.Position;
        c.Y = 0f;
        float a = yaw * MathUtil.Deg2Rad;
        var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        float cd = Vector3.Dot(c, d);
        float disc = cd * cd - c.LengthSquared() + metres * metres;
        if (disc < 0f) return null;
        var point = c + d * (-cd + MathF.Sqrt(disc));
        return point.LengthSquared() < 1e-6f ? null : Yaw(point);
    }

    float Steer(float worldYaw) => Math.Clamp(Wrap(worldYaw - Yaw(Transform.Forward)) / 25f, -1f, 1f);

    /// <summary>Pressed against something while trying to move: back off turning for a moment.</summary>
    void Unstick(float now, ref float h, ref float v)
    {
        // backs off turning, then goes round on the new heading for a moment; each time to the other side, so a
        // body that holds its heading does not back into the same corner again and again
        if (now < backOffUntil) { h = backOffSide; v = -0.7f; return; }
        if (now < detourUntil) { h = 0f; v = 1f; return; }
        if (now < stuckCheckAt) return;
        stuckCheckAt = now + 2f;
        var here = Transform.Position;
        bool stuck = v > 0.3f && new Vector2(here.X - stuckFrom.X, here.Z - stuckFrom.Z).LengthSquared() < 0.3f * 0.3f;
        stuckFrom = here;
        if (!stuck) return;
        backOffSide = -backOffSide;
        backOffUntil = now + 1f;
        detourUntil = backOffUntil + 0.8f;
        stuckCheckAt = detourUntil + 2f;
    }

    /// <summary>Heading on the ground plane in degrees, 0 along +Z, positive to the right.</summary>
    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
