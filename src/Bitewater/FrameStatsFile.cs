using System.Diagnostics;
using System.Globalization;
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater;

/// <summary>
/// <c>--frame-stats FILE</c>: keeps each frame's wall time, whether a mission was being played, the wall clock at
/// its end and the bytes the process had allocated by then, and writes them to a file when the run ends, so a
/// benchmark can time a whole process of the published build from the outside. A frame's time runs from the end
/// of the one before (the first from the host's start): all of the loop counts, waits for the display included.
/// </summary>
sealed class FrameStatsFile(string path, int expectedFrames) : EngineSystem
{
    double[] ms = new double[Math.Max(64, expectedFrames)];
    bool[] playing = new bool[Math.Max(64, expectedFrames)];
    long[] clock = new long[Math.Max(64, expectedFrames)];
    long[] bytes = new long[Math.Max(64, expectedFrames)];
    int count;
    long last = Stopwatch.GetTimestamp();

    public override int Order => int.MaxValue;

    protected override void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (count == ms.Length)
        {
            // PERF: only a run without a frame count grows these, doubling
            int n = ms.Length * 2;
            Array.Resize(ref ms, n);
            Array.Resize(ref playing, n);
            Array.Resize(ref clock, n);
            Array.Resize(ref bytes, n);
        }
        ms[count] = (now - last) * 1000.0 / Stopwatch.Frequency;
        playing[count] = GameRoot.instance is { } root && root.game.gameStarted;
        clock[count] = DateTime.UtcNow.Ticks;
        bytes[count] = GC.GetTotalAllocatedBytes();
        count++;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Writes the frames; false (after saying why on stderr) when the file can't be written.</summary>
    public bool Write()
    {
        try
        {
            if (NamedFile.IsSpecial(path)) throw new IOException("it is not a regular file");
            using var w = new StreamWriter(path, append: false);
            w.WriteLine("# frame ms playing utc_ticks bytes_allocated");
            for (int i = 0; i < count; i++)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {ms[i]:F4} {(playing[i] ? 1 : 0)} {clock[i]} {bytes[i]}"));
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# total_bytes_allocated {GC.GetTotalAllocatedBytes(precise: true)}"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bitewater: could not write the frame stats to '{path}': {e.Message}");
            return false;
        }
    }
}
