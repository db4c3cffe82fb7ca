using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Something in the world worth points. This holds its authored data and the value tables; deciding
/// when it counts as hit (contacts, destruction, effects, removal) is still to come.
/// </summary>
public class ScoringObject : Behaviour
{
    public ScoringObjectType objectType = ScoringObjectType.Human;
    public Prefab? hitEffect;
    public Vector3 effectOffset = Vector3.Zero;
    public float hitEffectCooldown = 1f;
    public float effectCooldownTimer;
    public bool useTagFilter = true;
    public string[] tagFilter = { Config.PlayerTag };
    public bool destroyOnActivate;
    public bool oneTimeActivation = true;
    public bool disableOnActivate;
    public bool activated;
    public bool activateOnTouch = true;

    /// <summary>What one hit on a kind is worth: every kind counts the same.</summary>
    public static int GetScoreForObject(ScoringObjectType objectType) => 1;

    /// <summary>How many experience pickups a destroyed object of the kind leaves behind.</summary>
    public static int GetXPForObject(ScoringObjectType objectType) => objectType switch
    {
        ScoringObjectType.Human => 1,
        ScoringObjectType.Umbrella => 2,
        ScoringObjectType.Ball => 1,
        ScoringObjectType.Shark => 7,
        ScoringObjectType.Sofa => 3,
        ScoringObjectType.Sunbed => 2,
        ScoringObjectType.Chair => 2,
        ScoringObjectType.Crate => 2,
        ScoringObjectType.Table => 2,
        ScoringObjectType.Crocodile => 3,
        ScoringObjectType.Boat => 4,
        ScoringObjectType.Whale => 6,
        ScoringObjectType.Misc => 1,
        _ => 0,
    };
}
