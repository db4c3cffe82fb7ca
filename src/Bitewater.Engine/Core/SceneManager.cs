namespace Bitewater.Engine;

/// <summary>The build list and the scene loads of one host. Loads happen at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly List<SceneDefinition> buildList = new();
    int pendingIndex = -1;

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects kept across loads.</summary>
    public Scene PersistentScene { get; }
    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    public bool LoadPending => pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true, Host = host };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true, Host = host };
    }

    public void AddToBuild(SceneDefinition scene) => buildList.Add(scene);

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Asks for a scene load at the end of this frame. A later request in the same frame wins.</summary>
    public bool RequestLoad(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)buildList.Count)
        {
            Log.Error($"SceneManager > no scene with build index {buildIndex}");
            return false;
        }
        pendingIndex = buildIndex;
        return true;
    }

    public bool RequestLoad(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"SceneManager > no scene named '{name}' in the build list");
            return false;
        }
        return RequestLoad(index);
    }

    /// <summary>The old scene is gone and the scene of this build index is about to be built (nothing of it exists yet).</summary>
    public event Action<int>? SceneBuilding;

    internal void ProcessPendingLoad()
    {
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        pendingIndex = -1;
        LoadNow(index);
    }

    /// <summary>Replaces the active scene at once; only the host calls this, between frames.</summary>
    internal void LoadNow(int index)
    {
        var old = ActiveScene;
        host.Lifecycle.UnloadScene(old);
        old.IsLoaded = false;

        var def = buildList[index];
        SceneBuilding?.Invoke(index);
        var scene = new Scene(def.Name, index) { pendingRoots = new List<GameObject>(), Host = host };
        ActiveScene = scene;
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"SceneManager > building scene '{def.Name}' failed");
        }
        var roots = scene.pendingRoots;
        scene.pendingRoots = null;
        scene.IsLoaded = true;
        foreach (var root in roots) host.Lifecycle.Spawn(root, scene);
        host.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
    }

    // ---- static view for game code ----

    static SceneManager Current => (GameHost.Current ?? throw new InvalidOperationException("no game host is running")).Scenes;

    public static void LoadScene(int buildIndex) => Current.RequestLoad(buildIndex);
    public static void LoadScene(string name) => Current.RequestLoad(name);
    public static Scene GetActiveScene() => Current.ActiveScene;
}
