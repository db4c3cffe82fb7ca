using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Removes its object once it has lain still for a while. It must move at least once before it can count
/// as at rest, so an object placed somewhere and never pushed stays.
/// </summary>
public class DespawnOnIdle : Behaviour
{
    public const int MeasuresTillSleep = 10;
    public const float DistanceError = 0.1f;

    /// <summary>Seconds at rest before removal; 0 keeps it for good.</summary>
    public float despawnTimeout = 5f;
    public bool allowInteraction;
    public Vector3 lastPosition;
    public int calculationAmount;
    public float despawnTimeCheck;

    protected override void Start() => lastPosition = Transform.Position;

    protected override void Update()
    {
        var position = Transform.Position;
        if (allowInteraction)
        {
            despawnTimeCheck -= Time.DeltaTime;
            if (despawnTimeCheck <= 0f && despawnTimeout != 0f) GameObject.Destroy(GameObject);
        }
        else if (Vector3.Distance(lastPosition, position) < DistanceError)
        {
            calculationAmount--;
            if (calculationAmount == 0)
            {
                allowInteraction = true;
                calculationAmount = MeasuresTillSleep;
                despawnTimeCheck = despawnTimeout;
            }
        }
        else
        {
            calculationAmount = MeasuresTillSleep;
        }
        lastPosition = position;
    }
}
