/*
 * Measures the bytes the test thread allocates over 120 frames with 200 spinning behaviours, every
 * tenth also running a coroutine, and demands zero.
 */
using System.Collections;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

// a thread's allocations are counted exactly: alone, so the runtime's work for other threads under load stays out
[Collection(ProcessWide.Name)]
public class AllocationTests
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void FixedUpdate() => angle += Time.DeltaTime;
        protected internal override void Update() => Transform.Rotate(0, Time.DeltaTime * 90f, 0);
        protected internal override void LateUpdate() => _ = Transform.Position;
    }

    static IEnumerator Ticker()
    {
        // One wait object serves every turn; making a new one each time would itself be counted.
        var wait = new WaitForSeconds(0.1f);
        while (true) yield return wait;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var t = new TestHost();
        for (int i = 0; i < 200; i++)
        {
            var go = t.Spawn("s" + i, g => g.AddComponent<Spinner>());
            if (i % 10 == 0) go.GetComponent<Spinner>()!.StartCoroutine(Ticker());
        }
        // Half a second lets each 0.1 s ticker resume several times before counting starts.
        t.Step(30, 1f / 60f); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
