using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The main menu's screen state.</summary>
public class MenuState : StateBase
{
    public override void EnterState()
    {
        base.EnterState();
        Log.Info("MenuState > enter");
    }
}
