/*
 * Checks that RandomSource repeats its sequence for equal seeds and that Range keeps within its
 * bounds, including an empty range.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

public class RandTests
{
    [Fact]
    public void Same_seed_same_sequence_and_ranges_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new RandomSource(7);
        bool sawMin = false;
        for (int i = 0; i < 10000; i++)
        {
            int v = r.Range(0, 3);
            Assert.InRange(v, 0, 2); // upper end excluded
            // Collected over 10000 draws to show that the lower bound can come up.
            sawMin |= v == 0;
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.True(sawMin);
        // Equal bounds return that value instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
