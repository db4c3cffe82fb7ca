/*
 * Starts the game as a process of its own with command-line switches and judges it from outside,
 * by its exit code, its two output streams and the files it leaves. Each test makes its own
 * TempDir and keeps the game's data under it, so no test reads what another saved. The tests of
 * the outer class need no display, as they run headless or take the display variables away. Those
 * of the nested class open a real window, so they carry WindowFact and are skipped where there is
 * no display, unless the environment demands one.
 */
namespace Bitewater.Game.Tests.Window;

public class WindowTests
{
    [Fact]
    public void A_headless_run_exits_cleanly_and_writes_the_experience_entry()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("GameRoot > awake", r.Output);
        Assert.Contains("PlayerPrefsExt > loading prefs", r.Output);
        Assert.Contains("\"XP\": \"0\"", File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        // A second run on the same data folder must print the value the first one saved, which
        // shows that the file is read back and not only written. The order of the two runs
        // matters.
        var again = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "10", "--data-dir", dir.Path);
        Assert.Contains("\tXP => 0", again.Output);
    }

    [Fact]
    public void Frame_stats_hold_one_line_per_frame_with_the_frames_of_play_marked()
    {
        using var dir = new TempDir();
        var stats = Path.Combine(dir.Path, "frames.txt");
        var r = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--mission", "Map1_Day", "--autoplay", "--data-dir", dir.File("data"), "--frame-stats", stats);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // Lines that start with # are notes, not frames. In a frame's row the test reads field 0
        // as the frame number, field 2 as the mark of play and field 4 as the allocated bytes.
        var rows = File.ReadAllLines(stats).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        // Comparing the whole sequence "1" to "30" catches a missing, repeated or misplaced frame,
        // which a count of rows would let through in part.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString()), rows.Select(f => f[0]));
        Assert.All(rows, f => Assert.True(double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture) > 0));
        // the start-up frames come first, then the mission is played to the end
        Assert.Equal("0", rows[0][2]);
        Assert.Equal("1", rows[^1][2]);
        Assert.True(long.Parse(rows[^1][4]) > long.Parse(rows[0][4]), "the allocated bytes only grow");
        Assert.StartsWith("# total_bytes_allocated ", File.ReadAllLines(stats)[^1]);
    }

    [Fact]
    public void Frame_stats_that_cannot_be_written_fail_the_run_with_a_line()
    {
        using var dir = new TempDir();
        // The folders "no" and "such" are never made, so the path has no parent folder to hold the
        // file.
        var r = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "3", "--data-dir", dir.File("data"), "--frame-stats", Path.Combine(dir.Path, "no", "such", "frames.txt"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not write the frame stats", r.Error);
    }

    public class InAWindow
    {
        [WindowFact]
        public void The_game_opens_a_window_and_saves_a_screenshot_of_it()
        {
            using var dir = new TempDir();
            var shot = dir.File("shot.png");
            var r = GameProcess.Run(TimeSpan.FromMinutes(2), "--frames", "20", "--screenshot", shot, "--data-dir", dir.File("data"), "--size", "960x540");
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Equal((960, 540), GameProcess.PngSize(shot));
            Assert.Contains("GameRoot > set new state: MenuState", r.Output);
            // the font holds every character of every language's texts
            var font = System.Text.RegularExpressions.Regex.Match(r.Output, @"RaylibUiPainter > font .*: (\d+) characters of (\d+) asked, (\d+) missing");
            Assert.True(font.Success, r.Output);
            // Group 2 is the number of characters the game asked the font for. It must equal the
            // count this process works out from Loc itself, so zero missing below cannot come from
            // asking for too few.
            Assert.Equal(Loc.Codepoints().Length.ToString(System.Globalization.CultureInfo.InvariantCulture), font.Groups[2].Value);
            Assert.Equal("0", font.Groups[3].Value);
        }

        [WindowFact]
        public void The_sound_library_keeps_out_of_the_terminal_and_the_games_own_error_stays_one_line()
        {
            using var dir = new TempDir();
            var fifo = dir.File("shot.png");
            // A named pipe already stands at the screenshot's path when the game starts, hence the
            // wait for mkfifo to end.
            System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
            // a screenshot the game refuses: its one line on stderr comes after the sound device was looked for
            var r = GameProcess.Run(TimeSpan.FromMinutes(2), "--frames", "3", "--screenshot", fifo, "--data-dir", dir.File("data"));
            Assert.True(r.ExitCode == 1, r.Output + r.Error);
            // Dropping empty entries removes the piece after the last newline, so "message\n"
            // counts as one line, while any further line on stderr fails the test.
            var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("bitewater: could not write the screenshot", line);
            Assert.DoesNotContain("WARNING: AUDIO", r.Output);
            // without a sound card (CI) the game says so, once
            Assert.True(r.Output.Split('\n').Count(l => l.Contains("no audio device")) <= 1, r.Output);
        }
    }

    [Fact]
    public void Without_a_display_the_window_host_says_so_and_exits_non_zero()
    {
        using var dir = new TempDir();
        // Both variables are null so that the game finds neither an X nor a Wayland display, even
        // on a machine that has one.
        var r = GameProcess.Run(TimeSpan.FromMinutes(1), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", dir.File("data"));
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("no display found; run with --headless", r.Error);
    }
}
