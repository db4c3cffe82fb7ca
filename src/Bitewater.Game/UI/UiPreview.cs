using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A scene opened by name ("uipreview") that shows the in-run screens over a plain backdrop, driven by a
/// stand-in for the play state: the clock runs down, the bars move, Escape pauses, 1–4 show the result
/// popup (win, three stars, died, free play) and B reports task progress on the banner.
/// </summary>
public sealed class UiPreviewScene : SceneDefinition
{
    public override string Name => "uipreview";

    public override void Build(Scene scene)
    {
        scene.BackgroundColor = new Color(0.36f, 0.62f, 0.66f);
        var go = new GameObject("UiPreview");
        var state = go.AddComponent<UiPreviewState>();
        state.ui = GameUiTemplates.Build(state);
        var back = UiRoot.Create("Backdrop", sortOrder: 0);
        var backdrop = new GameObject("Picture", back.Transform).AddComponent<TextureWidget>();
        backdrop.Rect.Fill();
        backdrop.Texture = UiArt.Background;
        scene.Add(back.GameObject);
        scene.Add(go);
        scene.Add(state.ui.root);
    }
}

/// <summary>Stands in for the play state in the preview: the HUD's values and the buttons' handlers.</summary>
public sealed class UiPreviewState : Behaviour, IRunScreenHandlers
{
    public GameUi ui = null!;
    float clock = 90f;
    bool paused;
    KillTask? sampleTask;

    public string timeLeft
    {
        get
        {
            int m = (int)MathF.Floor(clock / 60f);
            int s = (int)MathF.Floor(clock - 60f * m);
            return m.ToString("00") + ":" + s.ToString("00");
        }
        set { }
    }
    public float healthPercent { get => 0.8f; set { } }
    public float energyPercent { get => clock / 90f; set { } }
    public float xpPercent { get => 0.45f; set { } }
    public int level { get => 3; set { } }

    protected override void Start()
    {
        sampleTask = new GameObject("SampleTask", Transform).AddComponent<KillTask>(k =>
        {
            k.scoringObjectTarget = ScoringObjectType.Human;
            k.amount = 8;
        });
    }

    protected override void Update()
    {
        if (!paused) clock = MathF.Max(0f, clock - Time.DeltaTime);
        if (Input.GetKeyDown(Key.Digit1)) ShowEnd(GameManager.EndGameType.Win, 2);
        if (Input.GetKeyDown(Key.Digit2)) ShowEnd(GameManager.EndGameType.Win, 3);
        if (Input.GetKeyDown(Key.Digit3)) ShowEnd(GameManager.EndGameType.Die, 0);
        if (Input.GetKeyDown(Key.Digit4)) ShowEnd(GameManager.EndGameType.FreePlay, 1234);
        if (Input.GetKeyDown(Key.B)) ReportTask();
    }

    public void ReportTask()
    {
        if (sampleTask is not null) ui.taskProgressUI.ShowProgress(sampleTask, 3f / 8f);
    }

    public void ShowEnd(GameManager.EndGameType type, int score)
    {
        ui.hudScreen.SetActive(false);
        ui.pauseScreen.SetActive(false);
        ui.endGameUI.ShowResult(type, score);
    }

    public void OnPauseGame()
    {
        paused = true;
        ui.hudScreen.SetActive(false);
        ui.pauseScreen.SetActive(true);
    }

    public void OnContinueGame()
    {
        paused = false;
        ui.hudScreen.SetActive(true);
        ui.pauseScreen.SetActive(false);
    }

    public void OnRestartLevel() => SceneManager.LoadScene("uipreview");
    public void OnReturnToMenu() => OnRestartLevel();
    public void OnLoadNextMission() => OnRestartLevel();
    public void OnMissionStart() => ui.missionListUI.GameObject.SetActive(false);
}
