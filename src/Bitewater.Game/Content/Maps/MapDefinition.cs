using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Everything that makes one map, as data: its layout (ground, water, props, buildings, spawn points,
/// graphs), its setups (one per mission played on it: sky, fog, light, music), the player characters,
/// and the objects it adds on top: population spawners and other scene objects. <see cref="MapBuilder"/>
/// turns any definition into a scene; a new map is a new definition in <see cref="MapDefinitions"/>.
/// </summary>
public sealed class MapDefinition
{
    Lazy<MapLayout>? layout;
    readonly Func<MapLayout> generate = null!;

    /// <summary>The scene's name ("Map1").</summary>
    public required string Name { get; init; }

    /// <summary>Makes the layout; it runs once, the first time a scene of this map is built.</summary>
    public required Func<MapLayout> Generate
    {
        get => generate;
        init { generate = value; layout = new Lazy<MapLayout>(value); }
    }

    /// <summary>The map's layout (always the same map: the generator uses a fixed seed).</summary>
    public MapLayout Layout => layout!.Value;

    /// <summary>The missions played on this map, each with its own light, sky, fog and music.</summary>
    public required MapSetupDefinition[] Setups { get; init; }

    /// <summary>The character templates, by type; a type without one logs an error and the run has no player.</summary>
    public (GameManager.PlayerType Type, Prefab? Template)[] Players { get; init; } =
        [(GameManager.PlayerType.Crocodile, CrocodileTemplate.Crocodile), (GameManager.PlayerType.Alien, AlienTemplate.Alien)];

    /// <summary>Which way the player faces at a spawn point, in degrees about +Y; null keeps the layout's.</summary>
    public float? SpawnYaw { get; init; }

    /// <summary>Prop kinds that throw a pool of light on the ground at night.</summary>
    public string[] LampKinds { get; init; } = [ModelKinds.StreetLamp];

    /// <summary>Under which group object a placed prop, sea prop or building goes ("Beach", "Town").</summary>
    public Func<Placement, string> GroupOf { get; init; } = _ => "Props";

    /// <summary>
    /// Spawners that keep the map populated (people, cars, boats, sea life, enemies), each with its
    /// templates and overrides; built after the ground, the graphs and the spawn points.
    /// </summary>
    public MapEntry[] Population { get; init; } = [];

    /// <summary>Any further scene objects the map needs (landmarks that move, pickups, helpers).</summary>
    public MapEntry[] SceneObjects { get; init; } = [];

    /// <summary>The setup of a mission on this map, or null.</summary>
    public MapSetupDefinition? SetupFor(GameManager.MapType mapType) => Array.Find(Setups, s => s.MapType == mapType);

    public override string ToString() => Name;
}

/// <summary>One mission's look and sound on a map: its lighting (day or night) and music track.</summary>
/// <param name="MusicTrack">Playlist index of the sound manager (<see cref="SoundContent"/>).</param>
public sealed record MapSetupDefinition(GameManager.MapType MapType, MapLighting Lighting, int MusicTrack)
{
    /// <summary>Templates created when this setup is applied (once per run).</summary>
    public Prefab[] Templates { get; init; } = [];
    /// <summary>Copies built at each run's load for what the mission makes in play, as many of each as a run needs (measured with the bot, with a margin).</summary>
    public (Prefab Prefab, int Count)[] Stock { get; init; } = [];
    /// <summary>Copies of what the mission takes from the game's pool (ragdolls), made, switched on once and parked there at each run's load.</summary>
    public (Prefab Prefab, int Count)[] Reserve { get; init; } = [];
}

/// <summary>
/// An object a map adds to its scene: a spawner with its templates, or any other object. <see cref="Build"/>
/// makes it detached (or returns null to add nothing); the builder adds it to the scene.
/// </summary>
public sealed record MapEntry(string Name, Func<MapBuildContext, GameObject?> Build)
{
    /// <summary>The missions for which the object is switched on; empty means all of the map's missions.</summary>
    public GameManager.MapType[] OnlyFor { get; init; } = [];
}

/// <summary>What a map entry may use while the scene is built.</summary>
public sealed class MapBuildContext
{
    public required Scene Scene { get; init; }
    public required MapDefinition Definition { get; init; }
    public MapLayout Layout => Definition.Layout;
    /// <summary>Where the player may appear.</summary>
    public required IReadOnlyList<Transform> SpawnPoints { get; init; }
}
