/*
 * Checks how the log behaves when a sink fails and how FileLogSink shares and rotates its file.
 * The tests capture stderr through WithStderr, because a sink that can't write reports there
 * instead of throwing. Console.Error and the list of sinks are shared by the process, so the class
 * joins the ProcessWide collection and puts both back after use.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public class LogFileTests
{
    sealed class Throwing(Exception e) : ILogSink
    {
        public void Write(in LogEntry entry) => throw e;
    }

    static string WithStderr(Action act)
    {
        var saved = Console.Error;
        var err = new StringWriter();
        // The swap affects the whole process, so the finally below restores the writer even when
        // act throws.
        Console.SetError(err);
        try { act(); }
        finally { Console.SetError(saved); }
        return err.ToString();
    }

    public static TheoryData<Exception> SinkFaults() => [new IOException("No space left on device"), new UnauthorizedAccessException("denied"), new ObjectDisposedException("log")];

    [Theory, MemberData(nameof(SinkFaults))]
    public void A_failing_sink_never_throws_into_the_game_and_is_reported_once(Exception fault)
    {
        var sink = new Throwing(fault);
        TestLog.Expect(LogLevel.Error, "third");
        Log.AddSink(sink);
        string err;
        try
        {
            // Three writes fail but one report is allowed: splitting on its opening words and
            // dropping the first piece leaves one element per report.
            err = WithStderr(() =>
            {
                Log.Info("first");
                Log.Info($"second {1}");
                Log.Error("third");
            });
        }
        finally { Log.RemoveSink(sink); }
        // said once, with the product's name (the engine's stand-in without a host)
        Assert.Single(err.Split(GameHostOptions.DefaultProductName + ": a log sink")[1..]);
        Assert.Contains(fault.Message, err);
    }

    [Fact]
    public void A_full_disk_drops_log_lines_with_one_line_on_stderr_even_at_exit()
    {
        string err = WithStderr(() =>
        {
            // Writes to this Linux device fail as if the disk were full. Dispose stays inside the
            // capture, so a failed flush at the end would show up as a second line.
            var sink = new FileLogSink("/dev/full", product: "product");
            for (int i = 0; i < 3; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, 0));
            sink.Dispose();
        });
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("product: can't write the log /dev/full", err);
    }

    [Fact]
    public void Two_runs_append_to_one_log_and_a_full_log_rotates_keeping_three()
    {
        using var dir = new TempDir();
        var path = dir.File("bitewater.log");
        using (var a = new FileLogSink(path))
        using (var b = new FileLogSink(path))
        {
            a.Write(new LogEntry(LogLevel.Info, "from the first copy", 0));
            b.Write(new LogEntry(LogLevel.Info, "from the second copy", 0));
            a.Write(new LogEntry(LogLevel.Info, "first again", 0));
        }
        Assert.Equal(3, File.ReadAllLines(path).Length);

        // A stamped line takes about 80 bytes, so 200 bytes are used up after two or three lines,
        // and 40 lines rotate far more often than the three old files that are kept.
        using (var small = new FileLogSink(path, maxBytes: 200))
            for (int i = 0; i < 40; i++) small.Write(new LogEntry(LogLevel.Warning, $"line {i} " + new string('x', 40), 0));
        Assert.Equal(["bitewater.log", "bitewater.log.1", "bitewater.log.2", "bitewater.log.3"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("line 39 ", File.ReadAllText(path));
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.True(new FileInfo(f).Length < 400));
    }
}
