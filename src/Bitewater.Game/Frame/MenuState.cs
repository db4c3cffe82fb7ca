using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The main menu's screen state: switches between the title, level-select and loading screens, starts
/// loading the chosen map and opens the side panels. Escape (or the pad's B) goes back one step.
/// </summary>
public class MenuState : StateBase
{
    public GameObject? titleScreen;
    public GameObject? loadingScreen;
    public GameObject? proVersionPopup;
    public GameObject? levelSelectScreen;
    public GameObject? moreGamesPanel, mainMenuPanel, moreGamesWidgetPanel;
    public GameObject? genericBackButton;
    public GameObject? currentScreen;
    /// <summary>A panel that tells what the game keeps and sends (opened from the title).</summary>
    public GameObject? privacyPanel;
    /// <summary>The level-select's start button: it takes a press only once a mission is chosen.</summary>
    public Button? startMissionButton;
    public SettingsScreen? settingsScreen;
    public AchievementsScreen? achievementsScreen;
    /// <summary>The local leaderboard, opened where the platform's would be.</summary>
    public LeaderboardScreen? leaderboardScreen;
    /// <summary>The kept runs, to watch again.</summary>
    public ReplaysScreen? replaysScreen;
    /// <summary>Asks before the game closes (Escape on the title, or its Quit button).</summary>
    public GameObject? quitPopup;

    protected override void Awake()
    {
        base.Awake();
        Tovu.Initializor.Initialize();
    }

    public override void EnterState()
    {
        base.EnterState();
        Log.Info("MenuState > enter");
        titleScreen?.SetActive(false);
        loadingScreen?.SetActive(false);
        proVersionPopup?.SetActive(false);
        levelSelectScreen?.SetActive(false);
        quitPopup?.SetActive(false);
        ChangeScreen(titleScreen);
        if (GameRoot.instance.IsAlive()) GameRoot.Game.SelectCharacter(GameManager.PlayerType.Crocodile);
        // the last map's music ends here: the menu has its own
        if (GameRoot.instance.IsAlive() && GameRoot.Sound.IsAlive()) GameRoot.Sound.PlayMenuMusic();
        OpenLaunchScreen();
        ReopenSettings();
    }

    /// <summary>After a change of language the menu is built again: the settings come back where the player left them.</summary>
    void ReopenSettings()
    {
        if (!GameRoot.instance.IsAlive() || GameRoot.UI is not { reopenSettingsPage: >= 0 } ui || settingsScreen is null) return;
        int page = ui.reopenSettingsPage;
        ui.reopenSettingsPage = -1;
        if (UiSystem.For(GameHost.Current) is { } system) system.FocusVisible = ui.reopenWithFocus;
        settingsScreen.Open();
        settingsScreen.ShowPage(page);
    }

    /// <summary>The screen the command line asked for, once, as a keyboard player would see it.</summary>
    void OpenLaunchScreen()
    {
        // the pause screen is the run's to open
        if (LaunchSettings.Current.ShowScreen == "pause") return;
        var screen = LaunchSettings.TakeShowScreen();
        if (screen is null) return;
        switch (screen)
        {
            case "settings": ShowSettings(); break;
            case "settings-controls": ShowSettings(); settingsScreen?.ShowPage(SettingsCatalog.ControlsPage); break;
            case "settings-keys": ShowSettings(); settingsScreen?.ShowPage(SettingsCatalog.KeysPage); break;
            case "settings-accessibility": ShowSettings(); settingsScreen?.ShowPage(SettingsCatalog.AccessPage); break;
            case "achievements": ShowAchievementUI(); break;
            case "leaderboard": OnHighscorePressed(); break;
            case "replays": ShowReplays(); break;
            case "level-select": ShowLevelSelect(); break;
            case "quit": ShowQuitPopup(); break;
            case "pro": ShowProVersionPopup(); break;
            case "privacy": ShowPrivacyPanel(); break; // the panel only: no browser is started
            case "more-games": OnMoreGamesPressed(); break;
            case "credits": SceneManager.LoadScene(CreditsScene.SceneName); break;
        }
        if (UiSystem.For(GameHost.Current) is { } ui) ui.FocusVisible = true;
    }

    protected override void Update()
    {
        if (startMissionButton is not null && GameRoot.instance.IsAlive())
            startMissionButton.Interactable = GameRoot.Game.FindMissionWithKey(GameRoot.Game.selectedMapType) is not null;
        // a dialog or an ad on top answers the key itself
        if (UiSystem.ModalOpen) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.B)) GoBack();
    }

    /// <summary>Closes the topmost panel, leaves the level select for the title, or on the title asks to quit.</summary>
    public void GoBack()
    {
        // these screens answer Escape with their own Back buttons (and a key wait there owns it)
        if (settingsScreen is { isOpen: true } || achievementsScreen is { isOpen: true } || leaderboardScreen is { isOpen: true } || replaysScreen is { isOpen: true }) return;
        if (quitPopup is { ActiveSelf: true }) CloseQuitPopup();
        else if (proVersionPopup is { ActiveSelf: true }) CloseProVersionPopup();
        else if (privacyPanel is { ActiveSelf: true }) ClosePrivacyPanel();
        else if (moreGamesPanel is { ActiveSelf: true }) OnMoreGamesBackPressed();
        else if (currentScreen is not null && currentScreen == levelSelectScreen) OnGenericBackPressed();
        else if (currentScreen is not null && currentScreen == titleScreen) ShowQuitPopup();
    }

    public void ShowSettings() => settingsScreen?.Open();

    public void ShowQuitPopup() => quitPopup?.SetActive(true);
    public void CloseQuitPopup() => quitPopup?.SetActive(false);

    /// <summary>Saves and asks the host to stop after this frame.</summary>
    public void OnQuit()
    {
        Log.Info("MenuState > quit");
        PlayerPrefsExt.SavePrefs();
        GameHost.Current?.RequestQuit();
    }

    public void ChangeScreen(GameObject? targetScreen)
    {
        currentScreen?.SetActive(false);
        targetScreen?.SetActive(true);
        currentScreen = targetScreen;
    }

    public void ShowLevelSelect()
    {
        genericBackButton?.SetActive(true);
        // a first visit starts on the first mission, so the start button (and the pad's confirm) can go at once
        if (GameRoot.instance.IsAlive() && GameRoot.Game.selectedMapType == GameManager.MapType.None
            && GameRoot.Game.missions is { Length: > 0 } list && list[0].IsAlive())
            GameRoot.Game.SelectMap(list[0]!.missionKey);
        ChangeScreen(levelSelectScreen);
    }

    public void OnGenericBackPressed()
    {
        genericBackButton?.SetActive(false);
        ChangeScreen(titleScreen);
    }

    public void OnStartMission()
    {
        genericBackButton?.SetActive(false);
        ChangeScreen(loadingScreen);
    }

    public void OnLoadingLabelShown()
    {
        Log.Info("MenuState > game level loading");
        if (GameRoot.instance.IsAlive()) GameRoot.Game.LoadGameLevel();
    }

    public void ShowReplays() => replaysScreen?.Open();

    /// <summary>The platform's leaderboard is not there (it says so); the game's own opens instead.</summary>
    public void OnHighscorePressed()
    {
        LeaderboardManager.ShowLeaderboardUI();
        leaderboardScreen?.Open();
    }

    /// <summary>The platform's achievement view is not there (it says so); the game's own screen opens instead.</summary>
    public void ShowAchievementUI()
    {
        if (GameRoot.instance.IsAlive()) GameRoot.Scores.ShowAchievementUI();
        achievementsScreen?.Open();
    }

    public void ShowAdsDebug()
    {
        if (GameRoot.instance.IsAlive() && GameRoot.Ads.IsAlive()) GameRoot.Ads.ShowTestSuit();
    }

    public void ShowProVersionPopup() => proVersionPopup?.SetActive(true);
    public void CloseProVersionPopup() => proVersionPopup?.SetActive(false);

    public void OpenProVersion() => Application.OpenUrl(Config.ProVersionUrl);

    public void OnMoreGamesPressed()
    {
        moreGamesPanel?.SetActive(true);
        mainMenuPanel?.SetActive(false);
        moreGamesWidgetPanel?.SetActive(true);
    }

    public void OnMoreGamesBackPressed()
    {
        moreGamesPanel?.SetActive(false);
        mainMenuPanel?.SetActive(true);
        moreGamesWidgetPanel?.SetActive(false);
    }

    public void ShowPrivacyPanel() => privacyPanel?.SetActive(true);
    public void ClosePrivacyPanel() => privacyPanel?.SetActive(false);
}
