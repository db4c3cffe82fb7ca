using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>
/// The game booted headless (root and managers up), then an empty stretch of world loaded in place of
/// the menu. Frames are one physics step long, so every frame runs exactly one step.
/// </summary>
public sealed class WorldFixture : IDisposable, ITestHost
{
    public const float Dt = 0.02f;
    const string SceneName = "ObjectsTestWorld";

    readonly GameTestHost game;

    public GameHost Host => game.Host;
    public CaptureLogSink Log => game.Log;
    public GameManager Game => GameRoot.Game;

    public WorldFixture(int seed = 1)
    {
        game = new GameTestHost(seed: seed);
        Host.Scenes.AddToBuild(new LambdaScene(SceneName, _ => { }));
        game.Boot(0, frames: 2);
        SceneManager.LoadScene(SceneName);
        Step();
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Dt);

    /// <summary>Steps until the condition holds, at most the given number of frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A live object in the world, built by <paramref name="build"/> before it joins.</summary>
    public GameObject Spawn(string name, Action<GameObject>? build = null, System.Numerics.Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        build?.Invoke(go);
        return GameObject.Instantiate(go);
    }

    public SpawnPool Pool => Game.defaultSpawnPool!;

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public GameObject Ground() => Spawn("Ground", g => g.AddComponent<BoxCollider>(c =>
    {
        c.Center = new System.Numerics.Vector3(0f, -0.5f, 0f);
        c.Size = new System.Numerics.Vector3(200f, 1f, 200f);
    }));

    /// <summary>
    /// The player's body: tagged Player, a 1 × 1 × 2 box whose centre is <paramref name="centreHeight"/> above
    /// its pivot, a body that is moved by hand, and the <see cref="Player"/> the rules know.
    /// </summary>
    public Player Player(System.Numerics.Vector3 position, float centreHeight = 0.5f)
    {
        var go = Spawn("Croc", g =>
        {
            g.Tag = Config.PlayerTag;
            g.AddComponent<BoxCollider>(c => { c.Size = new System.Numerics.Vector3(1f, 1f, 2f); c.Center = new System.Numerics.Vector3(0f, centreHeight, 0f); });
            g.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
            g.AddComponent<Player>();
        }, position);
        var player = go.GetComponent<Player>()!;
        player.health = 100;
        Game.SetPlayer(player);
        return player;
    }

    /// <summary>Copies of the template now out of the default pool.</summary>
    public List<GameObject> Spawned(Prefab template)
    {
        var list = new List<GameObject>();
        foreach (var go in GameObject.FindObjectsOfType<Transform>())
            if (go.GameObject.SourcePrefab == template && Pool.IsSpawned(go.GameObject)) list.Add(go.GameObject);
        return list;
    }

    public void Dispose() => game.Dispose();
}
