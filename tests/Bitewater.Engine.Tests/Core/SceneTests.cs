/*
 * Checks scene loading, the order of lifecycle calls, object lookup and prefab poses. SceneWith
 * builds scenes whose objects carry a Marker, and each Marker writes its Awake, Start and
 * OnDestroy calls to a journal that the tests compare. LoadScene only asks for a load; Step
 * carries it out when the frame ends, so the tests step before they look at the new scene.
 */
using Bitewater.Engine;

namespace Bitewater.Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Behaviour
    {
        // per thread: each test steps its host on its own thread, beside the others
        [ThreadStatic] static List<string>? journal;
        /// <summary>
        /// Made on first use by each thread, because an initializer on a ThreadStatic field would
        /// run for one thread only.
        /// </summary>
        public static List<string> Journal => journal ??= new();
        public string Id = "";
        protected internal override void Awake() => Journal.Add(Id + ".Awake");
        protected internal override void Start() => Journal.Add(Id + ".Start");
        protected internal override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
    }

    static SceneDefinition SceneWith(string name, params string[] objects) => new LambdaScene(name, s =>
    {
        foreach (var o in objects)
        {
            var go = new GameObject(o);
            // The callback sets Id before Awake runs; otherwise the journal would hold ".Awake"
            // with no name in front.
            go.AddComponent<Marker>(m => m.Id = o);
            s.Add(go);
        }
    });

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        // The thread's list outlasts a single test, so it is emptied before the new host can write
        // to it.
        Marker.Journal.Clear();
        using var t = new TestHost(1, SceneWith("zero", "root", "local"), SceneWith("one", "menu"));
        var root = GameObject.Find("root")!;
        // Takes root out of the coming unload: "local" gets OnDestroy and can no longer be found,
        // while root lives on without one.
        GameObject.DontDestroyOnLoad(root);
        Scene? loaded = null;
        t.Host.Scenes.SceneLoaded += s => loaded = s;

        SceneManager.LoadScene("one");
        Assert.Equal("zero", t.Scene.Name); // nothing happens before the frame ends
        t.Step();
        Assert.Equal("one", t.Scene.Name);
        Assert.Equal(1, loaded!.BuildIndex);
        Assert.False(root.IsDestroyed);
        Assert.True(GameObject.Find("local") is null);
        Assert.Contains("local.OnDestroy", Marker.Journal);
        Assert.DoesNotContain("root.OnDestroy", Marker.Journal);
        Assert.NotNull(GameObject.Find("menu"));
    }

    [Fact]
    public void Every_object_of_a_scene_wakes_before_any_starts()
    {
        Marker.Journal.Clear();
        using var t = new TestHost(1, SceneWith("zero", "a", "b"));
        t.Step();
        Assert.Equal(["a.Awake", "b.Awake", "a.Start", "b.Start"], Marker.Journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_not_a_crash()
    {
        using var t = new TestHost();
        // Both errors are declared in advance, since an undeclared error line fails the test. The
        // failed loads must still leave the host able to step.
        t.ExpectLog(LogLevel.Error, "no scene with build index 7");
        t.ExpectLog(LogLevel.Error, "no scene named 'nowhere'");
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("nowhere");
        t.Step();
        Assert.True(t.Log.Contains(LogLevel.Error, "no scene with build index 7"));
        Assert.True(t.Log.Contains(LogLevel.Error, "no scene named 'nowhere'"));
    }

    [Fact]
    public void Find_by_tag_type_and_name_sees_only_active_live_objects()
    {
        using var t = new TestHost();
        var a = t.Spawn("a", go => { go.Tag = "Player"; go.AddComponent<Marker>(); });
        var b = t.Spawn("b", go => go.Tag = "Player");
        // b keeps its tag and name but is now inactive, so the lookups skip it and only a answers
        // to "Player".
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.NotNull(GameObject.FindObjectOfType<Marker>());
        Assert.Null(GameObject.Find("b"));
        // Each GameObject has a Transform, so with inactive ones included the count is 2, for a
        // and b.
        Assert.Equal(2, GameObject.FindObjectsOfType<Transform>(includeInactive: true).Count);
    }

    [Fact]
    public void Prefab_instances_take_their_pose_before_waking()
    {
        using var t = new TestHost();
        System.Numerics.Vector3 seen = default;
        var prefab = new Prefab("thing", () =>
        {
            var go = new GameObject("thing");
            // Seen is set before Awake calls it, so the variable holds the position the probe had
            // on waking. A pose applied later would leave it at zero.
            go.AddComponent<PoseProbe>(p => p.Seen = v => seen = v);
            return go;
        });
        var inst = GameObject.Instantiate(prefab, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), seen);
        Assert.Same(prefab, inst.SourcePrefab);
        // Copies a live object instead of a template; the copy takes the new pose and is a
        // separate object.
        var copy = GameObject.Instantiate(inst, new(4, 5, 6), System.Numerics.Quaternion.Identity)!;
        Assert.NotSame(inst, copy);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), copy.Transform.Position);
    }

    sealed class PoseProbe : Behaviour
    {
        /// <summary>
        /// Does nothing by default, so Awake can call it without a null check.
        /// </summary>
        public Action<System.Numerics.Vector3> Seen = _ => { };
        protected internal override void Awake() => Seen(Transform.Position);
    }
}
