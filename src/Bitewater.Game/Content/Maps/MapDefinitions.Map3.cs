using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

public static partial class MapDefinitions
{
    /// <summary>The open ocean.</summary>
    public static readonly MapDefinition Map3 = new()
    {
        Name = "Map3",
        Generate = () => SandboxLayout.Generate(),
        Setups =
        [
            new(MapType.Map3_Ocean_Day, Map1Layout.Day, SoundContent.OceanTrack),
            new(MapType.Map3_Ocean_Night, Map1Layout.Night, SoundContent.NightTrack),
        ],
    };
}
