/*
 * Races eight threads through the build-then-publish pattern to check that Once.Publish keeps one
 * instance and returns it to every caller.
 */
namespace Bitewater.Engine.Tests.Core;

public class OnceTests
{
    sealed class Built;

    [Fact]
    public void Threads_that_build_the_same_content_at_once_all_get_the_first_one_stored()
    {
        Built? shared = null;
        const int threads = 8;
        var results = new Built[threads];
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            // Lets all threads go together, so several can find shared null and build a copy.
            start.SignalAndWait();
            results[i] = shared ?? Once.Publish(ref shared, new Built());
        })).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();

        Assert.NotNull(shared);
        Assert.All(results, r => Assert.Same(shared, r));
    }
}
