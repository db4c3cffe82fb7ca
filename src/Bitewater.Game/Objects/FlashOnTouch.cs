using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Switches an effect object on when the player runs into its object (a knocked car's hazard lights); the
/// effect's own <see cref="DisableAfterTimeout"/> switches it off again.
/// </summary>
public class FlashOnTouch : Behaviour
{
    public GameObject? effect;

    // a reused copy starts dark
    protected override void OnEnable() => effect?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (effect is null || !other.IsAlive() || other.Tag != Config.PlayerTag) return;
        // a second bump while it shows starts its time-out again
        if (effect.ActiveSelf) effect.SetActive(false);
        effect.SetActive(true);
    }
}
