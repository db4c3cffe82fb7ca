/*
 * Checks the game's texts, its number formats and its palettes in three separate groups. The first
 * holds the text table to one shape per key, then hunts for wording that bypasses it: screens are
 * shown in the pseudo language, whose brackets mark what came from the table, and labels with
 * letters outside the brackets are reported. The second draws the HUD into a recording painter,
 * picks out the bar colours and measures how far apart they look under simulated colour blindness.
 * The last scans the source tree for literal text keys and looks each one up. Tests that change a
 * setting on a running game step frames before reading the result.
 */
using System.Text.RegularExpressions;
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

public partial class LocalisationTests
{
    /// <summary>
    /// The format part belongs to the match, so {0} and {0:N0} count as different placeholders and
    /// a translation has to keep the English format as well.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_text_has_all_three_languages_with_the_same_placeholders()
    {
        var problems = new List<string>();
        foreach (var (key, texts) in LocTable.Entries)
        {
            // Skipping the rest here also protects it: the comparison below reads texts[0] and
            // uses the same index for Loc.Languages, which needs both arrays to be equally long.
            if (texts.Length != Loc.Languages.Length || texts.Any(string.IsNullOrWhiteSpace)) { problems.Add(key + ": a language is missing"); continue; }
            // Sorted because word order differs between languages: "{0} of {1}" matches "{1}:
            // {0}". Repeats are kept, so using {0} twice where the English has it once is a
            // difference.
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
        // Compared by code point, not by char, so a character stored as a surrogate pair is looked
        // up as one value.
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
        // The language is stored before the game boots, so the formats are tested as a player with
        // that saved setting gets them.
        using var m = new MenuFixture((GameSettings.LanguageKey, language));
        Assert.Equal(score, Loc.Number(12345));
        Assert.Equal(big, Loc.Number(1234567));
        // 4 January tells day-first from month-first: the wrong order would give 01/04/2027.
        Assert.Equal(date, Loc.Date(new DateTime(2027, 1, 4, 5, 6, 0)));
        Assert.EndsWith(score, Loc.F("select.best", 12345));
    }

    /// <summary>What of a text came from outside the table: the letters left when every ⟦…⟧ is taken out.</summary>
    static string Untranslated(string text)
    {
        // Letters alone count, so "12:30" leaves nothing, while "⟦Best⟧ abc" leaves "abc". The
        // depth allows for a marked text placed inside another, and holding it at zero keeps a
        // stray closing mark from hiding the letters after it.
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
        // Starts at the object itself, so a label that carries the component, or is the root asked
        // for, counts as under it.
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
        // Loads the menu again so that its texts are made in the pseudo language. The MenuState
        // found before belongs to the old scene, hence FindMenu, which needs the frames in between
        // because it asserts that the state has been entered.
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
        m.Menu.ShowReplays();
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
        // a house ad, counting down to its reward
        Assert.True(AdOverlay.Shared.Present("AdColony", AdFormat.RewardedVideo, _ => { }));
        m.Step(90);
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
        // The first UI was built before the language changed; left in place, its ordinary texts
        // would stand beside the new ones.
        GameObject.Destroy(ui.root);
        GameObject.Instantiate(again.root);
        m.Step();
        // The parts that appear only at certain moments of a run are forced open together, with
        // sample values, so one search covers them.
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
        // 3456 was handed over as a plain number, so the comma shows that the label groups digits
        // for the language.
        Assert.Contains("3,456", again.endGameUI.statsLabel!.Text);
    }
}

/// <summary>The colour-blind palette, tried on the colours the HUD draws, under simulated colour vision.</summary>
public class PaletteTests
{
    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB
    static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// Rows are the red, green and blue that come out, columns those that go in. Each row adds up
    /// to about 1, so greys and white keep their colour.
    /// </summary>
    static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
    static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the luminance weights below hold for linear
    /// light: 0.5 becomes about 0.214.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB of the colour as seen through <paramref name="m"/>.</summary>
    static (float L, float A, float B) Seen(Color c, float[,] m)
    {
        float[] l = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var s = new float[3];
        // The matrices have negative entries, so a saturated colour can leave the range: pure red
        // under protanopia gives a blue of -0.004, which is clamped to 0.
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0f, 1f);
        // The divisors are the sums of the rows' weights, so white gives x = y = z = 1 and comes
        // out as L 100, a 0, b 0.
        float x = (0.4124f * s[0] + 0.3576f * s[1] + 0.1805f * s[2]) / 0.9505f;
        float y = 0.2126f * s[0] + 0.7152f * s[1] + 0.0722f * s[2];
        float z = (0.0193f * s[0] + 0.1192f * s[1] + 0.9505f * s[2]) / 1.089f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    static float Difference(Color a, Color b, float[,] m)
    {
        var (l1, a1, b1) = Seen(a, m);
        var (l2, a2, b2) = Seen(b, m);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The fill colour a bar was drawn with: the painter's rect inside the bar that is not its background.</summary>
    static Color Drawn(RecordingUiPainter painter, ProgressBar bar)
    {
        // Half a pixel of slack absorbs rounding. The last match is the one painted on top, and
        // Last throws when the bar drew no fill, so a missing bar cannot pass as a colour.
        var r = bar.Rect.ScreenRect;
        return painter.Ops.Last(o => o.Kind == "rect" && o.Rect.X >= r.X - 0.5f && o.Rect.Right <= r.Right + 0.5f
            && o.Rect.Y >= r.Y - 0.5f && o.Rect.Bottom <= r.Bottom + 0.5f && o.Color != bar.BackgroundColor).Color;
    }

    static Color[] DrawnBars(bool colourBlind)
    {
        // Some stored experience gives the third bar a fill to find. The result's order, health,
        // energy, experience, is what the callers index by.
        var (m, ui, _) = InRun.Start(("XP", "5"));
        using var _m = m;
        GameSettings.SetPalette(colourBlind ? "colourblind" : "standard");
        GameRoot.Game.energy = 60f; // every bar part full
        m.Step();
        var painter = new RecordingUiPainter();
        m.Game.Host.GetSystem<UiSystem>()!.Draw(painter);
        return [Drawn(painter, ui.healthBar), Drawn(painter, ui.energyBar), Drawn(painter, ui.xpBar)];
    }

    const float Apart = 25f; // CIE76: about the step where two swatches read as plainly different

    [Fact]
    public void The_colour_blind_palette_keeps_the_bars_and_the_task_states_apart_under_protanopia_and_deuteranopia()
    {
        var bars = DrawnBars(colourBlind: true);
        Assert.NotEqual(DrawnBars(colourBlind: false)[1], bars[1]); // the palette reaches what is drawn
        // The task colours are read straight from the palette, where true picks the colour-blind
        // set; the bar colours are the ones really drawn.
        var pairs = new List<(string, Color, Color)>
        {
            ("health/energy", bars[0], bars[1]), ("health/xp", bars[0], bars[2]), ("energy/xp", bars[1], bars[2]),
            ("done/open task", UiPalette.Of(PaletteRole.Done, true), UiPalette.Of(PaletteRole.Open, true)),
        };
        foreach (var (name, a, b) in pairs)
            foreach (var (vision, m) in new[] { ("normal", Normal), ("protanopia", Protanopia), ("deuteranopia", Deuteranopia) })
                Assert.True(Difference(a, b, m) >= Apart, $"{name} under {vision}: {Difference(a, b, m):F1}");
    }

    [Fact]
    public void The_standard_palettes_health_and_energy_run_together_under_deuteranopia_which_is_why_the_other_palette_exists()
    {
        var bars = DrawnBars(colourBlind: false);
        Assert.True(Difference(bars[0], bars[1], Deuteranopia) < Apart);
    }
}

public partial class LocalisationSourceTests
{
    /// <summary>
    /// Finds keys written as a plain literal. The comma or bracket required after the closing quote
    /// leaves out a key that is put together, such as Loc.T("a." + name), whose first piece is no
    /// key.
    /// </summary>
    [GeneratedRegex(@"Loc\.(?:T|F)\(""([^""]+)""\s*[,)]")]
    private static partial Regex KeyUse();

    /// <summary>
    /// Climbs from the test's output folder to the one that holds the solution. Without a checkout
    /// it throws, so the key test fails instead of scanning nothing.
    /// </summary>
    static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bitewater.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_table()
    {
        var missing = new List<string>();
        int seen = 0;
        foreach (var file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped. The separators on both sides limit this to a folder called
            // exactly obj.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyUse().Matches(File.ReadAllText(file)))
            {
                seen++;
                if (!Loc.Has(m.Groups[1].Value)) missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
            }
        }
        // With no matches the missing list would be empty too, so this floor keeps a broken
        // pattern or a wrong folder from passing.
        Assert.True(seen > 100, "the scan found the code's keys");
        Assert.Empty(missing);
    }
}
