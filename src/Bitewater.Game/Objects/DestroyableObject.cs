using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Hit points on a thing that can be bitten to pieces. When they run out it tells its listeners (the scoring
/// object beside it scores, a spawner parks the actor) and then scatters experience pickups where it died.
/// </summary>
public class DestroyableObject : Behaviour
{
    /// <param name="obj">the object that was destroyed</param>
    /// <param name="source">the object that dealt the last damage; may be null</param>
    public delegate void SimpleDelegate(DestroyableObject obj, GameObject? source);

    // PERF: listeners come and go each time a pooled actor is spawned and parked; a list keeps them without the
    // new delegate that adding to or taking from a multicast one makes. Same order and the same rules: the last
    // of equal handlers goes first, and a death tells those that listened when it began.
    readonly List<SimpleDelegate> listeners = new(4);

    public event SimpleDelegate? onObjectDestroyed
    {
        add { if (value is not null) listeners.Add(value); }
        remove
        {
            if (value is null) return;
            int i = listeners.LastIndexOf(value);
            if (i >= 0) listeners.RemoveAt(i);
        }
    }
    public int hp = 1;
    /// <summary>Pickups dropped at destruction; the scoring object sets it from its kind.</summary>
    public int xp = 1;
    public int totalHp;
    public bool destroyed;

    bool started;

    protected override void Start()
    {
        destroyed = false;
        totalHp = hp;
        started = true;
    }

    public void ApplyDamage(int amount, GameObject? source)
    {
        if (destroyed) return;
        int left = hp - amount;
        hp = Math.Max(left, 0);
        if (left <= 0) Die(source);
    }

    public void Die(GameObject? source)
    {
        if (destroyed) return;
        destroyed = true;
        int n = listeners.Count;
        if (n > 0)
        {
            var called = System.Buffers.ArrayPool<SimpleDelegate>.Shared.Rent(n);
            listeners.CopyTo(called);
            try
            {
                for (int i = 0; i < n; i++) called[i](this, source);
            }
            finally
            {
                Array.Clear(called, 0, n);
                System.Buffers.ArrayPool<SimpleDelegate>.Shared.Return(called);
            }
        }
        // the handlers may have moved the object (a spawner parks it): the drop goes where it is now
        var root = GameRoot.instance;
        if (root.IsAlive() && root.game.IsAlive()) root.game.GenerateXPDrop(xp, Transform.Position);
    }

    /// <summary>Alive again with full hit points, for a pooled actor that is reused.</summary>
    public void Resurrect()
    {
        destroyed = false;
        // before its first frame the authored hit points are still the full ones
        if (started) hp = totalHp;
    }
}
