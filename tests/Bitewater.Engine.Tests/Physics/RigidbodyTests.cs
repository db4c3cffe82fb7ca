using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_top_of_it()
    {
        using var p = new PhysicsHost();
        p.Ground();
        var box = p.Box("box", new Vector3(0, 2, 0));
        p.Steps(150);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X) + MathF.Abs(box.Transform.Position.Z), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        Assert.Empty(p.Log.Lines(LogLevel.Error));
    }
}
