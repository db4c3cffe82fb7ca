/*
 * Checks how log text is built and delivered: lazily, with the same wording as joined strings,
 * without allocating for span sinks, and stamped in a file. Counted and SpanSink are probes that
 * count formatting calls and delivered lines. Sinks are shared by the process, so each test
 * removes the ones it adds, and the class runs in the ProcessWide collection.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public class LogTextTests
{
    sealed class Counted : IFormattable
    {
        public int Formatted;
        public string ToString(string? format, IFormatProvider? provider) { Formatted++; return "counted"; }
    }

    sealed class SpanSink : ISpanLogSink
    {
        public int Lines, Chars;
        public void Write(in LogEntry entry) => Write(entry.Level, entry.Text, entry.Time);
        /// <summary>
        /// Only counts, since anything allocated here would spoil the zero-allocation measurement
        /// made on the same thread.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> text, double time) { Lines++; Chars += text.Length; }
    }

    enum Kind { Human }

    [Fact]
    public void An_info_line_is_built_only_when_a_sink_takes_info_lines()
    {
        var value = new Counted();
        Log.Info($"nobody reads {value}");
        Assert.Equal(0, value.Formatted);

        using var log = Log.Capture();
        Log.Info($"someone reads {value}");
        Assert.Equal(1, value.Formatted);
        Assert.True(log.Contains(LogLevel.Info, "someone reads counted"));
    }

    [Fact]
    public void Interpolated_lines_read_as_joined_strings_do()
    {
        using var log = Log.Capture();
        var p = new Vector3(-41.16354f, 2.7714322f, 22.381067f);
        string? none = null;
        // Covers a struct, an enum, a number, a null string, a bool and both alignments: width 4
        // pads 7 on the left to "   7", and width -3 pads "ab" on the right to "ab ".
        Log.Info($"at {p}, kind {Kind.Human}, {12} hits, {none}, {true}, [{7,4}|{"ab",-3}]");
        Log.Info(CultureInfo.InvariantCulture, $"drop at ({p.X:F3}, {p.Y:F3})");
        Assert.Equal("at " + p + ", kind " + Kind.Human + ", " + 12 + " hits, " + none + ", " + true + ", [   7|ab ]", log.Entries[0].Text);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "drop at ({0:F3}, {1:F3})", p.X, p.Y), log.Entries[1].Text);

        // longer than any first guess of the buffer
        var longName = new string('x', 5000);
        // 5000 + 5000 + 1 gives the 10001 characters expected, so nothing may be cut when the
        // buffer grows.
        Log.Info($"{longName}{longName}!");
        Assert.Equal(10001, log.Entries[2].Text.Length);
    }

    [Fact]
    public void A_span_sink_takes_lines_without_a_string_being_made()
    {
        var sink = new SpanSink();
        Log.AddSink(sink);
        try
        {
            var p = new Vector3(1.5f, 2, 3);
            // Warms up first, so that one-time allocations fall before the baseline is read. These
            // 3 lines and the 100 measured ones make the 103 counted below.
            for (int i = 0; i < 3; i++) Log.Info($"hit {i} at {p} by {Kind.Human}");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Log.Info($"hit {i} at {p} by {Kind.Human}");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(103, sink.Lines);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void The_file_sink_writes_one_stamped_line_per_entry()
    {
        Bitewater.Tests.TestLog.Expect(LogLevel.Warning, "second");
        var path = Path.Combine(Path.GetTempPath(), "bitewater-logtext-" + Guid.NewGuid().ToString("N"), "x.log");
        // The folder in this path does not exist yet, so the sink has to create it. The inner
        // block closes the file before it is read back.
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            try
            {
                Log.Info($"first {1}");
                Log.Warning("second");
            }
            finally { Log.RemoveSink(file); }
        }
        var lines = File.ReadAllLines(path);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] first 1$", lines[0]);
        Assert.EndsWith(" [warn] second", lines[1]);
    }
}
