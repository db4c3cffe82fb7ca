/*
 * Translates the generic events of a SimulatedAdKit into the calls, callbacks and texts that four
 * ad networks each use. Every wrapper takes its kit in the constructor, subscribes to the kit's
 * Event there, and passes load and show requests straight on to it. Nothing is returned from a
 * request: the outcome comes back later or at once through OnKitEvent, which switches on the event
 * type. A wrapper has to be initialised with its app id, game id or key so that the kit learns its
 * placements and formats. Placement names are the only link between a request and its event.
 */
using Bitewater.Engine;

namespace Tovu;

// The four networks' kits as the mediation layer calls them. Each one speaks its network's own calls and
// events over a simulated desktop network.

/// <summary>An ad AdColony delivered for one zone.</summary>
public sealed class AdColonyInterstitial
{
    public AdColonyInterstitial(string zoneId) => ZoneId = zoneId;
    public string ZoneId { get; }
    /// <summary>
    /// Set by AdColonyKit.Expire once the ad's show has finished or failed; ShowAd ignores the
    /// handle from then on.
    /// </summary>
    public bool Expired { get; internal set; }
}

public sealed class AdColonyZone
{
    public AdColonyZone(string identifier) => Identifier = identifier;
    public string Identifier { get; }
}

/// <summary>AdColony: configure with zones, request an ad per zone, show a delivered handle.</summary>
public sealed class AdColonyKit
{
    readonly SimulatedAdKit kit;
    /// <summary>
    /// The latest handle per zone, kept from Loaded until Expire removes it. Removal is what limits
    /// a handle to one OnExpiring.
    /// </summary>
    readonly Dictionary<string, AdColonyInterstitial> delivered = new(StringComparer.Ordinal);
    List<AdColonyZone> zones = new();
    readonly HashSet<string> rewardedZones = new(StringComparer.Ordinal);

    public AdColonyKit(SimulatedAdKit kit)
    {
        this.kit = kit;
        kit.Event += OnKitEvent;
    }

    public SimulatedAdKit Kit => kit;

    public event Action<List<AdColonyZone>>? OnConfigurationCompleted;
    public event Action<AdColonyInterstitial>? OnRequestInterstitial;
    public event Action<AdColonyInterstitial>? OnExpiring;
    /// <summary>zone id, success, reward name, amount.</summary>
    public event Action<string, bool, string, int>? OnRewardGranted;

    /// <summary>Zones in order; the rewarded ones are named so the kit can grant rewards for them.</summary>
    public void Configure(string appId, object? options, string[] zoneIds, string? rewardedZoneId = null)
    {
        // A new list instead of clearing the old one, because OnConfigurationCompleted hands the
        // list itself to subscribers, and a later Configure must not empty what they hold.
        zones = new List<AdColonyZone>();
        var placements = new List<(string, AdFormat)>();
        foreach (var z in zoneIds)
        {
            zones.Add(new AdColonyZone(z));
            // With zones "a" and "b" and rewardedZoneId "b", "a" becomes an interstitial and "b" a
            // rewarded video. Without a rewardedZoneId the zones are all registered as
            // interstitials.
            var format = z == rewardedZoneId ? AdFormat.RewardedVideo : AdFormat.Interstitial;
            if (format == AdFormat.RewardedVideo) rewardedZones.Add(z);
            placements.Add((z, format));
        }
        // Comes last so that zones and rewardedZones are already filled if the kit raises an event
        // during this call.
        kit.Initialize(appId, placements, false);
    }

    /// <summary>
    /// The options are not read. A successful load answers through OnRequestInterstitial with a new
    /// handle, which the caller passes to ShowAd.
    /// </summary>
    public void RequestInterstitialAd(string zoneId, object? options) => kit.Load(zoneId);

    public void ShowAd(AdColonyInterstitial? ad)
    {
        // A missing or used handle is dropped silently: no event follows, so a caller must not
        // wait for one. The kit itself is given only the zone id, not the handle.
        if (ad is null || ad.Expired) return;
        kit.Show(ad.ZoneId);
    }

    void OnKitEvent(AdKitEvent e)
    {
        switch (e.Type)
        {
            case AdKitEventType.Initialized:
                OnConfigurationCompleted?.Invoke(zones);
                break;
            case AdKitEventType.Loaded:
            {
                var ad = new AdColonyInterstitial(e.Placement);
                delivered[e.Placement] = ad;
                OnRequestInterstitial?.Invoke(ad);
                break;
            }
            case AdKitEventType.Finished:
                // For a rewarded zone this fires for a skipped video too, with success false, so
                // subscribers must check the flag before paying out. It comes before Expire, so
                // the reward is known when OnExpiring arrives.
                if (rewardedZones.Contains(e.Placement)) OnRewardGranted?.Invoke(e.Placement, e.Completed, "Bonus", 1);
                Expire(e.Placement);
                break;
            case AdKitEventType.ShowFailed:
                Expire(e.Placement);
                break;
        }
    }

    // a shown or broken ad cannot be shown again
    void Expire(string zoneId)
    {
        // Without a delivered handle there is nothing to expire and no event is raised. The handle
        // is removed and marked before the event, so a subscriber can request the next ad for the
        // zone from inside its callback.
        if (!delivered.Remove(zoneId, out var ad)) return;
        ad.Expired = true;
        OnExpiring?.Invoke(ad);
    }
}

public enum EngineAdsShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// Load failures arrive as OnEngineAdsDidError; a failed show arrives as OnEngineAdsDidFinish with
/// Failed, so each end of a show comes through one method.
/// </summary>
public interface IEngineAdsListener
{
    void OnEngineAdsReady(string placementId);
    void OnEngineAdsDidError(string message);
    void OnEngineAdsDidStart(string placementId);
    void OnEngineAdsDidFinish(string placementId, EngineAdsShowResult showResult);
}

/// <summary>EngineAds: a listener, initialise with a game id, then is-ready / load / show per placement.</summary>
public sealed class EngineAdsKit
{
    readonly SimulatedAdKit kit;
    readonly List<IEngineAdsListener> listeners = new();
    readonly List<(string, AdFormat)> placements;

    public EngineAdsKit(SimulatedAdKit kit, string interstitialPlacement, string rewardedPlacement)
    {
        this.kit = kit;
        placements = [(interstitialPlacement, AdFormat.Interstitial), (rewardedPlacement, AdFormat.RewardedVideo)];
        kit.Event += OnKitEvent;
    }

    public SimulatedAdKit Kit => kit;

    /// <summary>
    /// Adding the same listener again changes nothing, so it is not notified twice per event.
    /// </summary>
    public void AddListener(IEngineAdsListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IEngineAdsListener listener) => listeners.Remove(listener);
    public void Initialize(string gameId, bool testMode) => kit.Initialize(gameId, placements, testMode);
    public bool IsReady(string placementId) => kit.IsReady(placementId);
    public void Load(string placementId) => kit.Load(placementId);
    public void Show(string placementId) => kit.Show(placementId);

    void OnKitEvent(AdKitEvent e)
    {
        // Walks by index and reads Count on each pass, because a listener may add or remove
        // listeners during its callback, which would make a foreach throw.
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            switch (e.Type)
            {
                case AdKitEventType.Loaded: l.OnEngineAdsReady(e.Placement); break;
                case AdKitEventType.LoadFailed: l.OnEngineAdsDidError(e.Message + " (" + e.Placement + ")"); break;
                case AdKitEventType.Started: l.OnEngineAdsDidStart(e.Placement); break;
                // A video watched to the end gives Finished and one closed early gives Skipped;
                // only Finished should count as a full view.
                case AdKitEventType.Finished: l.OnEngineAdsDidFinish(e.Placement, e.Completed ? EngineAdsShowResult.Finished : EngineAdsShowResult.Skipped); break;
                case AdKitEventType.ShowFailed: l.OnEngineAdsDidFinish(e.Placement, EngineAdsShowResult.Failed); break;
            }
        }
    }
}

public sealed class AdFinishedEventArgs
{
    public bool IsCompletedView { get; init; }
    public bool WasCallToActionClicked { get; init; }
}

/// <summary>Vungle: init with the app id, then availability, load and play per placement; pause and resume.</summary>
public sealed class VungleKit
{
    readonly SimulatedAdKit kit;
    readonly List<(string, AdFormat)> placements;

    public VungleKit(SimulatedAdKit kit, string interstitialPlacement, string rewardedPlacement)
    {
        this.kit = kit;
        // Fixed at construction and handed to the kit by init, which registers the first as an
        // interstitial and the second as a rewarded video.
        placements = [(interstitialPlacement, AdFormat.Interstitial), (rewardedPlacement, AdFormat.RewardedVideo)];
        kit.Event += OnKitEvent;
    }

    public SimulatedAdKit Kit => kit;

    public event Action? onInitializeEvent;
    public event Action<string>? onAdStartedEvent;
    public event Action<string, bool>? adPlayableEvent;
    public event Action<string, AdFinishedEventArgs>? onAdFinishedEvent;

    public void init(string appId) => kit.Initialize(appId, placements, false);
    public bool isAdvertAvailable(string placementId) => kit.IsReady(placementId);
    public void loadAd(string placementId) => kit.Load(placementId);
    public void playAd(string placementId) => kit.Show(placementId);
    /// <summary>
    /// Pausing only flips the kit's flag, so each onPause needs a matching onResume.
    /// </summary>
    public void onPause() => kit.Paused = true;
    public void onResume() => kit.Paused = false;

    void OnKitEvent(AdKitEvent e)
    {
        // Both load outcomes share adPlayableEvent, told apart by its flag. A failed show is
        // reported as a finished ad with IsCompletedView false, so a subscriber waiting for the
        // end of the ad still gets it.
        switch (e.Type)
        {
            case AdKitEventType.Initialized: onInitializeEvent?.Invoke(); break;
            case AdKitEventType.Loaded: adPlayableEvent?.Invoke(e.Placement, true); break;
            case AdKitEventType.LoadFailed: adPlayableEvent?.Invoke(e.Placement, false); break;
            case AdKitEventType.Started: onAdStartedEvent?.Invoke(e.Placement); break;
            case AdKitEventType.Finished: onAdFinishedEvent?.Invoke(e.Placement, new AdFinishedEventArgs { IsCompletedView = e.Completed }); break;
            case AdKitEventType.ShowFailed: onAdFinishedEvent?.Invoke(e.Placement, new AdFinishedEventArgs { IsCompletedView = false }); break;
        }
    }
}

/// <summary>Where AppLovin's event texts go: the receiver object registered by name.</summary>
public interface IAppLovinEventReceiver
{
    void onAppLovinEventReceived(string ev);
}

/// <summary>AppLovin: an SDK key, one interstitial and one rewarded slot without placements, events as texts to a named object.</summary>
public sealed class AppLovinKit
{
    /// <summary>
    /// The kit needs placement names although this network's calls have none, so these two
    /// constants stand in for them on both the request and the event side.
    /// </summary>
    public const string InterstitialSlot = "inter";
    public const string RewardedSlot = "rewarded";

    readonly SimulatedAdKit kit;
    string sdkKey = "";
    string receiverName = "";

    public AppLovinKit(SimulatedAdKit kit)
    {
        this.kit = kit;
        kit.Event += OnKitEvent;
    }

    public SimulatedAdKit Kit => kit;

    /// <summary>
    /// The key is read when InitializeSdk runs, so it has to be set first; null is stored as an
    /// empty text.
    /// </summary>
    public void SetSdkKey(string key) => sdkKey = key ?? "";
    public void InitializeSdk() => kit.Initialize(sdkKey, [(InterstitialSlot, AdFormat.Interstitial), (RewardedSlot, AdFormat.RewardedVideo)], false);
    public void SetUnityAdListener(string gameObjectName) => receiverName = gameObjectName ?? "";
    public void PreloadInterstitial() => kit.Load(InterstitialSlot);
    public bool HasPreloadedInterstitial() => kit.IsReady(InterstitialSlot);
    public void ShowInterstitial() => kit.Show(InterstitialSlot);
    public void LoadRewardedInterstitial() => kit.Load(RewardedSlot);
    public bool IsIncentInterstitialReady() => kit.IsReady(RewardedSlot);
    public void ShowRewardedInterstitial() => kit.Show(RewardedSlot);

    void OnKitEvent(AdKitEvent e)
    {
        // Anything but the interstitial slot is treated as rewarded, which holds because
        // InitializeSdk registers just the two slots.
        bool inter = e.Placement == InterstitialSlot;
        switch (e.Type)
        {
            case AdKitEventType.Loaded: Send(inter ? "LOADEDINTER" : "LOADEDREWARDED"); break;
            case AdKitEventType.LoadFailed: Send(inter ? "LOADINTERFAILED" : "LOADREWARDEDFAILED"); break;
            case AdKitEventType.Started: Send(inter ? "DISPLAYEDINTER" : "DISPLAYEDREWARDED"); break;
            case AdKitEventType.Finished:
                // The approval goes out before the hidden text, so the receiver knows the result
                // when the ad closes. A completed video sends REWARDAPPROVEDINFO then
                // HIDDENREWARDED, a skipped one only HIDDENREWARDED.
                if (!inter && e.Completed) Send("REWARDAPPROVEDINFO");
                Send(inter ? "HIDDENINTER" : "HIDDENREWARDED");
                break;
            // A failed show sends the same text as a closed ad, without an approval, so the
            // receiver sees the show end.
            case AdKitEventType.ShowFailed: Send(inter ? "HIDDENINTER" : "HIDDENREWARDED"); break;
        }
    }

    /// <summary>
    /// Looks the receiver up by name for each event, so the object may be created after
    /// SetUnityAdListener. The event is dropped if no name is set, no such object exists or none of
    /// its components is a receiver; otherwise the first matching component alone gets it.
    /// </summary>
    void Send(string ev)
    {
        if (receiverName.Length == 0) return;
        var go = GameObject.Find(receiverName);
        if (go is null) return;
        foreach (var c in go.Components)
            if (c is IAppLovinEventReceiver r) { r.onAppLovinEventReceived(ev); return; }
    }
}
