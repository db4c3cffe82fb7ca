/*
 * Checks the settings screen from the control the player touches to its effect and its stored
 * text. Controls are reached by ControlAt with an index that counts within the page shown, so
 * ShowPage comes first and a reordered page changes what an index means. Tests of persistence run
 * two fixtures in turn: StoredTexts copies the preferences of the first, and the second is started
 * with them. The values are read from static classes such as GameSettings and RenderQuality, so
 * the first fixture is disposed before the next one begins.
 */
using Bitewater.Engine;
using static Bitewater.Game.Tests.UI.KeyboardMenuTests;

namespace Bitewater.Game.Tests.UI;

public class SettingsTests
{
    /// <summary>A window that writes down what the settings asked of it.</summary>
    sealed class FakeWindow : IWindowControl
    {
        public bool Fullscreen { get; set; }
        /// <summary>
        /// Holds only the last size asked for.
        /// </summary>
        public (int W, int H) Size;
        public void SetSize(int width, int height) => Size = (width, height);
        public bool VSync { get; set; }
        public int FrameCap { get; set; }
        public bool Focused { get; set; } = true;
        public string RendererName { get; set; } = "";
    }

    /// <summary>
    /// Goes through the title's own Settings button, so it has to be called while the title can be
    /// clicked.
    /// </summary>
    static SettingsScreen OpenSettings(MenuFixture m)
    {
        m.Click("Settings");
        var s = m.Menu.settingsScreen!;
        Assert.True(s.isOpen);
        return s;
    }

    /// <summary>
    /// Collects the preferences that read as strings, as the pairs a MenuFixture takes for its
    /// stored values. Keys holding another kind of value are left out.
    /// </summary>
    internal static (string, string)[] StoredTexts(GameHost host)
    {
        var list = new List<(string, string)>();
        foreach (var key in host.Preferences.Keys)
            if (host.Preferences.TryGetString(key, out var v)) list.Add((key, v));
        return list.ToArray();
    }

    [Fact]
    public void Sliders_toggles_and_choices_apply_at_once_and_come_back_at_the_next_launch()
    {
        (string, string)[] stored;
        using (var m = new MenuFixture())
        {
            var window = new FakeWindow();
            // The fake takes the window's place before any control is touched, so it sees each
            // change the settings make.
            m.Game.Host.Window = window;
            var s = OpenSettings(m);
            var audio = m.Game.Host.GetSystem<AudioSystem>()!;

            // master volume by keyboard: focus the slider, two steps left
            Focus.SetFocus(s.ControlAt(0));
            Key(m, Engine.Key.Left);
            Key(m, Engine.Key.Left);
            // From the default of 1, two steps bring the volume to 0.9, so one step is 0.05.
            Assert.Equal(0.9f, audio.MasterVolume, 3);
            ((Slider)s.ControlAt(1)).Value = 0.25f; // music, as a drag would
            Assert.Equal(0.25f, audio.GetVolume(AudioGroup.Music), 3);

            m.Click((Button)s.ControlAt(3)); // full screen
            Assert.True(window.Fullscreen);
            Focus.SetFocus(s.ControlAt(5)); // frame rate: right steps to 30 fps
            Key(m, Engine.Key.Right);
            // One press changes three things: the stored choice becomes the text "30", vertical
            // sync goes off and the cap becomes 30.
            Assert.Equal(("30", false, 30), (GameSettings.frameRate, window.VSync, window.FrameCap));
            // Copied inside the block, while the first host still exists.
            stored = StoredTexts(m.Game.Host);
        }
        using (var again = new MenuFixture(stored))
        {
            Assert.Equal(0.9f, GameSettings.masterVolume, 3);
            Assert.Equal(0.25f, again.Game.Host.GetSystem<AudioSystem>()!.GetVolume(AudioGroup.Music), 3);
            Assert.True(GameSettings.fullscreen);
            Assert.Equal("30", GameSettings.frameRate);
            var s = OpenSettings(again);
            Assert.Equal("On", UiStyle.Caption((Button)s.ControlAt(3)).Text);
        }
    }

    /// <summary>
    /// Each case spoils one key in its own way: text that is no number, a number out of range, a
    /// word that is no boolean, a rate not on offer, NaN, which parses as a float but is no usable
    /// value, and an unknown level.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.MasterVolumeKey, "loud")]
    [InlineData(GameSettings.MusicVolumeKey, "7")]
    [InlineData(GameSettings.FullscreenKey, "maybe")]
    [InlineData(GameSettings.FrameRateKey, "999")]
    [InlineData(GameSettings.CameraSensitivityKey, "NaN")]
    [InlineData(GameSettings.QualityKey, "ultra")]
    public void A_damaged_setting_falls_back_to_its_default_with_a_warning(string key, string text)
    {
        // The expectation comes before the fixture, because the stored values are read while the
        // fixture starts.
        Bitewater.Tests.TestLog.Expect(LogLevel.Warning, $"GameSettings > stored value of {key} is damaged: \"{text}\"");
        using var m = new MenuFixture((key, text));
        // All the settings are checked in every case, so one damaged value must not disturb the
        // others either.
        Assert.Equal(1f, GameSettings.masterVolume);
        Assert.Equal(1f, GameSettings.musicVolume);
        Assert.False(GameSettings.fullscreen);
        Assert.Equal("vsync", GameSettings.frameRate);
        Assert.Equal(1f, GameSettings.cameraSensitivity);
        Assert.Equal(RenderQuality.DefaultLevel, RenderQuality.Level);
    }

    [Fact]
    public void The_graphics_quality_is_chosen_on_the_display_page_applies_at_once_and_comes_back()
    {
        (string, string)[] stored;
        using (var m = new MenuFixture())
        {
            Assert.Equal(RenderQuality.DefaultLevel, RenderQuality.Level);
            var s = OpenSettings(m);
            Focus.SetFocus(s.ControlAt(6));
            // The steps are counted from here: Low, Medium, High, round to Low, then Medium again.
            Assert.Equal(QualityLevel.Low, RenderQuality.Level);
            Key(m, Engine.Key.Right);
            Key(m, Engine.Key.Right);
            Assert.Equal(("high", QualityLevel.High), (GameSettings.quality, RenderQuality.Level));
            Key(m, Engine.Key.Right); // wraps round to low
            Assert.Equal(QualityLevel.Low, RenderQuality.Level);
            Key(m, Engine.Key.Right);
            Assert.Equal(("medium", QualityLevel.Medium), (GameSettings.quality, RenderQuality.Level));
            // Medium is not the default, so the second fixture cannot pass just by falling back.
            stored = StoredTexts(m.Game.Host);
        }
        using var again = new MenuFixture(stored);
        Assert.Equal(QualityLevel.Medium, RenderQuality.Level);
    }

    [Fact]
    public void The_keys_page_lists_every_key_of_an_action_the_arrows_and_left_ctrl_too()
    {
        using var m = new MenuFixture();
        var s = OpenSettings(m);
        s.ShowPage(2);
        m.Step();
        var also = s.GetComponentsInChildren<Label>().Where(l => l.Name == "Also").Select(l => l.Text).ToList();
        Assert.Contains("also Up", also);
        Assert.Contains("also Down", also);
        Assert.Contains("also Left", also);
        Assert.Contains("also Right", also);
        Assert.Contains("also Left Ctrl", also);
    }

    [Fact]
    public void A_key_is_rebound_conflicts_are_refused_and_the_defaults_come_back()
    {
        using var m = new MenuFixture();
        var s = OpenSettings(m);
        s.ShowPage(2);
        var bite = (Button)s.ControlAt(4);
        // The click starts a wait for the next key. Focus navigation is suspended meanwhile, so
        // that the key pressed is taken as the new binding and does not move the focus.
        m.Click(bite);
        Assert.NotNull(s.capturing);
        Assert.True(Focus.NavigationSuspended);
        Key(m, Engine.Key.F); // bite on F
        Assert.Null(s.capturing);
        // The new key takes the first place in the action's list, which held Space by default.
        Assert.Equal(Engine.Key.F, Input.Bindings!.GetButton("Fire1")!.Keys[0]);
        Assert.Equal("F", UiStyle.Caption(bite).Text);
        // a change made is said in the sea's colour, not the coral of a refusal
        Assert.True(s.messageIsOk, s.message);
        // These frames part the F press that set the binding from the F held next, which has to
        // count as a bite.
        m.Step(2);
        m.Input.Hold(Engine.Key.F);
        m.Step();
        Assert.True(Input.GetButton("Fire1"));
        m.Input.Release(Engine.Key.F);

        m.Click((Button)s.ControlAt(5)); // jump: W is taken by swimming forward
        Key(m, Engine.Key.W);
        Assert.Equal("W is already used for Swim forward", s.message);
        Assert.False(s.messageIsOk);
        // A refused key changes nothing: jump is still on J.
        Assert.Equal(Engine.Key.J, Input.Bindings.GetButton("Jump")!.Keys[0]);

        m.Click((Button)s.ControlAt(5)); // Escape cancels the wait, the screen stays open
        Key(m, Engine.Key.Escape);
        Assert.Null(s.capturing);
        Assert.True(s.isOpen);

        Assert.Contains("Fire1 keys=F", m.Game.Host.Preferences.GetString(GameSettings.KeyBindingsKey));
        m.Click((Button)s.ControlAt(6)); // default keys
        Assert.Equal(Engine.Key.Space, Input.Bindings.GetButton("Fire1")!.Keys[0]);
        // Going back to the defaults removes the stored entry, so having no entry stands for the
        // default keys.
        Assert.False(m.Game.Host.Preferences.HasKey(GameSettings.KeyBindingsKey));
    }

    [Fact]
    public void Reset_progress_asks_first_and_cancel_keeps_everything()
    {
        // Two values of progress and one setting are stored, so the reset can be seen to clear the
        // former and spare the latter.
        using var m = new MenuFixture((nameof(PrefKeys.XP), "900"), (nameof(PrefKeys.Map11), "3"), (nameof(PrefKeys.Music), "False"));
        var s = OpenSettings(m);
        s.ShowPage(1);
        m.Click((Button)s.ControlAt(4)); // reset progress
        Assert.True(s.confirmDialog!.ActiveSelf);
        // Escape must reach the dialog only: it closes, the settings behind it stay open and the
        // experience is still 900.
        Key(m, Engine.Key.Escape); // cancel
        Assert.False(s.confirmDialog.ActiveSelf);
        Assert.True(s.isOpen);
        Assert.Equal(900, GameRoot.Game.xp);

        m.Click((Button)s.ControlAt(4));
        m.Click(s.confirmYesButton!);
        m.Step(2);
        Assert.Equal(0, GameRoot.Game.xp);
        Assert.Equal(0, PlayerPrefsExt.GetInt(PrefKeys.Map11, 0));
        // The fallback here is true, so reading false shows that the stored value survived. For
        // the map above the fallback is 0, so a removed entry and a stored zero both pass.
        Assert.False(PlayerPrefsExt.GetBool(PrefKeys.Music, true)); // settings stay
        Assert.True(m.Log.Contains("ProgressReset > progress reset by the player"));
    }

    [Fact]
    public void Escape_closes_the_settings_and_the_title_stays()
    {
        using var m = new MenuFixture();
        var s = OpenSettings(m);
        Key(m, Engine.Key.Escape);
        Assert.False(s.isOpen);
        // The one Escape must be used up by the settings and not also bring up the quit question
        // on the title.
        Assert.False(m.Menu.quitPopup!.ActiveSelf);
        Assert.Same(m.Menu.titleScreen, m.Menu.currentScreen);
    }

    [Fact]
    public void The_touch_setting_is_chosen_on_the_controls_page_and_camera_drag_follows_sensitivity_and_invert()
    {
        using var m = new MenuFixture();
        // The controls exist before the setting changes, so the later check shows that controls
        // already in place react too.
        var controls = GameObject.Instantiate(TouchControlsTemplate.Build());
        m.Step();
        Assert.Equal(0f, controls.GetComponent<Panel>()!.Alpha); // keyboard play: the on-screen controls are hidden
        var s = OpenSettings(m);
        s.ShowPage(1);
        m.Click((Button)s.ControlAt(0)); // keyboard → gamepad
        m.Click((Button)s.ControlAt(0)); // → touch
        Assert.Equal(ControlsSetting.Scheme.Touch, ControlsSetting.current);
        Assert.Equal("touch", m.Game.Host.Preferences.GetString(ControlsSetting.PrefKey));
        Assert.Equal(1f, controls.GetComponent<Panel>()!.Alpha); // and they come up at once, mid-run too

        GameSettings.SetCameraSensitivity(2f);
        GameSettings.SetInvertCamera(true);
        var cam = m.Game.Make<VornCamera>("cam");
        var screen = new System.Numerics.Vector2(1000, 500);
        // The first call starts the drag and sets the point that the second is measured from. That
        // one moves 100 of 1000 pixels to the left, -0.1 screen widths, and sensitivity 2 turns it
        // into -0.2.
        cam.DragStep(true, false, new(500, 250), screen);
        cam.DragStep(false, false, new(400, 250), screen); // 0.1 screen widths to the left
        Assert.Equal(-0.2f, cam.angleOffset.X, 3);
    }
}
