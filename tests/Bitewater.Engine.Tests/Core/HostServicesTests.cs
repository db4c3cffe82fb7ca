/*
 * Checks that services and HostLocal values belong to one host, and that GameHost.Current follows
 * the host that last ran on the calling thread. Making or stepping a TestHost puts its host in
 * charge of the thread, and disposing it hands the thread back to the earlier one. HostLocal reads
 * go through the current host, so the order of making, stepping and disposing decides what each
 * test sees.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests;

public class HostServicesTests
{
    sealed class Score { public int Points; }

    /// <summary>
    /// One static key serves both hosts: Value is looked up in the current host, and the factory
    /// runs once for each, so b reads 0 while a still holds 30.
    /// </summary>
    static readonly HostLocal<Score> perHostScore = new(() => new Score());

    [Fact]
    public void Each_host_keeps_its_own_services_and_keyed_values()
    {
        using var a = new TestHost();
        a.Host.Services.GetOrAdd<Score>().Points = 3;
        perHostScore.Value!.Points = 30;
        using var b = new TestHost();
        // the host made last runs on this thread; it starts empty
        Assert.Same(b.Host, GameHost.Current);
        Assert.Null(b.Host.Services.Find<Score>());
        Assert.Equal(0, perHostScore.Value!.Points);
        b.Host.Services.Set(new Score { Points = 5 });

        a.Step();
        Assert.Same(a.Host, GameHost.Current);
        Assert.Equal(3, a.Host.Services.Get<Score>().Points);
        Assert.Equal(30, perHostScore.Value!.Points);
        Assert.Equal(5, b.Host.Services.Get<Score>().Points);

        var own = a.Host.Services.Get<Score>();
        // Clear removes the entry only when handed the very instance that is stored, so another
        // Score leaves it alone.
        a.Host.Services.Clear(new Score());
        Assert.Same(own, a.Host.Services.Find<Score>());
        a.Host.Services.Clear(own);
        Assert.Null(a.Host.Services.Find<Score>());
        Assert.Throws<InvalidOperationException>(() => a.Host.Services.Get<Score>());
    }

    [Fact]
    public void The_current_host_belongs_to_the_thread_that_runs_it()
    {
        using var here = new TestHost();
        // Starts out non-null, so the later null check proves that the new thread really ran and
        // found no host.
        GameHost? seenThere = null, currentThereBefore = here.Host;
        var thread = new Thread(() =>
        {
            currentThereBefore = GameHost.Current;
            using var there = new TestHost();
            there.Step();
            seenThere = GameHost.Current;
        });
        thread.Start();
        thread.Join();
        Assert.Null(currentThereBefore);
        Assert.NotNull(seenThere);
        Assert.NotSame(here.Host, seenThere);
        Assert.Same(here.Host, GameHost.Current);
    }

    [Fact]
    public void Disposing_a_host_gives_the_thread_back_to_the_one_it_ran_before()
    {
        using var first = new TestHost();
        var second = new TestHost();
        Assert.Same(second.Host, GameHost.Current);
        second.Dispose();
        Assert.Same(first.Host, GameHost.Current);
        first.Dispose();
        Assert.Null(GameHost.Current);
        Assert.Throws<ObjectDisposedException>(() => first.Host.MakeCurrent());
    }

    [Fact]
    public void A_component_reaches_the_host_of_its_scene()
    {
        using var test = new TestHost();
        var go = new GameObject("detached");
        Assert.Null(go.Transform.Host);
        test.Spawn("live").AddComponent<Marker>();
        Assert.Same(test.Host, GameObject.FindObjectOfType<Marker>()!.Host);
    }

    sealed class Marker : Behaviour { }
}
