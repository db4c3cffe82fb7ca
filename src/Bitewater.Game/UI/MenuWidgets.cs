using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The loading screen: fills its bar over a short real-time span and, once it has been on screen for
/// at least one drawn frame and the bar is full, raises <see cref="onLabelShown"/> (the menu loads the map
/// from there). Scene loads run at the end of a frame, so the screen stays up while the map is built.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public ProgressBar? progressBar;
    public Label? missionLabel;
    public float fillSeconds = 0.6f;
    public UiEvent onLabelShown { get; } = new();

    float elapsed;
    int shownAtFrame;
    bool raised;

    public bool labelShown => raised;

    protected override void OnEnable()
    {
        elapsed = 0f;
        raised = false;
        shownAtFrame = Time.FrameCount;
        if (progressBar is not null) progressBar.Value = 0f;
        if (missionLabel is not null && GameRoot.instance.IsAlive())
        {
            var mission = GameRoot.Game.FindMissionWithKey(GameRoot.Game.selectedMapType);
            missionLabel.Text = mission is null ? "" : mission.label;
        }
    }

    protected override void Update()
    {
        if (raised) return;
        elapsed += Time.UnscaledDeltaTime;
        float fill = fillSeconds > 0f ? Math.Clamp(elapsed / fillSeconds, 0f, 1f) : 1f;
        if (progressBar is not null) progressBar.Value = fill;
        // the frame it was switched on in has been drawn once any later frame runs
        if (fill < 1f || Time.FrameCount <= shownAtFrame) return;
        raised = true;
        onLabelShown.Invoke();
    }
}

/// <summary>The music switch: shows whether music is on; a press asks the sound manager to switch the music.</summary>
public sealed class MusicToggle : Behaviour
{
    public Label? caption;
    public Sprite? indicator;
    public string onText = Loc.T("title.musicOn");
    public string offText = Loc.T("title.musicOff");
    public Color onColor = Color.FromHex("#7BE0A1");
    public Color offColor = Color.FromHex("#C9B79C");

    public bool isOn { get; private set; }

    protected override void OnEnable()
    {
        PlayerPrefsExt.onPrefChanged += HandleonPrefChanged;
        isOn = PlayerPrefsExt.GetBool(PrefKeys.Music, true);
        Show();
    }

    protected override void OnDisable() => PlayerPrefsExt.onPrefChanged -= HandleonPrefChanged;

    /// <summary>The sound manager flips and stores the state (the caption follows the stored change), then stops what plays when it is off.</summary>
    public void Toggle()
    {
        var sound = GameRoot.instance.IsAlive() ? GameRoot.Sound : null;
        if (!sound.IsAlive())
        {
            // no sound manager (a screen opened by itself): the setting still flips
            PlayerPrefsExt.SetBool(PrefKeys.Music, !PlayerPrefsExt.GetBool(PrefKeys.Music, true));
            return;
        }
        sound.SwitchMusicState();
        sound.UpdateMusicState();
    }

    void HandleonPrefChanged(PrefKeys key, string newValue)
    {
        if (key != PrefKeys.Music) return;
        isOn = bool.TryParse(newValue.Trim(), out bool b) && b;
        Show();
    }

    void Show()
    {
        if (caption is not null) caption.Text = isOn ? onText : offText;
        if (indicator is not null) indicator.Color = isOn ? onColor : offColor;
    }
}

/// <summary>The level select's briefing: the name and tasks of the mission chosen now.</summary>
public sealed class SelectedMissionBriefing : Behaviour
{
    public MissionInfoUI? taskList;
    public Label? titleLabel;
    public Label? statusLabel;
    GameManager.MapType shown = (GameManager.MapType)(-1);

    protected override void OnEnable() => shown = (GameManager.MapType)(-1);

    protected override void Update()
    {
        if (!GameRoot.instance.IsAlive()) return;
        var key = GameRoot.Game.selectedMapType;
        if (key == shown) return;
        shown = key;
        var mission = GameRoot.Game.FindMissionWithKey(key);
        if (titleLabel is not null) titleLabel.Text = Loc.MissionName(mission);
        if (statusLabel is not null)
            statusLabel.Text = mission is null ? "" : Status(key, mission);
        if (taskList is null) return;
        // rows the last mission switched off come back for this one
        foreach (var row in taskList.tasks) row?.GameObject.SetActive(true);
        taskList.FillData(mission);
        // a won mission shows its tasks as done
        bool won = mission is not null && MissionProgress.Won(mission);
        foreach (var row in taskList.tasks)
        {
            if (row?.captionLabel is not { } caption) continue;
            if (won && row.GameObject.ActiveSelf)
            {
                caption.Text = Loc.F("select.taskDone", caption.Text);
                row.MarkDone();
            }
            caption.Color = won ? doneColor : UiArt.Ink;
        }
    }

    static string Status(GameManager.MapType key, Mission mission)
    {
        var day = Loc.TimeOfDay(key);
        var text = MissionProgress.Won(mission) ? Loc.F("select.statusWon", day, MissionProgress.Stars(mission))
            : mission.hasPlayed ? Loc.F("select.statusPlayed", day) : Loc.F("select.statusNew", day);
        // a lock never stops START; the card says what it advises
        return text;
    }

    public Color doneColor = Color.FromHex("#1F8A5B");
}

/// <summary>Shows its highlight while the selected map is this one.</summary>
public sealed class SelectedMapMarker : Behaviour
{
    public GameManager.MapType mapType;
    public GameObject? highlight;

    protected override void Update()
    {
        bool on = GameRoot.instance.IsAlive() && GameRoot.Game.selectedMapType == mapType;
        if (highlight is not null && highlight.ActiveSelf != on) highlight.SetActive(on);
    }
}

/// <summary>Display names of the maps.</summary>
public static class MapNames
{
    public static string Map(int number) => number switch
    {
        1 => "Bitewater Beach",
        2 => "Harbour Promenade",
        3 => "Open Ocean",
        _ => "Map " + number,
    };

    public static string TimeOfDay(GameManager.MapType key) => key switch
    {
        GameManager.MapType.Map1_Day or GameManager.MapType.Map2_Day or GameManager.MapType.Map3_Ocean_Day => "Day",
        GameManager.MapType.None => "",
        _ => "Night",
    };
}

/// <summary>Keeps an object shown exactly while another one is (a tab's highlight follows its page).</summary>
public sealed class ActiveMirror : Behaviour
{
    public GameObject? watched;
    public GameObject? mirror;

    protected override void LateUpdate()
    {
        bool on = watched is { ActiveSelf: true };
        if (mirror is not null && mirror.ActiveSelf != on) mirror.SetActive(on);
    }
}

/// <summary>Keeps a sprite in its button's colour of the moment (normal, hovered, pressed, disabled).</summary>
public sealed class MatchButtonColor : Behaviour
{
    public Button? button;
    public Sprite? sprite;

    protected override void LateUpdate()
    {
        if (button is not null && sprite is not null) sprite.Color = button.StateColor;
    }
}
