using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The harbour promenade: quays and piers, cafés, cranes and crates, warehouses and streets.</summary>
    public static readonly MapDefinition Map2 = new()
    {
        Name = Map2Tuning.Default.Name,
        Generate = () => Map2Layout.Generate(Map2Tuning.Default),
        Setups =
        [
            new(MapType.Map2_Day, Map2Layout.Day, SoundContent.DayTrack) { Stock = MissionStock.HarbourDay(), Reserve = MissionStock.HarbourDayRagdolls() },
            new(MapType.Map2_Night, Map2Layout.Night, SoundContent.NightTrack) { Stock = MissionStock.HarbourNight(), Reserve = MissionStock.HarbourNightRagdolls() },
        ],
        // along the quay towards the cafés, looking out over the water and the piers
        SpawnYaw = 125f,
        GroupOf = p => p.Position.Z < Map2Layout.QuayEdgeZ ? "Harbour" : p.Position.Z < Map2Layout.QuayEndZ ? "Quay" : "Town",
        // people on the quay's footpaths, the piers and the yards behind the warehouses, cars in the streets, boats out in the harbour
        Population =
        [
            Populations.Pedestrians(MapBuilder.WalkwaysGraph).ToEntry(),
            Populations.TownCars(MapBuilder.RoadsGraph).ToEntry(),
            // a busy harbour: enough boats that no stretch of its water stays empty for long
            (Populations.Boats(MapBuilder.WaterGraph) with { MaxActors = 12 }).ToEntry(),
        ],
        // the free play by night fights the ghouls in waves
        SceneObjects =
        [
            WaveSetup.Entry(null, MapType.Map2_Night),
            LittleLives.Voice("Ship's Horn", new(55f, 6f, -45f), 38f, () => [AmbientBank.ShipHorn]),
            LittleLives.Voice("Gulls", new(-15f, 9f, -8f), 21f, () => AmbientBank.Gulls),
            LittleLives.Voice("Cafe Chatter", new(0f, 4.5f, 12f), 9f, () => [AmbientBank.Chatter]) with { OnlyFor = [MapType.Map2_Day] },
            .. MapRoutes.Map2,
        ],
    };
}

/// <summary>Map 2's tunable numbers, from which <see cref="Map2Layout"/> generates it: the same numbers always give the same map.</summary>
public sealed record Map2Tuning
{
    public static readonly Map2Tuning Default = new();

    /// <summary>The map's name: its scene and its layout are called by it.</summary>
    public string Name { get; init; } = "Map2";
    public int Seed { get; init; } = 2207;
    /// <summary>The x of each cross street's centre line; a warehouse block lies between each two.</summary>
    public float[] CrossStreetsX { get; init; } = [-115f, -60f, 0f, 60f, 115f];
    public int Bystanders { get; init; } = 16;
    public int Strollers { get; init; } = 28;
    public float BollardSpacing { get; init; } = 8f;
    public float LampSpacing { get; init; } = 20f;
    public int CrateStacks { get; init; } = 12;
    public float CafeSpacing { get; init; } = 9.5f;
    /// <summary>Tables and chairs in each yard behind the warehouses, and people about them over all the yards.</summary>
    public int YardSpotsPerBlock { get; init; } = 3;
    public int YardBystanders { get; init; } = 16;
    /// <summary>Stacks of crates by each yard's back fence, and single crates at each block's warehouse doors.</summary>
    public int YardCrateStacks { get; init; } = 2;
    public int DoorCrates { get; init; } = 2;
}
