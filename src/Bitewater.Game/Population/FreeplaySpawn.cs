using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Holds a free-play map at the mission briefing until the player presses start. While it holds, the
/// controls are locked, the HUD and controls are hidden and game time stands still, so neither the clock,
/// the energy nor the waves run while the briefing is read.
/// </summary>
public class FreeplaySpawn : Behaviour
{
    GameState? state;
    GameManager? game;
    bool holding;
    bool waitingForState;

    /// <summary>A map entry that holds the given missions at their briefing (a mission whose rules need reading first).</summary>
    public static MapEntry Entry(params GameManager.MapType[] missions) =>
        new("Briefing", static _ => new GameObject("Briefing").AddComponent<FreeplaySpawn>().GameObject) { OnlyFor = missions };

    /// <summary>The run is held at the briefing now.</summary>
    public bool isHolding => holding;

    protected override void Start()
    {
        state = GameState.instance;
        if (!state.IsAlive())
        {
            Log.Warning("FreeplaySpawn > no play state: free play starts at once");
            return;
        }
        // the state may come after this object: hold only once the run has been entered
        if (state.isActive) Hold();
        else waitingForState = true;
    }

    protected override void Update()
    {
        if (!waitingForState || !state.IsAlive() || !state.isActive) return;
        waitingForState = false;
        Hold();
    }

    void Hold()
    {
        var s = state!;
        var root = GameRoot.instance;
        var game = root.IsAlive() ? root.game : null;
        // a run that could not start (no mission) has nothing to hold
        if (!game.IsAlive() || !game.gameStarted) return;

        s.ShowMissionList();
        s.onMissionStartPressed += HandleonMissionStartPressed;
        // a pause in the hold (the window lost the focus) must not end it
        this.game = game;
        game.onGameUnpaused += HandleonGameUnpaused;
        holding = true;
        Freeze();
    }

    void Freeze()
    {
        var s = state!;
        if (game.IsAlive()) game.controlsLocked = true;
        if (s.hudScreen.IsAlive()) s.hudScreen.SetActive(false);
        if (s.controlsGroup.IsAlive()) s.controlsGroup.SetActive(false);
        Time.TimeScale = 0f;
    }

    void HandleonGameUnpaused()
    {
        if (holding && state.IsAlive()) Freeze();
    }

    public void HandleonMissionStartPressed()
    {
        if (state.IsAlive()) state.onMissionStartPressed -= HandleonMissionStartPressed;
        if (game.IsAlive()) game.onGameUnpaused -= HandleonGameUnpaused;
        if (!holding) return;
        holding = false;
        Time.TimeScale = 1f;
        state?.StartPlaying();
    }

    protected override void OnDestroy()
    {
        if (state.IsAlive()) state.onMissionStartPressed -= HandleonMissionStartPressed;
        if (game.IsAlive()) game.onGameUnpaused -= HandleonGameUnpaused;
    }
}
