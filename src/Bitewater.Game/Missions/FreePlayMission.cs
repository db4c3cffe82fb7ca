using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A run that its tasks never end: it counts the points earned until death or exhaustion.</summary>
public class FreePlayMission : Mission
{
    public int earnedScore;

    public override void StartMission()
    {
        base.StartMission();
        earnedScore = 0;
        var root = GameRoot.instance;
        if (!root.IsAlive()) return;
        // a run left without being cleared must not leave a second subscription behind
        root.game.onHitScoringObject -= HandleonHitScoringObject;
        root.game.onHitScoringObject += HandleonHitScoringObject;
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        Log.Info("Free Play Mission > earned " + score + " total " + earnedScore);
        earnedScore += score;
    }

    public override void ClearMission()
    {
        base.ClearMission();
        var root = GameRoot.instance;
        if (root.IsAlive()) root.game.onHitScoringObject -= HandleonHitScoringObject;
    }

    public override int CalculateMissionScore() => earnedScore;
}
