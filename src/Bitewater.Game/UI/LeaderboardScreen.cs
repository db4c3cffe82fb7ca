/*
 * Shows a local leaderboard panel, one mission's runs at a time, and lets a run's recording be
 * watched. The template builds the card once, wires its buttons and leaves it switched off.
 * Opening it switches the object on and refreshes; each arrow moves the mission index and
 * refreshes too. A refresh reads the hunters' best scores from the game root and the mission's
 * runs from the local leaderboard, then hands each run to a row. The row keeps its run, so its
 * watch button can later find the recording and request it from the replay theatre.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game;

/// <summary>
/// The local leaderboard: each hunter's best score, and for one mission at a time its best runs (score,
/// hits, time, hunter, date), as the save keeps them. The arrows step through the missions.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    /// <summary>
    /// The order here is the order the arrows step through, and missionIndex is a position in it,
    /// so the first entry is the mission shown at first.
    /// </summary>
    public static readonly MapType[] Missions =
        [MapType.Map1_Day, MapType.Map1_Night, MapType.Map2_Day, MapType.Map2_Night, MapType.Map3_Ocean_Day, MapType.Map3_Ocean_Night];

    public Label? charactersLabel, missionLabel, emptyLabel;
    public LeaderboardRow[] rows = [];
    /// <summary>
    /// Must stay within Missions, since the mission property indexes with it unchecked. Closing
    /// leaves it alone, so the screen reopens on the mission last shown.
    /// </summary>
    public int missionIndex;

    public bool isOpen => GameObject.ActiveSelf;
    public MapType mission => Missions[missionIndex];

    public void Open()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void NextMission() { missionIndex = (missionIndex + 1) % Missions.Length; Refresh(); }
    /// <summary>
    /// The length is added before subtracting because % keeps a negative sign in C#: from 0, (0 + 6
    /// - 1) % 6 gives 5, the last mission, where -1 % 6 would give -1.
    /// </summary>
    public void PreviousMission() { missionIndex = (missionIndex + Missions.Length - 1) % Missions.Length; Refresh(); }

    public void Refresh()
    {
        var root = GameRoot.instance;
        if (charactersLabel is not null && root.IsAlive() && root.scores.IsAlive())
            charactersLabel.Text = Loc.F("board.characters", Number(root.scores.GetBestCharacterScore(PlayerType.Crocodile)),
                Number(root.scores.GetBestCharacterScore(PlayerType.Alien)));
        if (missionLabel is not null) missionLabel.Text = MissionName(mission);
        var runs = LocalLeaderboard.Runs(mission);
        // The place is just the position in the list plus one, so the ranking rests on the order
        // of the runs. Rows past the last run are hidden, and runs past the last row are not
        // shown.
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].GameObject.SetActive(i < runs.Count);
            if (i < runs.Count) rows[i].Fill(i + 1, runs[i]);
        }
        emptyLabel?.GameObject.SetActive(runs.Count == 0);
    }

    public static string MissionName(MapType m)
    {
        // Every value outside the first two maps, MapType.None included, is named as map 3.
        int map = m switch { MapType.Map1_Day or MapType.Map1_Night => 1, MapType.Map2_Day or MapType.Map2_Night => 2, _ => 3 };
        return Loc.F("board.mission", Loc.MapName(map), Loc.TimeOfDay(m));
    }

    public static string Number(int v) => Loc.Number(v);

    /// <summary>
    /// Drops the fraction and leaves minutes unpadded with no hours: 65.9 s reads 1:05 and 3725 s
    /// reads 62:05.
    /// </summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Floor(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string Hunter(PlayerType t) => t == PlayerType.Alien ? Loc.T("select.zibb") : Loc.T("select.crocodile");
}

/// <summary>One kept run on the leaderboard.</summary>
public sealed class LeaderboardRow : Behaviour
{
    public Label? rank, score, hits, time, hunter, date;
    public Button? watchButton;
    /// <summary>
    /// Null until the first Fill. A hidden row keeps its last run.
    /// </summary>
    public LeaderboardRun? run;

    /// <summary>The kept recording of this run; null when it has none (or it is no longer kept).</summary>
    public string? ReplayPath =>
        run is { Replay.Length: > 0 } r && ReplayTheatre.Library is { } library && File.Exists(Path.Combine(library.Folder, r.Replay))
            ? Path.Combine(library.Folder, r.Replay) : null;

    /// <summary>
    /// The path is looked up again on the click, so a recording deleted since the row was filled
    /// makes this do nothing.
    /// </summary>
    public void Watch()
    {
        if (ReplayPath is { } path) ReplayTheatre.Request(path);
    }

    public void Fill(int place, LeaderboardRun r)
    {
        // Must be set before the watch button is updated below, because ReplayPath reads it.
        run = r;
        Set(rank, Loc.Number(place));
        Set(score, LeaderboardScreen.Number(r.Score));
        Set(hits, Loc.Number(r.Hits));
        Set(time, LeaderboardScreen.Clock(r.Seconds));
        Set(hunter, LeaderboardScreen.Hunter(r.Character));
        // the player's own clock, in the language's way
        Set(date, Loc.DateTime(r.DateUtc.ToLocalTime()));
        watchButton?.GameObject.SetActive(ReplayPath is not null);
    }

    static void Set(Label? l, string text)
    {
        if (l is not null) l.Text = text;
    }
}

public static class LeaderboardUiTemplate
{
    /// <summary>
    /// X is measured from the table's left edge. Each name is both a node name and the end of a
    /// "board." text key, and the order must match the label assignments in Build.
    /// </summary>
    static readonly (string Name, float X, float Width)[] Columns =
        [("Rank", 30, 60), ("Score", 100, 170), ("Hits", 280, 90), ("Time", 380, 100), ("Hunter", 490, 170), ("Date", 670, 180)];

    public static LeaderboardScreen Build(Transform parent)
    {
        var shade = UiStyle.Shade(parent, "leaderboardScreen");
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1040, 660)).Transform;
        UiStyle.Text(card, "Title", Loc.T("title.leaderboard"), 52, UiAnchor.Top, new Vector2(0, 16), new Vector2(600, 64), UiArt.SeaDeep);
        var characters = UiStyle.Text(card, "Characters", "", 26, UiAnchor.Top, new Vector2(0, 82), new Vector2(900, 34), UiArt.Ink);
        var prev = UiStyle.Button(card, "PreviousMission", "<", UiAnchor.Top, new Vector2(-330, 128), new Vector2(64, 56), UiStyle.Kind.Sea, 34);
        var next = UiStyle.Button(card, "NextMission", ">", UiAnchor.Top, new Vector2(330, 128), new Vector2(64, 56), UiStyle.Kind.Sea, 34);
        var mission = UiStyle.Text(card, "Mission", "", 32, UiAnchor.Top, new Vector2(0, 136), new Vector2(580, 42), UiArt.SeaDeep);

        var table = Ui.Node(card, "Table", UiAnchor.Top, new Vector2(0, 200), new Vector2(980, 360)).Transform;
        foreach (var (name, x, w) in Columns)
            UiStyle.Text(table, "Header" + name, Loc.T("board." + name), 22, UiAnchor.TopLeft, new Vector2(x, 0), new Vector2(w, 30), UiArt.InkSoft, TextAlign.Left);
        var rows = new LeaderboardRow[LocalLeaderboard.RunsPerMission];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 54 high at a step of 62, leaving gaps of 8; the first starts at 38, below
            // the 30-high headers.
            var box = Ui.Sprite(table, "Run" + (i + 1), UiAnchor.TopLeft, new Vector2(10, 38 + i * 62), new Vector2(960, 54), Color.FromHex("#FFFFFF99"), 14).Transform;
            var labels = new Label[Columns.Length];
            // The row box starts 10 into the table, so 10 is taken off to line cells up with
            // headers: Score sits at 90 in the box, 100 in the table.
            for (int c = 0; c < Columns.Length; c++)
                labels[c] = UiStyle.Text(box, Columns[c].Name, "", 26, UiAnchor.Left, new Vector2(Columns[c].X - 10, 0), new Vector2(Columns[c].Width, 34), UiArt.Ink, TextAlign.Left);
            var watch = UiStyle.Button(box, "Watch", Loc.T("board.watch"), UiAnchor.Right, new Vector2(-8, 0), new Vector2(96, 44), UiStyle.Kind.Sea, 22);
            rows[i] = box.GameObject.AddComponent<LeaderboardRow>(r =>
            {
                r.rank = labels[0]; r.score = labels[1]; r.hits = labels[2]; r.time = labels[3]; r.hunter = labels[4]; r.date = labels[5];
                r.watchButton = watch;
            });
            watch.OnClick.AddBinding(rows[i], static t => t.Watch());
            // Stays hidden until Fill finds a recording for the row.
            watch.GameObject.SetActive(false);
        }
        var empty = UiStyle.Text(table, "Empty", Loc.T("board.empty"), 26, UiAnchor.Top, new Vector2(0, 120), new Vector2(900, 40), UiArt.InkSoft);

        var back = UiStyle.Button(card, "Back", Loc.T("common.back"), UiAnchor.BottomRight, new Vector2(-28, -18), new Vector2(200, 60), UiStyle.Kind.Primary, 28);
        back.AsBackButton();
        var screen = shade.GameObject.AddComponent<LeaderboardScreen>(s =>
        {
            s.charactersLabel = characters;
            s.missionLabel = mission;
            s.emptyLabel = empty;
            s.rows = rows;
        });
        prev.OnClick.AddListener(screen.PreviousMission);
        next.OnClick.AddListener(screen.NextMission);
        back.OnClick.AddListener(screen.Close);
        // The screen component sits on this same object, so switching it off is what makes isOpen
        // false until Open is called.
        shade.GameObject.SetActive(false);
        return screen;
    }
}
