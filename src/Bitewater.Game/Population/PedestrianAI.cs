/*
 * Runs a small state machine: Update looks at the current pattern each frame and calls the Do
 * methods, which switch pattern, animation, sound and path together. Strolling and running differ
 * in pattern and speed; both hand a graph point to the walker, then poll its pathfindComplete flag
 * to fall back to idle. Awake must come before OnEnable, which subscribes the delegate made there,
 * and Start finds the walker that DoIdle needs. Death switches the object off, and the next
 * OnEnable resurrects it and returns it to idle.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// An ambient person: stands, strolls to random points of its walkway graph, and when the player comes close
/// either cowers on the spot or runs off; killed, it stops and vanishes (a spawner parks it, and switching it
/// on again brings it back to life). Walking is its <see cref="PathWalker"/>'s job.
/// </summary>
public class PedestrianAI : Behaviour
{
    public enum BehaviourPattern { Idle = 0, Wander = 1, Afraid = 2, Panic = 3, Death = 4 }

    /// <summary>The clips and sounds of one behaviour.</summary>
    public sealed class StateAnimation
    {
        public BehaviourPattern pattern;
        public AnimationClip?[] clips = [];
        /// <summary>
        /// Base playback rate; PlayStateAnimation adds its speedIncrease to it.
        /// </summary>
        public float speed = 1f;
        public AudioClip?[] sounds = [];
        /// <summary>Play the first sound as a loop on the object's audio source instead of a one-shot.</summary>
        public bool loopSound;
    }

    public PathWalker? pathWalker;
    public float wanderRange = 50f;
    /// <summary>
    /// Rolled once per idle frame, not per second: at 60 frames a second, 0.01 starts a stroll
    /// after about 1.7 seconds on average.
    /// </summary>
    public float wanderChance = 0.01f;
    public float animationFading = 0.1f;
    public float wanderSpeed = 10f;
    public float runSpeed = 20f;
    public BehaviourPattern pattern { get; private set; } = BehaviourPattern.Idle;
    public StateAnimation?[] animations = [];
    public int graphIndex;
    /// <summary>
    /// A graph assigned beforehand wins; graphIndex is then not looked up here, but still goes to
    /// the seeker.
    /// </summary>
    public PointGraph? linkedGraph;
    /// <summary>Squared metres: 10 senses the player within about 3.16 m.</summary>
    public float playerSenseDistance = 10f;
    public DestroyableObject? destroyable;

    DestroyableObject.SimpleDelegate? onDestroyed;
    Engine.Animation? animationComponent;
    AudioSource? audioSource;

    protected override void Awake()
    {
        onDestroyed = HandleonObjectDestroyed;
        animationComponent = GetComponent<Engine.Animation>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        pathWalker = GetComponent<PathWalker>();
        if (linkedGraph is null)
        {
            linkedGraph = NavigationSystem.Active?.GetGraph(graphIndex);
            if (linkedGraph is null)
            {
                GameObject.SetActive(false);
                Log.Error("PedestrianAI > can't find nav graph #" + graphIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        // the walker searches the pedestrian's own graph, never the roads
        var seeker = GetComponent<Seeker>();
        if (seeker is not null) seeker.GraphIndex = graphIndex;
        DoIdle();
    }

    protected override void OnEnable()
    {
        destroyable = GetComponent<DestroyableObject>();
        if (destroyable is not null)
        {
            // Removing first keeps the handler subscribed once, however often this runs; removing
            // an absent handler does nothing.
            destroyable.onObjectDestroyed -= onDestroyed;
            destroyable.onObjectDestroyed += onDestroyed;
            destroyable.Resurrect();
        }
        // On the first enabling the walker is normally still unset and this returns early, so
        // Start calls it again. On reuse it is what leaves the Death pattern.
        DoIdle();
    }

    protected override void OnDisable()
    {
        if (destroyable is not null) destroyable.onObjectDestroyed -= onDestroyed;
    }

    protected override void Update()
    {
        switch (pattern)
        {
            case BehaviourPattern.Idle:
                if (Rand.Value < wanderChance) DoWander();
                // Checked after the stroll roll, so a nearby player overrides a stroll begun in
                // this same frame.
                PlayerDangerCheck();
                break;
            case BehaviourPattern.Wander:
                if (pathWalker is not null && pathWalker.pathfindComplete) DoIdle();
                PlayerDangerCheck();
                break;
            case BehaviourPattern.Afraid:
                // Cowering lasts as long as the clip plays. The player is not checked meanwhile;
                // if still close, the next idle frame rolls a new reaction.
                if (animationComponent is null || !animationComponent.IsPlaying) DoIdle();
                break;
            case BehaviourPattern.Panic:
                // No danger check while running, so the flight is not rerolled every frame. A
                // failed path also counts as complete and ends it.
                if (pathWalker is not null && pathWalker.pathfindComplete) DoIdle();
                break;
        }
    }

    public void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source) => DoDeath();

    public void DoIdle()
    {
        // Without a walker nothing changes, not even the pattern.
        if (pathWalker is null) return;
        pattern = BehaviourPattern.Idle;
        PlayStateAnimation(BehaviourPattern.Idle, 0f);
        pathWalker.ClearPath();
    }

    public void DoWander() => Walk(BehaviourPattern.Wander, wanderSpeed);

    public void DoPanic() => Walk(BehaviourPattern.Panic, runSpeed);

    void Walk(BehaviourPattern walkPattern, float walkSpeed)
    {
        var point = GetRandomWalkPoint();
        pattern = walkPattern;
        PlayStateAnimation(walkPattern, 0f);
        if (pathWalker is null) return;
        // Clears the walker's completion flags, left set by ClearPath; otherwise the next Update
        // would drop straight back to idle.
        pathWalker.CalculatePathToTarget(point);
        pathWalker.speed = walkSpeed;
    }

    public void DoAfraid()
    {
        pattern = BehaviourPattern.Afraid;
        PlayStateAnimation(BehaviourPattern.Afraid, 0f);
        pathWalker?.ClearPath();
    }

    public void DoDeath()
    {
        pattern = BehaviourPattern.Death;
        animationComponent?.Stop();
        pathWalker?.ClearPath();
        // Last step, as it triggers OnDisable, which unsubscribes the handler. A spawner's sweep
        // parks actors it finds switched off.
        GameObject.SetActive(false);
    }

    public void PlayerDangerCheck()
    {
        if (!GameRoot.instance.IsAlive()) return;
        var player = GameRoot.Player;
        if (player is null) return;
        if (Vector3.DistanceSquared(Transform.Position, player.Position) > playerSenseDistance) return;
        if (Rand.Value < 0.5f) DoPanic();
        else DoAfraid();
    }

    /// <summary>
    /// Takes a point wanderRange away at the person's own height, then snaps it to the graph, so
    /// the real walk may be shorter or longer.
    /// </summary>
    public Vector3 GetRandomWalkPoint()
    {
        int k = Rand.Range(0, 360);
        var offset = new Vector3(MathF.Cos(k) * wanderRange, 0f, MathF.Sin(k) * wanderRange);
        return GetNearestNodePosition(Transform.Position + offset);
    }

    public Vector3 GetNearestNodePosition(Vector3 targetPosition) =>
        linkedGraph is null ? targetPosition : linkedGraph.GetNearest(targetPosition, NavConstraint.Default).Position;

    /// <summary>
    /// The first entry with the pattern wins. With no entry the animation stops but sound is left
    /// as it was.
    /// </summary>
    public void PlayStateAnimation(BehaviourPattern newPattern, float speedIncrease)
    {
        StateAnimation? entry = null;
        for (int i = 0; i < animations.Length; i++)
            if (animations[i] is { } a && a.pattern == newPattern) { entry = a; break; }
        if (entry is null)
        {
            animationComponent?.Stop();
            return;
        }

        // A null clip picked from the list leaves the current animation running.
        if (entry.clips.Length > 0 && animationComponent is not null && entry.clips[Rand.Range(0, entry.clips.Length)] is { } clip)
        {
            animationComponent.CrossFade(clip.Name, animationFading);
            if (animationComponent[clip.Name] is { } state) state.Speed = entry.speed + speedIncrease;
        }

        if (entry.sounds.Length == 0)
        {
            if (audioSource is not null)
            {
                audioSource.Stop();
                // Forgetting the clip lets the same loop start again later, since the loop branch
                // returns early when its sound is already assigned.
                audioSource.Clip = null;
            }
        }
        else if (entry.loopSound)
        {
            if (audioSource is null || audioSource.Clip == entry.sounds[0]) return;
            if (!audioSource.IsPlaying)
            {
                audioSource.Clip = entry.sounds[0];
                audioSource.Loop = true;
                audioSource.Play();
            }
        }
        else if (entry.sounds[Rand.Range(0, entry.sounds.Length)] is { } sound)
        {
            // Plays at the spot where the person stands now, apart from the object's own audio
            // source.
            AudioSource.PlayClipAtPoint(sound, Transform.Position);
        }
    }
}
