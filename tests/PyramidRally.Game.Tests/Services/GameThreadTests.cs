/*
 * Runs two engines side by side and checks that work posted from another thread runs only in a
 * frame of the engine that owns the queue. GetInst follows the current engine, so the first queue
 * is fetched before the second harness is made.
 */
using System.Collections.Concurrent;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Services;

/// <summary>The hand-over queue belongs to its engine.</summary>
public class GameThreadTests
{
    [Fact]
    public void Work_posted_from_another_thread_waits_for_the_next_frame_of_its_own_engine()
    {
        using var a = new GameHarness();
        a.Frames(1);
        var queueA = AdManager.GetInst().GetComponent<GameThread>()!;
        using var b = new GameHarness();
        b.Frames(1);
        var queueB = AdManager.GetInst().GetComponent<GameThread>()!;
        Assert.NotSame(queueA, queueB);

        var ran = new ConcurrentQueue<string>();
        var poster = new Thread(() =>
        {
            queueA.Post(() => ran.Enqueue("a"));
            queueB.Post(() => ran.Enqueue("b"));
        });
        poster.Start();
        // Join makes sure both posts are done, so an empty list means waiting work, not a slow
        // thread.
        poster.Join();
        Assert.Empty(ran);
        b.Frames(1);
        Assert.Equal(new[] { "b" }, ran);
        a.Frames(1);
        Assert.Equal(new[] { "b", "a" }, ran);
        // On the game thread itself, work runs at once.
        queueA.Post(() => ran.Enqueue("now"));
        Assert.Equal("now", ran.Last());
    }
}
