using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Short walking loops for the map's strolling people: out along one walkway edge on one side of the path
/// and back on the other, so a stroller turns in a small arc instead of spinning on the spot.
/// </summary>
public static class StrollRoute
{
    /// <summary>A relaxed walking pace, metres per second.</summary>
    public const float WalkSpeed = 1.3f;
    /// <summary>Metres covered by one cycle of the walk pose (two steps).</summary>
    public const float WalkCycleLength = 1.4f;
    /// <summary>How far each lane keeps from the middle of the path; props keep further away than this.</summary>
    const float LaneOffset = 0.35f;
    /// <summary>Ground under a leg may not rise or fall more than this from the straight line the tween walks.</summary>
    const float MaxStep = 0.25f;
    const float SampleSpacing = 0.5f;

    /// <summary>
    /// The closed loop for someone standing on (or next to) a walkway node: the node, out to a neighbour and
    /// back, heights on the ground. Prefers a neighbour on the same level. Null when no loop would stay on
    /// dry, open, even ground.
    /// </summary>
    public static Vector3[]? Loop(MapLayout map, Vector3 start)
    {
        var walk = map.Walkways;
        int node = Nearest(walk, start);
        if (node < 0) return null;
        var from = walk.Nodes[node];
        var neighbours = walk.Neighbours(node);

        Vector3[]? best = null;
        float bestRise = float.MaxValue;
        for (int i = 0; i < neighbours.Count; i++)
        {
            var to = walk.Nodes[neighbours[i]];
            float rise = MathF.Abs(to.Y - from.Y);
            if (rise >= bestRise) continue;
            var loop = Lanes(map, from, to, LaneOffset) ?? Lanes(map, from, to, 0f);
            if (loop is null) continue;
            best = loop;
            bestRise = rise;
        }
        return best;
    }

    /// <summary>Puts a person on its loop: the path, the follower at walking pace, the walk pose. False when there is no loop.</summary>
    public static bool Attach(GameObject person, MapLayout map, int variant)
    {
        var loop = Loop(map, person.Transform.Position);
        if (loop is null) return false;

        var path = person.AddComponent<TweenPath>();
        path.Points.AddRange(loop);
        person.Transform.Position = loop[0];
        person.AddComponent<TweenPathFollower>(f =>
        {
            f.pathRef = path;
            f.followType = TweenPathFollower.FollowType.Speed;
            f.followSpeed = WalkSpeed;
            // an even pace; the turns are in the loop's corners
            f.easing = Ease.Linear;
            f.orientToPath = true;
        });

        var pose = new ModelPose(ModelCatalog.Get(ModelKinds.Person, variant));
        var walkClip = new AnimationClip("Walk", WalkCycleLength / WalkSpeed, WrapMode.Loop).PoseFunction((root, u, _) =>
        {
            PersonPoses.Walk(pose, u);
            pose.Apply(root);
        });
        person.AddComponent<Engine.Animation>(a =>
        {
            a.AddClip(walkClip);
            a.Clip = walkClip;
            a.PlayAutomatically = true;
        });
        return true;
    }

    static int Nearest(NavGraphData walk, Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < walk.Nodes.Length; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(walk.Nodes[i].X, walk.Nodes[i].Z));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Out on the right-hand lane, back on the other: four corners and the start again.</summary>
    static Vector3[]? Lanes(MapLayout map, Vector3 from, Vector3 to, float offset)
    {
        var along = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (along.LengthSquared() < 1e-6f) return null;
        along = Vector3.Normalize(along);
        // left-handed, +Y up: forward (0,0,1) has its right at (1,0,0)
        var right = new Vector3(along.Z, 0f, -along.X) * offset;
        Vector3[] corners = offset > 0f
            ? [from + right, to + right, to - right, from - right, from + right]
            : [from, to, from];
        for (int i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            if (map.GroundHeightAt(c.X, c.Z) is not { } h) return null;
            corners[i] = new Vector3(c.X, h, c.Z);
        }
        for (int i = 0; i + 1 < corners.Length; i++)
            if (!Walkable(map, corners[i], corners[i + 1])) return null;
        return corners;
    }

    static bool Walkable(MapLayout map, Vector3 a, Vector3 b)
    {
        int samples = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / SampleSpacing));
        for (int s = 0; s <= samples; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)samples);
            if (!map.IsDryLand(p.X, p.Z) || map.IsInsideBuilding(p, 0.5f)) return false;
            if (map.GroundHeightAt(p.X, p.Z) is not { } h || MathF.Abs(h - p.Y) > MaxStep) return false;
        }
        return true;
    }
}
