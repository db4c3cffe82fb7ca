using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>What every map's builder does for its looks once everything is placed.</summary>
public static class MapLook
{
    /// <summary>Metres along each side of a patch of merged scenery: big enough for few draw calls, small enough to cull.</summary>
    public const float BatchCell = 48f;

    /// <summary>
    /// Metres under the surface from which the sea bed is hidden by a calm sea wherever it lies: its water is deep
    /// (opaque from half a metre down) for well over the sea's shade blur round it.
    /// </summary>
    public const float DeepBed = 3f;

    /// <summary>Off only to measure what the merging saves.</summary>
    public static bool Batching => LaunchSettings.Current.Batching;

    /// <summary>
    /// Merges the scenery under <paramref name="roots"/> that never moves (ground, town, promenade, beach
    /// scenery) into a few meshes. Parts switched by the day and night setups are merged apart, and each of
    /// their batches joins the setup's list, so the setups still switch them; anything with a physics body is
    /// left alone. Returns how many renderers were merged.
    /// </summary>
    public static int BatchScenery(IEnumerable<GameObject> roots, List<GameObject> dayElements, List<GameObject> nightElements)
    {
        if (!Batching) return 0;
        var day = new HashSet<GameObject>(dayElements);
        var night = new HashSet<GameObject>(nightElements);
        int merged = 0;
        foreach (var root in roots)
        {
            // the deep sea bed merges apart, so its batches can be left out under a calm sea
            var result = StaticBatching.Combine(root, BatchCell, r => Under(r.GameObject, day) ? 1 : Under(r.GameObject, night) ? 2 : r.HiddenWhenCalm ? 3 : 0);
            merged += result.Merged;
            foreach (var (group, batch) in result.Batches)
                if (group == 1) dayElements.Add(batch);
                else if (group == 2) nightElements.Add(batch);
                else if (group == 3 && batch.GetComponent<MeshRenderer>() is { } deep) deep.HiddenWhenCalm = true;
        }
        return merged;
    }

    static bool Under(GameObject go, HashSet<GameObject> set)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (set.Contains(t.GameObject)) return true;
        return false;
    }

    static readonly Dictionary<(string, Color), Material> groundMaterials = new();

    /// <summary>
    /// The look of a piece of ground by its kind: grained sand that darkens into a wet band at the shore,
    /// paving slabs on the promenade and pavements, speckled asphalt, mottled grass. Shared by every map.
    /// </summary>
    public static Material GroundMaterial(GroundPiece piece)
    {
        lock (groundMaterials)
        {
            var key = (piece.Kind, piece.Color);
            if (groundMaterials.TryGetValue(key, out var m)) return m;
            m = new Material("Ground " + piece.Kind, piece.Color.WithAlpha(1f));
            switch (piece.Kind)
            {
                case GroundKinds.Sand or GroundKinds.WetSand or GroundKinds.SeaFloor:
                    m.Pattern = GroundPatterns.Sand;
                    m.WetBelow = Config.WaterLevel + 0.1f;
                    break;
                case GroundKinds.Promenade:
                    m.Pattern = GroundPatterns.Paving;
                    break;
                case GroundKinds.Pavement:
                    m.Pattern = GroundPatterns.SmallPaving;
                    break;
                case GroundKinds.Road:
                    m.Pattern = GroundPatterns.Asphalt;
                    break;
                case GroundKinds.Grass:
                    m.Pattern = GroundPatterns.Grass;
                    break;
            }
            groundMaterials[key] = m;
            return m;
        }
    }

    public const float DashLength = 2.2f, DashGap = 2.8f, DashWidth = 0.16f;
    static readonly Color MarkingColor = new(0.93f, 0.93f, 0.88f);

    /// <summary>
    /// White dashes down the middle of every road, along the road graph's edges (a map's roads are its
    /// graph), a hair above the asphalt. Returns the object that holds them (still scenery, for merging).
    /// </summary>
    public static GameObject RoadMarkings(Scene scene, MapLayout map)
    {
        var root = new GameObject("RoadMarkings");
        scene.Add(root);
        var box = ModelObjects.MeshOf(Primitive.Box);
        var paint = ModelObjects.MaterialOf(MarkingColor);
        var roads = map.Roads;
        foreach (var (a, b) in roads.Edges)
        {
            var from = roads.Nodes[a];
            var to = roads.Nodes[b];
            var along = to - from;
            along.Y = 0f;
            float length = along.Length();
            if (length < DashLength) continue;
            var dir = along / length;
            var rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            for (float d = DashGap * 0.5f; d + DashLength <= length; d += DashLength + DashGap)
            {
                var at = from + dir * (d + DashLength * 0.5f);
                float ground = map.GroundHeightAt(at.X, at.Z) ?? at.Y;
                var dash = new GameObject("Dash", root.Transform);
                dash.Transform.SetPositionAndRotation(new Vector3(at.X, ground + 0.012f, at.Z), rotation);
                dash.Transform.LocalScale = new Vector3(DashWidth, 0.02f, DashLength);
                dash.AddComponent<MeshRenderer>().Set(box, paint);
            }
        }
        return root;
    }
}
