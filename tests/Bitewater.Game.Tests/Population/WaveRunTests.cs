using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Population;

/// <summary>The free play by night on the harbour, played whole by the bot.</summary>
[TakesSeconds]
public class WaveRunTests
{
    /// <summary>The harbour's free play by night as the executable starts it with the bot, played by <paramref name="play"/>.</summary>
    static void BotInFreePlay(int seed, Action<GameTestHost> play)
    {
        using var game = new GameTestHost(seed: seed, launch: new GameLaunch { Autoplay = true, Mission = MapType.Map2_Night });
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "a first bite completes an achievement");
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        play(game);
    }

    /// <remarks>
    /// Whether the bot lives through a seed's waves turns on every step of the crowd and the ghouls: over seeds 1 to 8
    /// it lives through most, not all, so this plays one it lives through.
    /// </remarks>
    [Fact]
    public void The_bot_presses_start_and_fights_through_the_first_two_waves() => BotInFreePlay(2, game =>
    {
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
        Assert.False(GameRoot.Game.gameEnded, "the run ended before the third wave:\n" + story + "\nTAIL\n" + string.Join("\n", lines.TakeLast(40)) + $" energy {GameRoot.Game.energy} health {GameRoot.Game.player!.health}");
        Assert.True(waves.waveIndex >= 3, "third wave not reached:\n" + story);
        Assert.True(GameRoot.Game.player!.health > 0);
        Assert.True(lines.Count(l => l == "GameManager > hit scoring object: Ghoul") >= 5, "the bot bit too few ghouls:\n" + string.Join("\n", lines.Where(l => l.StartsWith("AutoplayBot") || l.StartsWith("Wave"))));
    });

    static List<string> PlayFortySeconds()
    {
        var lines = new List<string>();
        BotInFreePlay(3, game => { game.Step(60 * 40); lines.AddRange(game.Log.Lines()); });
        return lines;
    }

    // what one host leaves behind (caches, pools, statics) must not change the next run of the same seed
    [Fact]
    public void Two_runs_of_one_seed_in_one_process_are_the_same_bite_for_bite()
    {
        var first = PlayFortySeconds();
        var second = PlayFortySeconds();
        Assert.Contains("WaveSpawner > spawn wave", first);
        Assert.True(first.Count(l => l.StartsWith("GameManager > hit scoring object")) >= 5);
        Assert.Equal(first, second);
    }
}
