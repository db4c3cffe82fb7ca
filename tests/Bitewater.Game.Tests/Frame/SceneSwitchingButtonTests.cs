/*
 * Checks in a small scene built in code that SceneSwitchingButton turns a click into a load of the
 * scene it names, and that the button's listeners go when its scene is unloaded.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Frame;

public class SceneSwitchingButtonTests
{
    [Fact]
    public void A_click_loads_the_named_scene_and_destruction_clears_the_listeners()
    {
        using var game = new GameTestHost();
        Button? button = null;
        game.Host.Scenes.AddToBuild(new LambdaScene("Switcher", s =>
        {
            var root = UiRoot.Create("UI");
            button = Ui.Button(root.Transform, "ToMenu", "Menu", UiAnchor.Center, System.Numerics.Vector2.Zero, new(200, 60), () => { });
            // Drops the empty handler given at creation, so the click and the final count of 0
            // concern the component's listener.
            button.OnClick.RemoveAllListeners();
            button.GameObject.AddComponent<SceneSwitchingButton>(b => b.targetSceneName = "Startup");
            s.Add(root.GameObject);
        }));
        game.Host.Start("Switcher");
        game.Step(); // the listener is added at the first frame
        button!.Click();
        game.Step();
        Assert.Equal("Startup", game.Host.Scenes.ActiveScene.Name);
        Assert.True(button.IsDestroyed);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
