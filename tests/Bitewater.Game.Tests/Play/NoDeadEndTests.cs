/*
 * Checks that a run can be left again, whatever mission or map fault it started with. Both
 * theories load a map, wait in UntilPlaying for an active GameState, and pass it to
 * PlayToTheEndAndLeave, which goes through briefing, pause, death and the Menu button. The mission
 * theory runs on MenuFixture, while the fault theory builds its own GameHost with a broken map, so
 * the shared helpers take the stepping as a delegate. The helpers read global game objects and
 * therefore need a started host.
 */
using Bitewater.Engine;
using Bitewater.Game.Tests.UI;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Every mission, and a map that lacks what it needs, starts, ends in the result popup and leads back to the menu.</summary>
public class NoDeadEndTests
{
    /// <summary>
    /// Built from the enum, so a newly added map type is tested without touching this list. It
    /// would then fall into the default arm of the scene index switch below, which expects map 3.
    /// </summary>
    public static TheoryData<MapType> Missions() => new(Enum.GetValues<MapType>().Where(m => m != MapType.None));

    static GameState UntilPlaying(Action step)
    {
        // The pattern fails for a missing state as well as for an inactive one, so the wait covers
        // both loading and mission start, for at most 40 calls.
        for (int i = 0; i < 40 && GameObject.FindObjectOfType<GameState>() is not { isActive: true }; i++) step();
        var state = GameObject.FindObjectOfType<GameState>();
        Assert.True(state is { isActive: true }, "no play state was entered");
        return state!;
    }

    static Button ButtonOn(GameObject screen, string name) =>
        screen.Transform.FindDeep(name)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + name);

    /// <summary>Start from a briefing that holds the run, pause and continue by key, burn the energy, then Menu on the popup by mouse.</summary>
    static void PlayToTheEndAndLeave(GameHost host, GameState state, Action<int> step)
    {
        var input = Input.System!.Scripted!;
        // Not all missions open on a briefing. Where one is up it must be dismissed first, as it
        // holds the run.
        if (state.missionListUI is { } briefing && briefing.GameObject.ActiveInHierarchy)
        {
            input.Click(ButtonOn(briefing.GameObject, "Start").Rect.ScreenRect.Center);
            step(2);
            Assert.False(briefing.GameObject.ActiveInHierarchy, "START leaves the briefing up");
        }
        Assert.True(state.hudScreen!.ActiveInHierarchy, "no HUD");
        input.Press(Key.Escape);
        step(2);
        Assert.True(state.pauseScreen!.ActiveInHierarchy, "Escape shows no pause screen");
        input.Press(Key.Escape);
        step(2);
        Assert.False(state.pauseScreen.ActiveInHierarchy);

        // Leaves so little energy that the next two frames use it up, which spares the test a full
        // run.
        GameRoot.Game.energy = 0.2f;
        step(2);
        var popup = state.endGamePopup!;
        Assert.True(popup.ActiveInHierarchy, "the run did not end in the popup");
        input.Click(ButtonOn(popup, "Menu").Rect.ScreenRect.Center);
        // Allows a few frames for the change of scene before the menu is checked.
        step(4);
        Assert.Equal(Config.MenuLevelIndex, host.Scenes.ActiveScene.BuildIndex);
        Assert.IsType<MenuState>(GameRoot.instance!.currentState);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Every_mission_starts_with_a_player_and_the_HUD_ends_in_the_popup_and_Menu_leads_back(MapType mission)
    {
        using var m = new MenuFixture();
        m.Game.Game.SelectMap(mission);
        m.Game.Game.LoadGameLevel();
        var state = UntilPlaying(() => m.Step());

        int index = mission switch
        {
            MapType.Map1_Day or MapType.Map1_Night => Config.GameLevelIndexMap1,
            MapType.Map2_Day or MapType.Map2_Night => Config.GameLevelIndexMap2,
            _ => Config.GameLevelIndexMap3,
        };
        Assert.Equal(index, m.Game.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(mission, m.Game.Game.currentMission!.missionKey);
        Assert.NotNull(state.player);
        Assert.True(m.Game.Game.gameStarted);
        PlayToTheEndAndLeave(m.Game.Host, state, n => m.Step(n));
        Assert.Empty(m.Log.Lines(LogLevel.Error));
    }

    static MapLayout WithoutSpawnPoints()
    {
        // Copies a generated sandbox layout with the player spawns and strolling people left
        // empty. A property added to MapLayout has to be copied here too, or the layout will lack
        // more than the test intends.
        var l = SandboxLayout.Generate();
        return new MapLayout
        {
            Name = "NoSpawns", Seed = l.Seed, BoundsMin = l.BoundsMin, BoundsMax = l.BoundsMax, Ground = l.Ground, Sea = l.Sea,
            Props = l.Props, SeaProps = l.SeaProps, Buildings = l.Buildings, StandingPeople = l.StandingPeople,
            StrollingPeople = [], PlayerSpawns = [], Roads = l.Roads, Walkways = l.Walkways, Water = l.Water,
            SpawnAreas = l.SpawnAreas, WhaleCircles = l.WhaleCircles, Day = l.Day, Night = l.Night,
        };
    }

    /// <summary>
    /// The first string selects the fault and must match the comparisons in the test exactly; an
    /// unknown one would get the normal layout with players. The second is the error that must
    /// appear in the log.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "no spawn points", "GameState > spawn points not set" },
        { "no player template", "GameState > no player template for player type Crocodile" },
        { "a layout that fails", "MapBuilder > Broken has no layout: the generator broke" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_map_that_lacks_something_logs_it_and_still_ends_in_the_popup_with_Menu_working(string fault, string error)
    {
        var broken = new MapDefinition
        {
            Name = "Broken",
            Generate = fault switch
            {
                "no spawn points" => WithoutSpawnPoints,
                "a layout that fails" => () => throw new InvalidOperationException("the generator broke"),
                _ => () => SandboxLayout.Generate(),
            },
            Players = fault == "no player template" ? [] : MapDefinitions.Map1.Players,
            Setups = MapDefinitions.Map1.Setups,
        };

        TestLog.Expect(LogLevel.Error, error);
        // A failed layout yields no spawn points either, so both faults lead to these two errors.
        // With only the player template missing, the sandbox layout is intact and neither is
        // expected.
        if (fault != "no player template")
        {
            TestLog.Expect(LogLevel.Error, "MapBuilder > Broken has no spawn points");
            TestLog.Expect(LogLevel.Error, "GameState > spawn points not set");
        }
        // Expected for all three faults, since none of them ends up with a player for the camera
        // to find.
        TestLog.Expect(LogLevel.Warning, "VornCamera > player not found");
        // Capture begins before the host exists, so messages from start-up and map building are
        // included.
        using var log = Log.Capture();
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        StandardSystems.AddHeadless(host);
        host.Scenes.AddToBuild(new StartupScene());
        host.Scenes.AddToBuild(new MenuScene());
        // The broken map fills all three map slots, so the mission selected below is bound to load
        // it.
        for (int i = 0; i < 3; i++) host.Scenes.AddToBuild(new MapScene(broken));
        host.Start(0);
        host.StepFrames(3, 0.25f);
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        var state = UntilPlaying(() => host.StepFrames(1, 0.25f));

        // The play state must become active even without a player; otherwise energy would not burn
        // and the popup would never come.
        Assert.Null(state.player);
        Assert.True(log.Contains(error), "not logged: " + error);
        PlayToTheEndAndLeave(host, state, n => host.StepFrames(n, 0.25f));
    }
}
