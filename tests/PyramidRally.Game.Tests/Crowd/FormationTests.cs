using PyramidRally.Engine;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>How a pyramid numbers its slots and how long its rows are.</summary>
public class FormationTests
{
    public static TheoryData<int, int, int, int[]> Slots => new()
    {
        { 1, 1, 1, new[] { 1 } },
        { 2, 2, 1, new[] { 2 } },
        { 3, 1, 2, new[] { 2, 1 } },
        { 4, 3, 1, new[] { 3, 1 } },
        { 5, 2, 2, new[] { 3, 2 } },
        { 6, 1, 3, new[] { 3, 2, 1 } },
        { 7, 4, 1, new[] { 4, 2, 1 } },
        { 8, 3, 2, new[] { 4, 3, 1 } },
        { 9, 2, 3, new[] { 4, 3, 2 } },
        { 10, 1, 4, new[] { 4, 3, 2, 1 } },
        { 60, 7, 5, new[] { 11, 10, 9, 8, 7, 5, 4, 3, 2, 1 } },
        { 100, 6, 9, new[] { 14, 13, 12, 11, 10, 9, 8, 7, 6, 4, 3, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Slot_of_the_nth_dancer_and_the_rows_of_a_group_of_n(int n, int x, int y, int[] rows)
    {
        _ = new PyramidRally.Engine.Engine();
        var group = new GameObject("EnemyGroup").AddComponent<Group>();
        var (sx, sy) = group.GetNextCoordinates(n);
        Assert.Equal((x, y), ((int)sx, (int)sy));
        Assert.Equal(rows, group.m_listStair);
        Assert.Equal(n, group.m_listStair!.Sum());
    }

    [Fact]
    public void Every_count_up_to_100_gives_distinct_slots_inside_the_rows()
    {
        _ = new PyramidRally.Engine.Engine();
        var group = new GameObject("EnemyGroup").AddComponent<Group>();
        var seen = new HashSet<(int, int)>();
        for (var n = 1; n <= 100; n++)
        {
            var (x, y) = group.GetNextCoordinates(n);
            Assert.True(seen.Add(((int)x, (int)y)), $"slot of dancer {n} was taken");
            var rows = group.m_listStair!;
            Assert.True(y <= rows.Count && x <= rows[(int)y - 1], $"dancer {n} at ({x}, {y}) lies outside rows {string.Join(",", rows)}");
            // Every higher row is shorter than the one below it.
            for (var r = 1; r < rows.Count; r++) Assert.True(rows[r] < rows[r - 1]);
        }
    }

    /// <summary>
    /// A walk over the slots finds each from a table filled in one pass over the dancers: the same dancer the search of
    /// them all finds, the first in joining order when two share a slot, none for an empty slot.
    /// </summary>
    [Fact]
    public void The_slot_table_finds_the_dancer_the_search_of_every_dancer_finds()
    {
        _ = new PyramidRally.Engine.Engine();
        var slots = new List<(int x, int y)>();
        for (var y = 0; y <= 16; y++)
            for (var x = 0; x <= 16; x++) slots.Add((x, y));
        var group = new GameObject("EnemyGroup").AddComponent<Group>();

        void Add(int x, int y)
        {
            var d = new GameObject("GroupDancer").AddComponent<GroupDancer>();
            d.m_x = x;
            d.m_y = y;
            group.m_listGroupDancer.Add(d);
        }

        void Compare(string what)
        {
            var table = group.DancersAtByTable(slots);
            for (var i = 0; i < slots.Count; i++)
                Assert.True(ReferenceEquals(group.GetGroupDancer(slots[i].x, slots[i].y), table[i]), $"{what}: slot {slots[i]}");
        }

        for (var n = 1; n <= 100; n++)
        {
            var (x, y) = group.GetNextCoordinates(n);
            Add((int)x, (int)y);
            Compare($"a group of {n}");
        }
        // A dancer taken out of the middle: the next one takes the last one's slot, so two share it.
        group.m_listGroupDancer.RemoveAt(40);
        var (sx, sy) = group.GetNextCoordinates(100);
        Add((int)sx, (int)sy);
        Compare("two dancers at one slot");
        // One standing nowhere in the pyramid: the table gives way to the search.
        Add(0, 3);
        Compare("a dancer outside the pyramid");
    }
}
