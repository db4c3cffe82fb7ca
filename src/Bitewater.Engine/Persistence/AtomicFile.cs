namespace Bitewater.Engine;

/// <summary>Whole-file saves that never leave a half-written file (the same write the preferences use).</summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; on failure the old file stays and the error is thrown.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) =>
        SafeFile.WriteAtomically(path, bytes, "." + Path.GetFileName(path) + ".", ".tmp");
}
