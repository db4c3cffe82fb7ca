using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// An object of the scene hierarchy. A new object is detached: components can be added and fields set
/// freely, and no lifecycle call runs until it joins a scene (through <see cref="Instantiate(GameObject)"/>,
/// a scene build, or being parented under a live object).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // the physics pair filter keeps each shape's layer on the shape
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) c.LayerChanged();
        }
    }
    public Transform Transform { get; }

    /// <summary>The scene it lives in; null while detached.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsLive => Scene is not null && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>The template it was built from, if any.</summary>
    public Prefab? SourcePrefab { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; on a live active object its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        components.Add(component);
        if (IsLive) Scene!.Host?.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a component and lets the caller set its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure(c);
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyQueued) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyQueued) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (IsLive) Scene!.Host?.Lifecycle.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy);

    internal void SetActiveInHierarchy(bool value)
    {
        if (value && !activeInHierarchy) Scene?.Host?.Lifecycle.StartEligibilityChanged();
        activeInHierarchy = value;
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        var host = (parentScene ?? Scene)?.Host;
        if (host is null) return;
        if (!IsLive && parentScene is not null && Transform.Parent!.GameObject.IsLive)
            host.Lifecycle.Spawn(this, parentScene);
        else if (IsLive)
        {
            if (parentScene is not null && parentScene != Scene) host.Lifecycle.MoveToScene(this, parentScene);
            host.Lifecycle.UpdateRoot(this);
            host.Lifecycle.RefreshActivation(this);
        }
    }

    // ---- creation and destruction ----

    /// <summary>Builds a copy of a template at a pose; it joins the parent's scene, or the active scene.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Build(prefab);
        // pose first, so that the creation steps already see it
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        if (parent is not null) go.Transform.SetParent(parent, true);
        if (!go.IsLive) Instantiate(go);
        return go;
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var go = Build(prefab);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (!go.IsLive) Instantiate(go);
        return go;
    }

    /// <summary>A fresh copy of the template: one built ahead into the running host's stock, or a new build.</summary>
    static GameObject Build(Prefab prefab) => GameHost.Current?.Services.Find<PrefabStock>() is { } stock ? stock.Take(prefab) : prefab.Build();

    /// <summary>
    /// A copy of a template object: objects built from a prefab are rebuilt from it.
    /// Returns null (and logs) for an object that has no template to copy from.
    /// </summary>
    public static GameObject? Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.SourcePrefab is null)
        {
            Log.Error($"GameObject > '{template.Name}' has no template to copy from");
            return null;
        }
        var go = Instantiate(template.SourcePrefab, position, rotation, parent);
        go.Transform.LocalScale = template.Transform.LocalScale;
        return go;
    }

    /// <summary>Brings a detached object into the active scene: its creation steps run now.</summary>
    public static GameObject Instantiate(GameObject detached)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        if (detached.IsLive) return detached;
        var scene = detached.Transform.Parent?.GameObject.Scene ?? host.Scenes.ActiveScene;
        host.Lifecycle.Spawn(detached, scene);
        return detached;
    }

    /// <summary>Destroys the object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        var host = GameHost.Current;
        if (host is null || !go.IsLive) { go.IsDestroyed = true; return; }
        host.Lifecycle.QueueDestroy(go, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is Transform) { Destroy(c.GameObject); return; }
        var host = GameHost.Current;
        if (host is null || !c.GameObject.IsLive) { c.GameObject.RemoveComponent(c); c.IsDestroyed = true; return; }
        host.Lifecycle.QueueDestroy(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Keeps the object (a root) alive when scenes change.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var host = GameHost.Current;
        if (host is null) return;
        var root = go.Transform.Root.GameObject;
        if (root.IsLive) host.Lifecycle.MoveToScene(root, host.Scenes.PersistentScene);
    }

    // ---- finding ----

    public static GameObject? Find(string name)
    {
        var host = GameHost.Current;
        if (host is null) return null;
        foreach (var go in host.Lifecycle.LiveObjects)
            if (go.activeInHierarchy && go.Name == name && !go.destroyQueued) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        var host = GameHost.Current;
        if (host is null) return null;
        foreach (var go in host.Lifecycle.LiveObjects)
            if (go.activeInHierarchy && go.Tag == tag && !go.destroyQueued) return go;
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag) => FindGameObjectsWithTag(tag, includeInactive: false);

    /// <summary>Every live object with the tag; with <paramref name="includeInactive"/>, also those switched off.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag, bool includeInactive)
    {
        var list = new List<GameObject>();
        var host = GameHost.Current;
        if (host is null) return list;
        foreach (var go in host.Lifecycle.LiveObjects)
            if ((includeInactive || go.activeInHierarchy) && go.Tag == tag && !go.destroyQueued) list.Add(go);
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var host = GameHost.Current;
        if (host is null) return null;
        foreach (var go in host.Lifecycle.LiveObjects)
        {
            if ((!includeInactive && !go.activeInHierarchy) || go.destroyQueued) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var host = GameHost.Current;
        if (host is null) return list;
        foreach (var go in host.Lifecycle.LiveObjects)
            if ((includeInactive || go.activeInHierarchy) && !go.destroyQueued) go.GetComponents(list);
        return list;
    }

    public bool CompareTag(string tag) => Tag == tag;
    public override string ToString() => Name;
}
