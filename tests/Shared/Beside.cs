using System.Runtime.ExceptionServices;

namespace Bitewater.Tests;

/// <summary>
/// Work started on a thread of its own, beside the test's, for a game that is a host of its own (hosts run side
/// by side); its log lines stay the test's. <see cref="Result"/> waits for it and throws what it threw.
/// </summary>
public sealed class Beside<T>
{
    readonly Thread thread;
    T? result;
    ExceptionDispatchInfo? failure;

    public Beside(Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "beside a test" };
        thread.Start();
    }

    public T Result
    {
        get
        {
            thread.Join();
            failure?.Throw();
            return result!;
        }
    }
}
