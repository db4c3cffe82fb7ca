/*
 * Tests the replay player by watching one recorded bot run, made on first use and shared by the
 * tests. Each test gets a player of its own from Watch and moves it with Play and Seek, or through
 * Keys, which feeds it input snapshots as a shown frame would. Results are checked through the
 * player's properties, by comparing State strings, or by comparing the recorder's Seen with the
 * recording. The shared recording must not be altered, because other tests read it too.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Watching a recorded run: playing, speeds, one frame on, seeking, the cameras and the HUD, by keys and pad alone.</summary>
// all start first: they wait for the one recording, then each watches it for seconds
[TakesSeconds]
public class ReplayPlayerTests
{
    /// <summary>
    /// The pad test jumps 30 s on and then 30 s back, and expects the run's end and then its start,
    /// so the recording has to last more than 10 s but no more than about 30 s.
    /// </summary>
    const int RunFrames = 2100;

    /// <summary>The bot's run of map 1 by day, recorded once for these tests.</summary>
    static readonly Lazy<RunRecording> Run = new(() =>
    {
        // Lazy runs this once even when several threads ask together, and the others wait for its
        // value.
        using var dir = new TempDir();
        using (var game = new GameTestHost(seed: 5, launch: new GameLaunch { Autoplay = true, Mission = MapType.Map1_Day }))
        {
            var recorder = RunRecorder.Record(game.Host, dir.File("run.bwrec"), "test");
            LaunchSettings.Install(game.Host);
            game.Host.Start(0);
            game.Step(RunFrames);
            recorder.Finish();
        }
        // Read only after the recorder has finished and its host is gone, but before the folder is
        // deleted; the recording then lives in memory.
        return RunRecording.Read(dir.File("run.bwrec"));
    });

    static ReplayPlayer Watch()
    {
        TestLog.Allow(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        return new ReplayPlayer(Run.Value, ReplayPlayer.HeadlessHost);
    }

    /// <summary>What the run looks like now, to the last bit.</summary>
    static string State(ReplayPlayer p)
    {
        // The values below are reached through statics, so this player's host has to be the
        // current one first. The R format writes floats so that they read back exactly, which lets
        // a tiny drift show in the text. With no player the position reads as zero.
        p.Host.MakeCurrent();
        var g = GameRoot.Game;
        var at = GameRoot.Player?.Position ?? Vector3.Zero;
        return $"frame {p.Frame} hits {g.runHits} points {g.runPoints} energy {g.energy:R} left {g.timeLeft:R} at {at.X:R},{at.Y:R},{at.Z:R} xp {g.xp}";
    }

    /// <summary>
    /// Advances in shown frames of 1/60 s until the player has reached the given frame; above
    /// normal speed it may land past it. The guard ends the loop if the player stops moving,
    /// without an error, so callers have to check where it got to.
    /// </summary>
    static void Play(ReplayPlayer p, int frames)
    {
        p.Paused = false;
        for (int guard = 0; p.Frame < frames && guard < 100000; guard++) p.Advance(1f / 60f);
    }

    [Fact]
    public void A_seek_forward_or_back_lands_on_the_state_that_playing_to_that_frame_reaches()
    {
        Assert.True(Run.Value.Hits.Count >= 3, Run.Value.Describe());
        // In a run of 1800 frames this is 1200, and the later seek to 200 frames beyond it is
        // still inside the run.
        int target = Run.Value.Frames.Count * 2 / 3;
        // playing there and seeking there are two hosts: side by side, on two threads
        var playing = new Beside<string>(() =>
        {
            using var played = Watch();
            played.SetSpeed(1f);
            Play(played, target);
            Assert.Equal(target, played.Frame);
            return State(played);
        });

        using var sought = Watch();
        sought.Seek(target);
        string expected = playing.Result;
        Assert.Equal(expected, State(sought));
        sought.Seek(target + 200); // on past it, then back: the run is run again from its start
        sought.Seek(target);
        Assert.Equal(expected, State(sought));
        // Going back almost to the start makes the next seek cover nearly the whole distance
        // again.
        sought.Seek(12);
        sought.Seek(target);
        Assert.Equal(expected, State(sought));
    }

    /// <summary>
    /// The seeks go back to a fifth, on to three quarters and back to a third before the rest is
    /// played. Seen must still equal one plain run, so hits from stretches that were run more than
    /// once must not be counted twice.
    /// </summary>
    [Fact]
    public void At_four_times_and_after_seeking_back_and_forth_the_replay_matches_its_recording_hit_for_hit()
    {
        using var p = Watch();
        p.SetSpeed(4f);
        Assert.Equal(4f, p.Speed);
        Play(p, p.FrameCount / 2);
        p.Seek(p.FrameCount / 5);
        p.Seek(p.FrameCount * 3 / 4);
        p.Seek(p.FrameCount / 3);
        Play(p, p.FrameCount - 1);
        Assert.True(p.AtEnd);
        Assert.True(p.Paused, "the end pauses");
        Assert.Null(p.Recorder.Drift);
        Assert.Null(Run.Value.FirstDifference(p.Recorder.Seen));
    }

    sealed class Keys(ReplayPlayer p)
    {
        /// <summary>
        /// The player is given both snapshots, so it can tell a key that has just gone down from
        /// one that is held.
        /// </summary>
        readonly InputSnapshot before = new(), now = new();

        public void Key(Key k) => Once(s => s.Keys[(int)k] = true);
        public void Pad(GamepadButton b) => Once(s => { s.GamepadConnected = true; s.GamepadButtons[(int)b] = true; });

        /// <summary>Held for <paramref name="frames"/> shown frames.</summary>
        public void Hold(Action<InputSnapshot> held, int frames)
        {
            for (int i = 0; i < frames; i++) Frame(held);
        }

        /// <summary>
        /// One frame down and one frame up, so that pressing the same key again counts as a new
        /// press. Each press therefore takes two shown frames, during which an unpaused replay goes
        /// on.
        /// </summary>
        void Once(Action<InputSnapshot> down)
        {
            Frame(down);
            Frame(_ => { });
        }

        void Frame(Action<InputSnapshot> set)
        {
            // The copy must come before the clear, or the last frame's input would be lost.
            before.CopyFrom(now);
            now.Clear();
            set(now);
            p.Update(1f / 60f, now, before);
        }
    }

    [Fact]
    public void The_keyboard_drives_play_pause_speed_one_frame_seek_the_cameras_the_hud_and_the_way_out()
    {
        using var p = Watch();
        var keys = new Keys(p);
        Assert.False(p.Paused);
        keys.Hold(_ => { }, 20);
        Assert.InRange(p.Frame, 18, 20);
        keys.Key(Key.Space);
        Assert.True(p.Paused);
        // From here the replay is paused, so the two shown frames of each press add nothing, and
        // the exact frame numbers below show single stepping alone.
        int at = p.Frame;
        keys.Key(Key.Period);
        Assert.Equal(at + 1, p.Frame);
        keys.Key(Key.Comma);
        Assert.Equal(at, p.Frame);
        keys.Key(Key.RightBracket);
        keys.Key(Key.RightBracket);
        Assert.Equal(4f, p.Speed);
        // Four presses go from 4 through 2, 1 and 0.5 to 0.25; the other two show that the speed
        // stops there.
        for (int i = 0; i < 6; i++) keys.Key(Key.LeftBracket);
        Assert.Equal(0.25f, p.Speed);
        keys.Key(Key.Digit5);
        Assert.InRange(p.Time, p.Length * 0.5 - 0.1, p.Length * 0.5 + 0.1);
        double before = p.Time;
        keys.Key(Key.Right);
        Assert.InRange(p.Time - before, 4.9, 5.1);
        keys.Key(Key.Home);
        Assert.Equal(0, p.Frame);
        keys.Key(Key.End);
        Assert.True(p.AtEnd);

        Assert.Equal("Follow camera", p.Overlay!.CameraLabel.Text);
        keys.Key(Key.C);
        Assert.True(p.FreeCamera);
        Assert.Equal("Free camera", p.Overlay.CameraLabel.Text);
        var start = p.FreeCameraPosition;
        // Thirty shown frames are half a second, so the camera has to average more than 6 units a
        // second to pass.
        keys.Hold(s => s.Keys[(int)Key.W] = true, 30);
        Assert.True(Vector3.Distance(start, p.FreeCameraPosition) > 3f, $"the free camera stayed at {p.FreeCameraPosition}");
        // the game's own camera goes on following: the run does not see the free one
        Assert.NotNull(Camera.Main);
        Assert.NotEqual(p.FreeCameraPosition, Camera.Main!.Transform.Position);

        keys.Key(Key.H);
        var ui = p.Host.GetSystem<UiSystem>()!;
        // Only the game's own UI is hidden; the overlay has to stay, since it belongs to the
        // player being driven.
        Assert.All(ui.Roots.Where(r => r != p.Overlay.Root), r => Assert.True(r.Hidden));
        Assert.False(p.Overlay.Root.Hidden);
        keys.Key(Key.H);
        Assert.All(ui.Roots, r => Assert.False(r.Hidden));
        Assert.Equal(Run.Value.Hits.Count, p.Overlay.HitMarks);

        keys.Key(Key.Escape);
        Assert.True(p.Finished);
    }

    [Fact]
    public void The_pad_alone_drives_it_too()
    {
        using var p = Watch();
        var pad = new Keys(p);
        pad.Pad(GamepadButton.A);
        Assert.True(p.Paused);
        int at = p.Frame;
        pad.Pad(GamepadButton.X);
        Assert.Equal(at + 1, p.Frame);
        pad.Pad(GamepadButton.RightBumper);
        Assert.Equal(2f, p.Speed);
        pad.Pad(GamepadButton.LeftBumper);
        pad.Pad(GamepadButton.LeftBumper);
        Assert.Equal(0.5f, p.Speed);
        // The replay is paused a few frames from its start, so two jumps of 5 s land near 10 s,
        // within the 0.1 s allowed.
        pad.Pad(GamepadButton.DPadRight);
        pad.Pad(GamepadButton.DPadRight);
        Assert.InRange(p.Time, 9.9, 10.1);
        pad.Pad(GamepadButton.DPadLeft);
        Assert.InRange(p.Time, 4.9, 5.1);
        pad.Pad(GamepadButton.DPadUp); // 30 s on: this run is shorter, so its end
        Assert.True(p.AtEnd);
        pad.Pad(GamepadButton.DPadDown); // and 30 s back: its start
        Assert.Equal(0, p.Frame);
        pad.Pad(GamepadButton.Y);
        Assert.True(p.FreeCamera);
        var start = p.FreeCameraPosition;
        // The snapshot is cleared before each frame, so the pad has to be marked as connected
        // every time.
        pad.Hold(s => { s.GamepadConnected = true; s.GamepadAxes[(int)GamepadAxis.LeftY] = 1f; }, 30);
        Assert.True(Vector3.Distance(start, p.FreeCameraPosition) > 3f);
        pad.Pad(GamepadButton.Back);
        Assert.False(p.HudVisible);
        pad.Pad(GamepadButton.B);
        Assert.True(p.Finished);
    }

    /// <summary>
    /// Opens the watcher inside a running game that has a save, as the menu would, and checks that
    /// disposing it makes the outer host current again. The run must score at least three hits, so
    /// that there was something that could have leaked into the save.
    /// </summary>
    [Fact]
    public void Watching_from_the_players_game_leaves_its_save_its_board_and_its_replays_untouched()
    {
        using var dir = new TempDir();
        using (var first = new GameTestHost(dataDir: dir.Path).Boot())
        {
            PlayerPrefsExt.SetInt(PrefKeys.XP, 1234);
            LocalLeaderboard.Add(MapType.Map1_Day, new LeaderboardRun(5, 1, 10f, PlayerType.Crocodile, DateTime.UtcNow, EndGameType.Die));
        }
        var prefs = Path.Combine(dir.Path, "prefs.json");
        var saved = File.ReadAllBytes(prefs);

        using (var game = new GameTestHost(dataDir: dir.Path).Boot())
        {
            using (var p = Watch())
            {
                p.SetSpeed(4f);
                Play(p, p.FrameCount - 1);
                Assert.True(p.Recorder.Seen.Hits.Count >= 3);
            }
            // the player's game goes on where it was
            Assert.Same(game.Host, GameHost.Current);
            game.Step(5);
            Assert.Equal(1234, PlayerPrefsExt.GetInt(PrefKeys.XP, 0));
            Assert.Single(LocalLeaderboard.Runs(MapType.Map1_Day));
        }
        // Compared after the second game is disposed, so anything written at shutdown is covered
        // as well.
        Assert.Equal(saved, File.ReadAllBytes(prefs));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, ReplayLibrary.FolderName)));
    }
}
