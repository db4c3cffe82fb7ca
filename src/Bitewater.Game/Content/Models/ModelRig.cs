using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Builds the object tree of a model: one pivot object per part and a mesh object under it.</summary>
public static class ModelRig
{
    /// <summary>Name of the child that carries a part's shape: the part name + this suffix.</summary>
    public const string MeshSuffix = "_Mesh";

    /// <summary>
    /// A detached object tree for <paramref name="design"/>: a root named like the model, under it one object
    /// per part named like the part (its local position and rotation, scale 1), and under each of those an
    /// object named part + <see cref="MeshSuffix"/> at the part's mesh offset with the part's scale.
    /// <paramref name="decorateMesh"/> is called for each mesh object so the caller can add its renderer
    /// (shape, colour, emission, opacity from the part).
    /// </summary>
    public static GameObject Build(ModelDesign design, Action<GameObject, ModelPart>? decorateMesh = null)
    {
        var root = new GameObject(design.Name);
        var pivots = new Transform[design.Parts.Length];
        for (int i = 0; i < design.Parts.Length; i++)
        {
            var part = design.Parts[i];
            int parent = design.ParentOf(i);
            var pivot = new GameObject(part.Name);
            pivot.Transform.SetParent(parent >= 0 ? pivots[parent] : root.Transform, false);
            pivot.Transform.LocalPosition = part.LocalPosition;
            pivot.Transform.LocalRotation = part.LocalRotation;
            pivots[i] = pivot.Transform;

            var mesh = new GameObject(part.Name + MeshSuffix);
            mesh.Transform.SetParent(pivot.Transform, false);
            mesh.Transform.LocalPosition = part.MeshOffset;
            mesh.Transform.LocalScale = part.Scale;
            decorateMesh?.Invoke(mesh, part);
        }
        return root;
    }
}
