using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Hands out copies of templates and takes them back. A despawned copy is deactivated and parked under
/// the pool; the next spawn of the same template reuses it, so its OnEnable runs again. Live copies sit in
/// the active scene (or under the parent given), so a scene load destroys them; the pool forgets
/// destroyed copies by itself. Pools register under <see cref="PoolName"/>; <see cref="Default"/> finds
/// (or makes, kept across loads) the pool named "Default".
/// </summary>
public sealed class SpawnPool : Behaviour
{
    public const string DefaultName = "Default";

    sealed class Record(Prefab prefab, Vector3 scale)
    {
        public readonly Prefab Prefab = prefab;
        public readonly Vector3 Scale = scale;
        public bool Live;
        public float DespawnAt = float.NaN;
        public bool Timed;
    }

    sealed class Registry : List<SpawnPool> { }

    readonly Dictionary<GameObject, Record> known = new();
    readonly Dictionary<Prefab, Stack<GameObject>> parked = new();
    readonly List<GameObject> timed = new();
    readonly List<GameObject> scratch = new();
    GameHost? host;
    int liveCount;
    int pruneAt = 64; // copies destroyed behind the pool's back are forgotten when the books grow

    public string PoolName { get; set; } = DefaultName;

    /// <summary>Copies out in the world now.</summary>
    public int SpawnedCount { get { Prune(); return liveCount; } }
    /// <summary>Copies parked for reuse.</summary>
    public int ParkedCount { get { Prune(); return known.Count - liveCount; } }

    /// <summary>The live pool named <paramref name="name"/> on the running host, or null.</summary>
    public static SpawnPool? Find(string name)
    {
        if (GameHost.Current?.Services.Find<Registry>() is not { } registry) return null;
        SpawnPool? found = null;
        for (int i = registry.Count - 1; i >= 0; i--)
        {
            var p = registry[i];
            if (p.IsDestroyed) registry.RemoveAt(i);
            else if (p.PoolName == name) found = p;
        }
        return found;
    }

    /// <summary>The pool named "Default"; made on first use (an object "SpawnPool" kept across loads). Null without a host.</summary>
    public static SpawnPool? Default
    {
        get
        {
            if (GameHost.Current is null) return null;
            var pool = Find(DefaultName);
            if (pool is not null) return pool;
            var go = new GameObject("SpawnPool");
            pool = go.AddComponent<SpawnPool>();
            GameObject.Instantiate(go);
            GameObject.DontDestroyOnLoad(go);
            return pool;
        }
    }

    protected internal override void Awake()
    {
        host = GameHost.Current;
        var other = Find(PoolName);
        if (other is not null && other != this)
            Log.Warning($"SpawnPool > a pool named '{PoolName}' already exists; '{Name}' is not reachable by name");
        else if (other is null)
            host?.Services.GetOrAdd<Registry>().Add(this);
        if (host is not null) host.Scenes.SceneLoaded += HandleSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        host?.Services.Find<Registry>()?.Remove(this);
        if (host is not null) host.Scenes.SceneLoaded -= HandleSceneLoaded;
        known.Clear();
        parked.Clear();
        timed.Clear();
        liveCount = 0;
    }

    // ---- spawning ----

    /// <summary>A copy of a template object; it must have been built from a prefab.</summary>
    public GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template is null)
        {
            Log.Error($"SpawnPool > '{PoolName}': spawn without a template");
            return null;
        }
        if (template.SourcePrefab is null)
        {
            Log.Error($"SpawnPool > '{PoolName}': '{template.Name}' has no template to copy from");
            return null;
        }
        var go = Spawn(template.SourcePrefab, position, rotation, parent);
        if (go is not null) go.Transform.LocalScale = template.Transform.LocalScale;
        return go;
    }

    /// <summary>A copy of <paramref name="prefab"/> at a pose: a parked one if there is one, else a new one. Active on return.</summary>
    public GameObject? Spawn(Prefab? prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (prefab is null)
        {
            Log.Error($"SpawnPool > '{PoolName}': spawn without a template");
            return null;
        }
        if (IsDestroyed || !GameObject.IsLive)
        {
            Log.Error($"SpawnPool > '{PoolName}' is not in a running scene; can't spawn '{prefab.Name}'");
            return null;
        }
        if (parent is not null && (parent.IsDestroyed || !parent.GameObject.IsLive))
        {
            Log.Warning($"SpawnPool > '{PoolName}': parent of '{prefab.Name}' is gone; spawned at the scene root");
            parent = null;
        }

        var go = TakeParked(prefab);
        if (go is null)
        {
            go = GameObject.Instantiate(prefab, position, rotation, parent);
            if (go.IsDestroyed) return null; // its own creation steps removed it
            if (known.Count >= pruneAt)
            {
                Prune();
                pruneAt = Math.Max(64, known.Count * 2);
            }
            known[go] = new Record(prefab, go.Transform.LocalScale) { Live = true };
            liveCount++;
            go.SetActive(true);
            return go;
        }

        var rec = known[go];
        rec.Live = true;
        liveCount++;
        var t = go.Transform;
        t.SetParent(parent, true);
        if (parent is null) GameHost.Current!.Lifecycle.MoveToScene(go, GameHost.Current.Scenes.ActiveScene);
        // pose before activation, so OnEnable already sees it
        t.LocalScale = rec.Scale;
        t.Position = position;
        t.Rotation = rotation;
        go.SetActive(true);
        return go;
    }

    GameObject? TakeParked(Prefab prefab)
    {
        if (!parked.TryGetValue(prefab, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.IsDestroyed && known.TryGetValue(go, out var rec) && !rec.Live) return go;
            known.Remove(go);
        }
        return null;
    }

    /// <summary>
    /// Makes parked copies of <paramref name="prefab"/> until <paramref name="count"/> of them wait here: each is
    /// switched on once (its creation steps run and its bodies and joints are built), then put away, so a spawn in
    /// play only switches one on. PERF: for a mission's load; a ragdoll's first switch-on was a spike and its garbage.
    /// </summary>
    public void Reserve(Prefab prefab, int count)
    {
        if (IsDestroyed || !GameObject.IsLive) return;
        int have = 0;
        if (parked.TryGetValue(prefab, out var stack))
            foreach (var go in stack)
                if (!go.IsDestroyed) have++;
        // a host without physics has no bodies to make ahead
        var world = host?.GetSystem<PhysicsWorld>();
        for (; have < count; have++)
        {
            var go = GameObject.Instantiate(prefab, Transform.Position, Quaternion.Identity, Transform);
            if (go.IsDestroyed) return;
            known[go] = new Record(prefab, go.Transform.LocalScale);
            // its bodies and joints made now, so that putting it away keeps them
            world?.Prepare();
            go.SetActive(false);
#pragma warning disable BW0001
            if (!parked.TryGetValue(prefab, out stack)) parked[prefab] = stack = new Stack<GameObject>();
#pragma warning restore BW0001
            stack.Push(go);
        }
    }

    // ---- despawning ----

    /// <summary>True when <paramref name="go"/> is a live copy handed out by this pool.</summary>
    public bool IsSpawned(GameObject? go)
    {
        if (go is null || !known.TryGetValue(go, out var rec)) return false;
        if (go.IsDestroyed) { Forget(go, rec); return false; }
        return rec.Live;
    }

    /// <summary>Deactivates a spawned copy and parks it for reuse. A foreign or parked object is an error and is left alone.</summary>
    public bool Despawn(GameObject? go)
    {
        if (!CheckDespawn(go, out var rec)) return false;
        rec!.Live = false;
        rec.DespawnAt = float.NaN;
        liveCount--;
        go!.SetActive(false);
        go.Transform.SetParent(Transform, true);
        // PERF: one stack per template, made the first time a copy of it is parked
#pragma warning disable BW0001
        if (!parked.TryGetValue(rec.Prefab, out var stack)) parked[rec.Prefab] = stack = new Stack<GameObject>();
#pragma warning restore BW0001
        stack.Push(go);
        return true;
    }

    /// <summary>Despawns after <paramref name="delay"/> game seconds (at once for 0 or less). A later call replaces the time.</summary>
    public bool Despawn(GameObject? go, float delay)
    {
        if (!float.IsFinite(delay))
        {
            Log.Error($"SpawnPool > '{PoolName}': despawn delay {delay} is not a number of seconds");
            return false;
        }
        if (delay <= 0f) return Despawn(go);
        if (!CheckDespawn(go, out var rec)) return false;
        rec!.DespawnAt = Time.GameTime + delay;
        if (!rec.Timed)
        {
            rec.Timed = true;
            timed.Add(go!);
        }
        return true;
    }

    /// <summary>Forgets every copy, out or parked, and destroys them: the pool starts afresh, as a new one would.</summary>
    public void Clear()
    {
        foreach (var go in known.Keys)
            if (!go.IsDestroyed) GameObject.Destroy(go);
        known.Clear();
        parked.Clear();
        timed.Clear();
        liveCount = 0;
    }

    /// <summary>Parks every copy that is out.</summary>
    public void DespawnAll()
    {
        scratch.Clear();
        foreach (var (go, rec) in known)
            if (rec.Live && !go.IsDestroyed) scratch.Add(go);
        foreach (var go in scratch)
            if (known.TryGetValue(go, out var rec) && rec.Live) Despawn(go);
        scratch.Clear();
    }

    bool CheckDespawn(GameObject? go, out Record? rec)
    {
        rec = null;
        if (go is null)
        {
            Log.Error($"SpawnPool > '{PoolName}': despawn of nothing");
            return false;
        }
        if (!known.TryGetValue(go, out rec))
        {
            Log.Error($"SpawnPool > '{go.Name}' was not spawned by pool '{PoolName}'");
            return false;
        }
        if (go.IsDestroyed)
        {
            Forget(go, rec);
            Log.Warning($"SpawnPool > '{go.Name}' was destroyed before it was despawned");
            return false;
        }
        if (!rec.Live)
        {
            Log.Error($"SpawnPool > '{go.Name}' is already despawned in pool '{PoolName}'");
            return false;
        }
        return true;
    }

    protected internal override void Update()
    {
        if (timed.Count == 0) return;
        float now = Time.GameTime;
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            var go = timed[i];
            if (!known.TryGetValue(go, out var rec) || !rec.Live || go.IsDestroyed || float.IsNaN(rec.DespawnAt))
            {
                if (rec is not null) rec.Timed = false;
                timed.RemoveAt(i);
                continue;
            }
            if (rec.DespawnAt > now) continue;
            rec.Timed = false;
            timed.RemoveAt(i);
            Despawn(go);
        }
    }

    // ---- copies destroyed behind the pool's back (scene loads, Destroy) ----

    void HandleSceneLoaded(Scene scene) => Prune();

    void Prune()
    {
        scratch.Clear();
        foreach (var go in known.Keys)
            if (go.IsDestroyed) scratch.Add(go);
        foreach (var go in scratch) Forget(go, known[go]);
        scratch.Clear();
    }

    void Forget(GameObject go, Record rec)
    {
        if (rec.Live) liveCount--;
        rec.Live = false;
        known.Remove(go);
    }
}
