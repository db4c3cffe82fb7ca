using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// While this object is on, <see cref="target"/> (and every renderer in <see cref="targets"/>) draws with
/// <see cref="material"/> instead of its own: a setup's element (the night's darker sea) switched on and off with the setup.
/// </summary>
public class SwapMaterial : Behaviour
{
    public MeshRenderer? target;
    public MeshRenderer[] targets = [];
    public Material? material;

    readonly Dictionary<MeshRenderer, Material?> own = new();

    protected override void OnEnable()
    {
        if (material is null) return;
        if (target.IsAlive()) Swap(target);
        foreach (var t in targets) if (t.IsAlive()) Swap(t);
    }

    void Swap(MeshRenderer r)
    {
        own.TryAdd(r, r.Material);
        r.Material = material;
    }

    protected override void OnDisable()
    {
        foreach (var (r, m) in own)
            if (r.IsAlive() && m is not null) r.Material = m;
    }
}
