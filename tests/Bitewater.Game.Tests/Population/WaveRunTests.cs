using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Population;

/// <summary>The free play by night on the harbour, played whole by the bot.</summary>
public class WaveRunTests
{
    [Fact]
    public void The_bot_presses_start_and_fights_through_the_first_two_waves()
    {
        using var game = new GameTestHost(seed: 1);
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a first bite completes an achievement");
        AutoplayBot.requested = true;
        LaunchSettings.Mission = MapType.Map2_Night;
        try
        {
            LaunchSettings.Install(game.Host);
            game.Host.Start(0);
            game.Step(6);
            var waves = game.Find<WaveSpawner>();
            // held at the briefing, the HUD is hidden; its wave panel is on, reading the harbour's waves
            var panel = GameObject.FindObjectOfType<WaveInfo>(includeInactive: true)!;
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.Same(waves, panel.waveSpawner);
            for (int i = 0; i < 60 * 200 && waves.waveIndex < 3 && !GameRoot.Game.gameEnded; i++) game.Step();

            var lines = game.Log.Lines().ToList();
            Assert.Contains("AutoplayBot > pressing start", lines);
            string story = string.Join("\n", lines.Where(l => l.StartsWith("AutoplayBot") || l.StartsWith("Wave") || l.StartsWith("GameManager > EndGame")));
            // both waves over and the third released with the crocodile alive: the first two were survived
            Assert.False(GameRoot.Game.gameEnded, "the run ended before the third wave:\n" + story);
            Assert.True(waves.waveIndex >= 3, "third wave not reached:\n" + story);
            Assert.True(GameRoot.Game.player!.health > 0);
            Assert.True(lines.Count(l => l == "GameManager > hit scoring object: Ghoul") >= 5, "the bot bit too few ghouls:\n" + string.Join("\n", lines.Where(l => l.StartsWith("AutoplayBot") || l.StartsWith("Wave"))));
        }
        finally { LaunchSettings.Mission = MapType.None; AutoplayBot.requested = false; }
    }
}
