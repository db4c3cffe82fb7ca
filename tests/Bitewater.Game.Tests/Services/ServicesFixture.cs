/*
 * Gives the service tests a booted game whose remote configuration they answer themselves.
 * ServicesFixture installs a ScriptedConfigClient before booting; that client only counts fetches
 * until the test calls Complete, directly or through StartAds. Disposing the fixture ends the
 * game.
 */
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game.Tests.Services;

/// <summary>A configuration client the test answers by hand.</summary>
public sealed class ScriptedConfigClient : IRemoteConfigClient
{
    public int fetches;
    public RuntimeConfig appConfig { get; private set; } = RuntimeConfig.Empty;
    public bool IsFetching => false;
    public event Action<ConfigResponse>? FetchCompleted;
    public void FetchConfigs(object userAttributes, object appAttributes) => fetches++;

    /// <summary>
    /// Takes text, int, bool and double values; another type, such as a float, throws. A key given
    /// twice keeps its last value, which StartAds relies on.
    /// </summary>
    public void Complete(ConfigOrigin origin, params (string key, object value)[] values)
    {
        var d = new Dictionary<string, ConfigValue>();
        foreach (var (k, v) in values)
            d[k] = v switch { string s => ConfigValue.Of(s), int i => ConfigValue.Of(i), bool b => ConfigValue.Of(b), double f => ConfigValue.Of(f), _ => throw new ArgumentException(k) };
        appConfig = new RuntimeConfig(d);
        // Configuration and reachability are set before the event, so handlers already see the new
        // state. Only a Remote answer counts as online.
        if (GameHost.Current?.GetSystem<PlatformServices>() is { } p)
            p.InternetReachability = origin == ConfigOrigin.Remote ? NetworkReachability.Reachable : NetworkReachability.NotReachable;
        FetchCompleted?.Invoke(new ConfigResponse { requestOrigin = origin });
    }
}

/// <summary>The game booted into the menu with a scripted configuration client.</summary>
public sealed class ServicesFixture : IDisposable
{
    public GameTestHost Game { get; }
    public ScriptedConfigClient Client { get; } = new();
    public CaptureLogSink Log => Game.Log;
    public RecordingAddressOpener Opened => (RecordingAddressOpener)PlatformServices.For(Game.Host)!.Opener;

    public ServicesFixture(string? dataDir = null, bool boot = true)
    {
        Game = new GameTestHost(dataDir);
        // Must be in place before Boot, or the game would not get the scripted client.
        RemoteConfigManager.ClientFactory = () => Client;
        if (boot) Game.Boot();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Answers the configuration so that the ad layer starts; every network fills at once unless told otherwise.</summary>
    public Tovu.AdsManager StartAds(params (string key, object value)[] values)
    {
        var all = new List<(string, object)>();
        foreach (var n in new[] { "AdColony", "EngineAds", "Vungle", "Applovin" })
        {
            all.Add((RemoteConfigManager.FillRateKey(n), 1.0));
            all.Add((RemoteConfigManager.LoadSecondsKey(n), 0.0));
            all.Add((RemoteConfigManager.ShowFailRateKey(n), 0.0));
        }
        // Added last, so a test's own values replace the defaults above.
        all.AddRange(values);
        Client.Complete(ConfigOrigin.Remote, all.ToArray());
        var m = Tovu.AdsManager.instance ?? throw new InvalidOperationException("the ad layer did not start");
        // Lets the networks start and load, even with load times of 0.
        Step(60);
        return m;
    }

    public void Dispose() => Game.Dispose();
}
