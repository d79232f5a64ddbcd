namespace PyramidRally.Engine.Navigation;

/// <summary>
/// Binary min-heap of (cell, priority) pairs for the path search. A cell may be pushed again with a better
/// priority; the search skips the older entry when it comes out. The storage only ever grows, so a warm
/// heap does not allocate.
/// </summary>
internal sealed class NodeHeap
{
    private int[] m_cells = new int[256];
    private float[] m_keys = new float[256];
    private int m_count;

    public int Count => m_count;

    public void Clear() => m_count = 0;

    public void Push(int cell, float key)
    {
        if (m_count == m_cells.Length)
        {
            Array.Resize(ref m_cells, m_count * 2);
            Array.Resize(ref m_keys, m_count * 2);
        }
        var i = m_count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (m_keys[parent] <= key) break;
            m_cells[i] = m_cells[parent];
            m_keys[i] = m_keys[parent];
            i = parent;
        }
        m_cells[i] = cell;
        m_keys[i] = key;
    }

    public bool TryPop(out int cell, out float key)
    {
        if (m_count == 0)
        {
            cell = -1;
            key = 0;
            return false;
        }
        cell = m_cells[0];
        key = m_keys[0];
        var lastCell = m_cells[--m_count];
        var lastKey = m_keys[m_count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= m_count) break;
            if (child + 1 < m_count && m_keys[child + 1] < m_keys[child]) child++;
            if (m_keys[child] >= lastKey) break;
            m_cells[i] = m_cells[child];
            m_keys[i] = m_keys[child];
            i = child;
        }
        m_cells[i] = lastCell;
        m_keys[i] = lastKey;
        return true;
    }
}
