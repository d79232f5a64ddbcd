using PyramidRally.Engine.Navigation;

namespace PyramidRally.Engine.Tests.Navigation;

/// <summary>
/// The path search's heap hands out its entries in the order a plain binary heap does, ties included: which of two
/// equal priorities comes out first decides a cell's parent, so the paths (and every seeded match) depend on it.
/// </summary>
public class NodeHeapTests
{
    /// <summary>The binary heap as written plainly: the smaller child, the left one on a tie, and a stop at a child not below.</summary>
    private sealed class PlainHeap
    {
        private readonly List<(float Key, int Cell)> m_items = new();

        public void Push(int cell, float key)
        {
            m_items.Add((key, cell));
            var i = m_items.Count - 1;
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (m_items[parent].Key <= key) break;
                m_items[i] = m_items[parent];
                i = parent;
            }
            m_items[i] = (key, cell);
        }

        public bool TryPop(out int cell, out float key)
        {
            if (m_items.Count == 0)
            {
                cell = -1;
                key = 0;
                return false;
            }
            (key, cell) = m_items[0];
            var last = m_items[^1];
            m_items.RemoveAt(m_items.Count - 1);
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= m_items.Count) break;
                if (child + 1 < m_items.Count && m_items[child + 1].Key < m_items[child].Key) child++;
                if (m_items[child].Key >= last.Key) break;
                m_items[i] = m_items[child];
                i = child;
            }
            if (m_items.Count > 0) m_items[i] = last;
            return true;
        }
    }

    [Theory]
    // Priorities from a handful of values (ties everywhere), from steps of a path's costs, and nearly all different.
    [InlineData(1, 4)]
    [InlineData(2, 12)]
    [InlineData(3, 1000)]
    [InlineData(4, 100000)]
    public void Pops_come_in_the_plain_heap_order_ties_and_all(int seed, int distinctKeys)
    {
        var rng = new Random(seed);
        var heap = new NodeHeap();
        var plain = new PlainHeap();
        var popped = 0;
        for (var round = 0; round < 40; round++)
        {
            heap.Clear();
            plain = new PlainHeap();
            // Searches push about twice as often as they pop, and some end with the heap still full.
            var steps = rng.Next(1, 3000);
            for (var s = 0; s < steps; s++)
            {
                if (rng.Next(3) < 2)
                {
                    var key = rng.Next(distinctKeys) * 0.5f + (distinctKeys > 12 ? 0 : 1.41421356f * rng.Next(3));
                    var cell = rng.Next(40000);
                    heap.Push(cell, key);
                    plain.Push(cell, key);
                    continue;
                }
                var has = plain.TryPop(out var expectedCell, out var expectedKey);
                Assert.Equal(has, heap.TryPop(out var gotCell, out var gotKey));
                if (!has) continue;
                Assert.Equal((expectedCell, expectedKey), (gotCell, gotKey));
                popped++;
            }
            // Then emptied to the end.
            while (plain.TryPop(out var expectedCell, out var expectedKey))
            {
                Assert.True(heap.TryPop(out var gotCell, out var gotKey));
                Assert.Equal((expectedCell, expectedKey), (gotCell, gotKey));
                popped++;
            }
            Assert.Equal(0, heap.Count);
        }
        Assert.True(popped > 10000, $"only {popped} pops compared");
    }
}
