using System.Globalization;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The rule the label bindings share: an empty format means the label's authored text is the format.</summary>
static class LabelFormat
{
    public static Label? Find(Component owner, ref string textFormat)
    {
        var label = owner.GetComponent<Label>();
        if (label is null)
        {
            Log.Error($"{owner.GetType().Name} > no label on '{owner.Name}'");
            return null;
        }
        if (string.IsNullOrEmpty(textFormat)) textFormat = label.Text;
        return label;
    }

    public static string Fill(string format, int value)
    {
        try { return string.Format(Loc.Culture, format, value); }
        catch (FormatException)
        {
            Log.Error($"LabelFormat > the format \"{format}\" does not take one value");
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Shows the best score of the selected character, when the screen asks for it.</summary>
public sealed class BindBestCharScore : Behaviour
{
    public string textFormat = "";
    public Label? label;

    protected override void Start() => label = LabelFormat.Find(this, ref textFormat);

    public void UpdateText()
    {
        if (label is null) label = LabelFormat.Find(this, ref textFormat);
        var root = GameRoot.instance;
        if (label is null || !root.IsAlive()) return;
        int best = root.scores.GetBestCharacterScore(root.game.selectedPlayerType);
        label.Text = LabelFormat.Fill(textFormat, best);
    }
}

/// <summary>A label that shows a value read from another component, refreshed every frame.</summary>
public sealed class BindLabelValue : Behaviour
{
    public ValueReference source = new();
    public Label? label;
    public string textFormat = "";

    protected override void Start()
    {
        label = LabelFormat.Find(this, ref textFormat);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (label is null) return;
        var text = source.Format(textFormat, nameof(BindLabelValue));
        if (text is not null) label.Text = text;
    }
}

/// <summary>A bar or slider that follows a float read from another component, every frame.</summary>
public sealed class BindValueToProgressBar : Behaviour
{
    public ValueReference source = new();
    public ProgressBar? slider;

    protected override void Start()
    {
        slider = GetComponent<ProgressBar>();
        if (slider is null) Log.Error($"BindValueToProgressBar > no progress bar on '{Name}'");
    }

    protected override void Update()
    {
        if (slider is null) return;
        if (source.TryReadFloat(out float v, nameof(BindValueToProgressBar))) slider.Value = v;
    }
}

/// <summary>A label that shows a stored integer and follows its changes.</summary>
public sealed class BindPrefInt : Behaviour
{
    public PrefKeys bindedKey;
    public string textFormat = "";
    public Label? label;
    bool subscribed;

    protected override void Start()
    {
        label = LabelFormat.Find(this, ref textFormat);
        PlayerPrefsExt.onPrefChanged += HandleonPrefChanged;
        subscribed = true;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (subscribed) PlayerPrefsExt.onPrefChanged -= HandleonPrefChanged;
        subscribed = false;
    }

    void HandleonPrefChanged(PrefKeys key, string newValue)
    {
        if (key == bindedKey) UpdateText();
    }

    public void UpdateText()
    {
        // read first: an absent key is stored as 0 here, which calls back into this handler
        int value = PlayerPrefsExt.GetInt(bindedKey, 0);
        if (label is not null) label.Text = LabelFormat.Fill(textFormat, value);
    }
}

/// <summary>Unlocks the button on its object once a stored integer reaches a threshold, and swaps the locked and unlocked decorations.</summary>
public sealed class UnlockByPref : Behaviour
{
    public PrefKeys prefKey;
    public int minUnlockValue;
    public GameObject?[] showWhenLocked = Array.Empty<GameObject?>();
    public GameObject?[] showWhenUnlocked = Array.Empty<GameObject?>();

    public bool locked { get; private set; }

    protected override void OnEnable() => PlayerPrefsExt.onPrefChanged += HandleonPrefChanged;
    protected override void OnDisable() => PlayerPrefsExt.onPrefChanged -= HandleonPrefChanged;
    protected override void Start() => UpdateState();

    void HandleonPrefChanged(PrefKeys key, string newValue)
    {
        if (key == prefKey) UpdateState();
    }

    /// <summary>The lock as the stored value says now (also before the first frame).</summary>
    public bool IsLocked()
    {
        UpdateState();
        return locked;
    }

    public void UpdateState()
    {
        int v = PlayerPrefsExt.GetInt(prefKey, 0);
        locked = v < minUnlockValue;
        if (GetComponent<Button>() is { } button) button.Interactable = !locked;
        foreach (var go in showWhenLocked ?? Array.Empty<GameObject?>()) go?.SetActive(locked);
        foreach (var go in showWhenUnlocked ?? Array.Empty<GameObject?>()) go?.SetActive(!locked);
    }
}
