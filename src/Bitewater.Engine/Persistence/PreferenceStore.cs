using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bitewater.Engine;

/// <summary>
/// The key-value store of the player's settings and progress: integer entries and text entries, kept
/// apart. One JSON file (prefs.json). Saves are atomic: a temporary file in the same folder is written,
/// flushed to disk and renamed over the old one. A file that can't be read is set aside and the store
/// starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    bool changed;

    /// <summary>The file behind the store; null for a store kept in memory.</summary>
    public string? FilePath { get; }

    PreferenceStore(string? filePath) => FilePath = filePath;

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store of a folder (created when missing); null gives a store in memory.</summary>
    public static PreferenceStore Open(string? directory)
    {
        if (directory is null) return InMemory();
        Directory.CreateDirectory(directory);
        var store = new PreferenceStore(Path.Combine(directory, FileName));
        store.Load();
        return store;
    }

    /// <summary>The usual data folder: $XDG_DATA_HOME/bitewater, else ~/.local/share/bitewater.</summary>
    public static string DefaultDirectory()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "bitewater");
    }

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

    public void SaveIfChanged()
    {
        if (changed) Save();
    }

    /// <summary>Writes the file now (atomically). A store in memory just forgets that it changed.</summary>
    public void Save()
    {
        changed = false;
        if (FilePath is null) return;
        var json = Serialize();
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = Path.Combine(dir, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            changed = true;
            throw;
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("ints", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) throw new FormatException("'ints' is not an object");
                foreach (var p in i.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                        throw new FormatException($"'{p.Name}' is not a 32-bit integer");
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("texts", out var t))
            {
                if (t.ValueKind != JsonValueKind.Object) throw new FormatException("'texts' is not an object");
                foreach (var p in t.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' is not a text");
                    texts[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            ints.Clear();
            texts.Clear();
            SetAside(e.Message);
        }
    }

    void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + ".damaged-" + stamp;
        try
        {
            File.Move(FilePath!, aside, overwrite: true);
            Log.Warning($"PreferenceStore > {FilePath} could not be read ({reason}); kept it as {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PreferenceStore > {FilePath} could not be read ({reason}) nor set aside ({e.Message}); starting with empty preferences");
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

    /// <summary>Saves now; a failed write is logged (the next save tries again).</summary>
    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PreferenceStore > save failed: " + e.Message);
        }
    }
}
