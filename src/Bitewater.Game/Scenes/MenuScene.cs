/*
 * Puts three root objects into the scene: the menu's state, its UI and the rating dialog. The UI
 * template needs the state component and the state needs the UI's root, so the state is made first
 * and linked before both are added.
 */
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Build index 1: the main menu.</summary>
public sealed class MenuScene : SceneDefinition
{
    public const string SceneName = "Menu";
    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        scene.BackgroundColor = new Color(0.31f, 0.76f, 0.88f);
        var state = new GameObject("MenuState");
        var menu = state.AddComponent<MenuState>(s => s.stateType = StateEnum.MenuState);
        var ui = MenuUiTemplates.Build(menu);
        menu.stateUI = ui.root;
        scene.Add(state);
        scene.Add(ui.root);
        var rating = new GameObject("RateNativeDialog");
        rating.AddComponent<Tovu.RateNativeDialog>();
        scene.Add(rating);
    }
}
