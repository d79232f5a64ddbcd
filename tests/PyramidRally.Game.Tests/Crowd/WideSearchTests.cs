using PyramidRally.Engine;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// The computer groups' wide searches, answered group by group, give the answers a walk over every collider in the
/// sphere gives, all through real matches: groups growing, collapsing and scattering, free dancers joining.
/// </summary>
public class WideSearchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Wide_searches_answer_as_the_full_scan_over_a_whole_match(int seed)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, null, GameHarnessStore());
        var compared = 0;
        var found = new int[4];
        for (var frame = 0; frame < 60 * 120 && !session.Finished; frame++)
        {
            session.Tick(FixedStep.Seconds);
            if (frame % 8 != 0) continue;
            session.Engine.MakeCurrent();
            var gm = GameManager.m_inst;
            if (gm is null || gm.IsGone || !gm.m_bStart || gm.m_groupManager is null) continue;
            foreach (var e in gm.m_groupManager.m_listEnemyGroup)
            {
                var at = e.Transform.Position;
                var mine = e.m_listGroupDancer.Count;
                if (mine != 1)
                {
                    // The narrow one (touching distance) against the grid's own walk of the cells around the group.
                    var strong = new EnemyGroup.MemberMatch(EnemyGroup.SizeRule.Bigger, mine);
                    var expectedStrong = PhysicsQuery.FirstInSphere(at, 2, ref strong)?.Transform;
                    Assert.Same(expectedStrong, e.FindStrongEnemy());
                    if (expectedStrong is not null) found[3]++;
                    var weak = new EnemyGroup.MemberMatch(EnemyGroup.SizeRule.Smaller, mine);
                    var expected = PhysicsQuery.FirstInSphere(at, 40, ref weak)?.Transform;
                    Assert.Same(expected, e.FindWeakEnemy());
                    if (expected is not null) found[0]++;
                }
                var top = new EnemyGroup.MemberMatch(EnemyGroup.SizeRule.Sixty, mine);
                var expectedTop = PhysicsQuery.FirstInSphere(at, 50, ref top)?.Transform;
                Assert.Same(expectedTop, e.FindTopLevel());
                if (expectedTop is not null) found[1]++;
                var free = new EnemyGroup.FreeDancerMatch();
                var expectedFree = PhysicsQuery.FirstInSphere(at, 10, ref free)?.Transform;
                Assert.Same(expectedFree, e.FindFreeDancer());
                if (expectedFree is not null) found[2]++;
                compared++;
            }
        }
        Assert.True(compared > 3000, $"only {compared} groups compared");
        // Smaller groups within 40 and free dancers within 10 are found often in a match; a group of exactly 60 seldom.
        Assert.True(found[0] > 300 && found[2] > 300, $"found weak {found[0]}, free {found[2]}");
        // A bigger group at touching distance is rarer, but every match has some.
        Assert.True(found[3] > 50, $"found a bigger group at touching distance only {found[3]} times");
    }

    /// <summary>The plain question a free dancer asks: the first object named "GroupDancer" in reach, whatever holds it.</summary>
    private struct AnyGroupDancer : IColliderMatch
    {
        public readonly bool Matches(Collider c) => c.GameObject.Name == "GroupDancer";
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 1)]
    public void Free_dancers_find_the_group_the_walk_over_the_cells_around_them_finds(int seed, int matches)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, GameHarnessStore());
        var compared = 0;
        var found = 0;
        var player = 0;
        for (var frame = 0; frame < 60 * 100 * matches + 600 && !session.Finished; frame++)
        {
            session.Tick(FixedStep.Seconds);
            if (frame % 3 != 0) continue;
            session.Engine.MakeCurrent();
            var gm = GameManager.m_inst;
            if (gm is null || gm.IsGone || !gm.m_bStart || gm.m_groupManager is null) continue;
            foreach (var f in gm.m_groupManager.m_listFreeDancer)
            {
                if (!f.IsAlive()) continue;
                var plain = new AnyGroupDancer();
                var expected = PhysicsQuery.FirstInSphere(f.Transform.Position, 1, ref plain)?.Transform.Parent?.GameObject.GetComponent<Group>();
                var got = f.FindGroup();
                Assert.Same(expected, got);
                compared++;
                if (got is null) continue;
                found++;
                if (got is PlayerGroup) player++;
            }
        }
        Assert.True(compared > 10000, $"only {compared} free dancers compared");
        // Every match has free dancers within reach of a group, the player's among them.
        Assert.True(found > 200 && player > 20, $"a group found {found} times, the player's {player}");
    }

    private static MemoryKeyValueStore GameHarnessStore() => Harness.GameHarness.AgreedStore();
}
