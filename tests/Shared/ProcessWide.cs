namespace Bitewater.Tests;

/// <summary>
/// Tests that change what the whole process shares (the console, global log sinks), count a thread's allocations
/// exactly (other tests' work under load must stay out of their window) or run the Windows build under Wine run in
/// this collection: one at a time, after the tests that run side by side. A window is no reason: games open at once
/// on one X server, and a test that types keys has an X server of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
