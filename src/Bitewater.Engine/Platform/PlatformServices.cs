using System.Collections.Concurrent;

namespace Bitewater.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Other }

public enum NetworkReachability { NotReachable, Reachable }

/// <summary>
/// Application services of the host: opening addresses, the application identifier, whether the internet
/// answered, the running platform, work handed back to the main thread from other threads, and the
/// modal hold that stops the game (time and sound) while an overlay such as an ad is up.
/// </summary>
public sealed class PlatformServices : EngineSystem
{
    readonly ConcurrentQueue<Action> mainThreadWork = new();
    readonly List<object> holds = new();
    float heldTimeScale = 1f, heldVolume = 1f;

    public PlatformServices(IAddressOpener opener) => Opener = opener;

    // after input, before the UI and every behaviour, so posted results are seen by this frame
    public override int Order => -900;

    public IAddressOpener Opener { get; set; }
    public string ApplicationIdentifier { get; set; } = "com.example.game";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.NotReachable;

    public RuntimePlatform Platform =>
        OperatingSystem.IsLinux() ? RuntimePlatform.LinuxPlayer :
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.Other;

    /// <summary>Opens an http or https address in the browser; anything else is refused with a warning. True when handed on.</summary>
    public bool OpenUrl(string? address)
    {
        if (!AddressRules.TryParse(address, out var uri, out var reason))
        {
            Log.Warning("Application > not opening '" + Printable(address) + "': " + reason);
            return false;
        }
        Log.Info("Application > opening " + uri.AbsoluteUri);
        Opener.Launch(uri);
        return true;
    }

    static string Printable(string? text)
    {
        if (text is null) return "";
        var chars = text.Length > 120 ? text[..120].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action work) => mainThreadWork.Enqueue(work);

    /// <summary>Work posted but not yet run.</summary>
    public int PendingWork => mainThreadWork.Count;

    protected internal override void BeginFrame()
    {
        // only what was queued before this frame, so work that posts again cannot spin the frame
        int n = mainThreadWork.Count;
        for (int i = 0; i < n && mainThreadWork.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "Application > posted work failed"); }
        }
    }

    // ---- the modal hold ----

    public bool IsHeld => holds.Count > 0;

    /// <summary>Stops game time and silences the game until every holder has released; the previous values come back then.</summary>
    public void Hold(object owner)
    {
        if (holds.Contains(owner)) return;
        if (holds.Count == 0)
        {
            heldTimeScale = Host.Time.TimeScale;
            var audio = Host.GetSystem<AudioSystem>();
            heldVolume = audio?.MasterVolume ?? 1f;
        }
        holds.Add(owner);
        Enforce();
    }

    public void Release(object owner)
    {
        if (!holds.Remove(owner) || holds.Count > 0) return;
        Host.Time.TimeScale = heldTimeScale;
        if (Host.GetSystem<AudioSystem>() is { } audio) audio.MasterVolume = heldVolume;
    }

    // after scene loads: a new scene that sets the time scale (a state's creation) is remembered and held back
    protected internal override void EndFrame() => Enforce();

    void Enforce()
    {
        if (holds.Count == 0) return;
        var time = Host.Time;
        if (time.TimeScale != 0f) { heldTimeScale = time.TimeScale; time.TimeScale = 0f; }
        if (Host.GetSystem<AudioSystem>() is { } audio && audio.MasterVolume != 0f) { heldVolume = audio.MasterVolume; audio.MasterVolume = 0f; }
    }

    public static PlatformServices? For(GameHost? host) => host?.GetSystem<PlatformServices>();
}

/// <summary>Static view of the running host's application services.</summary>
public static class Application
{
    static PlatformServices? Services => PlatformServices.For(GameHost.Current);

    /// <summary>Opens an http or https address in the desktop's browser (refused with a warning otherwise).</summary>
    public static bool OpenUrl(string? address)
    {
        if (Services is { } s) return s.OpenUrl(address);
        Log.Warning("Application > no platform services; not opening an address");
        return false;
    }

    public static string Identifier => Services?.ApplicationIdentifier ?? "";
    public static NetworkReachability InternetReachability => Services?.InternetReachability ?? NetworkReachability.NotReachable;
    public static RuntimePlatform Platform => Services?.Platform ?? RuntimePlatform.Other;
}
