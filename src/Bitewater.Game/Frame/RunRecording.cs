using System.Text;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>A recording that can't be read; the message says why in one line.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// What a run needs to be played again: the build that made it, its mission, character and seed, the
/// stored preferences it started from, each frame's time and the player's input each physics step (what
/// the bot wrote, too); and what came of it: the hits with their frames, the start press and the result.
/// The file is a little-endian binary stream of tagged records ending in a trailer with the counts and a
/// checksum, so a run that was killed leaves a file the reader calls cut short.
/// </summary>
public sealed class RunRecording
{
    public const int FormatVersion = 2;
    public const int MaxFileBytes = 256 << 20;
    internal static ReadOnlySpan<byte> Magic => "BWREC"u8;

    internal const byte TagFrame = (byte)'F', TagStep = (byte)'S', TagHit = (byte)'H', TagCharacter = (byte)'C',
        TagStart = (byte)'P', TagEnd = (byte)'E', TagSummary = (byte)'T', TagTrailer = (byte)'Z';

    /// <summary>What drove the player: the launch's bot flags, which a replay must run with too.</summary>
    [Flags]
    public enum Driver : byte { Player = 0, Autoplay = 1, FollowPointer = 2, BlindPointer = 4 }

    public readonly record struct Preference(string Key, int? Number, string? Text);
    public readonly record struct Step(float Horizontal, float Vertical, bool Fire, bool Jump);
    /// <param name="Scale">The time scale the frame ran at (0 while the run was paused or held under an ad).</param>
    public readonly record struct Frame(float Time, float Scale, int FirstStep, int Steps);
    public readonly record struct Hit(int Frame, ScoringObjectType Kind);
    public readonly record struct Result(int Frame, int Score, GameManager.EndGameType Type);

    public string Build { get; init; } = "";
    public GameManager.MapType Mission { get; init; }
    public int Seed { get; init; }
    public Driver Drivers { get; init; }
    public bool Autoplay => (Drivers & Driver.Autoplay) != 0;
    /// <summary>When the run began (its map was built).</summary>
    public DateTime StartedUtc { get; init; }
    /// <summary>The points the run scored and its hits, as the game counted them at its end; -1 before that.</summary>
    public int Points { get; set; } = -1;
    public List<Preference> Preferences { get; } = new();
    public GameManager.PlayerType Character { get; set; }
    public List<Frame> Frames { get; } = new();
    public List<Step> Steps { get; } = new();
    public List<Hit> Hits { get; } = new();
    /// <summary>The frame in which START was pressed at the briefing; -1 when it never was.</summary>
    public int StartFrame { get; set; } = -1;
    public Result? Outcome { get; set; }

    /// <summary>How long the recording plays, in seconds.</summary>
    public float Seconds
    {
        get
        {
            double sum = 0;
            foreach (var f in Frames) sum += f.Time;
            return (float)sum;
        }
    }

    /// <summary>One line about the run: its hits and how it ended.</summary>
    public string Describe() =>
        $"{Hits.Count} hits, " + (Outcome is { } r ? $"{r.Type} with {r.Score} at frame {r.Frame}" : "no result yet");

    /// <summary>Where a replay first parted from this recording, or null when it matched hit for hit and in its result.</summary>
    public string? FirstDifference(RunRecording replayed)
    {
        int n = Math.Min(Hits.Count, replayed.Hits.Count);
        for (int i = 0; i < n; i++)
            if (Hits[i] != replayed.Hits[i])
                return $"hit #{i + 1}: recorded {Hits[i].Kind} at frame {Hits[i].Frame}, replayed {replayed.Hits[i].Kind} at frame {replayed.Hits[i].Frame}";
        if (Hits.Count != replayed.Hits.Count)
            return $"recorded {Hits.Count} hits, replayed {replayed.Hits.Count}";
        if (Outcome != replayed.Outcome)
            return $"recorded result {Show(Outcome)}, replayed {Show(replayed.Outcome)}";
        return null;
    }

    static string Show(Result? r) => r is { } x ? $"{x.Type} with {x.Score} at frame {x.Frame}" : "none";

    /// <summary>Reads a whole recording; every fault is a <see cref="RecordingException"/> with a one-line reason.</summary>
    public static RunRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!NamedFile.TryRead(path, MaxFileBytes, out bytes, out var problem))
                throw new RecordingException(problem == "there is no such file" ? $"no recording at {path}" : $"{path} is not a recording of this game: {problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"can't read the recording {path}: {e.Message}");
        }
        return Parse(bytes, path);
    }

    internal static RunRecording Parse(byte[] bytes, string name)
    {
        var r = new Reader(bytes, name);
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a recording of this game");
        r.Skip(Magic.Length);
        int version = r.Byte();
        if (version != FormatVersion)
            throw new RecordingException($"{name} is a recording of format {version}; this build reads format {FormatVersion}");
        var rec = new RunRecording
        {
            Build = r.Text(),
            Mission = r.Enum<GameManager.MapType>("mission"),
            Seed = r.Int(),
            Drivers = (Driver)(r.Byte() & 7),
            StartedUtc = r.Date(),
        };
        if (rec.Mission == GameManager.MapType.None) throw new RecordingException($"{name} names no mission");
        int prefs = r.Count();
        for (int i = 0; i < prefs; i++)
        {
            bool number = r.Byte() != 0;
            var key = r.Text();
            rec.Preferences.Add(number ? new Preference(key, r.Int(), null) : new Preference(key, null, r.Text()));
        }

        while (true)
        {
            int at = r.Position;
            byte tag = r.Byte();
            switch (tag)
            {
                case TagFrame:
                    float time = r.Float(), scale = r.Float();
                    if (!float.IsFinite(time) || time < 0f) throw r.Damaged(at, "a frame time that is not a time");
                    if (!float.IsFinite(scale) || scale < 0f || scale > 100f) throw r.Damaged(at, "a time scale that can't be right");
                    rec.Frames.Add(new Frame(time, scale, rec.Steps.Count, 0));
                    break;
                case TagStep:
                    if (rec.Frames.Count == 0) throw r.Damaged(at, "a physics step before the first frame");
                    float h = r.Float(), v = r.Float();
                    byte buttons = r.Byte();
                    rec.Steps.Add(new Step(h, v, (buttons & 1) != 0, (buttons & 2) != 0));
                    var f = rec.Frames[^1];
                    rec.Frames[^1] = f with { Steps = f.Steps + 1 };
                    break;
                case TagHit:
                    rec.Hits.Add(new Hit(r.Int(), r.Enum<ScoringObjectType>("hit kind")));
                    break;
                case TagCharacter:
                    rec.Character = r.Enum<GameManager.PlayerType>("character");
                    break;
                case TagStart:
                    rec.StartFrame = r.Int();
                    break;
                case TagEnd:
                    rec.Outcome = new Result(r.Int(), r.Int(), r.Enum<GameManager.EndGameType>("result"));
                    break;
                case TagSummary:
                    rec.Points = r.Int();
                    break;
                case TagTrailer:
                    int frames = r.Int(), steps = r.Int();
                    uint sum = Checksum(bytes.AsSpan(0, r.Position));
                    uint stored = (uint)r.Int();
                    if (frames != rec.Frames.Count || steps != rec.Steps.Count || sum != stored)
                        throw new RecordingException($"{name} is damaged: its checksum or counts do not match what it holds");
                    if (r.Position != bytes.Length) throw new RecordingException($"{name} is damaged: there is data after its end");
                    return rec;
                default:
                    throw r.Damaged(at, $"an unknown record (0x{tag:X2})");
            }
        }
    }

    /// <summary>FNV-1a over the bytes: enough to tell a damaged file from a whole one.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }

    ref struct Reader(byte[] bytes, string name)
    {
        readonly byte[] bytes = bytes;
        readonly string name = name;
        public int Position;

        void Need(int n)
        {
            if (Position + n > bytes.Length)
                throw new RecordingException($"{name} is cut short after {bytes.Length} bytes: the recorded run did not finish writing it");
        }

        public void Skip(int n) { Need(n); Position += n; }
        public byte Byte() { Need(1); return bytes[Position++]; }
        public int Int() { Need(4); int v = BitConverter.ToInt32(bytes, Position); Position += 4; return v; }
        public float Float() { Need(4); float v = BitConverter.ToSingle(bytes, Position); Position += 4; return v; }

        public DateTime Date()
        {
            Need(8);
            long ticks = BitConverter.ToInt64(bytes, Position);
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Damaged(Position, "a date that can't be right");
            Position += 8;
            return new DateTime(ticks, DateTimeKind.Utc);
        }

        public int Count()
        {
            int n = Int();
            if (n < 0 || n > bytes.Length) throw Damaged(Position - 4, "a count that can't be right");
            return n;
        }

        public string Text()
        {
            int n = Count();
            Need(n);
            try
            {
                var s = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, Position, n);
                Position += n;
                return s;
            }
            catch (DecoderFallbackException) { throw Damaged(Position, "text that is not UTF-8"); }
        }

        public T Enum<T>(string what) where T : struct, Enum
        {
            int at = Position;
            int v = Int();
            var value = (T)(object)v;
            if (!System.Enum.IsDefined(value)) throw Damaged(at, $"an unknown {what} ({v})");
            return value;
        }

        public readonly RecordingException Damaged(int at, string what) => new($"{name} is damaged at byte {at}: {what}");
    }
}

/// <summary>Writes a recording as the run goes, record by record, so a killed run leaves a file that reads as cut short.</summary>
public sealed class RunRecordingWriter : IDisposable
{
    readonly FileStream file;
    readonly BinaryWriter w;
    uint sum = 2166136261;
    int frames, steps;
    bool finished;
    readonly byte[] one = new byte[64];
    int oneLength;

    public string Path { get; }

    public RunRecordingWriter(string path, RunRecording header)
    {
        Path = path;
        if (NamedFile.IsSpecial(path)) throw new IOException("it is not a regular file");
        // PERF: a roomy buffer: a minute of play is some 60 KB, written in a few calls rather than every 4 KB
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 64 << 10);
        w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
        var head = new MemoryStream();
        using (var h = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true))
        {
            h.Write(RunRecording.Magic);
            h.Write((byte)RunRecording.FormatVersion);
            WriteText(h, header.Build);
            h.Write((int)header.Mission);
            h.Write(header.Seed);
            h.Write((byte)header.Drivers);
            h.Write(header.StartedUtc.ToUniversalTime().Ticks);
            h.Write(header.Preferences.Count);
            foreach (var p in header.Preferences)
            {
                h.Write((byte)(p.Number is null ? 0 : 1));
                WriteText(h, p.Key);
                if (p.Number is { } n) h.Write(n);
                else WriteText(h, p.Text ?? "");
            }
        }
        Raw(head.ToArray());
    }

    static void WriteText(BinaryWriter h, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        h.Write(b.Length);
        h.Write(b);
    }

    // PERF: per-frame records are put together in a reused buffer
    void Begin(byte tag) { oneLength = 0; one[oneLength++] = tag; }
    void Put(int v) { BitConverter.TryWriteBytes(one.AsSpan(oneLength), v); oneLength += 4; }
    void Put(float v) { BitConverter.TryWriteBytes(one.AsSpan(oneLength), v); oneLength += 4; }
    void Put(byte v) => one[oneLength++] = v;
    void End() => Raw(one.AsSpan(0, oneLength));

    /// <summary>A write failed (a full disk): the recording stopped there and reads as cut short.</summary>
    public bool Failed { get; private set; }

    void Raw(ReadOnlySpan<byte> bytes)
    {
        if (Failed) return;
        foreach (byte b in bytes) sum = (sum ^ b) * 16777619;
        try { w.Write(bytes); }
        catch (IOException e)
        {
            Failed = true;
            Log.Error($"Recorder > can't write {Path} ({e.Message}); the recording stops here");
        }
    }

    public void Frame(float time, float scale) { frames++; Begin(RunRecording.TagFrame); Put(time); Put(scale); End(); }

    public void Step(in RunRecording.Step s)
    {
        steps++;
        Begin(RunRecording.TagStep);
        Put(s.Horizontal);
        Put(s.Vertical);
        Put((byte)((s.Fire ? 1 : 0) | (s.Jump ? 2 : 0)));
        End();
    }

    public void Hit(in RunRecording.Hit hit) { Begin(RunRecording.TagHit); Put(hit.Frame); Put((int)hit.Kind); End(); }
    public void Character(GameManager.PlayerType type) { Begin(RunRecording.TagCharacter); Put((int)type); End(); }
    public void Start(int frame) { Begin(RunRecording.TagStart); Put(frame); End(); }
    public void Outcome(in RunRecording.Result r) { Begin(RunRecording.TagEnd); Put(r.Frame); Put(r.Score); Put((int)r.Type); End(); }
    public void Summary(int points) { Begin(RunRecording.TagSummary); Put(points); End(); }

    /// <summary>Writes the trailer and closes the file: from here on the recording reads as whole.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        Begin(RunRecording.TagTrailer);
        Put(frames);
        Put(steps);
        End();
        if (!Failed)
        {
            try
            {
                w.Write(sum);
                w.Flush();
                file.Flush(flushToDisk: true);
            }
            catch (IOException e)
            {
                Failed = true;
                Log.Error($"Recorder > can't finish {Path} ({e.Message})");
            }
        }
        Dispose();
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            w.Dispose();
            file.Dispose();
        }
        catch (IOException) { /* already reported */ }
    }
}
