/*
 * Checks the debug overlay, which keeps the latest line of each category and writes them into one
 * label. Most tests start from Boot, post through the static DebugHUD.Log, step the game and then
 * read either the label or the debugCategories dictionary behind it. One test starts a scene whose
 * HUD has no label, to cover the overlay switching itself off.
 */
using Bitewater.Engine;
using Bitewater.Game;

namespace Bitewater.Game.Tests.UI;

public class DebugHudTests
{
    static (GameTestHost game, DebugHUD hud) Boot()
    {
        // The HUD instance is read only after the boot has created it. The caller owns the
        // returned host and must dispose of it.
        var game = new GameTestHost().Boot();
        return (game, DebugHUD.instance!);
    }

    [Fact]
    public void The_latest_line_of_each_category_is_shown_one_per_line()
    {
        var (game, hud) = Boot();
        using var _ = game;
        DebugHUD.Log("A", "first");
        DebugHUD.Log("B", "other");
        DebugHUD.Log("A", "second");
        DebugHUD.Log("plain");
        game.Step();
        var text = hud.output!.Text;
        Assert.Contains("second\n", text);
        Assert.Contains("other\n", text);
        Assert.Contains("plain\n", text);
        Assert.DoesNotContain("first", text);
        // A line posted without a category is filed under "general".
        Assert.Equal("plain", hud.debugCategories["general"]);
    }

    [Fact]
    public void A_filter_keeps_only_its_categories()
    {
        var (game, hud) = Boot();
        using var _ = game;
        hud.filterCategories = ["FPS"];
        // Lines kept from the boot would still be in the dictionary and spoil the check on its
        // keys.
        hud.debugCategories.Clear();
        DebugHUD.Log("Game", "Game > xp: 0 next 10");
        game.Step(40);
        // The keys show that a filtered line is not kept at all, rather than only hidden from the
        // label.
        Assert.Equal(["FPS"], hud.debugCategories.Keys);
        Assert.Matches(@"^\d+\.\d\d FPS\n$", hud.output!.Text);
    }

    [Fact]
    public void While_paused_the_frame_rate_is_not_posted()
    {
        var (game, hud) = Boot();
        using var _ = game;
        game.Step(40);
        // Removing the entry makes its absence meaningful: 120 paused steps don't bring it back,
        // though 40 running ones do.
        hud.debugCategories.Remove("FPS");
        Time.TimeScale = 0f;
        game.Step(120);
        Assert.False(hud.debugCategories.ContainsKey("FPS"));
        Time.TimeScale = 1f;
        game.Step(40);
        Assert.Equal("60.00 FPS", hud.debugCategories["FPS"]);
    }

    [Fact]
    public void Without_a_panel_posting_does_nothing_and_a_panel_without_label_switches_off()
    {
        using var game = new GameTestHost();
        // Announced before the scene starts, because the error is logged on the way up.
        game.ExpectLog(LogLevel.Error, "DebugHUD > GuiText component not found");
        game.Host.Scenes.AddToBuild(new LambdaScene("NoLabel", s =>
        {
            var go = new GameObject("HUD");
            go.AddComponent<DebugHUD>();
            s.Add(go);
        }));
        game.Host.Start("NoLabel");
        DebugHUD.Log("x", "y");
        Assert.True(game.Log.Contains(LogLevel.Error, "DebugHUD > GuiText component not found"));
        // The search must include inactive objects, since the HUD has switched its own object off.
        Assert.False(GameObject.FindObjectOfType<DebugHUD>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void F3_hides_and_shows_the_overlay()
    {
        var (game, hud) = Boot();
        using var _ = game;
        var input = game.Host.GetSystem<InputSystem>()!.Scripted!;
        Assert.False(hud.visible); // off unless asked for at launch
        input.Press(Key.F3);
        game.Step();
        Assert.True(hud.visible && hud.output!.Enabled);
        game.Step(); // the key comes up
        input.Press(Key.F3);
        game.Step();
        Assert.False(hud.output!.Enabled);
    }

    [Fact]
    public void The_rules_post_the_experience_line_during_a_run()
    {
        var (game, hud) = Boot();
        using var _ = game;
        // The map is chosen first because StartGame runs the selected one.
        GameRoot.Game.SelectMap(GameManager.MapType.Map1_Day);
        GameRoot.Game.StartGame();
        game.Step();
        Assert.Equal("Game > xp: 0 next 10", hud.debugCategories["Game"]);
    }
}
