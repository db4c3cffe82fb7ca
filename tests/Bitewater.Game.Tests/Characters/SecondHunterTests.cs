/*
 * Starts missions with the Alien character instead of the default Crocodile, and compares the two
 * characters' voice lines. The mission test goes through MissionBoot, then steps on to see that
 * the player survives the start.
 */
using Bitewater.Engine;
using MapType = Bitewater.Game.GameManager.MapType;

namespace Bitewater.Game.Tests.Characters;

public class SecondHunterTests
{
    /// <summary>
    /// Read from the enum, so a newly added map is tested without a change here; None is no mission
    /// and is left out.
    /// </summary>
    public static TheoryData<MapType> Missions() => new(Enum.GetValues<MapType>().Where(m => m != MapType.None));

    [Theory]
    [MemberData(nameof(Missions))]
    public void Every_mission_can_be_played_with_Zibb(MapType mission)
    {
        using var game = new GameTestHost();
        MissionBoot.Start(game, mission, GameManager.PlayerType.Alien);
        Assert.True(GameRoot.Game.gameStarted);
        var player = GameRoot.Game.player;
        Assert.NotNull(player);
        Assert.NotNull(player.GetComponent<AlienPlayerController>());
        game.Step(60);
        Assert.True(player.IsAlive());
    }

    [Fact]
    public void Both_voices_have_every_line_and_they_differ()
    {
        foreach (var line in VoiceBank.LineNames)
        {
            var croc = VoiceBank.Crocodile[line];
            var zibb = VoiceBank.Alien[line];
            Assert.True(croc.Length > 0.05f && zibb.Length > 0.05f, line);
            Assert.NotEqual(croc.Name, zibb.Name);
            // The same object must come back on a second lookup, not an equal copy.
            Assert.Same(croc, VoiceBank.Crocodile[line]); // made once
        }
    }
}
