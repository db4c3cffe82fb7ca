using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Switches its object off a set time after it was switched on; switching it on again restarts the count.</summary>
public class DisableAfterTimeout : Behaviour
{
    public float timeout;
    public float liveTime;

    protected override void OnEnable() => liveTime = timeout;

    protected override void Update()
    {
        liveTime -= Time.DeltaTime;
        if (liveTime <= 0f) GameObject.SetActive(false);
    }
}
