using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Keeps a moving crowd of ambient actors alive around the player on one navigation graph: now and then one is
/// placed out of sight on walkable ground, actors left far behind are parked, and parked actors are reused
/// before any new copy is made, so no more than <see cref="maxZombieAmount"/> copies ever exist. The actors find
/// their own way once placed. The field names speak of zombies; they hold any actor.
/// </summary>
public class NavAISpawner : Behaviour
{
    public Prefab?[] zombieTemplates = [];
    public float checkFrequency = 1f;
    public int maxZombieAmount = 10;
    /// <summary>(min, max), built at the first frame from the two fields below.</summary>
    public Vector2 spawnDistance;
    public float spawnDistanceMin = 40f;
    public float spawnDistanceMax = 60f;
    public float spawnProbability = 0.05f;
    public float despawnDistance = 70f;
    public float despawnProbability = 0.05f;
    public LayerMask spawnableLayers = LayerMask.Everything;
    public float lastCheckTime;
    public int spawnTotal;
    public List<GameObject> zombies = new();
    public Stack<GameObject> pool = new();
    public bool manualSpawn;
    public Transform? spawnCenter;
    public Prefab? spawnEffect;
    public Prefab? despawnEffect;
    public int graphIndex;
    public PointGraph? linkedGraph;
    public float despawnHeading = -0.2f;
    public float spawnHeading = 0.3f;
    public LayerMask obstacleLayers = LayerMask.Everything;
    public bool raycastObstacles = true;
    public Vector3 spawnGroundOffset = new(0f, 1f, 0f);
    /// <summary>Where actors already stand at the first frame, so a map opens lively (at most the maximum).</summary>
    public Vector3[] initialPositions = [];
    /// <summary>Make every copy at the first frame and park the ones not placed, so no copy is made during play.</summary>
    public bool prewarm;

    // PERF: reused by every sweep
    readonly List<GameObject> marked = new();
    DestroyableObject.SimpleDelegate? onDestroyed;
    bool centerFromPlayer;
    bool warnedNoTemplates;

    /// <summary>The live actors.</summary>
    public IReadOnlyList<GameObject> Live => zombies;

    protected override void Awake()
    {
        onDestroyed = HandleonObjectDestroyed;
        // the crowd's walkers stay out of the ground's contacts, in any scene
        GameLayers.ApplyCollisionRules();
    }

    protected override void Start()
    {
        spawnDistance = new Vector2(spawnDistanceMin, spawnDistanceMax);
        lastCheckTime = Time.GameTime;
        zombies.Clear();
        pool.Clear();

        if (!spawnCenter.IsAlive())
        {
            if (!GameRoot.instance.IsAlive())
            {
                Log.Warning("NavAISpawner > GameRoot not found, disable");
                GameObject.SetActive(false);
                return;
            }
            spawnCenter = GameRoot.Player;
            centerFromPlayer = true;
        }

        if (linkedGraph is null)
        {
            linkedGraph = NavigationSystem.Active?.GetGraph(graphIndex);
            if (linkedGraph is null)
            {
                GameObject.SetActive(false);
                Log.Error("NavAISpawner > can't find nav graph #" + graphIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        for (int i = 0; i < initialPositions.Length && spawnTotal < maxZombieAmount; i++) SpawnAt(initialPositions[i]);
        if (prewarm) Prewarm();
    }

    /// <summary>Copies up to the maximum, parked: later spawns only reuse them.</summary>
    void Prewarm()
    {
        if (zombieTemplates.Length == 0) return;
        for (int made = spawnTotal + pool.Count; made < maxZombieAmount; made++)
        {
            var template = zombieTemplates[made % zombieTemplates.Length];
            if (template is null) continue;
            var go = GameObject.Instantiate(template, Transform.Position, MathUtil.Euler(0f, Rand.Range(0f, 360f), 0f));
            go.SetActive(false);
            go.Transform.SetParent(Transform, true);
            pool.Push(go);
        }
    }

    protected override void Update()
    {
        var root = GameRoot.instance;
        if (root.IsAlive() && root.game.IsAlive() && root.game.controlsLocked) return;
        if (manualSpawn) return;
        if (Time.GameTime - lastCheckTime > checkFrequency)
        {
            lastCheckTime = Time.GameTime;
            Process();
        }
    }

    /// <summary>One pass: maybe one spawn attempt, then the sweep.</summary>
    protected virtual void Process()
    {
        if (spawnTotal < maxZombieAmount && Rand.Value < spawnProbability) Spawn();
        Despawn();
    }

    /// <summary>The centre all distances and bearings are taken from; the player's, when none was authored.</summary>
    Transform? Center
    {
        get
        {
            // the player of a new run replaces the one the spawner started with
            if (centerFromPlayer && !spawnCenter.IsAlive()) spawnCenter = GameRoot.Player;
            return spawnCenter.IsAlive() ? spawnCenter : null;
        }
    }

    /// <summary>One spawn attempt; any failed step drops it.</summary>
    protected void Spawn()
    {
        if (spawnTotal >= maxZombieAmount || spawnHeading <= -1f) return;
        var center = Center;
        if (center is null) return;

        float half = (spawnHeading + 1f) * 90f;
        float angle = Rand.Range(180f - half, 180f + half);
        float distance = Rand.Range(spawnDistanceMin, spawnDistanceMax);
        var origin = center.Position;
        var candidate = origin + Vector3.Transform(center.Forward, MathUtil.Euler(0f, angle, 0f)) * distance;

        if (graphIndex >= 0)
        {
            if (linkedGraph is null) return;
            var nearest = linkedGraph.GetNearest(candidate, NavConstraint.Default);
            if (nearest.Node is not { Walkable: true }) return;
            candidate = nearest.Position;
        }

        if (raycastObstacles)
        {
            var from = origin + spawnGroundOffset;
            var dir = (candidate - from).NormalizedOrZero();
            if (dir == Vector3.Zero) return;
            if (!Physics.Raycast(from, dir, out _, spawnDistanceMin, obstacleLayers)) return;
        }

        if (!Physics.Raycast(candidate + new Vector3(0f, 100f, 0f), -Vector3.UnitY, out var ground, 1000f, LayerMask.Everything)) return;
        if (!spawnableLayers.Contains(ground.Collider.GameObject.Layer)) return;
        SpawnAt(ground.Point);
    }

    /// <summary>Places one actor at a world point: a parked one if there is one, else a new copy of a template.</summary>
    public void SpawnAt(Vector3 position)
    {
        GameObject? go;
        if (pool.Count == 0)
        {
            var template = zombieTemplates.Length > 0 ? zombieTemplates[Rand.Range(0, zombieTemplates.Length)] : null;
            if (template is null)
            {
                if (!warnedNoTemplates) Log.Warning("NavAISpawner > " + Name + " has no template to spawn");
                warnedNoTemplates = true;
                return;
            }
            go = GameObject.Instantiate(template, position, MathUtil.Euler(0f, Rand.Range(0f, 360f), 0f));
        }
        else
        {
            go = pool.Pop();
            go.Transform.SetParent(null, true);
            go.Transform.Position = position;
            go.SetActive(true);
        }

        var destroyable = go.GetComponent<DestroyableObject>();
        if (destroyable is not null) destroyable.onObjectDestroyed += onDestroyed;
        zombies.Add(go);
        if (spawnEffect is not null) Effect(spawnEffect, position);
        spawnTotal++;
    }

    /// <summary>The sweep: parks actors that were switched off, and now and then one that is far off or behind.</summary>
    public void Despawn()
    {
        var center = Center;
        var origin = center?.Position ?? Vector3.Zero;
        var forward = center?.Forward ?? Vector3.UnitZ;
        marked.Clear();
        for (int i = 0; i < spawnTotal && i < zombies.Count; i++)
        {
            var go = zombies[i];
            if (!go.IsAlive() || !go.ActiveSelf)
            {
                marked.Add(go);
                continue;
            }
            var offset = go.Transform.Position - origin;
            float bearing = Vector3.Dot(offset.NormalizedOrZero(), forward);
            float distance = offset.Length();
            float r = Rand.Value;
            if (center is not null && r < despawnProbability
                && (distance >= despawnDistance || (bearing <= despawnHeading && distance >= spawnDistanceMin)))
                marked.Add(go);
        }
        for (int i = 0; i < marked.Count; i++) DespawnSingle(marked[i]);
        marked.Clear();
    }

    /// <summary>Parks one actor: off, under the spawner, on top of the stack.</summary>
    protected void DespawnSingle(GameObject zombie)
    {
        if (!zombies.Remove(zombie)) return;
        spawnTotal--;
        if (!zombie.IsAlive()) return; // destroyed by someone else: nothing left to park
        if (despawnEffect is not null) Effect(despawnEffect, zombie.Transform.Position + Vector3.UnitY);
        var destroyable = zombie.GetComponent<DestroyableObject>();
        if (destroyable is not null) destroyable.onObjectDestroyed -= onDestroyed;
        zombie.SetActive(false);
        zombie.Transform.SetParent(Transform, true);
        pool.Push(zombie);
    }

    public void HandleonObjectDestroyed(DestroyableObject obj, GameObject? source) => DespawnSingle(obj.GameObject);

    static void Effect(Prefab effect, Vector3 position)
    {
        // effects come from the game's pool when there is one, so a steady crowd makes no garbage
        var pool = GamePool.Current;
        if (pool is not null) pool.Spawn(effect, position, Quaternion.Identity);
        else GameObject.Instantiate(effect, position, Quaternion.Identity);
    }
}
