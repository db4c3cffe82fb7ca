using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests;

/// <summary>The real game, headless: the build list, the standard services, a captured log.</summary>
public sealed class GameTestHost : IDisposable, ITestHost
{
    public GameHost Host { get; }
    public CaptureLogSink Log { get; }
    public string? DataDir { get; }

    /// <param name="launch">What the command line would ask for (a mission, the bot); the defaults without.</param>
    public GameTestHost(string? dataDir = null, int seed = 1, string? configUrl = null, GameLaunch? launch = null)
    {
        DataDir = dataDir;
        Log = Engine.Log.Capture();
        launch ??= GameLaunch.Default;
        if (configUrl is not null) launch = launch with { ConfigUrl = configUrl };
        Host = new GameHost(new GameHostOptions { ProductName = Config.ProductName, Seed = seed, DataDirectory = dataDir, Services = [launch] });
        StandardSystems.AddHeadless(Host);
        GameScenes.AddTo(Host);
    }

    /// <summary>Starts at a scene (0 by default) and runs a few frames so the first loads settle.</summary>
    public GameTestHost Boot(int scene = 0, int frames = 3)
    {
        Host.Start(scene);
        Step(frames);
        return this;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.StepFrames(frames, dt);

    public T Find<T>() where T : class => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
