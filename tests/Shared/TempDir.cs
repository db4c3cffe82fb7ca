using Bitewater.Engine;

namespace Bitewater.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bitewater-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The text entry a key holds in this folder's save file (read once the game has closed it), or null.</summary>
    public string? Stored(string key)
    {
        using var store = PreferenceStore.Open(Path);
        return store.TryGetString(key, out var s) ? s : null;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
