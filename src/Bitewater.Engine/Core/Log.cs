using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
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

    /// <summary>The lowest level this sink keeps; lines below it are not even built for it.</summary>
    LogLevel MinimumLevel => LogLevel.Info;

    /// <summary>Only lines logged in this scope reach the sink; null: every line.</summary>
    LogScope? Scope => null;
}

/// <summary>
/// A flow of work whose lines are kept apart from the others' (one test among many running at once). The scope
/// follows the code that made it, into the threads and tasks it starts; a worker that runs queued work enters
/// the scope of whoever queued it. Outside any scope (the game itself) every sink takes every line.
/// </summary>
public sealed class LogScope
{
    static readonly AsyncLocal<LogScope?> current = new();

    /// <summary>The scope of the running code; null outside any.</summary>
    public static LogScope? Current => current.Value;

    /// <summary>The scope of the running code, made if there is none yet.</summary>
    public static LogScope Ensure() => current.Value ??= new LogScope();

    /// <summary>Runs the code that follows in <paramref name="scope"/> until the result is disposed (a worker doing queued work).</summary>
    public static Entered Enter(LogScope? scope)
    {
        var before = current.Value;
        current.Value = scope;
        return new Entered(before);
    }

    public readonly struct Entered(LogScope? before) : IDisposable
    {
        public void Dispose() => current.Value = before;
    }
}

/// <summary>A sink that can write a line straight from the formatting buffer, so logging allocates nothing.</summary>
public interface ISpanLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> text, double time);
}

/// <summary>The engine's log: three levels, any number of sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Captures everything logged in the running code's scope (made if there is none) until the returned sink is disposed.</summary>
    public static CaptureLogSink Capture()
    {
        var sink = new CaptureLogSink(LogScope.Ensure());
        AddSink(sink);
        return sink;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>
    /// An info line written as an interpolated string: the text is built only when a sink takes info lines,
    /// and sinks that write spans get it without a string being made.
    /// </summary>
    public static void Info(ref LogText text)
    {
        if (!text.Enabled) return;
        try { Write(LogLevel.Info, text.Text); }
        finally { text.Release(); }
    }

    /// <summary>An info line formatted with <paramref name="provider"/> (e.g. the invariant culture for figures).</summary>
    public static void Info(IFormatProvider provider, [InterpolatedStringHandlerArgument("provider")] ref LogText text)
    {
        if (!text.Enabled) return;
        try { Write(LogLevel.Info, text.Text); }
        finally { text.Release(); }
    }

    /// <summary>Whether any sink keeps lines of this level.</summary>
    public static bool Takes(LogLevel level)
    {
        var scope = LogScope.Current;
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
                if (level >= sinks[i].MinimumLevel && InScope(sinks[i], scope)) return true;
        }
        return false;
    }

    static bool InScope(ILogSink sink, LogScope? scope) => sink.Scope is not { } s || s == scope;
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, GameHost.Current?.Time.RealtimeSinceStartup ?? 0);
        var scope = LogScope.Current;
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                if (!InScope(sinks[i], scope)) continue;
                // logging never stops the game: a sink that fails drops the line (and says so once)
                try { sinks[i].Write(entry); }
                catch (Exception e) when (e is not OutOfMemoryException) { ReportSinkFailure(sinks[i], e); }
            }
        }
    }

    static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        double time = GameHost.Current?.Time.RealtimeSinceStartup ?? 0;
        string? made = null;
        var scope = LogScope.Current;
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                var sink = sinks[i];
                if (level < sink.MinimumLevel || !InScope(sink, scope)) continue;
                try
                {
                    if (sink is ISpanLogSink spans) spans.Write(level, text, time);
                    else sink.Write(new LogEntry(level, made ??= new string(text), time));
                }
                catch (Exception e) when (e is not OutOfMemoryException) { ReportSinkFailure(sink, e); }
            }
        }
    }

    /// <summary>
    /// One line for the player on standard error, beside the log (a failure they must know of even with the
    /// log out of sight). Prefixed with the product's name ("product: "); a closed stderr is ignored.
    /// </summary>
    public static void Tell(string product, string line)
    {
        try { Console.Error.WriteLine(product + ": " + line); }
        catch (IOException) { }
    }

    static readonly HashSet<ILogSink> failedSinks = new(ReferenceEqualityComparer.Instance);

    static void ReportSinkFailure(ILogSink sink, Exception e)
    {
        if (!failedSinks.Add(sink)) return;
        var product = (sink as FileLogSink)?.Product ?? GameHost.Current?.Options.ProductName ?? GameHostOptions.DefaultProductName;
        Tell(product, $"a log sink ({sink.GetType().Name}) failed: {e.Message}; its lines are dropped");
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

/// <summary>
/// Builds the text of one info line in a pooled buffer, only when a sink will take it: a hit that logs does
/// not format numbers and names for nobody.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    char[]? buffer;
    int length;
    readonly IFormatProvider? provider;

    public LogText(int literalLength, int formattedCount, out bool enabled) : this(literalLength, formattedCount, null, out enabled) { }

    public LogText(int literalLength, int formattedCount, IFormatProvider? provider, out bool enabled)
    {
        enabled = Log.Takes(LogLevel.Info);
        buffer = enabled ? ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 12)) : null;
        length = 0;
        this.provider = provider;
    }

    internal readonly bool Enabled => buffer is not null;
    internal readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    internal void Release()
    {
        if (buffer is null) return;
        ArrayPool<char>.Shared.Return(buffer);
        buffer = null;
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(char value)
    {
        Ensure(1);
        buffer![length++] = value;
    }

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // an enum formats through System.Enum, which would box it: its names are kept once per type
        if (typeof(T).IsEnum && format is null && EnumNames<T>.Of(value) is { } name) AppendFormatted(name);
        else if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, provider)) Ensure(buffer!.Length);
            length += written;
        }
        else if (value is IFormattable f) AppendFormatted(f.ToString(format, provider));
        else AppendFormatted(value?.ToString());
    }

    // the usual figures without the generic path, which boxes them in unoptimised builds
    // (no optional format: the compiler would prefer the generic overload to one that needs a default)
    public void AppendFormatted(int value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(int value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(long value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(long value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(float value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(float value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(double value) => AppendSpanFormattable(value, null);
    public void AppendFormatted(double value, string? format) => AppendSpanFormattable(value, format);
    public void AppendFormatted(bool value) => AppendFormatted(value ? bool.TrueString : bool.FalseString);

    void AppendSpanFormattable<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(buffer.AsSpan(length), out written, format, provider)) Ensure(buffer!.Length);
        length += written;
    }

    /// <summary>As <see cref="Vector3.ToString(string?, IFormatProvider?)"/> writes it, without the string.</summary>
    public void AppendFormatted(System.Numerics.Vector3 value) => AppendFormatted(value, null);

    public void AppendFormatted(System.Numerics.Vector3 value, string? format)
    {
        var separator = NumberFormatInfo.GetInstance(provider).NumberGroupSeparator;
        AppendFormatted('<');
        AppendFormatted(value.X, format);
        AppendFormatted(separator);
        AppendFormatted(' ');
        AppendFormatted(value.Y, format);
        AppendFormatted(separator);
        AppendFormatted(' ');
        AppendFormatted(value.Z, format);
        AppendFormatted('>');
    }

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        int start = length;
        AppendFormatted(value, format);
        int pad = Math.Abs(alignment) - (length - start);
        if (pad <= 0) return;
        Ensure(pad);
        var span = buffer.AsSpan();
        if (alignment > 0)
        {
            span.Slice(start, length - start).CopyTo(span.Slice(start + pad));
            span.Slice(start, pad).Fill(' ');
        }
        else span.Slice(length, pad).Fill(' ');
        length += pad;
    }

    void Ensure(int more)
    {
        if (buffer is null || length + more <= buffer.Length) return;
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(buffer);
        buffer = bigger;
    }
}

static class EnumNames<T>
{
    static readonly Dictionary<ulong, string> names = Build();

    static Dictionary<ulong, string> Build()
    {
        // as numbers: an array of the enum type itself can't be made where no code is generated at run time
        var map = new Dictionary<ulong, string>();
        foreach (var number in Enum.GetValuesAsUnderlyingType(typeof(T)))
        {
            ulong key = number switch
            {
                sbyte v => (byte)v,
                short v => (ushort)v,
                int v => (uint)v,
                long v => (ulong)v,
                var v => Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture),
            };
            map.TryAdd(key, Enum.ToObject(typeof(T), number).ToString()!);
        }
        return map;
    }

    static ulong Key(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    /// <summary>The name of a declared value; null for anything else (combined flags, undeclared numbers).</summary>
    public static string? Of(T value) => names.TryGetValue(Key(value), out var n) ? n : null;
}

/// <summary>Joins a line's parts in a reused buffer for the span sinks, which write each line in one call.</summary>
static class LineBuffer
{
    [ThreadStatic] static char[]? chars;

    public static Span<char> For(int length)
    {
        if (chars is null || chars.Length < length) chars = new char[Math.Max(256, length * 2)];
        return chars.AsSpan(0, length);
    }
}

public sealed class ConsoleLogSink : ISpanLogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Text, entry.Time);

    public void Write(LogLevel level, ReadOnlySpan<char> text, double time)
    {
        if (level < MinimumLevel) return;
        var prefix = Log.Prefix(level);
        var line = LineBuffer.For(prefix.Length + text.Length);
        prefix.CopyTo(line);
        text.CopyTo(line[prefix.Length..]);
        Console.Out.WriteLine(line);
    }
}

/// <summary>
/// Appends to a log file, flushed per line so a crash keeps the tail. The file is rotated at
/// <see cref="MaxBytes"/> (NAME.log.1 ... .3 keep the older ones). A line that can't be written is
/// dropped, with one line on stderr the first time: logging never throws.
/// </summary>
public sealed class FileLogSink : ISpanLogSink, IDisposable
{
    public const long MaxBytes = 2 << 20;
    public const int KeptFiles = 3;

    readonly long maxBytes;
    StreamWriter? writer;
    long written;
    bool failed;
    public string Path { get; }
    /// <summary>Names the product in what the sink says on standard error when it can't write.</summary>
    public string Product { get; }

    public FileLogSink(string path, long maxBytes = MaxBytes, string product = GameHostOptions.DefaultProductName)
    {
        Path = path;
        Product = product;
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (Length(path) >= maxBytes) Rotate();
        writer = OpenWriter();
    }

    /// <summary>
    /// The default log folder of a product: $XDG_STATE_HOME/PRODUCT, else ~/.local/state/PRODUCT (on Windows
    /// %LOCALAPPDATA%\Product); null without a usable home.
    /// </summary>
    public static string? DefaultDirectory(string product) => UserFolders.Under("XDG_STATE_HOME", ".local/state", product, Environment.SpecialFolder.LocalApplicationData);

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Text, entry.Time);

    public void Write(LogLevel level, ReadOnlySpan<char> text, double time)
    {
        if (writer is null) return;
        const string stamp = "yyyy-MM-ddTHH:mm:ss.fffZ";
        var prefix = Log.Prefix(level);
        var line = LineBuffer.For(stamp.Length + 1 + prefix.Length + text.Length);
        DateTime.UtcNow.TryFormat(line, out int n, stamp, CultureInfo.InvariantCulture);
        line[n++] = ' ';
        prefix.CopyTo(line[n..]);
        n += prefix.Length;
        text.CopyTo(line[n..]);
        n += text.Length;
        try
        {
            if (written >= maxBytes)
            {
                writer.Dispose();
                Rotate();
                writer = OpenWriter();
            }
            writer.WriteLine(line[..n]);
            written += n + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    StreamWriter OpenWriter()
    {
        // appended to, never truncated: a second copy of the game adds its lines after the first one's
        var fs = SafeFile.OpenAppend(Path);
        written = Length(Path);
        return new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>NAME.log becomes .1, .1 becomes .2 ... the oldest is removed.</summary>
    void Rotate()
    {
        try
        {
            File.Delete($"{Path}.{KeptFiles}");
            for (int i = KeptFiles - 1; i >= 1; i--)
                if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}", overwrite: true);
            if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a log that can't be rotated is still appended to
        }
    }

    static long Length(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (IOException) { return 0; }
    }

    void Fail(Exception e)
    {
        if (!failed)
        {
            failed = true;
            Log.Tell(Product, $"can't write the log {Path} ({e.Message}); log lines are dropped");
        }
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception) { /* the unwritten tail is gone either way */ }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }
}

/// <summary>Keeps every entry of its scope in memory, for tests.</summary>
public sealed class CaptureLogSink(LogScope? scope = null) : ILogSink, IDisposable
{
    readonly List<LogEntry> entries = new();
    public LogScope? Scope => scope;
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public bool Contains(string text) => IndexOf(text) >= 0;
    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in entries)
            if (e.Level == level && e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int IndexOf(string text, int start = 0)
    {
        for (int i = start; i < entries.Count; i++)
            if (entries[i].Text.Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public IEnumerable<string> Lines(LogLevel? level = null)
    {
        foreach (var e in entries)
            if (level is null || e.Level == level) yield return e.Text;
    }

    public void Clear() => entries.Clear();
    public void Dispose() => Log.RemoveSink(this);
    public override string ToString() => string.Join("\n", Lines());
}
