/*
 * Runs the built game as a child process under faulty surroundings, such as an unreachable
 * display, an unusable folder or a full disk, and checks its exit code, its output and the files
 * it leaves. A test takes an environment from Isolated, breaks part of it, and hands it to
 * GameProcess.Run when the run ends by itself. Tests that act on a live game start it directly or
 * through RunningGame and wait for a line of output before they send a signal, kill or resize.
 * Among the expected codes, 0 is a completed run or clean quit, 1 a fault met on the way, 2 a
 * refused argument.
 */
using System.Diagnostics;
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Window;

/// <summary>The executable under hostile surroundings: each ends in one clear line and a known exit code, or in a clean quit.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class LaunchFaultTests
{
    /// <summary>
    /// Bounds one wait, not a whole test. GameProcess.Run kills the game and throws when it runs
    /// out, so a hang shows up as a failed test.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(1);

    /// <summary>An environment whose home, data and log folders are all inside <paramref name="dir"/>.</summary>
    static Dictionary<string, string?> Isolated(TempDir dir) => new()
    {
        ["HOME"] = dir.Path,
        ["XDG_DATA_HOME"] = dir.File("data-home"),
        ["XDG_STATE_HOME"] = dir.File("state-home"),
    };

    /// <summary>
    /// A null removes the variable from the child's environment instead of leaving it empty, so the
    /// second case has no DISPLAY even when the tests run on a desktop that sets one.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Displays() => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the game says
        { "display with no server", ":87", null, "can't reach the display :87" },
        { "only Wayland", null, "wayland-7", "only a Wayland display is set" },
    };

    [Theory, MemberData(nameof(Displays))]
    public void A_display_that_cannot_be_reached_is_reported_with_exit_1(string what, string? display, string? wayland, string message)
    {
        // The text only labels the case in the test list; the discard counts as a use of the
        // parameter.
        _ = what;
        using var dir = new TempDir();
        var env = Isolated(dir);
        env["DISPLAY"] = display;
        env["WAYLAND_DISPLAY"] = wayland;
        // Without --headless the game has to open a window, which is what leads it to the display;
        // the frame count ends the run should a display answer after all.
        var r = GameProcess.Run(Timeout, env, "--frames", "5", "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains(message, r.Error);
    }

    /// <summary>The game on an X server of the test's own, watched until a line shows it got where the test needs it.</summary>
    sealed class RunningGame : IDisposable
    {
        /// <summary>
        /// Owned by this object: Dispose kills it if it still runs, then releases it.
        /// </summary>
        public readonly Process Process;
        /// <summary>
        /// Filled by the output event on another thread while the test may read it, so both sides
        /// lock on it.
        /// </summary>
        readonly System.Text.StringBuilder output = new();
        /// <summary>
        /// Completed by the first output line that contains the awaited text; it stays incomplete
        /// if the game exits without writing one.
        /// </summary>
        readonly System.Threading.Tasks.TaskCompletionSource reached = new();
        /// <summary>
        /// The pending read of all of stderr, started with the process and awaited in Exited.
        /// </summary>
        readonly System.Threading.Tasks.Task<string> error;

        /// <summary>
        /// Returns as soon as the process is started; the caller awaits Reached before acting on
        /// the game. The server must outlive this object, so declare it first: using declarations
        /// are disposed in reverse order.
        /// </summary>
        public RunningGame(TempDir dir, OwnXServer server, string waitFor, params string[] args)
        {
            var env = Isolated(dir);
            env["DISPLAY"] = server.Display;
            // Removed so that a Wayland session around the tests can't draw the game away from the
            // test's own X server.
            env["WAYLAND_DISPLAY"] = null;
            Process = Process.Start(GameProcess.StartInfo(env, [.. args, "--data-dir", dir.File("data")]))!;
            Process.OutputDataReceived += (_, e) =>
            {
                // The end of the stream arrives as a null line, which adds an empty line here and
                // matches nothing below.
                lock (output) output.AppendLine(e.Data);
                // The text may turn up in several lines. TrySetResult ignores the later ones,
                // where SetResult would throw inside the event handler.
                if (e.Data?.Contains(waitFor) == true) reached.TrySetResult();
            };
            Process.BeginOutputReadLine();
            // Read alongside stdout: a pipe that nobody empties fills up and would block the game
            // in the middle of a write.
            error = Process.StandardError.ReadToEndAsync();
        }

        /// <summary>
        /// Throws TimeoutException when the line does not come in time, also when the game has
        /// already ended without it.
        /// </summary>
        public System.Threading.Tasks.Task Reached() => reached.Task.WaitAsync(Timeout);

        /// <summary>Waits for the exit; the exit code and what it wrote to stderr.</summary>
        public async System.Threading.Tasks.Task<(int code, string error)> Exited()
        {
            // With line events in use, this wait also covers the rest of stdout, so Output is
            // complete once Exited has returned.
            await Process.WaitForExitAsync().WaitAsync(Timeout);
            return (Process.ExitCode, await error);
        }

        public string Output { get { lock (output) return output.ToString(); } }

        public void Dispose()
        {
            // Reached with the game still alive when an assertion or a wait failed; without the
            // kill it would outlive the test.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>
    /// The first column is partly a label, which the test turns into a path, and partly the literal
    /// argument ("/dev/null", "/dev" and the empty name). Names refused for their form, being empty
    /// or too long, give exit 2; well-formed paths that can't serve as a data folder give 1.
    /// </summary>
    public static TheoryData<string, int, string> Folders() => new()
    {
        // what --data-dir names, exit code, what the game says
        { "a file", 1, "it is a file, not a folder" },
        { "/dev/null", 1, "it is a file, not a folder" },
        { "under a file", 1, "can't use" },
        { "", 2, "--data-dir needs a folder name" },
        { "long", 2, "longer than 255 bytes" },
        { "over the path limit", 2, "is longer than 4096 bytes" },
        { "/dev/shm", 1, "the system's folder of devices and processes" },
        { "/dev", 1, "the system's folder of devices and processes" },
        { "another user's", 1, "it belongs to another user" },
    };

    /// <summary>
    /// Runs the game on one bad folder, then checks three things: the exit code and message, the
    /// absence of a stack trace, and that nothing was created in the system's folders on the way to
    /// the refusal.
    /// </summary>
    [Theory, MemberData(nameof(Folders))]
    public void An_unusable_data_folder_is_one_line_and_no_stack_trace(string given, int exit, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("afile"), "x");
        // The lengths sit just past the limits. "long" is one name of 256 characters against 255.
        // "over the path limit" appends 21 parts of 201 characters, slash included, which is 4221
        // and so above 4096, while each name of 200 stays below 255 and can't trigger the other
        // message.
        var path = given switch
        {
            "a file" => dir.File("afile"),
            "under a file" => Path.Combine(dir.File("afile"), "data"),
            "long" => Path.Combine(dir.Path, new string('d', 256)),
            "over the path limit" => dir.Path + string.Concat(Enumerable.Repeat("/" + new string('d', 200), 21)),
            "/dev/shm" => "/dev/shm/" + Path.GetFileName(dir.Path),
            "another user's" => dir.File("theirs"),
            _ => given,
        };
        if (given == "another user's")
        {
            if (Environment.UserName != "root") return; // only root can give a folder away
            Directory.CreateDirectory(path);
            // The folder must exist before it is given away. The game then runs as root and finds
            // a folder owned by user 65534.
            Process.Start("chown", ["65534", path])!.WaitForExit();
        }
        // Counted before the run and compared after it, which catches a new entry directly in /dev
        // whatever its name.
        var devices = Directory.GetFileSystemEntries("/dev").Length;
        var r = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "3", "--data-dir", path);
        Assert.True(r.ExitCode == exit, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains(message, r.Error);
        // Stack trace lines in .NET begin with three spaces and "at", so this finds a trace in
        // either stream.
        Assert.DoesNotContain("   at ", r.Error + r.Output);
        // one line however long the name: the path is shown once, clipped
        Assert.True(r.Error.Length < 600, r.Error);
        // The "/dev/shm" case borrows the temporary folder's name, so the path checked here is the
        // one the game was given.
        Assert.False(Path.Exists("/dev/shm/" + Path.GetFileName(dir.Path)));
        Assert.False(File.Exists("/dev/" + PreferenceStore.LockFileName));
        Assert.Equal(devices, Directory.GetFileSystemEntries("/dev").Length);
    }

    /// <summary>
    /// Covers two kinds of refused argument, both with exit 2: a scene name that does not exist,
    /// and a --record target that turns out to be the save or the log.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_a_usage_error_and_a_recording_never_lands_on_the_games_own_files()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var scene = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "3", "--scene", "nope", "--data-dir", data);
        Assert.True(scene.ExitCode == 2, $"exit {scene.ExitCode}: {scene.Error}");
        Assert.Contains("no scene named 'nope'", scene.Error);

        var save = Path.Combine(data, PreferenceStore.FileName);
        // The test makes no data folder itself, so this write relies on the scene run above having
        // made it: keep that run first.
        File.WriteAllText(save, """{"texts": {"XP": "116"}}""");
        File.CreateSymbolicLink(dir.File("elsewhere.rec"), save);
        // The save is named three ways: directly, through "sub/..", which Path.Combine leaves as
        // written, and through a symbolic link. Comparing the argument's text with the save's path
        // would catch only the first. The last target is the log, which lies there because
        // Isolated sets XDG_STATE_HOME.
        foreach (var target in (string[])[save, Path.Combine(data, "sub", "..", PreferenceStore.FileName), dir.File("elsewhere.rec"), dir.File("state-home/bitewater/bitewater.log")])
        {
            var r = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "3", "--mission", "Map1_Day", "--record", target, "--data-dir", data);
            Assert.True(r.ExitCode == 2, $"{target}: exit {r.ExitCode}: {r.Error}");
            Assert.Contains("is one of the game's own files", r.Error);
        }
        // Checked after all four runs: a recorder that opened its target before the refusal would
        // have emptied or replaced this text.
        Assert.Equal("""{"texts": {"XP": "116"}}""", File.ReadAllText(save));
    }

    /// <summary>
    /// Opening a FIFO blocks until its other end is opened, and reading /dev/zero never reaches an
    /// end, so a plain open or read of these would not return.
    /// </summary>
    public static TheoryData<string> Planted() => ["remote-config.json as a FIFO", "remote-config.json as /dev/zero", "bitewater.log as a FIFO", "a log folder that is a file"];

    /// <summary>
    /// The planted file costs the game its remote config or its log, not the run: all 60 frames are
    /// still played and the exit code is 0.
    /// </summary>
    [TakesSeconds]
    [Theory, MemberData(nameof(Planted))]
    public void Files_planted_in_the_data_or_log_folder_never_hang_the_game(string what)
    {
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var env = Isolated(dir);
        // The folder the game logs to under XDG_STATE_HOME; it is made beforehand so that a FIFO
        // can be waiting in it.
        var logs = Directory.CreateDirectory(dir.File("state-home/bitewater")).FullName;
        switch (what)
        {
            case "remote-config.json as a FIFO": Process.Start("mkfifo", Path.Combine(data, "remote-config.json"))!.WaitForExit(); break;
            case "remote-config.json as /dev/zero": File.CreateSymbolicLink(Path.Combine(data, "remote-config.json"), "/dev/zero"); break;
            case "bitewater.log as a FIFO": Process.Start("mkfifo", Path.Combine(logs, "bitewater.log"))!.WaitForExit(); break;
            // The state home becomes a regular file, so no log folder can be created beneath it.
            default: File.WriteAllText(dir.File("statefile"), "x"); env["XDG_STATE_HOME"] = dir.File("statefile"); break;
        }
        var r = GameProcess.Run(Timeout, env, "--headless", "--frames", "60", "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("ran 60 frames headless", r.Output);
        // The notice about the config is looked for on stdout; the one about the missing log on
        // stderr.
        if (what.StartsWith("remote-config")) Assert.Contains("is not read: it is not a regular file", r.Output);
        else Assert.Contains("bitewater: no log file", r.Error);
        Assert.DoesNotContain("   at ", r.Error + r.Output);
    }

    /// <summary>
    /// The run plays its frames but can't keep the result, so it must end with 1; a 0 would tell
    /// the caller that the state was saved.
    /// </summary>
    [SmallDiskFact]
    public void A_run_on_a_full_data_disk_says_so_once_and_does_not_end_as_if_saved()
    {
        using var dir = new TempDir();
        using var disk = new SmallDisk();
        // Created while there is still room, so that taking the lock needs no new file on the full
        // disk.
        File.WriteAllText(disk.File(PreferenceStore.LockFileName), "");
        disk.Fill();
        var r = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "30", "--data-dir", disk.Path);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        // Single fails on none and on two or more, so a save that fails repeatedly during the 30
        // frames may be reported only once.
        Assert.Single(r.Error.Split('\n'), l => l.Contains("bitewater: can't save to"));
        Assert.Contains("bitewater: the last state of this run could not be saved", r.Error);
        Assert.DoesNotContain("   at ", r.Error + r.Output);
    }

    /// <summary>
    /// Starts the game through a shell that lowers its own limit on open files, which the game
    /// inherits. Both limits tried are below the 256 that the message asks for.
    /// </summary>
    [Fact]
    public async System.Threading.Tasks.Task Too_few_file_descriptors_is_one_line_at_start()
    {
        using var dir = new TempDir();
        foreach (var limit in (int[])[64, 30])
        {
            var psi = GameProcess.StartInfo(Isolated(dir), "--headless", "--frames", "30", "--data-dir", dir.File("data"));
            // Each insert goes to the front, so the list is built backwards into: sh -c 'ulimit -n
            // 64; exec "$@"' sh dotnet bitewater.dll --headless and so on. The old FileName has to
            // be inserted before it is overwritten below. The second "sh" fills $0, so that "$@"
            // begins with the real command.
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.ArgumentList.Insert(0, "sh");
            // exec replaces the shell with the game, so the exit code read below is the game's
            // own.
            psi.ArgumentList.Insert(0, $"ulimit -n {limit}; exec \"$@\"");
            psi.ArgumentList.Insert(0, "-c");
            psi.FileName = "sh";
            using var p = Process.Start(psi)!;
            // Both reads start before the wait, so a full pipe can't keep the process from
            // exiting.
            var errorRead = p.StandardError.ReadToEndAsync();
            var outputRead = p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(Timeout);
            var error = await errorRead;
            Assert.True(p.ExitCode == 1, $"ulimit -n {limit}: exit {p.ExitCode}: {error}");
            // Equal instead of Contains: the line must be the whole of stderr. Trim only takes off
            // the line end.
            Assert.Equal($"bitewater: only {limit} files may be open at once (ulimit -n); the game needs 256: raise the limit (ulimit -n 256)", error.Trim());
            Assert.Empty(await outputRead);
        }
    }

    /// <summary>
    /// A null leaves the variable unset. A relative XDG path must not count as a folder, as it
    /// would put the saves wherever the game happened to be started.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Homes() => new()
    {
        // what is wrong, HOME, XDG_DATA_HOME, what the game says
        { "no home", "/nonexistent-home", null, "there is no home folder" },
        { "relative XDG", "/nonexistent-home", "relative/data", "there is no home folder" },
        { "relative home", "relative/home", null, "there is no home folder" },
        // the account's home stands in for an unset $HOME: nobody's does not exist
        { "unset, as nobody", null, null, "there is no home folder" },
    };

    /// <summary>
    /// Runs without --data-dir, so the game has to find a place for saves from its environment, and
    /// it must stop with exit 1 instead of falling back to the current folder.
    /// </summary>
    [Theory, MemberData(nameof(Homes))]
    public void Without_a_usable_home_the_game_refuses_to_guess_where_saves_go(string what, string? home, string? dataHome, string message)
    {
        _ = what;
        using var dir = new TempDir();
        var env = Isolated(dir);
        env["HOME"] = home;
        env["XDG_DATA_HOME"] = dataHome;
        // Takes away the last usable folder that Isolated put in, so none of the three variables
        // leads anywhere.
        env["XDG_STATE_HOME"] = null;
        if (home is null)
        {
            if (Environment.UserName != "root") return; // only root can become nobody; the account's own home would be used
            // Not passed on to the game: StartInfo reads it, starts the game through setpriv as
            // that user, and picks a build folder that user can enter.
            env["RUN_AS"] = "65534";
        }
        // 0x1FF is rwxrwxrwx. With the folder open to the other user, finding it empty at the end
        // shows that the game chose not to write, not that it was unable to.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1FF);
        var psi = GameProcess.StartInfo(env, "--headless", "--frames", "3");
        // A relative path such as relative/data would resolve in here, where the last check would
        // see it.
        psi.WorkingDirectory = dir.Path;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {error}");
        Assert.Contains(message, error);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path)); // nothing written to the current folder
    }

    /// <summary>
    /// A missing home is fatal only when the saves depend on it. Here --data-dir settles that, so
    /// the run succeeds and only the log has to move.
    /// </summary>
    [Fact]
    public void With_no_home_but_a_data_folder_the_log_goes_beside_the_saves_and_says_so()
    {
        using var dir = new TempDir();
        var env = Isolated(dir);
        env["HOME"] = "/nonexistent-home";
        env["XDG_STATE_HOME"] = "relative/state";
        var r = GameProcess.Run(Timeout, env, "--headless", "--frames", "3", "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Contains("no home folder for the log; it goes to " + dir.File("data/bitewater.log"), r.Error);
        // Looks for a line from the run itself, so an empty log file would not pass.
        Assert.Contains("GameRoot > awake", File.ReadAllText(dir.File("data/bitewater.log")));
    }

    /// <summary>
    /// The folder stays writable while the save in it can't be read. The game could therefore
    /// replace the file, and only its own restraint keeps the old text.
    /// </summary>
    [Fact]
    public void An_unreadable_save_is_left_alone_and_the_run_does_not_save()
    {
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var save = Path.Combine(data, PreferenceStore.FileName);
        File.WriteAllText(save, """{"texts": {"XP": "40"}}""");
        var env = Isolated(dir);
        // root reads any file: run the game as nobody, in folders it may write
        if (Environment.UserName == "root") env["RUN_AS"] = "65534";
        foreach (var d in (string[])[dir.Path, data]) File.SetUnixFileMode(d, (UnixFileMode)0x1FF);
        // the player's own folder (one of another user's is refused outright)
        if (Environment.UserName == "root") Process.Start("chown", ["65534", data])!.WaitForExit();
        // Without any permission bits even the owner can't read the file; only root still can,
        // hence the change of user above.
        File.SetUnixFileMode(save, UnixFileMode.None);

        var r = GameProcess.Run(Timeout, env, "--headless", "--frames", "30", "--data-dir", data);

        // The test itself may be an ordinary user and needs the right to read back before the
        // comparison below.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("can't be read", r.Output);
        Assert.Equal("""{"texts": {"XP": "40"}}""", File.ReadAllText(save));
        // A save that can't be read must not be mistaken for a damaged one and set aside under a
        // new name.
        Assert.Empty(Directory.GetFiles(data, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Sends the signal to a game sitting in its menu, then checks the exit code, the closing line
    /// in both output and log, the released folder lock and the written save.
    /// </summary>
    [TakesSeconds]
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async System.Threading.Tasks.Task A_quit_signal_saves_and_logs_as_closing_the_window_does(string signal)
    {
        using var dir = new TempDir();
        // The high frame count keeps the run from ending by itself before the signal arrives.
        var psi = GameProcess.StartInfo(Isolated(dir), "--headless", "--frames", "1000000", "--data-dir", dir.File("data"));
        // a child keeps a signal its parent ignores (as a shell's background jobs ignore ^C), and some harnesses
        // start the suite so: the game's own handling is what is tested here, so it starts with the default one
        psi.ArgumentList.Insert(0, psi.FileName);
        // Gives: env --default-signal=TERM dotnet bitewater.dll and so on. env replaces itself
        // with the command it starts, so p.Id is the game's process and the signal reaches it
        // directly.
        psi.ArgumentList.Insert(0, "--default-signal=" + signal);
        psi.FileName = "env";
        using var p = Process.Start(psi)!;
        var output = new List<string>();
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.Add(e.Data);
            if (e.Data.Contains("MenuState")) ready.Set();
        };
        p.BeginOutputReadLine();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(ready.Wait(Timeout), "the game never reached the menu");
        Process.Start("kill", ["-" + signal, p.Id.ToString()])!.WaitForExit();
        Assert.True(p.WaitForExit(Timeout), "the game did not quit on SIG" + signal);
        // The wait with a time limit may return while output events are still pending; this one
        // also waits for them, so the closing line is in the list when it is searched.
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await error}");
        lock (output) Assert.Contains(output, l => l.Contains("frames headless on SIG" + signal));
        // Opened only after the exit and closed again by the block. The fallback "none" differs
        // from the expected "0", so a missing key fails the check.
        using (var saved = PreferenceStore.Open(dir.File("data"))) // the folder lock is free again
            Assert.Equal("0", saved.GetString("XP", "none")); // written by the closing save
        var log = File.ReadAllText(dir.File("state-home/bitewater/bitewater.log"));
        Assert.Contains("frames headless on SIG" + signal, log);
    }

    /// <summary>
    /// Three steps share one recording: it is made, replayed, then shortened and refused. The
    /// shortening overwrites the file, so it has to come last.
    /// </summary>
    [TakesSeconds]
    [Fact]
    public void A_recorded_run_replays_from_its_file_alone_and_a_cut_recording_is_refused()
    {
        using var dir = new TempDir();
        var rec = dir.File("run.rec");
        var made = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "400", "--mission", "Map1_Day", "--autoplay", "--seed", "9", "--record", rec, "--data-dir", dir.File("data"));
        Assert.True(made.ExitCode == 0, made.Error);
        // Single throws unless exactly one such line exists; its text is used again for the replay
        // below.
        var recorded = made.Output.Split('\n').Single(l => l.Contains("Recorder > recorded"));
        Assert.Contains("Recorder > recorded " + rec + ": ", recorded);
        Assert.Contains("Replays > kept ", made.Output); // the replays folder keeps its copy too

        // Gets neither seed, mission nor data folder, so what the run needs has to come from the
        // recording.
        var replayed = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--replay", rec);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        // Takes what follows the first ": " of the recorder's line, so "Recorder > recorded
        // run.rec: S" yields "S", and expects the replay to report the same summary.
        Assert.Contains("Replay > the run matched its recording: " + recorded[(recorded.IndexOf(": ") + 2)..].Trim(), replayed.Output);

        // a run without --record is kept in the replays folder alone, and says only that
        var kept = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "400", "--mission", "Map1_Day", "--autoplay", "--seed", "9", "--data-dir", dir.File("data"));
        Assert.True(kept.ExitCode == 0, kept.Error);
        Assert.DoesNotContain("Recorder > recorded", kept.Output);
        Assert.Single(kept.Output.Split('\n'), l => l.Contains("Replays > kept "));

        // Drops the last 20 bytes and leaves the beginning intact, as in a recording whose writing
        // was broken off.
        File.WriteAllBytes(rec, File.ReadAllBytes(rec)[..^20]);
        var cut = GameProcess.Run(Timeout, Isolated(dir), "--replay", rec);
        Assert.Equal(1, cut.ExitCode);
        Assert.Contains("is cut short", cut.Error);
        Assert.DoesNotContain("   at ", cut.Error);
    }

    /// <summary>
    /// Both targets can be opened by name like a file, but writes to /dev/full fail for lack of
    /// space and a FIFO waits for a reader. The same message is expected for both, so the refusal
    /// rests on the kind of file, not on a failed write.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("a FIFO")]
    public void A_recording_is_never_written_into_a_device_or_a_FIFO(string target)
    {
        using var dir = new TempDir();
        var path = target;
        if (target == "a FIFO")
        {
            path = dir.File("run.rec");
            Process.Start("mkfifo", path)!.WaitForExit(); // opened for writing with no reader, it hung the game
        }
        var r = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "30", "--mission", "Map1_Day", "--record", path, "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains($"can't write the recording {path}: it is not a regular file", r.Error);
    }

    [TakesSeconds]
    [Fact]
    public void A_kill_during_play_never_tears_the_save()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Waits for 3, 5 and 7 hits in turn. The rounds share one data folder, so the second and
        // third start from what a killed game left behind.
        for (int round = 0; round < 3; round++)
        {
            var psi = GameProcess.StartInfo(Isolated(dir), "--headless", "--frames", "1000000", "--mission", "Map1_Day", "--autoplay", "--data-dir", data);
            // each round is killed after more hits, so somewhere else in the writes
            using var p = GameProcess.StartAndWaitForHits(psi, 3 + round * 2, Timeout, out bool hit);
            Assert.True(hit, "the bot never hit anything");
            // Kill sends SIGKILL, which a process can't handle, so the game gets no chance to
            // finish a write or clean up.
            p.Kill();
            p.WaitForExit();

            // the next start finds a whole file, no warning, and nothing left behind
            using var store = PreferenceStore.Open(data);
            // The key can be found only if the save was read back, so this shows that the file is
            // whole.
            Assert.True(store.HasKey("XP"));
            Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
            // Checked with the store already open, so it describes the folder as the next start
            // leaves it. The store is closed at the end of the round, which frees the folder for
            // the next game.
            Assert.Empty(Directory.GetFiles(data, ".prefs.json.*.tmp"));
        }
    }

    /// <summary>
    /// The first copy idles in its menu while a second runs 30 frames on the same folder. The
    /// second must warn and still finish with exit 0, leaving the save as it was.
    /// </summary>
    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_never_overwrites_the_first_ones_saves()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = Process.Start(GameProcess.StartInfo(Isolated(dir), "--headless", "--frames", "1000000", "--data-dir", data))!;
        var ready = new ManualResetEventSlim();
        first.OutputDataReceived += (_, e) => { if (e.Data?.Contains("MenuState") == true) ready.Set(); };
        first.BeginOutputReadLine();
        // Nobody looks at these lines; reading them keeps the stderr pipe from filling up and
        // blocking the first copy.
        first.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(Timeout), "the first copy never reached the menu");
            var save = Path.Combine(data, PreferenceStore.FileName);
            // its first save is written in the background and can land just after the menu comes up
            Assert.True(SpinWait.SpinUntil(() => File.Exists(save), Timeout), "the first copy never saved");
            // The write time is kept with the text because a save of identical content would not
            // show in the text alone.
            var before = (File.ReadAllText(save), File.GetLastWriteTimeUtc(save));
            var second = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(second.ExitCode == 0, second.Error);
            Assert.Contains("another copy of the game is using " + data, second.Error);
            Assert.Contains("is in use by another copy of the game", File.ReadAllText(dir.File("state-home/bitewater/bitewater.log")));
            // the first copy sits in the menu; a save by the second would have replaced the file
            Assert.Equal(before, (File.ReadAllText(save), File.GetLastWriteTimeUtc(save)));
        }
        finally
        {
            // An orderly quit, also after a failed assertion, so no copy is left running.
            // Process.Kill would end the game with another exit code than the 0 expected below.
            Process.Start("kill", ["-TERM", first.Id.ToString()])!.WaitForExit();
            first.WaitForExit();
        }
        Assert.Equal(0, first.ExitCode);
    }

    /// <summary>The cases that open a window.</summary>
    [TakesSeconds]
    public class InAWindow
    {
        /// <summary>
        /// The server here accepts connections but offers no GLX, so the game gets further than
        /// with an unreachable display and must name the different cause.
        /// </summary>
        [WindowFact]
        public void An_x_server_without_opengl_is_reported_with_exit_1()
        {
            using var dir = new TempDir();
            // the window library used to crash the process there (exit 139)
            using var server = new OwnXServer(glx: false);
            var env = Isolated(dir);
            env["DISPLAY"] = server.Display;
            env["WAYLAND_DISPLAY"] = null;
            var r = GameProcess.Run(Timeout, env, "--frames", "5", "--data-dir", dir.File("data"));
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
            // the server answered: what is missing is OpenGL, not the display
            Assert.Contains($"the display {server.Display} answered, but the X server has no GLX extension", r.Error);
            Assert.DoesNotContain("can't reach", r.Error);
        }

        /// <summary>
        /// Stops the X server under a game that has reached its menu. The exit code is 1 because
        /// the run was cut off, although the save and the closing line are still expected.
        /// </summary>
        [WindowFact]
        public async System.Threading.Tasks.Task When_the_display_goes_away_the_game_saves_and_logs_its_closing_line()
        {
            using var dir = new TempDir();
            using var server = new OwnXServer(glx: true);
            using var game = new RunningGame(dir, server, "MenuState > enter");
            await game.Reached();
            server.Stop();
            // before, the process hung in its exit, or ended without a word
            var (code, error) = await game.Exited();
            Assert.True(code == 1, $"exit {code}: {error}");
            Assert.Contains("bitewater: the display went away; the game saved and closed", error);
            // Complete at this point, because Exited has waited for the end of stdout.
            Assert.Contains("Launcher > closed after", game.Output);
            Assert.True(File.Exists(dir.File("data/" + PreferenceStore.FileName)));
        }

        [WindowFact]
        public async System.Threading.Tasks.Task A_window_resized_far_beyond_what_the_GL_makes_plays_on()
        {
            using var dir = new TempDir();
            using var server = new OwnXServer(glx: true);
            // the low quality draws the scene into a smaller picture first: the one the resize would make too large
            using var game = new RunningGame(dir, server, "set new state: GameState", "--mission", "Map1_Day", "--autoplay", "--quality", "low", "--frames", "60");
            // The resize has to wait until the mission is on screen; before that there may be no
            // window to find or no scene picture to enlarge.
            await game.Reached();
            // Looks the window up by its title on the test's own display; the titles it came
            // across go into the failure message.
            Assert.True(X11Windows.Resize(server.Display, "bitewater", 50000, 50000, out var seen), "the game's window was not found among " + seen);
            // before, the driver crashed the process (exit 139) after "FBO ... incomplete attachment"
            var (code, error) = await game.Exited();
            Assert.True(code == 0, $"exit {code}: {error}");
            Assert.Contains("RaylibWindow > the window was made 50000x50000", game.Output);
        }

        /// <summary>
        /// Carries a recording from a window run to a headless one, so the result must not depend
        /// on how or whether the frames were drawn.
        /// </summary>
        [WindowFact]
        public void A_run_recorded_in_a_window_replays_headless()
        {
            using var dir = new TempDir();
            var rec = dir.File("window.rec");
            // a window run used to end without finishing its recording, which then read as cut short; a small
            // window, as the recording is what is checked here, not the picture (it costs 40% less to draw)
            var made = GameProcess.Run(Timeout, Isolated(dir), "--frames", "120", "--mission", "Map1_Day", "--autoplay", "--record", rec, "--size", "640x360", "--data-dir", dir.File("data"));
            Assert.True(made.ExitCode == 0, made.Output + made.Error);
            var replayed = GameProcess.Run(Timeout, Isolated(dir), "--headless", "--replay", rec);
            Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
            Assert.Contains("Replay > the run matched its recording", replayed.Output);
        }

        [WindowFact]
        public void A_screenshot_or_an_icon_is_never_written_into_a_FIFO()
        {
            using var dir = new TempDir();
            // One FIFO serves both runs: the screenshot and the icon are written by different
            // options, and each must refuse it.
            var fifo = dir.File("shot.png");
            Process.Start("mkfifo", fifo)!.WaitForExit(); // with no reader the image writer blocked for ever
            var shot = GameProcess.Run(Timeout, Isolated(dir), "--frames", "5", "--screenshot", fifo, "--data-dir", dir.File("data"));
            Assert.True(shot.ExitCode == 1, $"exit {shot.ExitCode}: {shot.Error}");
            Assert.Contains($"bitewater: could not write the screenshot {fifo}: it is not a regular file", shot.Error);
            var icon = GameProcess.Run(Timeout, Isolated(dir), "--write-icon", fifo);
            Assert.True(icon.ExitCode == 1, $"exit {icon.ExitCode}: {icon.Error}");
            Assert.Contains("it is not a regular file", icon.Error);
        }

        /// <summary>
        /// Only the screenshot goes to the full disk; the data folder stays on the ordinary one, so
        /// a failed save can't be the cause of the exit code.
        /// </summary>
        [WindowFact]
        public void A_screenshot_into_a_full_disk_fails_with_exit_1_and_leaves_no_empty_file()
        {
            if (!SmallDisk.Possible) return;
            using var dir = new TempDir();
            using var disk = new SmallDisk();
            disk.Fill();
            var shot = disk.File("title.png");
            var r = GameProcess.Run(Timeout, Isolated(dir), "--frames", "3", "--screenshot", shot, "--data-dir", dir.File("data"));
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
            Assert.Contains("could not write the screenshot", r.Error);
            Assert.DoesNotContain("screenshot saved", r.Output);
            Assert.False(File.Exists(shot));
            // Single counts the files on the disk, so a partly written temporary under any name
            // would fail here as well.
            Assert.Single(Directory.GetFiles(disk.Path)); // the filler: no temporary left either
        }
    }
}
