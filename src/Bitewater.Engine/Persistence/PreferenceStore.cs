using System.Buffers;
using System.Text.Json;

namespace Bitewater.Engine;

/// <summary>
/// The key-value store of the player's settings and progress: integer entries and text entries, kept
/// apart, in one JSON file (prefs.json). The folder is locked for one running copy of the game; a second
/// copy reads it but never writes. Saves go to a background writer that keeps only the newest snapshot
/// and writes it atomically (a temporary file, flushed, renamed over the old one, the folder flushed), so
/// a save never waits on the disk and a kill loses at most the snapshot not yet on disk.
/// Loading keeps every entry it can read: damaged entries are skipped with a warning and the original
/// file is copied aside first.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = ".lock";
    /// <summary>A save file larger than this is not read (it is set aside).</summary>
    public const int MaxFileBytes = 4 << 20;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    // PERF: reused by every save
    readonly List<string> sortedKeys = new();
    readonly ArrayBufferWriter<byte> json = new();
    Utf8JsonWriter? jsonWriter;
    readonly PreferenceWriter? writer;
    FileStream? folderLock;
    bool changed;
    bool keptBeforeReplacing;
    string? tooLarge;

    /// <summary>The file behind the store; null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Why this store does not write its file (null when it does, or lives in memory).</summary>
    public string? SavingOffReason { get; private set; }

    /// <summary>Another running copy of the game holds the folder.</summary>
    public bool FolderInUse { get; private set; }

    public bool SavesToDisk => FilePath is not null && SavingOffReason is null;

    PreferenceStore(string? filePath, string product)
    {
        FilePath = filePath;
        if (filePath is not null) writer = new PreferenceWriter(filePath) { Product = product };
    }

    public static PreferenceStore InMemory() => new(null, GameHostOptions.DefaultProductName);

    /// <summary>
    /// Opens the store of a folder (created when missing); null gives a store in memory. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder can't be used.
    /// </summary>
    /// <param name="product">Names the product in what the store says on standard error.</param>
    public static PreferenceStore Open(string? directory, string product = GameHostOptions.DefaultProductName)
    {
        if (directory is null) return InMemory();
        Directory.CreateDirectory(directory);
        var store = new PreferenceStore(Path.Combine(directory, FileName), product);
        store.Lock(directory);
        store.Load();
        return store;
    }

    /// <summary>
    /// The usual data folder of a product: $XDG_DATA_HOME/PRODUCT, else ~/.local/share/PRODUCT (on Windows
    /// %APPDATA%\Product); null without a usable home.
    /// </summary>
    public static string? DefaultDirectory(string product) => UserFolders.Under("XDG_DATA_HOME", ".local/share", product, Environment.SpecialFolder.ApplicationData);

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool TryGetString(string key, out string value) => texts.TryGetValue(key, out value!);

    /// <summary>Stores an integer entry; a text entry of the same key gives way.</summary>
    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        ints[key] = value;
        changed = true;
    }

    /// <summary>Stores a text entry; an integer entry of the same key gives way.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        texts[key] = value;
        changed = true;
    }

    public void DeleteKey(string key)
    {
        changed |= ints.Remove(key) | texts.Remove(key);
    }

    public void DeleteAll()
    {
        changed |= ints.Count > 0 || texts.Count > 0;
        ints.Clear();
        texts.Clear();
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(texts.Keys);

    /// <summary>Saves when something changed since the last save, or the last write failed.</summary>
    public void SaveIfChanged()
    {
        if (changed || LastSaveFailed) Save();
    }

    /// <summary>
    /// Hands a snapshot of every entry to the background writer and returns at once. A failed write is
    /// logged by the writer; the next save writes everything again. A snapshot larger than the reader takes
    /// (<see cref="MaxFileBytes"/>) is not written: the next start would have to set it aside.
    /// </summary>
    public void Save()
    {
        changed = false;
        if (writer is null || SavingOffReason is not null) return;
        var snapshot = Serialize();
        if (snapshot.Length > MaxFileBytes)
        {
            if (tooLarge is null) Log.Error($"PreferenceStore > the save would be {snapshot.Length} bytes, more than the {MaxFileBytes >> 20} MB a save may be read back with; it is not written (the file on disk keeps the last save)");
            tooLarge = $"the save would be {snapshot.Length} bytes, more than {MaxFileBytes >> 20} MB";
            return;
        }
        tooLarge = null;
        writer.Enqueue(snapshot);
    }

    /// <summary>The last save was not written (a failed write, or one too large to be read back).</summary>
    public bool LastSaveFailed => tooLarge is not null || writer is { LastWriteFailed: true };

    /// <summary>Why the last save was not written; null when it was.</summary>
    public string? LastSaveError => tooLarge ?? writer?.LastError;

    /// <summary>Waits until every save handed in so far is on disk; false when the last save failed (it was logged).</summary>
    public bool Flush() => writer is null || SavingOffReason is not null || (writer.Flush() && tooLarge is null);

    /// <summary>
    /// The game could not read the stored value of <paramref name="key"/> and will write its own in its place:
    /// the file as it stands is copied aside first (once a run), so a hand edit gone wrong is never lost.
    /// </summary>
    public void KeepCopyBeforeReplacing(string key)
    {
        if (keptBeforeReplacing || !SavesToDisk) return;
        keptBeforeReplacing = true;
        writer!.Flush();
        byte[] bytes;
        try { bytes = SafeFile.ReadAtMost(FilePath!, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // nothing on disk to keep
        try
        {
            var aside = SafeFile.MoveOrCopyAside(FilePath!, ".damaged-", bytes);
            Log.Warning($"PreferenceStore > the stored value of {key} can't be used; kept the file as it was as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingOffReason = $"{FilePath} could not be kept aside ({e.Message})";
            Log.Warning($"PreferenceStore > the stored value of {key} can't be used, and the file could not be kept aside ({e.Message}); this run will not save");
        }
    }

    /// <summary>Writes what is left and releases the folder.</summary>
    public void Dispose()
    {
        SaveIfChanged();
        if (!Flush()) Log.Error($"PreferenceStore > the last save failed ({LastSaveError}); the file on disk holds the last save that worked");
        writer?.Close();
        jsonWriter?.Dispose();
        folderLock?.Dispose();
        folderLock = null;
    }

    ReadOnlySpan<byte> Serialize()
    {
        json.ResetWrittenCount();
        // PERF: one JSON writer for every save
        var w = jsonWriter ??= new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true });
        w.Reset(json);
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var key in Sorted(ints.Keys)) w.WriteNumber(key, ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var key in Sorted(texts.Keys)) w.WriteString(key, texts[key]);
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
        }
        return json.WrittenSpan;
    }

    List<string> Sorted<T>(Dictionary<string, T>.KeyCollection keys)
    {
        sortedKeys.Clear();
        foreach (var k in keys) sortedKeys.Add(k);
        sortedKeys.Sort(StringComparer.Ordinal);
        return sortedKeys;
    }

    void Lock(string directory)
    {
        var path = Path.Combine(directory, LockFileName);
        try
        {
            // an exclusive open takes an advisory lock on Unix: a second copy of the game fails here
            folderLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (HeldElsewhere(path))
        {
            FolderInUse = true;
            SavingOffReason = $"{directory} is in use by another copy of the game";
            Log.Warning($"PreferenceStore > {SavingOffReason}: this copy reads the saves but will not write them");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingOffReason = $"{directory} can't be written ({e.Message})";
            Log.Warning($"PreferenceStore > {SavingOffReason}: this run will not save");
            return;
        }
        SafeFile.RemoveStaleTemporaries(directory);
    }

    /// <summary>
    /// Whether an exclusive open failed on another copy's lock rather than on the folder (a read-only disk, a
    /// folder with no files): the lock can't be taken even with the file opened for reading only.
    /// </summary>
    static bool HeldElsewhere(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is IOException;
        }
    }

    void Load()
    {
        var path = FilePath!;
        switch (SafeFile.KindOf(path))
        {
            case SafeFile.Kind.Missing:
                return;
            case SafeFile.Kind.Regular:
                break;
            default:
                SetAside("it is not a regular file", null);
                return;
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAtMost(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            SetAside($"it is larger than {MaxFileBytes >> 20} MB", null);
            return;
        }
        catch (NotRegularFileException)
        {
            // swapped for a FIFO or a device after the look above
            SetAside("it is not a regular file", null);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the data may be fine: leave the file alone, and do not replace it with an empty one
            SavingOffReason ??= $"{path} can't be read ({e.Message})";
            Log.Warning($"PreferenceStore > {path} can't be read ({e.Message}); it is left as it is and this run will not save");
            return;
        }

        var problems = PreferenceFile.Read(bytes, ints, texts);
        if (problems.Count == 0) return;
        int kept = ints.Count + texts.Count;
        SetAside(string.Join("; ", problems) + $"; kept the {kept} entries that could be read", bytes);
        // the next save writes the entries that were kept
        changed = true;
    }

    /// <summary>Keeps the original file under a new name: a copy of <paramref name="bytes"/> (what was read), else the file itself moved out of the way.</summary>
    void SetAside(string reason, byte[]? bytes)
    {
        var path = FilePath!;
        if (SavingOffReason is not null)
        {
            Log.Warning($"PreferenceStore > {path} could not be read whole ({reason}); left as it is, since this run does not save");
            return;
        }
        try
        {
            var aside = SafeFile.MoveOrCopyAside(path, ".damaged-", bytes);
            Log.Warning($"PreferenceStore > {path} could not be read whole ({reason}); kept the original as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without a copy, overwriting would lose the player's file: read it, but never write it
            SavingOffReason = $"{path} could not be kept aside ({e.Message})";
            Log.Warning($"PreferenceStore > {path} could not be read whole ({reason}) nor kept aside ({e.Message}); this run will not save");
        }
    }
}

/// <summary>Static view of the running host's preference store.</summary>
public static class Prefs
{
    static PreferenceStore Store => (GameHost.Current ?? throw new InvalidOperationException("no game host is running")).Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Saves in the background; a failed write is logged (the next save tries again).</summary>
    public static void Save() => Store.Save();
}
