using System.Globalization;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Feeds a recorded run back into a session, frame by frame: the kind of frame, its input, the screen it was
/// measured on and the events that entered with it; after each frame it compares the world with the recorded hash
/// and stops at the first difference.
/// </summary>
public sealed class ReplayPlayback
{
    private int m_next;

    public ReplayPlayback(Replay replay) => Replay = replay;

    public Replay Replay { get; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Done => m_next >= Replay.Frames.Count || Divergence is not null;

    /// <summary>Frames played so far.</summary>
    public int Played => m_next;

    /// <summary>What the next frame is (a step unless the recording says otherwise).</summary>
    public FrameKind NextKind => m_next < Replay.Frames.Count ? Replay.Frames[m_next].Kind : FrameKind.Step;

    /// <summary>The first difference from the recorded world, in words, once one was found.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Before the next frame: its screen, its input, and its events (at once, or queued for the frame's start).</summary>
    public void BeforeFrame(PyramidRally.Engine.Engine engine, SessionHost host)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(host);
        if (Done) return;
        var frame = Replay.Frames[m_next];
        host.Screen = frame.Screen;
        foreach (var e in frame.Events) engine.Door.Replay(e.Event, e.AtFrameStart);
        frame.Input.ApplyTo(engine.Input);
    }

    /// <summary>After the frame: the world against the hash recorded there, if any.</summary>
    public void AfterFrame(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var index = m_next++;
        if (!Replay.Hashes.TryGetValue(index, out var recorded)) return;
        var played = WorldHash.Of(engine);
        if (played == recorded.Hash) return;
        Divergence = string.Create(CultureInfo.InvariantCulture,
            $"replay: the world differs from the recording at step {engine.Clock.FrameCount} (game time {engine.Clock.TimeExact:F2} s, frame {index + 1} of the file): {played.DifferingParts(recorded.Hash)} differ (recorded {recorded.Hash.ToText()}, played {played.ToText()})");
    }
}
