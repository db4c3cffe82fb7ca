/*
 * Decides when the game asks for an ad and passes the request to an exchangeable handler. Game
 * code calls the Show methods of AdsManager, which check counters or the disable flag and then
 * call adHandler; Update adds a repeating gameplay ad and fetches videos. Answers come back
 * through OnAdClosed, OnAdError and VideoStateChanged. A single pending completion callback is
 * shared by the counted requests. Awake has to create the handler before anything is asked of it.
 */
using System.Collections;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The platform side of the ad policy.</summary>
public interface IAdHandler
{
    /// <summary>
    /// Hands over the manager so that a handler can report back through OnAdClosed, OnAdError and
    /// VideoStateChanged.
    /// </summary>
    void Initialize(AdsManager manager);
    void ShowInterstitial();
    void ShowBanner();
    void HideBanner();
    void ShowRewardVideo(Action? successCallback);
    void ShowVideo();
    void FetchVideo();
}

/// <summary>The device handler: accepts every request and shows nothing (the ads seen come from the mediation layer).</summary>
public sealed class AdHandlerAndroid : IAdHandler
{
    public Action? videoWatchCallback;
    public bool fetching { get; private set; }

    public void Initialize(AdsManager manager) => fetching = false;
    public void FetchVideo() => fetching = true;
    public void ShowRewardVideo(Action? watchCallback) => videoWatchCallback = watchCallback;
    public void ShowInterstitial() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowVideo() { }
}

/// <summary>The simulating handler: answers every request at once and says so in the log.</summary>
public sealed class AdHandlerDummy : IAdHandler
{
    public AdsManager? adsManager;

    public void Initialize(AdsManager manager)
    {
        Log.Warning("AdHandlerDummy > Initialize");
        adsManager = manager;
    }

    public void ShowInterstitial()
    {
        Log.Warning("AdHandlerDummy > ShowInterstitial");
        // Answers inside the call, so the pending callback has already run when the manager's Show
        // method returns.
        adsManager?.OnAdClosed();
    }

    public void ShowBanner() => Log.Warning("AdHandlerDummy > ShowBanner");
    public void HideBanner() => Log.Warning("AdHandlerDummy > HideBanner");
    public void ShowVideo() => Log.Warning("AdHandlerDummy > ShowVideo");

    public void ShowRewardVideo(Action? successCallback)
    {
        // The reward is given first; then the video counts as used up, and the manager's Update
        // fetches another.
        successCallback?.Invoke();
        adsManager?.VideoStateChanged(false);
    }

    /// <summary>
    /// Draws anew on each fetch and reports ready above 0.3. After a miss the manager tries again
    /// at its next fetch interval.
    /// </summary>
    public void FetchVideo() => adsManager?.VideoStateChanged(Rand.Value > 0.3f);
}

/// <summary>
/// The game's ad policy: told what just happened (game start, mission start and end, pause), it decides by
/// counters, frequencies and timers whether to ask its handler for an ad. It also keeps the video bonus.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public delegate void VideoAdEnabled(bool ready);

    public const string VideoBonus = "PrefKeys.VideoBonus";
    public const int DefaultVideoBonus = 100;
    public const int VideoBonusIncrease = 50;

    public event VideoAdEnabled? onVideoAdEnabled;
    public float startupAdsTimeout = 3f;
    public bool disableAds;
    /// <summary>
    /// Read once, in Awake; changing it later does not swap the handler.
    /// </summary>
    public bool useDummy;
    public IAdHandler? adHandler;
    public int pauseGameAdFrequency = 3;
    public int endGameFrequency = 1;
    /// <summary>
    /// Real seconds between gameplay ads; 0 turns them off.
    /// </summary>
    public float gameplayAdsRepeatInterval = 300f;
    public float lastGameplayAd;
    public int pauseAdCounter;
    public int endGameCounter;
    /// <summary>
    /// Waits for OnAdClosed or OnAdError. There is one slot, so a new counted request replaces a
    /// callback still waiting.
    /// </summary>
    public Action<bool>? adCompleteCallback;

    static readonly HostLocal<AdsManager> current = new();
    public static AdsManager? instance => current.Value.IsAlive() ? current.Value : null;

    public bool isVideoAdReady { get; private set; }
    public float repeatVideoFetch = 2f;
    public float lastVideoFetch;
    public int currentVideoBonus { get; private set; }

    /// <summary>Seconds left until the next gameplay ad (negative once due).</summary>
    public float gameplayAdsTimer => gameplayAdsRepeatInterval - (Time.RealtimeSinceStartup - lastGameplayAd);

    protected override void Awake()
    {
        // Must come before FetchVideo, since the dummy handler answers a fetch at once through the
        // manager it was given here.
        adHandler = useDummy ? new AdHandlerDummy() : new AdHandlerAndroid();
        adHandler.Initialize(this);
        currentVideoBonus = Prefs.GetInt(VideoBonus, DefaultVideoBonus);
        FetchVideo();
    }

    protected override void OnEnable()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        // The manager enabled last becomes the instance.
        current.Value = this;
        // Starts the interval now, so with the default the first gameplay ad is due after 300 real
        // seconds.
        lastGameplayAd = Time.RealtimeSinceStartup;
    }

    // PERF: the overlay line is rebuilt only while the overlay shows, once per shown second
    int postedSecond = int.MinValue;

    protected override void Update()
    {
        if (DebugHUD.showing)
        {
            // Rounds down, so 299.4 seconds shows as 299 and an overdue -0.2 as -1.
            int second = (int)MathF.Floor(gameplayAdsTimer);
            if (second != postedSecond)
            {
                postedSecond = second;
                DebugHUD.Log("Ads", "Ads > video bonus " + currentVideoBonus + ", video ready " + (isVideoAdReady ? "yes" : "no")
                    + ", next gameplay ad in " + (gameplayAdsRepeatInterval == 0f || disableAds ? "never" : second + " s"));
            }
        }
        // Runs on game time, unlike the gameplay ads below, which use real time. The mark moves on
        // even when a video is ready, so readiness is looked at once per interval.
        if (repeatVideoFetch <= Time.GameTime - lastVideoFetch)
        {
            if (!isVideoAdReady) FetchVideo();
            lastVideoFetch = Time.GameTime;
        }
        // Placed after the fetch, so disabling ads or the interval stops gameplay ads but not the
        // fetching of videos.
        if (disableAds || gameplayAdsRepeatInterval == 0f) return;
        if (gameplayAdsRepeatInterval <= Time.RealtimeSinceStartup - lastGameplayAd)
        {
            // Restarted before the request, so the next ad is a full interval away whatever the
            // handler does.
            lastGameplayAd = Time.RealtimeSinceStartup;
            ShowGameplayAds();
        }
    }

    public void ShowStartupAds()
    {
        // With ads disabled a waiting callback is completed with true at once, so the game's flow
        // goes on.
        if (disableAds) { OnAdClosed(); return; }
        StartCoroutine(StartupAd());
    }

    IEnumerator StartupAd()
    {
        // The coroutine returns to its caller at once and asks for the ad only after this wait.
        yield return new WaitForSeconds(startupAdsTimeout);
        adHandler?.ShowInterstitial();
    }

    public void ShowMissionStartAds() => adHandler?.ShowInterstitial();

    public void ShowMissionEndAds(Action<bool>? adComplete = null) => CountedInterstitial(adComplete, ref endGameCounter, endGameFrequency);

    public void ShowPauseGameAds(Action<bool>? adComplete = null) => CountedInterstitial(adComplete, ref pauseAdCounter, pauseGameAdFrequency);

    /// <summary>
    /// The counter comes by reference so that pauses and mission ends share these steps but count
    /// separately. With ads disabled the callback gets true at once and the counter does not move;
    /// otherwise the counter rises first, so the first request is checked as 1.
    /// </summary>
    void CountedInterstitial(Action<bool>? adComplete, ref int counter, int frequency)
    {
        adCompleteCallback = adComplete;
        if (disableAds) { OnAdClosed(); return; }
        counter++;
        if (Tovu.Frequency.Matches(counter, frequency)) adHandler?.ShowInterstitial();
    }

    public void ShowReturnToMenuAds()
    {
        if (disableAds) OnAdClosed();
        else adHandler?.ShowInterstitial();
    }

    public void ShowGameplayAds()
    {
        if (disableAds) OnAdClosed();
        else adHandler?.ShowVideo();
    }

    public void ShowVideo(Action? successCallback) => adHandler?.ShowRewardVideo(successCallback);

    public void ShowBanner()
    {
        if (!disableAds) adHandler?.ShowBanner();
    }

    public void HideBanner() => adHandler?.HideBanner();

    public void ShowMoreGames() => adHandler?.ShowInterstitial();

    /// <summary>The ad test view: each network with its readiness and priorities.</summary>
    public void ShowTestSuit() => AdTestSuite.Open();

    public void FetchVideo() => adHandler?.FetchVideo();

    public void VideoStateChanged(bool isReady)
    {
        // Set before the event, so subscribers reading isVideoAdReady see the new value. The event
        // is raised on each report, even an unchanged one.
        isVideoAdReady = isReady;
        onVideoAdEnabled?.Invoke(isReady);
    }

    public void OnAdClosed() => Complete(true);
    public void OnAdError() => Complete(false);

    void Complete(bool result)
    {
        // Cleared before the call, so the callback can start a new request with its own callback,
        // and a second answer for the same ad does nothing.
        var callback = adCompleteCallback;
        if (callback is null) return;
        adCompleteCallback = null;
        callback(result);
    }

    /// <summary>
    /// Grows by a fixed step without an upper limit, from 100 to 150 to 200, and is saved at once
    /// so that Awake finds it in the next session.
    /// </summary>
    public void ProgressVideoBonus()
    {
        currentVideoBonus += VideoBonusIncrease;
        Prefs.SetInt(VideoBonus, currentVideoBonus);
        Prefs.Save();
    }
}
