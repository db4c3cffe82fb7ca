using System.Numerics;
using Bitewater.Engine;
using Bitewater.Game;

namespace Tovu;

/// <summary>
/// The modal two-button alert: a dialog drawn by the game's UI (mouse, keyboard, pad). A button press is
/// reported with the platform's index: the positive button is -1, the negative one -2. Escape or the
/// pad's B answer with the negative button, Enter or the pad's A with the positive one unless that one opens a
/// page. One popup at a time: an alert asked for while an ad is up waits for it to close, and an ad asked for
/// while an alert is up waits for the alert (see <see cref="Up"/>).
/// </summary>
public sealed class TovuAlertView : Behaviour
{
    public const string ObjectName = "TovuAlertView";
    public const int PositiveButton = -1;
    public const int NegativeButton = -2;

    public delegate void AlertViewReturnedDelegate(int tag, int clickedIndex);

    static readonly HostLocal<TovuAlertView> shared = new();

    public event AlertViewReturnedDelegate? AlertViewReturned;

    sealed record Request(string title, string message, string negative, string positive, int tag, bool positiveOpensPage);

    readonly Queue<Request> waiting = new();
    Request? showing;
    UiRoot? dialog;
    Label? titleLabel, messageLabel;
    Button? negativeButton, positiveButton;

    /// <summary>The one alert bridge: found in the scene or made on its own object that survives scene loads.</summary>
    public static TovuAlertView sharedInstance
    {
        get
        {
            var s = shared.Value;
            if (s.IsAlive()) return s;
            s = GameObject.FindObjectOfType<TovuAlertView>();
            if (s is null)
            {
                var go = new GameObject(ObjectName);
                s = go.AddComponent<TovuAlertView>();
                GameObject.Instantiate(go);
            }
            shared.Value = s;
            return s;
        }
    }

    public bool IsShowing => showing is not null;

    /// <summary>An alert is asked for and not yet answered in the running game (without making the bridge).</summary>
    public static bool Up => shared.Value is { } s && s.IsAlive() && s.IsShowing;
    public Button? PositiveButtonWidget => positiveButton;
    public Button? NegativeButtonWidget => negativeButton;

    protected override void Awake()
    {
        var s = shared.Value;
        if (s.IsAlive() && s != this) { GameObject.Destroy(GameObject); return; }
        shared.Value = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void ShowAlertViewCSAndroid(string title, string message, string negativeButtonTitle, string positiveButtonTitle, int tag) =>
        ShowAlertViewCSAndroid(title, message, negativeButtonTitle, positiveButtonTitle, tag, positiveOpensPage: false);

    /// <param name="positiveOpensPage">The positive answer opens a page in the browser: it neither starts with the focus
    /// nor answers Enter or the pad's A, so a key pressed in passing never leaves the game.</param>
    public void ShowAlertViewCSAndroid(string title, string message, string negativeButtonTitle, string positiveButtonTitle, int tag, bool positiveOpensPage)
    {
        waiting.Enqueue(new Request(title ?? "", message ?? "", negativeButtonTitle ?? "", positiveButtonTitle ?? "", tag, positiveOpensPage));
        if (showing is null) ShowNext();
    }

    /// <summary>An alert is asked for but stands aside while another popup (an ad) is up.</summary>
    public bool IsWaiting => showing is not null && dialog.IsAlive() && !dialog.GameObject.ActiveSelf;

    // one popup at a time: while an ad is up the alert stands aside, and comes back once it has closed
    protected override void Update()
    {
        if (showing is null || !dialog.IsAlive()) return;
        bool shown = !AdOverlay.Presenting;
        if (dialog.GameObject.ActiveSelf != shown) dialog.GameObject.SetActive(shown);
    }

    void ShowNext()
    {
        if (!waiting.TryDequeue(out var r)) { showing = null; if (dialog.IsAlive()) dialog.GameObject.SetActive(false); return; }
        showing = r;
        EnsureDialog();
        titleLabel!.Text = r.title;
        messageLabel!.Text = r.message;
        UiStyle.Caption(negativeButton!).Text = r.negative;
        UiStyle.Caption(positiveButton!).Text = r.positive;
        positiveButton!.ConfirmKey = r.positiveOpensPage ? Key.None : Key.Enter;
        positiveButton.ConfirmPadButton = r.positiveOpensPage ? null : GamepadButton.A;
        positiveButton.NeverDefault = r.positiveOpensPage;
        dialog!.GameObject.SetActive(!AdOverlay.Presenting);
    }

    void EnsureDialog()
    {
        if (dialog.IsAlive()) return;
        var (root, card) = ModalLayer.Create("AlertDialog", 950, new Vector2(720, 340));
        titleLabel = UiStyle.Text(card, "Title", "", 44, UiAnchor.Top, new Vector2(0, 28), new Vector2(660, 56), UiArt.SeaDeep);
        messageLabel = UiStyle.Text(card, "Message", "", 28, UiAnchor.Top, new Vector2(0, 100), new Vector2(640, 110), UiArt.Ink);
        messageLabel.Wrap = true;
        messageLabel.VerticalAlign = TextVerticalAlign.Top;
        negativeButton = UiStyle.Button(card, "Negative", Loc.T("common.no"), UiAnchor.Bottom, new Vector2(-150, -30), new Vector2(260, 76), UiStyle.Kind.Secondary, 30);
        negativeButton.ConfirmKey = Key.Escape;
        negativeButton.ConfirmPadButton = GamepadButton.B;
        negativeButton.OnClick.AddListener(() => Answer(NegativeButton));
        positiveButton = UiStyle.Button(card, "Positive", Loc.T("common.yes"), UiAnchor.Bottom, new Vector2(150, -30), new Vector2(260, 76), UiStyle.Kind.Primary, 30);
        positiveButton.ConfirmKey = Key.Enter;
        positiveButton.ConfirmPadButton = GamepadButton.A;
        positiveButton.OnClick.AddListener(() => Answer(PositiveButton));
        root.GameObject.SetActive(false);
        GameObject.Instantiate(root.GameObject);
        GameObject.DontDestroyOnLoad(root.GameObject);
        dialog = root;
    }

    /// <summary>Answers the dialog on screen as if the button with this platform index was pressed.</summary>
    public void Answer(int clickedIndex)
    {
        var r = showing;
        if (r is null) return;
        ShowNext();
        AlertViewReturned?.Invoke(r.tag, clickedIndex);
    }

    protected override void OnDestroy()
    {
        if (shared.Value == this) shared.Value = null;
        if (dialog.IsAlive()) GameObject.Destroy(dialog.GameObject);
    }
}

/// <summary>
/// Counts launches and, on chosen launches, asks the player to rate the game. A launch counts only when the
/// internet answered the last configuration fetch; while the first fetch is still out, the count waits for it.
/// </summary>
public sealed class RateNativeDialog : Behaviour
{
    public const string appLaunchKey = "Tovu_App_Launch_Count";
    public const string hasRateKey = "Tovu_Has_Rated_App";
    public const int reviewTag = 888;

    public int[] appLaunchesToShowReview = [3, 7];
    public int reviewEveryAppLaunch = 10;
    public string rateTitle = Loc.T("rate.title");
    public string rateMessage = Loc.T("rate.message");
    public string rateButtonTitle = Loc.T("rate.yes");
    public string rateRejectButtonTitle = Loc.T("rate.no");

    static readonly HostLocal<object> checkedForPrompt = new();
    public static bool hasCheckedForPrompt => checkedForPrompt.Value is not null;

    TovuAlertView? alert;
    bool waitingForFetch;

    /// <summary>The store page of the running game.</summary>
    public static string StorePage => OtherGames.StorePrefix + Application.Identifier;

    public static void OpenStorePage() => Application.OpenUrl(StorePage);

    protected override void Start()
    {
        if (hasCheckedForPrompt) return;
        alert = TovuAlertView.sharedInstance;
        alert.AlertViewReturned += AlertViewClicked;
        if (RemoteConfigManager.fetchPending)
        {
            waitingForFetch = true;
            RemoteConfigManager.onFetchFinished += OnFetchFinished;
            return;
        }
        CountLaunch();
    }

    void OnFetchFinished()
    {
        if (!waitingForFetch) return;
        waitingForFetch = false;
        RemoteConfigManager.onFetchFinished -= OnFetchFinished;
        if (!hasCheckedForPrompt) CountLaunch();
    }

    void CountLaunch()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        int n = Prefs.GetInt(appLaunchKey, 0) + 1;
        Prefs.SetInt(appLaunchKey, n);
        Prefs.Save();
        PromptCheck(n);
        checkedForPrompt.Value = new object();
    }

    void PromptCheck(int n)
    {
        if (Prefs.HasKey(hasRateKey)) return;
        if (Array.IndexOf(appLaunchesToShowReview, n) >= 0 || Frequency.Matches(n, reviewEveryAppLaunch))
            TovuAlertView.sharedInstance.ShowAlertViewCSAndroid(rateTitle, rateMessage, rateRejectButtonTitle, rateButtonTitle, reviewTag, positiveOpensPage: true);
    }

    void AlertViewClicked(int alertTag, int clickedIndex)
    {
        if (alertTag != reviewTag || clickedIndex != TovuAlertView.PositiveButton) return;
        Prefs.SetInt(hasRateKey, 1);
        Prefs.Save();
        OpenStorePage();
    }

    protected override void OnDestroy()
    {
        if (waitingForFetch) RemoteConfigManager.onFetchFinished -= OnFetchFinished;
        if (alert.IsAlive()) alert.AlertViewReturned -= AlertViewClicked;
    }
}
