using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Window;

/// <summary>
/// A test of the published Windows build, run under Wine. Skipped unless BITEWATER_WIN_BUILD names the folder of a
/// win-x64 publish (CI sets it after publishing); there, with BITEWATER_REQUIRE_WINE=1, a missing Wine fails instead.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Wine.Build is null) Skip = "Windows build test skipped: BITEWATER_WIN_BUILD names no win-x64 publish";
        else if (Wine.Program is null && Environment.GetEnvironmentVariable("BITEWATER_REQUIRE_WINE") != "1") Skip = "Windows build test skipped: no wine64";
    }
}

/// <summary>Runs the Windows build's bitewater.exe under Wine, in a prefix of the test's own.</summary>
public sealed class Wine : IDisposable
{
    public static string? Build => Environment.GetEnvironmentVariable("BITEWATER_WIN_BUILD") is { Length: > 0 } b && File.Exists(Path.Combine(b, "bitewater.exe")) ? b : null;

    /// <summary>wine64 (Debian's package puts it out of PATH), or wine.</summary>
    public static string? Program { get; } = new[] { "/usr/lib/wine/wine64", "/usr/bin/wine64", "/usr/bin/wine" }.FirstOrDefault(File.Exists);

    readonly TempDir prefix = new();

    /// <summary>The Unix path of a Windows path on the prefix's C: drive.</summary>
    public string OnC(string windowsPath) => Path.Combine(prefix.Path, "drive_c", windowsPath[3..].Replace('\\', '/'));

    /// <summary>The Windows user's folders in the prefix: %APPDATA% (roaming) and %LOCALAPPDATA%.</summary>
    public string AppData(bool roaming) => Path.Combine(prefix.Path, "drive_c", "users", Environment.UserName, "AppData", roaming ? "Roaming" : "Local");

    public ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException("wine64 is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(Build!, "bitewater.exe"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["WINEPREFIX"] = prefix.Path;
        psi.Environment["WINEDEBUG"] = "-all";
        // no sound card on a test machine: Wine's ALSA driver would only print its search
        psi.Environment["WINEDLLOVERRIDES"] = "winealsa.drv=d;winemenubuilder.exe=d";
        return psi;
    }

    public GameProcess.Result Run(TimeSpan timeout, params string[] args)
    {
        using var p = Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the Windows build did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        // the prefix's wineserver goes with it
        try
        {
            var psi = new ProcessStartInfo(Path.Combine(Path.GetDirectoryName(Program!)!, "wineserver"), "-k") { UseShellExecute = false };
            psi.Environment["WINEPREFIX"] = prefix.Path;
            using var k = Process.Start(psi);
            k?.WaitForExit(10_000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        prefix.Dispose();
    }
}

[Collection(ProcessWide.Name)]
public class UnderWineTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [WineFact]
    public void The_windows_build_runs_headless_and_keeps_its_files_where_windows_programs_do()
    {
        using var wine = new Wine();
        var r = wine.Run(Timeout, "--headless", "--frames", "120");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("Launcher > ran 120 frames headless", r.Output);
        Assert.True(File.Exists(Path.Combine(wine.AppData(roaming: true), "Bitewater", PreferenceStore.FileName)), "no save in %APPDATA%\\Bitewater");
        Assert.Contains("GameRoot > awake", File.ReadAllText(Path.Combine(wine.AppData(roaming: false), "Bitewater", "bitewater.log")));
        // nothing about a home folder: Windows has none to guess
        Assert.DoesNotContain("$HOME", r.Error);
    }

    [WineFact]
    public void Under_windows_a_kill_during_saves_never_tears_the_save_and_a_second_copy_never_writes()
    {
        using var wine = new Wine();
        const string data = @"C:\bwkill";
        for (int round = 0; round < 3; round++)
        {
            // killed after more hits each round, so somewhere else in the writes
            using var p = GameProcess.StartAndWaitForHits(wine.StartInfo("--headless", "--frames", "1000000", "--mission", "Map1_Day", "--autoplay", "--data-dir", data), 3 + round * 2, Timeout, out bool hit);
            Assert.True(hit, "the bot never hit anything");
            if (round == 2)
            {
                // the first copy holds the folder: a second one reads it and never writes
                var second = wine.Run(Timeout, "--headless", "--frames", "30", "--data-dir", data);
                Assert.True(second.ExitCode == 0, second.Error);
                Assert.Contains("another copy of the game is using", second.Error);
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            using var store = PreferenceStore.Open(wine.OnC(data));
            Assert.True(store.HasKey("XP"));
            Assert.Empty(Directory.GetFiles(wine.OnC(data), "*.damaged-*"));
        }
    }

    [WineFact]
    public void The_windows_build_opens_a_window_and_its_title_screen_starts_at_the_top()
    {
        using var wine = new Wine();
        var r = wine.Run(Timeout, "--frames", "60", "--frame-time", "0.0167", "--screenshot", @"C:\title.png", "--data-dir", @"C:\bwdata");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        var (width, height, rows) = Png.Read(wine.OnC(@"C:\title.png"));
        Assert.True(width >= 640 && height >= 360, $"{width}x{height}");
        // a window and frame taller than the screen left a black band at the top, the title pushed down under it
        for (int y = 0; y < 16; y++) Assert.True(rows[y].Average > 40, $"row {y} is dark ({rows[y].Average:0}): a band above the picture");
    }
}

/// <summary>Reads an 8-bit RGB or RGBA PNG into rows (enough for the game's own screenshots).</summary>
static class Png
{
    public readonly record struct Row(double Average);

    public static (int width, int height, Row[] rows) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("not an RGB or RGBA PNG") };
            }
            else if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var previous = new byte[stride];
        var current = new byte[stride];
        var rows = new Row[height];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            z.ReadExactly(current);
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0, up = previous[i], upLeft = i >= channels ? previous[i - channels] : 0;
                current[i] = (byte)(current[i] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                });
            }
            long sum = 0;
            for (int i = 0; i < stride; i++) if (i % channels < 3) sum += current[i];
            rows[y] = new Row(sum / (double)(width * 3));
            (previous, current) = (current, previous);
        }
        return (width, height, rows);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
