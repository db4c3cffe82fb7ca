/*
 * Runs iterator routines in slices: Step advances one until it yields something to wait for,
 * stores that wait on the Coroutine, and ResumeAll tests it with Ready once per frame. Start runs
 * the first slice immediately and lists the routine only if it is still unfinished. Stopping just
 * sets IsDone; ResumeAll skips such routines and removes them at the end of its pass.
 */
using System.Collections;

namespace Bitewater.Engine;

/// <summary>Yield this to wait a number of game seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    /// <summary>
    /// The started routine lies at the bottom and the innermost nested one on top; only the top is
    /// advanced.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Due time on the clock that realtime selects; 0 means the next frame will do.
    /// </summary>
    internal double resumeAt;
    internal bool realtime;
    internal Func<bool>? until;
    internal Coroutine? waitingFor;
    /// <summary>
    /// Keeps a routine to one step per frame, so one started during Update is not resumed by the
    /// same frame's ResumeAll.
    /// </summary>
    internal int lastStepFrame;

    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }
}

/// <summary>Runs routines once per frame, after Update.</summary>
internal sealed class CoroutineScheduler(GameHost host)
{
    readonly List<Coroutine> running = new();

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"{owner.GetType().Name} > can't start a routine on an inactive object '{owner.Name}'");
            c.IsDone = true;
            return c;
        }
        // the first part runs at once, as a call would
        Step(c);
        if (!c.IsDone) running.Add(c);
        return c;
    }

    /// <summary>
    /// Only flags the routine, so it can be called while ResumeAll is walking the list without
    /// shifting its indices.
    /// </summary>
    public void Stop(Coroutine c) => c.IsDone = true;

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsDone = true;
    }

    public void StopAllOn(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner.GameObject == go) running[i].IsDone = true;
    }

    public void ResumeAll()
    {
        int frame = host.Time.FrameCount;
        // Indexed because a step may start routines that append to the list, which would break a
        // foreach; those were already stepped this frame and are skipped.
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.lastStepFrame == frame) continue;
            if (Ready(c)) Step(c);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    bool Ready(Coroutine c)
    {
        // Stopped and failed routines count as done too, so a waiter is released in those cases.
        // If the awaited routine sits later in the list, the waiter resumes a frame after it ends.
        if (c.waitingFor is not null) return c.waitingFor.IsDone;
        if (c.until is not null) return c.until();
        double now = c.realtime ? host.Time.RealtimeSinceStartup : host.Time.GameTime;
        return now >= c.resumeAt;
    }

    void Step(Coroutine c)
    {
        c.lastStepFrame = host.Time.FrameCount;
        // Clears the previous wait first, because Ready checks waitingFor and until before the
        // clock and a leftover would mask the new one.
        c.waitingFor = null;
        c.until = null;
        c.realtime = false;
        c.resumeAt = 0;
        while (!c.IsDone)
        {
            if (c.stack.Count == 0) { c.IsDone = true; return; }
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.owner.GetType().Name} > routine failed");
                // A failure ends the whole stack: outer iterators are not resumed after a nested
                // one throws.
                c.IsDone = true;
                return;
            }
            // A finished nested iterator hands back to its parent within the same frame.
            if (!more) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // At game time 10, a wait of 0.5 is due at 10.5 and resumes on the first pass
                    // at or after that. A wait of 0 still gives up the rest of this frame.
                    c.resumeAt = host.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.realtime = true;
                    c.resumeAt = host.Time.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    // A condition that already holds costs no frame, and the same goes for a
                    // finished coroutine below.
                    if (w.Condition()) continue;
                    c.until = w.Condition;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.waitingFor = other;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
