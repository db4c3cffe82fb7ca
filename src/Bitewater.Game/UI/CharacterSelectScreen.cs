using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>One playable character on the character screen and the object that shows it.</summary>
public sealed class CharacterBinding
{
    public GameManager.PlayerType playerType;
    public GameObject? uiObject;
    /// <summary>What must be reached before this character can be played; none: always playable.</summary>
    public UnlockByPref? unlock;
}

/// <summary>Steps through the characters with two arrows; the shown one is the selected character.</summary>
public sealed class CharacterSelectScreen : Behaviour
{
    public CharacterBinding?[] characters = Array.Empty<CharacterBinding?>();
    public Button? buttonLeft, buttonRight;
    public int selectedObjectIndex = -1;
    public Label? bestScoreLabel;
    public GameObject? goButton;
    public GameObject? proButton;

    protected override void Start()
    {
        foreach (var c in characters ?? Array.Empty<CharacterBinding?>()) c?.uiObject?.SetActive(false);
        selectedObjectIndex = -1;
        if (Count == 0)
        {
            Log.Warning("CharacterSelectScreen > no characters to show");
            UpdateArrows();
            return;
        }
        SelectObject(0);
    }

    int Count => characters?.Length ?? 0;

    public void SelectObject(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            Log.Warning($"CharacterSelectScreen > no character at index {index}");
            return;
        }
        if (selectedObjectIndex >= 0 && selectedObjectIndex < Count) characters[selectedObjectIndex]?.uiObject?.SetActive(false);
        selectedObjectIndex = index;
        var binding = characters[index];
        binding?.uiObject?.SetActive(true);
        var type = binding?.playerType ?? GameManager.PlayerType.Crocodile;
        var root = GameRoot.instance;
        if (root.IsAlive())
        {
            root.game.SelectCharacter(type);
            // the label's own binding reads the selected character's best score; a bare label is written here
            if (bestScoreLabel?.GetComponent<BindBestCharScore>() is { } bestScore) bestScore.UpdateText();
            else if (bestScoreLabel is not null)
                bestScoreLabel.Text = Loc.F("select.best", root.scores.GetBestCharacterScore(type));
        }
        UpdateArrows();
        // a character not yet earned shows its lock instead of the start button
        bool locked = binding?.unlock is { } unlock && unlock.IsAlive() && unlock.IsLocked();
        goButton?.SetActive(!locked);
        proButton?.SetActive(false);
    }

    public void UpdateArrows()
    {
        if (buttonLeft is not null) buttonLeft.Interactable = selectedObjectIndex > 0;
        // With three characters, index 2 gives 3 < 3, so right is off; an empty list gives 0 < 0.
        if (buttonRight is not null) buttonRight.Interactable = selectedObjectIndex + 1 < Count;
    }

    public void OnScrollLeft()
    {
        // At the first character this does nothing, where SelectObject would log a warning.
        if (selectedObjectIndex > 0) SelectObject(selectedObjectIndex - 1);
    }

    public void OnScrollRight()
    {
        if (selectedObjectIndex + 1 < Count) SelectObject(selectedObjectIndex + 1);
    }
}
