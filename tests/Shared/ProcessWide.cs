namespace Bitewater.Tests;

/// <summary>
/// Tests that change what the whole process shares (the console, environment variables, global log sinks) or
/// open a window on the one display (games opening at once on one X server fail to connect) run in this
/// collection: one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
