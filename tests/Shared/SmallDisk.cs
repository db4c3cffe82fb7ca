using System.Diagnostics;

namespace Bitewater.Tests;

/// <summary>
/// A small tmpfs mounted on a fresh folder (root only), for the full-disk cases: <see cref="Fill"/> takes its last
/// free byte, <see cref="Free"/> gives the room back. Unmounted afterwards.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bitewater-disk-" + Guid.NewGuid().ToString("N"));
    string Filler => System.IO.Path.Combine(Path, "filler");

    public SmallDisk(int kilobytes = 512)
    {
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path) != 0)
            throw new InvalidOperationException("could not mount a tmpfs (the full-disk tests need root)");
    }

    /// <summary>Whether this process may mount one (the tests that need it are skipped otherwise).</summary>
    public static bool Possible => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Fill()
    {
        // unbuffered: nothing is left to flush (and fail) when it is closed
        using var fs = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        // a byte at a time for what a block could not take
        try { while (true) fs.WriteByte(0); }
        catch (IOException) { }
    }

    public void Free() => System.IO.File.Delete(Filler);

    static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>A test that needs a small disk of its own (root, to mount one); skipped otherwise.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Possible) Skip = "needs root to mount a small disk";
    }
}
