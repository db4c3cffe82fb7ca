/*
 * Registers the game's scenes on a bare host and compares the names in its build list, for a
 * shipped build, a development build and a launch with the debug overlay on.
 */
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Scenes;

public class SceneListTests
{
    static string[] Names(bool development, GameLaunch? launch = null)
    {
        using var host = new GameHost(new GameHostOptions { Services = [launch ?? GameLaunch.Default] });
        // The development flag counts only when no launch is given; otherwise AddTo is left to
        // decide from the launch registered as a service.
        if (launch is null) GameScenes.AddTo(host, development);
        else GameScenes.AddTo(host);
        return host.Scenes.BuildList.Select(s => s.Name).ToArray();
    }

    [Fact]
    public void A_shipped_build_lists_only_the_game_and_the_development_scenes_come_with_a_development_build_or_debug()
    {
        string[] shipped = ["Startup", "Menu", "Map1", "Map2", "Map3", CreditsScene.SceneName];
        Assert.Equal(shipped, Names(development: false));
        var dev = Names(development: true);
        // The development scenes must come after the shipped ones, so that a shipped scene keeps
        // its index in both builds.
        Assert.Equal(shipped, dev[..shipped.Length]);
        Assert.Contains(SandboxScene.SceneName, dev);
        Assert.Contains(DemoScene.SceneName, dev);
        // --debug opens them in any build
        Assert.Contains(SandboxScene.SceneName, Names(false, new GameLaunch { DebugOverlay = true }));
    }
}
