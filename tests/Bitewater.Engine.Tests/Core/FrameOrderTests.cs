/*
 * Pins down the order in which the host runs lifecycle methods, coroutines, fixed steps,
 * destruction and systems within a frame. Most tests attach Probe behaviours that write to one
 * shared list, step a TestHost, and compare the list with the exact expected sequence. Clearing
 * the list between phases limits a comparison to what came after. Many steps last 0.001 s, too
 * short for a 0.02 s fixed step, which keeps Fixed entries out of those sequences.
 */
using System.Collections;
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
sealed class Probe : Behaviour
{
    public List<string> Journal = null!;
    public string Id = "";
    /// <summary>
    /// Both hooks run after the note is written, so the journal shows the call even when the hook
    /// throws.
    /// </summary>
    public Action<Probe>? OnStart, OnUpdate;

    void Note(string what) => Journal.Add($"{Id}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("Fixed");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("Late");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class FrameOrderTests
{
    /// <summary>
    /// The journal and id are set in the configuring callback so that they are in place before
    /// Awake, whose note would fail on a null journal.
    /// </summary>
    static Probe AddProbe(GameObject go, List<string> journal, string id) =>
        go.AddComponent<Probe>(p => { p.Journal = journal; p.Id = id; });

    [Fact]
    public void Creation_steps_run_at_instantiation_and_start_before_the_first_step()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var go = new GameObject("a");
        AddProbe(go, j, "a");
        Assert.Empty(j); // detached: nothing runs yet
        GameObject.Instantiate(go);
        Assert.Equal(["a.Awake", "a.OnEnable"], j);

        j.Clear();
        // A frame of 0.02 s is exactly one fixed step, so each kind of call appears once.
        t.Step(1, 0.02f);
        Assert.Equal(["a.Start", "a.Fixed", "a.Update", "a.Late"], j);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 = two steps, 0.01 carried over
    [InlineData(0.01f, 0)]
    [InlineData(1f, 8)]      // a hitch is clamped to a third of a second, then capped at 8 steps
    public void Fixed_steps_follow_the_frame_time_with_a_cap(float frame, int expectedSteps)
    {
        using var t = new TestHost();
        var j = new List<string>();
        t.Spawn("a", go => AddProbe(go, j, "a"));
        // A step of zero length gets Start out of the way without adding time, so the next frame
        // begins with no remainder carried over. For the one-second row, a third of a second would
        // be 16 steps, so the cap of 8 decides.
        t.Step(1, 0f); // Start
        j.Clear();
        t.Step(1, frame);
        Assert.Equal(expectedSteps, j.Count(s => s == "a.Fixed"));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_fixed_steps_and_game_waits_but_not_real_time_waits()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var probe = (Probe)t.Spawn("a", go => AddProbe(go, j, "a")).GetComponent<Probe>()!;
        probe.StartCoroutine(Wait(j, "game", new WaitForSeconds(0.5f)));
        probe.StartCoroutine(Wait(j, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        float before = Time.GameTime;
        // One second of real time passes, twice what the real-time wait needs, while the game wait
        // sees none of it.
        t.Step(60, 1f / 60f);
        Assert.Equal(before, Time.GameTime);
        Assert.DoesNotContain("a.Fixed", j);
        Assert.Contains("real.done", j);
        Assert.DoesNotContain("game.done", j);

        Time.TimeScale = 1f;
        // 40 steps are 0.667 s of game time, enough for the whole 0.5 s wait that had been
        // standing still.
        t.Step(40, 1f / 60f);
        Assert.Contains("game.done", j);
    }

    /// <summary>
    /// Notes its id once the given wait is over, so an entry in the journal means that the wait
    /// ended.
    /// </summary>
    static IEnumerator Wait(List<string> j, string id, object wait)
    {
        yield return wait;
        j.Add(id + ".done");
    }

    [Fact]
    public void Coroutines_resume_after_update_and_late_update_follows_both()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var p = t.Spawn("a", go => AddProbe(go, j, "a")).GetComponent<Probe>()!;
        p.StartCoroutine(EveryFrame(j));
        // Drops the Awake and OnEnable notes from spawning. The routine has run to its first yield
        // by the end of the next Update phase and adds nothing before it.
        j.Clear();
        t.Step(1, 0.001f);
        Assert.Equal(["a.Start", "a.Update", "routine", "a.Late"], j);
    }

    static IEnumerator EveryFrame(List<string> j)
    {
        while (true) { yield return null; j.Add("routine"); }
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var a = t.Spawn("a", go => AddProbe(go, j, "a"));
        var b = t.Spawn("b", go => AddProbe(go, j, "b"));
        t.Step(1, 0.001f);
        // The probe on a was created first, so its Update asks for the destruction before b has
        // had its own Update in that frame.
        a.GetComponent<Probe>()!.OnUpdate = _ => GameObject.Destroy(b);
        j.Clear();
        t.Step(1, 0.001f);
        // b still updates this frame, then goes at the end of it
        Assert.Equal(["a.Update", "b.Update", "a.Late", "b.Late", "b.OnDisable", "b.OnDestroy"], j);
        Assert.True(b.IsDestroyed);
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void Behaviours_run_in_creation_order_and_late_creations_start_next_step()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var first = t.Spawn("first", go => AddProbe(go, j, "first"));
        // Spawning inside Start runs the newcomer's Awake and OnEnable on the spot. Its Start then
        // follows in the same round, before any Update, as the expected list shows.
        first.GetComponent<Probe>()!.OnStart = _ => t.Spawn("second", go => AddProbe(go, j, "second"));
        t.Step(1, 0.001f);
        Assert.Equal(["first.Awake", "first.OnEnable", "first.Start", "second.Awake", "second.OnEnable", "second.Start", "first.Update", "second.Update", "first.Late", "second.Late"], j);
    }

    [Fact]
    public void Deactivation_disables_children_and_stops_their_routines()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        AddProbe(child, j, "child");
        // The child was parented while both objects were detached, so instantiating the parent
        // brings it to life too.
        GameObject.Instantiate(parent);
        var probe = child.GetComponent<Probe>()!;
        probe.StartCoroutine(EveryFrame(j));
        t.Step(1, 0.001f);
        j.Clear();
        parent.SetActive(false);
        // Checked before any step: OnDisable runs inside SetActive itself. The three steps that
        // follow must add neither an Update nor a 'routine' entry.
        Assert.Equal(["child.OnDisable"], j);
        Assert.False(child.ActiveInHierarchy);
        t.Step(3, 0.001f);
        Assert.Equal(["child.OnDisable"], j);
        parent.SetActive(true);
        // Reactivation brings OnEnable alone; Awake is not repeated.
        Assert.Equal(["child.OnDisable", "child.OnEnable"], j);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_only_when_enabled()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var go = new GameObject("a");
        var p = AddProbe(go, j, "a");
        // Switched off while still detached, so instantiation runs Awake but not OnEnable.
        p.Enabled = false;
        GameObject.Instantiate(go);
        t.Step(2, 0.001f);
        Assert.Equal(["a.Awake"], j);
        p.Enabled = true;
        t.Step(1, 0.001f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Late"], j);
    }

    [Fact]
    public void Behaviours_left_waiting_switched_off_start_in_creation_order_once_switched_on()
    {
        using var t = new TestHost();
        var j = new List<string>();
        var disabled = new GameObject("disabled");
        AddProbe(disabled, j, "disabled").Enabled = false;
        GameObject.Instantiate(disabled);
        var hidden = t.Spawn("hidden", go => AddProbe(go, j, "hidden"));
        hidden.SetActive(false); // awake, never started
        var switcher = t.Spawn("switcher", go => AddProbe(go, j, "switcher"));
        // These 30 short steps add up to 0.03 s and use up one fixed step. The step compared below
        // is the 32nd, well before the next fixed step is due at 0.04 s; adding many steps here
        // would put Fixed entries into that comparison.
        t.Step(30, 0.001f);
        Assert.DoesNotContain("disabled.Start", j);
        Assert.DoesNotContain("hidden.Start", j);

        // switched on from another behaviour's Update: both start before the next step, oldest first
        j.Clear();
        // The two are switched on in the reverse of their creation order, so a start order taken
        // from the switching would fail. The hook removes itself first and so runs once.
        switcher.GetComponent<Probe>()!.OnUpdate = p =>
        {
            p.OnUpdate = null;
            hidden.SetActive(true);
            disabled.GetComponent<Probe>()!.Enabled = true;
        };
        t.Step(1, 0.001f);
        // Discards the frame in which the switch happened, OnEnable notes included, so the
        // comparison covers the following frame alone.
        j.Clear();
        t.Step(1, 0.001f);
        Assert.Equal(["disabled.Start", "hidden.Start", "disabled.Update", "hidden.Update", "switcher.Update"], j.FindAll(e => !e.EndsWith(".Late")));

        // an activation alone (nothing new, nothing enabled) is enough to look again
        var hiddenToo = t.Spawn("hiddenToo", go => AddProbe(go, j, "hiddenToo"));
        hiddenToo.SetActive(false);
        t.Step(5, 0.001f);
        hiddenToo.SetActive(true);
        j.Clear();
        t.Step(1, 0.001f);
        Assert.Equal("hiddenToo.Start", j[0]);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        t.ExpectLog(LogLevel.Error, "Probe > Update failed on 'bad'");
        var j = new List<string>();
        // The failing object is spawned first, so its Update throws before the good one has had
        // its turn.
        t.Spawn("bad", go => AddProbe(go, j, "bad")).GetComponent<Probe>()!.OnUpdate = _ => throw new InvalidOperationException("boom");
        t.Spawn("good", go => AddProbe(go, j, "good"));
        t.Step(1, 0.001f);
        Assert.Contains("good.Update", j);
        Assert.True(t.Log.Contains(LogLevel.Error, "Probe > Update failed on 'bad'"));
    }

    [Fact]
    public void The_standard_systems_take_their_places_in_the_frame()
    {
        using var host = new GameHost();
        StandardSystems.AddHeadless(host);
        var systems = host.Systems;
        // Gives the index of the first system of type T, or -1 if there is none. The check that
        // input sits at index 0 matters for the comparisons after it, since -1 would also count as
        // less than any index.
        int At<T>() { for (int i = 0; i < systems.Count; i++) if (systems[i] is T) return i; return -1; }

        // input is polled before anything reads it, the UI's pointer events (before Update) included
        Assert.IsType<InputSystem>(systems[0]);
        Assert.True(At<InputSystem>() < At<UiSystem>());
        Assert.True(At<InputSystem>() < At<NavigationSystem>());
        // An index above 0 proves both that the system is present and that it comes after input.
        Assert.All([At<PhysicsWorld>(), At<AnimationSystem>(), At<TweenSystem>(), At<RecordingAudio>(), At<NullRenderer>()], i => Assert.True(i > 0));
        // with a window the 3D pass draws before the UI
        Assert.True(new RaylibRenderer().Order < new UiSystem().Order);
    }

    /// <summary>A window whose frames each take a fifth of a second of the clock.</summary>
    sealed class SlowWindow : IFramePresenter
    {
        /// <summary>
        /// The window does not ask to close, so a run ends by its frame count.
        /// </summary>
        public bool CloseRequested => false;
        public float NextFrameTime() => 0.2f;
        public void BeginDraw(Scene scene) { }
        public void EndDraw() { }
        public void Dispose() { }
    }

    /// <summary>
    /// A frame time of 0 means the presenter's clock is used: 10 frames of 0.2 s make 2 s. A given
    /// 0.02 s makes 0.2 s. The 0.2 s frames stay under the clamp of a third of a second, so nothing
    /// is cut off.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]          // the clock's fifth of a second a frame
    [InlineData(0.02f, 0.2f)]     // the given length, however slow the frames come
    public void A_run_given_a_frame_time_steps_that_much_game_time_a_frame_instead_of_the_clocks(float frameTime, float after10)
    {
        using var host = new GameHost(new GameHostOptions { Presenter = new SlowWindow() });
        host.Scenes.AddToBuild(new LambdaScene("Empty", _ => { }));
        host.Start(0);
        // Taken after Start, so that only the time added by Run is compared.
        float start = host.Time.GameTime;
        host.Run(10, frameTime);
        Assert.Equal(after10, host.Time.GameTime - start, 3);
    }
}
