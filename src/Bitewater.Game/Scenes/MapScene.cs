using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Build indices 2 to 4: a map, played by day and by night, built from its definition.</summary>
public sealed class MapScene(MapDefinition definition) : SceneDefinition
{
    public MapDefinition Definition { get; } = definition;
    public override string Name => Definition.Name;

    public override void Build(Scene scene) => MapBuilder.Build(scene, Definition);
}
