/*
 * Animates a ring of sparks purely from elapsed time. Build makes the template with its sphere
 * children, Awake collects them, and OnEnable restarts the clock before Update moves them. No
 * position carries over between frames, so a pooled copy replays from the start when enabled
 * again.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The crocodile's level-up: a ring of golden sparks that rises and opens around it, then goes back to
/// the pool.
/// </summary>
public sealed class LevelUpEffect : Behaviour
{
    public const int Sparks = 10;
    public const float Duration = 1.4f;

    public static readonly Prefab Template = new("LevelUpEffect", Build);

    float started;
    Transform[] sparks = [];

    static GameObject Build()
    {
        var go = new GameObject("LevelUpEffect");
        var mesh = ModelObjects.MeshOf(Primitive.Sphere);
        var material = ModelObjects.MaterialOf(new Color(1f, 0.85f, 0.25f), emissive: true);
        for (int i = 0; i < Sparks; i++)
        {
            var spark = new GameObject("Spark" + i, go.Transform);
            spark.AddComponent<MeshRenderer>().Set(mesh, material);
        }
        // Added after the sparks, because Awake counts the children.
        go.AddComponent<LevelUpEffect>();
        go.AddComponent<DespawnAfterTimeout>(d => d.despawnTimeout = Duration);
        return go;
    }

    protected override void Awake()
    {
        sparks = new Transform[Transform.ChildCount];
        for (int i = 0; i < sparks.Length; i++) sparks[i] = Transform.GetChild(i);
    }

    protected override void OnEnable()
    {
        started = Time.GameTime;
        // Resets the pose at once, so the end of the last run is not seen.
        Place(0f);
    }

    protected override void Update() => Place(MathUtil.Clamp01((Time.GameTime - started) / Duration));

    void Place(float k)
    {
        // At k = 0.5 radius and height are both 1.4 and size is 0.23; squaring k holds back most
        // of the shrinking until late.
        float radius = 0.6f + 1.6f * k;
        float height = 0.3f + 2.2f * k;
        float size = 0.28f * (1f - k * k) + 0.02f;
        for (int i = 0; i < sparks.Length; i++)
        {
            float a = MathF.Tau * i / sparks.Length + k * 2.5f;
            sparks[i].LocalPosition = new Vector3(MathF.Cos(a) * radius, height + 0.25f * MathF.Sin(a * 2f), MathF.Sin(a) * radius);
            sparks[i].LocalScale = new Vector3(size);
        }
    }
}
