using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The build list: 0 start-up, 1 menu, 2 to 4 the maps, then scenes opened by name only.</summary>
public static class GameScenes
{
    public static void AddTo(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.AddToBuild(new StartupScene());
        scenes.AddToBuild(new MenuScene());
        foreach (var map in MapDefinitions.All) scenes.AddToBuild(new MapScene(map));
        scenes.AddToBuild(new SandboxScene());
        // opened by name only (--scene NAME); the credits from the title too
        scenes.AddToBuild(new CreditsScene());
        scenes.AddToBuild(new DemoScene());
        scenes.AddToBuild(new UiPreviewScene());
        foreach (var town in TownShowcaseScene.All) scenes.AddToBuild(town);
    }
}
