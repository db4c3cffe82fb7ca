using System.Diagnostics;

namespace Bitewater.Game.Tests.Window;

/// <summary>Runs the built game executable in its own process (a window can be opened once per process).</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with changes to its environment (a null value removes the variable).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        using var p = Process.Start(StartInfo(env, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The build as another user can run it: the test's own folder when every folder above it lets others in, else
    /// a copy in the temporary folder (a checkout under a private folder, like one made with mktemp -d).
    /// </summary>
    static readonly Lazy<string> AppForOthers = new(() =>
    {
        var own = AppContext.BaseDirectory;
        if (OperatingSystem.IsWindows() || OpenToOthers(own)) return own;
        var copy = Path.Combine(Path.GetTempPath(), $"bitewater-tests-{Environment.ProcessId}");
        foreach (var path in Directory.EnumerateFiles(own, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(own, path));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(path, to, overwrite: true);
        }
        const UnixFileMode open = (UnixFileMode)0x1ED; // rwxr-xr-x
        File.SetUnixFileMode(copy, open);
        foreach (var d in Directory.EnumerateDirectories(copy, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, open);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(copy, recursive: true); } catch (IOException) { } };
        return copy;
    });

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static bool OpenToOthers(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    /// <summary>The start of a game process; <c>RUN_AS</c> in <paramref name="env"/> names a user id to run it as (with setpriv).</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        bool other = env is not null && env.TryGetValue("RUN_AS", out var runAs) && runAs is not null;
        var dll = Path.Combine(other ? AppForOthers.Value : AppContext.BaseDirectory, "bitewater.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (other && env!["RUN_AS"] is { } uid)
        {
            psi.FileName = "setpriv";
            foreach (var a in (string[])[$"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet"]) psi.ArgumentList.Add(a);
        }
        // the published Linux build (native code) instead of the tests' own, when named
        if (!other && Environment.GetEnvironmentVariable("BITEWATER_LINUX_BUILD") is { Length: > 0 } published)
            psi.FileName = Path.Combine(published, "bitewater");
        else psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (k == "RUN_AS") continue;
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    /// <summary>
    /// Starts a bot's mission and returns it running once it has hit <paramref name="hits"/> things (false when it
    /// never does within <paramref name="timeout"/>): experience balls are picked up a moment after hits, and
    /// each pickup saves, so a kill then lands among the writes.
    /// </summary>
    public static Process StartAndWaitForHits(ProcessStartInfo psi, int hits, TimeSpan timeout, out bool reached)
    {
        var p = Process.Start(psi)!;
        int seen = 0;
        var enough = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("hit scoring object") == true && Interlocked.Increment(ref seen) >= hits) enough.Set();
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        reached = enough.Wait(timeout);
        return p;
    }

    /// <summary>Width and height from a PNG's header; throws when the file is not a PNG.</summary>
    public static (int width, int height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException(path + " is not a PNG");
        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        return (w, h);
    }
}
