/*
 * Labels a mission's kind; Mission's own win check doesn't read it.
 */
namespace Bitewater.Game;

public enum MissionType
{
    Regular = 0,
    FreePlay = 1,
    Boss = 2,
}
