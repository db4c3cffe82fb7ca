using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The waterfront town: a long beach, the promenade, streets and houses behind.</summary>
    public static readonly MapDefinition Map1 = new()
    {
        Name = "Map1",
        Generate = () => Map1Layout.Generate(),
        Setups =
        [
            new(MapType.Map1_Day, Map1Layout.Day, SoundContent.DayTrack),
            new(MapType.Map1_Night, Map1Layout.Night, SoundContent.NightTrack),
        ],
        // along the shore, a little inland: the sea on one hand, the beach and its people ahead
        SpawnYaw = 75f,
        GroupOf = p => p.Position.Z < Map1Layout.BeachTopZ ? "Beach" : p.Position.Z < Map1Layout.ShoreRoadZ ? "Promenade" : "Town",
        Population = Populations.Waterfront(),
        SceneObjects =
        [
            // towards the quiet ends of the beach, away from the crowds
            LittleLives.LoopingCrabs("Rock Crabs", 1.6f, new(-128f, 9f), new(-104f, 14f), new(122f, 7f)),
            LittleLives.Voice("Gulls", new(10f, 9f, 6f), 24f, AmbientBank.Gulls),
            LittleLives.Voice("Cafe Chatter", new(0f, 4.5f, 37f), 9f, AmbientBank.Chatter),
            .. MapRoutes.Map1,
        ],
    };
}
