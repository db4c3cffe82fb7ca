/*
 * Checks the parts of the menu that present missions: the tiles with their new, complete and lock
 * markers, the tabbed pages, the task rows and the briefing. Some tests click through the real
 * level select of a MenuFixture. Others build a lone button or row by hand, so that its fields can
 * be set to cases the menu does not offer. Components built by hand need their fields filled
 * before they are used, which is why they are set in the callback given to AddComponent or Make.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

public class MissionUiTests
{
    /// <summary>
    /// Tiles are named after their enum value, for example "Mission Map1_Day". The result belongs
    /// to the menu of the moment, so it has to be fetched again after a return to the menu.
    /// </summary>
    static MissionButton Tile(MenuFixture m, MapType key) => m.Object("Mission " + key).GetComponent<MissionButton>()!;

    [Fact]
    public void A_mission_started_once_shows_the_played_marker_on_the_next_visit_to_the_menu()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        var day = Tile(m, MapType.Map1_Day);
        Assert.Equal("Breakfast on the Boardwalk", day.levelName!.Text);
        Assert.True(day.newLabel!.ActiveSelf);
        Assert.False(day.completeLabel!.ActiveSelf);
        Assert.False(day.lockIcon!.ActiveSelf);
        Assert.True(day.GetComponent<Button>()!.Interactable);

        // the start marks the mission played, as a run does
        m.Game.Play(MapType.Map1_Day);
        // Resetting leads back to the menu scene. The frames let it load, and then both the menu
        // and the tile are looked up afresh, since the earlier ones belong to the scene that was
        // left.
        GameRoot.Game.ResetGame();
        m.Step(2);
        m.FindMenu();
        m.Click("Play");
        day = Tile(m, MapType.Map1_Day);
        Assert.True(day.completeLabel!.ActiveSelf);
        Assert.False(day.newLabel!.ActiveSelf);
        // the night mission is still locked by the rules, yet its button is pressable and shows as new
        var night = Tile(m, MapType.Map1_Night);
        Assert.True(night.newLabel!.ActiveSelf);
        Assert.True(night.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_button_for_a_key_without_a_mission_hides_and_warns_at_each_enable()
    {
        using var m = new MenuFixture();
        m.ExpectLog(LogLevel.Warning, "MissionButton > linked mission not found: 42");
        var go = new GameObject("Orphan", m.Menu.stateUI!.Transform);
        // The object is off while the component is added, so its first enable comes at
        // SetActive(true) below, when missionKey is already set.
        go.SetActive(false);
        var button = go.AddComponent<MissionButton>(b => b.missionKey = (MapType)42);
        go.SetActive(true);
        Assert.False(go.ActiveSelf);
        // The button switched its own object off during the first enable, so this is a real second
        // enable and brings the second of the two warnings counted below.
        go.SetActive(true);
        Assert.Equal(2, m.Log.Count("MissionButton > linked mission not found: 42"));
        Assert.Null(button.linkedMission);
    }

    [Fact]
    public void Tabs_show_one_page_at_a_time()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        var tabs = m.Menu.levelSelectScreen!.GetComponentInChildren<MissionTabs>()!;
        // The first page is up without any tab being pressed.
        Assert.Same(tabs.pages[0], tabs.shownPage);
        m.Click("Tab2");
        Assert.True(tabs.pages[1]!.ActiveSelf);
        Assert.False(tabs.pages[0]!.ActiveSelf);
        m.Click("Mission Map2_Night");
        Assert.Equal(MapType.Map2_Night, GameRoot.Game.selectedMapType);
        // Asking for the page already shown must not hide it, as could happen if the old page were
        // switched off last.
        tabs.ChangePage(tabs.pages[1]);
        Assert.True(tabs.pages[1]!.ActiveSelf);
    }

    /// <summary>
    /// Builds one task row by hand and hands out its parts, so a test can check each icon and the
    /// caption directly.
    /// </summary>
    static TaskListItem Row(string name, out GameObject kill, out GameObject find, out GameObject star, out Label caption)
    {
        var go = new GameObject(name);
        kill = new GameObject("kill", go.Transform);
        find = new GameObject("find", go.Transform);
        star = new GameObject("star", go.Transform);
        caption = new GameObject("caption", go.Transform).AddComponent<Label>();
        // A lambda cannot capture out parameters, so the callback below works on local copies that
        // refer to the same objects.
        var (k, f, s, c) = (kill, find, star, caption);
        var item = go.AddComponent<TaskListItem>(i =>
        {
            i.captionLabel = c;
            i.achievementIcon = s;
            i.icons = [new TaskIconBinding { taskType = TaskType.Kill, icon = k }, new TaskIconBinding { taskType = TaskType.Find, icon = f }];
        });
        GameObject.Instantiate(go);
        // The row returned is the one on the object built above; the result of Instantiate is not
        // used.
        return item;
    }

    [Fact]
    public void A_row_shows_a_task_with_its_kinds_icon_or_an_achievement_with_its_progress()
    {
        using var m = new MenuFixture();
        var row = Row("row", out var kill, out var find, out var star, out var caption);
        var task = m.Game.Kill(ScoringObjectType.Human, 12);
        // Only the kind is changed, so the caption still speaks of destroying while the icon must
        // follow taskType and show find.
        task.taskType = TaskType.Find;
        row.FillData(task);
        Assert.Equal("Destroy 12 people", caption.Text);
        Assert.True(find.ActiveSelf);
        Assert.False(kill.ActiveSelf);
        Assert.False(star.ActiveSelf);

        var achievement = m.Game.Achievement(PrefKeys.Achievement3, 5, ScoringObjectType.Boat);
        // The achievement is put in place before the run starts, so that the two boat hits count
        // towards its goal of 5 and the caption reads "2 of 5".
        m.Game.UseAchievements(achievement);
        m.Game.Play(MapType.Map1_Day);
        m.Game.Hit(ScoringObjectType.Boat, 2);
        row.FillData(achievement);
        Assert.Equal("Test Achievement3 2 of 5", caption.Text);
        Assert.True(star.ActiveSelf);
        Assert.True(find.ActiveSelf); // the task icons stay as they were
    }

    /// <summary>
    /// Three rows meet one, three and five tasks: spare rows go off, an exact fit fills them all,
    /// and tasks beyond the third are left out without an error.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(5, new[] { true, true, true })]
    public void The_briefing_fills_one_row_per_task_and_switches_off_the_rest(int taskCount, bool[] rowsOn)
    {
        using var m = new MenuFixture();
        var rows = new TaskListItem?[3];
        for (int i = 0; i < 3; i++) rows[i] = Row("row" + i, out _, out _, out _, out _);
        // Task i asks for i + 2 chairs, so each row has its own text and a mix-up in order would
        // show: row 0 reads 2 chairs and row 2 reads 4.
        var tasks = Enumerable.Range(0, taskCount).Select(i => (Task?)m.Game.Kill(ScoringObjectType.Chair, i + 2)).ToArray();
        var mission = m.Game.Mission(MapType.Map2_Day, PrefKeys.Map21, tasks);
        var info = m.Game.Make<MissionInfoUI>("briefing", b => b.tasks = rows);

        info.FillData(mission);
        Assert.Equal(rowsOn, rows.Select(r => r!.GameObject.ActiveSelf));
        Assert.Equal("Destroy 2 chairs", rows[0]!.captionLabel!.Text);
        if (taskCount >= 3) Assert.Equal("Destroy 4 chairs", rows[2]!.captionLabel!.Text);
    }

    [Fact]
    public void The_level_select_briefs_the_chosen_mission()
    {
        using var m = new MenuFixture();
        m.Click("Play");
        m.Click("Mission Map1_Night");
        // The briefing is read one frame after the click, once it has taken up the new choice.
        m.Step();
        var brief = m.Object("Briefing");
        Assert.Equal("Moonlight Snack", brief.Transform.Find("Title")!.GameObject.GetComponent<Label>()!.Text);
        var rows = brief.GetComponent<MissionInfoUI>()!.tasks;
        Assert.Equal(["Destroy 12 people", "Destroy 6 chairs", "Destroy 4 tables"], rows.Select(r => r!.captionLabel!.Text));
        // The first visit selects Map1_Day by itself, so the marker must have moved from the day
        // tile to the night tile.
        Assert.True(m.Object("Mission Map1_Night").Transform.Find("Selected")!.GameObject.ActiveSelf);
        Assert.False(m.Object("Mission Map1_Day").Transform.Find("Selected")!.GameObject.ActiveSelf);
    }
}
