using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    static readonly SwimCircle[] NightPod =
    [
        new(new(-45f, Config.WaterLevel - 0.9f, -20f), 14f),
        new(new(45f, Config.WaterLevel - 0.9f, 22f), 14f),
        new(new(-10f, Config.WaterLevel - 0.9f, 58f), 14f),
    ];

    /// <summary>The open ocean: islands, a lighthouse, sharks on patrol, circling whales and sailing boats.</summary>
    public static readonly MapDefinition Map3 = new()
    {
        Name = Map3Tuning.Default.Name,
        Generate = () => Map3Layout.Generate(Map3Tuning.Default),
        Setups =
        [
            new(MapType.Map3_Ocean_Day, Map3Layout.Day, SoundContent.OceanTrack) { Stock = MissionStock.Ocean() },
            new(MapType.Map3_Ocean_Night, Map3Layout.Night, SoundContent.NightTrack) { Stock = MissionStock.Ocean() },
        ],
        GroupOf = p => p.Kind == ModelKinds.Buoy ? "Sea" : "Islands",
        // the islands' torches throw pools of light on the sand at night
        LampKinds = [ModelKinds.Torch],
        Population =
        [
            new("Sharks", c => SeaLifeTemplates.Sharks(c.Layout, perPatrol: 2)),
            Populations.Boats(MapBuilder.WaterGraph).ToEntry(),
            Populations.Whales(),
            // the leviathan hunt: a pod of young whales comes in close to the home island by night
            new MapEntry("NightWhales", _ => SeaLifeTemplates.Whales(NightPod, "NightWhales")) { OnlyFor = [MapType.Map3_Ocean_Night] },
        ],
        SceneObjects =
        [
            LittleLives.LoopingCrabs("Rock Crabs", 1.4f, new(-5f, 6f), new(6f, -5f)),
            LittleLives.Voice("Foghorn", new(Map3Layout.LighthouseIsland.Center.X, 20f, Map3Layout.LighthouseIsland.Center.Y), 30f, () => [AmbientBank.Foghorn]),
            LittleLives.Voice("Gulls", new(0f, 10f, 0f), 20f, () => AmbientBank.Gulls),
            .. MapRoutes.Map3,
            // the boss hunt has rules of its own (the escape after the last whale): its briefing waits for START
            FreeplaySpawn.Entry(MapType.Map3_Ocean_Night),
            LittleLives.LighthouseBeams("Lighthouse Beams", new(Map3Layout.LighthouseIsland.Center.X, Map3Layout.IslandTop + 8.9f, Map3Layout.LighthouseIsland.Center.Y), 60f)
                with { OnlyFor = [MapType.Map3_Ocean_Night] },
        ],
    };
}

/// <summary>Map 3's tunable numbers, from which <see cref="Map3Layout"/> generates it: the same numbers always give the same map.</summary>
public sealed record Map3Tuning
{
    public static readonly Map3Tuning Default = new();

    /// <summary>The map's name: its scene and its layout are called by it.</summary>
    public string Name { get; init; } = "Map3";
    public int Seed { get; init; } = 3109;
    /// <summary>One palm for every so many metres of an island's side.</summary>
    public float PalmSpacing { get; init; } = 5f;
    public int Bystanders { get; init; } = 3;
    /// <summary>Buoys in a ring round the home island.</summary>
    public int Buoys { get; init; } = 8;
    public float BuoyRingRadius { get; init; } = 48f;
    /// <summary>Torches round the edge of each island's top, lit by night.</summary>
    public int TorchesPerIsland { get; init; } = 4;
}
