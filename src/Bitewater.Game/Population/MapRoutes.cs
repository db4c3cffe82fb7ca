using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Set routes that keep the maps lively between the spawned crowds: joggers on the beach promenade, a
/// tour boat round the harbour, gulls over the home island and a sightseeing boat round the lighthouse.
/// Each mover rides a <see cref="TweenPathFollower"/>: the joggers and the sightseeing boat at a set
/// speed, the tour boat and the gulls in a set time per round.
/// </summary>
public static class MapRoutes
{
    public const float JogSpeed = 3.2f;
    /// <summary>Metres per cycle of the jogging stride (longer than a walk's).</summary>
    const float JogStride = 2.2f;

    public static MapEntry[] Map1 =>
    [
        // out along the beach side of the footpath, back along the street side
        Jogger("Promenade Jogger East", 2, Lane(-130f, 130f, 34.3f, 35.7f)),
        Jogger("Promenade Jogger West", 5, Lane(130f, -130f, 35.7f, 34.3f)),
    ];

    public static MapEntry[] Map2 =>
    [
        // past the pier heads and back along the outer harbour; it eases out of and into its stop each round
        Boat("Harbour Tour Boat", ModelKinds.MotorBoat, 1, TweenPathFollower.FollowType.Time, 95f, Ease.InOutSine,
            Loop(new(-100f, -36f), new(100f, -36f), new(104f, -50f), new(100f, -64f), new(-100f, -64f), new(-104f, -50f))),
        // over the fish quay, where the gulls are heard
        Gulls("Gulls Over The Quay", new(-15f, -8f), [(14f, 10f, 10f), (18f, 12f, 13f)]),
    ];

    public static MapEntry[] Map3 =>
    [
        Gulls("Gulls Over The Island", Map3Layout.Home.Center, [(24f, 9f, 14f), (30f, 10.5f, 17f), (19f, 8f, 11f)]),
        Boat("Lighthouse Sightseeing Boat", ModelKinds.Sailboat, 0, TweenPathFollower.FollowType.Speed, 4.5f, Ease.Linear,
            Circle(Map3Layout.LighthouseIsland.Center, 34f, 16)),
    ];

    /// <summary>Out along one lane and back along the other: a closed loop on the ground from x0 to x1.</summary>
    static Func<MapLayout, Vector3[]> Lane(float x0, float x1, float zOut, float zBack) => layout =>
        OnGround(layout, [new(x0, zOut), new(x1, zOut), new(x1, zBack), new(x0, zBack), new(x0, zOut)]);

    static Vector2[] Loop(params Vector2[] corners) => [.. corners, corners[0]];

    static Vector2[] Circle(Vector2 centre, float radius, int points)
    {
        var list = new Vector2[points + 1];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            list[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        list[points] = list[0];
        return list;
    }

    static Vector3[] OnGround(MapLayout layout, Vector2[] xz) =>
        Array.ConvertAll(xz, p => new Vector3(p.X, layout.GroundHeightAt(p.X, p.Y) ?? Config.WaterLevel, p.Y));

    static Vector3[] OnWater(Vector2[] xz) => Array.ConvertAll(xz, p => new Vector3(p.X, Config.WaterLevel, p.Y));

    static TweenPath PathOn(GameObject go, Vector3[] points)
    {
        var path = go.AddComponent<TweenPath>();
        path.Points.AddRange(points);
        go.Transform.Position = points[0];
        return path;
    }

    /// <summary>A person jogging a loop; biteable like anyone on the promenade.</summary>
    static MapEntry Jogger(string name, int variant, Func<MapLayout, Vector3[]> route) => new(name, c =>
    {
        var person = PropTemplates.BuildHuman(variant);
        person.Name = name;
        var path = PathOn(person, route(c.Layout));
        person.AddComponent<TweenPathFollower>(f =>
        {
            f.pathRef = path;
            f.followType = TweenPathFollower.FollowType.Speed;
            f.followSpeed = JogSpeed;
            f.easing = Ease.Linear;
        });
        var pose = new ModelPose(ModelCatalog.Get(ModelKinds.Person, variant));
        var jog = new AnimationClip("Jog", JogStride / JogSpeed, WrapMode.Loop).PoseFunction((root, u, _) =>
        {
            PersonPoses.Walk(pose, u);
            pose.Apply(root);
        });
        person.AddComponent<Engine.Animation>(a => { a.AddClip(jog); a.Clip = jog; a.PlayAutomatically = true; });
        return person;
    });

    /// <summary>A boat on a round of its own: solid to bump into, but no prey (it keeps its timetable).</summary>
    static MapEntry Boat(string name, string kind, int variant, TweenPathFollower.FollowType type, float timeOrSpeed, Ease ease, Vector2[] route) => new(name, _ =>
    {
        var design = ModelCatalog.Get(kind, variant);
        var boat = ModelObjects.Build(design);
        boat.Name = name;
        boat.Layer = GameLayers.Walkers;
        boat.AddComponent<BoxCollider>(b => { b.Center = design.ColliderCenter; b.Size = design.ColliderSize; b.Material = PropTemplates.Wood; });
        boat.AddComponent<Rigidbody>(rb => { rb.Mass = 3000f; rb.IsKinematic = true; rb.UseGravity = false; });
        var path = PathOn(boat, OnWater(route));
        boat.AddComponent<TweenPathFollower>(f =>
        {
            f.pathRef = path;
            f.followType = type;
            if (type == TweenPathFollower.FollowType.Time) f.followTime = timeOrSpeed;
            else f.followSpeed = timeOrSpeed;
            f.easing = ease;
        });
        return boat;
    });

    /// <summary>Gulls wheeling round a point, each on its own circle (radius, height, seconds per round).</summary>
    static MapEntry Gulls(string name, Vector2 centre, (float Radius, float Height, float Seconds)[] birds) => new(name, _ =>
    {
        var root = new GameObject(name);
        for (int i = 0; i < birds.Length; i++)
        {
            var (radius, height, seconds) = birds[i];
            var gull = Gull(name + " " + (i + 1), i);
            gull.Transform.SetParent(root.Transform, false);
            var ring = Circle(centre, radius, 24);
            // every other bird circles the other way
            if (i % 2 == 1) Array.Reverse(ring);
            var path = PathOn(gull, Array.ConvertAll(ring, p => new Vector3(p.X, height, p.Y)));
            gull.AddComponent<TweenPathFollower>(f =>
            {
                f.pathRef = path;
                f.followType = TweenPathFollower.FollowType.Time;
                f.followTime = seconds;
                f.easing = Ease.Linear;
            });
        }
        return root;
    });

    static readonly Material GullWhite = new("GullWhite", Color.FromHex("#F4F4F0"));
    static readonly Material GullGrey = new("GullGrey", Color.FromHex("#9AA3AB"));

    static GameObject Block(string name, Transform parent, Vector3 size, Material material)
    {
        var go = MeshObjects.Create(name, ModelObjects.MeshOf(Primitive.Box), material);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>A gull: a white body and grey wings that flap now and then between glides.</summary>
    static GameObject Gull(string name, int index)
    {
        var gull = new GameObject(name);
        Block("Body", gull.Transform, new Vector3(0.28f, 0.24f, 0.8f), GullWhite);
        var wings = new Transform[2];
        for (int side = 0; side < 2; side++)
        {
            var hinge = new GameObject(side == 0 ? "WingL" : "WingR", gull.Transform);
            hinge.Transform.LocalPosition = new Vector3(side == 0 ? -0.14f : 0.14f, 0.06f, 0f);
            var wing = Block("Wing", hinge.Transform, new Vector3(0.85f, 0.04f, 0.34f), GullGrey);
            wing.Transform.LocalPosition = new Vector3(side == 0 ? -0.42f : 0.42f, 0f, 0f);
            wings[side] = hinge.Transform;
        }
        float phase = index * 0.37f;
        var flap = new AnimationClip("Flap", 3f, WrapMode.Loop).PoseFunction((_, u, _) =>
        {
            float t = (u + phase) % 1f;
            // a few beats, then a glide with the wings held up a little
            float angle = t < 0.3f ? 28f * MathF.Sin(t / 0.3f * 3f * MathF.Tau) : 8f;
            wings[0].LocalRotation = MathUtil.Euler(0f, 0f, -angle);
            wings[1].LocalRotation = MathUtil.Euler(0f, 0f, angle);
        });
        gull.AddComponent<Engine.Animation>(a => { a.AddClip(flap); a.Clip = flap; a.PlayAutomatically = true; });
        return gull;
    }
}
