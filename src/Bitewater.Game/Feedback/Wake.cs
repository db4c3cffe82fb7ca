using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Foam left behind a swimming body: while it floats and moves, puffs of foam are laid on the surface at
/// its tail, spread and fade. The puffs are made once (a fixed ring, reused oldest first) and live beside
/// the body in the world, not under it, so they stay where they were laid.
/// </summary>
public sealed class Wake : Behaviour
{
    public const int Puffs = 14;
    public const float Lifetime = 1.3f;
    /// <summary>Slowest speed (metres a second) that leaves a wake.</summary>
    public float minSpeed = 0.8f;
    public float interval = 0.11f;
    /// <summary>Where the foam is laid, behind the body's origin, along its back axis (metres, before its scale).</summary>
    public float behind = 1.1f;

    static readonly Color Foam = new(0.93f, 0.97f, 1f);

    FloatInWater? floater;
    GameObject? root;
    readonly Transform[] puffs = new Transform[Puffs];
    readonly float[] born = new float[Puffs];
    int next;
    float lastLaid;
    Vector3 lastPosition;

    /// <summary>Puffs on the water now (for tests).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Puffs; i++) if (puffs[i] is { } p && p.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        floater = GetComponent<FloatInWater>();
        lastPosition = Transform.Position;
        var holder = new GameObject(Name + " Wake");
        var mesh = ModelObjects.MeshOf(Primitive.Cylinder);
        var material = ModelObjects.MaterialOf(Foam);
        for (int i = 0; i < Puffs; i++)
        {
            var puff = new GameObject("Foam" + i, holder.Transform);
            puff.AddComponent<MeshRenderer>().Set(mesh, material);
            puff.SetActive(false);
            puffs[i] = puff.Transform;
            born[i] = -10f;
        }
        root = GameObject.Instantiate(holder);
    }

    protected override void OnDestroy()
    {
        if (root.IsAlive()) GameObject.Destroy(root);
    }

    protected override void Update()
    {
        float now = Time.GameTime, dt = Time.DeltaTime;
        var position = Transform.Position;
        float speed = dt > 0f ? Vector3.Distance(position, lastPosition) / dt : 0f;
        lastPosition = position;
        if (root is null) return;

        bool swimming = floater.IsAlive() && floater.isInWater;
        if (swimming && speed >= minSpeed && now - lastLaid >= interval)
        {
            lastLaid = now;
            var p = puffs[next];
            born[next] = now;
            next = (next + 1) % Puffs;
            float scale = Transform.LocalScale.X;
            var at = position - Transform.Forward * (behind * scale);
            p.Position = new Vector3(at.X, (floater!.waterLevel) + 0.03f, at.Z);
            p.GameObject.SetActive(true);
        }

        for (int i = 0; i < Puffs; i++)
        {
            var p = puffs[i];
            if (p is null || !p.GameObject.ActiveSelf) continue;
            float k = (now - born[i]) / Lifetime;
            if (k >= 1f || k < 0f) { p.GameObject.SetActive(false); continue; }
            // spreads out and thins away
            float size = (0.35f + 1.1f * k) * MathF.Max(0.5f, Transform.LocalScale.X);
            p.LocalScale = new Vector3(size, 0.02f * (1f - k), size);
        }
    }
}
