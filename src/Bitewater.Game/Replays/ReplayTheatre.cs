using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Asks the game's window to show a recorded run. The screens only ask; the launcher's window loop takes
/// the request between two frames, plays the run in a host of its own and comes back to the same screen.
/// </summary>
public sealed class ReplayTheatre
{
    string? pending;

    static ReplayTheatre? Of(GameHost? host) => host?.Services.GetOrAdd(static () => new ReplayTheatre());

    /// <summary>A window to play in: headless games can't show replays.</summary>
    public static bool CanWatch => GameHost.Current is { IsHeadless: false };

    /// <summary>Asks to watch the recording at <paramref name="path"/> once this frame is over.</summary>
    public static void Request(string path)
    {
        if (Of(GameHost.Current) is not { } theatre) return;
        theatre.pending = path;
        Log.Info("Replays > watch " + System.IO.Path.GetFileName(path));
    }

    /// <summary>The recording asked for, once; null when none was.</summary>
    public static string? Take(GameHost host)
    {
        if (Of(host) is not { } theatre || theatre.pending is not { } path) return null;
        theatre.pending = null;
        return path;
    }

    /// <summary>The library of the running game (its data folder and build); null when it keeps no runs.</summary>
    public static ReplayLibrary? Library => GameHost.Current?.GetSystem<RunRecorder>()?.Library;
}

/// <summary>The result popup's "Watch replay": shown once the run just played is kept (never in a replay, which keeps none).</summary>
public sealed class WatchReplayButton : Behaviour
{
    public Button? button;

    /// <summary>The kept file of the run that just ended; null before it is kept, or when it was not.</summary>
    public static string? RunFile()
    {
        var recorder = GameHost.Current?.GetSystem<RunRecorder>();
        if (recorder?.Library is not { } library || recorder.LastFiled is not { } name) return null;
        return System.IO.Path.Combine(library.Folder, name);
    }

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        bool on = RunFile() is not null;
        if (button is not null && button.GameObject.ActiveSelf != on) button.GameObject.SetActive(on);
    }

    public void OnPressed()
    {
        if (RunFile() is { } path) ReplayTheatre.Request(path);
    }
}
