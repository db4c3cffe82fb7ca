using System.Numerics;

namespace Bitewater.Engine.Tests;

/// <summary>A headless host with scripted input and the UI system, one empty scene loaded.</summary>
public sealed class ScriptedHost : IDisposable
{
    readonly TestHost inner;

    public ScriptedHost(int width = 1280, int height = 720)
    {
        inner = new TestHost();
        Input = new ScriptedInput { ScreenSize = new Vector2(width, height) };
        Host.AddSystem(new InputSystem(Input));
        Ui = Host.AddSystem(new UiSystem());
    }

    public GameHost Host => inner.Host;
    public CaptureLogSink Log => inner.Log;
    public ScriptedInput Input { get; }
    public UiSystem Ui { get; }

    public void Step(int frames = 1, float dt = 1f / 60f) => inner.Step(frames, dt);

    /// <summary>A live UI root; build widgets under its transform.</summary>
    public UiRoot Root(UiScaleMode mode = UiScaleMode.FitInside)
    {
        var root = UiRoot.Create();
        root.ScaleMode = mode;
        GameObject.Instantiate(root.GameObject);
        return root;
    }

    /// <summary>Clicks at a window point: press this frame, release the next.</summary>
    public void Click(Vector2 at) { Input.Click(at); Step(2); }

    public void Dispose() => inner.Dispose();
}
