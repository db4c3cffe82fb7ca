using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What is left of a boat: it heels over and goes down below the surface, then leaves the scene.</summary>
public class SinkingWreck : Behaviour
{
    public float sinkSpeed = 0.8f;
    /// <summary>Degrees per second it rolls while it sinks, up to <see cref="maxRoll"/>.</summary>
    public float rollSpeed = 12f;
    public float maxRoll = 50f;

    float roll;
    Quaternion start;

    protected override void OnEnable()
    {
        roll = 0f;
        start = Transform.Rotation;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        roll = MathF.Min(maxRoll, roll + rollSpeed * dt);
        Transform.SetPositionAndRotation(Transform.Position - new Vector3(0f, sinkSpeed * dt, 0f), start * MathUtil.Euler(0f, 0f, roll));
    }
}
