using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Snaps its object down onto whatever lies below it each time it is switched on.</summary>
public class DropToCollider : Behaviour
{
    public LayerMask collisionLayers = LayerMask.Everything;
    public Vector3 castOffset = new(0f, 0.5f, 0f);
    public Vector3 resultOffset = new(0f, 0.01f, 0f);

    protected override void OnEnable()
    {
        // the ray must see colliders placed this frame, before the next physics step
        Physics.SyncTransforms();
        if (Physics.Raycast(Transform.Position + castOffset, -Vector3.UnitY, out var hit, 1000f, collisionLayers))
            Transform.Position = hit.Point + resultOffset;
    }
}
