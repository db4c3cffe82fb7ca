/*
 * Builds the achievements screen once and fills it from the game's achievement list each time it
 * opens. AchievementsUiTemplate.Build lays out the card, hands the labels, bars and stars to the
 * components and returns the screen hidden. Open shows it and calls Refresh, which pairs cells
 * with achievements by index and has each cell fill itself, with AchievementText wording the goal.
 * Nothing here runs per frame, so an open screen keeps the values of its last Refresh.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The game's own achievements screen: every achievement with its progress bar and a star once it is
/// complete. Progress counts within one game, so between runs a bar is empty or full.
/// </summary>
public sealed class AchievementsScreen : Behaviour
{
    public AchievementCell[] cells = [];
    public Label? summaryLabel;

    public bool isOpen => GameObject.ActiveSelf;

    public void Open()
    {
        GameObject.SetActive(true);
        // The cells keep their old values while hidden, so each opening has to read the list
        // again.
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void Refresh()
    {
        // Without a live root the list is empty: every cell is hidden and the summary gets 0 of 0.
        var list = GameRoot.instance.IsAlive() ? GameRoot.Game.achievements ?? [] : [];
        int done = 0, shown = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            // A destroyed entry leaves its own cell hidden and does not shift the later ones.
            // Achievements past the last cell are neither shown nor counted in the summary.
            var a = i < list.Length && list[i].IsAlive() ? list[i] : null;
            cell.GameObject.SetActive(a is not null);
            if (a is null) continue;
            shown++;
            if (a.complete) done++;
            cell.Fill(a);
        }
        if (summaryLabel is not null)
            summaryLabel.Text = Loc.F("ach.summary", done, shown);
    }
}

/// <summary>What an achievement asks for, in words: "Hit 25 people", "Hit 20 boats, sharks or whales (a whale counts 2)".</summary>
public static class AchievementText
{
    public static string Asks(Achievement a)
    {
        // Kinds holds each kind once, in list order, while twice keeps the first kind found
        // repeated. Whale, shark, whale gives two kinds, with whale as the one that counts twice.
        var kinds = new List<ScoringObjectType>();
        ScoringObjectType? twice = null;
        foreach (var k in a.scoringObjects ?? [])
        {
            if (kinds.Contains(k)) twice ??= k;
            else kinds.Add(k);
        }
        string what;
        // nearly every kind: that is anything at all
        if (kinds.Count >= 8) what = Loc.T("ach.anyKind");
        else if (a.count == 1 && kinds.Count == 1) what = Loc.KindName(kinds[0]);
        else
        {
            var b = new System.Text.StringBuilder();
            for (int i = 0; i < kinds.Count; i++)
            {
                // Three kinds read as first, comma, second, "or", third. The "or" text is appended
                // as it is, so the spaces around it must come from the string table.
                if (i > 0) b.Append(i == kinds.Count - 1 ? Loc.T("ach.or") : ", ");
                b.Append(Loc.KindName(kinds[i], many: true));
            }
            what = b.ToString();
        }
        var text = Loc.F("ach.asks", a.count, what);
        if (twice is { } t) text += Loc.F("ach.countsTwice", Loc.KindName(t));
        return text;
    }
}

/// <summary>One achievement on the achievements screen.</summary>
public sealed class AchievementCell : Behaviour
{
    /// <summary>What it asks for (optional).</summary>
    public Label? asksLabel;
    public Label? nameLabel, countLabel;
    public ProgressBar? bar;
    public GameObject? completeMark;

    public void Fill(Achievement a)
    {
        // A complete achievement shows its full count whatever its progress holds; otherwise
        // progress is capped at the count, so 27 of 25 shows as 25.
        int progress = a.complete ? a.count : Math.Min(a.progress, a.count);
        if (nameLabel is not null) nameLabel.Text = Loc.AchievementName(a);
        if (asksLabel is not null) asksLabel.Text = AchievementText.Asks(a);
        if (countLabel is not null)
            countLabel.Text = a.complete ? Loc.T("ach.complete") : Loc.F("ach.progress", Loc.Number(progress), Loc.Number(a.count));
        // The cast comes before the division: 10 of 25 gives 0.4, where whole numbers would give
        // 0. A count of zero leaves the bar empty.
        if (bar is not null) bar.Value = a.count > 0 ? (float)progress / a.count : 0f;
        completeMark?.SetActive(a.complete);
    }
}

public static class AchievementsUiTemplate
{
    public static AchievementsScreen Build(Transform parent, int cellCount = 12)
    {
        var shade = UiStyle.Shade(parent, "achievementsScreen");
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1040, 660)).Transform;
        UiStyle.Text(card, "Title", Loc.T("ach.title"), 52, UiAnchor.Top, new Vector2(0, 16), new Vector2(600, 64), UiArt.SeaDeep);
        var summary = UiStyle.Text(card, "Summary", "", 24, UiAnchor.Top, new Vector2(0, 78), new Vector2(600, 32), UiArt.InkSoft);
        var cells = new AchievementCell[cellCount];
        for (int i = 0; i < cellCount; i++)
        {
            // Cells fill row by row in two columns: i = 5 gives column 1, row 2, at (530, 262).
            // Twelve cells end at 542 of the card's 660; a seventh row would reach 614 and run
            // into the Back button.
            int col = i % 2, row = i / 2;
            var box = Ui.Sprite(card, "Achievement" + (i + 1), UiAnchor.TopLeft, new Vector2(30 + col * 500, 118 + row * 72), new Vector2(480, 64), Color.FromHex("#FFFFFF99"), 14).Transform;
            var slot = Ui.Sprite(box, "Slot", UiAnchor.Left, new Vector2(10, 0), new Vector2(46, 46), Color.FromHex("#2E2A2426"));
            slot.Texture = UiArt.Star;
            // The gold star covers the dim one in the slot, so hiding it for an unfinished
            // achievement leaves the dim star showing.
            var star = Ui.Sprite(slot.Transform, "Complete", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.Gold);
            star.Rect.Fill();
            star.Texture = UiArt.Star;
            var name = UiStyle.Text(box, "Name", "", 22, UiAnchor.TopLeft, new Vector2(68, 2), new Vector2(220, 28), UiArt.Ink, TextAlign.Left);
            var asks = UiStyle.Text(box, "Asks", "", 15, UiAnchor.TopLeft, new Vector2(68, 29), new Vector2(400, 20), UiArt.InkSoft, TextAlign.Left);
            var count = UiStyle.Text(box, "Count", "", 16, UiAnchor.TopRight, new Vector2(-12, 6), new Vector2(190, 22), UiArt.InkSoft, TextAlign.Right);
            var bar = UiStyle.Bar(box, "Progress", UiAnchor.BottomLeft, new Vector2(68, -5), new Vector2(398, 8), UiArt.Sea);
            bar.BackgroundColor = Color.FromHex("#2E2A2433");
            cells[i] = box.GameObject.AddComponent<AchievementCell>(c => { c.nameLabel = name; c.asksLabel = asks; c.countLabel = count; c.bar = bar; c.completeMark = star.GameObject; });
        }
        var back = UiStyle.Button(card, "Back", Loc.T("common.back"), UiAnchor.BottomRight, new Vector2(-28, -18), new Vector2(200, 60), UiStyle.Kind.Primary, 28);
        back.AsBackButton();
        var screen = shade.GameObject.AddComponent<AchievementsScreen>(s => { s.cells = cells; s.summaryLabel = summary; });
        back.OnClick.AddListener(screen.Close);
        // The screen component sits on the shade itself, so this one switch hides the whole card
        // and makes isOpen false until Open.
        shade.GameObject.SetActive(false);
        return screen;
    }
}
