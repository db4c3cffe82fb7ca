using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The end-of-run popup: stars for the result, a result sentence, the free-play score and whether a next mission is on offer.</summary>
public sealed class EndGameUI : Behaviour
{
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public Label? resultLabel;
    /// <summary>Shown after a relaxed run: it counts for no best score or achievement.</summary>
    public Label? relaxedLabel;
    public Button? nextMissionButton;
    public Label? scoreLabel;
    public GameObject? starsContainer;
    /// <summary>The run's numbers beside the stars (optional).</summary>
    public Label? statsLabel;
    /// <summary>How far each task got, so a run ended by one task shows it done (optional).</summary>
    public Label? tasksLabel;

    // keys of the string table
    public const string WinOneStar = "end.win1";
    public const string WinTwoStars = "end.win2";
    public const string WinThreeStars = "end.win3";
    public const string DiedText = "end.died";
    public const string ResetText = "end.reset";
    public const string FreePlayText = "end.freePlay";

    public void ShowResult(GameManager.EndGameType endType, int score)
    {
        var list = stars ?? Array.Empty<GameObject?>();
        for (int i = 0; i < 3 && i < list.Length; i++) list[i]?.SetActive(i < score);

        switch (endType)
        {
            case GameManager.EndGameType.Win:
                scoreLabel?.GameObject.SetActive(false);
                starsContainer?.SetActive(true);
                var text = score switch
                {
                    <= 0 => null,
                    1 => WinOneStar,
                    2 => WinTwoStars,
                    _ => WinThreeStars,
                };
                if (text is not null) SetResult(text);
                UpdateNextMissionButton();
                break;
            case GameManager.EndGameType.Die:
                scoreLabel?.GameObject.SetActive(false);
                starsContainer?.SetActive(true);
                SetResult(DiedText);
                UpdateNextMissionButton();
                break;
            case GameManager.EndGameType.Reset:
                SetResult(ResetText);
                break;
            case GameManager.EndGameType.FreePlay:
                if (scoreLabel is not null)
                {
                    scoreLabel.GameObject.SetActive(true);
                    scoreLabel.Text = Loc.Number(score);
                }
                starsContainer?.SetActive(false);
                SetResult(FreePlayText);
                if (nextMissionButton is not null) nextMissionButton.Interactable = false;
                break;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Shows what the run did: hits, points, experience gained and time played.</summary>
    public void ShowStats(int hits, int points, int xpGained, float seconds)
    {
        if (statsLabel is null) return;
        int t = (int)MathF.Max(0f, seconds);
        statsLabel.Text = Loc.F("end.stats", hits, points, xpGained, string.Create(CultureInfo.InvariantCulture, $"{t / 60:00}:{t % 60:00}"));
    }

    /// <summary>Says on the popup that a relaxed run counts for no best score or achievement.</summary>
    public void ShowRelaxed(bool relaxed)
    {
        if (relaxedLabel is null) return;
        relaxedLabel.GameObject.SetActive(relaxed);
        relaxedLabel.Text = relaxed ? Loc.T("end.relaxed") : "";
    }

    /// <summary>Each task's count as the HUD showed it ("Boat 2/5 · Whale 1/1"); nothing for free play.</summary>
    public void ShowTasks(Mission? mission)
    {
        if (tasksLabel is null) return;
        var b = new System.Text.StringBuilder();
        if (mission.IsAlive() && mission.missionType != MissionType.FreePlay)
            foreach (var task in mission.TaskList)
            {
                if (!task.IsAlive()) continue;
                if (b.Length > 0) b.Append("  ·  ");
                b.Append(TaskTracker.RowText(task));
            }
        tasksLabel.Text = b.ToString();
        tasksLabel.GameObject.SetActive(b.Length > 0);
    }

    void SetResult(string text)
    {
        if (resultLabel is not null) resultLabel.Text = Loc.T(text);
    }

    public void UpdateNextMissionButton()
    {
        if (nextMissionButton is null) return;
        nextMissionButton.Interactable = GameRoot.instance.IsAlive() && GameRoot.Game.GetNextMission() != GameManager.MapType.None;
    }
}

/// <summary>
/// Hands the end of a run to the result popup. It sits on an object that stays active during the run,
/// since the popup itself is switched off until then.
/// </summary>
public sealed class EndGameResultRelay : Behaviour
{
    public EndGameUI? popup;
    GameManager? subscribed;

    protected override void OnEnable()
    {
        if (!GameRoot.instance.IsAlive()) return;
        subscribed = GameRoot.Game;
        subscribed.onGameEnd += HandleonGameEnd;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.onGameEnd -= HandleonGameEnd;
        subscribed = null;
    }

    void HandleonGameEnd(int finalScore, GameManager.EndGameType endGameType)
    {
        if (!popup.IsAlive()) return;
        // the rules hand a free-play run's end over with the score 1 (its "played" mark); the popup shows the points earned
        if (endGameType == GameManager.EndGameType.FreePlay && subscribed?.currentMission is FreePlayMission free)
            finalScore = free.earnedScore;
        popup.ShowResult(endGameType, finalScore);
        if (subscribed is { } game)
        {
            popup.ShowStats(game.runHits, game.runPoints, game.runXP, game.elapsedTime);
            popup.ShowRelaxed(game.relaxedRun);
            popup.ShowTasks(game.currentMission);
        }
    }
}
