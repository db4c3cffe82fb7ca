using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.PlayerControl;

/// <summary>
/// A headless host running one scene built by the test, with scripted input and a fresh shared input
/// state. Frames are 1/50 s, one physics step each, unless a test steps otherwise.
/// </summary>
public sealed class PlayerScene : IDisposable, ITestHost
{
    public const float Dt = 0.02f;

    readonly GameTestHost game;

    public GameHost Host => game.Host;
    public CaptureLogSink Log => game.Log;
    public ScriptedInput Input => Host.GetSystem<InputSystem>()!.Scripted!;

    public PlayerScene(Action<Scene> build, int seed = 1)
    {
        game = new GameTestHost(seed: seed);
        Host.Scenes.AddToBuild(new LambdaScene("PlayerTest", build));
        Host.Start("PlayerTest");
    }

    public void Step(int frames = 1, float dt = Dt) => Host.StepFrames(frames, dt);

    public static T Make<T>(Scene scene, string name, Action<T>? configure = null) where T : Component, new()
    {
        var go = new GameObject(name);
        var c = configure is null ? go.AddComponent<T>() : go.AddComponent(configure);
        scene.Add(go);
        return c;
    }

    public void Dispose()
    {
        game.Dispose();
    }
}
