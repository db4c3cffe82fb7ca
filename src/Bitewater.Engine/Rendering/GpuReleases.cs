namespace Bitewater.Engine;

/// <summary>Something the renderer holds on the GPU.</summary>
internal interface IGpuResource
{
    void Unload();
}

/// <summary>
/// GPU copies given up by their owners, freed by the renderer on the main thread at its next frame. One list for
/// the process (there is one GPU context); headless hosts on other threads add to it too, so it is locked.
/// </summary>
internal static class GpuReleases
{
    static readonly List<IGpuResource> pending = new();

    public static int Pending { get { lock (pending) return pending.Count; } }

    public static void Add(IGpuResource r) { lock (pending) pending.Add(r); }

    /// <summary>Frees what is pending; the renderer calls it where the GPU is current.</summary>
    public static void Drain(Action<IGpuResource> unload)
    {
        lock (pending)
        {
            for (int i = 0; i < pending.Count; i++) unload(pending[i]);
            pending.Clear();
        }
    }
}

/// <summary>Meshes made for one scene (batches, water): their GPU copies go when the object is destroyed.</summary>
public sealed class OwnedMeshes : Behaviour
{
    readonly List<Mesh> meshes = new();

    public IReadOnlyList<Mesh> Meshes => meshes;

    public void Add(Mesh mesh) => meshes.Add(mesh);

    protected internal override void OnDestroy()
    {
        foreach (var m in meshes) m.ReleaseGpu();
        meshes.Clear();
    }
}
