namespace Bitewater.Game;

/// <summary>The kinds of things worth points; missions, achievements and experience drops key on them.</summary>
public enum ScoringObjectType
{
    Human = 0,
    Umbrella = 1,
    Ball = 2,
    Shark = 3,
    Sofa = 4,
    Sunbed = 5,
    Chair = 6,
    Crate = 7,
    Table = 8,
    Crocodile = 9,
    Boat = 10,
    Whale = 11,
    Misc = 12,
    XP = 13,
}
