using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Bitewater.Tests;

/// <summary>
/// Runs every test case on its own, side by side with the others, not only whole classes: a class's cases
/// would otherwise run one after another, and a long class would hold up the end of the run. Collections
/// defined with parallelisation disabled (<see cref="ProcessWide"/>) still run alone, one case at a time,
/// after the rest. The cases run on threads of their own, so tests that block never starve the thread pool
/// the game's background work (sound rendering, preference writes) runs on.
/// </summary>
public sealed class SideBySideFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(name, source, sink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, cases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellation)
        {
            if (ExecutionOptions.DisableParallelization() == true) return await base.RunTestCollectionsAsync(messageBus, cancellation);

            using var bus = new OneStartBus(messageBus);
            var together = new List<(ITestCollection Collection, List<IXunitTestCase> Cases)>();
            var alone = new List<(ITestCollection Collection, List<IXunitTestCase> Cases)>();
            foreach (var group in TestCases.GroupBy(c => c.TestMethod.TestClass.TestCollection, TestCollectionComparer.Instance))
            {
                if (RunsAlone(group.Key)) { foreach (var c in group) alone.Add((group.Key, [c])); continue; }
                foreach (var cls in group.GroupBy(c => c.TestMethod.TestClass.Class.Name))
                {
                    if (cls.First().TestMethod.TestClass.Class.GetCustomAttributes(typeof(CasesOneAtATimeAttribute)).Any()) together.Add((group.Key, cls.ToList()));
                    else foreach (var c in cls) together.Add((group.Key, [c]));
                }
            }

            // the longest first, so the end of the run waits on none of them
            together = [.. together.Where(w => TakesSeconds(w.Cases[0])), .. together.Where(w => !TakesSeconds(w.Cases[0]))];

            var summary = new RunSummary();
            var gate = new object();
            int next = 0;
            void Work()
            {
                while (!cancellation.IsCancellationRequested)
                {
                    int i = Interlocked.Increment(ref next) - 1;
                    if (i >= together.Count) return;
                    var s = Run(together[i], bus, cancellation);
                    lock (gate) summary.Aggregate(s);
                }
            }
            int workers = Math.Max(1, Math.Min(ExecutionOptions.MaxParallelThreadsOrDefault(), together.Count));
            var threads = Enumerable.Range(0, workers).Select(n => new Thread(Work) { IsBackground = true, Name = "test " + n }).ToList();
            foreach (var t in threads) t.Start();
            await Task.Run(() => { foreach (var t in threads) t.Join(); });

            foreach (var c in alone)
            {
                if (cancellation.IsCancellationRequested) break;
                summary.Aggregate(await Task.Run(() => Run(c, bus, cancellation)));
            }
            return summary;
        }

        RunSummary Run((ITestCollection Collection, List<IXunitTestCase> Cases) c, IMessageBus bus, CancellationTokenSource cancellation) =>
            new XunitTestCollectionRunner(c.Collection, c.Cases, DiagnosticMessageSink, bus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellation)
                .RunAsync().GetAwaiter().GetResult();

        static bool TakesSeconds(IXunitTestCase c) =>
            c.TestMethod.Method.GetCustomAttributes(typeof(TakesSecondsAttribute)).Any()
            || c.TestMethod.TestClass.Class.GetCustomAttributes(typeof(TakesSecondsAttribute)).Any();

        static bool RunsAlone(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;
    }
}

/// <summary>A test (or a class of them) that takes seconds on its own: such tests start first.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class TakesSecondsAttribute : Attribute;

/// <summary>A class whose cases share something of the process and so run one after another (beside other classes).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesOneAtATimeAttribute : Attribute;

/// <summary>
/// Runs of one collection, class or method side by side would each say it started and finished; runners keep one
/// start per name at a time, so this passes on the first start and one finish, with the counts of all, after the last.
/// </summary>
sealed class OneStartBus(IMessageBus inner) : IMessageBus
{
    sealed class Open
    {
        public int Runs;
        public decimal Time;
        public int Run, Failed, Skipped;
        public readonly List<ITestCase> Cases = new();
    }

    readonly Dictionary<string, Open> open = new();

    public bool QueueMessage(IMessageSinkMessage message) => message switch
    {
        ITestMethodStarting m => Start(Key(m.TestMethod), message),
        ITestClassStarting c => Start(Key(c.TestClass), message),
        ITestCollectionStarting c => Start(c.TestCollection.UniqueID.ToString(), message),
        ITestMethodFinished m => Finish(Key(m.TestMethod), m, (cases, f) => new TestMethodFinished(cases, m.TestMethod, f.Time, f.Run, f.Failed, f.Skipped)),
        ITestClassFinished c => Finish(Key(c.TestClass), c, (cases, f) => new TestClassFinished(cases, c.TestClass, f.Time, f.Run, f.Failed, f.Skipped)),
        ITestCollectionFinished c => Finish(c.TestCollection.UniqueID.ToString(), c, (cases, f) => new TestCollectionFinished(cases, c.TestCollection, f.Time, f.Run, f.Failed, f.Skipped)),
        _ => inner.QueueMessage(message),
    };

    static string Key(ITestClass c) => c.TestCollection.UniqueID + "/" + c.Class.Name;
    static string Key(ITestMethod m) => Key(m.TestClass) + "/" + m.Method.Name;

    bool Start(string key, IMessageSinkMessage message)
    {
        lock (open)
        {
            if (open.TryGetValue(key, out var o)) { o.Runs++; return true; }
            open[key] = new Open { Runs = 1 };
            // under the lock: no later start of the same name may overtake this one
            return inner.QueueMessage(message);
        }
    }

    bool Finish<T>(string key, T message, Func<IEnumerable<ITestCase>, Open, IMessageSinkMessage> whole) where T : IFinishedMessage, IExecutionMessage
    {
        lock (open)
        {
            var o = open[key];
            o.Time += message.ExecutionTime;
            o.Run += message.TestsRun;
            o.Failed += message.TestsFailed;
            o.Skipped += message.TestsSkipped;
            o.Cases.AddRange(message.TestCases);
            if (--o.Runs > 0) return true;
            open.Remove(key);
            return inner.QueueMessage(whole(o.Cases, o));
        }
    }

    public void Dispose() { }
}
