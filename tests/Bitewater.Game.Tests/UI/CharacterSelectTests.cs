/*
 * Checks the character select screen that Play opens: the hunter on show, the best score, the
 * arrows at either end and the go button that a locked hunter withholds. Three tests boot the menu
 * through MenuFixture, click Play and read the screen found on levelSelectScreen. The last test
 * builds its own screen with three entries, because the menu's has two and so no middle position.
 * Stored values go in through the fixture's constructor, so they are in place before the screen
 * reads them.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.UI;

public class CharacterSelectTests
{
    [Fact]
    public void The_level_select_shows_the_crocodiles_best_score_with_separators_and_can_only_scroll_right()
    {
        using var m = new MenuFixture(("Highscore", "1234567"));
        m.Click("Play");
        var screen = m.Menu.levelSelectScreen!.GetComponent<CharacterSelectScreen>()!;
        Assert.Equal(0, screen.selectedObjectIndex);
        Assert.Equal("Best: 1,234,567", screen.bestScoreLabel!.Text);
        Assert.False(screen.buttonLeft!.Interactable);
        Assert.True(screen.buttonRight!.Interactable);
        Assert.True(screen.goButton!.ActiveSelf);
        Assert.False(screen.proButton!.ActiveSelf);
        Assert.True(screen.characters[0]!.uiObject!.ActiveSelf);
    }

    [Theory]
    [InlineData("0", true)]   // level 1
    [InlineData("19", true)]  // level 2
    [InlineData("20", false)] // level 3 opens Zibb
    public void Zibb_shows_a_lock_and_no_start_button_until_level_3(string xp, bool locked)
    {
        using var m = new MenuFixture(("XP", xp), ("HighscoreAlien", "4321"));
        m.Click("Play");
        var screen = m.Menu.levelSelectScreen!.GetComponent<CharacterSelectScreen>()!;
        screen.OnScrollRight();
        m.Step();
        // The selection moves to the alien even while it is locked; only the go button is held
        // back.
        Assert.Equal(GameManager.PlayerType.Alien, m.Game.Game.selectedPlayerType);
        Assert.Equal("Best: 4,321", screen.bestScoreLabel!.Text);
        Assert.False(screen.buttonRight!.Interactable);
        Assert.Equal(!locked, screen.goButton!.ActiveSelf);
        Assert.Equal(locked, screen.characters[1]!.uiObject!.Transform.Find("Locked")!.GameObject.ActiveSelf);

        screen.OnScrollLeft();
        // Scrolling back takes effect within the call, with no step needed before the checks.
        Assert.Equal(GameManager.PlayerType.Crocodile, m.Game.Game.selectedPlayerType);
        Assert.True(screen.goButton.ActiveSelf);
    }

    [Fact]
    public void A_best_score_never_written_shows_0_and_is_stored()
    {
        using var m = new MenuFixture();
        Assert.Null(m.Game.Stored(PrefKeys.Highscore));
        m.Click("Play");
        Assert.Equal("Best: 0", m.Menu.levelSelectScreen!.GetComponent<CharacterSelectScreen>()!.bestScoreLabel!.Text);
        // Showing the screen writes the missing value, so merely opening it changes the stored
        // preferences.
        Assert.Equal("0", m.Game.Stored(PrefKeys.Highscore));
    }

    [Fact]
    public void The_arrows_step_through_the_characters_and_do_nothing_at_either_end()
    {
        using var m = new MenuFixture();
        var shows = Enumerable.Range(0, 3).Select(i => m.Game.Make<Sprite>("show" + i).GameObject).ToArray();
        var left = m.Game.Make<Button>("left");
        var right = m.Game.Make<Button>("right");
        var label = m.Game.Make<Label>("best");
        var go = new GameObject("screen");
        go.AddComponent<CharacterSelectScreen>(c =>
        {
            // All three entries share one player type, so the selected type can't tell them apart;
            // the index and the visible object must.
            c.characters = shows.Select(s => (CharacterBinding?)new CharacterBinding { playerType = PlayerType.Crocodile, uiObject = s }).ToArray();
            c.buttonLeft = left;
            c.buttonRight = right;
            c.bestScoreLabel = label;
        });
        // Entries, arrows and label are set in the callback above, before the object is
        // instantiated and stepped, so the screen starts with them in place.
        GameObject.Instantiate(go);
        m.Step();
        var screen = go.GetComponent<CharacterSelectScreen>()!;
        Assert.Equal([true, false, false], shows.Select(s => s.ActiveSelf));
        Assert.False(left.Interactable);
        Assert.True(right.Interactable);

        // The log count stands for the number of selections. It is taken after start-up, so a
        // selection made there is not blamed on the arrow.
        int selections = m.Log.Count("GameManager > selected player type");
        screen.OnScrollLeft();
        Assert.Equal(selections, m.Log.Count("GameManager > selected player type"));

        screen.OnScrollRight();
        screen.OnScrollRight();
        Assert.Equal(2, screen.selectedObjectIndex);
        Assert.Equal([false, false, true], shows.Select(s => s.ActiveSelf));
        Assert.True(left.Interactable);
        Assert.False(right.Interactable);
        // Counted afresh, because the two scrolls above may have logged selections of their own.
        selections = m.Log.Count("GameManager > selected player type");
        screen.OnScrollRight();
        Assert.Equal(2, screen.selectedObjectIndex);
        Assert.Equal(selections, m.Log.Count("GameManager > selected player type"));

        screen.OnScrollLeft();
        Assert.Equal([false, true, false], shows.Select(s => s.ActiveSelf));
        // Index 1 of 0 to 2 has a neighbour on both sides, so both arrows are live.
        Assert.True(left.Interactable && right.Interactable);
    }
}
