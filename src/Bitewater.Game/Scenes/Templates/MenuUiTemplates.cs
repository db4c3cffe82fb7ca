/*
 * Constructs the menu's object tree in code and wires its buttons to a MenuState.
 * MenuUiTemplates.Build creates the root and passes one MenuUi through the private builders, which
 * hang screens under the root's transform and store what they make in its fields. The order
 * matters: the theme switch must exist before the mission tiles bind to it, and the references are
 * copied to the state only after the last builder has run. Clicks then go to the state, or to
 * components made here such as MissionTabs, CharacterSelectScreen and MusicToggle. TaskRow,
 * LockBadge, MissionTile, CharacterPortrait and Popup are the reusable pieces the builders
 * assemble.
 */
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

/// <summary>The menu's screens as built, for the scene to hand to its state (and for tests to press).</summary>
public sealed class MenuUi
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: a bare new MenuUi holds nulls, and the
    /// fields become usable once MenuUiTemplates.Build returns it.
    /// </summary>
    public GameObject root = null!;
    /// <summary>
    /// The title screen is left active after the build, while level select and loading start
    /// inactive. mainMenuPanel is a child of titleScreen, so hiding the title hides it too, but
    /// hiding mainMenuPanel alone leaves the heading, Quit, Credits and the hints in place.
    /// </summary>
    public GameObject titleScreen = null!, mainMenuPanel = null!, levelSelectScreen = null!, loadingScreen = null!;
    /// <summary>
    /// These start inactive. The two moreGames objects work as a pair: the first is only the dark
    /// backdrop, the second carries the card with its text and Back button.
    /// </summary>
    public GameObject proVersionPopup = null!, privacyPanel = null!, moreGamesPanel = null!, moreGamesWidgetPanel = null!;
    public GameObject genericBackButton = null!;
    public Button playButton = null!, startButton = null!, musicButton = null!;
    public Button moreGamesButton = null!, proButton = null!, privacyButton = null!;
    public Button closeProButton = null!, closePrivacyButton = null!, moreGamesBackButton = null!;
    public Button settingsButton = null!, achievementsButton = null!, quitButton = null!;
    public Button quitYesButton = null!, quitNoButton = null!;
    public GameObject quitPopup = null!;
    public SettingsScreen settings = null!;
    public AchievementsScreen achievements = null!;
    public Button arrowLeft = null!, arrowRight = null!;
    /// <summary>
    /// Same order as Maps, so index 0 belongs to map 1.
    /// </summary>
    public Button[] tabButtons = [];
    /// <summary>
    /// Day and night tiles alternate in Maps order: map index i has its day tile at 2i and its
    /// night tile at 2i + 1. The night tile of map 2 (i = 1) is therefore missionButtons[3].
    /// </summary>
    public MissionButton[] missionButtons = [];
    public CharacterSelectScreen characterSelect = null!;
    /// <summary>Night mission cards turn the menu to stone, day cards back to sand.</summary>
    public UiThemeSwitch theme = null!;
    public MissionTabs missionTabs = null!;
    public MusicToggle musicToggle = null!;
    public LoadingScreen loading = null!;
    public Label bestScoreLabel = null!;
    public BindBestCharScore bestScore = null!;
    public Label experienceLabel = null!;
    public Button leaderboardButton = null!, creditsButton = null!, replaysButton = null!;
    public ReplaysScreen replays = null!;
    public LeaderboardScreen leaderboard = null!;
    /// <summary>
    /// There is one touch hint per phone platform, and this field keeps the Android one only.
    /// </summary>
    public GameObject proBadge = null!, touchHint = null!;
    public Label browserNote = null!;
    public Button watchVideoButton = null!, adsDebugButton = null!, proStoreButton = null!, rateUsButton = null!;
    public Tovu.MoreGamesPanel moreGamesList = null!;
}

/// <summary>Builds the menu: title, level select (character and missions), loading screen and the side panels, bound to the menu state's handlers.</summary>
public static class MenuUiTemplates
{
    /// <summary>
    /// The order here sets the order of the tabs, the pages and the mission buttons. The map number
    /// names the objects and picks the localised map name, while the two keys go to the day and
    /// night tiles.
    /// </summary>
    static readonly (int map, MapType day, MapType night)[] Maps =
    [
        (1, MapType.Map1_Day, MapType.Map1_Night),
        (2, MapType.Map2_Day, MapType.Map2_Night),
        (3, MapType.Map3_Ocean_Day, MapType.Map3_Ocean_Night),
    ];

    /// <summary>
    /// Needs a non-null state, whose screen fields it overwrites. Each call makes a new tree under
    /// a new root, so a second call with the same state points that state at the new objects and
    /// leaves the earlier tree as it was.
    /// </summary>
    public static MenuUi Build(MenuState state)
    {
        var ui = new MenuUi();
        var root = UiRoot.Create("MenuUI");
        ui.root = root.GameObject;
        var t = root.Transform;

        // Added before the screens because BuildLevelSelect passes ui.theme to the mission tiles'
        // click bindings. The value is read at the moment of binding, so setting it later would
        // bind null.
        var theme = root.GameObject.AddComponent<UiThemeSwitch>(UiThemeSwitch.UseGameArt);
        ui.theme = theme;
        // The first child of the root, made ahead of the screens that have to appear over it. It
        // carries the tag UiThemeSwitch defines, which marks it as part of the themed art, so keep
        // the tag if the object is rebuilt another way.
        var bg = new GameObject("Background", t) { Tag = UiThemeSwitch.ThemeTag }.AddComponent<TextureWidget>();
        bg.Rect.Fill();
        bg.Texture = UiArt.Background;
        bg.CoverAspect = true; // a window that is not 16:9 crops the art instead of stretching it

        BuildTitle(ui, state, t);
        BuildLevelSelect(ui, state, t);
        BuildLoading(ui, state, t);

        // Parented to the root and not to a screen, so it doesn't vanish when one screen is
        // switched off. It starts hidden, and the state gets the GameObject to show and hide it.
        var back = UiStyle.Button(t, "genericBackButton", Loc.T("common.backArrow"), UiAnchor.TopLeft, new Vector2(28, 24), new Vector2(170, 64), fontSize: 28);
        // Inside the lambda t is the MenuState given as first argument, not the Transform of the
        // same name outside. The static keyword forbids captures, so the target has to travel
        // through AddBinding; the other bindings follow the same pattern.
        back.OnClick.AddBinding(state, static t => t.OnGenericBackPressed());
        ui.genericBackButton = back.GameObject;
        ui.genericBackButton.SetActive(false);

        BuildPanels(ui, state, t);

        // The copy comes last because BuildPanels fills several of these fields, and an earlier
        // copy would hand over nulls. The click handlers bound above don't mind the delay, since
        // they reach into the state only when a button is pressed.
        state.titleScreen = ui.titleScreen;
        state.loadingScreen = ui.loadingScreen;
        state.proVersionPopup = ui.proVersionPopup;
        state.levelSelectScreen = ui.levelSelectScreen;
        state.moreGamesPanel = ui.moreGamesPanel;
        state.mainMenuPanel = ui.mainMenuPanel;
        state.moreGamesWidgetPanel = ui.moreGamesWidgetPanel;
        state.genericBackButton = ui.genericBackButton;
        state.privacyPanel = ui.privacyPanel;
        state.startMissionButton = ui.startButton;
        state.settingsScreen = ui.settings;
        state.achievementsScreen = ui.achievements;
        state.leaderboardScreen = ui.leaderboard;
        state.replaysScreen = ui.replays;
        state.quitPopup = ui.quitPopup;
        return ui;
    }

    /// <summary>
    /// Offsets grow to the right and downwards, so things anchored at the bottom or right use
    /// negative values to move inwards. The title box starts at 58 and is 180 high, which puts its
    /// lower edge at 238, where the tagline begins.
    /// </summary>
    static void BuildTitle(MenuUi ui, MenuState state, Transform parent)
    {
        var screen = Ui.Stretch(parent, "titleScreen");
        ui.titleScreen = screen;
        var s = screen.Transform;

        // the mascot peeks in from the corner, clear of the second row of buttons
        UiStyle.Picture(s, "Crocodile", UiArt.Crocodile, UiAnchor.BottomLeft, new Vector2(14, -8), new Vector2(160, 100));
        // no wider than the middle the corner cards leave: a wider font (the built-in one) shrinks it instead
        UiStyle.Heading(s, "Title", Loc.T("title.name"), 150, UiAnchor.Top, new Vector2(0, 58), new Vector2(580, 180));
        var tagline = UiStyle.Heading(s, "Tagline", Loc.T("title.tagline"), 32, UiAnchor.Top, new Vector2(0, 238), new Vector2(1000, 44));
        tagline.OutlineWidth = 2f;

        // The panel is 300 high and holds three bands: Play from 0 to 104, Row from 156 to 220 and
        // Row2 from 236 to 300. Making a button row taller than 64 eats into the 16 units between
        // the two rows.
        var menu = Ui.Node(s, "mainMenuPanel", UiAnchor.Center, new Vector2(0, 96), new Vector2(1000, 300));
        ui.mainMenuPanel = menu;
        var m = menu.Transform;
        ui.playButton = UiStyle.Button(m, "Play", Loc.T("title.play"), UiAnchor.Top, new Vector2(0, 0), new Vector2(380, 104), UiStyle.Kind.Primary, 54);
        // Half of the button's height of 104, which rounds the ends into semicircles. Change the
        // two together.
        ui.playButton.CornerRadius = 52;
        // Start on the level select screen claims the same key and pad button. The two sit on
        // different screens, and level select begins inactive.
        ui.playButton.ConfirmKey = Key.Enter;
        ui.playButton.ConfirmPadButton = GamepadButton.A;
        ui.playButton.OnClick.AddBinding(state, static t => t.ShowLevelSelect());

        // the paid edition makes no offer of itself: its first row closes up and stays centred
        bool offer = !GameEdition.Pro;
        // Buttons are 212 wide and step by 236, leaving gaps of 24. Four of them need 3 * 236 +
        // 212 = 920 and three need 2 * 236 + 212 = 684. The row is anchored at its middle, so its
        // width must match the visible buttons or they sit off centre.
        var row = Ui.Node(m, "Row", UiAnchor.Bottom, new Vector2(0, -80), new Vector2(offer ? 920 : 684, 64)).Transform;
        var size = new Vector2(212, 64);
        ui.musicButton = UiStyle.Button(row, "Music", Loc.T("title.musicOn"), UiAnchor.Left, new Vector2(0, 0), size, UiStyle.Kind.Sea, 26);
        var dot = Ui.Sprite(ui.musicButton.Transform, "Indicator", UiAnchor.Left, new Vector2(18, 0), new Vector2(18, 18), UiArt.Leaf, 9);
        UiStyle.Caption(ui.musicButton).Rect.Fill(30, 0, 8, 0);
        // The toggle gets the caption and the dot so that it can show the music's state on the
        // button itself. It must exist before the next line, which binds its Toggle method
        // straight to the click without passing through the menu state.
        ui.musicToggle = ui.musicButton.GameObject.AddComponent<MusicToggle>(mt => { mt.caption = UiStyle.Caption(ui.musicButton); mt.indicator = dot; });
        ui.musicButton.OnClick.AddListener(ui.musicToggle.Toggle);

        ui.moreGamesButton = UiStyle.Button(row, "MoreGames", Loc.T("title.moreGames"), UiAnchor.Left, new Vector2(236, 0), size, fontSize: 26);
        ui.moreGamesButton.OnClick.AddBinding(state, static t => t.OnMoreGamesPressed());
        // Created in both editions, so ui.proButton is set either way; hiding it is left to the
        // HideInPro component below.
        ui.proButton = UiStyle.Button(row, "ProEdition", Loc.T("title.pro"), UiAnchor.Left, new Vector2(472, 0), size, fontSize: 26);
        ui.proButton.OnClick.AddBinding(state, static t => t.ShowProVersionPopup());
        // the offer of the paid edition is only made in the free one
        ui.proButton.GameObject.AddComponent<HideInPro>();
        // Takes the fourth slot at 708 in the free edition, and the third at 472 in the paid one,
        // where the offer button would otherwise leave a hole.
        ui.privacyButton = UiStyle.Button(row, "Privacy", Loc.T("title.privacy"), UiAnchor.Left, new Vector2(offer ? 708 : 472, 0), size, fontSize: 26);
        ui.privacyButton.OnClick.AddBinding(state, static t => t.ShowPrivacyPanel());
        ui.privacyButton.GameObject.AddComponent<Tovu.PrivacyPolicyButton>(p => p.defaultURL = MenuServiceWidgets.DefaultPrivacyUrl);
        // Keeps this button from being picked as the default one, so that a plain confirm doesn't
        // open the privacy panel.
        ui.privacyButton.NeverDefault = true;
        MenuServiceWidgets.Build(ui, state, s);

        // This row keeps its full width of 920 in both editions, because none of its four buttons
        // depends on the edition.
        var row2 = Ui.Node(m, "Row2", UiAnchor.Bottom, new Vector2(0, 0), new Vector2(920, 64)).Transform;
        ui.settingsButton = UiStyle.Button(row2, "Settings", Loc.T("common.settings"), UiAnchor.Left, new Vector2(0, 0), size, UiStyle.Kind.Sea, 26);
        ui.settingsButton.OnClick.AddBinding(state, static t => t.ShowSettings());
        ui.achievementsButton = UiStyle.Button(row2, "Achievements", Loc.T("title.achievements"), UiAnchor.Left, new Vector2(236, 0), size, UiStyle.Kind.Sea, 26);
        ui.achievementsButton.OnClick.AddBinding(state, static t => t.ShowAchievementUI());
        ui.leaderboardButton = UiStyle.Button(row2, "Leaderboard", Loc.T("title.leaderboard"), UiAnchor.Left, new Vector2(472, 0), size, UiStyle.Kind.Sea, 26);
        ui.leaderboardButton.OnClick.AddBinding(state, static t => t.OnHighscorePressed());
        ui.replaysButton = UiStyle.Button(row2, "Replays", Loc.T("title.replays"), UiAnchor.Left, new Vector2(708, 0), size, UiStyle.Kind.Sea, 26);
        ui.replaysButton.OnClick.AddBinding(state, static t => t.ShowReplays());
        ui.quitButton = UiStyle.Button(s, "Quit", Loc.T("title.quit"), UiAnchor.BottomRight, new Vector2(-28, -62), new Vector2(170, 52), fontSize: 24);
        ui.quitButton.OnClick.AddBinding(state, static t => t.ShowQuitPopup());
        // Quit is 170 wide and ends 28 from the right edge, so its left side is 198 in. Ending
        // Credits at 210 leaves a gap of 12 between them. Both stop 62 above the bottom, clear of
        // the hint line, which reaches up to 54 at most.
        ui.creditsButton = UiStyle.Button(s, "Credits", Loc.T("title.credits"), UiAnchor.BottomRight, new Vector2(-210, -62), new Vector2(170, 52), UiStyle.Kind.Secondary, 24);
        // Credits has no binding to the menu state: the component on the button is given the
        // target scene's name.
        ui.creditsButton.GameObject.AddComponent<SceneSwitchingButton>(b => b.targetSceneName = CreditsScene.SceneName);

        ui.experienceLabel = UiStyle.Text(s, "Experience", Loc.T("title.experience"), 24, UiAnchor.TopRight, new Vector2(-24, 208), new Vector2(300, 34), UiArt.Ink, TextAlign.Right);
        // Reads the same preference key that LockBadge tests, so the number shown here is the one
        // that decides whether the locked character opens.
        ui.experienceLabel.GameObject.AddComponent<BindPrefInt>(b => b.bindedKey = PrefKeys.XP);
        var badge = UiStyle.Tag(s, "ProBadge", Loc.T("title.proBadge"), UiArt.Sea, UiAnchor.TopRight, new Vector2(-24, 40), new Vector2(320, 44));
        badge.GameObject.AddComponent<HideInFree>();
        ui.proBadge = badge.GameObject;

        // keys on a desktop; a phone's player taps (the nested switches keep the key hint off both phone platforms)
        var notOnAndroid = Ui.Stretch(s, "HintNotAndroid");
        notOnAndroid.AddComponent<PlatformSpecific>(p => { p.platform = GamePlatform.Android; p.show = false; });
        var notOnPhones = Ui.Stretch(notOnAndroid.Transform, "HintNotIPhone");
        notOnPhones.AddComponent<PlatformSpecific>(p => { p.platform = GamePlatform.IPhone; p.show = false; });
        var hint = UiStyle.Text(notOnPhones.Transform, "Hint", Loc.T("title.hint"), 20, UiAnchor.BottomRight, new Vector2(-28, -22), new Vector2(700, 28),
            Color.FromHex("#6B5A45"), TextAlign.Right);
        hint.ShadowColor = Color.Clear;
        // The touch hint needs an OR, so it's made twice, one label per platform, in the same
        // place. The cast gives the collection expression the type foreach requires, and phone is
        // a fresh variable in each pass, so each lambda keeps its own platform.
        foreach (var phone in (ReadOnlySpan<GamePlatform>)[GamePlatform.Android, GamePlatform.IPhone])
        {
            var tap = UiStyle.Text(s, "TouchHint" + phone, Loc.T("title.touchHint"), 24, UiAnchor.BottomRight, new Vector2(-28, -22), new Vector2(700, 32),
                Color.FromHex("#6B5A45"), TextAlign.Right);
            tap.ShadowColor = Color.Clear;
            tap.GameObject.AddComponent<PlatformSpecific>(p => p.platform = phone);
            if (phone == GamePlatform.Android) ui.touchHint = tap.GameObject;
        }
    }

    /// <summary>
    /// Lays out the character card on the left and the mission card on the right.
    /// CharacterSelectScreen is added near the end because it takes references from both cards,
    /// including the Start button.
    /// </summary>
    static void BuildLevelSelect(MenuUi ui, MenuState state, Transform parent)
    {
        var screen = Ui.Stretch(parent, "levelSelectScreen");
        ui.levelSelectScreen = screen;
        // Switched off before its contents are made, so the children are built under an inactive
        // parent.
        screen.SetActive(false);
        var s = screen.Transform;
        var shade = new GameObject("Tint", s).AddComponent<Sprite>();
        shade.Rect.Fill();
        shade.Color = Color.FromHex("#0B556333");

        UiStyle.Heading(s, "Heading", Loc.T("select.heading"), 56, UiAnchor.Top, new Vector2(0, 22), new Vector2(800, 76));

        // character card
        var card = UiStyle.Card(s, "CharacterCard", UiAnchor.Left, new Vector2(40, 40), new Vector2(392, 540)).Transform;
        UiStyle.Text(card, "Caption", Loc.T("select.hunter"), 22, UiAnchor.Top, new Vector2(0, 22), new Vector2(360, 30), UiArt.InkSoft);
        var crocodileCard = CharacterPortrait(card, "Crocodile", Loc.T("select.crocodile"), UiArt.Crocodile, Loc.T("select.crocodileHint"));
        var alienCard = CharacterPortrait(card, "Alien", Loc.T("select.zibb"), UiArt.Alien, Loc.T("select.zibbHint"));
        // The lock is a child of the alien's own portrait group, so it comes and goes with that
        // character when the arrows change the selection.
        var alienLock = LockBadge(alienCard.Transform, AlienTemplate.UnlockLevel);
        ui.arrowLeft = UiStyle.Button(card, "ArrowLeft", "<", UiAnchor.Top, new Vector2(-120, 378), new Vector2(72, 72), UiStyle.Kind.Sea, 40);
        ui.arrowRight = UiStyle.Button(card, "ArrowRight", ">", UiAnchor.Top, new Vector2(120, 378), new Vector2(72, 72), UiStyle.Kind.Sea, 40);
        // The label is 170 wide, reaching 85 to each side of the middle. The arrows are centred at
        // 120 and 72 wide, so their inner edges are at 84: a wider label would run under them.
        ui.bestScoreLabel = UiStyle.Text(card, "BestScore", Loc.F("select.best", 0), 34, UiAnchor.Top, new Vector2(0, 386), new Vector2(170, 56));
        // Loc.T passes the pattern with its placeholder still in it, for the component to fill in.
        // The label above uses Loc.F on the same key to show 0 until then.
        ui.bestScore = ui.bestScoreLabel.GameObject.AddComponent<BindBestCharScore>(b => b.textFormat = Loc.T("select.best"));
        var pro = UiStyle.Tag(card, "ProOnly", Loc.T("select.proOnly"), UiArt.InkSoft, UiAnchor.Bottom, new Vector2(0, -30), new Vector2(200, 34));

        // mission card
        var mcard = UiStyle.Card(s, "MissionCard", UiAnchor.Right, new Vector2(-40, 40), new Vector2(768, 540)).Transform;
        var pagesRoot = Ui.Node(mcard, "Pages", UiAnchor.Top, new Vector2(0, 96), new Vector2(720, 170)).Transform;
        var pages = new List<GameObject?>();
        var buttons = new List<MissionButton>();
        var tabs = new List<Button>();
        var tabsComp = mcard.GameObject.AddComponent<MissionTabs>();
        for (int i = 0; i < Maps.Length; i++)
        {
            var (map, day, night) = Maps[i];
            // Tabs are 232 wide and step by 244, so they start at 24, 268 and 512, and the last
            // ends at 744, leaving 24 of the card's 768 as a right margin. A fourth tab would not
            // fit at this width.
            var tab = UiStyle.Button(mcard, "Tab" + map, Loc.MapName(map), UiAnchor.TopLeft, new Vector2(24 + i * 244, 22), new Vector2(232, 58), UiStyle.Kind.Secondary, 24);
            // The default arm serves index 2, so another entry in Maps needs an arm of its own
            // here, or its tab would open the third page.
            tab.OnClick.AddBinding(tabsComp, i switch { 0 => static t => t.ShowPageMap1(), 1 => static t => t.ShowPageMap2(), _ => static (MissionTabs t) => t.ShowPageMap3() });
            tabs.Add(tab);
            var page = Ui.Stretch(pagesRoot, "Page" + map);
            page.SetActive(false);
            // A second look for the tab, laid over the whole button with its own white copy of the
            // caption. ActiveMirror ties it to the page's active state, so the tab handlers only
            // have to change pages and don't restyle tabs.
            var activeTab = Ui.Sprite(tab.Transform, "Active", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.Sea, 26);
            activeTab.Rect.Fill();
            activeTab.Color = Color.FromHex("#1FB5AD");
            var activeText = UiStyle.Text(activeTab.Transform, "Text", Loc.MapName(map), 24, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
            activeText.Rect.Fill(8, 0, 8, 0);
            activeText.VerticalAlign = TextVerticalAlign.Middle;
            tab.GameObject.AddComponent<ActiveMirror>(a => { a.watched = page; a.mirror = activeTab.GameObject; });
            buttons.Add(MissionTile(page.Transform, day, new Vector2(0, 0)));
            buttons.Add(MissionTile(page.Transform, night, new Vector2(372, 0)));
            // Right after the two additions, ^2 is this map's day tile and ^1 its night tile.
            // Adding another tile in between would shift these indices and give the wrong theme to
            // a card. MissionTile has already bound its own click handler by then, so these come
            // second.
            buttons[^2].GetComponent<Button>()!.OnClick.AddBinding(ui.theme, static t => t.SwitchThemeSoil());
            buttons[^1].GetComponent<Button>()!.OnClick.AddBinding(ui.theme, static t => t.SwitchThemeRock());
            pages.Add(page);
        }
        tabsComp.pages = pages.ToArray();
        // Called after pages is assigned. The pages were made inactive, so without this call no
        // page would be open to begin with.
        tabsComp.ChangePage(pages[0]);
        ui.missionTabs = tabsComp;
        ui.tabButtons = tabs.ToArray();
        ui.missionButtons = buttons.ToArray();

        // briefing of the chosen mission
        var brief = Ui.Sprite(mcard, "Briefing", UiAnchor.Top, new Vector2(0, 282), new Vector2(720, 150), Color.FromHex("#FFFFFF99"), 20).Transform;
        var title = UiStyle.Text(brief, "Title", Loc.T("select.pick"), 28, UiAnchor.TopLeft, new Vector2(20, 10), new Vector2(440, 36), UiArt.Ink, TextAlign.Left);
        var status = UiStyle.Text(brief, "Status", "", 20, UiAnchor.TopRight, new Vector2(-20, 14), new Vector2(260, 30), UiArt.InkSoft, TextAlign.Right);
        var rows = new TaskListItem[3];
        // Rows start at 52, 84 and 116. At font size 22 a row is 22 * 1.4 = 30.8 high, so the
        // third ends at about 147 inside the briefing's 150. A fourth row needs a taller box.
        for (int i = 0; i < rows.Length; i++) rows[i] = TaskRow(brief, "Task" + (i + 1), new Vector2(20, 52 + i * 32), 22, UiArt.Ink);
        var info = brief.GameObject.AddComponent<MissionInfoUI>(m => m.tasks = rows);
        brief.GameObject.AddComponent<SelectedMissionBriefing>(b => { b.taskList = info; b.titleLabel = title; b.statusLabel = status; });

        ui.startButton = UiStyle.Button(mcard, "Start", Loc.T("common.start"), UiAnchor.BottomRight, new Vector2(-24, -22), new Vector2(280, 78), UiStyle.Kind.Primary, 40);
        ui.startButton.ConfirmKey = Key.Enter;
        ui.startButton.ConfirmPadButton = GamepadButton.A;
        ui.startButton.OnClick.AddBinding(state, static t => t.OnStartMission());
        // the chosen mission's rules (the clock, what ends it), from its briefing
        var rules = UiStyle.Text(mcard, "Hint", Loc.T("brief.clock"), 18, UiAnchor.BottomLeft, new Vector2(28, -24), new Vector2(420, 76), UiArt.InkSoft, TextAlign.Left);
        rules.Wrap = true;
        rules.VerticalAlign = TextVerticalAlign.Middle;
        // Set separately because the label is made after the MissionInfoUI component that writes
        // to it.
        info.rulesLabel = rules;

        // Everything this initialiser reads has to exist already. The crocodile gets no unlock, so
        // only the alien is tied to a lock.
        ui.characterSelect = screen.AddComponent<CharacterSelectScreen>(c =>
        {
            c.characters =
            [
                new CharacterBinding { playerType = PlayerType.Crocodile, uiObject = crocodileCard },
                new CharacterBinding { playerType = PlayerType.Alien, uiObject = alienCard, unlock = alienLock },
            ];
            c.buttonLeft = ui.arrowLeft;
            c.buttonRight = ui.arrowRight;
            c.bestScoreLabel = ui.bestScoreLabel;
            c.goButton = ui.startButton.GameObject;
            c.proButton = pro.GameObject;
        });
        // Bound only now because the target is passed by value: before the component was added,
        // ui.characterSelect was still null.
        ui.arrowLeft.OnClick.AddBinding(ui.characterSelect, static t => t.OnScrollLeft());
        ui.arrowRight.OnClick.AddBinding(ui.characterSelect, static t => t.OnScrollRight());
    }

    /// <summary>One character's name, picture and hint on the character card; the screen shows one at a time.</summary>
    static GameObject CharacterPortrait(Transform card, string name, string title, UiTexture picture, string hint)
    {
        var group = Ui.Stretch(card, "Character" + name);
        var g = group.Transform;
        UiStyle.Text(g, "Name", title, 44, UiAnchor.Top, new Vector2(0, 54), new Vector2(360, 56));
        var portraitBack = Ui.Sprite(g, "PortraitBack", UiAnchor.Top, new Vector2(0, 124), new Vector2(330, 230), Color.FromHex("#BFEDE6"), 24);
        portraitBack.BorderColor = Color.FromHex("#7CCFC6");
        UiStyle.Picture(portraitBack.Transform, name, picture, UiAnchor.Center, new Vector2(0, 6), new Vector2(300, 188));
        UiStyle.Text(g, "Hint", hint, 22, UiAnchor.Bottom, new Vector2(0, -34), new Vector2(360, 30), UiArt.InkSoft);
        return group;
    }

    /// <summary>A lock over a portrait until the player reaches <paramref name="level"/> (shown from 1).</summary>
    static UnlockByPref LockBadge(Transform character, int level)
    {
        // Position, size and corner radius repeat those of PortraitBack in CharacterPortrait, so
        // that the shade covers the picture exactly. If one moves, move the other.
        var shade = Ui.Sprite(character, "Locked", UiAnchor.Top, new Vector2(0, 124), new Vector2(330, 230), Color.FromHex("#2E2A24B0"), 24);
        UiStyle.Text(shade.Transform, "Lock", Loc.T("common.lockedCaps"), 40, UiAnchor.Center, new Vector2(0, -24), new Vector2(300, 50), UiArt.Gold);
        UiStyle.Text(shade.Transform, "Needs", Loc.F("select.needsLevel", level), 26, UiAnchor.Center, new Vector2(0, 28), new Vector2(320, 40), Color.White);
        return character.GameObject.AddComponent<UnlockByPref>(u =>
        {
            u.prefKey = PrefKeys.XP;
            // the level shown as n starts at the experience that ends level index n - 2
            u.minUnlockValue = GameManager.XPAtEndOfLevel(level - 2);
            u.showWhenLocked = [shade.GameObject];
        });
    }

    /// <summary>
    /// Builds one mission card and returns its MissionButton, which receives the parts that vary
    /// with progress. The card is 348 wide, so two of them with a gap of 24 fill the 720 of the
    /// page.
    /// </summary>
    static MissionButton MissionTile(Transform page, MapType key, Vector2 at)
    {
        // Compares the fixed name from MapNames. The text from Loc used further down is
        // translated, so testing that one would fail in other languages.
        bool night = MapNames.TimeOfDay(key) == "Night";
        var b = UiStyle.Button(page, "Mission " + key, "", UiAnchor.TopLeft, at, new Vector2(348, 170), UiStyle.Kind.Secondary);
        b.NormalColor = night ? Color.FromHex("#2B4C7E") : Color.FromHex("#FFE9B8");
        b.HoverColor = night ? Color.FromHex("#36609C") : Color.FromHex("#FFF3D6");
        b.PressedColor = night ? Color.FromHex("#223C63") : UiArt.SandDark;
        var text = night ? Color.FromHex("#F3F0FF") : UiArt.Ink;
        var tb = b.Transform;
        var highlight = Ui.Sprite(tb, "Selected", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear, 26);
        // Negative insets push the frame 6 units outside the card on each side. Its fill is clear,
        // so only the border of 5 shows, around the card and not across it.
        highlight.Rect.Fill(-6, -6, -6, -6);
        highlight.BorderColor = UiArt.Sunset;
        highlight.BorderWidth = 5f;
        highlight.GameObject.SetActive(false);
        // a sun or a moon
        var sky = Ui.Sprite(tb, "Sky", UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(44, 44), night ? Color.FromHex("#F4F1DE") : UiArt.Gold, 22);
        if (night)
        {
            // the bite out of the moon takes the card's colour of the moment, hovered or pressed too
            var shadow = Ui.Sprite(sky.Transform, "Shadow", UiAnchor.TopLeft, new Vector2(14, -4), new Vector2(40, 40), b.NormalColor, 20);
            shadow.GameObject.AddComponent<MatchButtonColor>(mc => { mc.button = b; mc.sprite = shadow; });
        }
        // Casing follows the language chosen in Loc, since some alphabets have rules of their own:
        // Turkish, for example, turns i into a dotted capital.
        UiStyle.Text(tb, "TimeOfDay", Loc.TimeOfDay(key).ToUpper(Loc.Culture), 22, UiAnchor.TopLeft, new Vector2(76, 28), new Vector2(120, 30), night ? Color.FromHex("#C9D6FF") : UiArt.InkSoft, TextAlign.Left);
        // narrow enough to wrap before the stars or the lock note beside it
        var name = UiStyle.Text(tb, "levelName", "", 30, UiAnchor.BottomLeft, new Vector2(20, -22), new Vector2(204, 80), text, TextAlign.Left);
        name.Wrap = true;
        var played = UiStyle.Tag(tb, "completeLabel", Loc.T("select.played"), UiArt.Sea, UiAnchor.TopRight, new Vector2(-16, 20), new Vector2(112, 34));
        // Shares its corner with the played tag, so the two are alternatives. Both are handed to
        // MissionButton.
        var fresh = UiStyle.Tag(tb, "newLabel", Loc.T("select.new"), UiArt.Coral, UiAnchor.TopRight, new Vector2(-16, 20), new Vector2(80, 34));
        var lockIcon = UiStyle.Badge(tb, "lockIcon", "", UiArt.InkSoft, UiAnchor.Center, Vector2.Zero, 56, 20);
        var lockLabel = UiStyle.Text(tb, "lockLabel", Loc.T("common.locked"), 22, UiAnchor.Center, new Vector2(0, 44), new Vector2(200, 30), text);
        lockIcon.GameObject.SetActive(false);
        lockLabel.GameObject.SetActive(false);
        // bottom right, beside the name: the stars earned, or what opens a locked mission
        var starRow = Ui.Node(tb, "Stars", UiAnchor.BottomRight, new Vector2(-14, -18), new Vector2(96, 30)).Transform;
        var stars = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Three slots of 30 stepping by 33 fill the row's 96 exactly. The dim slot stays put,
            // and only the gold star inside it goes into the array, so an unearned star still
            // shows as an empty place.
            var slot = Ui.Sprite(starRow, "Slot" + (i + 1), UiAnchor.Left, new Vector2(i * 33, 0), new Vector2(30, 30), night ? Color.FromHex("#FFFFFF33") : Color.FromHex("#2E2A2426"));
            slot.Texture = UiArt.Star;
            var lit = Ui.Sprite(slot.Transform, "Star", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.Gold);
            lit.Rect.Fill();
            lit.Texture = UiArt.Star;
            stars[i] = lit.GameObject;
        }
        var best = UiStyle.Text(tb, "Best", "", 20, UiAnchor.TopRight, new Vector2(-16, 60), new Vector2(150, 26), night ? Color.FromHex("#FFD166") : UiArt.Sunset, TextAlign.Right);
        best.GameObject.SetActive(false);
        var lockNote = Ui.Sprite(tb, "lockNote", UiAnchor.BottomRight, new Vector2(-10, -12), new Vector2(112, 58), UiArt.InkSoft, 12);
        // The note lies on top of the card, so it lets the pointer through and a tap there still
        // lands on the mission button.
        lockNote.BlocksPointer = false;
        var lockNoteText = UiStyle.Text(lockNote.Transform, "Text", "", 14, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        lockNoteText.Rect.Fill(6, 2, 6, 2);
        lockNoteText.Wrap = true;
        lockNoteText.VerticalAlign = TextVerticalAlign.Middle;
        var button = b.GameObject.AddComponent<MissionButton>(mb =>
        {
            mb.stars = stars;
            // This is the text inside the note, not the sprite behind it: hiding the whole note
            // means going through the text's parent.
            mb.lockNote = lockNoteText;
            mb.bestLabel = best;
            mb.missionKey = key;
            mb.levelName = name;
            mb.completeLabel = played.GameObject;
            mb.newLabel = fresh.GameObject;
            mb.lockIcon = lockIcon.GameObject;
            mb.lockLabel = lockLabel;
        });
        b.OnClick.AddBinding(button, static t => t.OnClick());
        b.GameObject.AddComponent<SelectedMapMarker>(m => { m.mapType = key; m.highlight = highlight.GameObject; });
        return button;
    }

    /// <summary>A task row: the kind's icon (or the achievement star) and the caption.</summary>
    public static TaskListItem TaskRow(Transform parent, string name, Vector2 at, float fontSize, Color color)
    {
        var row = Ui.Node(parent, name, UiAnchor.TopLeft, at, new Vector2(640, fontSize * 1.4f));
        var t = row.Transform;
        float icon = fontSize * 1.15f;
        // The four icons share one spot, so only one should be visible at a time. Kill is the one
        // left on, and TaskListItem gets the task icons paired with their types, plus the star
        // separately.
        var kill = UiStyle.Badge(t, "IconKill", "!", UiArt.Coral, UiAnchor.Left, Vector2.Zero, icon, fontSize * 0.8f);
        var find = UiStyle.Badge(t, "IconFind", "?", UiArt.Sea, UiAnchor.Left, Vector2.Zero, icon, fontSize * 0.8f);
        var pod = UiStyle.Badge(t, "IconPOD", "*", UiArt.Sunset, UiAnchor.Left, Vector2.Zero, icon, fontSize * 0.9f);
        var star = Ui.Sprite(t, "IconAchievement", UiAnchor.Left, Vector2.Zero, new Vector2(icon, icon), UiArt.Gold);
        star.Texture = UiArt.Star;
        find.GameObject.SetActive(false);
        pod.GameObject.SetActive(false);
        star.GameObject.SetActive(false);
        var caption = UiStyle.Text(t, "Caption", "", fontSize, UiAnchor.Left, new Vector2(icon + 12, 0), new Vector2(580, fontSize * 1.4f), color, TextAlign.Left);
        return row.AddComponent<TaskListItem>(item =>
        {
            item.captionLabel = caption;
            item.achievementIcon = star.GameObject;
            item.icons =
            [
                new TaskIconBinding { taskType = TaskType.Kill, icon = kill.GameObject },
                new TaskIconBinding { taskType = TaskType.Find, icon = find.GameObject },
                new TaskIconBinding { taskType = TaskType.POD, icon = pod.GameObject },
            ];
        });
    }

    static void BuildLoading(MenuUi ui, MenuState state, Transform parent)
    {
        var screen = Ui.Stretch(parent, "loadingScreen");
        ui.loadingScreen = screen;
        screen.SetActive(false);
        var s = screen.Transform;
        var shade = new GameObject("Tint", s).AddComponent<Panel>();
        shade.Rect.Fill();
        shade.BackgroundColor = Color.FromHex("#0B5563AA");
        UiStyle.Heading(s, "Loading", Loc.T("loading.title"), 84, UiAnchor.Center, new Vector2(0, -120), new Vector2(900, 110));
        // Starts empty; the LoadingScreen component below gets this label and the bar to fill in.
        var mission = UiStyle.Heading(s, "Mission", "", 38, UiAnchor.Center, new Vector2(0, -30), new Vector2(900, 56));
        var bar = UiStyle.Bar(s, "Progress", UiAnchor.Center, new Vector2(0, 50), new Vector2(640, 36), UiArt.Sunset);
        bar.BackgroundColor = Color.FromHex("#FFF6E2CC");
        var tip = UiStyle.Heading(s, "Tip", Loc.T("loading.tip"), 26, UiAnchor.Center, new Vector2(0, 120), new Vector2(900, 40));
        tip.OutlineWidth = 1.5f;
        ui.loading = screen.AddComponent<LoadingScreen>(l => { l.progressBar = bar; l.missionLabel = mission; });
        // The screen reports back through this event once its label has been shown, so the state
        // can wait for the text to appear before going on.
        ui.loading.onLabelShown.AddBinding(state, static t => t.OnLoadingLabelShown());
    }

    /// <param name="bodyHeight">The body's box when something sits under it (the text is fitted to it); default down to the close button.</param>
    static GameObject Popup(Transform parent, string name, string title, string body, Vector2 size, out Button close, string? closeText = null, float bodyHeight = 0)
    {
        var shade = UiStyle.Shade(parent, name);
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, size).Transform;
        UiStyle.Text(card, "Title", title, 48, UiAnchor.Top, new Vector2(0, 28), new Vector2(size.X - 60, 60), UiArt.SeaDeep);
        // The default height ends the text just above the button. In a card 400 high, 400 - 220 =
        // 180 takes the body from 104 to 284, and the button's top is at 400 - 28 - 72 = 300. The
        // card has to be well over 220 high for text to fit. A bodyHeight of zero or less selects
        // this default.
        var text = UiStyle.Text(card, "Body", body, 28, UiAnchor.Top, new Vector2(0, 104), new Vector2(size.X - 90, bodyHeight > 0 ? bodyHeight : size.Y - 220), UiArt.Ink);
        text.Wrap = true;
        text.VerticalAlign = TextVerticalAlign.Top;
        text.LineSpacing = 1.1f;
        close = UiStyle.Button(card, "Close", closeText ?? Loc.T("common.close"), UiAnchor.Bottom, new Vector2(0, -28), new Vector2(240, 72), UiStyle.Kind.Primary, 32);
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    static void BuildPanels(MenuUi ui, MenuState state, Transform parent)
    {
        // the store button and the browser note sit under the text
        ui.proVersionPopup = Popup(parent, "proVersionPopup", Loc.T("pro.title"), Loc.T("pro.body"),
            new Vector2(660, 400), out ui.closeProButton, bodyHeight: 82);
        MenuServiceWidgets.AddProStoreButton(ui, state);
        ui.closeProButton.OnClick.AddBinding(state, static t => t.CloseProVersionPopup());

        ui.privacyPanel = Popup(parent, "privacyPanel", Loc.T("privacy.title"), Loc.T("privacy.body"),
            new Vector2(660, 400), out ui.closePrivacyButton);
        ui.closePrivacyButton.OnClick.AddBinding(state, static t => t.ClosePrivacyPanel());

        // the backdrop, and the layer that carries the panel's content
        ui.moreGamesPanel = UiStyle.Shade(parent, "moreGamesPanel").GameObject;
        ui.moreGamesPanel.SetActive(false);
        ui.moreGamesWidgetPanel = Popup(parent, "moreGamesWidgetPanel", Loc.T("more.title"), Loc.T("more.body"),
            new Vector2(760, 700), out ui.moreGamesBackButton, Loc.T("common.back"));
        MenuServiceWidgets.AddMoreGamesList(ui);
        // Popup gives this layer a dark shade of its own, but moreGamesPanel already supplies the
        // backdrop. Clearing it keeps the scene from being darkened twice.
        ui.moreGamesWidgetPanel.GetComponent<Panel>()!.BackgroundColor = Color.Clear;
        ui.moreGamesBackButton.OnClick.AddBinding(state, static t => t.OnMoreGamesBackPressed());

        ui.achievements = AchievementsUiTemplate.Build(parent);
        ui.leaderboard = LeaderboardUiTemplate.Build(parent);
        ui.replays = ReplaysUiTemplate.Build(parent);
        ui.settings = SettingsUiTemplate.Build(parent);

        // The popup's close button serves as the Yes that quits, so closing without quitting needs
        // the second button below.
        ui.quitPopup = Popup(parent, "quitPopup", Loc.T("quit.title"), Loc.T("quit.body"), new Vector2(620, 340), out ui.quitYesButton, Loc.T("quit.yes"));
        // Moved from the centre to make room: at 240 wide it spans 10 to 250 right of the middle,
        // and Stay mirrors it on the left, with 20 between them.
        ui.quitYesButton.Rect.AnchoredPosition = new Vector2(130, -28);
        ui.quitYesButton.OnClick.AddBinding(state, static t => t.OnQuit());
        ui.quitYesButton.NeverDefault = true;
        // The parent of the Yes button is the popup's card, which Popup doesn't return by itself.
        ui.quitNoButton = UiStyle.Button(ui.quitYesButton.Transform.Parent!, "Stay", Loc.T("quit.stay"), UiAnchor.Bottom, new Vector2(-130, -28), new Vector2(240, 72), UiStyle.Kind.Sea, 32);
        ui.quitNoButton.ConfirmKey = Key.Escape;
        ui.quitNoButton.ConfirmPadButton = GamepadButton.B;
        // Focus starts on Stay, Escape and pad B also mean Stay, and Yes is barred from being the
        // default, so leaving the game takes a deliberate choice.
        ui.quitNoButton.DefaultFocus = true;
        ui.quitNoButton.OnClick.AddBinding(state, static t => t.CloseQuitPopup());
    }
}
