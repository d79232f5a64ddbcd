namespace PyramidRally.Engine.Navigation;

/// <summary>
/// Binary min-heap of (cell, priority) pairs for the path search. A cell may be pushed again with a better
/// priority; the search skips the older entry when it comes out. The storage only ever grows, so a warm
/// heap does not allocate.
/// </summary>
internal sealed class NodeHeap
{
    // A pair kept together: moving one up or down the heap touches one place, not two.
    private struct Entry
    {
        public float Key;
        public int Cell;
    }

    private Entry[] m_entries = new Entry[256];
    private int m_count;

    public int Count => m_count;

    public void Clear() => m_count = 0;

    public void Push(int cell, float key)
    {
        if (m_count == m_entries.Length) Array.Resize(ref m_entries, m_count * 2);
        var entries = m_entries;
        var i = m_count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (entries[parent].Key <= key) break;
            entries[i] = entries[parent];
            i = parent;
        }
        entries[i] = new Entry { Key = key, Cell = cell };
    }

    public bool TryPop(out int cell, out float key)
    {
        if (m_count == 0)
        {
            cell = -1;
            key = 0;
            return false;
        }
        var entries = m_entries;
        cell = entries[0].Cell;
        key = entries[0].Key;
        var last = entries[--m_count];
        var count = m_count;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && entries[child + 1].Key < entries[child].Key) child++;
            if (entries[child].Key >= last.Key) break;
            entries[i] = entries[child];
            i = child;
        }
        entries[i] = last;
        return true;
    }
}
