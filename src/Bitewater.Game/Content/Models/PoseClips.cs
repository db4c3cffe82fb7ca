using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Animation clips made from the pose functions of a model: one rotation and one position channel per animated
/// part, so clips blend and cross-fade like any other and one clip serves every copy of the model.
/// </summary>
public static class PoseClips
{
    /// <param name="pathPrefix">Where the model's root lies below the animated object ("" when it is the object, "Model/" for a child).</param>
    public static AnimationClip Make(ModelDesign design, IReadOnlyList<string> parts, string name, float length, WrapMode wrap,
        Action<ModelPose, float> poseAt, string pathPrefix = "")
    {
        var clip = new AnimationClip(name, length, wrap);
        var sampler = new PoseSampler(new ModelPose(design), poseAt);
        foreach (var part in parts)
        {
            int index = design.IndexOf(part);
            if (index < 0) continue;
            string path = pathPrefix + PathOf(design, index);
            clip.RotationFunction(path, t => sampler.At(t).Rotations[index]);
            clip.VectorFunction(path, AnimatedProperty.Position, t => sampler.At(t).Positions[index]);
        }
        return clip;
    }

    static string PathOf(ModelDesign design, int index)
    {
        int parent = design.ParentOf(index);
        return parent < 0 ? design.Parts[index].Name : PathOf(design, parent) + "/" + design.Parts[index].Name;
    }

    /// <summary>Evaluates a pose function once per distinct time, however many parts ask for it.</summary>
    sealed class PoseSampler(ModelPose pose, Action<ModelPose, float> poseAt)
    {
        float last = float.NaN;

        public ModelPose At(float t)
        {
            if (t != last)
            {
                poseAt(pose, t);
                last = t;
            }
            return pose;
        }
    }
}
