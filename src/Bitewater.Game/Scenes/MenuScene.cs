using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Build index 1: the main menu.</summary>
public sealed class MenuScene : SceneDefinition
{
    public override string Name => "Menu";

    public override void Build(Scene scene)
    {
        scene.BackgroundColor = new Color(0.08f, 0.32f, 0.36f);
        var state = new GameObject("MenuState");
        state.AddComponent<MenuState>(s => s.stateType = StateEnum.MenuState);
        scene.Add(state);
    }
}
