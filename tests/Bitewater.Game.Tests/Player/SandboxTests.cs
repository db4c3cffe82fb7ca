/*
 * Runs the sandbox scene headless with autoplay on and checks that the bot on the player moves it,
 * hits scoring objects and gathers experience, with no error logged and no change of scene.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.PlayerControl;

public class SandboxTests
{
    [Fact]
    public void The_bot_plays_the_sandbox_through_the_shared_input_and_scores()
    {
        using var game = new GameTestHost(launch: new GameLaunch { Autoplay = true });
        game.Host.Start(SandboxScene.SceneName);
        var player = GameObject.FindObjectOfType<Bitewater.Game.Player>()!;
        Assert.NotNull(player.GetComponent<AutoplayBot>());
        Assert.Same(player, GameRoot.Game.player);
        int hits = 0;
        GameRoot.Game.onHitScoringObject += (_, _) => hits++;
        // Read before the run, because only a gain over this starting value counts.
        int xp = GameRoot.Game.xp;

        var start = player.Transform.Position;
        // 40 seconds at 60 frames a second.
        game.Step(60 * 40);
        Assert.True(hits >= 5, $"only {hits} hits in 40 s");
        Assert.True(GameRoot.Game.xp > xp, "no experience picked up");
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) > 3f);
        Assert.False(game.Log.Contains(LogLevel.Error, ""), "an error was logged");
        Assert.Equal(SandboxScene.SceneName, SceneManager.GetActiveScene().Name); // stayed here, no hop to the menu
    }
}
