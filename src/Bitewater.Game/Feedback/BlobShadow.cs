using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A soft dark disc under a character, for the quality levels without a shadow map (or where it is too
/// coarse): it keeps the character from looking pasted on the ground. Switches itself with the quality.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    static readonly Lazy<Material> shade = new(() => new Material("BlobShadow", new Color(0.05f, 0.06f, 0.08f, 0.35f))
    {
        Transparent = true,
        CastsShadows = false,
    });

    MeshRenderer? disc;

    /// <summary>A disc of <paramref name="size"/> (width, length) under <paramref name="parent"/>'s feet.</summary>
    public static BlobShadow Add(GameObject parent, Vector2 size)
    {
        var go = new GameObject("BlobShadow", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        go.Transform.LocalScale = new Vector3(size.X, 0.01f, size.Y);
        go.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Cylinder), shade.Value);
        return go.AddComponent<BlobShadow>();
    }

    public bool Showing => disc.IsAlive() && disc.Enabled;

    protected override void Awake() => disc = GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        RenderQuality.Changed += Apply;
        Apply(RenderQuality.Current);
    }

    protected override void OnDisable() => RenderQuality.Changed -= Apply;

    void Apply(QualityProfile q)
    {
        if (disc.IsAlive()) disc.Enabled = q.BlobShadows && !q.Shadows;
    }
}
