namespace Bitewater.Engine;

public enum AdFormat { Interstitial, RewardedVideo }

public enum AdKitEventType
{
    /// <summary>The kit is set up and takes load requests.</summary>
    Initialized,
    /// <summary>An ad for the placement is ready to show.</summary>
    Loaded,
    /// <summary>No ad could be had for the placement (no fill or an error).</summary>
    LoadFailed,
    /// <summary>A shown ad is on screen.</summary>
    Started,
    /// <summary>A shown ad went away; <see cref="AdKitEvent.Completed"/> tells whether it was watched to the end.</summary>
    Finished,
    /// <summary>A loaded ad is no longer valid.</summary>
    Expired,
    /// <summary>A show request could not be carried out.</summary>
    ShowFailed,
}

/// <summary>One thing an ad kit reports.</summary>
public readonly record struct AdKitEvent(AdKitEventType Type, string Placement, AdFormat Format, bool Completed = false, string Message = "");

/// <summary>
/// An ad network's kit as the game drives it: set it up, load an ad per placement, ask whether one is
/// ready, show it. Events arrive on the main thread, inside a frame.
/// </summary>
public interface IAdKit
{
    string NetworkName { get; }
    bool IsInitialized { get; }
    void Initialize(string appId, IReadOnlyList<(string placement, AdFormat format)> placements, bool testMode);
    void Load(string placement);
    bool IsReady(string placement);
    /// <summary>Shows the ad loaded for the placement; false (and a ShowFailed event) when none can be shown.</summary>
    bool Show(string placement);
    event Action<AdKitEvent>? Event;
}
