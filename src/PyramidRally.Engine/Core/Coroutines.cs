/*
 * Runs iterator methods as routines that pause between frames. Start advances a new routine at
 * once to its first wait; from then on Tick, called once per game step, checks each routine's wait
 * and lets Advance move it on to the next one. What was yielded is kept on the Coroutine as a wake
 * time, a wake frame or a condition. Stopping only sets IsDone, and the list is pruned at the end
 * of Tick, so a routine may stop itself or others while the list is walked.
 */
using System.Collections;

namespace PyramidRally.Engine;

/// <summary>Yield this from a waiting routine to wait seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running waiting routine.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Innermost routine on top; the ones beneath wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> m_stack = new();
    internal double m_wakeAt;
    internal Func<bool>? m_until;
    internal int m_wakeFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        m_stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}

/// <summary>Runs waiting routines once per frame, after the per-frame updates.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> m_running = new();
    private readonly Engine m_engine;

    internal CoroutineRunner(Engine engine) => m_engine = engine;

    public int Count => m_running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Listed before its first run, so a StopAll made during that run reaches it too.
        m_running.Add(co);
        // A routine runs up to its first wait at once, as the platform does.
        Advance(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in m_running)
            if (co.Owner == owner) co.IsDone = true;
    }

    internal void Clear() => m_running.Clear();

    internal void Tick()
    {
        var now = m_engine.Clock.TimeExact;
        // Routines started during this pass have already run to their first wait, so they are left
        // for the next Tick.
        var count = m_running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = m_running[i];
            if (co.IsDone) continue;
            // A hidden owner ends its routines for good; merely disabling the behaviour does not.
            if (!co.Owner.IsAlive() || !co.Owner.GameObject.ActiveInHierarchy) { co.IsDone = true; continue; }
            if (co.m_until is not null)
            {
                if (!co.m_until()) continue;
                co.m_until = null;
            }
            else if (now + 1e-9 < co.m_wakeAt || m_engine.Clock.FrameCount < co.m_wakeFrame) continue;
            Advance(co);
        }
        m_running.RemoveAll(c => c.IsDone);
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone && co.m_stack.Count > 0)
        {
            var top = co.m_stack.Peek();
            if (!top.MoveNext())
            {
                co.m_stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    co.m_wakeAt = m_engine.Clock.TimeExact + w.Seconds;
                    // Zero lets time alone decide: a wait of 0 seconds begun in an update resumes
                    // in that same frame's Tick.
                    co.m_wakeFrame = 0;
                    return;
                case WaitUntil u:
                    co.m_until = u.Condition;
                    return;
                case IEnumerator nested:
                    co.m_stack.Push(nested);
                    continue;
                default:
                    co.m_wakeAt = 0; // next frame
                    // Yielding null in an update of frame 10 gives 11, so frame 10's own Tick
                    // passes it over.
                    co.m_wakeFrame = m_engine.Clock.FrameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
    }
}
