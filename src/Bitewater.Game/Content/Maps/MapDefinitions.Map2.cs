using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The harbour promenade: quays and piers, cafés, cranes and crates, warehouses and streets.</summary>
    public static readonly MapDefinition Map2 = new()
    {
        Name = "Map2",
        Generate = () => HarbourLayout.Generate(),
        Setups =
        [
            new(MapType.Map2_Day, HarbourLayout.Day, SoundContent.DayTrack),
            new(MapType.Map2_Night, HarbourLayout.Night, SoundContent.NightTrack),
        ],
        // along the quay towards the cafés, looking out over the water and the piers
        SpawnYaw = 125f,
        GroupOf = p => p.Position.Z < HarbourLayout.QuayEdgeZ ? "Harbour" : p.Position.Z < HarbourLayout.QuayEndZ ? "Quay" : "Town",
        // people on the quay's footpaths and piers, cars in the streets, boats out in the harbour
        Population =
        [
            Populations.Pedestrians(MapBuilder.WalkwaysGraph).ToEntry(),
            Populations.Cars(MapBuilder.RoadsGraph).ToEntry(),
            Populations.Boats(MapBuilder.WaterGraph).ToEntry(),
        ],
        // the free play by night fights the ghouls in waves
        SceneObjects =
        [
            WaveSetup.Entry(null, MapType.Map2_Night),
            LittleLives.Voice("Ship's Horn", new(55f, 6f, -45f), 38f, AmbientBank.ShipHorn),
            LittleLives.Voice("Gulls", new(-15f, 9f, -8f), 21f, AmbientBank.Gulls),
            LittleLives.Voice("Cafe Chatter", new(0f, 4.5f, 12f), 9f, AmbientBank.Chatter) with { OnlyFor = [MapType.Map2_Day] },
            .. MapRoutes.Map2,
        ],
    };
}
