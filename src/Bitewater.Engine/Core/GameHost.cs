using System.Diagnostics;

namespace Bitewater.Engine;

public sealed class GameHostOptions
{
    /// <summary>
    /// The product's name for files and lines: the folder under the user's data and state folders, the prefix of
    /// lines said on standard error, the stem of screenshot names. The game gives its own; the engine knows none.
    /// </summary>
    public string ProductName { get; init; } = DefaultProductName;
    public const string DefaultProductName = "game";
    /// <summary>Seed of the host's random source.</summary>
    public int Seed { get; init; }
    /// <summary>Folder of the preference file; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Frame time of a headless run, in seconds.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
    /// <summary>The window side; null runs headless.</summary>
    public IFramePresenter? Presenter { get; init; }
    /// <summary>Services the host starts with (launch options, say), each under its own type.</summary>
    public IReadOnlyList<object> Services { get; init; } = [];
}

/// <summary>
/// Owns the frame loop and the services of one running game. Static views (<see cref="Time"/>,
/// <see cref="Rand"/>, <see cref="SceneManager"/>, the game's facades) read the host running on the calling
/// thread, so hosts on different threads never see each other.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;

    /// <summary>
    /// The host running on this thread: the one that last was made, started or stepped here (or made current
    /// with <see cref="MakeCurrent"/>) and is not disposed; null on a thread that runs no host.
    /// </summary>
    public static GameHost? Current => current;

    readonly List<EngineSystem> systems = new();
    readonly Stopwatch realClock = Stopwatch.StartNew();
    float fixedAccumulator;
    bool disposed;
    // the host this thread ran when this one was made: it runs again when this one is disposed
    GameHost? before;

    public TimeState Time { get; } = new();
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public PreferenceStore Preferences { get; }
    public GameHostOptions Options { get; }
    /// <summary>The game's managers and launch state, one per type; see <see cref="HostServices"/>.</summary>
    public HostServices Services { get; } = new();
    public IFramePresenter? Presenter => Options.Presenter;
    public bool IsHeadless => Options.Presenter is null;
    /// <summary>The window's run-time settings; null when headless (or set by tests).</summary>
    public IWindowControl? Window { get => window ?? Options.Presenter as IWindowControl; set => window = value; }
    IWindowControl? window;
    bool windowWasFocused;
    // set from signal handlers on other threads
    volatile bool quitRequested;
    public bool QuitRequested => quitRequested;
    public bool ApplicationPaused { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    public IReadOnlyList<EngineSystem> Systems => systems;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        var previous = current;
        before = previous;
        current = this;
        foreach (var service in Options.Services) Services.Add(service);
        Random = new RandomSource(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        try { Preferences = PreferenceStore.Open(Options.DataDirectory, Options.ProductName); }
        catch
        {
            // an unusable data folder: no host is left half made
            current = previous;
            throw;
        }
    }

    /// <summary>Makes this the host running on the calling thread (a thread that steps a host made elsewhere).</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        current = this;
        system.Host = this;
        systemCache = new HostServices();
        // stable sort by order: insert after the last system of the same or lower order
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems.Insert(at, system);
        system.Attached();
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        // PERF: static views ask for their system on every call; the answer is kept until a system is added
        var known = systemCache.Find<SystemOf<T>>();
        if (known is not null) return known.System;
        T? found = null;
        foreach (var s in systems)
            if (s is T t) { found = t; break; }
        systemCache.Set(new SystemOf<T>(found));
        return found;
    }

    sealed record SystemOf<T>(T? System) where T : class;
    HostServices systemCache = new();

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public void Start(int buildIndex)
    {
        MakeCurrent();
        if ((uint)buildIndex >= (uint)Scenes.BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        Scenes.LoadNow(buildIndex);
    }

    public void Start(string sceneName)
    {
        int index = Scenes.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"no scene named '{sceneName}' in the build list", nameof(sceneName));
        Start(index);
    }

    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Runs frames until the window closes or a quit is asked for (or <paramref name="maxFrames"/> is reached). A
    /// positive <paramref name="frameTime"/> gives every frame that length instead of the clock's, so a window's
    /// run covers the same game time on a slow or busy machine.
    /// </summary>
    public void Run(int maxFrames = -1, float frameTime = 0f)
    {
        for (int n = 0; maxFrames < 0 || n < maxFrames; n++)
        {
            if (QuitRequested || (Presenter?.CloseRequested ?? false)) break;
            float dt = Presenter?.NextFrameTime() ?? Options.HeadlessFrameTime;
            if (frameTime > 0f) dt = frameTime;
            FollowWindowFocus();
            Step(dt);
        }
    }

    /// <summary>Steps a number of frames of the given length (tests).</summary>
    public void StepFrames(int frames, float frameTime)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    public void StepFrames(int frames) => StepFrames(frames, Options.HeadlessFrameTime);

    /// <summary>Steps frames of the given length until game (scaled) time has advanced by <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        StepFrames(frames, frameTime);
    }

    /// <summary>One frame: input, starts, fixed steps, frame step, drawing, end of frame.</summary>
    public void Step(float frameTime)
    {
        current = this;
        if (!float.IsFinite(frameTime) || frameTime < 0f) frameTime = 0f;
        var t = Time;
        float unscaled = MathF.Min(frameTime, t.MaximumDeltaTime);
        float scaled = unscaled * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;
        t.FrameDelta = scaled;
        t.GameTime += scaled;
        double real = IsHeadless ? t.RealtimeSinceStartup + frameTime : realClock.Elapsed.TotalSeconds;
        t.RealDeltaTime = (float)(real - t.RealtimeSinceStartup);
        t.RealtimeSinceStartup = real;

        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.BeginFrame(), "BeginFrame");

        // fixed steps
        fixedAccumulator += scaled;
        float fdt = t.FixedDeltaTime;
        int steps = 0;
        while (fdt > 0f && fixedAccumulator >= fdt - 1e-6f && steps < t.MaxFixedStepsPerFrame)
        {
            Lifecycle.RunPendingStarts();
            t.InFixedStep = true;
            t.FixedTime += fdt;
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                try { s.FixedStep(fdt); }
                catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} > fixed step failed"); }
            }
            t.InFixedStep = false;
            fixedAccumulator -= fdt;
            steps++;
        }
        // a long hitch does not snowball: the backlog beyond the cap is dropped
        if (steps == t.MaxFixedStepsPerFrame && fixedAccumulator > fdt) fixedAccumulator = 0f;

        // frame step
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Coroutines.ResumeAll();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.AfterUpdate(), "AfterUpdate");
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.AfterLateUpdate(), "AfterLateUpdate");

        if (DrawFrames && Presenter is { } presenter)
        {
            presenter.BeginDraw(Scenes.ActiveScene);
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.Render(), "Render");
            presenter.EndDraw();
        }

        // end of frame
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.EndFrame(), "EndFrame");
    }

    /// <summary>Draws the frame as it stands without stepping anything (a paused replay, a free camera moved).</summary>
    public void Redraw()
    {
        current = this;
        if (Presenter is not { } presenter) return;
        presenter.BeginDraw(Scenes.ActiveScene);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.Render(), "Render");
        presenter.EndDraw();
    }

    /// <summary>False steps frames without drawing them (a replay running fast to a moment).</summary>
    public bool DrawFrames { get; set; } = true;

    /// <summary>
    /// Starts game and unscaled time again from 0 with no fixed step owed, as at the host's start (frame count
    /// and real time go on): a run begun here steps the same however long the host ran before it.
    /// </summary>
    public void RestartClock()
    {
        fixedAccumulator = 0f;
        Time.GameTime = 0f;
        Time.FixedTime = 0f;
        Time.UnscaledTime = 0f;
    }

    /// <summary>
    /// A window that loses the keyboard focus sends the application to the background; only a window that
    /// had the focus counts (a window under a bare X server never gets it, and must not pause at once).
    /// </summary>
    void FollowWindowFocus()
    {
        if (Window is not { } w) return;
        bool focused = w.Focused;
        if (focused) windowWasFocused = true;
        if (windowWasFocused) SetApplicationPaused(!focused);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        Lifecycle.BroadcastApplicationPause(paused);
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.SceneLoaded(scene); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} > scene-loaded step failed"); }
        }
    }

    static void Guard(EngineSystem s, Action<EngineSystem> call, string what)
    {
        try { call(s); }
        catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} > {what} failed"); }
    }

    public void Dispose()
    {
        if (disposed) return;
        var previous = current;
        current = this;
        disposed = true;
        for (int i = systems.Count - 1; i >= 0; i--) Guard(systems[i], static s => s.Shutdown(), "Shutdown");
        Preferences.Dispose();
        Presenter?.Dispose();
        // the thread goes back to the host it ran before, if that one still runs
        if (previous == this) previous = before;
        current = previous is { disposed: false } ? previous : null;
        before = null;
    }
}
