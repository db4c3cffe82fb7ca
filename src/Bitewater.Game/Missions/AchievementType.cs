/*
 * Numbers the achievements from 0, so Achievement1 is 0; completion is stored under an
 * achievement's linkedPrefKey, not under this value.
 */
namespace Bitewater.Game;

public enum AchievementType
{
    Achievement1 = 0,
    Achievement2 = 1,
    Achievement3 = 2,
    Achievement4 = 3,
    Achievement5 = 4,
    Achievement6 = 5,
    Achievement7 = 6,
    Achievement8 = 7,
    Achievement9 = 8,
    Achievement10 = 9,
    Achievement11 = 10,
    Achievement12 = 11,
}
