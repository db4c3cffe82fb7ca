using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.UI;

/// <summary>The game booted into the menu (state entered), with the menu's objects found by name and a mouse to press them.</summary>
public sealed class MenuFixture : IDisposable, ITestHost
{
    public GameFixture Game { get; }
    public MenuState Menu { get; private set; } = null!;
    public ScriptedInput Input => Engine.Input.System!.Scripted!;
    public CaptureLogSink Log => Game.Log;

    public MenuFixture(params (string key, string value)[] stored)
    {
        Game = new GameFixture(stored);
        Game.Step();
        FindMenu();
    }

    /// <summary>Picks up the menu again after it was loaded anew.</summary>
    public void FindMenu()
    {
        Menu = GameObject.FindObjectOfType<MenuState>() ?? throw new InvalidOperationException("no menu loaded");
        Assert.True(Menu.isActive, "the menu state has not been entered");
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public GameObject Object(string name) =>
        Menu.stateUI!.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no '{name}' in the menu");

    public Button Button(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>Moves the mouse onto the button and clicks it (down one frame, up the next).</summary>
    public void Click(Button button)
    {
        Input.Click(button.Rect.ScreenRect.Center);
        Step(2);
    }

    public void Click(string buttonName) => Click(Button(buttonName));

    public void Press(Key key)
    {
        Input.Press(key);
        Step();
    }

    public void Dispose() => Game.Dispose();
}
