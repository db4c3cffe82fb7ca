/*
 * Runs the real menu, and in places a whole run, to check that what the menu places works where
 * the player meets it. Most tests boot a MenuFixture with stored preferences, press a button by
 * name and read the labels or the active scene; those for launch options and for a finished run
 * start their own host. The first class covers layout, bindings and the switches for edition,
 * build and platform, taking its expectations from the current build so the same tests hold in
 * each. The second covers the local leaderboard, from a run being kept to the board that shows it,
 * along with the launch options. A scene change replaces the menu, so FindMenu has to follow
 * before Menu is used again.
 */
using System.Globalization;
using Bitewater.Engine;
using Bitewater.Game.Tests.Play;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>The bindings, switches and buttons the menu places, each doing its job where the player meets it.</summary>
public class MenuPlacementTests
{
    [Fact]
    public void The_menu_places_each_binding_switch_and_scene_button()
    {
        using var m = new MenuFixture();
        // An exact count catches a second copy as well as a missing one; the minimums leave room
        // for more of the same kind.
        var census = ComponentCensus.Take();
        Assert.Equal(1, census.Of<BindBestCharScore>());
        Assert.True(census.Of<BindPrefInt>() >= 1);
        Assert.True(census.Of<HideInPro>() >= 2); // the paid edition's offer and the video bonus
        Assert.True(census.Of<HideInFree>() >= 1);
        Assert.True(census.Of<HideInRelease>() >= 1);
        Assert.True(census.Of<PlatformSpecific>() >= 5);
        Assert.True(census.Of<SceneSwitchingButton>() >= 1);
        Assert.Equal(1, census.Of<LeaderboardScreen>());
    }

    [Fact]
    public void The_title_keeps_clear_of_the_corner_cards()
    {
        using var m = new MenuFixture();
        var title = m.Object("Title").GetComponent<UiWidget>()!.Rect.CanvasRect;
        foreach (var corner in new[] { "VideoBonus", "ProBadge", "Experience" })
        {
            // Canvas rectangles are compared, so the result is in layout units and not in the
            // pixels of the test's window.
            var r = m.Object(corner).GetComponent<UiWidget>()!.Rect.CanvasRect;
            Assert.True(title.Intersect(r).Width == 0, $"the title {title} runs into {corner} {r}");
        }
    }

    [Fact]
    public void The_character_card_shows_the_selected_hunters_best_score_through_its_binding()
    {
        // The experience comes from the game's own level table, so the hunter stays selectable
        // here when the unlock level or the curve changes. It is written in the invariant culture
        // because stored values are passed as text.
        int unlocked = GameManager.XPAtEndOfLevel(AlienTemplate.UnlockLevel - 2);
        // The two scores differ in length and value, so a label that kept showing the other
        // hunter's score would be noticed.
        using var m = new MenuFixture(("Highscore", "1234567"), ("HighscoreAlien", "99"), ("XP", unlocked.ToString(CultureInfo.InvariantCulture)));
        m.Click("Play");
        var label = m.Object("BestScore").GetComponent<Label>()!;
        Assert.NotNull(label.GetComponent<BindBestCharScore>());
        Assert.Equal("Best: 1,234,567", label.Text);
        m.Click("ArrowRight");
        Assert.Equal(PlayerType.Alien, GameRoot.Game.selectedPlayerType);
        Assert.Equal("Best: 99", label.Text);
        m.Click("ArrowLeft");
        Assert.Equal("Best: 1,234,567", label.Text);
    }

    [Fact]
    public void The_titles_experience_follows_the_stored_value()
    {
        using var m = new MenuFixture(("XP", "2500"));
        var label = m.Object("Experience").GetComponent<Label>()!;
        Assert.Equal("Experience: 2,500", label.Text);
        PlayerPrefsExt.SetInt(PrefKeys.XP, 2600);
        // No frame is stepped between the write and this read: the binding has to answer the
        // change itself.
        Assert.Equal("Experience: 2,600", label.Text);
    }

    [Fact]
    public void The_edition_and_the_build_decide_the_offer_the_ads_the_badge_and_the_ad_test()
    {
        using var m = new MenuFixture();
        Assert.Equal(!GameEdition.Pro, m.Object("ProEdition").ActiveSelf);
        Assert.Equal(!GameEdition.Pro, m.Object("VideoBonus").ActiveSelf);
        Assert.Equal(GameEdition.Pro, m.Object("ProBadge").ActiveSelf);
        // the ad test shows with the developer overlay, and never in a release build
        var adTest = m.Object("AdsDebug");
        // Switched on by hand first, since an object that was merely off already would pass in a
        // release build without its switch doing anything.
        adTest.SetActive(true);
        Assert.Equal(!GameEdition.Release, adTest.ActiveSelf);
    }

    [Fact]
    public void The_titles_first_row_shows_its_buttons_evenly_spaced_and_centred_over_the_second_in_either_edition()
    {
        using var m = new MenuFixture();
        RectF At(string name) => m.Object(name).GetComponent<UiRect>()!.CanvasRect;
        // The offer is hidden in the Pro edition, so the row is measured from the buttons that
        // show, sorted from left to right.
        var shown = new[] { "Music", "MoreGames", "ProEdition", "Privacy" }
            .Where(n => m.Object(n).ActiveInHierarchy).Select(At).OrderBy(r => r.X).ToArray();
        Assert.Equal(GameEdition.Pro ? 3 : 4, shown.Length);
        // The first gap is the measure for the others: a hidden button that still kept its place
        // would leave one gap wider than the rest.
        float gap = shown[1].X - (shown[0].X + shown[0].Width);
        for (int i = 1; i < shown.Length; i++)
            Assert.Equal(gap, shown[i].X - (shown[i - 1].X + shown[i - 1].Width), 0.01f);
        // Not sorted, unlike the row above: the centre below takes the first name as the left end
        // and the last as the right end, so this list has to follow the order on screen.
        var below = new[] { "Settings", "Achievements", "Leaderboard", "Replays" }.Select(At).ToArray();
        // Halfway between the left edge of the first button and the right edge of the last: edges
        // at 100 and 500 give 300.
        float centre = (shown[0].X + shown[^1].X + shown[^1].Width) / 2;
        Assert.Equal((below[0].X + below[^1].X + below[^1].Width) / 2, centre, 0.01f);
    }

    [Fact]
    public void Each_platform_gets_its_own_hints_and_browser_wording()
    {
        using var m = new MenuFixture();
        bool phone = GamePlatforms.Current is GamePlatform.Android or GamePlatform.IPhone;
        Assert.Equal(!phone, m.Object("Hint").ActiveInHierarchy);
        Assert.Equal(GamePlatforms.Current == GamePlatform.Android, m.Object("TouchHintAndroid").ActiveSelf);
        Assert.Equal(GamePlatforms.Current == GamePlatform.IPhone, m.Object("TouchHintIPhone").ActiveSelf);
        if (GameEdition.Pro) return; // the Pro edition has no offer, so no browser note to word
        m.Click("ProEdition");
        // The objects are named after the enum's values, as in BrowserNoteLinux. One of the three
        // shows on a desktop and none on a phone.
        foreach (var desktop in new[] { GamePlatform.Linux, GamePlatform.Windows, GamePlatform.MacOS })
            Assert.Equal(desktop == GamePlatforms.Current, m.Object("BrowserNote" + desktop).ActiveSelf);
    }

    [Fact]
    public void The_credits_button_opens_the_credits_and_their_back_button_the_title_again()
    {
        using var m = new MenuFixture();
        m.Click("Credits");
        m.Step();
        Assert.Equal(CreditsScene.SceneName, m.Game.Host.Scenes.ActiveScene.Name);
        m.Press(Key.Escape); // the back button answers Escape
        m.Step(2);
        Assert.Equal(MenuScene.SceneName, m.Game.Host.Scenes.ActiveScene.Name);
        // The menu was loaded anew on the way back, so the MenuState held from before the credits
        // is no longer the one on screen.
        m.FindMenu();
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
    }
}

public class LeaderboardScreenTests
{
    /// <summary>
    /// The dates are fixed and marked as UTC, so the board's conversion to local time can be worked
    /// out in the test whatever the machine's zone.
    /// </summary>
    static LeaderboardRun Run(int score, int hits = 10, float seconds = 60f, PlayerType who = PlayerType.Crocodile, int day = 1) =>
        new(score, hits, seconds, who, new DateTime(2026, 12, day, 10, 30, 0, DateTimeKind.Utc), EndGameType.Win);

    [Fact]
    public void The_best_scores_button_says_the_platform_board_is_missing_and_opens_the_local_board_by_keyboard()
    {
        using var m = new MenuFixture(("Highscore", "5000"));
        // Added lowest first, so the order 900, 300 on the board shows that it sorts. The run on
        // the other map must not appear there.
        LocalLeaderboard.Add(MapType.Map1_Day, Run(300, 12, 75.5f, PlayerType.Alien, 2));
        LocalLeaderboard.Add(MapType.Map1_Day, Run(900, 30, 88f));
        LocalLeaderboard.Add(MapType.Map2_Night, Run(50));
        m.ExpectLog(LogLevel.Warning, "Leaderboard > show leaderboard not implemented");
        m.Click("Leaderboard");
        var board = m.Menu.leaderboardScreen!;
        Assert.True(board.isOpen);
        Assert.Equal("Best score:  Crocodile 5,000   ·   Zibb 0", board.charactersLabel!.Text);
        Assert.Equal("Bitewater Beach · Day", board.missionLabel!.Text);
        Assert.Equal(["900", "300"], board.rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.score!.Text));
        var second = board.rows[1];
        // the date in the player's clock and the language's way (04/01/2027 10:30 in English)
        var local = new DateTime(2026, 12, 2, 10, 30, 0, DateTimeKind.Utc).ToLocalTime();
        // 75.5 seconds reads 1:15: the fraction is dropped, as rounding up would give 1:16.
        Assert.Equal(("12", "1:15", "Zibb", local.ToString("dd/MM/yyyy HH:mm", System.Globalization.CultureInfo.InvariantCulture)),
            (second.hits!.Text, second.time!.Text, second.hunter!.Text, second.date!.Text));
        Assert.False(board.emptyLabel!.GameObject.ActiveSelf);

        m.Click(board.Transform.FindDeep("NextMission")!.GameObject.GetComponent<Button>()!);
        Assert.Equal(MapType.Map1_Night, board.mission);
        Assert.True(board.emptyLabel.GameObject.ActiveSelf);
        Assert.All(board.rows, r => Assert.False(r.GameObject.ActiveSelf));
        // Two steps back from the night mission pass the first mission and wrap round to the last
        // one.
        m.Click(board.Transform.FindDeep("PreviousMission")!.GameObject.GetComponent<Button>()!);
        m.Click(board.Transform.FindDeep("PreviousMission")!.GameObject.GetComponent<Button>()!);
        Assert.Equal(MapType.Map3_Ocean_Night, board.mission);

        m.Press(Key.Escape);
        Assert.False(board.isOpen);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
        Assert.False(m.Menu.quitPopup!.ActiveSelf); // Escape closed the board and nothing else
    }

    [Fact]
    public void Show_leaderboard_opens_it_at_start()
    {
        using var game = new GameTestHost(launch: new GameLaunch { ShowScreen = "leaderboard" });
        // Opening the board by launch option logs the same warning as the title's button does.
        game.ExpectLog(LogLevel.Warning, "Leaderboard > show leaderboard not implemented");
        game.Boot(frames: 4);
        Assert.True(game.Find<MenuState>().leaderboardScreen!.isOpen);
    }

    [Fact]
    public void Show_credits_opens_the_credits_scene_and_its_button_leads_back_to_the_title()
    {
        using var game = new GameTestHost(launch: new GameLaunch { ShowScreen = "credits" });
        game.Boot(frames: 6);
        Assert.Equal(CreditsScene.SceneName, game.Host.Scenes.ActiveScene!.Name);
        GameObject.Find("BackToTitle")!.GetComponent<Button>()!.Click();
        game.Step(4);
        Assert.Equal(MenuScene.SceneName, game.Host.Scenes.ActiveScene!.Name);
        Assert.Null(LaunchSettings.TakeShowScreen()); // once per host: the title it returns to stays the title
    }

    [Fact]
    public void A_finished_run_goes_in_and_each_mission_keeps_its_five_best_best_first()
    {
        using var game = MapSceneHost.Enter(MapType.Map1_Day);
        // While the time scale is 0 the run's clock stands still, so the mission is started first.
        // The 120 frames are then about two seconds, which the range for Seconds below allows for.
        if (Time.TimeScale == 0f) GameState.instance!.OnMissionStart();
        game.Step(120);
        GameRoot.Game.EndGame(EndGameType.Die);
        var kept = Assert.Single(LocalLeaderboard.Runs(MapType.Map1_Day));
        Assert.Equal(GameRoot.Game.lastRun, kept);
        Assert.Equal((PlayerType.Crocodile, EndGameType.Die, GameRoot.Game.runHits), (kept.Character, kept.Result, kept.Hits));
        Assert.InRange(kept.Seconds, 1.5f, 2.1f);
        Assert.InRange((DateTime.UtcNow - kept.DateUtc).TotalMinutes, 0, 1);

        // Six more runs overfill the list of five, pushing out the 100 and the run just played. A
        // score of 50 is then below the lowest kept, 200, and Add answers null for a run it does
        // not keep.
        for (int i = 1; i <= 6; i++) LocalLeaderboard.Add(MapType.Map1_Day, Run(i * 100, day: i));
        Assert.Null(LocalLeaderboard.Add(MapType.Map1_Day, Run(50)));
        Assert.Equal([600, 500, 400, 300, 200], LocalLeaderboard.Runs(MapType.Map1_Day).Select(r => r.Score));
        Assert.Empty(LocalLeaderboard.Runs(MapType.Map1_Night));
    }

    /// <summary>
    /// Each row spoils one field in turn: score, hits, seconds, hunter and date, while the last row
    /// lacks its result. NaN and the hunter 7 matter because float.TryParse and Enum.TryParse
    /// accept them, so parsing alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("abc;1;2;Crocodile;2026-01-01T00:00:00Z;Win")]
    [InlineData("10;-1;2;Crocodile;2026-01-01T00:00:00Z;Win")]
    [InlineData("10;1;NaN;Crocodile;2026-01-01T00:00:00Z;Win")]
    [InlineData("10;1;2;7;2026-01-01T00:00:00Z;Win")]
    [InlineData("10;1;2;Crocodile;yesterday;Win")]
    [InlineData("10;1;2;Crocodile;2026-01-01T00:00:00Z")]
    public void A_kept_run_that_cannot_be_read_is_left_out_and_the_others_stand(string bad)
    {
        using var m = new MenuFixture();
        // One run per line, fields split by semicolons. The good line comes first and carries a
        // path as its replay name, so the test also shows that such a name is emptied while the
        // run itself is kept.
        Prefs.SetString(LocalLeaderboard.KeyOf(MapType.Map1_Day), "70;3;45.5;Alien;2026-01-01T12:00:00Z;Die;../../prefs.json\n" + bad + "\n");
        m.ExpectLog(LogLevel.Warning, "Leaderboard > 1 kept run(s) of Map1_Day could not be read and are left out");
        var runs = LocalLeaderboard.Runs(MapType.Map1_Day);
        var run = Assert.Single(runs);
        Assert.Equal((70, 3, 45.5f, PlayerType.Alien, EndGameType.Die), (run.Score, run.Hits, run.Seconds, run.Character, run.Result));
        Assert.Equal("", run.Replay); // only a plain file name of the replays folder is kept
    }
}
