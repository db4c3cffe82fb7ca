/*
 * Draws the simulated ads and a debug view of the ad system, both as modal layers that are built
 * once, kept across scene loads and then shown or hidden. A network's show request reaches
 * AdOverlay.Present, which fills the card and stores a callback; Update counts real time, and
 * Close hides the card and reports whether the ad was watched. The stored callback doubles as the
 * sign that an ad is showing. AdTestSuite reads the mediation's Tovu.AdsManager and the game's own
 * AdsManager policy, and refreshes its text while open. Each behaviour keeps its interface in a
 * separate root object beside its own.
 */
using System.Globalization;
using System.Numerics;
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game;

/// <summary>
/// How a shown ad looks on the desktop: a full-window house ad for one of the maker's other games. The close
/// button comes after a few seconds; a rewarded video counts down and earns its reward only when it ran to
/// the end. The game stands still and is silent beneath it. Every ad goes away by itself in bounded time,
/// so a run without a player (headless, the bot) is never stuck behind one.
/// </summary>
public sealed class AdOverlay : Behaviour, IAdPresenter
{
    public const string ObjectName = "AdOverlay";

    /// <summary>Real seconds before the close button appears.</summary>
    public float closeDelay = 3f;
    /// <summary>Real seconds a rewarded video runs.</summary>
    public float rewardedLength = 10f;
    /// <summary>Real seconds after which an interstitial closes by itself.</summary>
    public float interstitialTimeout = 12f;
    /// <summary>Real seconds a finished rewarded video stays before closing by itself.</summary>
    public float rewardedLinger = 4f;

    /// <summary>
    /// Can still hold an overlay that has been destroyed, so readers test it with IsAlive before
    /// use.
    /// </summary>
    static readonly HostLocal<AdOverlay> shared = new();

    UiRoot root = null!;
    Label networkLabel = null!, titleLabel = null!, taglineLabel = null!, countdownLabel = null!;
    Sprite icon = null!;
    Button closeButton = null!, getButton = null!;
    /// <summary>
    /// Non-null exactly while an ad is showing: Present sets it and Close clears it. IsPresenting
    /// rests on this, so a caller has to pass a real callback.
    /// </summary>
    Action<bool>? closed;
    AdFormat format;
    float shownFor;
    /// <summary>
    /// The countdown value last written to the label. Present resets it to -1 so that the first
    /// Update of a rewarded video writes the text.
    /// </summary>
    int shownSecond = -1;
    string gameUrl = "";

    public bool IsPresenting => closed is not null;

    /// <summary>An ad is on screen in the running game (without making the overlay).</summary>
    public static bool Presenting => shared.Value is { } s && s.IsAlive() && s.IsPresenting;
    public AdFormat Format => format;
    public string Network { get; private set; } = "";
    public Button CloseButton => closeButton;
    public Button GetButton => getButton;
    /// <summary>
    /// With the default length, 9.9 seconds is not enough and 10 is. An interstitial never earns a
    /// reward.
    /// </summary>
    public bool RewardEarned => format == AdFormat.RewardedVideo && shownFor >= rewardedLength;

    /// <summary>The overlay of the running game, made on first use; it survives scene loads.</summary>
    public static AdOverlay Shared
    {
        get
        {
            var s = shared.Value;
            // A living overlay is reused; a missing or destroyed one is replaced by a new object,
            // which then becomes the shared one.
            if (s.IsAlive()) return s;
            var go = new GameObject(ObjectName);
            s = go.AddComponent<AdOverlay>();
            GameObject.Instantiate(go);
            GameObject.DontDestroyOnLoad(go);
            shared.Value = s;
            return s;
        }
    }

    protected override void Awake() => Build();

    /// <summary>
    /// Builds the whole card once with empty texts; Present only fills it in. The fields set here
    /// stay null until Awake has run.
    /// </summary>
    void Build()
    {
        var (r, card) = ModalLayer.Create("AdOverlayUI", 900, new Vector2(940, 540));
        root = r;
        var tag = UiStyle.Tag(card, "AdTag", Loc.T("ad.tag"), UiArt.InkSoft, UiAnchor.TopLeft, new Vector2(28, 24), new Vector2(124, 34)); // room for WERBUNG and ANUNCIO
        networkLabel = UiStyle.Text(card, "Network", "", 22, UiAnchor.TopLeft, new Vector2(164, 26), new Vector2(400, 30), UiArt.InkSoft, TextAlign.Left);
        icon = Ui.Sprite(card, "Icon", UiAnchor.Left, new Vector2(60, 10), new Vector2(260, 260), Color.White, 0);
        titleLabel = UiStyle.Text(card, "Title", "", 64, UiAnchor.TopLeft, new Vector2(360, 120), new Vector2(540, 80), UiArt.SeaDeep, TextAlign.Left);
        taglineLabel = UiStyle.Text(card, "Tagline", "", 30, UiAnchor.TopLeft, new Vector2(360, 210), new Vector2(540, 100), UiArt.Ink, TextAlign.Left);
        taglineLabel.Wrap = true;
        taglineLabel.VerticalAlign = TextVerticalAlign.Top;
        getButton = UiStyle.Button(card, "Get", Loc.T("ad.get"), UiAnchor.BottomLeft, new Vector2(360, -40), new Vector2(300, 80), UiStyle.Kind.Primary, 34);
        getButton.OnClick.AddListener(OpenStore);
        // it opens the store page: an Enter meant for the game must never press it
        getButton.NeverDefault = true;
        countdownLabel = UiStyle.Text(card, "Countdown", "", 26, UiAnchor.BottomRight, new Vector2(-40, -60), new Vector2(300, 40), UiArt.InkSoft, TextAlign.Right);
        closeButton = UiStyle.Button(card, "Close", Loc.T("common.close"), UiAnchor.TopRight, new Vector2(-24, 20), new Vector2(200, 60), UiStyle.Kind.Secondary, 26);
        // Escape and the pad's B press the button like a click, so they too go through
        // CloseByPlayer.
        closeButton.ConfirmKey = Key.Escape;
        closeButton.ConfirmPadButton = GamepadButton.B;
        closeButton.OnClick.AddListener(CloseByPlayer);
        _ = tag;
        // Hidden before it is instantiated, so no empty card shows until Present activates it.
        root.GameObject.SetActive(false);
        GameObject.Instantiate(root.GameObject);
        // The card is an object of its own, so it needs its own protection from scene loads, and
        // OnDestroy has to remove it separately.
        GameObject.DontDestroyOnLoad(root.GameObject);
    }

    /// <summary>
    /// Returns false, without keeping the callback, when an ad is already up or the card is gone;
    /// onClosed is then never called and the caller has to handle the refusal. After true, onClosed
    /// is called once, by Close.
    /// </summary>
    public bool Present(string network, AdFormat adFormat, Action<bool> onClosed)
    {
        if (IsPresenting || !root.IsAlive()) return false;
        closed = onClosed;
        format = adFormat;
        Network = network;
        shownFor = 0f;
        shownSecond = -1;
        var games = OtherGames.Data;
        var game = games[Rand.Range(0, games.Length)];
        gameUrl = game.androidURL;
        icon.Texture = game.iconSprite;
        titleLabel.Text = game.shownTitle;
        taglineLabel.Text = game.shownTagline;
        networkLabel.Text = Loc.F(adFormat == AdFormat.RewardedVideo ? "ad.rewarded" : "ad.interstitial", network);
        // Starts hidden for each ad, since the last one may have left it visible; Update brings it
        // back after closeDelay.
        closeButton.GameObject.SetActive(false);
        countdownLabel.Text = "";
        root.GameObject.SetActive(true);
        // Paired with Release(this) in Close, so anything that ends an ad must go through Close or
        // the hold stays.
        PlatformServices.For(GameHost.Current)?.Hold(this);
        Log.Info("AdOverlay > showing " + (adFormat == AdFormat.RewardedVideo ? "a rewarded video" : "an interstitial") + " from " + network + ": " + game.title);
        return true;
    }

    protected override void Update()
    {
        if (!IsPresenting) return;
        // Unscaled time, because the game stands still beneath the ad and scaled time could stop
        // with it, leaving the ad up for good.
        shownFor += Time.UnscaledDeltaTime;
        if (!closeButton.GameObject.ActiveSelf && shownFor >= closeDelay)
        {
            closeButton.GameObject.SetActive(true);
            // Runs once per ad, when the button appears. With the defaults that is at 3 of 10
            // seconds, so a rewarded video says skip and an interstitial says close.
            UiStyle.Caption(closeButton).Text = format == AdFormat.RewardedVideo && !RewardEarned ? Loc.T("ad.skip") : Loc.T("common.close");
        }
        if (format == AdFormat.RewardedVideo)
        {
            // Rounds up so that the label reaches zero only when the reward is earned: at 0.5
            // seconds shown 9.5 are left and it reads 10, at 9.2 it reads 1, at 10 it is 0.
            // Comparing with shownSecond limits the text work to once a second.
            int left = (int)MathF.Ceiling(rewardedLength - shownFor);
            if (left != shownSecond)
            {
                shownSecond = left;
                countdownLabel.Text = left > 0 ? Loc.F("ad.rewardIn", left) : Loc.T("ad.rewardEarned");
                // The reward is now earned, so a button that said skip has to say close. If the
                // button is still hidden, its caption is chosen when it appears.
                if (left <= 0 && closeButton.GameObject.ActiveSelf) UiStyle.Caption(closeButton).Text = Loc.T("common.close");
            }
            // With the defaults an unattended rewarded video closes after 10 + 4 = 14 seconds and
            // counts as watched.
            if (shownFor >= rewardedLength + rewardedLinger) Close(true);
        }
        else if (shownFor >= interstitialTimeout) Close(true);
    }

    void CloseByPlayer()
    {
        // Checks the delay again, so a click raised in any way before closeDelay does not end the
        // ad.
        if (!IsPresenting || shownFor < closeDelay) return;
        // An interstitial counts as completed whenever the player may close it, for example at 4
        // seconds; a rewarded video closed at 4 seconds reports false.
        Close(format == AdFormat.Interstitial || RewardEarned);
    }

    /// <summary>
    /// Leaves the ad up and its clock running; only Close ends it.
    /// </summary>
    void OpenStore() => Application.OpenUrl(gameUrl);

    /// <summary>Takes the ad down; <paramref name="completed"/> tells the network whether it was watched to the end.</summary>
    public void Close(bool completed)
    {
        // Taken and cleared before it is called, so a second Close does nothing and the callback
        // may present another ad straight away. It runs last, when the card is hidden and the hold
        // released.
        var callback = closed;
        if (callback is null) return;
        closed = null;
        root.GameObject.SetActive(false);
        PlatformServices.For(GameHost.Current)?.Release(this);
        Log.Info("AdOverlay > closed (" + (completed ? "watched" : "skipped") + ")");
        callback(completed);
    }

    protected override void OnDestroy()
    {
        // The network still gets an answer, as not completed, if the overlay is destroyed during
        // an ad.
        if (IsPresenting) Close(false);
        // Clears the shared slot only if it still points here, so a newer overlay is not lost.
        if (shared.Value == this) shared.Value = null;
        if (root.IsAlive()) GameObject.Destroy(root.GameObject);
    }
}

/// <summary>The ad test view: each network's readiness and priorities, and the policy's values, with buttons to show ads.</summary>
public sealed class AdTestSuite : Behaviour
{
    public const string ObjectName = "AdTestSuite";

    static readonly HostLocal<AdTestSuite> shared = new();

    static readonly string[] Columns = ["Network", "Interstitial", "Rewarded video"];
    /// <summary>
    /// The number of cell rows built in Awake. Refresh stops at this limit or at the end of the
    /// network list, whichever comes first, while Describe lists every network.
    /// </summary>
    const int Rows = 4;

    UiRoot root = null!;
    Label body = null!;
    GameObject table = null!;
    readonly Label[,] cells = new Label[Rows, 3];
    /// <summary>
    /// Seconds until the next text refresh, counted down in Update.
    /// </summary>
    float refresh;

    public static AdTestSuite? Current => shared.Value.IsAlive() ? shared.Value : null;
    public bool IsOpen => root.IsAlive() && root.GameObject.ActiveSelf;
    /// <summary>What the view shows, as text.</summary>
    public string Text => Describe();

    public static AdTestSuite Open()
    {
        var s = Current;
        if (s is null)
        {
            var go = new GameObject(ObjectName);
            s = go.AddComponent<AdTestSuite>();
            GameObject.Instantiate(go);
            GameObject.DontDestroyOnLoad(go);
            shared.Value = s;
        }
        // Relies on Awake having built root. The refresh that follows makes the texts current at
        // once instead of after the next countdown.
        s.root.GameObject.SetActive(true);
        s.Refresh();
        return s;
    }

    protected override void Awake()
    {
        var (layer, card) = ModalLayer.Create("AdTestSuiteUI", 880, new Vector2(1000, 600));
        root = layer;
        UiStyle.Text(card, "Title", "Ad test suite", 44, UiAnchor.Top, new Vector2(0, 20), new Vector2(900, 56), UiArt.SeaDeep);
        table = Ui.Node(card, "Table", UiAnchor.TopLeft, new Vector2(40, 90), new Vector2(920, 220));
        var columnX = new[] { 0f, 260f, 590f };
        for (int c = 0; c < 3; c++)
            UiStyle.Text(table.Transform, "Head" + c, Columns[c], 24, UiAnchor.TopLeft, new Vector2(columnX[c], 0), new Vector2(320, 34), UiArt.InkSoft, TextAlign.Left);
        // Rows start 44 below the table's top and are 40 apart, so the fourth sits at 164 and, 36
        // high, ends at 200, inside the table's 220. More rows need a taller table, and the body
        // text below it moved down.
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < 3; c++)
                cells[r, c] = UiStyle.Text(table.Transform, "Cell" + r + c, "", 26, UiAnchor.TopLeft, new Vector2(columnX[c], 44 + r * 40), new Vector2(320, 36), UiArt.Ink, TextAlign.Left);
        body = UiStyle.Text(card, "Body", "", 24, UiAnchor.TopLeft, new Vector2(40, 320), new Vector2(920, 150), UiArt.Ink, TextAlign.Left);
        body.Wrap = true;
        body.VerticalAlign = TextVerticalAlign.Top;
        body.LineSpacing = 1.15f;
        var inter = UiStyle.Button(card, "ShowInterstitial", "Show interstitial", UiAnchor.BottomLeft, new Vector2(40, -28), new Vector2(300, 70), UiStyle.Kind.Sea, 26);
        // The full name matters: AdsManager alone would mean the policy class of this namespace,
        // whereas the test buttons call the mediation layer directly, past the policy's counters
        // and timers.
        inter.OnClick.AddListener(() => Tovu.AdsManager.ShowInterstitial());
        var rewarded = UiStyle.Button(card, "ShowRewarded", "Show rewarded", UiAnchor.BottomLeft, new Vector2(360, -28), new Vector2(300, 70), UiStyle.Kind.Sea, 26);
        rewarded.OnClick.AddListener(() => Tovu.AdsManager.ShowRewardedVideo(success => Log.Info("AdTestSuite > rewarded video finished, reward " + (success ? "granted" : "not granted"))));
        var close = UiStyle.Button(card, "Close", "Close", UiAnchor.BottomRight, new Vector2(-40, -28), new Vector2(220, 70), UiStyle.Kind.Primary, 28);
        close.ConfirmKey = Key.Escape;
        close.ConfirmPadButton = GamepadButton.B;
        close.OnClick.AddListener(Close);
        root.GameObject.SetActive(false);
        GameObject.Instantiate(root.GameObject);
        GameObject.DontDestroyOnLoad(root.GameObject);
    }

    /// <summary>
    /// Only hides the view; the next Open shows the same objects again.
    /// </summary>
    public void Close() => root.GameObject.SetActive(false);

    protected override void Update()
    {
        if (!IsOpen) return;
        // a debug view: the text is rebuilt a few times a second, not every frame
        refresh -= Time.UnscaledDeltaTime;
        if (refresh <= 0f) Refresh();
    }

    void Refresh()
    {
        // Reset first, which gives about two refreshes a second, and also restarts the wait after
        // the one made by Open.
        refresh = 0.5f;
        var m = Tovu.AdsManager.instance;
        // Without a mediation manager there are no networks to list, so the table is hidden and
        // the footer explains why.
        table.SetActive(m is not null);
        if (m is not null)
            for (int r = 0; r < Rows && r < m.adsData.Count; r++)
            {
                var row = m.adsData[r];
                // Kits and network rows are matched by position, so both lists must keep the same
                // order. A row without a kit at its index is shown without the starting note.
                bool starting = r < m.kits.Count && !m.kits[r].IsInitialized;
                cells[r, 0].Text = row.AdNetworkKey + (starting ? " (starting)" : "");
                cells[r, 1].Text = Priority(row.InterstitialPriority) + " · " + Ready(row.IsInterstitialAdAvailable());
                cells[r, 2].Text = Priority(row.RewardedVideoPriority) + " · " + Ready(row.IsRewardedVideoAdAvailable());
            }
        body.Text = Footer(m);
    }

    /// <summary>
    /// Reads the managers itself and needs no open view. A network with priorities 1 and -1 gives a
    /// line such as "Key: interstitial 1 ready, rewarded video off (-1) not ready", followed by the
    /// footer.
    /// </summary>
    public static string Describe()
    {
        var m = Tovu.AdsManager.instance;
        var b = new System.Text.StringBuilder();
        if (m is not null)
            foreach (var row in m.adsData)
                b.Append(row.AdNetworkKey).Append(": interstitial ").Append(Priority(row.InterstitialPriority)).Append(' ').Append(Ready(row.IsInterstitialAdAvailable()))
                    .Append(", rewarded video ").Append(Priority(row.RewardedVideoPriority)).Append(' ').Append(Ready(row.IsRewardedVideoAdAvailable())).Append('\n');
        return b.Append(Footer(m)).ToString();
    }

    /// <summary>
    /// Shared by Refresh and Describe so both tell the same. The first part is about the mediation
    /// manager passed in, the second about the game's policy and left out while none is alive.
    /// </summary>
    static string Footer(Tovu.AdsManager? m)
    {
        // the debug view's text is rebuilt twice a second, not every frame
#pragma warning disable BW0001
        var b = new System.Text.StringBuilder();
#pragma warning restore BW0001
        if (m is null)
        {
            b.Append("The ad mediation is not running: it starts once the remote configuration has answered");
            b.Append(RemoteConfigManager.fetchPending ? " (still waiting for it)." : " (no settings came: this session has no ads).");
        }
        else b.Append("Starting ad still wanted: ").Append(m.showAdOnLaunch ? "yes" : "no").Append(".  A priority below 0 keeps a network out.");
        var policy = Bitewater.Game.AdsManager.instance;
        if (policy is not null)
            b.Append("\nVideo bonus: ").Append(policy.currentVideoBonus.ToString(CultureInfo.InvariantCulture))
                .Append("    video ready (policy): ").Append(policy.isVideoAdReady ? "yes" : "no")
                .Append("    next gameplay ad in: ").Append(policy.gameplayAdsTimer.ToString("0", CultureInfo.InvariantCulture)).Append(" s");
        return b.ToString();
    }

    /// <summary>
    /// Zero is still a valid priority: 0 gives "0" while -1 gives "off (-1)".
    /// </summary>
    static string Priority(int p) => p < 0 ? "off (" + p.ToString(CultureInfo.InvariantCulture) + ")" : p.ToString(CultureInfo.InvariantCulture);
    static string Ready(bool r) => r ? "ready" : "not ready";
}
