using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The screen state of a map: runs the chosen mission.</summary>
public class GameState : StateBase
{
    public static GameState? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void EnterState()
    {
        base.EnterState();
        Log.Info("GameState > enter");
    }
}
