using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>A map opened again and again in a window must not pile up GPU copies of meshes made for one opening.</summary>
public class MapMeshReleaseTests
{
    static HashSet<Mesh> Drawn() => GameObject.FindObjectsOfType<MeshRenderer>(true).Select(r => r.Mesh).OfType<Mesh>().ToHashSet();

    static void Open(GameTestHost game, MapType map)
    {
        GameRoot.Game.SelectMap(map);
        GameRoot.Game.LoadGameLevel();
        game.Step(2);
    }

    [Theory]
    [InlineData(MapType.Map1_Day)]
    [InlineData(MapType.Map2_Night)]
    [InlineData(MapType.Map3_Ocean_Day)]
    public void Meshes_made_for_one_opening_of_a_map_give_their_GPU_copies_back_with_it(MapType map)
    {
        using var game = new GameTestHost().Boot();
        Open(game, map);
        var first = Drawn();
        var owned = GameObject.FindObjectsOfType<OwnedMeshes>(true).SelectMany(o => o.Meshes).ToHashSet();
        GameRoot.Game.ResetGame();
        game.Step(2);
        Open(game, map);

        // what the second opening does not draw again was made for the first alone (the sea, the batches)
        var madeForOne = first.Except(Drawn()).ToList();
        Assert.NotEmpty(madeForOne);
        Assert.Empty(madeForOne.Where(m => !owned.Contains(m)).Select(m => m.ToString()));
    }
}
