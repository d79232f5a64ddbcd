/*
 * Posts small events to an engine's door and checks when each one reaches the world. Make wires a
 * handler that adds an event's text to the watcher's Applied list, and the watcher's Update copies
 * that list into Seen, so Applied tells what has entered and Seen what had entered before a
 * frame's updates. The tests post from the test's own thread, from a second thread or through
 * Replay, then compare these lists. The last one needs no engine and checks the values a
 * WorldEvent carries.
 */
namespace PyramidRally.Engine.Tests.Core;

/// <summary>The door a world takes outside changes through: when an event enters, in what order, and what a replay lets in.</summary>
public class WorldDoorTests
{
    /// <summary>Notes, per frame, what it saw: the events the door applied before the frame's updates ran.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        public readonly List<string> Applied = new();
        /// <summary>
        /// Joins the whole list so far, not just this frame's share, so a frame before any event
        /// adds an empty string.
        /// </summary>
        protected internal override void Update() => Seen.Add(string.Join(",", Applied));
    }

    private static (Engine engine, Watcher watcher, List<(string e, bool atStart)> entered) Make()
    {
        var engine = new Engine();
        var watcher = new GameObject("watcher").AddComponent<Watcher>();
        engine.Door.Handle("note", e => watcher.Applied.Add(e.Text(0)));
        var entered = new List<(string, bool)>();
        // A "note" is listed by its text, since its kind is the same each time; any other event is
        // listed by its kind.
        engine.Door.Entered += (e, atStart) => entered.Add((e.Kind == "note" ? e.Text(0) : e.Kind, atStart));
        return (engine, watcher, entered);
    }

    [Fact]
    public void An_event_from_another_thread_waits_for_the_next_frame_and_enters_before_its_updates()
    {
        var (engine, watcher, entered) = Make();
        // This frame runs before anything is posted and gives the empty first entry expected in
        // Seen.
        engine.Step(1f / 60);
        var t = new Thread(() =>
        {
            engine.Door.Post(WorldEvent.Of("note", "a"));
            engine.Door.Post(WorldEvent.Of("note", "b"));
        });
        t.Start();
        // Joining first makes sure both posts are done, so a wait seen below is the door's and not
        // a slow thread's.
        t.Join();
        Assert.Empty(watcher.Applied); // not between frames: the world is the game thread's
        Assert.Equal(2, engine.Door.Pending);
        engine.Step(1f / 60);
        Assert.Equal(new[] { "", "a,b" }, watcher.Seen);
        Assert.Equal(new[] { ("a", true), ("b", true) }, entered);

        // An interface-only frame lets them in as well.
        var other = new Thread(() => engine.Door.Post(WorldEvent.Of("note", "c")));
        other.Start();
        other.Join();
        engine.StepInterfaceOnly();
        Assert.Equal(new[] { "a", "b", "c" }, watcher.Applied);
    }

    [Fact]
    public void On_the_game_thread_an_event_enters_at_once()
    {
        var (engine, watcher, entered) = Make();
        engine.Door.Post(WorldEvent.Of("note", "now"));
        Assert.Equal(new[] { "now" }, watcher.Applied);
        Assert.Equal(new[] { ("now", false) }, entered);
        Assert.Equal(1, engine.Door.Count);
    }

    [Fact]
    public void A_replay_drops_live_events_and_lets_in_the_recorded_ones_where_they_were()
    {
        var (engine, watcher, _) = Make();
        engine.Door.Replaying = true;
        engine.Door.Post(WorldEvent.Of("note", "live"));
        var t = new Thread(() => engine.Door.Post(WorldEvent.Of("note", "live from a thread")));
        t.Start();
        t.Join();
        // The two flags part here: "before" enters during the call, while "at start" is held until
        // the next step, yet still comes ahead of that step's Update.
        engine.Door.Replay(WorldEvent.Of("note", "before"), atFrameStart: false);
        engine.Door.Replay(WorldEvent.Of("note", "at start"), atFrameStart: true);
        Assert.Equal(new[] { "before" }, watcher.Applied);
        engine.Step(1f / 60);
        Assert.Equal(new[] { "before,at start" }, watcher.Seen);
    }

    [Fact]
    public void An_event_with_no_handler_is_logged_and_changes_nothing()
    {
        var (engine, watcher, _) = Make();
        engine.Door.Post(WorldEvent.Of("unknown", 1));
        Assert.Empty(watcher.Applied);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("no handler for the event \"unknown\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_come_back_as_they_went_in()
    {
        // The floats are hard cases for a round trip: 0.1 has no exact binary form, the second is
        // the lowest finite float and Epsilon the smallest above zero.
        var e = WorldEvent.Of("press", 0.1f, -3.4028235e38f, float.Epsilon, 42, true, false, "", "two words\nand a line");
        var back = new WorldEvent(e.Kind, e.Args);
        Assert.Equal((0.1f, -3.4028235e38f, float.Epsilon, 42, true, false, "", "two words\nand a line"),
            (back.Real(0), back.Real(1), back.Real(2), back.Number(3), back.Flag(4), back.Flag(5), back.Text(6), back.Text(7)));
        Assert.DoesNotContain('\n', e.ToString());
        Assert.Throws<ArgumentException>(() => WorldEvent.Of("two words"));
        // Eight values fill indexes 0 to 7, so 8 is one past the end.
        Assert.Throws<FormatException>(() => back.Number(8));
    }
}
