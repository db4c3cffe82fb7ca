using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Keeps at most one spoil (a pick-up the player takes by touching it) at a fixed point, and makes a new one
/// some time after the last was taken. A marker stands over the point while a spoil waits there.
/// </summary>
public class SpoilSpawner : Behaviour
{
    /// <summary>Shown while a spoil is waiting, hidden otherwise.</summary>
    public GameObject? spawnEffect;
    public float spawnProbabily = 0.01f;
    public float spawnDelay = 1f;
    public bool spawnOnStart;
    public Transform? spawnPoint;
    public Prefab?[] spoilTemplates = Array.Empty<Prefab?>();
    public float lastSpawnCheck;
    public bool spoilSpawned;
    public ScoringObject? spawned;

    const float CheckInterval = 0.1f;

    GameManager? subscribed;
    bool warnedEmpty;

    protected override void OnEnable()
    {
        var root = GameRoot.instance;
        if (root.IsAlive() && root.game.IsAlive())
        {
            subscribed = root.game;
            subscribed.onHitScoringObject += HandleonHitScoringObject;
        }
        SetMarker(false);
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive()) subscribed.onHitScoringObject -= HandleonHitScoringObject;
        subscribed = null;
    }

    protected override void Start()
    {
        if (spawnOnStart) DoSpoilSpawn(true);
        lastSpawnCheck = Time.GameTime;
    }

    protected override void Update()
    {
        if (spoilSpawned) return;
        float now = Time.GameTime;
        if (now - lastSpawnCheck < CheckInterval) return;
        lastSpawnCheck = now;
        if (Rand.Value < spawnProbabily) DoSpoilSpawn(true);
    }

    public void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        if (objectRef is null || objectRef != spawned) return;
        Log.Info("SpoilSpawner > picked up " + objectRef);
        spoilSpawned = false;
        lastSpawnCheck = Time.GameTime + spawnDelay;
        SetMarker(false);
    }

    /// <summary>Puts out one spoil at the point; <paramref name="withEffect"/> changes nothing.</summary>
    public void DoSpoilSpawn(bool withEffect)
    {
        var templates = spoilTemplates ?? Array.Empty<Prefab?>();
        var template = templates.Length > 0 ? templates[Rand.Range(0, templates.Length)] : null;
        if (template is null)
        {
            if (!warnedEmpty) Log.Warning("SpoilSpawner > no spoil template on " + Name);
            warnedEmpty = true;
            return;
        }
        spoilSpawned = true;
        var copy = GameObject.Instantiate(template, Transform);
        copy.Transform.Position = spawnPoint.IsAlive() ? spawnPoint.Position : Transform.Position;
        SetMarker(true);
        spawned = copy.GetComponent<ScoringObject>();
    }

    void SetMarker(bool shown)
    {
        if (spawnEffect.IsAlive() && spawnEffect.ActiveSelf != shown) spawnEffect.SetActive(shown);
    }
}
