using System.Text.RegularExpressions;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

public partial class LocalisationTests
{
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_text_has_all_three_languages_with_the_same_placeholders()
    {
        var problems = new List<string>();
        foreach (var (key, texts) in LocTable.Entries)
        {
            if (texts.Length != Loc.Languages.Length || texts.Any(string.IsNullOrWhiteSpace)) { problems.Add(key + ": a language is missing"); continue; }
            var english = Placeholder().Matches(texts[0]).Select(x => x.Value).Order().ToArray();
            for (int i = 1; i < texts.Length; i++)
                if (!english.SequenceEqual(Placeholder().Matches(texts[i]).Select(x => x.Value).Order()))
                    problems.Add($"{key} ({Loc.Languages[i]}): placeholders differ from the English");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_font_is_asked_for_every_character_the_texts_use()
    {
        var codepoints = Loc.Codepoints().ToHashSet();
        var missing = LocTable.Entries.Values.SelectMany(t => t).SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(c => !codepoints.Contains(c)).Distinct().ToArray();
        Assert.Empty(missing);
        foreach (var c in "äöüßÄÖÜéñáíóú¿¡„“«»✓") Assert.Contains((int)c, codepoints);
    }

    [Theory]
    [InlineData("en", "12,345", "1,234,567", "04/01/2027")]
    [InlineData("de", "12.345", "1.234.567", "04.01.2027")]
    [InlineData("es", "12.345", "1.234.567", "04/01/2027")]
    public void Numbers_and_dates_follow_the_language(string language, string score, string big, string date)
    {
        using var m = new MenuFixture((GameSettings.LanguageKey, language));
        Assert.Equal(score, Loc.Number(12345));
        Assert.Equal(big, Loc.Number(1234567));
        Assert.Equal(date, Loc.Date(new DateTime(2027, 1, 4, 5, 6, 0)));
        Assert.EndsWith(score, Loc.F("select.best", 12345));
    }

    /// <summary>What of a text came from outside the table: the letters left when every ⟦…⟧ is taken out.</summary>
    static string Untranslated(string text)
    {
        var outside = new System.Text.StringBuilder();
        int depth = 0;
        foreach (var c in text)
        {
            if (c == Loc.PseudoOpen) depth++;
            else if (c == Loc.PseudoClose) depth = Math.Max(0, depth - 1);
            else if (depth == 0 && char.IsLetter(c)) outside.Append(c);
        }
        return outside.ToString();
    }

    static bool Under(Transform t, Func<GameObject, bool> what)
    {
        for (var at = t; at is not null; at = at.Parent) if (what(at.GameObject)) return true;
        return false;
    }

    /// <summary>Texts on screen (or on screens that may open) that did not come through the table; the developer overlay is left out.</summary>
    static List<string> Literals(GameObject? under = null)
    {
        var found = new List<string>();
        foreach (var label in GameObject.FindObjectsOfType<Label>(includeInactive: true))
        {
            // a language's own name stays in that language (and the test's own language is its code)
            if (label.Text.Length == 0 || Untranslated(label.Text).Length == 0 || label.Text.Contains(Loc.Pseudo, StringComparison.Ordinal)) continue;
            if (Under(label.Transform, go => go.GetComponent<DebugHUD>() is not null)) continue;
            if (under is not null && !Under(label.Transform, go => go == under)) continue;
            found.Add($"{label.GameObject.Name}: \"{label.Text}\"");
        }
        return found;
    }

    [Fact]
    public void Every_text_on_the_menus_screens_comes_from_the_table()
    {
        using var m = new MenuFixture();
        m.AllowLog(LogLevel.Warning, "ShowAchievementUI not implemented", "the platform's achievement screen is not on the desktop");
        GameSettings.UsePseudoLanguage();
        SceneManager.LoadScene(Config.MenuLevelIndex);
        m.Step(2);
        m.FindMenu();
        m.Menu.ShowLevelSelect();
        m.Step(2);
        foreach (var key in new[] { MapType.Map1_Day, MapType.Map2_Night, MapType.Map3_Ocean_Night })
        {
            GameRoot.Game.selectedMapType = key;
            m.Step();
            Assert.Empty(Literals());
        }
        m.Menu.ShowAchievementUI();
        m.Step();
        var settings = m.Menu.settingsScreen!;
        for (int page = 0; page < settings.pages.Count; page++)
        {
            settings.Open();
            settings.ShowPage(page);
            m.Step();
            Assert.Empty(Literals());
        }
        m.Menu.ShowProVersionPopup();
        m.Menu.ShowPrivacyPanel();
        m.Menu.ShowQuitPopup();
        m.Step();
        Assert.Empty(Literals());
    }

    [Fact]
    public void Every_text_of_a_run_comes_from_the_table()
    {
        var (m, ui, _) = InRun.Start();
        using var _m = m;
        GameSettings.UsePseudoLanguage();
        // built again in the pseudo language
        var again = GameUiTemplates.Build(m.Game.Make<RunSource>("pseudo run"));
        GameObject.Destroy(ui.root);
        GameObject.Instantiate(again.root);
        m.Step();
        var task = m.Game.Kill(ScoringObjectType.Human, 8);
        again.taskProgressUI.ShowProgress(task, 0.5f);
        again.taskTracker.GameObject.SetActive(true);
        again.missionListUI.GameObject.SetActive(true);
        again.pauseScreen.SetActive(true);
        again.endGameUI.ShowResult(EndGameType.Win, 2);
        again.endGameUI.ShowStats(12, 3456, 40, 75f);
        again.settings.Open();
        m.Step(2);
        Assert.Empty(Literals(again.root));
        Assert.Contains("3,456", again.endGameUI.statsLabel!.Text);
    }
}
