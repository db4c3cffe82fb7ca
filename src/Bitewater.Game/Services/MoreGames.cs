using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Tovu;

/// <summary>One of the maker's other games: its icon and store links.</summary>
public sealed class MoreGamesData
{
    public UiTexture? iconSprite;
    public string url = "";
    /// <summary>The link used.</summary>
    public string androidURL = "";
    /// <summary>Name and one line shown beside the icon on the desktop list and the house ads.</summary>
    public string title = "";
    public string tagline = "";
    /// <summary>The string table's key of the title ("key.tagline" the tagline's); empty: the texts above as they are.</summary>
    public string textKey = "";

    public string shownTitle => textKey.Length > 0 && Bitewater.Game.Loc.Has(textKey) ? Bitewater.Game.Loc.T(textKey) : title;
    public string shownTagline => textKey.Length > 0 && Bitewater.Game.Loc.Has(textKey + ".tagline") ? Bitewater.Game.Loc.T(textKey + ".tagline") : tagline;
}

/// <summary>Fills itself with one button per entry at its first frame.</summary>
public sealed class MoreGamesPanel : Behaviour
{
    public MoreGamesData[] data = [];
    public Prefab? moreGamesButtonTemplate;
    /// <summary>Where each copy goes relative to the previous one.</summary>
    public Vector2 spacing = new(0, 112);

    protected override void Start()
    {
        if (moreGamesButtonTemplate is null)
        {
            Log.Warning("MoreGamesPanel > no button template");
            return;
        }
        for (int i = 0; i < data.Length; i++)
        {
            var entry = data[i];
            if (entry is null) continue;
            var go = GameObject.Instantiate(moreGamesButtonTemplate, Transform);
            if (go.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition += spacing * i;
            var button = go.GetComponent<MoreGamesButton>();
            if (button is null) { Log.Warning("MoreGamesPanel > the template has no MoreGamesButton"); continue; }
            button.Init(entry.iconSprite, entry.androidURL);
            button.SetTexts(entry.shownTitle, entry.shownTagline);
        }
    }
}

/// <summary>A button that shows a game's icon and opens its store page.</summary>
public sealed class MoreGamesButton : Behaviour
{
    public Sprite? icon;
    public Label? titleLabel, taglineLabel;
    public string url = "";
    Button? button;

    public void Init(UiTexture? iconSprite, string url)
    {
        if (icon is not null) icon.Texture = iconSprite;
        this.url = url;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Open);
        // each opens a store page
        if (button is not null) button.NeverDefault = true;
    }

    public void SetTexts(string title, string tagline)
    {
        if (titleLabel is not null) titleLabel.Text = title;
        if (taglineLabel is not null) taglineLabel.Text = tagline;
    }

    void Open() => Application.OpenUrl(url);

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();
}

/// <summary>Opens the privacy policy: the address from remote configuration, else the authored one.</summary>
public sealed class PrivacyPolicyButton : Behaviour
{
    public string defaultURL = "";
    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Open);
    }

    public static string Address(string fallback) =>
        string.IsNullOrEmpty(RemoteConfigManager.PrivacyPolicyURL) ? fallback : RemoteConfigManager.PrivacyPolicyURL;

    public void Open() => Application.OpenUrl(Address(defaultURL));

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();
}

/// <summary>Opens the game's store page.</summary>
public sealed class RateUsButton : Behaviour
{
    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(RateNativeDialog.OpenStorePage);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();
}
