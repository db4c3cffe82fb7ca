/*
 * Checks that a run of the game can be recorded to bytes and played again with the same outcome,
 * and that damaged bytes are refused with a readable message. Play records a bot run in a headless
 * host of its own, and Replayed feeds a recording into a fresh one; both return the recorder's
 * Seen, which FirstDifference compares, null meaning no difference. The recorder is attached
 * before the host starts, and a recording run calls Finish before its result is used. The format
 * tests run no game: they parse the small recording from Sample, whole or with one fault put in.
 */
using System.Text;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>One seed and one input give one run; a recording plays the same run again.</summary>
public class RecordReplayTests
{
    /// <summary>
    /// Counted from the host's start, so boot frames are included; the recording may hold up to 20
    /// fewer, that is 880 to 900.
    /// </summary>
    const int Frames = 900;

    /// <summary>Map 1 by day with the bot, headless, recorded to <paramref name="path"/> (or played from <paramref name="replay"/>).</summary>
    static RunRecording Play(string? path, RunRecording? replay = null, int seed = 4)
    {
        // With a replay given, path and seed play no part: the run comes from the recording alone.
        if (replay is not null) return Replayed(replay);
        using var game = new GameTestHost(seed: seed, launch: new GameLaunch { Autoplay = true, Mission = MapType.Map1_Day });
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        var recorder = RunRecorder.Record(game.Host, path!, "test");
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        game.Step(Frames);
        recorder.Finish();
        return recorder.Seen;
    }

    /// <summary>A recorded run played again in a fresh game, headless, the way --replay plays it.</summary>
    public static RunRecording Replayed(RunRecording replay)
    {
        // Seed 77 differs from the 4 and 9 used when recording, so a match cannot come from two
        // hosts that merely share a seed.
        using var game = new GameTestHost(seed: 77, launch: RunRecorder.LaunchFor(replay));
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        var recorder = RunRecorder.Replay(game.Host, replay);
        LaunchSettings.Install(game.Host);
        game.Host.Start(0);
        while (!recorder.Started && game.Host.Time.FrameCount < RunRecorder.MaxBootFrames) game.Host.Step(RunRecorder.BootFrameTime);
        // Each frame gets its recorded length, with i counting from 0 once the recorder has
        // started, since another length could change how many physics steps a frame takes. If the
        // boot limit ran out first, this loop is skipped and the assert below reports it.
        for (int i = 0; recorder.Started && !recorder.ReplayDone; i++) game.Host.Step(recorder.FrameTime(i));
        Assert.True(recorder.ReplayDone, "the replay never reached its mission");
        return recorder.Seen;
    }

    [TakesSeconds]
    [Fact]
    public void Map_1_with_the_bot_twice_gives_the_same_hits_in_the_same_frames_and_a_replay_matches_the_recording()
    {
        using var dir = new TempDir();
        // two games of their own: side by side, on two threads
        var secondRun = new Beside<RunRecording>(() => Play(dir.File("second.rec")));
        var first = Play(dir.File("first.rec"));
        var second = secondRun.Result;
        // Two runs without hits would agree too easily, so at least three are required before the
        // comparison means anything.
        Assert.True(first.Hits.Count >= 3, "the bot made too few hits to compare: " + first.Describe());
        Assert.Null(first.FirstDifference(second));

        // From here on the file is under test: it is read back from disk and held against what the
        // recorder saw in memory.
        var recording = RunRecording.Read(dir.File("first.rec"));
        // the run's frames, from its map's build to the end of the session
        Assert.InRange(recording.Frames.Count, Frames - 20, Frames);
        Assert.Equal(first.Hits, recording.Hits);
        Assert.True(recording.StartFrame >= 0);
        Assert.Equal(RunRecording.Driver.Autoplay, recording.Drivers);
        var replayed = Play(null, recording);
        Assert.Null(recording.FirstDifference(replayed));

        // the replay plays the recorded input, not what the bot would do: another input is another run
        TestLog.Allow(LogLevel.Error, "Replay > the run left its recording", "another input may change how many physics steps a frame takes");
        // Mirrors the steering in place, 0.5 becoming -0.5, so this has to come after the faithful
        // replay above. The recorded hits stay as they were, which gives the altered run something
        // to differ from.
        for (int i = 0; i < recording.Steps.Count; i++) recording.Steps[i] = recording.Steps[i] with { Horizontal = -recording.Steps[i].Horizontal };
        Assert.NotNull(recording.FirstDifference(Play(null, recording)));
    }

    /// <summary>
    /// Plays three runs in one session, map 1 on both sides of map 2, so the later ones begin with
    /// whatever the earlier ones left behind. Each is then replayed in a host that saw none of
    /// that, so the recording itself must carry what its run depends on.
    /// </summary>
    [TakesSeconds]
    [Fact]
    public void Each_run_of_a_session_is_kept_and_replays_hit_for_hit_in_a_fresh_game_whatever_came_before_it()
    {
        using var dir = new TempDir();
        var library = new ReplayLibrary(dir.Path, "test");
        using (var game = new GameTestHost(seed: 9, launch: new GameLaunch { Autoplay = true }))
        {
            game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
            // No path is given: the library receives the runs and must end up with one entry for
            // each, not one for the session.
            var recorder = RunRecorder.Record(game.Host, null, "test", library);
            game.Boot();
            game.Step(37); // some time in the menu first
            foreach (var (map, frames) in new[] { (MapType.Map1_Day, 700), (MapType.Map2_Day, 500), (MapType.Map1_Day, 800) })
            {
                GameRoot.Game.SelectMap(map);
                GameRoot.Game.LoadGameLevel();
                game.Step(frames);
                GameState.instance!.OnReturnToMenu();
                game.Step(23);
            }
            recorder.Finish();
        }
        var kept = library.List();
        Assert.Equal(3, kept.Count);
        var recordings = kept.Select(entry =>
        {
            var recording = Assert.IsType<RunRecording>(entry.Recording);
            Assert.Equal(ReplayEntry.State.Ready, entry.Status);
            Assert.True(recording.Hits.Count >= 2, entry.FileName + ": " + recording.Describe());
            return recording;
        }).ToList();
        // each replay is a fresh game of its own: side by side, on threads of their own
        var replays = recordings.Select(r => new Beside<RunRecording>(() => Replayed(r))).ToList();
        // The three lists share one order, so index i means the same run in each. Differences are
        // gathered rather than thrown at once, so one failure reports every run that strayed,
        // along with its recorded XP.
        var problems = new List<string>();
        for (int i = 0; i < kept.Count; i++)
            if (recordings[i].FirstDifference(replays[i].Result) is { } d)
                problems.Add(kept[i].FileName + " xp " + recordings[i].Preferences.FirstOrDefault(p => p.Key == "XP") + ": " + d);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Builds a two-frame run with known values and returns its bytes, read before the folder goes
    /// away. The preferences cover both forms: a text with no number, and a number with no text.
    /// The fault tests patch these bytes by position, so a change to the header here can move what
    /// they aim at.
    /// </summary>
    static byte[] Sample()
    {
        using var dir = new TempDir();
        var path = dir.File("s.rec");
        var header = new RunRecording { Build = "test", Mission = MapType.Map1_Night, Seed = 3, StartedUtc = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc) };
        header.Preferences.Add(new("XP", null, "120"));
        header.Preferences.Add(new("PrefKeys.VideoBonus", 150, null));
        using (var w = new RunRecordingWriter(path, header))
        {
            w.Frame(1f / 60f, 1f);
            w.Character(PlayerType.Crocodile);
            w.Step(new RunRecording.Step(0.5f, -1f, true, false));
            w.Frame(1f / 60f, 0f);
            w.Hit(new RunRecording.Hit(1, ScoringObjectType.Human));
            w.Outcome(new RunRecording.Result(1, 1, EndGameType.Win));
            w.Summary(420);
            w.Finish();
        }
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void A_recording_reads_back_whole()
    {
        var r = RunRecording.Parse(Sample(), "s.rec");
        Assert.Equal((MapType.Map1_Night, 3, false, "test", 420), (r.Mission, r.Seed, r.Autoplay, r.Build, r.Points));
        Assert.Equal(new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc), r.StartedUtc);
        Assert.Equal([new("XP", null, "120"), new("PrefKeys.VideoBonus", 150, null)], r.Preferences);
        // The single step is written after the first frame and before the second, so the last
        // value is 1 for the first frame and 0 for the second.
        Assert.Equal([new RunRecording.Frame(1f / 60f, 1f, 0, 1), new RunRecording.Frame(1f / 60f, 0f, 1, 0)], r.Frames);
        Assert.Equal(new RunRecording.Step(0.5f, -1f, true, false), Assert.Single(r.Steps));
        Assert.Equal(new RunRecording.Result(1, 1, EndGameType.Win), r.Outcome);
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { "empty", "is not a recording of this game" },
        { "another file", "is not a recording of this game" },
        { "a later format", "is a recording of format 9; this build reads format 2" },
        { "cut in the header", "is cut short" },
        { "cut in the body", "is cut short" },
        { "cut before the checksum", "is cut short" },
        { "a changed byte", "its checksum or counts do not match" },
        { "an unknown record", "unknown record" },
        { "an unknown mission", "an unknown mission" },
        { "data after the end", "there is data after its end" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_bad_or_truncated_recording_is_a_clear_error(string fault, string message)
    {
        var good = Sample();
        // Finds the first byte equal to 'F', so the sample's header must not contain that byte, in
        // its texts or its numbers.
        int body = Array.IndexOf(good, (byte)'F'); // the first frame record follows the header
        // Byte 5 is the version, after five bytes of magic. The build text "test" has its length
        // in bytes 6 to 9 and its letters in 10 to 13, so keeping 12 bytes cuts it in half. The
        // default arm serves the trailing data case.
        byte[] bytes = fault switch
        {
            "empty" => [],
            "another file" => Encoding.UTF8.GetBytes("{\"texts\": {}}"),
            "a later format" => [.. good[..5], 9, .. good[6..]],
            "cut in the header" => good[..12],
            "cut in the body" => good[..(body + 7)],
            "cut before the checksum" => good[..^2],
            "a changed byte" => Flip(good, body + 3),
            "an unknown record" => [.. good[..body], (byte)'Q', .. good[(body + 1)..]],
            "an unknown mission" => Mission(good, 77),
            _ => [.. good, 0],
        };
        var e = Assert.Throws<RecordingException>(() => RunRecording.Parse(bytes, "s.rec"));
        Assert.Contains(message, e.Message);
        // The message must open with the name passed to Parse, so that the reader learns which
        // recording is bad.
        Assert.StartsWith("s.rec ", e.Message);
    }

    public static TheoryData<string, string> NotAFile() => new()
    {
        { "/dev/zero", "is not a recording of this game: it is not a regular file" },
        { "a FIFO", "is not a recording of this game: it is not a regular file" },
        { "a folder", "is not a recording of this game: it is a folder" },
        { "missing", "no recording at" },
    };

    [Theory, MemberData(nameof(NotAFile))]
    public void A_replay_reads_only_a_regular_file(string what, string message)
    {
        using var dir = new TempDir();
        // "a FIFO" and "missing" share the last arm; they differ only in that mkfifo then creates
        // something at the path.
        var path = what switch
        {
            "/dev/zero" => what,
            "a folder" => dir.Path,
            _ => dir.File("run.rec"),
        };
        // a FIFO with no writer would hang the read; /dev/zero ran out of memory
        if (what == "a FIFO") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        var e = Assert.Throws<RecordingException>(() => RunRecording.Read(path));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Changes one bit in a copy. XOR with a nonzero mask always alters the byte, whatever it held.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    static byte[] Mission(byte[] b, int mission)
    {
        var copy = (byte[])b.Clone();
        // For the build text "test" this is 6 + 4 + 4 = 14, where the mission's four bytes begin.
        // Reading the length keeps the offset right if the text changes.
        int at = 6 + 4 + BitConverter.ToInt32(b, 6); // after the magic, the version and the build text
        BitConverter.TryWriteBytes(copy.AsSpan(at), mission);
        return copy;
    }
}
