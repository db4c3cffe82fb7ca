using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// The foam a swimming body leaves: one continuous band on the surface along the way it came, narrow at its
/// tail and widening and fading behind. While it floats and moves, a point is dropped every
/// <see cref="spacing"/> metres; each piece of the band joins two neighbouring points, so piece meets piece.
/// The pieces are made once (soft-edged flat strips of one shared mesh, a few shared fading materials) and live beside
/// the body in the world, not under it, so the band stays where it was laid.
/// </summary>
public sealed class Wake : Behaviour
{
    /// <summary>Pieces of the band; one more point than pieces.</summary>
    public const int Puffs = 14;
    public const float Lifetime = 1.6f;
    /// <summary>Slowest speed (metres a second) that leaves a wake.</summary>
    public float minSpeed = 0.8f;
    /// <summary>Metres between the band's points.</summary>
    public float spacing = 0.8f;
    /// <summary>Where the band starts, behind the body's origin along its back axis (metres, before its scale).</summary>
    public float behind = 1.1f;
    /// <summary>The band's width at the tail and at its far end (metres, times the body's scale).</summary>
    public float startWidth = 0.6f, endWidth = 2.2f;
    /// <summary>
    /// For a body without a float (a shark's fin, a whale's back): how far under the surface its origin may be and
    /// still part the water. Zero: the body's float says when it is in the water.
    /// </summary>
    public float swimsWithin;
    /// <summary>Metres from the camera beyond which no wake is laid (zero: always): a far fin's is a few pixels, and
    /// each piece is a draw of its own.</summary>
    public float seenWithin;

    const float FoamAlpha = 0.5f;
    const int AlphaLevels = 16, TaperLevels = 12, FadeLevels = 10;
    const float MaxTaper = 2.5f;
    const float Overlap = 0.004f;

    /// <summary>The band's see-through levels, from the fresh tail's down to nearly nothing.</summary>
    static readonly Lazy<Material[]> Fades = new(() =>
    {
        var foam = new Color(0.93f, 0.97f, 1f);
        var list = new Material[AlphaLevels];
        for (int i = 0; i < list.Length; i++)
            list[i] = new Material("WakeFoam" + i, foam) { Transparent = true, Alpha = LevelAlpha(i), DoubleSided = true, CastsShadows = false };
        return list;
    });

    static float LevelAlpha(int level) => FoamAlpha * (1f - level / (float)AlphaLevels);

    /// <summary>
    /// Flat strips of unit length, unit wide at the near end and <c>taper</c> wide at the far end, opaque along the
    /// middle and fading to nothing at both long edges; the far end's alpha is a fraction of the near end's. One
    /// piece's far end is the next one's near end in width and in alpha, so the band runs on without a step.
    /// Indexed [taper * FadeLevels + fade].
    /// </summary>
    static readonly Lazy<Mesh[]> Strips = new(() =>
    {
        // foam heaped along both sides and thin in the middle, as a wake parts the water
        float[] across = [-0.5f, -0.36f, -0.16f, 0.16f, 0.36f, 0.5f];
        float[] soft = [0f, 1f, 0.35f, 0.35f, 1f, 0f];
        int n = across.Length;
        var indices = new List<int>();
        for (int i = 0; i + 1 < n; i++) indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + 1 + n]);
        var normals = Enumerable.Repeat(Vector3.UnitY, 2 * n).ToList();
        var meshes = new Mesh[TaperLevels * FadeLevels];
        for (int t = 0; t < TaperLevels; t++)
            for (int f = 0; f < FadeLevels; f++)
            {
                float taper = Taper(t), fade = f / (float)(FadeLevels - 1);
                var vertices = new List<Vector3>();
                var colors = new List<Color>();
                for (int i = 0; i < n; i++) { vertices.Add(new Vector3(across[i], 0f, -0.5f)); colors.Add(Color.White.WithAlpha(soft[i])); }
                for (int i = 0; i < n; i++) { vertices.Add(new Vector3(across[i] * taper, 0f, 0.5f)); colors.Add(Color.White.WithAlpha(soft[i] * fade)); }
                meshes[t * FadeLevels + f] = Mesh.FromLists(vertices, indices, normals, colors, name: $"WakeStrip{t}.{f}");
            }
        return meshes;
    });

    /// <summary>Far-to-near width of taper level <paramref name="t"/>: 1 to <see cref="MaxTaper"/>, evenly in log.</summary>
    static float Taper(int t) => MathF.Pow(MaxTaper, t / (float)(TaperLevels - 1));

    static int TaperLevel(float ratio) =>
        Math.Clamp((int)MathF.Round(MathF.Log(MathF.Max(1f, ratio)) / MathF.Log(MaxTaper) * (TaperLevels - 1)), 0, TaperLevels - 1);

    FloatInWater? floater;
    GameObject? root;
    readonly MeshRenderer[] pieces = new MeshRenderer[Puffs];
    readonly Vector3[] points = new Vector3[Puffs + 1];
    readonly float[] born = new float[Puffs + 1];
    int count;
    Vector3 lastPosition;

    /// <summary>Pieces of the band on the water now (for tests).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Puffs; i++) if (pieces[i] is { } p && p.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        floater = GetComponent<FloatInWater>();
        lastPosition = Transform.Position;
        var holder = new GameObject(Name + " Wake");
        var mesh = Strips.Value[0];
        for (int i = 0; i < Puffs; i++)
        {
            var piece = new GameObject("Foam" + i, holder.Transform);
            pieces[i] = piece.AddComponent<MeshRenderer>();
            pieces[i].Set(mesh, Fades.Value[0]);
            piece.SetActive(false);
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
        if (seenWithin > 0f && Camera.Main is { } camera
            && Vector3.DistanceSquared(camera.Transform.Position, position) > seenWithin * seenWithin)
        {
            if (count > 0) { count = 0; Lay(now); }
            return;
        }

        // points that lived their time go from the far end
        while (count > 0 && now - born[count - 1] > Lifetime) count--;
        if (InWater(position, out float surface) && speed >= minSpeed)
        {
            float scale = Transform.LocalScale.X;
            var tail = position - Transform.Forward * (behind * scale);
            var at = new Vector3(tail.X, surface + 0.03f, tail.Z);
            // the first point rides with the tail, so the band reaches right up to it; the one behind it stays
            // where it was laid until the tail is a spacing past it, and then the tail lays the next
            if (count == 0) Push(at, now);
            if (count == 1 || Flat(at - points[1]).LengthSquared() >= spacing * spacing) Push(at, now);
            else { points[0] = at; born[0] = now; }
        }
        Lay(now);
    }

    bool InWater(Vector3 position, out float surface)
    {
        if (floater.IsAlive())
        {
            surface = floater.waterLevel;
            return floater.isInWater;
        }
        surface = Config.WaterLevel;
        return swimsWithin > 0f && position.Y <= surface + 0.2f && position.Y >= surface - swimsWithin;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    void Push(Vector3 at, float now)
    {
        for (int i = Math.Min(count, Puffs); i > 0; i--) { points[i] = points[i - 1]; born[i] = born[i - 1]; }
        points[0] = at;
        born[0] = now;
        if (count < Puffs + 1) count++;
    }

    void Lay(float now)
    {
        float scale = MathF.Max(0.5f, Transform.LocalScale.X);
        var fades = Fades.Value;
        var strips = Strips.Value;
        for (int i = 0; i < Puffs; i++)
        {
            var piece = pieces[i];
            if (piece is null) continue;
            var d = i + 1 < count ? Flat(points[i + 1] - points[i]) : Vector3.Zero;
            float length = d.Length();
            if (length < 0.05f)
            {
                if (piece.GameObject.ActiveSelf) piece.GameObject.SetActive(false);
                continue;
            }
            // further back and older is wider and fainter; each end takes its own point's look
            float kNear = Age(now, i), kFar = Age(now, i + 1);
            float width = Width(kNear) * scale;
            int level = Math.Clamp((int)MathF.Round((1f - Alpha(kNear) / FoamAlpha) * AlphaLevels), 0, AlphaLevels - 1);
            float fade = Math.Clamp(Alpha(kFar) / LevelAlpha(level), 0f, 1f);
            int strip = TaperLevel(Width(kFar) / Width(kNear)) * FadeLevels + (int)MathF.Round(fade * (FadeLevels - 1));
            var t = piece.Transform;
            t.SetPositionAndRotation((points[i] + points[i + 1]) * 0.5f, MathUtil.LookRotation(d / length, Vector3.UnitY));
            // end to end, but for a sliver: where two pieces only touch, rounding leaves a dark crack between them
            t.LocalScale = new Vector3(width, 1f, length + Overlap);
            piece.Mesh = strips[strip];
            piece.Material = fades[level];
            if (!piece.GameObject.ActiveSelf) piece.GameObject.SetActive(true);
        }
    }

    /// <summary>How far point <paramref name="j"/> has gone from fresh (0) to gone (1): by its age and its place.</summary>
    float Age(float now, int j) => MathF.Max(Math.Clamp((now - born[j]) / Lifetime, 0f, 1f), j / (float)Puffs);

    float Width(float k) => MathUtil.Lerp(startWidth, endWidth, k);

    static float Alpha(float k) => FoamAlpha * (1f - k);
}
