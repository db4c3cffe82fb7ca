namespace Bitewater.Engine;

/// <summary>
/// Writes save snapshots off the main thread, one at a time and in order. A snapshot handed in while
/// another is being written replaces any that is still waiting: only the newest is worth writing.
/// </summary>
sealed class PreferenceWriter(string filePath)
{
    const string TempSuffix = ".tmp";
    static string TempPrefix => "." + PreferenceStore.FileName + ".";

    readonly object gate = new();
    byte[]? waiting;
    bool running;
    volatile bool lastWriteFailed;

    public bool LastWriteFailed => lastWriteFailed;

    public void Enqueue(byte[] snapshot)
    {
        lock (gate)
        {
            waiting = snapshot;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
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
        while (true)
        {
            byte[] snapshot;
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
                Write(snapshot);
                lastWriteFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastWriteFailed = true;
                Log.Error("PreferenceStore > save failed: " + e.Message);
            }
        }
    }

    void Write(byte[] snapshot) => SafeFile.WriteAtomically(filePath, snapshot, TempPrefix, TempSuffix);

    /// <summary>Removes temporary files a killed run left behind (only the folder's owner may).</summary>
    public static void RemoveStaleTemporaries(string directory)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(directory, TempPrefix + "*" + TempSuffix))
            {
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"PreferenceStore > could not remove the stale {path}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
