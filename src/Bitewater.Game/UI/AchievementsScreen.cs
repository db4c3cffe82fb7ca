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
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void Refresh()
    {
        var list = GameRoot.instance.IsAlive() ? GameRoot.Game.achievements ?? [] : [];
        int done = 0, shown = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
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

/// <summary>One achievement on the achievements screen.</summary>
public sealed class AchievementCell : Behaviour
{
    public Label? nameLabel, countLabel;
    public ProgressBar? bar;
    public GameObject? completeMark;

    public void Fill(Achievement a)
    {
        int progress = a.complete ? a.count : Math.Min(a.progress, a.count);
        if (nameLabel is not null) nameLabel.Text = Loc.AchievementName(a);
        if (countLabel is not null)
            countLabel.Text = a.complete ? Loc.T("ach.complete") : Loc.F("ach.progress", Loc.Number(progress), Loc.Number(a.count));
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
            int col = i % 2, row = i / 2;
            var box = Ui.Sprite(card, "Achievement" + (i + 1), UiAnchor.TopLeft, new Vector2(30 + col * 500, 118 + row * 72), new Vector2(480, 64), Color.FromHex("#FFFFFF99"), 14).Transform;
            var slot = Ui.Sprite(box, "Slot", UiAnchor.Left, new Vector2(10, 0), new Vector2(46, 46), Color.FromHex("#2E2A2426"));
            slot.Texture = UiArt.Star;
            var star = Ui.Sprite(slot.Transform, "Complete", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, UiArt.Gold);
            star.Rect.Fill();
            star.Texture = UiArt.Star;
            var name = UiStyle.Text(box, "Name", "", 24, UiAnchor.TopLeft, new Vector2(68, 4), new Vector2(220, 30), UiArt.Ink, TextAlign.Left);
            var count = UiStyle.Text(box, "Count", "", 18, UiAnchor.TopRight, new Vector2(-12, 8), new Vector2(180, 26), UiArt.InkSoft, TextAlign.Right);
            var bar = UiStyle.Bar(box, "Progress", UiAnchor.BottomLeft, new Vector2(68, -8), new Vector2(398, 16), UiArt.Sea);
            bar.BackgroundColor = Color.FromHex("#2E2A2433");
            cells[i] = box.GameObject.AddComponent<AchievementCell>(c => { c.nameLabel = name; c.countLabel = count; c.bar = bar; c.completeMark = star.GameObject; });
        }
        var back = UiStyle.Button(card, "Back", Loc.T("common.back"), UiAnchor.BottomRight, new Vector2(-28, -18), new Vector2(200, 60), UiStyle.Kind.Primary, 28);
        back.AsBackButton();
        var screen = shade.GameObject.AddComponent<AchievementsScreen>(s => { s.cells = cells; s.summaryLabel = summary; });
        back.OnClick.AddListener(screen.Close);
        shade.GameObject.SetActive(false);
        return screen;
    }
}
