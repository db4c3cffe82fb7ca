/*
 * Boots whole missions and checks that their small background life is there and active: the
 * expected number of crabs, each of them moving, and an ambient voice among the sounds recorded.
 */
using System.Numerics;
using Bitewater.Engine;
using MapType = Bitewater.Game.GameManager.MapType;

namespace Bitewater.Game.Tests.Characters;

public class LittleLivesTests
{
    [Theory]
    [InlineData(MapType.Map1_Day, 3, "AmbientGull")]
    [InlineData(MapType.Map3_Ocean_Night, 2, "AmbientFoghorn")]
    public void Maps_carry_crabs_walking_their_loops_and_the_voices_of_the_place(MapType mission, int crabs, string voice)
    {
        using var game = new GameTestHost();
        MissionBoot.Start(game, mission);

        var walkers = GameObject.FindObjectsOfType<SpiderController>();
        Assert.Equal(crabs, walkers.Count);
        // Positions are taken before stepping and compared by index in the same list, so each crab
        // is measured against its own start.
        var before = walkers.ConvertAll(w => w.Transform.Position);
        game.Step(240);
        for (int i = 0; i < walkers.Count; i++)
            Assert.True(Vector3.Distance(before[i], walkers[i].Transform.Position) > 0.3f, "crab " + i + " stood still");
        // Matches by prefix, so a clip name with something after the voice's name counts too.
        Assert.Contains(game.Host.GetSystem<RecordingAudio>()!.Played, e => e.ClipName.StartsWith(voice, StringComparison.Ordinal));
    }
}
