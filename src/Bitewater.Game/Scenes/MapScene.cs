using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Build indices 2 to 4: the three maps, each played by day and by night.</summary>
public sealed class MapScene(int mapNumber) : SceneDefinition
{
    public int MapNumber { get; } = mapNumber;
    public override string Name => "Map" + MapNumber;

    public override void Build(Scene scene)
    {
        if (MapNumber == 1)
        {
            Map1Builder.Build(scene);
            return;
        }
        scene.BackgroundColor = new Color(0.45f, 0.70f, 0.90f);
        var state = new GameObject("GameState");
        state.AddComponent<GameState>(s => s.stateType = StateEnum.GameState);
        scene.Add(state);
    }
}
