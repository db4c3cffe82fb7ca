using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The build list: 0 start-up, 1 menu, 2 to 4 the maps, then scenes opened by name only.</summary>
public static class GameScenes
{
    /// <summary>A development build (Debug): the scenes made for working on the game are in its scene list.</summary>
#if DEBUG
    public const bool DevelopmentBuild = true;
#else
    public const bool DevelopmentBuild = false;
#endif

    /// <summary>
    /// The shipped scenes (start-up, menu, the maps, the credits), and in a development build or with <c>--debug</c>
    /// the development ones, opened by name with <c>--scene NAME</c> (sandbox, demo, UI preview, town showcases).
    /// </summary>
    public static void AddTo(GameHost host) =>
        AddTo(host, development: DevelopmentBuild || host.Services.Find<GameLaunch>() is { DebugOverlay: true });

    public static void AddTo(GameHost host, bool development)
    {
        var scenes = host.Scenes;
        scenes.AddToBuild(new StartupScene());
        scenes.AddToBuild(new MenuScene());
        foreach (var map in MapDefinitions.All) scenes.AddToBuild(new MapScene(map));
        // opened from the title, or by name
        scenes.AddToBuild(new CreditsScene());
        if (!development) return;
        scenes.AddToBuild(new SandboxScene());
        scenes.AddToBuild(new DemoScene());
        scenes.AddToBuild(new UiPreviewScene());
        foreach (var town in TownShowcaseScene.All) scenes.AddToBuild(town);
    }
}
