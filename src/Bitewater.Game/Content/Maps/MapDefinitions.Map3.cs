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
        Name = "Map3",
        Generate = () => OceanLayout.Generate(),
        Setups =
        [
            new(MapType.Map3_Ocean_Day, OceanLayout.Day, SoundContent.OceanTrack),
            new(MapType.Map3_Ocean_Night, OceanLayout.Night, SoundContent.NightTrack),
        ],
        GroupOf = p => p.Kind == ModelKinds.Buoy ? "Sea" : "Islands",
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
            LittleLives.Voice("Foghorn", new(OceanLayout.LighthouseIsland.Center.X, 20f, OceanLayout.LighthouseIsland.Center.Y), 30f, AmbientBank.Foghorn),
            LittleLives.Voice("Gulls", new(0f, 10f, 0f), 20f, AmbientBank.Gulls),
            .. MapRoutes.Map3,
        ],
    };
}
