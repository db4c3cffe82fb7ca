using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One recording in the replays folder, as the Replays screen lists it.</summary>
public sealed class ReplayEntry
{
    public enum State { Ready, OtherBuild, Damaged }

    public required string FileName { get; init; }
    public required string Path { get; init; }
    public long Bytes { get; init; }
    public DateTime WrittenUtc { get; init; }
    public State Status { get; init; }
    /// <summary>Why it can't be played (another build, or what is damaged); null when it can.</summary>
    public string? Problem { get; init; }
    /// <summary>The whole recording, when it could be read.</summary>
    public RunRecording? Recording { get; init; }
    /// <summary>The best run kept of its mission and character.</summary>
    public bool Best { get; set; }

    public bool Playable => Status == State.Ready && Recording is not null;
    public DateTime Date => Recording?.StartedUtc ?? WrittenUtc;
}

/// <summary>
/// The recordings of the player's runs, in <c>replays/</c> of the data folder: the last
/// <see cref="KeepLast"/> runs and the best run of each mission and character, the whole folder kept under
/// <see cref="MaxFolderBytes"/> (the oldest runs that are no one's best go first).
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".bwrec";
    public const int KeepLast = 20;
    /// <summary>A minute of play records to about 60 KB, so this holds some nine hours of runs.</summary>
    public const long MaxFolderBytes = 32L << 20;
    const string TempPrefix = ".run-";

    public string Folder { get; }
    /// <summary>The build this game is: recordings of another build are listed but not played.</summary>
    public string Build { get; }

    public ReplayLibrary(string dataDirectory, string build)
    {
        Folder = System.IO.Path.Combine(dataDirectory, FolderName);
        Build = build;
    }

    /// <summary>The library of this host's data folder; null for a host with none, or one that may not write it.</summary>
    public static ReplayLibrary? For(GameHost host, string build)
    {
        if (host.Options.DataDirectory is not { } dir || !host.Preferences.SavesToDisk) return null;
        var library = new ReplayLibrary(dir, build);
        library.RemoveLeftovers();
        return library;
    }

    /// <summary>A new file for a run being recorded (a temporary name until it is filed).</summary>
    public string? NewRecordingPath()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return System.IO.Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays > can't keep recordings in {Folder}: {e.Message}");
            return null;
        }
    }

    public void Discard(string path)
    {
        try { System.IO.File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Replays > can't remove {path}: {e.Message}"); }
    }

    /// <summary>Files a finished recording under its date, mission and character, then trims the folder; the file's name, or null when it could not be filed.</summary>
    public string? File(string tempPath, RunRecording run)
    {
        string stem = run.StartedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + run.Mission + "-" + run.Character;
        try
        {
            string name = stem + Extension;
            for (int n = 2; System.IO.File.Exists(System.IO.Path.Combine(Folder, name)); n++) name = stem + "-" + n + Extension;
            System.IO.File.Move(tempPath, System.IO.Path.Combine(Folder, name));
            Log.Info($"Replays > kept {name}: {run.Describe()}");
            Prune();
            return System.IO.File.Exists(System.IO.Path.Combine(Folder, name)) ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays > can't keep the recording of this run: {e.Message}");
            Discard(tempPath);
            return null;
        }
    }

    /// <summary>Every recording in the folder, newest first, with the best of each mission and character marked. Never throws.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        string[] files;
        try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Extension) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays > can't read {Folder}: {e.Message}");
            return list;
        }
        foreach (var path in files) list.Add(Read(path));
        list.Sort((a, b) => b.Date.CompareTo(a.Date));
        MarkBest(list);
        return list;
    }

    ReplayEntry Read(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        long bytes = 0;
        var written = DateTime.MinValue;
        try
        {
            var info = new FileInfo(path);
            bytes = info.Length;
            written = info.LastWriteTimeUtc;
            var rec = RunRecording.Read(path);
            if (rec.Build != Build)
                return new ReplayEntry { FileName = name, Path = path, Bytes = bytes, WrittenUtc = written, Status = ReplayEntry.State.OtherBuild, Recording = rec,
                    Problem = $"recorded by build {rec.Build}; this is {Build}" };
            return new ReplayEntry { FileName = name, Path = path, Bytes = bytes, WrittenUtc = written, Status = ReplayEntry.State.Ready, Recording = rec };
        }
        catch (RecordingException e) when (e.Message.Contains("is a recording of format", StringComparison.Ordinal))
        {
            return new ReplayEntry { FileName = name, Path = path, Bytes = bytes, WrittenUtc = written, Status = ReplayEntry.State.OtherBuild, Problem = "recorded by another build" };
        }
        catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException)
        {
            return new ReplayEntry { FileName = name, Path = path, Bytes = bytes, WrittenUtc = written, Status = ReplayEntry.State.Damaged, Problem = Reason(e.Message, path) };
        }
    }

    /// <summary>The reason without the folder's path in front (the list names the file itself).</summary>
    static string Reason(string message, string path) =>
        message.StartsWith(path, StringComparison.Ordinal) ? message[path.Length..].TrimStart() : message;

    static void MarkBest(List<ReplayEntry> list)
    {
        var best = new Dictionary<(GameManager.MapType, GameManager.PlayerType), ReplayEntry>();
        foreach (var e in list)
        {
            if (e.Recording is not { } r || r.Points < 0) continue;
            var key = (r.Mission, r.Character);
            // newest first: an equal score keeps the earlier run
            if (!best.TryGetValue(key, out var b) || r.Points >= b.Recording!.Points) best[key] = e;
        }
        foreach (var e in best.Values) e.Best = true;
    }

    /// <summary>Keeps the last runs and every best run, then the folder under its size.</summary>
    public void Prune()
    {
        var list = List();
        var keep = new HashSet<ReplayEntry>();
        for (int i = 0; i < list.Count && i < KeepLast; i++) keep.Add(list[i]);
        foreach (var e in list) if (e.Best) keep.Add(e);
        foreach (var e in list) if (!keep.Contains(e)) Delete(e);
        long total = 0;
        foreach (var e in keep) total += e.Bytes;
        // over the size: the oldest go first, best runs last
        for (int pass = 0; pass < 2 && total > MaxFolderBytes; pass++)
            for (int i = list.Count - 1; i >= 0 && total > MaxFolderBytes; i--)
            {
                var e = list[i];
                if (!keep.Contains(e) || (pass == 0 && e.Best)) continue;
                keep.Remove(e);
                total -= e.Bytes;
                Delete(e);
            }
    }

    void Delete(ReplayEntry e)
    {
        try
        {
            System.IO.File.Delete(e.Path);
            Log.Info($"Replays > removed {e.FileName}");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Log.Warning($"Replays > can't remove {e.FileName}: {x.Message}"); }
    }

    /// <summary>Runs a killed game was recording: their files can't be whole.</summary>
    void RemoveLeftovers()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var f in Directory.GetFiles(Folder, TempPrefix + "*.tmp")) System.IO.File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Replays > can't tidy {Folder}: {e.Message}"); }
    }
}
