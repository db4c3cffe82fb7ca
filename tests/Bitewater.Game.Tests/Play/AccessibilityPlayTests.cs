/*
 * Sets an option through GameSettings, plays on with scripted input or direct calls, and checks
 * what the run, the player or the screen does differently. GameFixture serves the rules of a run,
 * PlayerScene the bite key with just a player and a keyboard controller, and
 * HitFeedbackTests.Enter a started map for shake, captions and settings rows. The order matters:
 * an option is set before the event it should affect, and the relaxed one before the run starts,
 * because a run keeps the rules it began with.
 */
using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game.Tests.PlayerControl;
using Bitewater.Game.Tests.UI;
using static Bitewater.Game.GameManager;
using PlayerComponent = Bitewater.Game.Player;

namespace Bitewater.Game.Tests.Play;

/// <summary>What the accessibility settings change in play: relaxed runs, the bite key, motion, captions.</summary>
public class AccessibilityPlayTests
{
    [Fact]
    public void A_relaxed_run_drains_half_as_fast_opens_missions_but_sets_no_best_score_or_achievement()
    {
        using var f = new GameFixture();
        f.UseMissions(f.Mission(MapType.Map1_Day, PrefKeys.Map11, f.Kill(ScoringObjectType.Human, 1), f.Kill(ScoringObjectType.Boat, 5)));
        f.UseAchievements(f.Achievement(PrefKeys.Achievement1, 1, ScoringObjectType.Boat));
        // Has to come before Play, which fixes relaxedRun for the whole run.
        GameSettings.SetRelaxed(true);
        f.Play(MapType.Map1_Day);
        Assert.True(f.Game.relaxedRun);
        // A step of this fixture lasts a quarter of a second, so 4 × 20 steps make the 20 s over
        // which the energy drain is measured.
        f.Step(4 * 20); // 20 s
        Assert.Equal(110f, f.Game.energy, 2);

        // Boats are what the achievement counts, so progress left at 0 shows that the relaxed run
        // held it back, not that the hits were of the wrong type.
        f.Hit(ScoringObjectType.Boat, 3);
        Assert.Equal(0, f.Game.achievements[0]!.progress);
        f.Game.EndGame(EndGameType.Win);
        Assert.True(PlayerPrefsExt.GetInt(PrefKeys.Map11, 0) >= 1); // played: what it opens opens
        Assert.Equal(0, GameRoot.Scores.GetBestCharacterScore(PlayerType.Crocodile));
        Assert.Empty(LocalLeaderboard.Runs(MapType.Map1_Day));
        Assert.Null(f.Game.lastRun);
    }

    [Fact]
    public void The_result_popup_says_when_a_run_was_relaxed()
    {
        var (m, ui, _) = InRun.Start();
        // A deconstructed tuple cannot be declared with using, so the host gets a second name that
        // disposes it when the test ends.
        using var _m = m;
        ui.endGameUI.ShowRelaxed(true);
        Assert.True(ui.endGameUI.relaxedLabel!.GameObject.ActiveSelf);
        Assert.Equal("Relaxed mode: not counted for best scores or achievements", ui.endGameUI.relaxedLabel.Text);
        ui.endGameUI.ShowRelaxed(false);
        Assert.False(ui.endGameUI.relaxedLabel.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("press", 1)]
    [InlineData("hold", 5)]   // at 0, 0.4, 0.8, 1.2, 1.6 s of a 2 s hold
    public void A_held_bite_key_bites_once_or_again_and_again(string mode, int bites)
    {
        PlayerComponent? player = null;
        using var scene = new PlayerScene(s =>
        {
            player = PlayerScene.Make<PlayerComponent>(s, "Croc", p => p.maxHealth = 10);
            PlayerScene.Make<KeyboardController>(s, "Keys");
        });
        // The mode is set before the first step, and bites are counted only from after that step.
        GameSettings.SetBiteMode(mode);
        scene.Step();
        int fired = 0;
        player!.onFire += () => fired++;
        // Press gives the moment of going down and Hold keeps the key down, so both modes see the
        // same input and differ only in how they answer it.
        scene.Input.Press(Key.Space).Hold(Key.Space);
        scene.Step(100); // 2 s
        scene.Input.Release(Key.Space);
        // One more second with the key up: a bite that came after the release would push the count
        // over the expected number.
        scene.Step(50);
        Assert.Equal(bites, fired);
    }

    [Fact]
    public void A_toggled_bite_key_bites_until_it_is_pressed_again()
    {
        PlayerComponent? player = null;
        KeyboardController? keys = null;
        using var scene = new PlayerScene(s =>
        {
            player = PlayerScene.Make<PlayerComponent>(s, "Croc", p => p.maxHealth = 10);
            keys = PlayerScene.Make<KeyboardController>(s, "Keys");
        });
        GameSettings.SetBiteMode("toggle");
        scene.Step();
        int fired = 0;
        player!.onFire += () => fired++;
        // Pressed without Hold, so the key does not stay down and the later bites can come only
        // from the toggle.
        scene.Input.Press(Key.Space);
        scene.Step(60); // 1.2 s, key up: bites at 0, 0.4, 0.8
        Assert.True(keys!.biteToggledOn);
        Assert.Equal(3, fired);
        // The next bite would be due at 1.2 s, just as this press switches the toggle off, so the
        // count stays at 3 for another 1.2 s.
        scene.Input.Press(Key.Space);
        scene.Step(60);
        Assert.False(keys.biteToggledOn);
        Assert.Equal(3, fired);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static (GameTestHost game, HitFeedback feedback, ScoringObject person) Map1() => HitFeedbackTests.Enter();

    [Theory]
    [InlineData("full", true, true)]
    [InlineData("reduced", true, true)]
    [InlineData("off", false, false)]
    public void Shake_and_hit_stop_follow_their_settings(string level, bool shakes, bool stops)
    {
        var (game, feedback, person) = Map1();
        using var _ = game;
        GameSettings.SetCameraShake(level);
        GameSettings.SetHitStop(level);
        GameRoot.Game.HitScoringObject(person);
        // The hit-stop is active as soon as the hit is reported, while the shake is read only
        // after a step has run.
        Assert.Equal(stops, feedback.HitStopActive);
        game.Step();
        Assert.Equal(shakes, feedback.Shaking);
        // a reduced hit-stop is over sooner
        game.Step(2, 1f / 60f);
        // Checked for the reduced level alone: with "off" no stop began, and how long a full one
        // lasts is not tested here.
        if (level == "reduced") Assert.False(feedback.HitStopActive);
    }

    [Fact]
    public void Captions_are_off_until_chosen_then_say_what_sounds_and_point_at_a_source_off_screen()
    {
        var (game, _, _) = Map1();
        using var _g = game;
        var captions = game.Find<Captions>();
        // Said while captions are off, this line is dropped and does not turn up once they are
        // switched on.
        Captions.Say("cap.horn");
        game.Step();
        Assert.Empty(captions.Shown);

        GameSettings.SetCaptions(true);
        Captions.Say("cap.horn");
        Captions.Voice("ZibbVoiceLowHealth");
        var cam = Camera.Main!;
        // 30 to the left and 2 ahead is about 86° off the view's axis, well out of sight, so the
        // line gets a left arrow. The pick-up straight ahead gets none.
        Captions.Say("cap.ghoulStrike", cam.Transform.Position - cam.Transform.Right * 30f + cam.Transform.Forward * 2f);
        Captions.Say("cap.pickup", cam.Transform.Position + cam.Transform.Forward * 10f);
        game.Step();
        // three lines at most, newest last; the strike came from the left, the pick-up was in view
        Assert.Equal(["Zibb: [weak whimper – badly hurt]", "◀ [Ghoul strikes]", "[Pick-up collected]"], captions.Shown);
        // The same caption again while its line is still showing raises that line's count to ×2
        // instead of adding a second line.
        Captions.Say("cap.pickup", cam.Transform.Position + cam.Transform.Forward * 10f);
        game.Step();
        Assert.Equal("[Pick-up collected] ×2", captions.Shown[^1]);
        Assert.Equal("▶", Captions.Direction(cam.Transform.Position + cam.Transform.Right * 30f + cam.Transform.Forward * 2f));
        Assert.Equal("▼", Captions.Direction(cam.Transform.Position - cam.Transform.Forward * 20f));
        game.Step(4 * 60, 1f / 60f); // four seconds on: gone
        Assert.Empty(captions.Shown);
    }

    [Fact]
    public void Low_energy_beeps_once_and_is_captioned()
    {
        var (game, _, _) = Map1();
        using var _g = game;
        GameSettings.SetCaptions(true);
        var audio = game.Host.GetSystem<RecordingAudio>()!;
        GameRoot.Game.energy = 10f;
        // Energy is low in all three frames, yet the clip may play only once: the warning answers
        // the drop, not each frame spent below it.
        game.Step(3);
        Assert.Contains("[Warning: low energy]", game.Find<Captions>().Shown);
        Assert.Single(audio.PlayedClip("low-warning"));
    }
}

/// <summary>
/// Checks which settings rows can be used during a run: those whose change could not take hold
/// until the next run are locked, the others act at once.
/// </summary>
public class SettingsInARunTests
{
    [Fact]
    public void In_a_run_the_language_and_relaxed_rows_wait_for_the_menu_while_the_others_apply_at_once()
    {
        var (f, _, _) = HitFeedbackTests.Enter();
        using var _f = f;
        // The screen is closed at this point, so inactive objects are searched too; Single fails
        // unless there is exactly one.
        var settings = GameObject.FindObjectsOfType<SettingsScreen>(includeInactive: true).Single();
        settings.Open();
        settings.ShowPage(SettingsCatalog.DisplayPage);
        f.Step();
        // ControlAt counts rows on the page now showing, so the page is chosen and a frame stepped
        // before a row is read.
        Assert.False(settings.ControlAt(7).Interactable); // language: a run's screens are built once
        settings.ShowPage(SettingsCatalog.AccessPage);
        f.Step();
        Assert.False(settings.ControlAt(6).Interactable); // relaxed: a run keeps the rules it started with
        Assert.True(settings.ControlAt(1).Interactable);  // text size applies at once
        ((Button)settings.ControlAt(1)).Click();
        // Read straight after the click with no step between, so the new text scale must be
        // applied by the click itself.
        Assert.Equal(1.25f, f.Host.GetSystem<UiSystem>()!.TextScale);
    }
}
