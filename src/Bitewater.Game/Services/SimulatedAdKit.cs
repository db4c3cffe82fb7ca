using Bitewater.Engine;

namespace Tovu;

/// <summary>How a simulated network behaves: how often it fills, how long a load takes, how often a show fails.</summary>
public sealed class AdSimulation
{
    /// <summary>Chance in [0, 1] that a load request gets an ad.</summary>
    public float fillRate = 0.85f;
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadSeconds = 1.5f;
    /// <summary>Chance in [0, 1] that showing a ready ad fails.</summary>
    public float showFailRate = 0.05f;
    /// <summary>Real seconds from set-up to the initialised report.</summary>
    public float initSeconds = 0.5f;
}

/// <summary>Puts a shown ad on the screen and says when it went away (true: watched to the end).</summary>
public interface IAdPresenter
{
    bool IsPresenting { get; }
    bool Present(string network, AdFormat format, Action<bool> closed);
}

/// <summary>
/// A desktop ad network: it takes the calls of a real kit and answers them from its simulation settings,
/// drawing from the game's seeded random numbers so that a run is reproducible. A shown ad is a house ad
/// put up by the presenter. Time runs on real (unscaled) seconds: ads load while the game is paused.
/// </summary>
public sealed class SimulatedAdKit : IAdKit
{
    enum Stage { Empty, Loading, Ready, Showing }

    sealed class Slot
    {
        public AdFormat format;
        public Stage stage;
        public float wait;
        public bool fills;
    }

    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    readonly List<Slot> order = new();
    readonly List<string> names = new();
    readonly IAdPresenter presenter;
    float initWait = -1f;

    public SimulatedAdKit(string networkName, AdSimulation settings, IAdPresenter presenter)
    {
        NetworkName = networkName;
        Settings = settings;
        this.presenter = presenter;
    }

    public string NetworkName { get; }
    public AdSimulation Settings { get; }
    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>Loads stand still while the network is paused (the application went to the background).</summary>
    public bool Paused { get; set; }

    public event Action<AdKitEvent>? Event;

    public void Initialize(string appId, IReadOnlyList<(string placement, AdFormat format)> placements, bool testMode)
    {
        AppId = appId ?? "";
        TestMode = testMode;
        foreach (var (placement, format) in placements)
        {
            if (string.IsNullOrEmpty(placement) || slots.ContainsKey(placement)) continue;
            var slot = new Slot { format = format };
            slots[placement] = slot;
            order.Add(slot);
            names.Add(placement);
        }
        initWait = Math.Max(0f, Settings.initSeconds);
    }

    public bool IsReady(string placement) => slots.TryGetValue(placement ?? "", out var s) && s.stage == Stage.Ready;

    public bool IsLoading(string placement) => slots.TryGetValue(placement ?? "", out var s) && s.stage == Stage.Loading;

    public void Load(string placement)
    {
        if (!slots.TryGetValue(placement ?? "", out var slot))
        {
            Raise(new AdKitEvent(AdKitEventType.LoadFailed, placement ?? "", AdFormat.Interstitial, Message: "unknown placement " + placement));
            return;
        }
        if (!IsInitialized || slot.stage != Stage.Empty) return;
        slot.stage = Stage.Loading;
        slot.wait = Math.Max(0f, Settings.loadSeconds);
        slot.fills = Rand.Value < Settings.fillRate;
    }

    public bool Show(string placement)
    {
        if (!slots.TryGetValue(placement ?? "", out var slot) || slot.stage != Stage.Ready)
        {
            Raise(new AdKitEvent(AdKitEventType.ShowFailed, placement ?? "", slot?.format ?? AdFormat.Interstitial, Message: "no ad loaded"));
            return false;
        }
        if (presenter.IsPresenting || Rand.Value < Settings.showFailRate)
        {
            slot.stage = Stage.Empty;
            Raise(new AdKitEvent(AdKitEventType.ShowFailed, placement!, slot.format, Message: presenter.IsPresenting ? "another ad is on screen" : "the ad could not be played"));
            return false;
        }
        slot.stage = Stage.Showing;
        string name = placement!;
        if (!presenter.Present(NetworkName, slot.format, completed =>
            {
                slot.stage = Stage.Empty;
                Raise(new AdKitEvent(AdKitEventType.Finished, name, slot.format, completed));
            }))
        {
            slot.stage = Stage.Empty;
            Raise(new AdKitEvent(AdKitEventType.ShowFailed, name, slot.format, Message: "the ad could not be put on screen"));
            return false;
        }
        Raise(new AdKitEvent(AdKitEventType.Started, name, slot.format));
        return true;
    }

    /// <summary>Advances loads by real seconds; answers arrive from here, on the main thread.</summary>
    public void Tick(float realSeconds)
    {
        if (Paused) return;
        if (initWait >= 0f)
        {
            initWait -= realSeconds;
            if (initWait <= 0f)
            {
                initWait = -1f;
                IsInitialized = true;
                Raise(new AdKitEvent(AdKitEventType.Initialized, "", AdFormat.Interstitial));
            }
        }
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.stage != Stage.Loading) continue;
            slot.wait -= realSeconds;
            if (slot.wait > 0f) continue;
            slot.stage = slot.fills ? Stage.Ready : Stage.Empty;
            Raise(new AdKitEvent(slot.fills ? AdKitEventType.Loaded : AdKitEventType.LoadFailed, names[i], slot.format,
                Message: slot.fills ? "" : "no fill"));
        }
    }

    void Raise(AdKitEvent e)
    {
        if (e.Type == AdKitEventType.ShowFailed) Log.Info(NetworkName + " - could not show " + e.Placement + ": " + e.Message);
        try { Event?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex, NetworkName + " - event handler failed"); }
    }
}
