namespace Bitewater.Engine;

/// <summary>A loaded scene: the root objects that live and die with it.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal List<GameObject>? pendingRoots;

    public string Name { get; }
    /// <summary>Its index in the build list; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    /// <summary>The host the scene belongs to.</summary>
    public GameHost? Host { get; internal init; }

    /// <summary>The colour the frame is cleared to before anything is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>
    /// Adds a detached root object. While the scene is being built the objects wait, so that every
    /// authored reference is in place before the first Awake; afterwards the object joins at once.
    /// </summary>
    public GameObject Add(GameObject go)
    {
        if (pendingRoots is not null) { pendingRoots.Add(go); return go; }
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        host.Lifecycle.Spawn(go, this);
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>An authored scene: builds its objects when loaded.</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }
    public abstract void Build(Scene scene);
}

/// <summary>A scene given by a name and a build function.</summary>
public sealed class LambdaScene(string name, Action<Scene> build) : SceneDefinition
{
    public override string Name => name;
    public override void Build(Scene scene) => build(scene);
}
