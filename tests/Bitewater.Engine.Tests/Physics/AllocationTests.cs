/*
 * Checks that a fixed step together with ray and overlap queries adds no managed allocation on the
 * calling thread. One test builds a scene of boxes, a trigger and a kinematic ball, repeats a
 * local Work function to warm up, then compares the thread's allocation counter around another
 * batch of the same work.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Physics;

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class AllocationTests
{
    [Fact]
    public void Steps_and_queries_allocate_nothing_once_warmed_up()
    {
        using var p = new PhysicsHost();
        p.Ground();
        p.Spawn("water", new Vector3(0, 0.5f, 0), g => g.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6, 1, 6); b.IsTrigger = true; }));
        for (int i = 0; i < 30; i++)
            p.Box("b" + i, new Vector3(i % 6 - 3, 0.5f + i / 6, i % 5 - 2), extra: g => g.AddComponent<ContactLog>());
        var mover = p.Ball("mover", new Vector3(-8, 0.5f, 0), extra: g => g.GetComponent<Rigidbody>()!.IsKinematic = true);
        var rb = mover.GetComponent<Rigidbody>()!;
        var results = new List<Collider>(64);
        var array = new Collider[8];
        var world = p.World;

        void Work()
        {
            rb.MovePosition(mover.Transform.Position + new Vector3(0, 0, 0.01f));
            world.FixedStep(PhysicsHost.Dt);
            Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 100f, LayerMask.Everything);
            Engine.Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.Everything, results);
            Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, array);
        }

        // These 300 rounds run before the first counter reading, so one-time costs such as growing
        // a buffer fall outside the 200 measured rounds.
        for (int i = 0; i < 300; i++) Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Work();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the overlap query had found nothing to store.
        Assert.True(results.Count > 0);
    }
}
