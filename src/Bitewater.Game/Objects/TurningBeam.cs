using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Turns its object steadily about the world's up axis: a lighthouse's beams sweeping the dark.</summary>
public class TurningBeam : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float speed = 30f;

    float angle;

    protected override void Update()
    {
        angle = MathUtil.Repeat(angle + speed * Time.DeltaTime, 360f);
        Transform.LocalRotation = MathUtil.Euler(0f, angle, 0f);
    }
}
