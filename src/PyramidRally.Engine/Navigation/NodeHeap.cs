using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
        // Indexes stay below the count, which stays within the storage: read without bounds checks.
        ref var first = ref MemoryMarshal.GetArrayDataReference(m_entries);
        var i = m_count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            ref var up = ref Unsafe.Add(ref first, parent);
            if (up.Key <= key) break;
            Unsafe.Add(ref first, i) = up;
            i = parent;
        }
        Unsafe.Add(ref first, i) = new Entry { Key = key, Cell = cell };
    }

    public bool TryPop(out int cell, out float key)
    {
        if (m_count == 0)
        {
            cell = -1;
            key = 0;
            return false;
        }
        ref var first = ref MemoryMarshal.GetArrayDataReference(m_entries);
        cell = first.Cell;
        key = first.Key;
        var last = Unsafe.Add(ref first, --m_count);
        var count = m_count;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            // The right child only when it is strictly smaller, picked without a branch: which side wins is a coin
            // toss the processor cannot guess.
            if (child + 1 < count) child += Unsafe.Add(ref first, child + 1).Key < Unsafe.Add(ref first, child).Key ? 1 : 0;
            ref var down = ref Unsafe.Add(ref first, child);
            if (down.Key >= last.Key) break;
            Unsafe.Add(ref first, i) = down;
            i = child;
        }
        Unsafe.Add(ref first, i) = last;
        return true;
    }
}
