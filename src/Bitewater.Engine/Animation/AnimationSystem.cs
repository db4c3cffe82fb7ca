using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// Advances every enabled <see cref="Animation"/> and <see cref="Animator"/> after Update, in game time.
/// Time and events run every frame; the pose is written every frame near the main camera, every
/// <see cref="DistantPoseInterval"/>th frame beyond <see cref="NearDistance"/>, and every
/// <see cref="HiddenPoseInterval"/>th frame out of its view (staggered, so the work spreads over frames).
/// Without a camera everything poses every frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    // PERF: one list reused for the whole run; removals leave a hole that is compacted after the pass
    readonly List<AnimationPlayer?> players = new();
    bool hasHoles;

    public override int Order => 100;
    public int Count => players.Count;

    /// <summary>Reduce the pose rate of what is far or out of view (on by default).</summary>
    public bool ReducedRateOutOfSight { get; set; } = true;
    /// <summary>Metres from the camera within which everything poses every frame.</summary>
    public float NearDistance { get; set; } = 30f;
    public int DistantPoseInterval { get; set; } = 2;
    public int HiddenPoseInterval { get; set; } = 4;
    /// <summary>How far around its origin an animated object may reach, for the view test.</summary>
    public float ReachRadius { get; set; } = 2.5f;

    /// <summary>Poses written in the last frame (for benchmarks and tests).</summary>
    public int PosedLastFrame { get; private set; }

    internal void Register(AnimationPlayer p)
    {
        if (!players.Contains(p)) players.Add(p);
    }

    internal void Unregister(AnimationPlayer p)
    {
        int i = players.IndexOf(p);
        if (i < 0) return;
        players[i] = null;
        hasHoles = true;
    }

    protected internal override void AfterUpdate()
    {
        float dt = Host.Time.FrameDelta;
        int count = players.Count;
        var camera = ReducedRateOutOfSight && dt > 0f ? Camera.Main : null;
        var view = camera?.View ?? default;
        int frame = Host.Time.FrameCount;
        float near2 = NearDistance * NearDistance;
        int posed = 0;
        for (int i = 0; i < count; i++)
        {
            var p = players[i];
            if (p is null || !p.IsActiveAndEnabled) continue;
            bool pose = true;
            if (camera is not null)
            {
                var at = p.Transform.Position;
                if (Vector3.DistanceSquared(at, view.Position) > near2)
                {
                    int every = view.Intersects(at, ReachRadius) ? DistantPoseInterval : HiddenPoseInterval;
                    pose = every <= 1 || (frame + i) % every == 0;
                }
            }
            if (pose) posed++;
            try { p.Tick(dt, pose); }
            catch (Exception e) { Log.Exception(e, $"AnimationSystem > animating '{p.Name}' failed"); }
        }
        PosedLastFrame = posed;
        if (hasHoles)
        {
            players.RemoveAll(static p => p is null);
            hasHoles = false;
        }
    }
}
