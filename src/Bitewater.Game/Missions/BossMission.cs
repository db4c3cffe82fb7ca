using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Won a fixed time (game seconds) after its first task is done; further tasks do not count.</summary>
public class BossMission : Mission
{
    public float missionEndTimeout;
    /// <summary>Game time at which the first task was seen complete; 0 means not yet.</summary>
    public float missionCompleteTime;

    public override void StartMission()
    {
        base.StartMission();
        missionCompleteTime = 0f;
    }

    public override void ClearMission()
    {
        base.ClearMission();
        missionCompleteTime = 0f;
    }

    public override bool UpdateMission()
    {
        var first = tasks is { Length: > 0 } ? tasks[0] : null;
        if (!first.IsAlive() || !first.complete) return false;
        if (missionCompleteTime == 0f)
        {
            missionCompleteTime = Time.GameTime;
            return false;
        }
        return Time.GameTime - missionCompleteTime >= missionEndTimeout;
    }

    public override int CalculateMissionScore() => 3;
}
