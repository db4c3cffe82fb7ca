using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The game's object layers and the collision rules between them. Ground pieces are sorted by what may walk on
/// them; actors that move themselves (people, driving cars, animals) sit on <see cref="Walkers"/>, which never
/// touches the ground, so a crowd costs no ground contacts; ragdoll limbs do not collide with each other.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Road = 9;
    public const int Seabed = 10;
    public const int Walkers = 11;
    public const int Ragdoll = 12;

    static GameLayers()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Road, "Road");
        Layers.Define(Seabed, "Seabed");
        Layers.Define(Walkers, "Walkers");
        Layers.Define(Ragdoll, "Ragdoll");
    }

    /// <summary>Everything a person may stand on.</summary>
    public static LayerMask GroundMask => LayerMask.Of(Ground);
    public static LayerMask RoadMask => LayerMask.Of(Road);
    public static LayerMask SeabedMask => LayerMask.Of(Seabed);
    /// <summary>What hides a spawn point from the player: buildings, trees and props.</summary>
    public static LayerMask ObstacleMask => LayerMask.Of(Layers.Default);
    /// <summary>Any ground at all.</summary>
    public static LayerMask AnyGround => new(LayerMask.Of(Ground).Value | LayerMask.Of(Road).Value | LayerMask.Of(Seabed).Value);

    /// <summary>Any ground, or the default layer where a scene keeps its ground there (small test worlds).</summary>
    public static LayerMask GroundOrDefault => new(AnyGround.Value | LayerMask.Of(Layers.Default).Value);

    /// <summary>The layer of a piece of ground of a layout kind.</summary>
    public static int ForGround(string groundKind) => groundKind switch
    {
        GroundKinds.Road => Road,
        GroundKinds.SeaFloor => Seabed,
        _ => Ground,
    };

    /// <summary>Sets the collision rules on the running host's physics world.</summary>
    public static void ApplyCollisionRules()
    {
        Physics.IgnoreLayerCollision(Walkers, Ground);
        Physics.IgnoreLayerCollision(Walkers, Road);
        Physics.IgnoreLayerCollision(Walkers, Seabed);
        Physics.IgnoreLayerCollision(Walkers, Walkers);
        Physics.IgnoreLayerCollision(Ragdoll, Ragdoll);
    }
}
