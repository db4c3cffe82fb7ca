using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bitewater.Engine;

/// <summary>A physics shape that knows the collider it was built for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
    /// <summary>What the pair filter needs of the shape, in one word (see <see cref="ShapeWord"/>).</summary>
    uint Word { get; set; }
}

/// <summary>
/// The bits the pair filter reads from a shape, kept on the shape itself: the filter runs for every pair the broad
/// phase finds in every step, and following shape → collider → object → layer for each was most of its cost in a
/// crowd. Kept current by the collider (layer, trigger) and its body (joints, kinematic or not).
/// </summary>
internal static class ShapeWord
{
    public const uint LayerMask = 31u;
    /// <summary>The object's layer is outside 0..31: no layer rule applies.</summary>
    public const uint NoLayer = 1u << 5;
    public const uint Trigger = 1u << 6;
    /// <summary>The body is held to another by a joint: the pair may be one that must not collide.</summary>
    public const uint Jointed = 1u << 7;
    /// <summary>Set on every shape of ours; a word without it comes from a shape the engine did not make.</summary>
    public const uint Ours = 1u << 8;
    /// <summary>The body is static or kinematic: nothing pushes it, so two such solid shapes never make a contact.</summary>
    public const uint Unpushed = 1u << 9;
    /// <summary>The body is static: two static shapes never meet, not even as trigger and other.</summary>
    public const uint Static = 1u << 10;

    public static uint For(Collider c)
    {
        int layer = c.GameObject.Layer;
        uint w = Ours | ((uint)layer < Layers.Count ? (uint)layer : NoLayer);
        if (c.IsTrigger) w |= Trigger;
        if (c.body is { } b)
        {
            if (b.Joined.Count > 0) w |= Jointed;
            if (b.Owner is not { IsKinematic: false }) w |= Unpushed;
            if (b.IsStatic) w |= Static;
        }
        return w;
    }

    /// <summary>The word of a proxy; 0 for a proxy that is not one of ours. Sealed types: a type test is one compare.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Of(IDynamicTreeProxy p) => p switch
    {
        OwnedBox s => s.Word,
        OwnedTransformed s => s.Word,
        OwnedTriangle s => s.Word,
        OwnedCapsule s => s.Word,
        OwnedSphere s => s.Word,
        _ => 0u,
    };
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
    public uint Word { get; set; }
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
    public uint Word { get; set; }
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
    public uint Word { get; set; }
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
    public uint Word { get; set; }
}

/// <summary>A shape moved and turned inside its body (a centre offset, a child collider, the centre of mass).</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
    public uint Word { get; set; }
}
