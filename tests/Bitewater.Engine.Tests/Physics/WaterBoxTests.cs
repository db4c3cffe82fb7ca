/*
 * Checks that the two answers of PhysicsWorld.CompareStillBox agree: a bounds shortcut, which may
 * decline to answer, and the exact test. The theory spawns one trigger box and one body per
 * collider shape, then passes seeded random poses straight to the comparison.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

public class WaterBoxTests
{
    /// <summary>The bounds shortcut for a still trigger box agrees with the exact test whenever it answers.</summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("offset box")]
    public void The_still_box_shortcut_never_disagrees_with_the_exact_test(string kind)
    {
        using var p = new PhysicsHost();
        var water = p.Spawn("water", new Vector3(2f, -3f, 1f), g => g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 6f, 12f); c.IsTrigger = true; }));
        var thing = p.Spawn(kind, Vector3.Zero, g =>
        {
            switch (kind)
            {
                case "box": g.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 1f, 1.5f)); break;
                case "sphere": g.AddComponent<SphereCollider>(c => c.Radius = 1.2f); break;
                case "capsule": g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 3f; c.Direction = 2; }); break;
                default: g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 1f, 4f); c.Center = new Vector3(0.5f, 0.3f, 1f); }); break;
            }
            g.AddComponent<Rigidbody>(r => r.UseGravity = false);
        });
        p.Steps(1);
        var box = water.GetComponent<BoxCollider>()!;
        var collider = thing.GetComponent<Collider>()!;
        var rand = new Random(7);
        int answered = 0;
        // The water spans x -8 to 12, y -6 to 0 and z -5 to 7. Positions reach 3 past it in x and
        // z and 2 in y, so they fall inside, outside and across its faces.
        for (int i = 0; i < 2000; i++)
        {
            // poses around the water's edges and surface, turned every way
            var pos = new Vector3(2f + (float)(rand.NextDouble() * 26 - 13), -3f + (float)(rand.NextDouble() * 10 - 5), 1f + (float)(rand.NextDouble() * 18 - 9));
            var rot = Quaternion.Normalize(new Quaternion((float)rand.NextDouble() - 0.5f, (float)rand.NextDouble() - 0.5f, (float)rand.NextDouble() - 0.5f, (float)rand.NextDouble() - 0.5f));
            var (shortcut, exact) = PhysicsWorld.CompareStillBox(box, collider, pos, rot);
            // A null shortcut means the bounds could not decide; that pose is skipped and not
            // counted.
            if (shortcut is not { } says) continue;
            answered++;
            Assert.True(exact == says, $"{kind} at {pos}, turned {rot}: the shortcut says {says}, the exact test {exact}");
        }
        // Without this floor a shortcut that declined every pose would pass, as the loop would
        // have asserted nothing.
        Assert.True(answered > 1000, $"the shortcut answered only {answered} of 2000");
    }
}
