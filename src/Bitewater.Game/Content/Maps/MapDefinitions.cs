namespace Bitewater.Game;

/// <summary>The game's maps, in build order (scenes 2, 3 and 4). Each map's definition lives in its own file.</summary>
public static partial class MapDefinitions
{
    public static IReadOnlyList<MapDefinition> All => [Map1, Map2, Map3];
}
