/*
 * Chooses among four ad networks by priority and reports how a rewarded video ended to whoever
 * asked for it. Initialize builds the manager, InitializeAdNetworks then fills one AdsData row and
 * one kit per network, and only after that are the first ads requested. From there Update ticks
 * the kits, while network events store ads, request new ones and may trigger the launch ad.
 * ShowInterstitial and ShowRewardedVideo both end in Select, which asks the rows for readiness at
 * that moment. These paths share the stored callback, the held AdColony ads, showAdOnLaunch and
 * the flag for an interstitial waiting behind an alert.
 */
using Bitewater.Engine;

namespace Tovu;

/// <summary>
/// One signature serves two purposes: an availability function answers whether an ad is ready, a
/// show function answers whether it passed one to its kit.
/// </summary>
public delegate bool AdInteractionDelegate();

/// <summary>The four network keys.</summary>
public static class AdNetworkKeys
{
    /// <summary>
    /// These keys label the rows and are also passed to RemoteConfigManager.GetSimulation to fetch
    /// each network's settings, so changing one changes that lookup too.
    /// </summary>
    public const string adColonyId = "AdColony";
    public const string engineAdsId = "EngineAds";
    public const string vungleId = "Vungle";
    public const string applovinId = "Applovin";
}

/// <summary>One network's row: its priorities and its four ad functions.</summary>
public sealed class AdsData
{
    /// <summary>
    /// The four delegates share one type, so the compiler will not notice two of them swapped. Mind
    /// the order: rewarded available, show interstitial, show rewarded, interstitial available.
    /// </summary>
    public AdsData(string adNetworkKey, int interstitialPriority, int rewardedVideoPriority, AdInteractionDelegate isRewardedVideoAdAvailable,
        AdInteractionDelegate showInterstitialAd, AdInteractionDelegate showRewardedVideoAd, AdInteractionDelegate isInterstitialAdAvailable)
    {
        AdNetworkKey = adNetworkKey;
        InterstitialPriority = interstitialPriority;
        RewardedVideoPriority = rewardedVideoPriority;
        IsRewardedVideoAdAvailable = isRewardedVideoAdAvailable;
        IsInterstitialAdAvailable = isInterstitialAdAvailable;
        ShowInterstitialAd = showInterstitialAd;
        ShowRewardedVideoAd = showRewardedVideoAd;
    }

    public string AdNetworkKey { get; }
    /// <summary>
    /// Select tries larger numbers first and leaves out a network whose number is negative. The two
    /// kinds are ranked apart, so a network can be used for one and excluded from the other.
    /// </summary>
    public int InterstitialPriority { get; }
    public int RewardedVideoPriority { get; }
    public AdInteractionDelegate IsRewardedVideoAdAvailable { get; }
    public AdInteractionDelegate IsInterstitialAdAvailable { get; }
    public AdInteractionDelegate ShowInterstitialAd { get; }
    public AdInteractionDelegate ShowRewardedVideoAd { get; }
}

/// <summary>
/// Shows the ads: keeps each of the four networks loaded with an interstitial and a rewarded video and, when
/// asked, shows the best ready one by priority. Created once by the start-up sequence; lives on its own
/// object "AdsManager" across scene loads.
/// </summary>
public sealed class AdsManager : Behaviour, IEngineAdsListener, IAppLovinEventReceiver
{
    /// <summary>
    /// Initialize gives the object this name, and InitializeAdNetworks hands the object's name to
    /// AppLovin as its listener.
    /// </summary>
    public const string ObjectName = "AdsManager";

    static readonly HostLocal<AdsManager> current = new();

    /// <summary>The one manager; none until <see cref="Initialize"/>.</summary>
    public static AdsManager? instance
    {
        // A destroyed manager reads as null, so callers need no liveness check of their own and
        // Initialize can build a new one afterwards.
        get { var m = current.Value; return m.IsAlive() ? m : null; }
        private set => current.Value = value;
    }

    /// <summary>
    /// Set by ShowRewardedVideo and called by the network events with true when the video earned
    /// its reward. It stays set until the next request replaces it or the manager is destroyed.
    /// </summary>
    public Action<bool>? RewardedVideoCallback;

    public string adColonyAppid = "", adColonyInterstitialId = "", adColonyRewardedVideoId = "";
    public string engineAdsAppid = "", engineAdsInterstitialId = "", engineAdsRewardedVideoId = "";
    public string vungleAppId = "", vungleInterstitialId = "", vungleRewardedVideoId = "";
    public string applovinSdkKey = "";
    /// <summary>
    /// InitializeAdNetworks copies these into the rows by value, so changing them later has no
    /// effect on the selection.
    /// </summary>
    public int engineAdsInterstitialPriority, engineAdsRewardedVideoPriority, vungleInterstitialPriority, vungleRewardedVideoPriority,
        applovinInterstitialPriority, applovinRewardedVideoPriority, adColonyInterstitialPriority, adColonyRewardedVideoPriority;
    public bool isEngineAdsTestMode;
    /// <summary>
    /// The fetched AdColony ads, where null means none is held. The other three networks are asked
    /// through their kits instead.
    /// </summary>
    public AdColonyInterstitial? adColonyInterstitial, adColonyRewardedVideo;
    /// <summary>
    /// Row order matters: it decides between networks of equal priority.
    /// </summary>
    public readonly List<AdsData> adsData = new();
    /// <summary>
    /// True while an ad at launch is still owed. It turns false only once an interstitial has been
    /// shown through CheckToShowStartingAd, so each ready event can try again until then.
    /// </summary>
    public bool showAdOnLaunch;

    // the kits, made at initialisation
    public AdColonyKit adColony = null!;
    public EngineAdsKit engineAds = null!;
    public VungleKit vungle = null!;
    public AppLovinKit appLovin = null!;
    /// <summary>
    /// Holds the inner kit of each network so that Update can tick them all in one loop.
    /// </summary>
    public readonly List<SimulatedAdKit> kits = new();

    // an interstitial asked for while an alert was up: shown once the alert has been answered
    bool interstitialWaiting;

    /// <summary>
    /// Scratch list for Select, kept between calls to avoid allocating. An initialiser on a
    /// ThreadStatic field runs for one thread only, so the property below creates the list on each
    /// thread's first use.
    /// </summary>
    [ThreadStatic] static List<AdsData>? candidatesOfThread;
    static List<AdsData> candidates => candidatesOfThread ??= new();

    /// <summary>
    /// Does nothing when ads are off or a manager is already alive, so a second call does not
    /// change the ids or priorities. The interstitial priorities come first and the rewarded ones
    /// after, both in the order EngineAds, Vungle, AppLovin, AdColony. They are all plain ints, so
    /// a wrong order compiles.
    /// </summary>
    public static void Initialize(bool canShowAds, string adColonyAppId, string adColonyInterstitialId, string adColonyRewardedVideoId,
        string engineAdsAppId, string engineAdsInterstitialId, string engineAdsRewardedVideoId,
        string vungleAppId, string vungleInterstitialId, string vungleRewardedVideoId, string applovinSDKKey,
        int engineAdsInterstitialPriority, int vungleInterstitialPriority, int applovinInterstitialPriority, int adColonyInterstitialPriority,
        int engineAdsRewardedVideoPriority, int vungleRewardedVideoPriority, int applovinRewardedVideoPriority, int adColonyRewardedVideoPriority,
        bool isEngineAdsTestMode, bool showAdOnLaunch)
    {
        if (!canShowAds || instance is not null) return;
        var go = new GameObject(ObjectName);
        var m = go.AddComponent<AdsManager>();
        // Registered before the networks start, because CheckToShowStartingAd reaches the manager
        // through instance. An event raised during set-up would otherwise find none and show
        // nothing.
        instance = m;
        // All settings have to be in place before InitializeAdNetworks, which reads the ids, the
        // priorities and the test mode.
        m.adColonyAppid = adColonyAppId; m.adColonyInterstitialId = adColonyInterstitialId; m.adColonyRewardedVideoId = adColonyRewardedVideoId;
        m.engineAdsAppid = engineAdsAppId; m.engineAdsInterstitialId = engineAdsInterstitialId; m.engineAdsRewardedVideoId = engineAdsRewardedVideoId;
        m.vungleAppId = vungleAppId; m.vungleInterstitialId = vungleInterstitialId; m.vungleRewardedVideoId = vungleRewardedVideoId;
        m.applovinSdkKey = applovinSDKKey;
        m.engineAdsInterstitialPriority = engineAdsInterstitialPriority; m.vungleInterstitialPriority = vungleInterstitialPriority;
        m.applovinInterstitialPriority = applovinInterstitialPriority; m.adColonyInterstitialPriority = adColonyInterstitialPriority;
        m.engineAdsRewardedVideoPriority = engineAdsRewardedVideoPriority; m.vungleRewardedVideoPriority = vungleRewardedVideoPriority;
        m.applovinRewardedVideoPriority = applovinRewardedVideoPriority; m.adColonyRewardedVideoPriority = adColonyRewardedVideoPriority;
        m.isEngineAdsTestMode = isEngineAdsTestMode;
        m.showAdOnLaunch = showAdOnLaunch;
        GameObject.Instantiate(go);
        GameObject.DontDestroyOnLoad(go);
        // Has to come before the two cache calls: the kits they use are null until this has run.
        m.InitializeAdNetworks();
        m.CacheInterstitial();
        m.CacheRewardedVideo();
    }

    /// <summary>
    /// Meant to run once per manager, since another call would append a second set of rows and kits
    /// and subscribe the handlers to the new kits.
    /// </summary>
    public void InitializeAdNetworks()
    {
        // The rows can be filled before the kits exist because the delegates read the kit fields
        // only when they are called. The order here, AdColony, EngineAds, Vungle, AppLovin,
        // settles ties in priority.
        adsData.Add(new AdsData(AdNetworkKeys.adColonyId, adColonyInterstitialPriority, adColonyRewardedVideoPriority,
            IsAdColonyRewardedVideoAvailable, ShowAdColonyInterstitial, ShowAdColonyRewardedVideo, IsAdColonyInterstitialAvailable));
        adsData.Add(new AdsData(AdNetworkKeys.engineAdsId, engineAdsInterstitialPriority, engineAdsRewardedVideoPriority,
            IsEngineAdsRewardedVideoAvailable, ShowEngineAdsInterstitial, ShowEngineAdsRewardedVideo, IsEngineAdsInterstitialAvailable));
        adsData.Add(new AdsData(AdNetworkKeys.vungleId, vungleInterstitialPriority, vungleRewardedVideoPriority,
            IsVungleRewardedVideoAvailable, ShowVungleInterstitial, ShowVungleRewardedVideo, IsVungleInterstitialAvailable));
        adsData.Add(new AdsData(AdNetworkKeys.applovinId, applovinInterstitialPriority, applovinRewardedVideoPriority,
            IsApplovinRewardedVideoAvailable, ShowApplovinInterstitial, ShowApplovinRewardedVideo, IsApplovinInterstitialAvailable));

        // All four kits share this one presenter.
        var presenter = Bitewater.Game.AdOverlay.Shared;
        SimulatedAdKit Kit(string network)
        {
            var k = new SimulatedAdKit(network, RemoteConfigManager.GetSimulation(network), presenter);
            kits.Add(k);
            return k;
        }
        adColony = new AdColonyKit(Kit(AdNetworkKeys.adColonyId));
        engineAds = new EngineAdsKit(Kit(AdNetworkKeys.engineAdsId), engineAdsInterstitialId, engineAdsRewardedVideoId);
        vungle = new VungleKit(Kit(AdNetworkKeys.vungleId), vungleInterstitialId, vungleRewardedVideoId);
        appLovin = new AppLovinKit(Kit(AdNetworkKeys.applovinId));

        adColony.Configure(adColonyAppid, null, [adColonyInterstitialId, adColonyRewardedVideoId], adColonyRewardedVideoId);
        adColony.OnConfigurationCompleted += HandleAdColonyConfigurationCompleted;
        adColony.OnRequestInterstitial += HandleAdColonyRequestInterstitial;
        adColony.OnExpiring += HandleAdColonyExpiring;
        adColony.OnRewardGranted += HandleAdColonyRewardGranted;

        appLovin.SetSdkKey(applovinSdkKey);
        appLovin.InitializeSdk();
        appLovin.SetUnityAdListener(GameObject.Name);

        engineAds.AddListener(this);
        engineAds.Initialize(engineAdsAppid, isEngineAdsTestMode);

        vungle.init(vungleAppId);
        vungle.onInitializeEvent += HandleVungleInitialized;
        vungle.onAdStartedEvent += HandleVungleAdStarted;
        vungle.adPlayableEvent += HandleVungleAdPlayable;
        vungle.onAdFinishedEvent += HandleVungleAdFinished;

        Log.Info("AdsManager - EngineAds TestMode= " + (isEngineAdsTestMode ? "True" : "False"));
    }

    /// <summary>
    /// Unscaled time keeps the kits running while the game's time scale is zero, as in a paused
    /// game.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < kits.Count; i++) kits[i].Tick(dt);
        if (interstitialWaiting && !TovuAlertView.Up)
        {
            // Cleared before trying, as CheckToShowStartingAd may set it again. If no network is
            // ready the request is dropped here, though a launch ad still owed is tried again at
            // the next ready event.
            interstitialWaiting = false;
            // An owed launch ad goes through its own method so that showing it also clears
            // showAdOnLaunch. Otherwise Select can be called directly, as the alert has just been
            // found closed.
            if (showAdOnLaunch) CheckToShowStartingAd();
            else Select(interstitial: true);
        }
    }

    // ---- selection ----

    /// <summary>Shows the best ready interstitial; false when none is on screen now (none ready, or it waits for an open alert).</summary>
    public static bool ShowInterstitial()
    {
        var m = instance;
        if (m is null) return false;
        // False here means postponed, not refused: Update makes the attempt once the alert is
        // gone.
        if (m.WaitForAlert()) return false;
        return Select(interstitial: true);
    }

    // one popup at a time: the alert the player is reading is not covered by an ad
    bool WaitForAlert()
    {
        if (!TovuAlertView.Up) return false;
        // Logged only for the first request. Several requests during one alert share the flag and
        // lead to one attempt.
        if (!interstitialWaiting) Log.Info("AdsManager > the interstitial waits for the alert to close");
        interstitialWaiting = true;
        return true;
    }

    /// <summary>
    /// Returns false without storing or calling the callback when no network is ready, so the
    /// caller has to handle that case itself. Otherwise the new callback replaces the previous one.
    /// An open alert does not delay a rewarded video, unlike an interstitial.
    /// </summary>
    public static bool ShowRewardedVideo(Action<bool> Callback)
    {
        if (!IsRewardedVideoAvailable()) return false;
        // The availability check has just returned true, which needs a living manager, so instance
        // is not null here.
        instance!.RewardedVideoCallback = Callback;
        return Select(interstitial: false);
    }

    /// <summary>Any selectable network has a rewarded video ready (asked every frame by the menu: nothing is allocated).</summary>
    public static bool IsRewardedVideoAvailable()
    {
        var m = instance;
        if (!m.IsAlive()) return false;
        // Uses the same two conditions as Select, a priority of zero or more and a ready ad, so
        // that both agree on whether a video can be shown. Keep them in step.
        foreach (var row in m.adsData)
            if (row.RewardedVideoPriority >= 0 && row.IsRewardedVideoAdAvailable()) return true;
        return false;
    }

    /// <summary>
    /// Sorts the usable rows by falling priority, then shows the first one that is ready. The
    /// result is true once a ready row's show function has been called; that function's own answer
    /// is not used.
    /// </summary>
    static bool Select(bool interstitial)
    {
        var m = instance;
        if (!m.IsAlive()) return false;
        // stable: equal priorities keep the row order
        candidates.Clear();
        foreach (var row in m.adsData)
        {
            int p = Priority(row, interstitial);
            if (p < 0) continue;
            // Insertion sort: the new row moves ahead of rows with a strictly smaller priority
            // only. With AdColony 2, EngineAds 0, Vungle 2 and AppLovin -1, Vungle passes
            // EngineAds but stops behind AdColony, and AppLovin is skipped, giving AdColony,
            // Vungle, EngineAds.
            int at = candidates.Count;
            while (at > 0 && Priority(candidates[at - 1], interstitial) < p) at--;
            candidates.Insert(at, row);
        }
        foreach (var row in candidates)
        {
            if (!(interstitial ? row.IsInterstitialAdAvailable() : row.IsRewardedVideoAdAvailable())) continue;
            if (interstitial) row.ShowInterstitialAd(); else row.ShowRewardedVideoAd();
            // This changes the list inside its own foreach, which works only because the method
            // returns before the enumerator moves on.
            candidates.Clear();
            return true;
        }
        // Emptied on this path too, so the thread's list does not keep the rows, and through their
        // delegates the manager, in memory.
        candidates.Clear();
        return false;
    }

    static int Priority(AdsData row, bool interstitial) => interstitial ? row.InterstitialPriority : row.RewardedVideoPriority;

    // ---- refills ----

    public void CacheInterstitial()
    {
        // Each network is asked only if it has nothing ready, so this can be called after any
        // event. Priorities play no part: a network excluded from selection is still loaded. The
        // AdColony ad arrives later in HandleAdColonyRequestInterstitial.
        if (adColonyInterstitial is null) adColony.RequestInterstitialAd(adColonyInterstitialId, null);
        if (!appLovin.HasPreloadedInterstitial()) appLovin.PreloadInterstitial();
        if (!engineAds.IsReady(engineAdsInterstitialId)) engineAds.Load(engineAdsInterstitialId);
        if (!vungle.isAdvertAvailable(vungleInterstitialId)) vungle.loadAd(vungleInterstitialId);
    }

    public void CacheRewardedVideo()
    {
        // AdColony uses the same request for both kinds, and only the zone id tells them apart
        // when the ad arrives.
        if (adColonyRewardedVideo is null) adColony.RequestInterstitialAd(adColonyRewardedVideoId, null);
        if (!appLovin.IsIncentInterstitialReady()) appLovin.LoadRewardedInterstitial();
        if (!engineAds.IsReady(engineAdsRewardedVideoId)) engineAds.Load(engineAdsRewardedVideoId);
        if (!vungle.isAdvertAvailable(vungleRewardedVideoId)) vungle.loadAd(vungleRewardedVideoId);
    }

    public void CheckToShowStartingAd()
    {
        // The order of the tests matters: WaitForAlert sets the waiting flag, which must not
        // happen when no launch ad is owed. Behind an alert, Update calls this method again later.
        if (!showAdOnLaunch || WaitForAlert()) return;
        Log.Info("Show Starting Ad");
        // With nothing ready the flag stays true, and the next ready event tries again.
        if (ShowInterstitial()) showAdOnLaunch = false;
    }

    // ---- per network ----

    public bool IsAdColonyInterstitialAvailable() => adColonyInterstitial is not null;
    public bool IsAdColonyRewardedVideoAvailable() => adColonyRewardedVideo is not null;
    public bool ShowAdColonyInterstitial()
    {
        // The field keeps its ad after ShowAd; within this class only HandleAdColonyExpiring
        // empties it. When called through Select the ad has just been found ready, so the refill
        // below serves direct calls. The other show methods follow the same pattern.
        if (IsAdColonyInterstitialAvailable()) { adColony.ShowAd(adColonyInterstitial); return true; }
        CacheInterstitial();
        return false;
    }
    public bool ShowAdColonyRewardedVideo()
    {
        if (IsAdColonyRewardedVideoAvailable()) { adColony.ShowAd(adColonyRewardedVideo); return true; }
        CacheRewardedVideo();
        return false;
    }

    /// <summary>
    /// EngineAds and Vungle tell the two kinds apart by placement id, so each kind has its own
    /// readiness.
    /// </summary>
    public bool IsEngineAdsInterstitialAvailable() => engineAds.IsReady(engineAdsInterstitialId);
    public bool IsEngineAdsRewardedVideoAvailable() => engineAds.IsReady(engineAdsRewardedVideoId);
    public bool ShowEngineAdsInterstitial()
    {
        if (IsEngineAdsInterstitialAvailable()) { engineAds.Show(engineAdsInterstitialId); return true; }
        CacheInterstitial();
        return false;
    }
    public bool ShowEngineAdsRewardedVideo()
    {
        if (IsEngineAdsRewardedVideoAvailable()) { engineAds.Show(engineAdsRewardedVideoId); return true; }
        CacheRewardedVideo();
        return false;
    }

    public bool IsVungleInterstitialAvailable() => vungle.isAdvertAvailable(vungleInterstitialId);
    public bool IsVungleRewardedVideoAvailable() => vungle.isAdvertAvailable(vungleRewardedVideoId);
    public bool ShowVungleInterstitial()
    {
        if (IsVungleInterstitialAvailable()) { vungle.playAd(vungleInterstitialId); return true; }
        CacheInterstitial();
        return false;
    }
    public bool ShowVungleRewardedVideo()
    {
        if (IsVungleRewardedVideoAvailable()) { vungle.playAd(vungleRewardedVideoId); return true; }
        CacheRewardedVideo();
        return false;
    }

    /// <summary>
    /// AppLovin takes no placement ids; separate kit methods serve the two kinds.
    /// </summary>
    public bool IsApplovinInterstitialAvailable() => appLovin.HasPreloadedInterstitial();
    public bool IsApplovinRewardedVideoAvailable() => appLovin.IsIncentInterstitialReady();
    public bool ShowApplovinInterstitial()
    {
        if (IsApplovinInterstitialAvailable()) { appLovin.ShowInterstitial(); return true; }
        CacheInterstitial();
        return false;
    }
    public bool ShowApplovinRewardedVideo()
    {
        if (IsApplovinRewardedVideoAvailable()) { appLovin.ShowRewardedInterstitial(); return true; }
        CacheRewardedVideo();
        return false;
    }

    // ---- network events ----

    void HandleAdColonyConfigurationCompleted(List<AdColonyZone> zones)
    {
        Log.Info("AdColony - Configuration Completed list count= " + zones.Count);
        // Requests ads again now that AdColony is configured. Networks that already have an ad
        // ready are left alone.
        CacheInterstitial();
        CacheRewardedVideo();
    }

    void HandleAdColonyRequestInterstitial(AdColonyInterstitial ad)
    {
        Log.Info("AdColony - Ad fetched " + ad.ZoneId);
        if (ad.ZoneId == adColonyInterstitialId)
        {
            // Stored before the launch check, so that Select can already choose this ad.
            adColonyInterstitial = ad;
            CheckToShowStartingAd();
        }
        else if (ad.ZoneId == adColonyRewardedVideoId) adColonyRewardedVideo = ad;
    }

    void HandleAdColonyExpiring(AdColonyInterstitial ad)
    {
        Log.Info("AdColony - Ad expiring " + ad.ZoneId);
        if (ad.ZoneId == adColonyInterstitialId)
        {
            // Must be null before the refill, since CacheInterstitial requests a new AdColony ad
            // only when none is held.
            adColonyInterstitial = null;
            CacheInterstitial();
        }
        else if (ad.ZoneId == adColonyRewardedVideoId)
        {
            adColonyRewardedVideo = null;
            CacheRewardedVideo();
        }
    }

    void HandleAdColonyRewardGranted(string zoneId, bool success, string name, int amount)
    {
        Log.Info("AdColony - give award " + zoneId + " success= " + success);
        // Passes on only whether it succeeded. The reward's name and amount are not forwarded, so
        // the caller decides what to give.
        RewardedVideoCallback?.Invoke(success);
        CacheRewardedVideo();
    }

    public void OnEngineAdsReady(string placementId)
    {
        Log.Info("EngineAds - " + placementId + " is Ready");
        // Runs for either placement. If only a rewarded video became ready, Select may find no
        // interstitial and the launch ad simply stays owed.
        CheckToShowStartingAd();
    }

    public void OnEngineAdsDidError(string message)
    {
        Log.Info("EngineAds - error message= " + message);
        CacheRewardedVideo();
    }

    public void OnEngineAdsDidStart(string placementId) => Log.Info("EngineAds - did start " + placementId);

    /// <summary>
    /// Only the rewarded placement reports to the callback; the interstitial is just loaded again.
    /// A placement that matches neither id is only logged.
    /// </summary>
    public void OnEngineAdsDidFinish(string placementId, EngineAdsShowResult showResult)
    {
        Log.Info("EngineAds - did finish " + placementId + " callback= " + (RewardedVideoCallback?.ToString() ?? ""));
        if (placementId == engineAdsRewardedVideoId)
        {
            switch (showResult)
            {
                // A video that failed and one that was skipped look the same to the caller: no
                // reward.
                case EngineAdsShowResult.Failed:
                case EngineAdsShowResult.Skipped: RewardedVideoCallback?.Invoke(false); break;
                case EngineAdsShowResult.Finished: RewardedVideoCallback?.Invoke(true); break;
            }
            CacheRewardedVideo();
        }
        else if (placementId == engineAdsInterstitialId) CacheInterstitial();
    }

    void HandleVungleInitialized()
    {
        Log.Info("Vungle - Initialized");
        CacheRewardedVideo();
        CacheInterstitial();
    }

    void HandleVungleAdStarted(string placementId) => Log.Info("Vungle - Ad Started placementId= " + placementId);

    void HandleVungleAdPlayable(string placementId, bool playable)
    {
        Log.Info("Vungle - Ad Playable " + playable + " placementId= " + placementId);
        // The playable flag is only logged, because Select asks the kits again which ads are
        // ready.
        CheckToShowStartingAd();
    }

    void HandleVungleAdFinished(string placementId, AdFinishedEventArgs args)
    {
        Log.Info("Vungle - Ad Finished placementId= " + placementId);
        if (placementId == vungleInterstitialId) CacheInterstitial();
        else if (placementId == vungleRewardedVideoId)
        {
            // The reward depends on the video having been watched to the end, not merely closed.
            RewardedVideoCallback?.Invoke(args.IsCompletedView);
            CacheRewardedVideo();
        }
    }

    /// <summary>
    /// AppLovin reports through text, so the branches look for a marker inside it and the first
    /// match wins; only LOADINTERFAILED has to match the whole text. The reward comes from
    /// REWARDAPPROVEDINFO, while the hidden events just load the next ad.
    /// </summary>
    public void onAppLovinEventReceived(string ev)
    {
        // Calling Contains on a null event would throw.
        ev ??= "";
        if (ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal)) Log.Info("Applovin - Ad Shown");
        else if (ev.Contains("HIDDENINTER", StringComparison.Ordinal)) { Log.Info("Applovin - Ad Hidden"); CacheInterstitial(); }
        else if (ev.Contains("LOADEDINTER", StringComparison.Ordinal)) { Log.Info("Applovin - Ad Loaded"); CheckToShowStartingAd(); }
        else if (ev == "LOADINTERFAILED") { Log.Info("Applovin - Ad Failed to Load"); CacheInterstitial(); }
        else if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)) { Log.Info("Applovin - Rewarded Video success"); RewardedVideoCallback?.Invoke(true); }
        else if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal)) Log.Info("Applovin - Rewarded Video Loaded");
        else if (ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal)) { Log.Info("Applovin - Rewarded Video Failed to Load"); CacheRewardedVideo(); }
        else if (ev.Contains("HIDDENREWARDED", StringComparison.Ordinal)) { Log.Info("Applovin - Rewarded Video Hidden"); CacheRewardedVideo(); }
    }

    // ---- application pause, destruction ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) vungle.onPause();
        else
        {
            vungle.onResume();
            // On return to the game, any network left without a ready ad is asked again.
            CacheInterstitial();
            CacheRewardedVideo();
        }
    }

    protected override void OnDestroy()
    {
        // The kits are null if the manager is destroyed before InitializeAdNetworks has run.
        // Unsubscribing keeps a kit that lives on from calling into, or holding on to, a destroyed
        // manager. A handler added at set-up needs its counterpart here.
        if (adColony is not null)
        {
            adColony.OnConfigurationCompleted -= HandleAdColonyConfigurationCompleted;
            adColony.OnRequestInterstitial -= HandleAdColonyRequestInterstitial;
            adColony.OnExpiring -= HandleAdColonyExpiring;
            adColony.OnRewardGranted -= HandleAdColonyRewardGranted;
        }
        if (vungle is not null)
        {
            vungle.onInitializeEvent -= HandleVungleInitialized;
            vungle.onAdStartedEvent -= HandleVungleAdStarted;
            vungle.adPlayableEvent -= HandleVungleAdPlayable;
            vungle.onAdFinishedEvent -= HandleVungleAdFinished;
        }
        engineAds?.RemoveListener(this);
        // Lets go of the caller's objects that the callback may capture.
        RewardedVideoCallback = null;
        // Only the registered manager clears the slot, so destroying some other AdsManager leaves
        // the current one in place.
        if (instance == this) instance = null;
    }
}
