using System.Collections.Concurrent;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Hands work from other threads (the advertising service reports from its own) to the game thread, where it runs
/// at the start of the next frame.
/// </summary>
public sealed class GameThread : Behaviour
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_mainThreadId = -1;

    /// <summary>Runs <paramref name="action"/> now when called on the game thread, else at the next frame.</summary>
    public static void Post(Action action)
    {
        if (Environment.CurrentManagedThreadId == s_mainThreadId) action();
        else s_queue.Enqueue(action);
    }

    /// <summary>Makes the calling thread the game thread and drops work left from an earlier run.</summary>
    public static void Reset()
    {
        s_mainThreadId = Environment.CurrentManagedThreadId;
        s_queue.Clear();
    }

    protected override void Awake() => s_mainThreadId = Environment.CurrentManagedThreadId;

    protected override void Update()
    {
        while (s_queue.TryDequeue(out var a)) a();
    }
}
