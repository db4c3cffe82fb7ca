using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

/// <summary>
/// The game booted headless (root and managers up), then an empty stretch of world loaded in place of
/// the menu. Frames are one physics step long, so every frame runs exactly one step.
/// </summary>
public sealed class WorldFixture : IDisposable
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

    public void Dispose() => game.Dispose();
}
