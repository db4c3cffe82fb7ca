/*
 * Listens to the game's hit event from Activate until Deactivate and turns each hit on the chosen
 * kind into one step of the base task's progress, which does the capping and completing.
 */
using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Counts hits on one kind of scoring object.</summary>
public class KillTask : Task
{
    public ScoringObjectType scoringObjectTarget;

    public override void Activate()
    {
        base.Activate();
        var root = GameRoot.instance;
        if (!root.IsAlive()) return;
        // a run left without being cleared must not leave a second subscription behind
        root.game.onHitScoringObject -= HandleonHitScoringObject;
        root.game.onHitScoringObject += HandleonHitScoringObject;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        var root = GameRoot.instance;
        if (!root.IsAlive()) return;
        root.game.onHitScoringObject -= HandleonHitScoringObject;
    }

    void HandleonHitScoringObject(ScoringObject objectRef, int score)
    {
        // The hit's score plays no part: one hit is one step. Hits after completion still arrive,
        // but UpdateProgress drops them.
        if (objectRef.objectType == scoringObjectTarget) UpdateProgress(progress + 1);
    }

    public override string GetStringData()
    {
        string kind = scoringObjectTarget.ToString();
        // The number shows from 2 up: amount 3 gives "Destroy 3" and the kind, amount 1 or 0 just
        // "Destroy" and the kind.
        return amount >= 2
            ? string.Format(CultureInfo.InvariantCulture, "Destroy {0} {1}", amount.ToString("D", CultureInfo.InvariantCulture), kind)
            : string.Format(CultureInfo.InvariantCulture, "Destroy {0}", kind);
    }
}
