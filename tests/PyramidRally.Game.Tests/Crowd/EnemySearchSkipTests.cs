using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// A computer group skips its free-dancer search while its path is pending, when the answer would go unused. Two
/// engines play the same seeded match, one searching every frame the plain way: frame by frame their worlds, every
/// group's waypoint and whether its path is pending stay the same, bit for bit.
/// </summary>
public class EnemySearchSkipTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(42, 1)]
    public void Skipping_the_unused_search_plays_the_match_the_plain_search_plays(int seed, int matches)
    {
        using var plain = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, Harness.GameHarness.AgreedStore());
        using var quick = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, Harness.GameHarness.AgreedStore());
        var compared = 0;
        var pending = 0;
        for (var frame = 0; frame < 60 * 200 * matches && !plain.Finished; frame++)
        {
            // The plain engine's groups search every frame from their first update on.
            foreach (var g in Enemies(plain)) g.m_searchAlways = true;
            plain.Tick(FixedStep.Seconds);
            quick.Tick(FixedStep.Seconds);
            Assert.Equal(plain.Finished, quick.Finished);
            Assert.Equal(WorldHash.Of(plain.Engine), WorldHash.Of(quick.Engine));
            var a = Enemies(plain);
            var b = Enemies(quick);
            Assert.Equal(a.Count, b.Count);
            for (var i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].CurWaypoint, b[i].CurWaypoint);
                Assert.Equal(a[i].Transform.Position, b[i].Transform.Position);
                var aPending = a[i].m_agent?.PathPending ?? false;
                Assert.Equal(aPending, b[i].m_agent?.PathPending ?? false);
                if (aPending && a[i].IsAwake) pending++;
                compared++;
            }
        }
        Assert.True(plain.Finished, "the matches ran to their end");
        // The skip was taken often enough to matter: groups were awake with a pending path on many frames.
        Assert.True(compared > 10_000, $"{compared} group frames compared");
        Assert.True(pending > 500, $"{pending} group frames with a pending path");
    }

    private static List<EnemyGroup> Enemies(GameSession session)
    {
        session.Engine.MakeCurrent();
        var gm = GameManager.m_inst;
        if (gm is null || gm.IsGone || gm.m_groupManager is null) return new List<EnemyGroup>();
        return gm.m_groupManager.m_listEnemyGroup;
    }
}

/// <summary>Only an object with a group's name that carries a group counts as a group, whichever of the two it lacks.</summary>
public class GroupParentTests
{
    [Fact]
    public void A_group_needs_both_the_name_and_the_component()
    {
        using var f = new CrowdFixture(seed: 2);
        var player = f.Player(5, new Vector3(10, 0, 10));
        var enemy = f.Enemy(5, new Vector3(-10, 0, -10));
        var namedOnly = new GameObject("EnemyGroup");
        var namedPlayerOnly = new GameObject("PlayerGroup");
        var groupUnnamed = new GameObject("Decoy");
        groupUnnamed.AddComponent<EnemyGroup>();
        // A group destroyed with its object (its components stay on it, gone), and one found behind other components.
        var groupGone = new GameObject("EnemyGroup");
        groupGone.AddComponent<EnemyGroup>();
        EngineObject.DestroyImmediate(groupGone);
        var groupBehind = new GameObject("PlayerGroup");
        groupBehind.AddComponent<NavMeshAgent>();
        EngineObject.DestroyImmediate(groupBehind.AddComponent<PlayerGroup>());
        var behind = groupBehind.AddComponent<PlayerGroup>();
        Assert.Same(behind, groupBehind.GetComponent<Group>());
        // One of the factory's own groups, gone with its object.
        var madeGone = f.Enemy(3, new Vector3(0, 0, 20));
        EngineObject.DestroyImmediate(madeGone.GameObject);
        var cases = new (Transform? Parent, bool Counts, bool Players)[]
        {
            (groupGone.Transform, false, false),
            (madeGone.Transform, false, false),
            (groupBehind.Transform, true, true),
            (null, false, false),
            (player.Transform, true, true),
            (enemy.Transform, true, false),
            (namedOnly.Transform, false, false),
            (namedPlayerOnly.Transform, false, false),
            (groupUnnamed.Transform, false, false),
        };
        foreach (var (parent, counts, players) in cases)
        {
            var match = new EnemyGroup.MemberMatch(EnemyGroup.SizeRule.Smaller, 50);
            Assert.Equal(counts, match.MayMatchUnder(parent));
            // The same with the factory's groups compared first.
            var withGroups = new EnemyGroup.MemberMatch(EnemyGroup.SizeRule.Smaller, 50, f.Groups);
            Assert.Equal(counts, withGroups.MayMatchUnder(parent));
            if (parent is null) continue;
            Assert.Same(parent.GameObject.GetComponent<Group>(), Group.On(parent.GameObject));
            Assert.Same(parent.GameObject.GetComponent<Group>(), f.Groups.GroupOf(parent.GameObject));
            var child = new GameObject("GroupDancer");
            child.Transform.SetParent(parent, false);
            Assert.Equal(players, EnemyGroup.IsPlayers(child.Transform));
        }
    }
}
