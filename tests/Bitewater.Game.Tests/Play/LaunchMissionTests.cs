/*
 * Checks that a mission named at launch becomes a map type and is started by the first menu. One
 * test feeds names to the parser; the other installs LaunchSettings before the host starts, then
 * reads the log and the active scene.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Going straight into a mission from the command line.</summary>
public class LaunchMissionTests
{
    /// <summary>
    /// Case and surrounding spaces are ignored, but "None" and bare numbers are refused, though an
    /// enum parse alone would take a number.
    /// </summary>
    [Theory]
    [InlineData("Map1_Night", MapType.Map1_Night)]
    [InlineData("map3_ocean_day", MapType.Map3_Ocean_Day)]
    [InlineData(" Map2_Day ", MapType.Map2_Day)]
    [InlineData("None", null)]
    [InlineData("2", null)]
    [InlineData("Map9", null)]
    [InlineData("", null)]
    public void Mission_names_are_map_types_in_any_case(string text, MapType? expected)
    {
        bool ok = LaunchSettings.TryParseMission(text, out var map, out var error);
        Assert.Equal(expected is not null, ok);
        if (expected is { } m) Assert.Equal(m, map);
        else Assert.Contains("missions: Map1_Day, Map1_Night, Map2_Day", error);
    }

    [Fact]
    public void The_first_menu_starts_the_mission_through_the_menus_calls_and_a_later_menu_stays()
    {
        using var game = new GameTestHost(launch: new GameLaunch { Mission = MapType.Map1_Night });
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        game.Step(6);

        var lines = game.Log.Lines().ToList();
        int menu = lines.FindIndex(l => l.StartsWith("GameRoot > set new state: MenuState"));
        int select = lines.IndexOf("GameManager > selected map type: Map1_Night");
        int load = lines.IndexOf("GameManager > LoadGameLevel for mission: Map1_Night");
        // A missing line gives -1, so this chain proves that all three were logged as well as
        // their order.
        Assert.True(menu >= 0 && select > menu && load > select, string.Join("\n", lines));
        Assert.Equal(Config.GameLevelIndexMap1, game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.True(GameRoot.Game.gameStarted);
        Assert.Equal(MapType.Map1_Night, GameRoot.Game.currentMission!.missionKey);

        // Back at the menu, the launch mission must not start a second time.
        GameRoot.Game.ResetGame();
        game.Step(4);
        Assert.Equal(Config.MenuLevelIndex, game.Host.Scenes.ActiveScene.BuildIndex);
    }
}
