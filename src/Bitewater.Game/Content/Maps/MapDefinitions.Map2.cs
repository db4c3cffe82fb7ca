using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The harbour promenade.</summary>
    public static readonly MapDefinition Map2 = new()
    {
        Name = "Map2",
        Generate = () => SandboxLayout.Generate(),
        Setups =
        [
            new(MapType.Map2_Day, Map1Layout.Day, SoundContent.DayTrack),
            new(MapType.Map2_Night, Map1Layout.Night, SoundContent.NightTrack),
        ],
        // the free play by night fights the ghouls in waves
        SceneObjects = [WaveSetup.Entry(null, MapType.Map2_Night)],
    };
}
