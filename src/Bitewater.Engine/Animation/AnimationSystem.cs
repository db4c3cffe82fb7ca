namespace Bitewater.Engine;

/// <summary>Advances every enabled <see cref="Animation"/> and <see cref="Animator"/> after Update, in game time.</summary>
public sealed class AnimationSystem : EngineSystem
{
    // PERF: one list reused for the whole run; removals leave a hole that is compacted after the pass
    readonly List<AnimationPlayer?> players = new();
    bool hasHoles;

    public override int Order => 100;
    public int Count => players.Count;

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
        for (int i = 0; i < count; i++)
        {
            var p = players[i];
            if (p is null || !p.IsActiveAndEnabled) continue;
            try { p.Tick(dt); }
            catch (Exception e) { Log.Exception(e, $"AnimationSystem > animating '{p.Name}' failed"); }
        }
        if (hasHoles)
        {
            players.RemoveAll(static p => p is null);
            hasHoles = false;
        }
    }
}
