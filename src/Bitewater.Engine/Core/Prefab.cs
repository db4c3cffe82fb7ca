namespace Bitewater.Engine;

/// <summary>A named template: a function that builds a detached object tree with its authored values.</summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;
    public string Name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>A fresh detached copy; nothing of it runs until it joins a scene.</summary>
    public GameObject Build()
    {
        var go = build();
        go.SourcePrefab = this;
        return go;
    }

    public override string ToString() => Name;
}
