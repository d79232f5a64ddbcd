namespace PyramidRally.Engine.Tweening;

/// <summary>
/// A timeline of tweens, pauses and callbacks played one after another. The timeline as a whole runs linearly
/// (unless given an easing of its own); each tween in it keeps its own easing and takes its start values when the
/// playhead reaches it. If a tween in it ends quietly (its target is gone), the whole sequence ends quietly.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item
    {
        public Item(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public double Start { get; }
        public Tween? Tween { get; }
        public Action? Callback { get; }
    }

    private readonly List<Item> m_items = new();
    private double m_length;
    private int m_next;

    internal Sequence(TweenManager manager, EngineObject? target)
        : base(manager, target, 0f, Ease.Linear)
    {
    }

    /// <summary>Number of entries (tweens, intervals and callbacks) on the timeline.</summary>
    public int ItemCount => m_items.Count;

    /// <summary>Puts a tween at the current end of the timeline; the tween no longer runs on its own.</summary>
    /// <exception cref="InvalidOperationException">The tween already started, ended, or belongs to a sequence.</exception>
    public Sequence Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this || tween.m_owner is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException("only a tween that has not started can be appended");
        for (var s = m_owner; s is not null; s = s.m_owner)
            if (s == tween) throw new InvalidOperationException("a sequence cannot contain itself");
        tween.m_owner = this;
        Add(new Item(m_length, tween, null), tween.Duration);
        return this;
    }

    /// <summary>Adds empty time at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        Add(new Item(m_length, null, null), seconds > 0f ? seconds : 0f);
        return this;
    }

    /// <summary>Adds a zero-length step at the end of the timeline that runs <paramref name="callback"/> as the playhead passes it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        Add(new Item(m_length, null, callback), 0f);
        return this;
    }

    private void EnsureOpen()
    {
        if (!IsActive) throw new InvalidOperationException("the sequence has already ended");
        // Its place in the outer timeline was fixed when it was appended.
        if (m_owner is not null) throw new InvalidOperationException("a sequence inside another sequence cannot grow");
    }

    private void Add(Item item, float length)
    {
        m_items.Add(item);
        m_length += length;
        Duration = (float)m_length;
    }

    private protected override void Begin()
    {
    }

    private protected override void Render(double time)
    {
        // The playhead, after the sequence's own easing (linear by default).
        var head = time >= Duration ? m_length : m_length * Math.Clamp(Progress(time), 0f, 1f);
        while (m_next < m_items.Count)
        {
            var item = m_items[m_next];
            if (head + TimeEpsilon < item.Start) break;
            var tween = item.Tween;
            if (tween is null)
            {
                m_next++;
                if (item.Callback is null) continue;
                try
                {
                    item.Callback();
                }
                catch (Exception e)
                {
                    Report("callback", e);
                }
                if (!IsActive) return;
                continue;
            }
            if (tween.IsActive)
            {
                tween.GoTo(head - item.Start);
                if (!IsActive) return;
                if (tween.m_failed)
                {
                    EndQuietly();
                    return;
                }
                if (tween.IsActive) break;
            }
            m_next++;
        }
    }
}
