using System.Globalization;
using System.Numerics;
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game;

/// <summary>The menu's pieces of the outside services: the video bonus, the more-games list, the store and ad-test buttons.</summary>
public static class MenuServiceWidgets
{
    public const string DefaultPrivacyUrl = "https://bitewater.example/privacy";

    /// <summary>The title screen's video bonus card and, with the developer overlay on, the ad test button.</summary>
    public static void Build(MenuUi ui, MenuState state, Transform titleScreen)
    {
        var card = UiStyle.Card(titleScreen, "VideoBonus", UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(300, 176)).Transform;
        var label = UiStyle.Text(card, "Bonus", Loc.F("title.videoBonus", 100), 24, UiAnchor.Top, new Vector2(0, 12), new Vector2(280, 32), UiArt.Ink);
        // what watching gives, said plainly: the tally goes up, and that is all it does
        var gives = UiStyle.Text(card, "Gives", Loc.T("title.videoGives"), 15, UiAnchor.Top, new Vector2(0, 46), new Vector2(268, 44), UiArt.InkSoft);
        gives.Wrap = true;
        var watch = UiStyle.Button(card, "WatchVideo", Loc.T("title.watchVideo"), UiAnchor.Bottom, new Vector2(0, -16), new Vector2(260, 60), UiStyle.Kind.Sea, 24);
        // rewarded videos are ads: only the free edition has them
        card.GameObject.AddComponent<HideInPro>();
        var widget = card.GameObject.AddComponent<VideoBonusWidget>(w => { w.label = label; w.watchButton = watch; });
        watch.OnClick.AddListener(widget.WatchVideo);
        ui.watchVideoButton = watch;

        var adTest = UiStyle.Button(titleScreen, "AdsDebug", Loc.T("title.adTest"), UiAnchor.TopLeft, new Vector2(24, 44), new Vector2(150, 52), UiStyle.Kind.Secondary, 22);
        adTest.OnClick.AddBinding(state, static t => t.ShowAdsDebug());
        adTest.GameObject.SetActive(LaunchSettings.DebugOverlay);
        adTest.GameObject.AddComponent<HideInRelease>();
        ui.adsDebugButton = adTest;
    }

    public static void AddProStoreButton(MenuUi ui, MenuState state)
    {
        var card = ui.proVersionPopup.Transform.Find("Card")!;
        ui.proStoreButton = UiStyle.Button(card, "OpenStore", Loc.T("pro.store"), UiAnchor.Bottom, new Vector2(0, -112), new Vector2(320, 64), UiStyle.Kind.Sea, 28);
        ui.proStoreButton.OnClick.AddBinding(state, static t => t.OpenProVersion());
        ui.proStoreButton.NeverDefault = true;
        // where the page opens, in each desktop's words
        foreach (var (platform, text) in BrowserNotes)
        {
            var note = UiStyle.Text(card, "BrowserNote" + platform, Loc.T(text), 20, UiAnchor.Bottom, new Vector2(0, -184), new Vector2(600, 28), UiArt.InkSoft);
            note.GameObject.AddComponent<PlatformSpecific>(p => p.platform = platform);
            if (platform == GamePlatforms.Current) ui.browserNote = note;
        }
    }

    static readonly (GamePlatform, string)[] BrowserNotes =
    [
        (GamePlatform.Linux, "pro.browserLinux"),
        (GamePlatform.Windows, "pro.browserWindows"),
        (GamePlatform.MacOS, "pro.browserMac"),
    ];

    public static void AddMoreGamesList(MenuUi ui)
    {
        var card = ui.moreGamesWidgetPanel.Transform.Find("Card")!;
        var list = Ui.Node(card, "List", UiAnchor.Top, new Vector2(0, 150), new Vector2(660, 420));
        ui.moreGamesList = list.AddComponent<MoreGamesPanel>(p =>
        {
            p.data = OtherGames.Data;
            p.moreGamesButtonTemplate = MoreGamesButtonTemplate;
            p.spacing = new Vector2(0, 104);
        });
        // the back button moves right to make room for the rating link
        ui.moreGamesBackButton.Rect.AnchoredPosition = new Vector2(150, ui.moreGamesBackButton.Rect.AnchoredPosition.Y);
        var rate = UiStyle.Button(card, "RateUs", Loc.T("more.rate"), UiAnchor.Bottom, new Vector2(-150, -28), new Vector2(260, 72), UiStyle.Kind.Sea, 28);
        rate.GameObject.AddComponent<RateUsButton>();
        ui.rateUsButton = rate;
    }

    /// <summary>One entry of the list: icon, name and one line; a click opens the game's store page.</summary>
    public static readonly Prefab MoreGamesButtonTemplate = new("MoreGamesButton", () =>
    {
        var holder = new GameObject("Holder");
        holder.AddComponent(new UiRect());
        var b = UiStyle.Button(holder.Transform, "MoreGamesButton", "", UiAnchor.Top, Vector2.Zero, new Vector2(640, 94), UiStyle.Kind.Secondary);
        var t = b.Transform;
        var icon = Ui.Sprite(t, "Icon", UiAnchor.Left, new Vector2(12, 0), new Vector2(76, 76), Color.White);
        var title = UiStyle.Text(t, "Title", "", 30, UiAnchor.TopLeft, new Vector2(104, 12), new Vector2(520, 36), UiArt.SeaDeep, TextAlign.Left);
        var tagline = UiStyle.Text(t, "Tagline", "", 20, UiAnchor.TopLeft, new Vector2(104, 52), new Vector2(520, 30), UiArt.InkSoft, TextAlign.Left);
        b.GameObject.AddComponent<MoreGamesButton>(m => { m.icon = icon; m.titleLabel = title; m.taglineLabel = tagline; });
        t.SetParent(null, false);
        return b.GameObject;
    });
}

/// <summary>The video bonus on the title screen, and a button that plays a rewarded video when one is ready.</summary>
public sealed class VideoBonusWidget : Behaviour
{
    public Label? label;
    public Button? watchButton;
    int shownBonus = int.MinValue;

    protected override void Update()
    {
        var policy = GameRoot.instance.IsAlive() ? GameRoot.Ads : null;
        int bonus = policy.IsAlive() ? policy.currentVideoBonus : AdsManager.DefaultVideoBonus;
        if (bonus != shownBonus && label is not null)
        {
            shownBonus = bonus;
            label.Text = Loc.F("title.videoBonus", bonus);
        }
        if (watchButton is not null) watchButton.Interactable = Tovu.AdsManager.IsRewardedVideoAvailable();
    }

    public void WatchVideo() => Tovu.AdsManager.ShowRewardedVideo(OnVideoFinished);

    static void OnVideoFinished(bool success)
    {
        if (success && GameRoot.instance.IsAlive() && GameRoot.Ads.IsAlive()) GameRoot.Ads.ProgressVideoBonus();
    }
}
