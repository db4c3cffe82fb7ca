using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The waterfront town: a long beach, the promenade, streets and houses behind.</summary>
    public static readonly MapDefinition Map1 = new()
    {
        Name = Map1Tuning.Default.Name,
        Generate = () => Map1Layout.Generate(Map1Tuning.Default),
        Setups =
        [
            new(MapType.Map1_Day, Map1Layout.Day, SoundContent.DayTrack) { Stock = MissionStock.Waterfront(), Reserve = MissionStock.WaterfrontRagdolls() },
            new(MapType.Map1_Night, Map1Layout.Night, SoundContent.NightTrack) { Stock = MissionStock.Waterfront(), Reserve = MissionStock.WaterfrontRagdolls() },
        ],
        // along the shore, a little inland: the sea on one hand, the beach and its people ahead
        SpawnYaw = 75f,
        GroupOf = p => p.Position.Z < Map1Layout.BeachTopZ ? "Beach" : p.Position.Z < Map1Layout.ShoreRoadZ ? "Promenade" : "Town",
        Population = Populations.Waterfront(),
        SceneObjects =
        [
            // towards the quiet ends of the beach, away from the crowds
            LittleLives.LoopingCrabs("Rock Crabs", 1.6f, new(-128f, 9f), new(-104f, 14f), new(122f, 7f)),
            LittleLives.Voice("Gulls", new(10f, 9f, 6f), 24f, () => AmbientBank.Gulls),
            LittleLives.Voice("Cafe Chatter", new(0f, 4.5f, 37f), 9f, () => [AmbientBank.Chatter]),
            .. MapRoutes.Map1,
        ],
    };
}

/// <summary>Map 1's tunable numbers, from which <see cref="Map1Layout"/> generates it: the same numbers always give the same map.</summary>
public sealed record Map1Tuning
{
    public static readonly Map1Tuning Default = new();

    /// <summary>The map's name: its scene and its layout are called by it.</summary>
    public string Name { get; init; } = "Map1";
    public int Seed { get; init; } = 1301;
    /// <summary>The x of each cross street's centre line; the town's blocks lie between them.</summary>
    public float[] CrossStreetsX { get; init; } = [-145f, -120f, -60f, 0f, 60f, 120f, 145f];
    /// <summary>Umbrella clusters along the beach are this far apart in the middle, and this far at the ends (m).</summary>
    public float ClusterSpacingMiddle { get; init; } = 8.5f;
    public float ClusterSpacingEnds { get; init; } = 13f;
    public int Bystanders { get; init; } = 24;
    public int Strollers { get; init; } = 30;
    public int LooseBalls { get; init; } = 10;
    public int Palms { get; init; } = 20;
    public float PalmSpacing { get; init; } = 15f;
    public int Lamps { get; init; } = 15;
    public float LampSpacing { get; init; } = 20f;
    public int Benches { get; init; } = 10;
    public float BenchSpacing { get; init; } = 30f;
    public int StreetTrees { get; init; } = 10;
    public int ParkTrees { get; init; } = 9;
    public int ParkBenches { get; init; } = 4;
    /// <summary>Café tables on the pavement behind Back Road, and people about them.</summary>
    public int StreetCafes { get; init; } = 10;
    public int StreetBystanders { get; init; } = 12;
}
