using Bitewater.Engine;

namespace Bitewater.Game;

public enum StateEnum
{
    MenuState = 0,
    GameState = 1,
}

/// <summary>The screen state of a scene: entered when its scene starts, left when the next one enters.</summary>
public abstract class StateBase : Behaviour
{
    public StateEnum stateType;
    public GameObject? stateUI;
    public bool applyOnStart = true;
    public bool disableGameRootCheck;

    public bool isActive { get; private set; }

    protected override void OnEnable()
    {
        if (GameRoot.instance.IsAlive() || disableGameRootCheck) return;
        Log.Warning("AUTOMATIC SWITCH TO FIRST SCENE");
        SceneManager.LoadScene(0);
    }

    protected override void Start()
    {
        if (applyOnStart && GameRoot.instance.IsAlive()) GameRoot.SetState(this);
    }

    public virtual void EnterState() => isActive = true;
    public virtual void LeaveState() => isActive = false;
}
