using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Small life a map adds without game rules: crabs walking their loops round rocks and island shores
/// (knocked loose, they are left to physics), and the voices of a place (gulls, a ship's horn, café chatter).
/// </summary>
public static class LittleLives
{
    /// <summary>A crab at each centre, walking a square loop of <paramref name="radius"/> round it on the ground.</summary>
    public static MapEntry LoopingCrabs(string name, float radius, params Vector2[] centres) => new(name, c =>
    {
        var root = new GameObject(name);
        for (int i = 0; i < centres.Length; i++)
        {
            var points = new Transform?[4];
            for (int k = 0; k < 4; k++)
            {
                // a square with its corners on the circle, the first to the east
                float a = k * MathF.PI / 2f + i * 0.7f;
                var at = Ground(c.Layout, centres[i] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                var point = new GameObject($"{name} {i} point {k}", root.Transform);
                point.Transform.Position = at;
                points[k] = point.Transform;
            }
            var crab = Crab(i);
            crab.Transform.SetParent(root.Transform, false);
            crab.Transform.Position = points[3]!.Position;
            crab.AddComponent<SpiderController>(s => { s.walkPoints = points; s.walkSpeed = 0.8f; s.turnSpeed = 120f; });
        }
        return root;
    });

    /// <summary>An unseen voice of the place at a spot, heard close by, every <paramref name="every"/> seconds or so.</summary>
    /// <param name="sounds">asked for when the map is built: a definition made as the scenes are listed waits on no sound</param>
    public static MapEntry Voice(string name, Vector3 position, float every, Func<AudioClip[]> sounds) => new(name, _ =>
    {
        var clips = sounds();
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MinDistance = 6f; a.MaxDistance = 90f; a.Volume = 0.6f; });
        go.AddComponent<PlayerZibb>(z => { z.sounds = Array.ConvertAll(clips, x => (AudioClip?)x); z.frequency = every; });
        return go;
    });

    /// <summary>
    /// Two long pale beams from a lighthouse's lamp room, sweeping round: a landmark seen from anywhere on the
    /// water at night. Cheap: two cones of one shared glowing material.
    /// </summary>
    public static MapEntry LighthouseBeams(string name, Vector3 lamp, float length) => new(name, _ =>
    {
        var go = new GameObject(name);
        go.Transform.Position = lamp;
        var turn = new GameObject("Turn", go.Transform);
        turn.AddComponent<TurningBeam>(t => t.speed = 36f);
        var material = ModelObjects.MaterialOf(BeamLight, emissive: true, alpha: 0.16f);
        foreach (float side in new[] { 1f, -1f })
        {
            // a cone's tip at the lamp, opening out level both ways and dipping a little towards the sea
            var beam = new GameObject("Beam", turn.Transform);
            var rotation = MathUtil.Euler(side * 87.5f, 0f, 0f);
            beam.Transform.LocalRotation = rotation;
            beam.Transform.LocalPosition = -Vector3.Transform(Vector3.UnitY, rotation) * (length / 2);
            beam.Transform.LocalScale = new Vector3(length * 0.12f, length, length * 0.12f);
            beam.AddComponent<MeshRenderer>().Set(ModelObjects.MeshOf(Primitive.Cone), material);
        }
        return go;
    });

    static readonly Color BeamLight = Color.FromHex("#FFF4C8");

    static Vector3 Ground(MapLayout layout, Vector2 xz) =>
        new(xz.X, layout.GroundHeightAt(xz.X, xz.Y) ?? 0f, xz.Y);

    static GameObject Crab(int variant)
    {
        var design = ModelCatalog.Get(ModelKinds.Crab, variant % 3);
        var go = ModelObjects.Build(design);
        go.Name = "Rock Crab";
        // kept out of ground contacts, like every walker moved by hand
        go.Layer = GameLayers.Walkers;
        go.AddComponent<BoxCollider>(b => { b.Center = design.ColliderCenter; b.Size = design.ColliderSize; });
        // walked by hand until something knocks it loose
        go.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.Mass = 1f; });
        go.AddComponent<WakeOnTouch>();
        var walk = PoseClips.Make(design, ["Shell", "Legs", "ClawL", "ClawR"], "Scuttle", 0.5f, WrapMode.Loop, AnimalModels.CrabWalk);
        go.AddComponent<Engine.Animation>(a => { a.AddClip(walk); a.Clip = walk; });
        return go;
    }
}
