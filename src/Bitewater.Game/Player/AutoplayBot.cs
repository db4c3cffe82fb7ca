using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A simple player for screenshots, soak runs and benchmarks. It sits on the player's object and writes
/// <see cref="VirtualInput"/> each physics step like an input source: it steers towards the nearest
/// scoring object it can reach (the kinds the mission's open tasks ask for first, and when the energy runs
/// low the kind of a task that wins at once), bites when the jaws are close, looks further afield for what
/// the mission needs when nothing is near (boats, sharks and whales out at sea), and wanders when there is nothing to find. While it drives, the keyboard and on-screen
/// sources leave the input alone.
/// </summary>
public class AutoplayBot : Behaviour
{
    /// <summary>Asked for at launch (<c>--autoplay</c>): the player's object gets a bot when it is built.</summary>
    public static bool requested => LaunchSettings.Current.Autoplay;

    /// <summary>With <see cref="requested"/>: the bot that only follows the HUD's pointer (<see cref="PointerBot"/>) drives instead.</summary>
    public static bool followPointer => LaunchSettings.Current.FollowPointer;

    /// <summary>The bot driving a host's input: a service of the host.</summary>
    sealed class Driver { public Behaviour? bot; }

    /// <summary>A bot is driving the running host's input now.</summary>
    public static bool driving => GameHost.Current?.Services.Find<Driver>()?.bot is { } bot && bot.IsAlive() && bot.IsActiveAndEnabled;

    /// <summary>The bot asked for at launch, on a player's object being built.</summary>
    public static void AddRequested(GameObject player)
    {
        if (!requested) return;
        if (followPointer) player.AddComponent<PointerBot>();
        else player.AddComponent<AutoplayBot>();
    }

    /// <summary>A bot takes the input: the keyboard and on-screen sources leave it alone.</summary>
    internal static void Drive(Behaviour bot)
    {
        if (bot.Host is { } host) host.Services.GetOrAdd<Driver>().bot = bot;
    }

    internal static void Release(Behaviour bot)
    {
        if (bot.Host?.Services.Find<Driver>() is { } d && d.bot == bot) d.bot = null;
    }

    /// <summary>
    /// A held run (free play) waits at the briefing with time stopped: after a moment's reading, the bot
    /// presses its start button. Called from the frame step; <paramref name="since"/> keeps the reading time.
    /// </summary>
    internal static void PressStartWhenHeld(GameManager? game, float pause, ref float since)
    {
        var state = GameState.instance;
        bool held = game.IsAlive() && game.gameStarted && game.controlsLocked && state.IsAlive()
            && state.missionListUI.IsAlive() && state.missionListUI.GameObject.ActiveInHierarchy;
        if (!held) { since = float.NaN; return; }
        if (float.IsNaN(since)) since = Time.UnscaledTime;
        if (Time.UnscaledTime - since < pause) return;
        since = float.NaN;
        Log.Info("AutoplayBot > pressing start");
        state!.OnMissionStart();
    }

    public float searchRadius = 30f;
    /// <summary>How far it looks for what the mission needs when nothing is near.</summary>
    public float farSearchRadius = 170f;
    public float farScanInterval = 2f;
    /// <summary>A wanted kind counts as this many times nearer than it is.</summary>
    public float wantedPreference = 5f;
    /// <summary>Share of full energy below which a task that wins the mission at once goes before the others.</summary>
    public float winAtOnceBelowEnergy = 0.5f;
    /// <summary>Longest chase of one target before it gives up on it for a while.</summary>
    public float maxChaseSeconds = 20f;
    /// <summary>Targets higher or lower than this are out of reach (on a roof, under a pier).</summary>
    public float maxHeightDifference = 3f;
    /// <summary>How far it strays from where it started before heading back.</summary>
    public float leash = 40f;
    public float rescanInterval = 0.5f;
    public float reportInterval = 10f;
    /// <summary>Least time between two bites.</summary>
    public float biteInterval = 0.5f;

    // PERF: reused for every scan
    readonly List<Collider> nearby = new();
    readonly Dictionary<GameObject, float> givenUp = new();
    readonly List<GameObject> expired = new();
    // PERF: which kinds the open tasks ask for, by kind number, refreshed each scan
    readonly bool[] wanted = new bool[32];
    bool anyWanted, targetMoves;
    float nextStuckCheck, backOffUntil, chaseEndsAt;
    Vector3 stuckCheckFrom;
    float nextFarScan;

    Player? player;
    MeleeWeapon? jaws;
    // a biped strikes only from a stand: it stops before it swipes
    AlienPlayerController? biped;
    Vector3 home;
    GameObject? target;
    Collider? targetCollider;
    DestroyableObject? targetHealth;
    int targetHp;
    float nextScan, nextReport, progressCheckAt, bestDistance;
    float wanderTurn, wanderUntil, nextWanderChange;
    BiteButton biteButton;
    int hits, xpGained, startXp;
    GameManager? game;

    protected override void OnEnable() => Drive(this);

    protected override void OnDisable()
    {
        Release(this);
        if (game.IsAlive()) game.onHitScoringObject -= HandleonHitScoringObject;
        game = null;
    }

    protected override void Start()
    {
        player = GetComponent<Player>();
        if (!player.IsAlive())
        {
            Log.Warning("AutoplayBot > no Player on " + Name + ": the bot is switched off");
            Enabled = false;
            return;
        }
        var controller = GetComponent<CrocodileController>();
        jaws = controller.IsAlive() && controller.weapon.IsAlive() ? controller.weapon : GetComponentInChildren<MeleeWeapon>();
        biped = GetComponent<AlienPlayerController>();
        home = Transform.Position;
        var root = GameRoot.instance;
        if (root.IsAlive() && root.game.IsAlive())
        {
            game = root.game;
            game.onHitScoringObject += HandleonHitScoringObject;
            startXp = game.xp;
        }
        nextReport = Time.GameTime + reportInterval;
        Log.Info("AutoplayBot > driving " + Name);
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        hits++;
        if (objectRef.IsAlive() && objectRef.objectType == ScoringObjectType.XP) xpGained++;
    }

    /// <summary>Real seconds it reads a briefing that holds the run before it presses start.</summary>
    public float briefingPause = 1.5f;
    float briefingSince = float.NaN;

    // a held run waits at the briefing with time stopped: the frame step still runs
    protected override void Update() => PressStartWhenHeld(game, briefingPause, ref briefingSince);

    protected override void FixedUpdate()
    {
        if (!player.IsAlive()) return;
        float now = Time.GameTime;
        if (now >= nextScan)
        {
            nextScan = now + rescanInterval;
            if (!IsWorthChasing(target)) target = null;
            RefreshWanted();
            var found = FindTarget(now, searchRadius, wantedOnly: false);
            // nothing the mission needs close by: look further afield for it, unless already after it
            bool chasingWanted = target is not null && target.GetComponent<ScoringObject>() is { } t && IsWanted(t);
            if (anyWanted && !chasingWanted && !IsWantedObject(found.go) && now >= nextFarScan)
            {
                nextFarScan = now + farScanInterval;
                var far = FindTarget(now, farSearchRadius, wantedOnly: true);
                if (far.go is not null) found = far;
            }
            // on the way to something the mission needs, bits and pieces on the way do not turn it aside
            if (chasingWanted && !IsWantedObject(found.go)) found = (target, targetCollider);
            if (found.go is null && target is not null) found = (target, targetCollider);
            if (found.go != target)
            {
                target = found.go;
                targetCollider = found.collider;
                targetMoves = target is not null && (target.GetComponent<SwimPatrol>() is not null || target.GetComponent<WhaleAI>() is not null);
                targetHealth = target?.GetComponent<DestroyableObject>();
                targetHp = targetHealth.IsAlive() ? targetHealth.hp : int.MaxValue;
                StartProgress(now);
            }
        }

        float h, v;
        bool bite = false;
        if (target is not null && IsWorthChasing(target)) Chase(now, out h, out v, out bite);
        else { target = null; Wander(now, out h, out v); }
        Unstick(now, ref h, ref v);
        // (slow steps close to a target are left alone: it may stand at the very edge)
        if (v > 0.3f && !GroundAhead())
        {
            // the edge of the world: whatever it was after, it turns back towards where it started
            if (target is not null) givenUp[target] = now + 8f;
            target = null;
            h = Math.Clamp(SteerAngle(home) / 25f, -1f, 1f);
            v = MathF.Abs(SteerAngle(home)) > 60f ? 0f : 0.5f;
        }

        bool fire = biteButton.Step(bite && (!jaws.IsAlive() || jaws.isReady), now, biteInterval);

        VirtualInput.SetAxis(VirtualInput.Axis.Horizontal, h);
        VirtualInput.SetAxis(VirtualInput.Axis.Vertical, v);
        VirtualInput.SetButton(VirtualInput.Button.Fire, fire);
        VirtualInput.SetButton(VirtualInput.Button.Jump, false);

        if (now >= nextReport)
        {
            nextReport = now + reportInterval;
            Report();
        }
    }

    /// <summary>Something to stand or swim on a few metres ahead.</summary>
    bool GroundAhead()
    {
        var ahead = Transform.Position + Flat(Transform.Forward) * 2f + Vector3.UnitY * 4f;
        return Physics.Raycast(ahead, -Vector3.UnitY, 20f, LayerMask.Everything, out _);
    }

    void Report()
    {
        int xp = game.IsAlive() ? game.xp : 0;
        int level = game.IsAlive() ? game.level : 0;
        int health = player.IsAlive() ? player.health : 0;
        float energy = game.IsAlive() ? game.energy : 0f;
        Log.Info("AutoplayBot > hits: " + hits + ", xp gained: " + (xp - startXp) + " (" + xpGained + " pickups), level: " + level
            + ", health: " + health + ", energy: " + (int)energy + ", at " + VectorText.F2(Transform.Position)
            + ", after " + (target is null ? "nothing" : target.Name));
    }

    protected override void OnDestroy()
    {
        if (player is not null) Report();
    }

    void Chase(float now, out float h, out float v, out bool bite)
    {
        var mouth = jaws.IsAlive() ? jaws.Transform.Position : Transform.Position + Transform.Forward;
        var aim = targetCollider.IsAlive() ? NearestPoint(targetCollider, mouth) : target!.Transform.Position;
        float reach = Reach();
        float distance = Flat(aim - mouth).Length();

        // steer for the nearest part of it: a whale's middle may be far off when its flank is at the jaws
        float angle = SteerAngle(aim);
        h = Math.Clamp(angle / 25f, -1f, 1f);
        // turn on the spot when the target is well off to the side and close, else keep moving
        v = MathF.Abs(angle) > 70f && distance < 4f ? 0f : MathF.Abs(angle) > 35f ? 0.35f : 1f;
        // a swimmer keeps going: slowing down beside it would let it get away
        if (distance < reach * 0.6f) v = MathF.Min(v, targetMoves ? 0.8f : 0.2f);
        bite = distance <= reach && MathF.Abs(angle) < 40f;
        if (bite && biped.IsAlive())
        {
            h = v = 0f;
            bite = biped.pattern == AlienPlayerController.BehaviourPattern.Idle;
        }

        // a bite that wounds it is progress too: alongside a big swimmer the distance stays the same
        int hp = targetHealth.IsAlive() ? targetHealth.hp : int.MaxValue;
        if (hp < targetHp) { targetHp = hp; progressCheckAt = now + 3f; chaseEndsAt = MathF.Max(chaseEndsAt, now + 6f); }
        if (distance < bestDistance - 0.5f) { bestDistance = distance; progressCheckAt = now + 3f; }
        else if (now >= progressCheckAt || now >= chaseEndsAt)
        {
            // stuck against something, circling, or after something faster than itself: leave this one alone for a while
            givenUp[target!] = now + 8f;
            target = null;
        }
    }

    /// <summary>Wedged against something while trying to move: back off turning for a moment, and drop the target.</summary>
    void Unstick(float now, ref float h, ref float v)
    {
        if (now < backOffUntil)
        {
            h = 1f;
            v = -0.7f;
            return;
        }
        if (now < nextStuckCheck) return;
        nextStuckCheck = now + 3f;
        var here = Transform.Position;
        bool stuck = v > 0.3f && Flat(here - stuckCheckFrom).LengthSquared() < 0.3f * 0.3f;
        stuckCheckFrom = here;
        if (!stuck) return;
        backOffUntil = now + 1.2f;
        if (target is not null) givenUp[target] = now + 8f;
        target = null;
    }

    void Wander(float now, out float h, out float v)
    {
        v = 0.7f;
        var offset = Flat(home - Transform.Position);
        if (offset.LengthSquared() > leash * leash)
        {
            h = Math.Clamp(SteerAngle(home) / 25f, -1f, 1f);
            return;
        }
        if (now >= nextWanderChange)
        {
            wanderTurn = Rand.Range(-0.8f, 0.8f);
            wanderUntil = now + Rand.Range(0.4f, 1.2f);
            nextWanderChange = now + Rand.Range(2.5f, 5f);
        }
        h = now < wanderUntil ? wanderTurn : 0f;
    }

    /// <summary>
    /// The target kinds of the current mission's kill tasks that are not complete yet; once the energy is
    /// down to <see cref="winAtOnceBelowEnergy"/>, only the kind of a task that wins the mission at once
    /// (a whale at sea), so a run does not burn out among the small tasks.
    /// </summary>
    void RefreshWanted()
    {
        Array.Clear(wanted);
        anyWanted = false;
        var mission = game.IsAlive() ? game.currentMission : null;
        if (!mission.IsAlive()) return;
        var tasks = mission.tasks;
        if (tasks is null) return;
        bool winsAtOnce = false;
        if (game!.energy < game.energyTotal * winAtOnceBelowEnergy)
            for (int i = 0; i < tasks.Length; i++)
                if (tasks[i] is KillTask { taskType: TaskType.POD, complete: false } pod && pod.IsAlive()) winsAtOnce = true;
        for (int i = 0; i < tasks.Length; i++)
        {
            if (tasks[i] is not KillTask kill || !kill.IsAlive() || kill.complete) continue;
            if (winsAtOnce && kill.taskType != TaskType.POD) continue;
            int k = (int)kill.scoringObjectTarget;
            if ((uint)k < (uint)wanted.Length) { wanted[k] = true; anyWanted = true; }
        }
    }

    bool IsWantedObject(GameObject? go) => go is not null && go.GetComponent<ScoringObject>() is { } s && IsWanted(s);

    bool IsWanted(ScoringObject s) => (uint)(int)s.objectType < (uint)wanted.Length && wanted[(int)s.objectType];

    (GameObject? go, Collider? collider) FindTarget(float now, float radius, bool wantedOnly)
    {
        expired.Clear();
        foreach (var (go, until) in givenUp)
            if (until <= now || go.IsDestroyed) expired.Add(go);
        for (int i = 0; i < expired.Count; i++) givenUp.Remove(expired[i]);

        nearby.Clear();
        var here = Transform.Position;
        Physics.OverlapSphere(here, radius, LayerMask.Everything, nearby);
        GameObject? best = null;
        Collider? bestCollider = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i];
            if (!c.IsAlive()) continue;
            var scoring = c.GetComponentInParent<ScoringObject>();
            if (!scoring.IsAlive()) continue;
            var go = scoring.GameObject;
            if (go == GameObject || givenUp.ContainsKey(go) || !IsWorthChasing(go)) continue;
            bool isWanted = IsWanted(scoring);
            if (wantedOnly && !isWanted) continue;
            var p = c.ClosestPointOnBounds(here);
            if (MathF.Abs(p.Y - here.Y) > maxHeightDifference) continue;
            float sq = Flat(p - here).LengthSquared();
            // an enemy coming for it goes first: it counts as half as far away; hurt, it goes for a heal before all
            if (go.GetComponent<Zombie>() is not null) sq *= 0.25f;
            else if (go.GetComponent<Spoil>() is { spoilType: GameManager.SpoilType.HP } && player!.health * 2 < player.maxHealth) sq *= 0.02f;
            if (isWanted) sq /= wantedPreference * wantedPreference;
            if (sq < bestSq && !BehindBuilding(here, p, go)) { bestSq = sq; best = go; bestCollider = c; }
        }
        nearby.Clear();
        return (best, bestCollider);
    }

    /// <summary>
    /// Whether a wall stands between here and a point of <paramref name="target"/>: the bot steers straight, so a
    /// target round the back of a building is one it would only run into the wall for. Props in the way do not
    /// count (it bites through them), nor do thin posts.
    /// </summary>
    static bool BehindBuilding(Vector3 here, Vector3 point, GameObject target)
    {
        var from = here + new Vector3(0f, 1.2f, 0f);
        var to = new Vector3(point.X, from.Y, point.Z);
        var line = to - from;
        float length = line.Length();
        if (length < 1f || !Physics.Raycast(from, line / length, length, GameLayers.ObstacleMask, out var hit)) return false;
        var wall = hit.Collider;
        if (!wall.IsAlive() || wall.AttachedRigidbody is not null || wall.Transform.IsChildOf(target.Transform)) return false;
        var size = wall.Bounds.Size;
        return MathF.Max(size.X, size.Z) > MinWallLength;
    }

    /// <summary>A static obstacle at least this long (m) is a wall to go round, not a post to pass.</summary>
    const float MinWallLength = 5f;

    static bool IsWorthChasing(GameObject? go)
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var scoring = go.GetComponent<ScoringObject>();
        if (!scoring.IsAlive()) return false;
        var destroyable = go.GetComponent<DestroyableObject>();
        if (destroyable.IsAlive()) return !destroyable.destroyed;
        return !(scoring.activated && scoring.oneTimeActivation);
    }

    void StartProgress(float now)
    {
        bestDistance = float.MaxValue;
        progressCheckAt = now + 3f;
        chaseEndsAt = now + maxChaseSeconds;
    }

    float Reach()
    {
        float r = 1f;
        if (!jaws.IsAlive()) return r;
        var list = jaws.attacks;
        if (list is null) return r;
        for (int i = 0; i < list.Length; i++)
            if (list[i] is { } p) r = MathF.Max(r, p.distance);
        return r;
    }

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/>: on a box, on its turned faces, not on
    /// the world-aligned bounds, whose empty corners stick far out round a long body swimming askew.
    /// </summary>
    static Vector3 NearestPoint(Collider collider, Vector3 point)
    {
        if (collider is not BoxCollider box) return collider.ClosestPointOnBounds(point);
        var t = collider.Transform;
        var half = box.Size * 0.5f;
        var local = Vector3.Clamp(t.InverseTransformPoint(point), box.Center - half, box.Center + half);
        return t.TransformPoint(local);
    }

    /// <summary>Degrees to turn (positive to the right) to face a point, on the ground plane.</summary>
    float SteerAngle(Vector3 point)
    {
        var to = Flat(point - Transform.Position);
        var forward = Flat(Transform.Forward);
        if (to.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return 0f;
        return MathUtil.SignedAngle(forward, to, Vector3.UnitY);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// A bot's bite button: a bite is a press, held a few steps and then let go so the next press is seen again;
/// like a player it waits for the last bite to play out. The player reads the button once a frame, and a slow
/// frame runs several steps: each phase lasts into a new frame.
/// </summary>
internal struct BiteButton
{
    bool down;
    int steps, frame;
    float nextBite;

    /// <summary>One physics step: whether the button is down, given whether a bite is wanted now.</summary>
    public bool Step(bool want, float now, float interval)
    {
        if (down)
        {
            if (--steps <= 0 && Time.FrameCount > frame) { down = false; steps = 3; frame = Time.FrameCount; }
        }
        else
        {
            if (steps > 0) steps--;
            if (want && steps <= 0 && Time.FrameCount > frame && now >= nextBite)
            {
                down = true;
                steps = 3;
                frame = Time.FrameCount;
                nextBite = now + interval;
            }
        }
        return down;
    }
}
