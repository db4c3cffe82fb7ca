using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

/// <summary>How two surfaces' friction combines, and a body moved against a slanted wall.</summary>
public class FrictionCombineTests
{
    static PhysicMaterial M(float friction, PhysicMaterialCombine rule = PhysicMaterialCombine.Default, float upToSlope = 90f) =>
        new() { Friction = friction, FrictionCombine = rule, CombineUpToSlope = upToSlope };

    public static TheoryData<PhysicMaterial?, PhysicMaterial?, float, float> Cases => new()
    {
        { null, null, 0f, 0.6f },                                                    // no materials: the default 0.6
        { M(0.2f), M(0.5f), 0f, 0.5f },                                              // no rule: the rougher, as the simulation does
        { M(0f, PhysicMaterialCombine.Minimum), M(0.6f), 0f, 0f },                   // a rule beats no rule
        { M(0f, PhysicMaterialCombine.Minimum), null, 0f, 0f },
        { M(0.2f, PhysicMaterialCombine.Average), M(0.6f), 0f, 0.4f },
        { M(0.5f, PhysicMaterialCombine.Multiply), M(0.6f, PhysicMaterialCombine.Average), 0f, 0.3f }, // the later rule wins
        { M(0f, PhysicMaterialCombine.Minimum), M(0.6f, PhysicMaterialCombine.Maximum), 0f, 0.6f },
        { M(0f, PhysicMaterialCombine.Minimum), M(0.6f, PhysicMaterialCombine.Maximum, 50f), 30f, 0.6f }, // a walkable face keeps its grip
        { M(0f, PhysicMaterialCombine.Minimum), M(0.6f, PhysicMaterialCombine.Maximum, 50f), 90f, 0f },   // its side is slick
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_surfaces_combine_by_the_winning_rule(PhysicMaterial? a, PhysicMaterial? b, float slope, float expected)
    {
        Assert.Equal(expected, PhysicMaterial.CombineFriction(a, b, slope), 4);
        Assert.Equal(expected, PhysicMaterial.CombineFriction(b, a, slope), 4);
    }

    /// <summary>A box carried by moves at 40° into a long wall, for two seconds.</summary>
    static (float along, Vector3 velocity) SlideAlongWall(PhysicMaterial? skin)
    {
        using var p = new PhysicsHost();
        p.Ground();
        p.Spawn("wall", new Vector3(0, 1, 3), g => g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 2, 0.5f)));
        var box = p.Box("box", new Vector3(0, 0.5f, 0), mass: 100f, extra: g =>
        {
            g.GetComponent<BoxCollider>()!.Material = skin;
            var rb = g.GetComponent<Rigidbody>()!;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        var rb = box.GetComponent<Rigidbody>()!;
        var step = Vector3.Normalize(new Vector3(MathF.Sin(0.7f), 0, MathF.Cos(0.7f))) * (5f * PhysicsHost.Dt);
        for (int i = 0; i < 100; i++)
        {
            rb.MovePosition(box.Transform.Position + step);
            p.Steps(1);
        }
        return (box.Transform.Position.X, rb.Velocity);
    }

    [Fact]
    public void A_body_that_asks_for_the_smaller_friction_slides_along_a_wall_and_keeps_no_push_of_its_own()
    {
        var (gripped, _) = SlideAlongWall(null);
        var (slid, velocity) = SlideAlongWall(M(0f, PhysicMaterialCombine.Minimum));
        Assert.True(slid > 5f, $"slid {slid:F2} m along the wall");
        Assert.True(slid > gripped + 2f, $"slid {slid:F2} m, gripped {gripped:F2} m");
        // what the wall pushed back against the move is not left over as a drift away from it
        Assert.True(new Vector2(velocity.X, velocity.Z).Length() < 0.3f, "left with a velocity of " + velocity);
    }
}
