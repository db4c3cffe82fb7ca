using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Keeps a bounded number of enemies around a centre (the player unless one is set), scattered in a ring on
/// the ground, and removes far ones. Enemies are made and destroyed, never reused; one killed by the player
/// stays counted until this spawner removes its entry.
/// </summary>
public class ZombieSpawner : Behaviour
{
    public Prefab?[] zombieTemplates = Array.Empty<Prefab?>();
    public float checkFrequency = 1f;
    public int maxZombieAmount = 10;
    /// <summary>(min, max) of the ring, built at the first frame.</summary>
    public Vector2 spawnDistance;
    public float spawnDistanceMin = 40f;
    public float spawnDistanceMax = 60f;
    public float spawnProbability = 0.05f;
    public float despawnDistance = 70f;
    public float despawnProbability = 0.05f;
    /// <summary>The ground that the placement ray may hit.</summary>
    public LayerMask spawnableLayers = GameLayers.GroundOrDefault;
    public float lastCheckTime;
    public int spawnTotal;
    public List<GameObject?> zombies = null!;
    public bool manualSpawn;
    public Transform? spawnCenter;
    public Prefab? spawnEffect;
    public Prefab? despawnEffect;

    const float RayHeight = 10000f, RayLength = 100000f;

    // PERF: reused by every removal pass
    readonly List<GameObject?> marked = new();
    bool started;

    protected override void Start()
    {
        spawnDistance = new Vector2(spawnDistanceMin, spawnDistanceMax);
        lastCheckTime = Time.GameTime;
        zombies = new List<GameObject?>(Math.Max(maxZombieAmount, 0));
        started = true;
        if (spawnCenter is null) spawnCenter = GameRoot.Player;
    }

    /// <summary>The centre of the ring; without an authored one, the player as soon as the run has one.</summary>
    protected bool FindCenter()
    {
        if (spawnCenter.IsAlive()) return true;
        // the play state hands the player to the rules at its own first frame, which may come after this one
        spawnCenter = GameRoot.Player;
        return spawnCenter is not null;
    }

    protected override void Update()
    {
        if (ControlsLocked || manualSpawn) return;
        float now = Time.GameTime;
        if (now - lastCheckTime > checkFrequency)
        {
            lastCheckTime = now;
            Process();
        }
    }

    /// <summary>The rules' controls lock, which holds every spawner; without a root nothing is locked.</summary>
    protected static bool ControlsLocked
    {
        get
        {
            var root = GameRoot.instance;
            return root.IsAlive() && root.game.IsAlive() && root.game.controlsLocked;
        }
    }

    protected virtual void Process()
    {
        if (spawnTotal < maxZombieAmount && Rand.Value < spawnProbability) Spawn();
        Despawn();
    }

    /// <summary>One enemy on the ground somewhere in the ring; a place without ground is given up.</summary>
    public void Spawn()
    {
        if (!started || spawnTotal >= maxZombieAmount || !FindCenter()) return;
        var templates = zombieTemplates ?? Array.Empty<Prefab?>();
        if (templates.Length == 0)
        {
            Log.Warning("ZombieSpawner > no enemy templates on " + Name);
            return;
        }

        float angle = Rand.Range(0f, 360f) * MathUtil.Deg2Rad;
        float r = Rand.Range(spawnDistanceMin, spawnDistanceMax);
        var candidate = spawnCenter!.Position + new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
        if (!Physics.Raycast(candidate + Vector3.UnitY * RayHeight, -Vector3.UnitY, RayLength, spawnableLayers, out var hit)) return;

        var template = templates[Rand.Range(0, templates.Length)];
        if (template is null) return;
        var zombie = GameObject.Instantiate(template, hit.Point, MathUtil.Euler(0f, Rand.Range(0f, 360f), 0f));
        zombies.Add(zombie);
        Spawned(zombie);
        if (spawnEffect is not null) Effect(spawnEffect, hit.Point + Vector3.UnitY);
        spawnTotal++;
    }

    /// <summary>Called for each new enemy as it is placed.</summary>
    protected virtual void Spawned(GameObject zombie) { }

    /// <summary>Judges a random few enemies and removes those that are far enough from the centre.</summary>
    public void Despawn()
    {
        if (!started || !FindCenter()) return;
        var center = spawnCenter!.Position;
        marked.Clear();
        for (int i = 0; i < spawnTotal && i < zombies.Count; i++)
        {
            if (Rand.Value >= despawnProbability) continue;
            var z = zombies[i];
            // a killed enemy whose object is gone is as far away as can be
            if (!z.IsAlive() || Vector3.Distance(center, z.Transform.Position) >= despawnDistance) marked.Add(z);
        }
        for (int i = 0; i < marked.Count; i++) DespawnSingle(marked[i]);
        marked.Clear();
    }

    /// <summary>
    /// Takes an enemy off the list and the count. One that no longer exists (killed and replaced) gets no
    /// effect and no destruction; one that is switched off (knocked out) gets no effect.
    /// </summary>
    public void DespawnSingle(GameObject? zombie)
    {
        if (!zombies.Remove(zombie)) return;
        if (zombie.IsAlive())
        {
            if (despawnEffect is not null && zombie.ActiveInHierarchy) Effect(despawnEffect, zombie.Transform.Position + Vector3.UnitY);
            GameObject.Destroy(zombie);
        }
        spawnTotal--;
    }

    /// <summary>Effects come from the game's pool when there is one.</summary>
    static void Effect(Prefab effect, Vector3 at)
    {
        var pool = GamePool.Current;
        if (pool is not null) pool.Spawn(effect, at, Quaternion.Identity);
        else GameObject.Instantiate(effect, at, Quaternion.Identity);
    }
}
