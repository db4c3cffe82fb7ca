using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

/// <summary>Reads the run like the play state's HUD properties do.</summary>
public sealed class RunSource : Behaviour, IRunScreenHandlers
{
    public string timeLeft
    {
        get
        {
            float t = GameRoot.instance.IsAlive() ? GameRoot.Game.timeLeft : 0f;
            int m = (int)MathF.Floor(t / 60f);
            int s = (int)MathF.Floor(t - 60f * m);
            return m.ToString("00") + ":" + s.ToString("00");
        }
        // The empty setter makes the property writable in form, but an assigned value is dropped.
        set { }
    }
    public string clockText { get => timeLeft; set { } }
    public int points { get => GameRoot.Game.runPoints; set { } }
    public float healthPercent { get => 0.25f; set { } }
    public float energyPercent { get => GameRoot.Game.energy / 120f; set { } }
    public float xpPercent { get => GameRoot.Game.xpPercent; set { } }
    public int level { get => GameRoot.Game.level + 1; set { } }
    public string note = "a field";
    public float share = 0.4f;

    public void OnPauseGame() => GameRoot.Game.PauseGame();
    public void OnContinueGame() => GameRoot.Game.UnpauseGame();
    public void OnRestartLevel() => restarts++;
    public void OnReturnToMenu() => menus++;
    public void OnLoadNextMission() => nexts++;
    public void OnMissionStart() => starts++;
    public int restarts, menus, nexts, starts;
}

public class BindingTests
{
    /// <summary>
    /// Builds the interface around a fresh source, then instantiates its root so that the bindings
    /// run with the following steps.
    /// </summary>
    static (RunSource source, GameUi ui) Hud(MenuFixture m)
    {
        var source = m.Game.Make<RunSource>("run");
        var ui = GameUiTemplates.Build(source);
        GameObject.Instantiate(ui.root);
        return (source, ui);
    }

    [Fact]
    public void The_hud_reads_the_clock_bars_and_level_from_its_source()
    {
        // With 15 experience the level index is 1, shown as "Lv 2", and the bar stands half way to
        // the next level.
        using var m = new MenuFixture(("XP", "15"));
        m.Game.Play(MapType.Map1_Day);
        var (_, ui) = Hud(m);
        m.Step();
        // 90 s less the first quarter-second frame
        Assert.Equal("01:29", ui.clockLabel.Text);
        Assert.Equal("Lv 2", ui.levelLabel.Text);
        Assert.Equal(0.25f, ui.healthBar.Value);
        Assert.Equal(0.5f, ui.xpBar.Value, 3);
        Assert.Equal(GameRoot.Game.energy / 120f, ui.energyBar.Value, 4);
        // Forty frames of 0.25 s take off 10 s, so 89.75 becomes 79.75 and shows as "01:19".
        m.Step(40);
        Assert.Equal("01:19", ui.clockLabel.Text);
        Assert.Empty(m.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_clock_bound_at_the_start_of_a_run_shows_01_30()
    {
        using var m = new MenuFixture();
        var source = m.Game.Make<RunSource>("run");
        var label = m.Game.Make<Label>("clock", l => l.Text = "{0}");
        label.GameObject.AddComponent<BindLabelValue>(b => b.source = new ValueReference(source, "timeLeft"));
        // Adding the binding does not touch the text yet; the placeholder remains until a frame
        // runs.
        Assert.Equal("{0}", label.Text);
        m.Game.Play(MapType.Map1_Day);
        // a frame in which no time passes: the clock as the run starts
        m.Game.Host.StepFrames(1, 0f);
        Assert.Equal("01:30", label.Text);
        GameRoot.Game.timeLeft = 65.9f;
        // The step takes 0.25 s from 65.9, and 65.65 is rounded down to "01:05".
        m.Step();
        Assert.Equal("01:05", label.Text);
    }

    [Theory]
    [InlineData("", "Lv {0}", "Lv 3")]
    [InlineData("Level {0}!", "ignored", "Level 3!")]
    public void An_empty_format_takes_the_labels_authored_text(string format, string authored, string shown)
    {
        // 25 experience gives level index 2, which the source reports as 3. A format that is not
        // empty wins over the label's own text.
        using var m = new MenuFixture(("XP", "25"));
        var source = m.Game.Make<RunSource>("run");
        var label = m.Game.Make<Label>("level", l => l.Text = authored);
        label.GameObject.AddComponent<BindLabelValue>(b => { b.source = new ValueReference(source, "level"); b.textFormat = format; });
        m.Step();
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void Fields_can_be_bound_too_and_a_missing_member_is_reported_once_and_leaves_the_label_alone()
    {
        using var m = new MenuFixture();
        m.ExpectLog(LogLevel.Error, "BindLabelValue > RunSource has no readable field or property 'nothingHere'");
        m.ExpectLog(LogLevel.Error, "BindValueToProgressBar > RunSource.timeLeft is a String, not a number");
        var source = m.Game.Make<RunSource>("run");
        var field = m.Game.Make<Label>("field", l => l.Text = "{0}");
        field.GameObject.AddComponent<BindLabelValue>(b => b.source = new ValueReference(source, "note"));
        var missing = m.Game.Make<Label>("missing", l => l.Text = "{0}");
        missing.GameObject.AddComponent<BindLabelValue>(b => b.source = new ValueReference(source, "nothingHere"));
        var bar = m.Game.Make<ProgressBar>("bar", b => b.Value = 0.7f);
        bar.GameObject.AddComponent<BindValueToProgressBar>(b => b.source = new ValueReference(source, "timeLeft"));
        var shareBar = m.Game.Make<ProgressBar>("share");
        shareBar.GameObject.AddComponent<BindValueToProgressBar>(b => b.source = new ValueReference(source, "share"));
        m.Step(3);
        Assert.Equal(0.4f, shareBar.Value);
        source.share = 0.9f;
        m.Step();
        Assert.Equal(0.9f, shareBar.Value);
        Assert.Equal("a field", field.Text);
        Assert.Equal("{0}", missing.Text);
        Assert.Equal(0.7f, bar.Value);
        Assert.Equal(1, m.Log.Count("BindLabelValue > RunSource has no readable field or property 'nothingHere'"));
        Assert.Equal(1, m.Log.Count("BindValueToProgressBar > RunSource.timeLeft is a String, not a number"));
    }

    [Fact]
    public void A_destroyed_source_stops_the_updates_with_one_error()
    {
        using var m = new MenuFixture();
        m.ExpectLog(LogLevel.Error, "BindLabelValue > the source of RunSource.timeLeft is missing");
        var source = m.Game.Make<RunSource>("run");
        var label = m.Game.Make<Label>("clock", l => l.Text = "{0}");
        label.GameObject.AddComponent<BindLabelValue>(b => b.source = new ValueReference(source, "timeLeft"));
        m.Step();
        GameObject.Destroy(source.GameObject);
        m.Step(3);
        Assert.Equal(1, m.Log.Count("BindLabelValue > the source of RunSource.timeLeft is missing"));
    }

    [Fact]
    public void A_stored_integer_label_fills_0_for_an_absent_key_and_follows_changes()
    {
        using var m = new MenuFixture();
        var label = m.Game.Make<Label>("xp", l => l.Text = "XP {0}");
        label.GameObject.AddComponent<BindPrefInt>(b => b.bindedKey = PrefKeys.BestTime);
        m.Step();
        Assert.Equal("XP 0", label.Text);
        // Reading the absent key also writes the 0 back to the store.
        Assert.Equal("0", m.Game.Stored(PrefKeys.BestTime));
        PlayerPrefsExt.SetInt(PrefKeys.BestTime, 1500);
        Assert.Equal("XP 1500", label.Text);
        // A change to another key must leave this label alone.
        PlayerPrefsExt.SetInt(PrefKeys.Highscore, 9);
        Assert.Equal("XP 1500", label.Text);
        GameObject.Destroy(label.GameObject);
        m.Step();
        PlayerPrefsExt.SetInt(PrefKeys.BestTime, 7);
        // The destroyed label can still be read, and its old text shows that it no longer follows
        // the preference.
        Assert.Equal("XP 1500", label.Text);
    }

    /// <summary>
    /// The button is locked while the stored number is below the minimum: 2 against 3 is locked, 3
    /// against 3 is open. An absent key with a minimum of 0 is open as well.
    /// </summary>
    [Theory]
    [InlineData(0, null, false)]
    [InlineData(3, "2", true)]
    [InlineData(3, "3", false)]
    public void Unlock_by_pref_enables_the_button_and_swaps_the_decorations(int min, string? stored, bool locked)
    {
        using var m = new MenuFixture();
        if (stored is not null) PlayerPrefsExt.SetInt(PrefKeys.Map21, int.Parse(stored));
        var lockedDeco = m.Game.Make<Sprite>("lock").GameObject;
        var openDeco = m.Game.Make<Sprite>("open").GameObject;
        var button = m.Game.Make<Button>("button");
        var unlock = button.GameObject.AddComponent<UnlockByPref>(u =>
        {
            u.prefKey = PrefKeys.Map21;
            u.minUnlockValue = min;
            u.showWhenLocked = [lockedDeco];
            u.showWhenUnlocked = [openDeco];
        });
        m.Step();
        Assert.Equal(locked, unlock.locked);
        Assert.Equal(!locked, button.Interactable);
        Assert.Equal(locked, lockedDeco.ActiveSelf);
        Assert.Equal(!locked, openDeco.ActiveSelf);

        // Reaching the minimum of 3 must unlock the button during the SetInt call, as no step
        // follows.
        PlayerPrefsExt.SetInt(PrefKeys.Map21, 3);
        Assert.False(unlock.locked);
        Assert.True(button.Interactable && openDeco.ActiveSelf && !lockedDeco.ActiveSelf);
    }

    [Fact]
    public void The_best_score_label_fills_in_when_asked()
    {
        using var m = new MenuFixture(("Highscore", "42"));
        var label = m.Game.Make<Label>("best", l => l.Text = "Best {0}");
        var bind = label.GameObject.AddComponent<BindBestCharScore>();
        m.Step();
        // A step alone leaves the placeholder in place; this label is filled only by calling
        // UpdateText.
        Assert.Equal("Best {0}", label.Text);
        bind.UpdateText();
        Assert.Equal("Best 42", label.Text);
    }

    [Fact]
    public void Edition_switches_follow_the_build_and_keep_their_objects_so_when_switched_on_again()
    {
        using var m = new MenuFixture();
        var free = m.Game.Make<HideInFree>("pro only").GameObject;
        var release = m.Game.Make<HideInRelease>("debug only").GameObject;
        var pro = m.Game.Make<HideInPro>("free only").GameObject;
        Assert.Equal(GameEdition.Pro, free.ActiveSelf);
        Assert.Equal(!GameEdition.Release, release.ActiveSelf);
        Assert.Equal(!GameEdition.Pro, pro.ActiveSelf);
        free.SetActive(true);
        pro.SetActive(true);
        Assert.Equal(GameEdition.Pro, free.ActiveSelf);
        Assert.Equal(!GameEdition.Pro, pro.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_platform_specific_object_exists_by_the_running_platform(bool show, bool activeHere)
    {
        using var m = new MenuFixture();
        var here = GamePlatforms.Current;
        // Picks a platform that differs from the running one, whatever machine the tests run on.
        var elsewhere = here == GamePlatform.Android ? GamePlatform.Linux : GamePlatform.Android;
        var onHere = m.Game.Make<PlatformSpecific>("here", p => { p.platform = here; p.show = show; }).GameObject;
        var onElsewhere = m.Game.Make<PlatformSpecific>("elsewhere", p => { p.platform = elsewhere; p.show = show; }).GameObject;
        Assert.Equal(activeHere, onHere.ActiveSelf);
        // With show set to false the rule is reversed: the object is hidden on its platform and
        // present on the others.
        Assert.Equal(!activeHere, onElsewhere.ActiveSelf);
    }
}
