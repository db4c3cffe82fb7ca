using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Ends its object a set time after it was switched on: back to the game's pool when it came from there, destroyed otherwise.</summary>
public class DespawnAfterTimeout : Behaviour
{
    public float despawnTimeout = 30f;
    public float creationTime;

    protected override void OnEnable() => creationTime = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime - creationTime < despawnTimeout) return;
        GamePool.Remove(GameObject);
    }
}
