using System.Runtime.CompilerServices;
using System.Text;
using Bitewater.Engine;
using Xunit.Sdk;

namespace Bitewater.Tests;

/// <summary>
/// Makes warnings and errors loud in tests: every warning or error logged during a test must have been
/// declared with <see cref="Expect"/> (or a host's <c>ExpectLog</c>), and every declaration must be met,
/// or the test fails. Checked when a test host is disposed and again when the test ends.
/// </summary>
public static class TestLog
{
    sealed record Expectation(LogLevel Level, string Text, string? Reason, bool Required)
    {
        public int Seen;
        // the test that declared it has ended; kept for what its hosts log while they are disposed
        public bool Ended;
    }

    sealed class Monitor : ILogSink
    {
        public LogLevel MinimumLevel => LogLevel.Warning;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info) return;
            lock (gate) logged.Add(entry);
        }
    }

    static readonly object gate = new();
    static readonly List<LogEntry> logged = new();
    static readonly List<Expectation> expected = new();

    [ModuleInitializer]
    internal static void Install() => Log.AddSink(new Monitor());

    /// <summary>
    /// Declares that this test logs a <paramref name="level"/> line containing <paramref name="text"/>
    /// (ordinal), at least once. <paramref name="reason"/> says why, where that is not obvious.
    /// </summary>
    public static void Expect(LogLevel level, string text, string? reason = null) => Declare(level, text, reason, required: true);

    /// <summary>
    /// Declares a line this test may log but need not: for a fixture whose runs sometimes reach a warning
    /// the game gives on purpose. Prefer <see cref="Expect"/>.
    /// </summary>
    public static void Allow(LogLevel level, string text, string reason) => Declare(level, text, reason, required: false);

    static void Declare(LogLevel level, string text, string? reason, bool required)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (level == LogLevel.Info) throw new ArgumentException("info lines need no declaration; read them from the captured log", nameof(level));
        lock (gate) expected.Add(new Expectation(level, text, reason, required));
    }

    /// <summary>Fails on any warning or error logged so far that no declaration covers; forgets them.</summary>
    public static void VerifyLogged()
    {
        List<LogEntry> stray;
        lock (gate)
        {
            stray = new List<LogEntry>();
            foreach (var e in logged)
                if (!Meet(e)) stray.Add(e);
            logged.Clear();
        }
        if (stray.Count == 0) return;
        var text = new StringBuilder("The test logged warnings or errors it did not declare (declare one with ExpectLog(level, text) if it is meant;"
            + " lines logged while fixtures are built or disposed are reported by the test that runs next):");
        foreach (var e in stray) text.Append("\n  ").Append(Tag(e.Level)).Append(e.Text);
        throw new XunitException(text.ToString());
    }

    /// <summary>Verifies what was logged, then fails on a declaration nothing met; starts the next test clean.</summary>
    public static void EndTest()
    {
        try { VerifyLogged(); }
        finally
        {
            List<Expectation> unmet;
            lock (gate)
            {
                unmet = expected.FindAll(x => x.Required && x.Seen == 0 && !x.Ended);
                foreach (var x in expected) x.Ended = true;
            }
            if (unmet.Count > 0)
            {
                var text = new StringBuilder("The test declared log lines that were never logged:");
                foreach (var x in unmet) text.Append("\n  ").Append(Tag(x.Level)).Append("...").Append(x.Text).Append("...");
                throw new XunitException(text.ToString());
            }
        }
    }

    /// <summary>
    /// Checks what was logged since the last test ended (its fixtures' disposal, this test's constructor),
    /// then forgets the declarations of tests that have ended; a constructor may already have declared its own.
    /// </summary>
    internal static void BeginTest()
    {
        try { VerifyLogged(); }
        finally
        {
            lock (gate) expected.RemoveAll(x => x.Ended);
        }
    }

    static string Tag(LogLevel level) => level == LogLevel.Error ? "[error] " : "[warn] ";

    /// <summary>Counts the line towards every declaration it meets; false when it meets none.</summary>
    static bool Meet(in LogEntry e)
    {
        bool met = false;
        foreach (var x in expected)
            if (x.Level == e.Level && e.Text.Contains(x.Text, StringComparison.Ordinal)) { x.Seen++; met = true; }
        return met;
    }
}

/// <summary>Runs the log check around every test of the assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LoudLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(System.Reflection.MethodInfo methodUnderTest) => TestLog.BeginTest();
    public override void After(System.Reflection.MethodInfo methodUnderTest) => TestLog.EndTest();
}

/// <summary>A test host or fixture: <c>host.ExpectLog(level, text)</c> declares a warning or error the test means to cause.</summary>
public interface ITestHost { }

public static class TestHostLogExtensions
{
    /// <summary>Declares a warning or error this test logs on purpose (see <see cref="TestLog.Expect"/>).</summary>
    public static void ExpectLog(this ITestHost host, LogLevel level, string text, string? reason = null) => TestLog.Expect(level, text, reason);

    /// <summary>Declares a warning or error this test may log but need not (see <see cref="TestLog.Allow"/>).</summary>
    public static void AllowLog(this ITestHost host, LogLevel level, string text, string reason) => TestLog.Allow(level, text, reason);
}
