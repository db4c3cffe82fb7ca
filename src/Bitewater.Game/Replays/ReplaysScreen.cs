/*
 * Shows the kept runs in a fixed set of rows that are refilled for each page.
 * ReplaysUiTemplate.Build makes the tree once and leaves it hidden; Open shows it, and Reload
 * reads the folder through ReplayTheatre.Library into entries. Refresh then lays one page of
 * entries over the rows, and paging only calls Refresh, so changes in the folder appear after the
 * next Reload. A pressed row goes through ReplaysScreen.Watch to ReplayTheatre.Request, which
 * holds the path until the window loop takes it.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The kept runs, newest first, a page at a time: mission, hunter, date, score, hits and length, the best
/// run of each mission and hunter marked, damaged recordings and those of another build said so (and not
/// played). A row is pressed to watch its run.
/// </summary>
public sealed class ReplaysScreen : Behaviour
{
    /// <summary>
    /// Sets both how many rows the template builds and the step from page to page in Refresh; the
    /// two must agree or runs would be skipped or repeated.
    /// </summary>
    public const int RowsPerPage = 7;

    public ReplayRow[] rows = [];
    public Label? pageLabel, emptyLabel;
    public Button? newerButton, olderButton;
    public int page;

    public List<ReplayEntry> entries { get; private set; } = new();
    public bool isOpen => GameObject.ActiveSelf;
    /// <summary>
    /// Rounds up: 14 runs give 20 / 7 = 2 pages, 15 give 21 / 7 = 3. An empty list still counts as
    /// one page, which keeps the upper bound of the clamp in Refresh at 0 or more.
    /// </summary>
    public int pageCount => Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);

    public void Open()
    {
        GameObject.SetActive(true);
        page = 0;
        Reload();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Reads the folder again (a run may have been kept since).</summary>
    public void Reload()
    {
        // List opens and reads each recording in the folder, so this costs far more than a
        // Refresh. With no library the list is simply empty.
        entries = ReplayTheatre.Library?.List() ?? new List<ReplayEntry>();
        Refresh();
    }

    public void Older() { if (page + 1 < pageCount) { page++; Refresh(); } }
    public void Newer() { if (page > 0) { page--; Refresh(); } }

    public void Refresh()
    {
        // Comes first because a reload can shorten the list and leave the page past its end.
        page = Math.Clamp(page, 0, pageCount - 1);
        for (int i = 0; i < rows.Length; i++)
        {
            // On page index 2, row 3 shows entry 2 × 7 + 3 = 17. Rows beyond the last entry are
            // hidden, not cleared.
            int at = page * RowsPerPage + i;
            rows[i].GameObject.SetActive(at < entries.Count);
            if (at < entries.Count) rows[i].Fill(entries[at]);
        }
        if (emptyLabel is not null)
        {
            emptyLabel.GameObject.SetActive(entries.Count == 0);
            // An empty list has two causes, told apart here: no library to keep runs in, or a
            // library with nothing in it yet.
            emptyLabel.Text = Loc.T(ReplayTheatre.Library is null ? "replays.noFolder" : "replays.empty");
        }
        if (pageLabel is not null) pageLabel.Text = entries.Count == 0 ? "" : Loc.F("replays.page", page + 1, pageCount, entries.Count);
        if (newerButton is not null) newerButton.Interactable = page > 0;
        if (olderButton is not null) olderButton.Interactable = page + 1 < pageCount;
    }

    /// <summary>Watches a kept run (the window shows it once this frame is over).</summary>
    public static void Watch(ReplayEntry entry)
    {
        // Fill already disables the button of such a row, but this method is public, so the check
        // holds for other callers too.
        if (!entry.Playable)
        {
            Log.Info($"Replays > {entry.FileName} can't be played: {entry.Problem}");
            return;
        }
        ReplayTheatre.Request(entry.Path);
    }
}

/// <summary>One kept run on the Replays screen.</summary>
public sealed class ReplayRow : Behaviour
{
    public Label? mission, hunter, date, score, hits, length, tag;
    public Button? button;
    public ReplayEntry? entry;

    /// <summary>
    /// Rows are reused from page to page, so each label is written every time, with an empty text
    /// where there is no value; otherwise the last run's text would stay.
    /// </summary>
    public void Fill(ReplayEntry e)
    {
        entry = e;
        var r = e.Recording;
        // A recording that could not be read has no mission to show, so its file name identifies
        // it.
        Set(mission, r is null ? e.FileName : LeaderboardScreen.MissionName(r.Mission));
        Set(hunter, r is null ? "" : LeaderboardScreen.Hunter(r.Character));
        Set(date, Loc.DateTime(e.Date.ToLocalTime()));
        // Negative points mean no score to show, and MarkBest passes over such runs as well; an
        // unreadable recording gets the same dash.
        Set(score, r is { Points: >= 0 } ? LeaderboardScreen.Number(r.Points) : "–");
        Set(hits, r is null ? "" : Loc.Number(r.Hits.Count));
        Set(length, r is null ? "" : LeaderboardScreen.Clock(r.Seconds));
        // The status goes before the best mark: MarkBest looks only at the recording, so a run of
        // another build can be the best of its mission and hunter and still be tagged as another
        // build.
        Set(tag, e.Status switch
        {
            ReplayEntry.State.Damaged => Loc.F("replays.damaged", e.Problem),
            ReplayEntry.State.OtherBuild => Loc.T("replays.otherBuild"),
            _ => e.Best ? Loc.T("replays.best") : "",
        });
        if (tag is not null) tag.Color = e.Status == ReplayEntry.State.Ready ? UiArt.Sunset : UiArt.Coral;
        if (button is not null) button.Interactable = e.Playable;
    }

    public void OnPressed()
    {
        if (entry is not null) ReplaysScreen.Watch(entry);
    }

    static void Set(Label? l, string text)
    {
        if (l is not null) l.Text = text;
    }
}

public static class ReplaysUiTemplate
{
    /// <summary>
    /// The order is a contract with Build, which hands the labels to the row's fields by index, Tag
    /// last. The names also end the header's text keys, so renaming one changes the key looked up.
    /// </summary>
    static readonly (string Name, float X, float Width)[] Columns =
        [("Mission", 20, 280), ("Hunter", 300, 120), ("Date", 420, 190), ("Score", 610, 90), ("Hits", 700, 60), ("Length", 760, 80), ("Tag", 840, 120)];

    public static ReplaysScreen Build(Transform parent)
    {
        var shade = UiStyle.Shade(parent, "replaysScreen");
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1100, 680)).Transform;
        UiStyle.Text(card, "Title", Loc.T("title.replays"), 52, UiAnchor.Top, new Vector2(0, 14), new Vector2(600, 64), UiArt.SeaDeep);
        UiStyle.Text(card, "Hint", Loc.T("replays.hint"), 20, UiAnchor.Top, new Vector2(0, 76), new Vector2(1000, 28), UiArt.InkSoft);
        var table = Ui.Node(card, "Table", UiAnchor.Top, new Vector2(0, 112), new Vector2(1000, 440)).Transform;
        foreach (var (name, x, w) in Columns)
            if (name != "Tag") UiStyle.Text(table, "Header" + name, Loc.T("replays." + name), 20, UiAnchor.TopLeft, new Vector2(x + 10, 0), new Vector2(w, 28), UiArt.InkSoft, TextAlign.Left);
        var rows = new ReplayRow[ReplaysScreen.RowsPerPage];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 52 high at a step of 58, leaving gaps of 6. The seventh starts at 32 + 6 ×
            // 58 = 380 and ends at 432, inside the table's 440; more rows would need a taller
            // table.
            var b = UiStyle.Button(table, "Replay" + (i + 1), "", UiAnchor.TopLeft, new Vector2(0, 32 + i * 58), new Vector2(1000, 52), UiStyle.Kind.Secondary);
            var labels = new Label[Columns.Length];
            for (int c = 0; c < Columns.Length; c++)
            {
                var (name, x, w) = Columns[c];
                // The tag gets smaller type and 150 instead of its column's 120, since its text
                // can be a whole sentence about damage; 840 + 150 = 990 still fits the row's 1000.
                labels[c] = UiStyle.Text(b.Transform, name, "", name == "Tag" ? 18 : 22, UiAnchor.Left, new Vector2(x, 0), new Vector2(name == "Tag" ? 150 : w, 30), UiArt.Ink, TextAlign.Left);
            }
            labels[^1].Wrap = true;
            rows[i] = b.GameObject.AddComponent<ReplayRow>(r =>
            {
                r.mission = labels[0]; r.hunter = labels[1]; r.date = labels[2]; r.score = labels[3]; r.hits = labels[4]; r.length = labels[5]; r.tag = labels[6];
                r.button = b;
            });
            // The row is passed in as the binding's target, so the static lambda captures nothing
            // and each button calls its own row.
            b.OnClick.AddBinding(rows[i], static t => t.OnPressed());
        }
        var empty = UiStyle.Text(table, "Empty", "", 26, UiAnchor.Top, new Vector2(0, 160), new Vector2(960, 40), UiArt.InkSoft);

        var newer = UiStyle.Button(card, "Newer", Loc.T("replays.newer"), UiAnchor.BottomLeft, new Vector2(28, -18), new Vector2(180, 60), UiStyle.Kind.Sea, 26);
        var older = UiStyle.Button(card, "Older", Loc.T("replays.older"), UiAnchor.BottomLeft, new Vector2(220, -18), new Vector2(180, 60), UiStyle.Kind.Sea, 26);
        var pageLabel = UiStyle.Text(card, "Page", "", 22, UiAnchor.Bottom, new Vector2(60, -34), new Vector2(320, 30), UiArt.InkSoft);
        var back = UiStyle.Button(card, "Back", Loc.T("common.back"), UiAnchor.BottomRight, new Vector2(-28, -18), new Vector2(200, 60), UiStyle.Kind.Primary, 28).AsBackButton();
        var screen = shade.GameObject.AddComponent<ReplaysScreen>(s =>
        {
            s.rows = rows;
            s.pageLabel = pageLabel;
            s.emptyLabel = empty;
            s.newerButton = newer;
            s.olderButton = older;
        });
        newer.OnClick.AddListener(screen.Newer);
        older.OnClick.AddListener(screen.Older);
        back.OnClick.AddListener(screen.Close);
        // Starts hidden with no entries read; Open is what shows it and fills it.
        shade.GameObject.SetActive(false);
        return screen;
    }
}
