/*
 * Gives a test a running engine: the constructor registers the scenes and starts the first, the
 * test advances frames through Step, and Dispose ends the host before the log capture.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests;

/// <summary>A headless host with one empty scene loaded, and the log captured.</summary>
public sealed class TestHost : IDisposable, ITestHost
{
    public GameHost Host { get; }
    public CaptureLogSink Log { get; }
    public Scene Scene => Host.Scenes.ActiveScene;

    public TestHost(int seed = 1, params SceneDefinition[] scenes)
    {
        // Capturing comes first, so messages from building and starting the host are caught too.
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed });
        if (scenes.Length == 0) scenes = [new LambdaScene("Empty", _ => { })];
        foreach (var s in scenes) Host.Scenes.AddToBuild(s);
        Host.Start(0);
    }

    public GameObject Spawn(string name, Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        build?.Invoke(go);
        // Callers must keep this returned object, not the one build received.
        return GameObject.Instantiate(go);
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.StepFrames(frames, dt);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
