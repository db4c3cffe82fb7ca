/*
 * Builds the in-run interface in code as one tree of UI objects and returns a GameUi whose fields
 * point at the nodes the rest of the game needs. Build makes the root, then passes the same GameUi
 * through the section builders, and their order matters because later steps read fields that
 * earlier ones set. Values reach the HUD through bindings that hold the state component and a
 * member name. Presses go the other way, mostly through bindings that call IRunScreenHandlers on
 * that same component. The briefing, pause screen, result popup and pointer marker are left
 * switched off for other code to show.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The in-run screens as built; the play state takes its authored fields from here.</summary>
public sealed class GameUi
{
    /// <summary>The UI root holding everything below; add it to the map scene.</summary>
    public GameObject root = null!;
    /// <summary>Sand or stone for the HUD's cards; a map's night setups turn it to stone.</summary>
    public UiThemeSwitch theme = null!;
    /// <summary>
    /// These fields start as null despite their types; null! merely quiets the compiler.
    /// GameUiTemplates.Build fills them, so a GameUi made directly has no screens to use.
    /// </summary>
    public GameObject hudScreen = null!, pauseScreen = null!, controlsGroup = null!, endGamePopup = null!;
    /// <summary>
    /// Its click goes to a WatchReplayButton component on the result card, not to the play state,
    /// so IRunScreenHandlers has no method for it.
    /// </summary>
    public Button watchReplayButton = null!;
    public MissionInfoUI missionListUI = null!;
    /// <summary>
    /// Sits on the banner card, which is built parked to the right of its shown place and moved by
    /// a tween.
    /// </summary>
    public TaskProgressUI taskProgressUI = null!;
    public EndGameUI endGameUI = null!;
    /// <summary>
    /// The settings button is the odd one out here: it opens the settings screen directly and does
    /// not call the play state.
    /// </summary>
    public Button pauseButton = null!, continueButton = null!, pauseRestartButton = null!, pauseMenuButton = null!, pauseSettingsButton = null!;
    public SettingsScreen settings = null!;
    public Button endRestartButton = null!, nextMissionButton = null!, endMenuButton = null!;
    /// <summary>The briefing's start button (free play waits for it).</summary>
    public Button missionStartButton = null!;
    /// <summary>The wave panel, off unless the map's waves are on (<see cref="WavePanelLink"/>).</summary>
    public WaveInfo waveInfo = null!;
    /// <summary>
    /// Clock, level and points are bound to the state by member name, so text written to these
    /// labels by hand competes with the binding.
    /// </summary>
    public Label clockLabel = null!, levelLabel = null!, pointsLabel = null!;
    public TaskTracker taskTracker = null!;
    public Captions captions = null!;
    /// <summary>The HUD's panels, which popups and the pointer keep clear of.</summary>
    public UiRect?[] hudPanels = [];
    /// <summary>The marker towards what the mission wants next.</summary>
    public GuidePointer pointer = null!;
    public ProgressBar healthBar = null!, energyBar = null!, xpBar = null!;
}

/// <summary>What the in-run screens' buttons call on the play state (or on whatever stands in for it).</summary>
public interface IRunScreenHandlers
{
    void OnPauseGame();
    void OnContinueGame();
    /// <summary>
    /// Reached from two places, the pause screen and the result popup, so an implementation has to
    /// cope with a run that is paused as well as one that has ended.
    /// </summary>
    void OnRestartLevel();
    /// <summary>
    /// Like the restart, this is bound on both the pause screen and the result popup.
    /// </summary>
    void OnReturnToMenu();
    void OnLoadNextMission();
    void OnMissionStart();
}

/// <summary>
/// Builds the in-run UI: the HUD (clock, health, energy and experience bars, level, pause button), the
/// slot for the on-screen controls, the task banner, the mission briefing, the pause screen and the result
/// popup. Buttons call the play state's handlers through <see cref="IRunScreenHandlers"/>; the HUD reads its
/// properties by name, so any component with those members can drive it.
/// </summary>
public static class GameUiTemplates
{
    public static GameUi Build<T>(T gameState) where T : Component, IRunScreenHandlers
    {
        // Stops before any object is made, so a null state leaves no half-built UI behind.
        ArgumentNullException.ThrowIfNull(gameState);
        var ui = new GameUi();
        var root = UiRoot.Create("GameUI", sortOrder: 10);
        ui.theme = root.GameObject.AddComponent<UiThemeSwitch>(UiThemeSwitch.UseGameArt);
        ui.root = root.GameObject;
        var t = root.Transform;

        // An empty, stretched holder; nothing is put in it here, and the on-screen controls are
        // added to it through the returned field.
        ui.controlsGroup = Ui.Stretch(t, "controlsGroup");
        BuildHud(ui, gameState, t);
        BuildMissionList(ui, gameState, t);
        BuildPause(ui, gameState, t);
        BuildEndPopup(ui, gameState, t);
        ui.settings = SettingsUiTemplate.Build(t);
        // Needs the button from BuildPause and the screen from SettingsUiTemplate, so it has to
        // follow both. Moved above either one, it would meet a null field.
        ui.pauseSettingsButton.OnClick.AddListener(ui.settings.Open);
        // The relay goes on the root, which is not switched off here, while the EndGameUI it
        // refers to sits on a popup that starts inactive.
        root.GameObject.AddComponent<EndGameResultRelay>(r => r.popup = ui.endGameUI);
        // popups go on the HUD, so the pause screen and the result popup hide them too
        root.GameObject.AddComponent<HitFeedback>(h =>
        {
            // This block reads what BuildHud has set. The panel list in particular is replaced
            // there by a new array, so taking it any earlier would keep the empty one from the
            // field's initialiser.
            h.popupParent = ui.hudScreen.Transform;
            h.energyBar = ui.energyBar;
            h.keepClear = ui.hudPanels;
        });
        return ui;
    }

    /// <summary>
    /// Builds the HUD's own panels first, then the pointer, tracker, captions, banner and wave
    /// panel, and last gathers the rectangles to keep clear of. A new panel that popups should
    /// avoid has to be added to that closing list as well.
    /// </summary>
    static void BuildHud<T>(GameUi ui, T state, Transform parent) where T : Component, IRunScreenHandlers
    {
        var hud = Ui.Stretch(parent, "hudScreen");
        ui.hudScreen = hud;
        var h = hud.Transform;

        // The panel runs from 18 to 168 down the screen, and the task tracker starts at 180.
        // Making it more than 12 taller would run it into the tracker.
        var stats = Ui.Panel(h, "Stats", UiAnchor.TopLeft, new Vector2(22, 18), new Vector2(370, 150), Color.FromHex("#0B3C45B8"), 24).Transform;
        // each bar has its letter beside it, and its colour from the palette of the settings
        ui.healthBar = StatRow(stats, "Health", Loc.T("hud.healthIcon"), PaletteRole.Health, 18, state, nameof(GameState.healthPercent));
        ui.energyBar = StatRow(stats, "Energy", Loc.T("hud.energyIcon"), PaletteRole.Energy, 62, state, nameof(GameState.energyPercent));
        // The empty icon makes StatRow leave out the letter badge. The level badge made next takes
        // that space: it starts at 10 and is 62 wide, so it ends at 72, short of the bar at 82.
        ui.xpBar = StatRow(stats, "XP", "", PaletteRole.Xp, 106, state, nameof(GameState.xpPercent));
        var levelBadge = UiStyle.Tag(stats, "LevelBadge", "", UiArt.Sea, UiAnchor.TopLeft, new Vector2(10, 106), new Vector2(62, 32));
        // Relies on UiStyle.Tag naming its label child "Text". If that name changes, this line
        // throws while the UI is being built.
        ui.levelLabel = levelBadge.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        ui.levelLabel.Text = Loc.T("hud.level");
        ui.levelLabel.FontSize = 20;
        ui.levelLabel.GameObject.AddComponent<BindLabelValue>(b => b.source = new ValueReference(state, nameof(GameState.level)));

        // Centred and 190 wide, the clock reaches 95 to the right of the middle. The score panel
        // is centred at 190 and 150 wide, so it begins at 115, which leaves a gap of 20.
        var clock = Ui.Panel(h, "Clock", UiAnchor.Top, new Vector2(0, 18), new Vector2(190, 70), Color.FromHex("#0B3C45B8"), 35);
        clock.BorderColor = Color.FromHex("#FFFFFF55");
        ui.clockLabel = UiStyle.Heading(clock.Transform, "timeLeft", "00:00", 44, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.clockLabel.Rect.Fill();
        ui.clockLabel.OutlineColor = Color.Clear;
        ui.clockLabel.GameObject.AddComponent<BindLabelValue>(b => { b.source = new ValueReference(state, nameof(GameState.clockText)); b.textFormat = "{0}"; });
        ui.clockLabel.GameObject.AddComponent<ClockFit>(c => c.label = ui.clockLabel);

        // the run's points so far, beside the clock
        var score = Ui.Panel(h, "Score", UiAnchor.Top, new Vector2(190, 18), new Vector2(150, 70), Color.FromHex("#0B3C45B8"), 24);
        UiStyle.Text(score.Transform, "Caption", Loc.T("end.points"), 16, UiAnchor.Top, new Vector2(0, 6), new Vector2(140, 20), Color.FromHex("#BFEDE6"));
        ui.pointsLabel = UiStyle.Heading(score.Transform, "points", "0", 34, UiAnchor.Top, new Vector2(0, 24), new Vector2(140, 42));
        ui.pointsLabel.OutlineColor = Color.Clear;
        ui.pointsLabel.GameObject.AddComponent<BindLabelValue>(b => { b.source = new ValueReference(state, nameof(GameState.points)); b.textFormat = "{0}"; });

        ui.pauseButton = UiStyle.Button(h, "Pause", Loc.T("hud.pause"), UiAnchor.TopRight, new Vector2(-22, 18), new Vector2(76, 76), UiStyle.Kind.Sea, 32);
        // Half of the button's 76, which makes the square a circle; change the two together.
        ui.pauseButton.CornerRadius = 38;
        // The continue button on the pause screen has the same key and pad button, so one press
        // pauses and the next resumes. Change both pairs together.
        ui.pauseButton.ConfirmKey = Key.Escape;
        ui.pauseButton.ConfirmPadButton = GamepadButton.Start;
        ui.pauseButton.Focusable = false; // the arrows steer during a run
        // The state is handed to the binding as an argument and the lambda is static, so it cannot
        // capture anything. The other handler buttons follow the same pattern.
        ui.pauseButton.OnClick.AddBinding(state, static t => t.OnPauseGame());

        BuildPointer(ui, h);
        BuildTracker(ui, h);
        ui.captions = BuildCaptions(h);
        BuildBanner(ui, h);
        ui.waveInfo = WavePanelTemplate.Build(h);
        // Joins two panels built separately, so it has to come after both BuildTracker and
        // WavePanelTemplate.Build.
        ui.taskTracker.waves = ui.waveInfo;
        // Comes after the tracker, banner and wave panel because it reads their fields. An entry
        // is null when a panel has no background or no UiRect, so whoever walks the array must
        // skip nulls.
        ui.hudPanels =
        [
            stats.GetComponent<UiRect>(), clock.Rect, score.Rect, ui.pauseButton.Rect,
            ui.taskTracker.background?.Rect, ui.taskProgressUI.GetComponent<UiRect>(), ui.waveInfo.GetComponent<UiRect>(),
        ];
        // Set here and not in BuildPointer, since the list does not exist yet when the pointer is
        // built.
        ui.pointer.keepClear = ui.hudPanels;
    }

    /// <summary>The pointer: its distance over a gold arrow; drawn under the HUD's panels.</summary>
    static void BuildPointer(GameUi ui, Transform parent)
    {
        // The distance takes the top 28 of the 96 and the arrow the bottom 64, leaving 4 between
        // them. The label is 110 wide and overhangs the 72 wide node on both sides.
        var node = Ui.Node(parent, "Pointer", UiAnchor.TopLeft, Vector2.Zero, new Vector2(72, 96));
        var label = UiStyle.Text(node.Transform, "Distance", "", 22, UiAnchor.Top, Vector2.Zero, new Vector2(110, 28), Color.White);
        label.OutlineColor = Color.FromHex("#0B2A33E6");
        label.OutlineWidth = 2.5f;
        var arrow = Ui.Sprite(node.Transform, "Arrow", UiAnchor.Bottom, Vector2.Zero, new Vector2(64, 64), Color.White);
        arrow.Texture = UiArt.Arrow(GuidePointer.Arrows.Down);
        var rect = node.GetComponent<UiRect>()!;
        // The component goes on the HUD and not on the marker, because the marker is switched off
        // on the next line and a component on it would go inactive with it.
        ui.pointer = parent.GameObject.AddComponent<GuidePointer>(p => { p.marker = rect; p.arrow = arrow; p.distanceLabel = label; });
        node.SetActive(false);
    }

    /// <summary>Caption lines at the bottom middle, clear of the on-screen controls in the corners.</summary>
    static Captions BuildCaptions(Transform parent)
    {
        const int lines = Captions.LineCount;
        // The 16 beyond the lines is 8 of margin above and 8 below; the first line's offset of 8
        // matches it.
        var node = Ui.Node(parent, "Captions", UiAnchor.Bottom, new Vector2(0, -24), new Vector2(760, lines * Captions.LineHeight + 16)).Transform;
        // as tall as the lines shown, from the bottom up
        var back = Ui.Sprite(node, "Back", UiAnchor.Bottom, Vector2.Zero, new Vector2(760, Captions.LineHeight + 16), Color.FromHex("#000000B8"), 14);
        // Lets clicks and touches pass through the dark strip to what lies beneath.
        back.BlocksPointer = false;
        back.GameObject.SetActive(false);
        var labels = new Label?[lines];
        for (int i = 0; i < lines; i++)
        {
            // 728 is the node's 760 less 16 on either side.
            var label = UiStyle.Text(node, "Line" + (i + 1), "", 26, UiAnchor.TopLeft, new Vector2(16, 8 + i * Captions.LineHeight), new Vector2(728, Captions.LineHeight), Color.White);
            label.GameObject.SetActive(false);
            labels[i] = label;
        }
        var source = node.GameObject.AddComponent<AudioSource>();
        return node.GameObject.AddComponent<Captions>(c => { c.lines = labels; c.background = back; c.warningSource = source; });
    }

    /// <summary>The mission's tasks with their counts, under the stats panel.</summary>
    static void BuildTracker(GameUi ui, Transform parent)
    {
        // Room for four tasks; a fifth would have no label or tick. The height comes to 4 * 34 +
        // 16 = 152, so the panel ends at 332, and the last row's label, from 110 to 142, stays
        // inside it.
        const int rows = 4;
        var node = Ui.Node(parent, "TaskTracker", UiAnchor.TopLeft, new Vector2(22, 180), new Vector2(370, rows * 34 + 16)).Transform;
        var back = Ui.Sprite(node, "Back", UiAnchor.TopLeft, Vector2.Zero, new Vector2(370, rows * 34 + 16), Color.FromHex("#0B3C45B8"), 18);
        back.BlocksPointer = false;
        var labels = new Label?[rows];
        var ticks = new GameObject?[rows];
        for (int i = 0; i < rows; i++)
        {
            var star = Ui.Sprite(node, "Tick" + (i + 1), UiAnchor.TopLeft, new Vector2(14, 12 + i * 34), new Vector2(26, 26), UiArt.Gold);
            star.Texture = UiArt.Star;
            star.GameObject.SetActive(false);
            // Ticks and labels are parallel arrays: index i in both is the same task row.
            ticks[i] = star.GameObject;
            var label = UiStyle.Text(node, "Task" + (i + 1), "", 24, UiAnchor.TopLeft, new Vector2(50, 8 + i * 34), new Vector2(310, 32), Color.White, TextAlign.Left);
            label.VerticalAlign = TextVerticalAlign.Middle;
            labels[i] = label;
        }
        ui.taskTracker = node.GameObject.AddComponent<TaskTracker>(t => { t.rowLabels = labels; t.ticks = ticks; t.background = back; });
    }

    /// <summary>
    /// Places an optional letter badge and a bar in the stats panel, both measured from y, and
    /// binds the bar to the member of that name on state. The callers step y by 44 (18, 62, 106),
    /// and the bar ends at 82 + 270 = 352 of the panel's 370.
    /// </summary>
    static ProgressBar StatRow(Transform parent, string name, string icon, PaletteRole role, float y, Component state, string member)
    {
        // This is the colour at build time. The badge and the bar also get a PaletteTint holding
        // the role itself, so the colour stays tied to the palette entry.
        var color = UiPalette.Of(role);
        // Tests the localised text, so a language whose icon string is empty also loses the badge
        // while the bar keeps its place.
        if (icon.Length > 0)
        {
            var badge = UiStyle.Badge(parent, name + "Icon", icon, color, UiAnchor.TopLeft, new Vector2(22, y - 2), 38, 22);
            badge.GameObject.AddComponent<PaletteTint>(p => p.role = role);
            // white on yellow does not read: the letter is dark on the light colours
            if (badge.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } letter) letter.OutlineColor = Color.FromHex("#0B2A33CC");
        }
        var bar = UiStyle.Bar(parent, name, UiAnchor.TopLeft, new Vector2(82, y + 6), new Vector2(270, 24), color);
        bar.GameObject.AddComponent<PaletteTint>(p => p.role = role);
        bar.GameObject.AddComponent<BindValueToProgressBar>(b => b.source = new ValueReference(state, member));
        return bar;
    }

    /// <summary>
    /// Makes the card that shows progress on a task and gives TaskProgressUI its parts. The card
    /// hangs at 104, below the clock's lower edge at 18 + 70 = 88.
    /// </summary>
    static void BuildBanner(GameUi ui, Transform parent)
    {
        // it slides in from the right at its own height, so it never passes over the clock above it
        const float inY = 104, outX = 920;
        // Starts where the tween's From is. Both use the same constants, so the card does not jump
        // when the slide begins.
        var banner = UiStyle.Card(parent, "TaskBanner", UiAnchor.Top, new Vector2(outX, inY), new Vector2(480, 132));
        var b = banner.Transform;
        var heading = UiStyle.Text(b, "Heading", Loc.T("banner.progress"), 22, UiAnchor.Top, new Vector2(0, 12), new Vector2(440, 28), UiArt.Sunset);
        var row = MenuUiTemplates.TaskRow(b, "Task", new Vector2(28, 44), 28, UiArt.Ink);
        var bar = UiStyle.Bar(b, "Progress", UiAnchor.Bottom, new Vector2(0, -16), new Vector2(424, 20), UiArt.Sea);
        bar.BackgroundColor = Color.FromHex("#2E2A2433");
        var tween = banner.GameObject.AddComponent<UiPositionTween>(tw =>
        {
            tw.From = new Vector2(outX, inY);
            tw.To = new Vector2(0, inY);
            tw.Duration = 0.35f;
        });
        banner.GameObject.AddComponent<AudioSource>();
        ui.taskProgressUI = banner.GameObject.AddComponent<TaskProgressUI>(p =>
        {
            p.taskItem = row;
            p.taskProgress = bar;
            p.progressCaption = heading;
            p.showTween = tween;
            p.completeSound = CompleteChime;
        });
    }

    /// <summary>
    /// Empty until CompleteChime is first read; the clip is then synthesised and kept, and later
    /// banners share it.
    /// </summary>
    static AudioClip? completeChime;

    /// <summary>A short rising chime for a finished task.</summary>
    static AudioClip CompleteChime => completeChime ?? Once.Publish(ref completeChime, AudioClip.Synthesize("task-complete", 0.45f, t =>
    {
        // Three notes: up to 0.12 s, up to 0.24 s, then the last one to the end at 0.45 s. The
        // next line repeats these limits, so the two must be changed together.
        float note = t < 0.12f ? Engine.Synth.NoteFrequency(76) : t < 0.24f ? Engine.Synth.NoteFrequency(79) : Engine.Synth.NoteFrequency(84);
        // Start of the note now sounding, so each note gets its own decay. At t = 0.30 the start
        // is 0.24 and the decay is taken at 0.06, as for a note just struck.
        float start = t < 0.12f ? 0f : t < 0.24f ? 0.12f : 0.24f;
        return 0.3f * Engine.Synth.Sine(t, note) * Engine.Synth.Decay(t - start, 9f, 0.005f);
    }));

    /// <summary>
    /// Builds the briefing card with empty task rows and rules text, which MissionInfoUI receives
    /// to fill in.
    /// </summary>
    static void BuildMissionList<T>(GameUi ui, T state, Transform parent) where T : Component, IRunScreenHandlers
    {
        var card = UiStyle.Card(parent, "MissionList", UiAnchor.Center, new Vector2(0, -20), new Vector2(640, 420));
        var c = card.Transform;
        UiStyle.Text(c, "Title", Loc.T("hud.briefing"), 36, UiAnchor.Top, new Vector2(0, 18), new Vector2(600, 46), UiArt.SeaDeep);
        // Three rows at 86, 136 and 186. The rules text begins at 236, where a fourth row would
        // go, so adding a row means moving the rules and making the card taller.
        var rows = new TaskListItem[3];
        for (int i = 0; i < rows.Length; i++) rows[i] = MenuUiTemplates.TaskRow(c, "Task" + (i + 1), new Vector2(40, 86 + i * 50), 28, UiArt.Ink);
        // Ends at 316, while the start button's top is at 420 - 22 - 72 = 326. A longer text has
        // about 10 to spare before it reaches the button.
        var rules = UiStyle.Text(c, "Rules", "", 24, UiAnchor.TopLeft, new Vector2(40, 236), new Vector2(560, 80), UiArt.InkSoft, TextAlign.Left);
        rules.Wrap = true;
        rules.VerticalAlign = TextVerticalAlign.Top;
        // a held run (free play) starts from here
        ui.missionStartButton = UiStyle.Button(c, "Start", Loc.T("common.start"), UiAnchor.Bottom, new Vector2(0, -22), new Vector2(260, 72), UiStyle.Kind.Primary, 34);
        ui.missionStartButton.ConfirmKey = Key.Enter;
        ui.missionStartButton.ConfirmPadButton = GamepadButton.A;
        ui.missionStartButton.OnClick.AddBinding(state, static t => t.OnMissionStart());
        ui.missionListUI = card.GameObject.AddComponent<MissionInfoUI>(m => { m.tasks = rows; m.rulesLabel = rules; m.rulesGap = 16f; });
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stacks four buttons on a card over a full-screen shade. Their tops at 130, 240, 334 and 428
    /// leave 22 between neighbours, and the last ends at 500 of the card's 540.
    /// </summary>
    static void BuildPause<T>(GameUi ui, T state, Transform parent) where T : Component, IRunScreenHandlers
    {
        var shade = UiStyle.Shade(parent, "pauseScreen");
        ui.pauseScreen = shade.GameObject;
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(480, 540)).Transform;
        UiStyle.Text(card, "Title", Loc.T("pause.title"), 64, UiAnchor.Top, new Vector2(0, 26), new Vector2(440, 80), UiArt.SeaDeep);
        ui.continueButton = UiStyle.Button(card, "Continue", Loc.T("pause.continue"), UiAnchor.Top, new Vector2(0, 130), new Vector2(340, 88), UiStyle.Kind.Primary, 40);
        ui.continueButton.ConfirmKey = Key.Escape;
        ui.continueButton.ConfirmPadButton = GamepadButton.Start;
        // Gives keyboard and gamepad players a starting point; the HUD's pause button, by
        // contrast, is kept out of focus.
        ui.continueButton.DefaultFocus = true;
        ui.continueButton.OnClick.AddBinding(state, static t => t.OnContinueGame());
        ui.pauseRestartButton = UiStyle.Button(card, "Restart", Loc.T("common.restart"), UiAnchor.Top, new Vector2(0, 240), new Vector2(340, 72), UiStyle.Kind.Sea, 32);
        ui.pauseRestartButton.OnClick.AddBinding(state, static t => t.OnRestartLevel());
        // Gets no click binding here because the settings screen is not built yet; Build connects
        // it afterwards.
        ui.pauseSettingsButton = UiStyle.Button(card, "Settings", Loc.T("common.settings"), UiAnchor.Top, new Vector2(0, 334), new Vector2(340, 72), UiStyle.Kind.Sea, 32);
        ui.pauseMenuButton = UiStyle.Button(card, "Menu", Loc.T("common.menu"), UiAnchor.Top, new Vector2(0, 428), new Vector2(340, 72), UiStyle.Kind.Secondary, 32);
        ui.pauseMenuButton.OnClick.AddBinding(state, static t => t.OnReturnToMenu());
        shade.GameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out the result card from top to bottom at fixed heights: stars to 238, result text 262
    /// to 346, stats 354 to 402, tasks 404 to 432, relaxed note 432 to 458, and buttons from 570 -
    /// 34 - 76 = 460. The lower part has almost no slack, so a taller line means a taller card.
    /// </summary>
    static void BuildEndPopup<T>(GameUi ui, T state, Transform parent) where T : Component, IRunScreenHandlers
    {
        var shade = UiStyle.Shade(parent, "endGamePopup");
        ui.endGamePopup = shade.GameObject;
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(760, 570)).Transform;
        UiStyle.Text(card, "Title", Loc.T("end.title"), 54, UiAnchor.Top, new Vector2(0, 24), new Vector2(680, 70), UiArt.SeaDeep);

        var starsGroup = Ui.Node(card, "Stars", UiAnchor.Top, new Vector2(0, 108), new Vector2(420, 130));
        var stars = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is the largest, 130 against 104. The outer two hang 18 lower and end
            // at 122, close to the middle one's 130.
            float size = i == 1 ? 130 : 104;
            var at = new Vector2(-140 + i * 140, i == 1 ? 0 : 18);
            var slot = Ui.Sprite(starsGroup.Transform, "Slot" + (i + 1), UiAnchor.Top, at, new Vector2(size, size), Color.FromHex("#2E2A2426"));
            slot.Texture = UiArt.Star;
            // A gold star filling its faint slot. It is this child that goes into the array, so
            // switching it off leaves the empty slot visible.
            var lit = Ui.Sprite(slot.Transform, "Star" + (i + 1), UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.Gold);
            lit.Rect.Fill();
            lit.Texture = UiArt.Star;
            stars[i] = lit.GameObject;
        }

        // Lies in the same band as the stars, 112 to 208 against 108 to 238, so it starts hidden;
        // showing it without hiding the star group would draw one over the other.
        var score = UiStyle.Text(card, "Score", "0", 80, UiAnchor.Top, new Vector2(0, 112), new Vector2(600, 96), UiArt.Sunset);
        // A child of the score, so it appears and disappears with it.
        UiStyle.Text(score.Transform, "Caption", Loc.T("end.points"), 22, UiAnchor.Bottom, new Vector2(0, 26), new Vector2(300, 28), UiArt.InkSoft);
        score.GameObject.SetActive(false);

        var result = UiStyle.Text(card, "Result", "", 32, UiAnchor.Top, new Vector2(0, 262), new Vector2(640, 84), UiArt.Ink);
        result.Wrap = true;
        var stats = Ui.Sprite(card, "Stats", UiAnchor.Top, new Vector2(0, 354), new Vector2(680, 48), Color.FromHex("#FFFFFF99"), 16);
        var statsText = UiStyle.Text(stats.Transform, "Text", "", 24, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.SeaDeep);
        statsText.Rect.Fill();
        statsText.VerticalAlign = TextVerticalAlign.Middle;
        var relaxed = UiStyle.Text(card, "Relaxed", "", 18, UiAnchor.Top, new Vector2(0, 432), new Vector2(680, 26), UiArt.InkSoft);
        relaxed.GameObject.SetActive(false);

        // each task's count, under the run's numbers; a relaxed run's note below it
        var tasks = UiStyle.Text(card, "Tasks", "", 20, UiAnchor.Top, new Vector2(0, 404), new Vector2(680, 28), UiArt.InkSoft);
        tasks.GameObject.SetActive(false);

        // The three buttons span -328 to -128, -118 to 118 and 128 to 328, with 10 between them.
        // Widening one means shifting its neighbours.
        ui.endRestartButton = UiStyle.Button(card, "Restart", Loc.T("common.restart"), UiAnchor.Bottom, new Vector2(-228, -34), new Vector2(200, 76), UiStyle.Kind.Sea, 30);
        ui.endRestartButton.OnClick.AddBinding(state, static t => t.OnRestartLevel());
        ui.nextMissionButton = UiStyle.Button(card, "NextMission", Loc.T("end.next"), UiAnchor.Bottom, new Vector2(0, -34), new Vector2(236, 76), UiStyle.Kind.Primary, 30);
        ui.nextMissionButton.ConfirmKey = Key.Enter;
        ui.nextMissionButton.ConfirmPadButton = GamepadButton.A;
        ui.nextMissionButton.OnClick.AddBinding(state, static t => t.OnLoadNextMission());
        ui.endMenuButton = UiStyle.Button(card, "Menu", Loc.T("common.menu"), UiAnchor.Bottom, new Vector2(228, -34), new Vector2(200, 76), UiStyle.Kind.Secondary, 30);
        ui.endMenuButton.OnClick.AddBinding(state, static t => t.OnReturnToMenu());
        // the run just played, to watch again (shown once it is kept)
        ui.watchReplayButton = UiStyle.Button(card, "WatchReplay", Loc.T("end.watch"), UiAnchor.TopRight, new Vector2(-20, 178), new Vector2(160, 48), UiStyle.Kind.Sea, 20);
        // Placed on the card and not on the button, since the button itself is switched off below
        // and would take the component with it.
        var watch = card.GameObject.AddComponent<WatchReplayButton>(w => w.button = ui.watchReplayButton);
        ui.watchReplayButton.OnClick.AddBinding(watch, static t => t.OnPressed());
        ui.watchReplayButton.GameObject.SetActive(false);

        // Comes last because it collects the parts made above. It sits on the shade, so it is
        // inactive along with the popup until that is shown.
        ui.endGameUI = shade.GameObject.AddComponent<EndGameUI>(e =>
        {
            e.stars = stars;
            e.resultLabel = result;
            e.nextMissionButton = ui.nextMissionButton;
            e.scoreLabel = score;
            e.starsContainer = starsGroup;
            e.statsLabel = statsText;
            e.relaxedLabel = relaxed;
            e.tasksLabel = tasks;
        });
        shade.GameObject.SetActive(false);
    }
}
