/*
 * Checks PrefabStock, which holds ready-built detached copies of prefabs so that Instantiate need
 * not build them in play. Keep sets how many copies of each template are held, Instantiate takes
 * from them, and BuiltWithout counts the copies that had to be built because none was left. The
 * stock belongs to the current host, so each test makes a TestHost before reading
 * PrefabStock.Current.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

public class PrefabStockTests
{
    sealed class Probe : Behaviour
    {
        public int awakes, enables;
        /// <summary>
        /// Records the position seen during Awake, which shows whether the pose was set before
        /// waking.
        /// </summary>
        public Vector3 awokeAt;
        protected internal override void Awake() { awakes++; awokeAt = Transform.Position; }
        protected internal override void OnEnable() => enables++;
    }

    /// <summary>A template of its own for each test, counting its builds (tests run side by side).</summary>
    sealed class Counted
    {
        public int builds;
        public readonly Prefab Crate;

        public Counted() => Crate = new("crate", () =>
        {
            builds++;
            var go = new GameObject("crate");
            go.AddComponent<Probe>();
            new GameObject("lid", go.Transform).AddComponent<Probe>();
            return go;
        });
    }

    /// <summary>
    /// Can be shared by all the tests, as its factory keeps no count.
    /// </summary>
    static readonly Prefab Spark = new("spark", () => new GameObject("spark"));

    [Fact]
    public void A_stocked_copy_joins_the_scene_as_a_fresh_build_would_and_only_what_ran_out_is_built_in_play()
    {
        var counted = new Counted();
        var Crate = counted.Crate;
        using var t = new TestHost();
        var stock = PrefabStock.Current!;
        stock.Keep([(Crate, 2), (Spark, 1)]);
        Assert.Equal((2, 1, 3), (stock.Count(Crate), stock.Count(Spark), stock.Total));
        // stocked copies are detached: nothing of them runs, nothing is in the scene
        int live = t.Host.Lifecycle.LiveObjects.Count;

        // These two calls use up both stocked crates, so the count falls from 2 to 0 and
        // BuiltWithout stays empty.
        var a = GameObject.Instantiate(Crate, new Vector3(3, 0, 1), Quaternion.Identity);
        var b = GameObject.Instantiate(Crate, new Vector3(4, 0, 1), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(0, stock.Count(Crate));
        Assert.Empty(stock.BuiltWithout);
        foreach (var copy in new[] { a, b })
        {
            Assert.Same(Crate, copy.SourcePrefab);
            Assert.True(copy.ActiveInHierarchy);
            var probe = copy.GetComponent<Probe>()!;
            // woken once, in its place: the pose came first, as with a fresh build
            Assert.Equal((1, 1), (probe.awakes, probe.enables));
            Assert.Equal(copy.Transform.Position, probe.awokeAt);
            Assert.Equal(1, copy.Transform.GetChild(0).GetComponent<Probe>()!.awakes);
        }
        // Each crate is two objects, the root and its lid, so two copies add 4.
        Assert.Equal(live + 4, t.Host.Lifecycle.LiveObjects.Count);

        // the stock ran out: the next copy is built, and counted
        int before = counted.builds;
        var c = GameObject.Instantiate(Crate, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(before + 1, counted.builds);
        Assert.Equal(1, stock.BuiltWithout[Crate]);
        Assert.Equal(1, c.GetComponent<Probe>()!.awakes);
    }

    [Fact]
    public void Keep_tops_up_trims_and_lets_go_of_templates_it_does_not_name()
    {
        var counted = new Counted();
        var Crate = counted.Crate;
        using var t = new TestHost();
        var stock = PrefabStock.Current!;
        stock.Keep([(Crate, 3), (Spark, 2)]);
        // Takes one crate and leaves 2. Of the three sparks below, two come from the stock and the
        // third is built, hence the count of 1 in BuiltWithout.
        GameObject.Instantiate(Crate, Vector3.Zero, Quaternion.Identity);
        GameObject.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        GameObject.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        GameObject.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, stock.BuiltWithout[Spark]);

        int before = counted.builds;
        // Crate goes from 2 to 4 with two builds. Spark is not named, so its count drops to 0, and
        // the BuiltWithout tally starts afresh.
        stock.Keep([(Crate, 4)]);
        Assert.Equal(before + 2, counted.builds); // two made up the four, the others were still there
        Assert.Equal((4, 0), (stock.Count(Crate), stock.Count(Spark)));
        Assert.Empty(stock.BuiltWithout);
        stock.Keep([(Crate, 1)]);
        Assert.Equal(1, stock.Total);
        stock.Clear();
        Assert.Equal(0, stock.Total);
    }

    [Fact]
    public void Each_host_has_its_own_stock()
    {
        using var first = new TestHost();
        var stock = PrefabStock.Current!;
        stock.Keep([(Spark, 1)]);
        using var second = new TestHost();
        Assert.NotSame(stock, PrefabStock.Current);
        Assert.Equal(0, PrefabStock.Current!.Count(Spark));
        // The second host is current, so this spark is not taken from the first host's stock,
        // which still holds 1.
        GameObject.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, stock.Count(Spark));
    }
}
