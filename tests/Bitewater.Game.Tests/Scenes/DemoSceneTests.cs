/*
 * Starts the demo scene and checks its jaw animation, then drives its button with scripted mouse
 * input and reads the counter label.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Scenes;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_animates_its_jaw_and_its_button_follows_the_mouse()
    {
        using var game = new GameTestHost();
        game.Host.Start(DemoScene.SceneName);
        game.Step(2);
        var jaw = GameObject.Find("JawLower")!.Transform;
        // The rotation after two steps serves as the closed pose, and the later one must differ
        // from it by over 5 degrees.
        var closed = jaw.LocalRotation;
        game.Step(20); // part way into the bite
        Assert.True(MathUtil.Angle(closed, jaw.LocalRotation) > 5f, "the lower jaw should open");

        var button = GameObject.Find("Chomp")!.GetComponent<Button>()!;
        var input = game.Host.GetSystem<InputSystem>()!.Scripted!;
        var centre = button.Rect.ScreenRect.Center;
        input.SetMousePosition(centre);
        // The new mouse position shows in the button's state only after a step.
        game.Step();
        Assert.Equal(ButtonState.Hover, button.State);
        input.Click(centre);
        game.Step(2);
        Assert.Equal("Chomps: 1", GameObject.Find("Count")!.GetComponent<Label>()!.Text);
        Assert.Empty(game.Log.Lines(LogLevel.Error));
    }
}
