using Bitewater.Engine;

namespace Bitewater.Game.Tests.Play;

/// <summary>The real game booted headless and a map entered the way the menu does it.</summary>
public static class MapSceneHost
{
    public static GameTestHost Enter(GameManager.MapType map)
    {
        var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(map);
        GameRoot.Game.LoadGameLevel();
        game.Step(2);
        return game;
    }

    public static bool On(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };
}
