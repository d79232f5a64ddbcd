using System.Collections.Concurrent;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Hands work from other threads (the advertising network reports from its own) to the game thread, where it runs
/// at the start of the next frame. One per engine: it lives on the ad service's persistent object, and whoever
/// posts holds a reference to it, so two engines in one process never share a queue.
/// </summary>
public sealed class GameThread : Behaviour
{
    private readonly ConcurrentQueue<Action> m_queue = new();
    private int m_gameThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Work waiting for the next frame.</summary>
    public int Pending => m_queue.Count;

    /// <summary>Runs <paramref name="action"/> now when called on the game thread, else at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Environment.CurrentManagedThreadId == m_gameThreadId) action();
        else m_queue.Enqueue(action);
    }

    /// <summary>Always queues, even on the game thread: the work runs at the next frame.</summary>
    public void PostLater(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue(action);
    }

    protected override void Awake() => m_gameThreadId = Environment.CurrentManagedThreadId;

    protected override void Update() => Drain();

    /// <summary>Runs what was posted so far (on the game thread).</summary>
    public void Drain()
    {
        // Only what was there when the drain began: work posted while draining waits for the next frame.
        for (var n = m_queue.Count; n > 0 && m_queue.TryDequeue(out var a); n--) a();
    }
}
