namespace Bitewater.Engine;

/// <summary>
/// Writes save snapshots off the main thread, one at a time and in order. A snapshot handed in while
/// another is being written replaces any that is still waiting: only the newest is worth writing. A write
/// that fails (a full disk) is said once, then tried again with a growing pause until one works or a newer
/// snapshot takes its place.
/// </summary>
sealed class PreferenceWriter
{
    const string TempSuffix = ".tmp";
    static string TempPrefix => "." + PreferenceStore.FileName + ".";
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(60);

    readonly string filePath;
    /// <summary>Names the product in what the writer says on standard error.</summary>
    public string Product { get; init; } = GameHostOptions.DefaultProductName;
    readonly Action<PreferenceWriter> queue;
    readonly object gate = new();
    // what the writer logs belongs to whoever opened the store
    readonly LogScope? scope = LogScope.Current;
    Snapshot? waiting;
    Snapshot? failedSnapshot;
    // PERF: snapshot buffers written and handed back, for the next saves (at most three are in use at once)
    readonly Stack<Snapshot> spare = new();
    bool running, closed;
    int failuresInARow;
    // tries the timer made since the last write that worked: the pause doubles with each
    int retries;
    Timer? retry;
    volatile bool lastWriteFailed;
    volatile string? lastError;

    /// <param name="queue">Starts <see cref="Drain"/> off the caller's thread (tests hand in one that fails).</param>
    public PreferenceWriter(string filePath, Action<PreferenceWriter>? queue = null)
    {
        this.filePath = filePath;
        this.queue = queue ?? (w => ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), w, preferLocal: false));
    }

    public bool LastWriteFailed => lastWriteFailed;

    /// <summary>Why the last write failed (null when it worked).</summary>
    public string? LastError => lastError;

    /// <summary>One save's bytes in a buffer that is used again once written.</summary>
    sealed class Snapshot
    {
        public byte[] Bytes = [];
        public int Length;
        public ReadOnlySpan<byte> Span => Bytes.AsSpan(0, Length);
    }

    /// <summary>Copies <paramref name="bytes"/> and has them written; the caller may reuse its buffer at once.</summary>
    public void Enqueue(ReadOnlySpan<byte> bytes)
    {
        Snapshot snapshot;
        lock (gate)
        {
            if (closed) return;
            snapshot = spare.Count > 0 ? spare.Pop() : new Snapshot();
        }
        if (snapshot.Bytes.Length < bytes.Length) snapshot.Bytes = new byte[Math.Max(bytes.Length, snapshot.Bytes.Length * 2)];
        bytes.CopyTo(snapshot.Bytes);
        snapshot.Length = bytes.Length;
        Enqueue(snapshot);
    }

    void Enqueue(Snapshot snapshot)
    {
        lock (gate)
        {
            if (closed) { spare.Push(snapshot); return; }
            if (waiting is not null && waiting != snapshot) spare.Push(waiting);
            waiting = snapshot;
            if (failedSnapshot is not null && failedSnapshot != snapshot) spare.Push(failedSnapshot);
            failedSnapshot = null;
            if (running) return;
            running = true;
        }
        try { queue(this); }
        catch (SystemException)
        {
            // no thread to write on (the process is out of threads or descriptors): write here, or the save is lost
            Drain();
        }
    }

    /// <summary>Blocks until nothing waits or is being written; false when the last write failed.</summary>
    public bool Flush()
    {
        lock (gate)
        {
            while (running) Monitor.Wait(gate);
        }
        return !lastWriteFailed;
    }

    void Drain()
    {
        using var entered = LogScope.Enter(scope);
        while (true)
        {
            Snapshot snapshot;
            lock (gate)
            {
                if (waiting is null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                snapshot = waiting;
                waiting = null;
            }
            try
            {
                SafeFile.WriteAtomically(filePath, snapshot.Span, TempPrefix, TempSuffix);
                lock (gate) spare.Push(snapshot);
                Succeeded();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed(snapshot, e.Message);
            }
        }
    }

    void Succeeded()
    {
        lastWriteFailed = false;
        lastError = null;
        int failures;
        lock (gate)
        {
            failures = failuresInARow;
            failuresInARow = 0;
            retries = 0;
        }
        if (failures > 0) Log.Info($"PreferenceStore > saving works again after {failures} failed tries");
    }

    void Failed(Snapshot snapshot, string why)
    {
        lastWriteFailed = true;
        lastError = why;
        int failures;
        lock (gate)
        {
            failures = ++failuresInARow;
            if (waiting is null) failedSnapshot = snapshot;
            else spare.Push(snapshot);
        }
        if (failures == 1)
        {
            // once per run of failures, not once per save: a full disk would fill the log with the same line
            Log.Error($"PreferenceStore > save failed: {why}; the game keeps trying");
            Log.Tell(Product, $"can't save to {filePath} ({why}); the game keeps trying");
        }
        ScheduleRetry();
    }

    void ScheduleRetry()
    {
        try
        {
            lock (gate)
            {
                var delay = TimeSpan.FromTicks(Math.Min(LongestRetry.Ticks, FirstRetry.Ticks << Math.Min(retries, 16)));
                retry ??= new Timer(static w => ((PreferenceWriter)w!).Retry(), this, Timeout.Infinite, Timeout.Infinite);
                retry.Change(delay, Timeout.InfiniteTimeSpan);
            }
        }
        catch (SystemException)
        {
            // no timer: the next save the game makes tries again
        }
    }

    void Retry()
    {
        Snapshot? snapshot;
        lock (gate)
        {
            snapshot = closed ? null : failedSnapshot;
            if (snapshot is not null) retries++;
        }
        if (snapshot is not null) Enqueue(snapshot);
    }

    /// <summary>Waits for the write under way, then takes no more (the folder's lock is about to go).</summary>
    public void Close()
    {
        Flush();
        lock (gate)
        {
            closed = true;
            retry?.Dispose();
            retry = null;
        }
    }
}
