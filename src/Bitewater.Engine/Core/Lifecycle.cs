/*
 * Takes objects and components through wake, enable, start, the step calls, disable and destroy,
 * with flags on each component recording how far it has come. Spawn and ComponentAdded wake what
 * is active and put behaviours on the phase lists, but RunPhase passes over them until
 * RunPendingStarts has called Start. Activation and enabled changes go through RefreshActivation
 * and RefreshEnabled, which pair OnEnable with OnDisable. QueueDestroy only queues;
 * ProcessDestroys makes the final calls and marks the objects, and Sweep then drops them from the
 * shared lists.
 */
using System.Reflection;

namespace Bitewater.Engine;

/// <summary>
/// Keeps every live object and behaviour, in creation order, and makes the lifecycle calls.
/// A callback that throws is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    readonly List<GameObject> liveObjects = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> fixedList = new();
    readonly List<Behaviour> updateList = new();
    readonly List<Behaviour> lateList = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// The time is absolute game time: a delay of 2 asked for at 10 is stored as 12, and falls due
    /// in the first ProcessDestroys that sees 12 or more.
    /// </summary>
    readonly List<(GameObject go, float at)> timedDestroys = new();
    int nextOrder;
    bool sweepNeeded;

    /// <summary>
    /// Shared by every host, hence the lock in OverridesOf. Reflection runs once per behaviour
    /// type, not once per instance.
    /// </summary>
    static readonly Dictionary<Type, (bool fixedStep, bool update, bool late)> overrides = new();

    public IReadOnlyList<GameObject> LiveObjects => liveObjects;

    // ---- joining ----

    public void Spawn(GameObject root, Scene scene)
    {
        if (root.IsLive || root.IsDestroyed) return;
        // PERF: a list per depth of nested spawns (an Awake may instantiate), reused, instead of an array per spawn
        var tree = treeLists.Count > 0 ? treeLists.Pop() : new List<GameObject>();
        Collect(root, tree);
        try
        {
            // The whole tree is listed and given its active state before the first Awake, so a
            // callback that looks at another object of the tree finds it live and in its scene.
            foreach (var go in tree)
            {
                go.Scene = scene;
                liveObjects.Add(go);
            }
            if (root.Transform.Parent is null) scene.roots.Add(root);
            foreach (var go in tree) go.SetActiveInHierarchy(go.ComputeActiveInHierarchy());
            // State is read again for each object, because an earlier Awake or OnEnable may have
            // switched off or destroyed a later one.
            foreach (var go in tree)
                if (go.ActiveInHierarchy && !go.IsDestroyed) WakeAndEnable(go);
        }
        finally
        {
            tree.Clear();
            treeLists.Push(tree);
        }
    }

    readonly Stack<List<GameObject>> treeLists = new();

    public void ComponentAdded(Component c)
    {
        // On an inactive object nothing happens yet; RefreshActivation wakes the component when
        // the object is first activated.
        if (c.GameObject.ActiveInHierarchy) WakeAndEnableOne(c);
    }

    /// <summary>
    /// Parents come before their children, and siblings keep their order; wake and destroy calls
    /// follow this order.
    /// </summary>
    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    void WakeAndEnable(GameObject go)
    {
        var comps = go.Components;
        // Count is read on each turn, so components added by a callback are reached too; the flags
        // keep one that is already awake from being woken twice.
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // a component switched its own object off
            WakeAndEnableOne(comps[i]);
        }
    }

    void WakeAndEnableOne(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that throws or re-enters is not run again.
            // Registering first gives the component a lower order number than anything its Awake
            // creates.
            c.awoken = true;
            Register(c);
            Call(c, static x => x.Awake(), "Awake");
        }
        // Tested after Awake, which may have disabled or destroyed the component.
        if (!c.enabledCalled && c.WantsEnabled && !c.IsDestroyed)
        {
            c.enabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    void Register(Component c)
    {
        c.creationOrder = nextOrder++;
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        pendingStart.Add(b);
        // A new behaviour must reopen the scan, or RunPendingStarts could return early and leave
        // it unstarted.
        StartEligibilityChanged();
        var o = OverridesOf(b.GetType());
        if (o.fixedStep) fixedList.Add(b);
        if (o.update) updateList.Add(b);
        if (o.late) lateList.Add(b);
    }

    static (bool fixedStep, bool update, bool late) OverridesOf(Type t)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out var o)) return o;
            o = (Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate"));
            overrides[t] = o;
            return o;
        }
    }

    /// <summary>
    /// GetMethod finds the most derived version, so an Update inherited from a class between
    /// Behaviour and this type counts as an override. Only types still using Behaviour's own
    /// version stay off the phase list.
    /// </summary>
    static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    // ---- activation ----

    public void RefreshActivation(GameObject go)
    {
        bool was = go.ActiveInHierarchy;
        bool now = go.ComputeActiveInHierarchy();
        // An unchanged object ends the walk here, and its children are not visited: a child
        // switched on beneath an inactive parent stays as it was.
        if (was == now) return;
        go.SetActiveInHierarchy(now);
        if (now)
        {
            WakeAndEnable(go);
        }
        else
        {
            DisableAll(go);
            host.Coroutines.StopAllOn(go);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) RefreshActivation(t.GetChild(i).GameObject);
    }

    public void RefreshEnabled(Behaviour b)
    {
        // A behaviour that has not woken needs nothing here, since WakeAndEnableOne reads
        // WantsEnabled when its time comes.
        if (!b.awoken || b.IsDestroyed || !b.GameObject.IsLive) return;
        if (b.WantsEnabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!b.WantsEnabled && b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    void DisableAll(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabledCalled) continue;
            c.enabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    // ---- the frame's calls ----

    // Behaviours that wait for Start while switched off are scanned again only after something could have
    // switched one on: a behaviour enabled or an object activated in this host
    int startEligibility;
    /// <summary>
    /// Starts at a value the counter does not begin with, so the first scan is not skipped.
    /// </summary>
    int idleAtEligibility = -1;

    internal void StartEligibilityChanged() => startEligibility++;

    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || idleAtEligibility == startEligibility) return;
        // a Start may create objects; they start in the same pass, so they join the coming step
        for (int round = 0; pendingStart.Count > 0 && round < 16; round++)
        {
            // Taken before the scan, so a change made during it leaves the two numbers different
            // and the next call scans again.
            int eligibility = startEligibility;
            bool any = false;
            for (int i = 0; i < pendingStart.Count; i++)
            {
                var b = pendingStart[i];
                if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                b.started = true;
                any = true;
                Call(b, static x => ((Behaviour)x).Start(), "Start");
            }
            // Behaviours that are switched off stay waiting. After 16 rounds the rest are left for
            // the next call, so Starts that keep creating objects can't hold the frame forever.
            pendingStart.RemoveAll(static b => b.started || b.IsDestroyed);
            if (!any)
            {
                idleAtEligibility = eligibility;
                break;
            }
        }
    }

    public void RunFixedUpdate() => RunPhase(fixedList, 0);
    public void RunUpdate() => RunPhase(updateList, 1);
    public void RunLateUpdate() => RunPhase(lateList, 2);

    void RunPhase(List<Behaviour> list, int phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // The list may grow during the loop; a behaviour spawned by an earlier one is met here
            // but skipped, as it has not started.
            if (!b.started || b.IsDestroyed || !b.enabledCalled) continue;
            try
            {
                switch (phase)
                {
                    case 0: b.FixedUpdate(); break;
                    case 1: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} > {(phase == 0 ? "FixedUpdate" : phase == 1 ? "Update" : "LateUpdate")} failed on '{b.Name}'");
            }
        }
    }

    public void BroadcastApplicationPause(bool paused)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} > OnApplicationPause failed"); }
        }
    }

    // ---- destruction ----

    public void QueueDestroy(GameObject go, float delay)
    {
        // Timed entries don't set destroyQueued, so an immediate destroy can still overtake them.
        // When the entry falls due later, that flag turns it away.
        if (delay > 0f) { timedDestroys.Add((go, host.Time.GameTime + delay)); return; }
        if (go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    public void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            float now = host.Time.GameTime;
            // Backwards, so RemoveAt shifts only entries already checked.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].at > now) continue;
                var go = timedDestroys[i].go;
                timedDestroys.RemoveAt(i);
                QueueDestroy(go, 0f);
            }
        }
        // destroying may queue more (OnDestroy of one object destroys another): loop until empty
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // Both loops read Count on each turn, so items queued by a callback into the list
            // being walked are handled before it is cleared.
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (sweepNeeded) Sweep();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Call(c, static x => x.OnDisable(), "OnDisable"); }
        // A component that never woke gets no OnDestroy. IsDestroyed is set only after the
        // callbacks, so they still see a component that is not destroyed.
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        if (c is Behaviour b) host.Coroutines.StopAll(b);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        sweepNeeded = true;
    }

    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var tree = treeLists.Count > 0 ? treeLists.Pop() : new List<GameObject>();
        Collect(root, tree);
        // Separate passes: the whole tree is disabled before any OnDestroy, and marked destroyed
        // only after the last one, so callbacks can still use the rest of the tree.
        foreach (var go in tree)
        {
            if (go.ActiveInHierarchy) DisableAll(go);
            host.Coroutines.StopAllOn(go);
        }
        foreach (var go in tree)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].awoken && !comps[i].IsDestroyed) Call(comps[i], static x => x.OnDestroy(), "OnDestroy");
        }
        foreach (var go in tree)
        {
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
            go.SetActiveInHierarchy(false);
        }
        var parent = root.Transform.Parent;
        // Detached before leaving the roots: UpdateRoot lists any parentless object, so removing
        // it last also clears an entry made while detaching.
        if (parent is not null) root.Transform.SetParent(null, false);
        root.Scene?.roots.Remove(root);
        sweepNeeded = true;
        tree.Clear();
        treeLists.Push(tree);
    }

    public void UnloadScene(Scene scene)
    {
        // A copy, because DestroyNow takes each root out of scene.roots during the loop.
        var roots = scene.roots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        scene.roots.Clear();
        Sweep();
    }

    public void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Scene == scene) return;
        root.Scene?.roots.Remove(root);
        // PERF: walked in place (pooled copies move between scenes at every spawn and despawn)
        SetScene(root, scene);
        // A child gets the new scene but is not listed, as roots holds only parentless objects.
        if (root.Transform.Parent is null) scene.roots.Add(root);
    }

    static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetScene(t.GetChild(i).GameObject, scene);
    }

    /// <summary>
    /// Brings the scene's root list in line with the object's present parent; calling it again
    /// changes nothing.
    /// </summary>
    public void UpdateRoot(GameObject go)
    {
        var scene = go.Scene;
        if (scene is null) return;
        bool isRoot = go.Transform.Parent is null;
        bool listed = scene.roots.Contains(go);
        if (isRoot && !listed) scene.roots.Add(go);
        else if (!isRoot && listed) scene.roots.Remove(go);
    }

    void Sweep()
    {
        sweepNeeded = false;
        liveObjects.RemoveAll(static g => g.IsDestroyed);
        behaviours.RemoveAll(static b => b.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        pendingStart.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing, so a lifecycle call needs no new
    /// delegate each time.
    /// </summary>
    static void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} > {what} failed on '{c.Name}'"); }
    }
}
