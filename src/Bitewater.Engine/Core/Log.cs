/*
 * Fans each log message out to the registered sinks. Log.Write stamps the text with the running
 * host's real time, then hands the entry to the sinks one after another in the order they were
 * added. The sink list is shared by all callers and guarded by a single lock, so a sink receives
 * only what is logged between AddSink and RemoveSink. The console and file sinks share Log.Prefix
 * for the level tag, while the capture sink stores raw entries to be searched.
 */
using System.Text;

namespace Bitewater.Engine;

/// <summary>
/// Declared in rising severity, because ConsoleLogSink compares levels with &lt;.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, double Time);

public interface ILogSink
{
    /// <summary>
    /// Called while Log holds its lock, so a slow sink holds up other threads that log.
    /// </summary>
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: three levels, any number of sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Captures everything logged until the returned sink is disposed.</summary>
    public static CaptureLogSink Capture()
    {
        var sink = new CaptureLogSink();
        AddSink(sink);
        return sink;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void Write(LogLevel level, string text)
    {
        // The time is 0 when no host is running.
        var entry = new LogEntry(level, text, GameHost.Current?.Time.RealtimeSinceStartup ?? 0);
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                // The catch sits inside the loop, so an IOException in one sink still lets the
                // later ones receive the entry. Other exception types reach whoever logged.
                try { sinks[i].Write(entry); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        Console.Out.WriteLine(Log.Prefix(entry.Level) + entry.Text);
    }
}

/// <summary>Appends to a log file; one file per run, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        // Must come before the stream is opened: FileMode.Append creates a missing file but not a
        // missing folder. The path therefore needs a folder part.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // FileShare.Read lets another program read the log while the game runs, and
        // UTF8Encoding(false) writes no byte order mark.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    /// <summary>The default log folder: $XDG_STATE_HOME/bitewater, else ~/.local/state/bitewater.</summary>
    public static string DefaultDirectory()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // An empty variable counts as unset.
        if (string.IsNullOrEmpty(state))
            state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(state, "bitewater");
    }

    /// <summary>
    /// Uses the UTC wall clock at the moment of writing; entry.Time is not written.
    /// </summary>
    public void Write(in LogEntry entry) =>
        writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Log.Prefix(entry.Level)}{entry.Text}");

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every entry in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public bool Contains(string text) => IndexOf(text) >= 0;
    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in entries)
            if (e.Level == level && e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Ordinal, case-sensitive substring search. Pass the last result + 1 as start to find the next
    /// match, for example to check the order of messages.
    /// </summary>
    public int IndexOf(string text, int start = 0)
    {
        for (int i = start; i < entries.Count; i++)
            if (entries[i].Text.Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Counts matching entries, not occurrences: a text holding the word twice adds 1.
    /// </summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Runs lazily, so logging or clearing during the enumeration makes the list's enumerator
    /// throw.
    /// </summary>
    public IEnumerable<string> Lines(LogLevel? level = null)
    {
        foreach (var e in entries)
            if (level is null || e.Level == level) yield return e.Text;
    }

    public void Clear() => entries.Clear();
    /// <summary>
    /// Only unregisters the sink; captured entries stay readable afterwards.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
    public override string ToString() => string.Join("\n", Lines());
}
