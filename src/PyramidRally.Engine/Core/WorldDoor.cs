using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace PyramidRally.Engine;

/// <summary>
/// Something from outside the fixed step's own work that changes a world: a hot key, a service's answer, a pause.
/// <see cref="Kind"/> is one word naming what happened; <see cref="Args"/> its values, words separated by single
/// spaces (made with <see cref="Of"/>, read with <see cref="Number"/>, <see cref="Real"/>, <see cref="Flag"/> and
/// <see cref="Text"/>), so a recording can write it as one line and give it back exactly.
/// </summary>
public readonly record struct WorldEvent(string Kind, string Args = "")
{
    /// <summary>
    /// An event of <paramref name="kind"/> with <paramref name="args"/>: whole numbers and floats are written
    /// invariantly (floats so they read back to the same bits), booleans as 1 or 0, texts in base64.
    /// </summary>
    public static WorldEvent Of(string kind, params object[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        if (kind.Contains(' ', StringComparison.Ordinal) || kind.Contains('\n', StringComparison.Ordinal))
            throw new ArgumentException("an event's kind is one word", nameof(kind));
        var sb = new StringBuilder();
        foreach (var a in args)
        {
            if (sb.Length > 0) sb.Append(' ');
            switch (a)
            {
                case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
                case bool b: sb.Append(b ? '1' : '0'); break;
                case string s: sb.Append(s.Length == 0 ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(s))); break;
                case int or long or short or byte: sb.Append(Convert.ToString(a, CultureInfo.InvariantCulture)); break;
                case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException($"an event cannot carry a {a?.GetType().Name ?? "null"}", nameof(args));
            }
        }
        return new WorldEvent(kind, sb.ToString());
    }

    private string Field(int index)
    {
        var parts = Args.Split(' ');
        if (index < 0 || index >= parts.Length || Args.Length == 0)
            throw new FormatException($"the \"{Kind}\" event has no value {index}");
        return parts[index];
    }

    public int Number(int index) => int.Parse(Field(index), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public float Real(int index) => float.Parse(Field(index), NumberStyles.Float, CultureInfo.InvariantCulture);
    public bool Flag(int index) => Field(index) == "1";

    public string Text(int index)
    {
        var f = Field(index);
        return f == "-" ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(f));
    }

    public override string ToString() => Args.Length == 0 ? Kind : Kind + " " + Args;
}

/// <summary>
/// The one door through which a world takes in what is not its fixed step's own work. Whoever notices something
/// (the window's hot keys, a service's thread) posts an event; the engine applies it, on the game thread, with the
/// handler registered for its kind, at a frame boundary, and tells <see cref="Entered"/> (the recorder writes it
/// there, stamped with the frame it came before). A replay feeds the recorded events back and shuts the door to
/// live ones.
/// </summary>
/// <remarks>
/// An event posted on the game thread is applied at once. Posted between frames (the window's keys, its input),
/// nothing of the world runs between then and the next frame, so it is the same as applying it when that frame
/// begins, which is where a replay applies it. (A service that answers on the game thread in the middle of a frame,
/// as the tests' scripted network does, is applied there too; its replay would apply it as that frame begins.) An
/// event posted from another thread waits in a queue for the start of the next frame (a step or an interface-only
/// frame), so background threads never touch a world between two frames' boundaries.
/// </remarks>
public sealed class WorldDoor
{
    private readonly Engine m_engine;
    private readonly Dictionary<string, Action<WorldEvent>> m_handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<WorldEvent> m_queue = new();
    private readonly Queue<WorldEvent> m_replayQueue = new();
    private bool m_delivering;
    private int m_gameThreadId = Environment.CurrentManagedThreadId;

    internal WorldDoor(Engine engine) => m_engine = engine;

    /// <summary>
    /// Told of every event as it enters the world, in order (the recorder listens here); the flag is true for one
    /// that waited and entered as a frame began, false for one applied at once.
    /// </summary>
    public event Action<WorldEvent, bool>? Entered;

    /// <summary>A replay is playing: live events are dropped, only <see cref="Replay"/> lets any in.</summary>
    public bool Replaying { get; set; }

    /// <summary>Events that entered so far.</summary>
    public long Count { get; private set; }

    /// <summary>Events waiting for the next frame (posted from other threads).</summary>
    public int Pending => m_queue.Count;

    /// <summary>The game thread (the engine's, unless a host steps it from another).</summary>
    public void BindToCurrentThread() => m_gameThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Registers what an event of <paramref name="kind"/> does to the world (one handler per kind; the last wins).</summary>
    public void Handle(string kind, Action<WorldEvent> apply)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(apply);
        m_handlers[kind] = apply;
    }

    public bool Handles(string kind) => m_handlers.ContainsKey(kind);

    /// <summary>
    /// Lets an event in: on the game thread at once, from any other thread at the start of the next frame. Dropped
    /// while a replay plays.
    /// </summary>
    public void Post(WorldEvent e)
    {
        if (Replaying) return;
        if (Environment.CurrentManagedThreadId == m_gameThreadId) Apply(e);
        else m_queue.Enqueue(e);
    }

    /// <summary>
    /// A recorded event, at the boundary it was recorded at: applied at once, or, when <paramref name="atFrameStart"/>,
    /// as the next frame begins (where a queued one entered).
    /// </summary>
    public void Replay(WorldEvent e, bool atFrameStart)
    {
        if (atFrameStart) m_replayQueue.Enqueue(e);
        else Apply(e);
    }

    /// <summary>Applies what waits in the queue; the engine calls it as every frame begins.</summary>
    internal void Deliver()
    {
        if (m_replayQueue.Count == 0 && m_queue.IsEmpty) return;
        m_delivering = true;
        try
        {
            while (m_replayQueue.TryDequeue(out var r)) Apply(r);
            for (var n = m_queue.Count; n > 0 && m_queue.TryDequeue(out var e); n--)
                if (!Replaying) Apply(e);
        }
        finally
        {
            m_delivering = false;
        }
    }

    private void Apply(WorldEvent e)
    {
        Count++;
        Entered?.Invoke(e, m_delivering);
        if (!m_handlers.TryGetValue(e.Kind, out var handler))
        {
            m_engine.Log.Error($"door: no handler for the event \"{e.Kind}\"; it changes nothing");
            return;
        }
        var previous = Engine.HasCurrent ? Engine.Current : null;
        m_engine.MakeCurrent();
        try
        {
            handler(e);
        }
        finally
        {
            if (previous is not null && previous != m_engine) previous.MakeCurrent();
        }
    }
}
