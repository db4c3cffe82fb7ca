using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// While this object is on, <see cref="target"/> draws with <see cref="material"/> instead of its own: a setup's
/// element (the night's darker sea) switched on and off with the setup.
/// </summary>
public class SwapMaterial : Behaviour
{
    public MeshRenderer? target;
    public Material? material;

    Material? own;

    protected override void OnEnable()
    {
        if (!target.IsAlive() || material is null) return;
        own ??= target.Material;
        target.Material = material;
    }

    protected override void OnDisable()
    {
        if (target.IsAlive() && own is not null) target.Material = own;
    }
}
