/*
 * Covers how the persistent GameRoot comes into being and how it switches between scene states.
 * The first tests start the host at a scene and read the log to see whether the game was rerouted
 * through the start-up scene and in which order things woke. The others boot normally and watch
 * the current state as scenes load or SetState is called. Scene loads need frames to take effect,
 * so each is followed by a few steps before anything is checked.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.Frame;

public class RootAndStateTests
{
    /// <summary>
    /// The numbers are build indices: 1 is the menu and the other two are maps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Opening_a_scene_without_the_root_boots_through_the_start_up_scene(int scene)
    {
        using var game = new GameTestHost();
        game.ExpectLog(LogLevel.Warning, "AUTOMATIC SWITCH TO FIRST SCENE");
        // Allowed rather than expected, because the menu case has no map to produce it.
        game.AllowLog(LogLevel.Warning, "VornCamera > player not found", "a map opened without the root makes no player for its camera");
        game.AllowLog(LogLevel.Warning, "NavAISpawner > GameRoot not found, disable", "a map's spawners have no player to spawn around without the root");
        game.Host.Start(scene);
        game.Step(4);
        var lines = game.Log.Lines().ToList();
        int warn = lines.IndexOf("AUTOMATIC SWITCH TO FIRST SCENE");
        int awake = lines.IndexOf("GameRoot > awake");
        int menu = lines.FindIndex(l => l.StartsWith("GameRoot > set new state: MenuState"));
        // A missing line has index -1, so this chain proves both that the three lines exist and
        // that they came in this order.
        Assert.True(warn >= 0 && awake > warn && menu > awake, string.Join("\n", lines));
        Assert.Equal(Config.MenuLevelIndex, game.Host.Scenes.ActiveScene.BuildIndex);
        // the rerouted scene's own state never entered
        Assert.DoesNotContain(lines, l => l.StartsWith("GameRoot > set new state: GameState"));
    }

    [Fact]
    public void The_root_survives_scene_loads_and_the_menu_state_is_current()
    {
        using var game = new GameTestHost().Boot();
        // Registered only now, because these messages come from the map load below and not from
        // the boot.
        game.ExpectLog(LogLevel.Warning, "GameState > no map setup for None", "map 1 is loaded with no map selected");
        game.ExpectLog(LogLevel.Error, "GameManager > mission for map type None not found", "map 1 is loaded with no map selected");
        var root = GameRoot.instance!;
        Assert.Equal("Menu", game.Host.Scenes.ActiveScene.Name);
        Assert.IsType<MenuState>(root.currentState);
        Assert.True(root.currentState!.isActive);

        SceneManager.LoadScene(Config.GameLevelIndexMap1);
        game.Step(2);
        // The same object, not a second root made by the new scene; only its current state has
        // changed.
        Assert.Same(root, GameRoot.instance);
        Assert.IsType<GameState>(root.currentState);
        Assert.True(game.Log.Contains("GameRoot > set new state: GameState"));
    }

    /// <summary>
    /// Records its enter and leave calls by name, after the base class has done its own work.
    /// </summary>
    sealed class Journal : StateBase
    {
        public List<string> Calls = new();
        public override void EnterState() { base.EnterState(); Calls.Add(Name + ".enter"); }
        public override void LeaveState() { base.LeaveState(); Calls.Add(Name + ".leave"); }
    }

    [Fact]
    public void Two_states_of_one_scene_leave_before_enter_and_an_unloaded_state_is_not_left()
    {
        using var game = new GameTestHost().Boot();
        // With applyOnStart off, the states do not make themselves current, so only the SetState
        // calls below can add entries.
        var a = new GameObject("A").AddComponent<Journal>(s => s.applyOnStart = false);
        // Both journals write to one list, which is what makes the order between the two states
        // visible.
        var b = new GameObject("B").AddComponent<Journal>(s => { s.applyOnStart = false; s.Calls = a.Calls; });
        GameObject.Instantiate(a.GameObject);
        GameObject.Instantiate(b.GameObject);

        GameRoot.SetState(a);
        GameRoot.SetState(b);
        // The old state is left before the new one is entered; the reverse would have two states
        // active at once.
        Assert.Equal(["A.enter", "A.leave", "B.enter"], a.Calls);
        Assert.False(a.isActive);
        Assert.True(b.isActive);

        SceneManager.LoadScene(Config.MenuLevelIndex); // b's scene goes away
        game.Step(2);
        Assert.True(b.IsDestroyed);
        Assert.Equal(["A.enter", "A.leave", "B.enter"], a.Calls); // b is gone, not left
        Assert.IsType<MenuState>(GameRoot.instance!.currentState);
    }

    [Fact]
    public void A_state_that_may_run_alone_does_not_reroute()
    {
        using var game = new GameTestHost();
        game.Host.Scenes.AddToBuild(new LambdaScene("Alone", s =>
        {
            var go = new GameObject("State");
            // This flag is the only thing that differs from the rerouted case: the state is alone
            // in a scene without a root.
            go.AddComponent<MenuState>(m => m.disableGameRootCheck = true);
            s.Add(go);
        }));
        game.Host.Start("Alone");
        game.Step(3);
        Assert.False(game.Log.Contains("AUTOMATIC SWITCH TO FIRST SCENE"));
        Assert.Equal("Alone", game.Host.Scenes.ActiveScene.Name);
        // Without a root nothing makes the state current, so no state change is logged either.
        Assert.False(game.Log.Contains("set new state"));
    }
}
