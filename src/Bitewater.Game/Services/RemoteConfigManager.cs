/*
 * Brings up remote configuration and then the advertising that depends on it, once per host.
 * Initializor.Initialize hands RemoteConfigManager a completion callback; the manager's Awake
 * makes a client and starts a fetch. ApplyRemoteSettings receives the answer, copies it into typed
 * values through PopulateValues and then runs the callback, which passes those values to
 * AdsManager. The state sits in a Values object held per host and reached through S, so the static
 * properties show the current host's copy. Until an answer has been applied, the ids are empty and
 * the priorities hold their starting numbers.
 */
using System.Globalization;
using Bitewater.Engine;

namespace Tovu;

/// <summary>Starts the outside services once: remote configuration, then the ad mediation with what it gave.</summary>
public static class Initializor
{
    /// <summary>
    /// Used only as a flag: any object stored here means that this host has been started.
    /// </summary>
    static readonly HostLocal<object> initialized = new();

    public static bool isInitialized => initialized.Value is not null;

    public static void Initialize()
    {
        if (isInitialized) return;
        // Set before the edition check, so a repeated call does nothing, also in a Pro or replay
        // run that starts no services.
        initialized.Value = new object();
        if (Bitewater.Game.GameEdition.Pro || Bitewater.Game.LaunchSettings.Current.Replay)
        {
            // the paid edition has no ads, nor has a replay, so nothing waits on their settings
            Log.Info(Bitewater.Game.GameEdition.Pro ? "Initializor > the Pro edition shows no ads" : "Initializor > a replay shows no ads");
            return;
        }
        // The lambda reads the properties when the callback runs, after PopulateValues, and not at
        // this call, when the ids would still be empty. The arguments are positional, and the ids
        // start with AdColony while the priorities start with EngineAds, so a swapped pair would
        // compile unnoticed.
        RemoteConfigManager.Initialize(() => AdsManager.Initialize(true,
            RemoteConfigManager.AdColonyAppId, RemoteConfigManager.AdColonyInterstitialId, RemoteConfigManager.AdColonyRewardedVideoId,
            RemoteConfigManager.EngineAdsAppId, RemoteConfigManager.EngineAdsInterstitialId, RemoteConfigManager.EngineAdsRewardedVideoId,
            RemoteConfigManager.VungleAppId, RemoteConfigManager.VungleInterstitialId, RemoteConfigManager.VungleRewardedVideoId,
            RemoteConfigManager.ApplovinAppId,
            RemoteConfigManager.EngineAdsInterstitialPriority, RemoteConfigManager.VungleInterstitialPriority,
            RemoteConfigManager.ApplovinInterstitialPriority, RemoteConfigManager.AdColonyInterstitialPriority,
            RemoteConfigManager.EngineAdsRewardedVideoPriority, RemoteConfigManager.VungleRewardedVideoPriority,
            RemoteConfigManager.ApplovinRewardedVideoPriority, RemoteConfigManager.AdColonyRewardedVideoPriority,
            RemoteConfigManager.IsEngineAdsTestMode, RemoteConfigManager.ShowStartingAd));
    }
}

/// <summary>
/// Wraps the remote configuration client: fetches the game's configuration, maps it onto typed values (with
/// built-in defaults) and calls back once they are ready. Lives on its own object "RemoteConfigManager".
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    public const string ObjectName = "RemoteConfigManager";
    /// <summary>
    /// Part of the key names that Key and StartingAdKey build, so changing it changes which entries
    /// of the document the game reads.
    /// </summary>
    public const string PlatformKey = "Desktop";

    public const string defaultAdColonyAppId = "appbff9d7e0d877099a49";
    public const string defaultAdColonyInterstitialId = "vz078040ee979b8d2bfd";
    public const string defaultAdColonyRewardedVideoId = "vz591920b7f499aee25f";
    public const string defaultEngineAdsAppId = "3487215";
    public const string defaultEngineAdsInterstitialId = "video_inter1";
    public const string defaultEngineAdsRewardedVideoId = "rewardedVideo";
    public const string defaultVungleAppId = "0ef0f3e2f047cb11caf27a32";
    public const string defaultVungleInterstitialId = "DESKTOPINTERSTITIALPLACE-4417302";
    public const string defaultVungleRewardedVideoId = "DESKTOPREWARDEDVID-4417303";
    public const string defaultApplovinSDKKey = "pFbYfogYtGEwbEFonsIX0eZ776Hehdz2GXnBo1nKo63sZEqqZ3CYxU_w0A2c-MLpjN_E8A4r-knOh7k_gQvmUZ";

    /// <summary>
    /// Must stay above Schema: static initialisers run in textual order, and BuildSchema loops over
    /// this array, which would otherwise still be null. A network left out here gets no keys in the
    /// schema.
    /// </summary>
    static readonly string[] Networks = [AdNetworkKeys.adColonyId, AdNetworkKeys.engineAdsId, AdNetworkKeys.vungleId, AdNetworkKeys.applovinId];

    /// <summary>Everything one host's services know; a new host starts from the defaults.</summary>
    sealed class Values
    {
        public bool isInitialized;
        public Action? CompletionCallback;
        public IRemoteConfigClient? client;
        public bool fetchPending;
        public string AdColonyAppId = "", AdColonyInterstitialId = "", AdColonyRewardedVideoId = "";
        public string EngineAdsAppId = "", EngineAdsInterstitialId = "", EngineAdsRewardedVideoId = "";
        public string VungleAppId = "", VungleInterstitialId = "", VungleRewardedVideoId = "", ApplovinAppId = "";
        /// <summary>
        /// These starting numbers equal the fallbacks in PopulateValues. Change both together, or
        /// the priorities shift when the first answer is applied, even if it has no key for them.
        /// </summary>
        public int EngineAdsInterstitialPriority = 1000, VungleInterstitialPriority = 750, ApplovinInterstitialPriority = 500, AdColonyInterstitialPriority = 250;
        public int EngineAdsRewardedVideoPriority = 1000, VungleRewardedVideoPriority = 750, ApplovinRewardedVideoPriority = 500, AdColonyRewardedVideoPriority = 250;
        public bool IsEngineAdsTestMode;
        public string PrivacyPolicyURL = "";
        public bool ShowStartingAd;
        public readonly Dictionary<string, AdSimulation> simulations = new(StringComparer.Ordinal);
        /// <summary>
        /// Read in Awake, so it has to be set before Initialize; null leads to DefaultClient.
        /// </summary>
        public Func<IRemoteConfigClient>? clientFactory;
        public Action? fetchFinished;
    }

    static readonly HostLocal<Values> state = new(() => new Values());
    static Values S => state.Value!;

    bool hasCalledCallback;
    /// <summary>
    /// The client this instance listens to, kept apart from S.client so that OnDestroy detaches
    /// from the same object even if the host's client has changed.
    /// </summary>
    IRemoteConfigClient? subscribed;

    public static bool isInitialized => S.isInitialized;
    public static Action? CompletionCallback => S.CompletionCallback;
    /// <summary>A fetch was started and has not been answered yet.</summary>
    public static bool fetchPending => S.fetchPending;
    /// <summary>Raised after every answer of the client (also one passed over).</summary>
    public static event Action? onFetchFinished { add => S.fetchFinished += value; remove => S.fetchFinished -= value; }

    public static string AdColonyAppId => S.AdColonyAppId;
    public static string AdColonyInterstitialId => S.AdColonyInterstitialId;
    public static string AdColonyRewardedVideoId => S.AdColonyRewardedVideoId;
    public static string EngineAdsAppId => S.EngineAdsAppId;
    public static string EngineAdsInterstitialId => S.EngineAdsInterstitialId;
    public static string EngineAdsRewardedVideoId => S.EngineAdsRewardedVideoId;
    public static string VungleAppId => S.VungleAppId;
    public static string VungleInterstitialId => S.VungleInterstitialId;
    public static string VungleRewardedVideoId => S.VungleRewardedVideoId;
    public static string ApplovinAppId => S.ApplovinAppId;
    public static int EngineAdsInterstitialPriority => S.EngineAdsInterstitialPriority;
    public static int VungleInterstitialPriority => S.VungleInterstitialPriority;
    public static int ApplovinInterstitialPriority => S.ApplovinInterstitialPriority;
    public static int AdColonyInterstitialPriority => S.AdColonyInterstitialPriority;
    public static int EngineAdsRewardedVideoPriority => S.EngineAdsRewardedVideoPriority;
    public static int VungleRewardedVideoPriority => S.VungleRewardedVideoPriority;
    public static int ApplovinRewardedVideoPriority => S.ApplovinRewardedVideoPriority;
    public static int AdColonyRewardedVideoPriority => S.AdColonyRewardedVideoPriority;
    public static bool IsEngineAdsTestMode => S.IsEngineAdsTestMode;
    public static string PrivacyPolicyURL => S.PrivacyPolicyURL;
    public static bool ShowStartingAd => S.ShowStartingAd;
    public static IRemoteConfigClient? client => S.client;

    /// <summary>Makes the client (tests hand in a scripted one); by default the HTTP client on the launch address.</summary>
    public static Func<IRemoteConfigClient>? ClientFactory { get => S.clientFactory; set => S.clientFactory = value; }

    public static string GetPlatformKey() => PlatformKey;

    // ---- the keys ----

    static string Key(string network, string last) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", network, GetPlatformKey(), last);
    /// <summary>
    /// Unlike Key, this leaves the platform out, so a priority is shared by platforms: network X
    /// with kind Interstitial gives a key beginning X_Interstitial_Priority.
    /// </summary>
    static string PriorityKey(string network, string kind) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}{3}", network, kind, "Priority", "");
    /// <summary>
    /// Network X gives X_Desktop_FillRate. BuildSchema and GetSimulation both go through these
    /// helpers, so the declared name and the one looked up can't drift apart.
    /// </summary>
    public static string FillRateKey(string network) => Key(network, "FillRate");
    public static string LoadSecondsKey(string network) => Key(network, "LoadSeconds");
    public static string ShowFailRateKey(string network) => Key(network, "ShowFailRate");
    public const string TestModeKey = "EngineAds_TestMode";
    public const string PrivacyKey = "Privacy_Policy_URL";
    public static string StartingAdKey => "ShowStartingAd_" + GetPlatformKey();

    /// <summary>Every key the game reads, with its type: a document's other keys are reported and left out.</summary>
    public static IReadOnlyDictionary<string, ConfigValueType> Schema { get; } = BuildSchema();

    /// <summary>
    /// The types here must match the getters that read the keys, because a value of another type
    /// makes the lookup return its default. A new setting needs an entry here besides its read in
    /// PopulateValues or GetSimulation.
    /// </summary>
    static Dictionary<string, ConfigValueType> BuildSchema()
    {
        var s = new Dictionary<string, ConfigValueType>(StringComparer.Ordinal);
        foreach (var n in Networks)
        {
            s[Key(n, "AppId")] = ConfigValueType.String;
            if (n != AdNetworkKeys.applovinId)
            {
                s[Key(n, "Interstitial_Id")] = ConfigValueType.String;
                s[Key(n, "RewardedVideo_Id")] = ConfigValueType.String;
            }
            s[PriorityKey(n, "Interstitial")] = ConfigValueType.Int;
            s[PriorityKey(n, "RewardedVideo")] = ConfigValueType.Int;
            s[FillRateKey(n)] = ConfigValueType.Float;
            s[LoadSecondsKey(n)] = ConfigValueType.Float;
            s[ShowFailRateKey(n)] = ConfigValueType.Float;
        }
        s[TestModeKey] = ConfigValueType.Bool;
        s[PrivacyKey] = ConfigValueType.String;
        s[StartingAdKey] = ConfigValueType.Bool;
        return s;
    }

    // ---- start ----

    public static void Initialize(Action? CompletionCallback)
    {
        var s = S;
        if (s.isInitialized) return;
        // Later calls return above, and their callback is not kept. The flag and the callback are
        // stored before the object is made, because Awake starts the fetch whose answer needs
        // them.
        s.isInitialized = true;
        s.CompletionCallback = CompletionCallback;
        var go = new GameObject(ObjectName);
        go.AddComponent<RemoteConfigManager>();
        GameObject.Instantiate(go);
        // The object has to outlive scene changes, since the answer may come after one and
        // OnDestroy would detach from the client and drop the callback.
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Awake()
    {
        var s = S;
        var c = s.clientFactory?.Invoke() ?? DefaultClient();
        s.client = c;
        s.fetchPending = true;
        c.FetchConfigs(new object(), new object());
        c.FetchCompleted += ApplyRemoteSettings;
        subscribed = c;
    }

    static IRemoteConfigClient DefaultClient()
    {
        // Null when no host is current; the client then neither reads nor writes a kept copy.
        var dataDir = GameHost.Current?.Options.DataDirectory;
        try { return new HttpConfigClient(Bitewater.Game.LaunchSettings.ConfigUrl, dataDir, Schema); }
        catch (ArgumentException e)
        {
            // the launcher refuses such addresses; a host built another way still runs, without the service
            Log.Error("RemoteConfig - " + e.Message);
            // A null address still gives a working client: it delivers the kept answer from
            // dataDir, or an empty configuration when there is none.
            return new HttpConfigClient(null, dataDir, Schema);
        }
    }

    void ApplyRemoteSettings(ConfigResponse response)
    {
        var s = S;
        s.fetchPending = false;
        // The finally block raises fetchFinished on each way out, including the early returns and
        // an exception from the callback.
        try
        {
            if (s.client is null) return;
            if (s.client.appConfig.GetKeys().Count == 0 && !hasCalledCallback)
            {
                hasCalledCallback = true;
                return;
            }
            switch ((int)response.requestOrigin)
            {
                case 0: Log.Info("RemoteConfig - No settings loaded this session; using default values."); break;
                case 1: Log.Info("RemoteConfig - No settings loaded this session; using cached values from a previous session."); break;
                case 2: Log.Info("RemoteConfig - New settings loaded this session; update values accordingly."); break;
            }
            // Has to come before the callback, which reads the properties filled here.
            PopulateValues();
            // Taken and cleared before the call, so a later answer refreshes the values but
            // doesn't start the ads a second time, even if the callback throws or itself leads to
            // another answer.
            var callback = s.CompletionCallback;
            s.CompletionCallback = null;
            callback?.Invoke();
        }
        finally
        {
            s.fetchFinished?.Invoke();
        }
    }

    public static void PopulateValues()
    {
        // Each value falls back on its own, and a key absent from the current configuration
        // returns to its built-in default; a value from an earlier answer isn't kept. The result
        // therefore depends only on the current configuration, not on the order in which answers
        // came.
        var s = S;
        s.AdColonyAppId = GetAppId(AdNetworkKeys.adColonyId, defaultAdColonyAppId);
        s.AdColonyInterstitialId = GetInterstitialId(AdNetworkKeys.adColonyId, defaultAdColonyInterstitialId);
        s.AdColonyRewardedVideoId = GetRewardedVideoId(AdNetworkKeys.adColonyId, defaultAdColonyRewardedVideoId);
        s.EngineAdsAppId = GetAppId(AdNetworkKeys.engineAdsId, defaultEngineAdsAppId);
        s.EngineAdsInterstitialId = GetInterstitialId(AdNetworkKeys.engineAdsId, defaultEngineAdsInterstitialId);
        s.EngineAdsRewardedVideoId = GetRewardedVideoId(AdNetworkKeys.engineAdsId, defaultEngineAdsRewardedVideoId);
        s.VungleAppId = GetAppId(AdNetworkKeys.vungleId, defaultVungleAppId);
        s.VungleInterstitialId = GetInterstitialId(AdNetworkKeys.vungleId, defaultVungleInterstitialId);
        s.VungleRewardedVideoId = GetRewardedVideoId(AdNetworkKeys.vungleId, defaultVungleRewardedVideoId);
        s.ApplovinAppId = GetAppId(AdNetworkKeys.applovinId, defaultApplovinSDKKey);
        s.EngineAdsInterstitialPriority = GetInterstitialPriority(AdNetworkKeys.engineAdsId, 1000);
        s.VungleInterstitialPriority = GetInterstitialPriority(AdNetworkKeys.vungleId, 750);
        s.ApplovinInterstitialPriority = GetInterstitialPriority(AdNetworkKeys.applovinId, 500);
        s.AdColonyInterstitialPriority = GetInterstitialPriority(AdNetworkKeys.adColonyId, 250);
        s.EngineAdsRewardedVideoPriority = GetRewardedVideoPriority(AdNetworkKeys.engineAdsId, 1000);
        s.VungleRewardedVideoPriority = GetRewardedVideoPriority(AdNetworkKeys.vungleId, 750);
        s.ApplovinRewardedVideoPriority = GetRewardedVideoPriority(AdNetworkKeys.applovinId, 500);
        s.AdColonyRewardedVideoPriority = GetRewardedVideoPriority(AdNetworkKeys.adColonyId, 250);
        var config = Config;
        s.IsEngineAdsTestMode = config.GetBool(TestModeKey, false);
        s.PrivacyPolicyURL = config.GetString(PrivacyKey, "");
        s.ShowStartingAd = config.GetBool(StartingAdKey, false);
        // Drops the simulations built from the previous configuration, so the next GetSimulation
        // reads the new one. Objects already handed out are not changed.
        s.simulations.Clear();
    }

    /// <summary>
    /// Falls back to the empty configuration while the host has no client, so the getters below
    /// return their defaults instead of failing.
    /// </summary>
    static RuntimeConfig Config => S.client?.appConfig ?? RuntimeConfig.Empty;

    public static string GetAppId(string adNetworkName, string defaultValue) => GetStringKey(adNetworkName, "AppId", defaultValue);
    public static string GetInterstitialId(string adNetworkName, string defaultValue) => GetStringKey(adNetworkName, "Interstitial_Id", defaultValue);
    public static string GetRewardedVideoId(string adNetworkName, string defaultValue) => GetStringKey(adNetworkName, "RewardedVideo_Id", defaultValue);
    public static string GetStringKey(string firstKey, string lastKey, string defaultValue) => Config.GetString(Key(firstKey, lastKey), defaultValue);
    public static int GetInterstitialPriority(string adNetworkName, int defaultValue) => Config.GetInt(PriorityKey(adNetworkName, "Interstitial"), defaultValue);
    public static int GetRewardedVideoPriority(string adNetworkName, int defaultValue) => Config.GetInt(PriorityKey(adNetworkName, "RewardedVideo"), defaultValue);

    /// <summary>How the desktop stand-in of a network behaves, from the configuration or its defaults.</summary>
    public static AdSimulation GetSimulation(string network)
    {
        var s = S;
        // The result is kept per network, so repeated calls share one object until PopulateValues
        // clears the store.
        if (s.simulations.TryGetValue(network, out var sim)) return sim;
        var d = DefaultSimulation(network);
        var c = Config;
        // Settings out of range are pulled to the nearest limit: a fill rate of 1.7 becomes 1, a
        // load time of -3 becomes 0 and one of 500 becomes 120 seconds. initSeconds has no key and
        // comes from the built-in defaults.
        sim = new AdSimulation
        {
            fillRate = Math.Clamp(c.GetFloat(FillRateKey(network), d.fillRate), 0f, 1f),
            loadSeconds = Math.Clamp(c.GetFloat(LoadSecondsKey(network), d.loadSeconds), 0f, 120f),
            showFailRate = Math.Clamp(c.GetFloat(ShowFailRateKey(network), d.showFailRate), 0f, 1f),
            initSeconds = d.initSeconds,
        };
        s.simulations[network] = sim;
        return sim;
    }

    /// <summary>
    /// The last arm serves applovinId and also any unknown name, so a new network runs on these
    /// numbers until it gets an arm of its own.
    /// </summary>
    static AdSimulation DefaultSimulation(string network) => network switch
    {
        AdNetworkKeys.adColonyId => new AdSimulation { fillRate = 0.8f, loadSeconds = 2.0f, showFailRate = 0.05f, initSeconds = 0.6f },
        AdNetworkKeys.engineAdsId => new AdSimulation { fillRate = 0.9f, loadSeconds = 1.0f, showFailRate = 0.03f, initSeconds = 0.3f },
        AdNetworkKeys.vungleId => new AdSimulation { fillRate = 0.85f, loadSeconds = 1.5f, showFailRate = 0.05f, initSeconds = 0.5f },
        _ => new AdSimulation { fillRate = 0.75f, loadSeconds = 2.5f, showFailRate = 0.05f, initSeconds = 0.4f },
    };

    protected override void OnDestroy()
    {
        // Without this the client's event would keep the destroyed manager referenced and go on
        // calling it with new answers.
        if (subscribed is not null) subscribed.FetchCompleted -= ApplyRemoteSettings;
        subscribed = null;
        // The waiting callback is dropped too, so an answer after this point starts nothing. The
        // values and isInitialized stay as they are.
        S.CompletionCallback = null;
    }
}
