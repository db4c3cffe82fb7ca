/*
 * Follows kept runs from the replay folder to the moment the player asks to watch one: listing,
 * tagging, paging, pruning and the links from the result popup and the leaderboard. Kept writes
 * small recordings into a temporary folder, and Game prepares a host whose recorder uses a library
 * on that same folder. Choosing a run leaves its path with ReplayTheatre, and Take hands it out
 * once, so each check uses up the request before the next choice is made. Recordings have to be in
 * the folder before the screen opens.
 */
using Bitewater.Engine;
using Bitewater.Game.Tests.Play;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>The Replays screen, the result popup's "Watch replay" and the board's links, driven by keys and pad alone.</summary>
public class ReplaysScreenTests
{
    /// <summary>A short recording in the library's folder, as a kept run looks.</summary>
    static string Kept(ReplayLibrary library, string name, MapType mission, PlayerType who, int points, int hits, string build = "test", int day = 1)
    {
        Directory.CreateDirectory(library.Folder);
        var path = Path.Combine(library.Folder, name);
        // The day sets the start time and with it the run's place in the list. The build is
        // compared with the running one, "test", so the default gives a run that can be watched.
        var header = new RunRecording { Build = build, Mission = mission, Seed = 3, StartedUtc = new DateTime(2026, 11, day, 9, 0, 0, DateTimeKind.Utc) };
        using var w = new RunRecordingWriter(path, header);
        // 90 frames of 1/60 s make 1.5 s, which the list shows as "0:01". Hits fall one per frame
        // from frame 0, so at most 90 can be written.
        for (int f = 0; f < 90; f++)
        {
            w.Frame(1f / 60f, 1f);
            if (f < hits) w.Hit(new RunRecording.Hit(f, ScoringObjectType.Human));
        }
        w.Character(who);
        w.Summary(points);
        // The character and the points go in after the frames and before Finish. The writer is
        // disposed on the way out, so the file is closed when the caller receives the path.
        w.Finish();
        return path;
    }

    /// <summary>
    /// Folder and build name are the same for the recorder and the library handed back. The host is
    /// not booted yet, so a test can fill the folder first.
    /// </summary>
    static (GameTestHost game, ReplayLibrary library) Game(TempDir dir, GameLaunch? launch = null)
    {
        var game = new GameTestHost(dataDir: dir.Path, launch: launch);
        var library = new ReplayLibrary(dir.Path, "test");
        RunRecorder.Record(game.Host, null, "test", library);
        return (game, library);
    }

    /// <summary>
    /// Inside this class the names Input and Key mean these members, which is why the tests write
    /// Engine.Key.Tab for the key itself.
    /// </summary>
    static ScriptedInput Input => Engine.Input.System!.Scripted!;
    static void Key(GameTestHost g, Key k) { Input.Press(k); g.Step(2); }
    static void Pad(GameTestHost g, GamepadButton b) { Input.GamepadConnected = true; Input.PressPad(b); g.Step(2); }
    /// <summary>
    /// Null when nothing has the focus, so the loops that compare it with a name simply go on.
    /// </summary>
    static string? Focused => UiSystem.For(GameHost.Current)!.Focused?.Name;

    [Fact]
    public void The_list_shows_each_kept_run_marks_the_best_and_the_broken_and_a_key_or_the_pad_watches_one()
    {
        using var dir = new TempDir();
        var (game, library) = Game(dir, new GameLaunch { ShowScreen = "replays" });
        // Disposal runs in reverse order of declaration, so the game ends before its temporary
        // folder does.
        using var _ = game;
        var best = Kept(library, "a.bwrec", MapType.Map1_Day, PlayerType.Crocodile, 900, 4, day: 3);
        Kept(library, "b.bwrec", MapType.Map1_Day, PlayerType.Crocodile, 300, 2, day: 4);
        Kept(library, "c.bwrec", MapType.Map2_Night, PlayerType.Alien, 120, 1, build: "an old one", day: 5);
        // Bytes that do not form a recording. The file must still get a row, marked as damaged and
        // not pressable, and must not spoil the rest of the list.
        File.WriteAllBytes(Path.Combine(library.Folder, "d.bwrec"), "BWREC\u0002not a run"u8.ToArray());
        game.Boot(frames: 4);
        var screen = game.Find<MenuState>().replaysScreen!;
        Assert.True(screen.isOpen);
        var shown = screen.rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        var byFile = shown.ToDictionary(r => r.entry!.FileName);
        Assert.Equal(("Bitewater Beach · Day", "Crocodile", "900", "4", "0:01", "BEST"),
            (byFile["a.bwrec"].mission!.Text, byFile["a.bwrec"].hunter!.Text, byFile["a.bwrec"].score!.Text, byFile["a.bwrec"].hits!.Text, byFile["a.bwrec"].length!.Text, byFile["a.bwrec"].tag!.Text));
        // Both a and b are day runs on map 1, with 900 against 300 points, so only a carries the
        // tag.
        Assert.Equal("", byFile["b.bwrec"].tag!.Text);
        Assert.Equal("OTHER BUILD", byFile["c.bwrec"].tag!.Text);
        Assert.StartsWith("DAMAGED", byFile["d.bwrec"].tag!.Text);
        Assert.False(byFile["c.bwrec"].button!.Interactable);
        Assert.False(byFile["d.bwrec"].button!.Interactable);

        // keyboard: Tab to the best run, Enter watches it
        for (int i = 0; i < 12 && Focused != byFile["a.bwrec"].Name; i++) Key(game, Engine.Key.Tab);
        Assert.Equal(byFile["a.bwrec"].Name, Focused);
        Key(game, Engine.Key.Enter);
        Assert.Equal(best, ReplayTheatre.Take(game.Host));
        Assert.Null(ReplayTheatre.Take(game.Host)); // once

        // pad: up to the newer run above it (the best is the oldest, at the bottom), A watches it, B leaves
        Pad(game, GamepadButton.DPadUp);
        var next = Focused;
        Assert.NotEqual(byFile["a.bwrec"].Name, next);
        Pad(game, GamepadButton.A);
        Assert.Equal(byFile["b.bwrec"].Name, next);
        Assert.Equal(Path.Combine(library.Folder, "b.bwrec"), ReplayTheatre.Take(game.Host));
        Pad(game, GamepadButton.B);
        Assert.False(screen.isOpen);
    }

    [Fact]
    public void Many_runs_page_through_and_the_folder_keeps_the_last_twenty_and_each_best()
    {
        using var dir = new TempDir();
        var (game, library) = Game(dir);
        using var _ = game;
        game.Boot();
        // the best of map 2 is the oldest run of all
        Kept(library, "best.bwrec", MapType.Map2_Day, PlayerType.Crocodile, 5000, 3, day: 1);
        // Points rise with the date, so run23 is both the newest and the best of map 1. Pruning
        // keeps run04 to run23 as the last twenty and best.bwrec as the best of its own map, 21 in
        // all.
        for (int i = 0; i < 24; i++) Kept(library, $"run{i:00}.bwrec", MapType.Map1_Day, PlayerType.Crocodile, 10 + i, 1, day: 2 + i);
        library.Prune();
        var left = library.List();
        Assert.Equal(ReplayLibrary.KeepLast + 1, left.Count);
        Assert.Contains(left, e => e.FileName == "best.bwrec" && e.Best);
        Assert.DoesNotContain(left, e => e.FileName == "run00.bwrec");

        game.Find<MenuState>().ShowReplays();
        var screen = game.Find<MenuState>().replaysScreen!;
        Assert.Equal(3, screen.pageCount);
        Assert.Equal("Page 1 of 3  ·  21 runs", screen.pageLabel!.Text);
        // The page index counts from 0 while the label counts from 1: two clicks lead from index 0
        // to index 2, the last of the three pages, where the older button goes dead.
        screen.olderButton!.Click();
        screen.olderButton.Click();
        Assert.Equal(2, screen.page);
        Assert.False(screen.olderButton.Interactable);
        Assert.Equal("best.bwrec", screen.rows.Last(r => r.GameObject.ActiveSelf).entry!.FileName);
    }

    [Fact]
    public void The_result_popup_watches_the_run_just_played_and_the_board_links_it()
    {
        using var dir = new TempDir();
        var (game, library) = Game(dir);
        using var _ = game;
        game.AllowLog(LogLevel.Warning, "Leaderboard > ApplyAchievement not implemented", "the desktop has no platform leaderboard");
        game.Boot();
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(3);
        var state = GameState.instance!;
        // A time scale of zero means the run is still held. Starting the mission releases it, so
        // that the 90 frames below are really played.
        if (Time.TimeScale == 0f) state.OnMissionStart();
        game.Step(90);
        GameRoot.Game.EndGame(EndGameType.Die);
        // The run is kept and the popup comes up over the next frames, so the folder is read only
        // after them.
        game.Step(3);
        var kept = Assert.Single(library.List());
        var watch = state.endGamePopup!.transformFind("WatchReplay");
        Assert.True(watch.ActiveInHierarchy);
        for (int i = 0; i < 8 && Focused != "WatchReplay"; i++) Key(game, Engine.Key.Tab);
        Key(game, Engine.Key.Enter);
        Assert.Equal(kept.Path, ReplayTheatre.Take(game.Host));

        // back in the menu, the board's entry of that run has its replay
        state.OnReturnToMenu();
        game.Step(4);
        var run = Assert.Single(LocalLeaderboard.Runs(MapType.Map1_Day));
        // The board stores just the file name, while watching the row further down yields the full
        // path.
        Assert.Equal(kept.FileName, run.Replay);
        game.ExpectLog(LogLevel.Warning, "Leaderboard > show leaderboard not implemented");
        var menu = game.Find<MenuState>();
        // The platform board only gives the expected warning; the local board must open all the
        // same and show the run in its first row.
        menu.OnHighscorePressed();
        var row = menu.leaderboardScreen!.rows[0];
        Assert.True(row.watchButton!.GameObject.ActiveSelf);
        row.Watch();
        Assert.Equal(kept.Path, ReplayTheatre.Take(game.Host));
    }
}

static class PopupFind
{
    /// <summary>
    /// Searches the whole tree below root and throws with the missing name, so a renamed object is
    /// reported clearly rather than as a null reference later.
    /// </summary>
    public static GameObject transformFind(this GameObject root, string name) =>
        root.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException("no " + name);
}
