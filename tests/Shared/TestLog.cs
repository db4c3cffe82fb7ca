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
    }

    /// <summary>One test's declarations and lines: tests run side by side, each in its own log scope.</summary>
    sealed class Context
    {
        public readonly List<LogEntry> Logged = new();
        public readonly List<Expectation> Expected = new();
        // the test has ended; its declarations still cover what its hosts log while they are disposed
        public bool Ended;
    }

    sealed class Monitor : ILogSink
    {
        public LogLevel MinimumLevel => LogLevel.Warning;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info) return;
            lock (gate)
            {
                if (LogScope.Current is not { } scope) { stray.Add(entry); return; }
                var context = contexts.GetValue(scope, static _ => new Context());
                if (!context.Ended) context.Logged.Add(entry);
                else if (!Meet(context, entry)) stray.Add(entry);
            }
        }
    }

    static readonly object gate = new();
    static readonly ConditionalWeakTable<LogScope, Context> contexts = new();
    // lines no running test owns: logged outside any test, or by a test's hosts after it ended
    static readonly List<LogEntry> stray = new();

    [ModuleInitializer]
    internal static void Install() => Log.AddSink(new Monitor());

    static Context Current => contexts.GetValue(LogScope.Ensure(), static _ => new Context());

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
        var context = Current;
        lock (gate) context.Expected.Add(new Expectation(level, text, reason, required));
    }

    /// <summary>Fails on any warning or error logged so far that no declaration covers; forgets them.</summary>
    public static void VerifyLogged()
    {
        var context = Current;
        List<LogEntry> unmet;
        lock (gate)
        {
            unmet = new List<LogEntry>();
            foreach (var e in context.Logged)
                if (!Meet(context, e)) unmet.Add(e);
            context.Logged.Clear();
        }
        Fail(unmet, "The test logged warnings or errors it did not declare (declare one with ExpectLog(level, text) if it is meant;"
            + " lines logged outside a test, or by a test's hosts after it ended, are reported by a test that starts or ends later):");
    }

    static void Fail(List<LogEntry> lines, string heading)
    {
        if (lines.Count == 0) return;
        var text = new StringBuilder(heading);
        foreach (var e in lines) text.Append("\n  ").Append(Tag(e.Level)).Append(e.Text);
        throw new XunitException(text.ToString());
    }

    /// <summary>Lines no running test owns, since they were last reported.</summary>
    static void VerifyStray()
    {
        List<LogEntry> lines;
        lock (gate)
        {
            lines = new List<LogEntry>(stray);
            stray.Clear();
        }
        Fail(lines, "Warnings or errors were logged outside any running test (a fixture built or disposed, a test's hosts after it ended):");
    }

    /// <summary>Verifies what was logged, then fails on a declaration nothing met; what the test's hosts log later is checked against its declarations.</summary>
    public static void EndTest()
    {
        var context = Current;
        try
        {
            VerifyLogged();
            VerifyStray();
        }
        finally
        {
            List<Expectation> unmet;
            lock (gate)
            {
                unmet = context.Ended ? new() : context.Expected.FindAll(x => x.Required && x.Seen == 0);
                context.Ended = true;
            }
            if (unmet.Count > 0)
            {
                var text = new StringBuilder("The test declared log lines that were never logged:");
                foreach (var x in unmet) text.Append("\n  ").Append(Tag(x.Level)).Append("...").Append(x.Text).Append("...");
                throw new XunitException(text.ToString());
            }
        }
    }

    /// <summary>Checks what was logged before this test began (its constructor, lines no test owns).</summary>
    internal static void BeginTest()
    {
        try { VerifyLogged(); }
        finally { VerifyStray(); }
    }

    static string Tag(LogLevel level) => level == LogLevel.Error ? "[error] " : "[warn] ";

    /// <summary>Counts the line towards every declaration of the test it meets; false when it meets none.</summary>
    static bool Meet(Context context, in LogEntry e)
    {
        bool met = false;
        foreach (var x in context.Expected)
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
