/*
 * Checks what fills the arena before and during a match, from the name list up to the nine
 * computer groups. CalcGround has to run first in the tests that call the random placement
 * themselves, since it sets the usable rectangle. The match tests let StartMatchDecliningOffer and
 * the following frames do the stocking, then read the counters on the game and the objects under
 * m_freeContainer. Seeds are fixed, but the checks are mostly ranges and rules that should hold
 * for other seeds too.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>Stocking the arena: the floor rectangle, random points, the nine named groups and the top-up.</summary>
public class SpawningTests
{
    [Fact]
    public void The_nickname_list_holds_the_hundred_names_with_its_one_repeat()
    {
        Assert.Equal(100, Nicknames.All.Count);
        Assert.Equal("醉挽清风", Nicknames.All[0]);
        Assert.Equal("哭花了", Nicknames.All[99]);
        // This repeat is why 100 entries give 99 distinct names, and why the test of the nine
        // groups leaves the name out when it looks for doubles.
        Assert.Equal(Nicknames.All[59], Nicknames.All[61]);
        Assert.Equal("奥利奥", Nicknames.All[59]);
        Assert.Equal("solo\u3000-", Nicknames.All[43]);
        Assert.Equal(99, Nicknames.All.Distinct().Count());
    }

    [Fact]
    public void A_floor_100_wide_gives_the_usable_range_and_random_points_6_from_its_edges()
    {
        using var h = new GameHarness(seed: 11);
        h.Frames(1);
        var gm = h.Game;
        gm.CalcGround();
        // The floor reaches 50 to each side. The usable range stops 1 short of that, at 49, and
        // random points stop 6 short, at 44.
        Assert.Equal((-49f, 49f, -49f, 49f), (gm.m_fMinW, gm.m_fMaxW, gm.m_fMinH, gm.m_fMaxH));
        for (var i = 0; i < 2000; i++)
        {
            var p = gm.GetNextPath();
            Assert.InRange(p.X, -44f, 44f);
            Assert.InRange(p.Z, -44f, 44f);
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void A_diamond_row_runs_five_units_toward_plus_x_and_ends_inside_the_arena()
    {
        using var h = new GameHarness(seed: 5);
        h.Frames(1);
        var gm = h.Game;
        gm.CalcGround();
        for (var n = 0; n < 40; n++) gm.RandomDiamonds();
        var diamonds = gm.m_groupManager!.m_freeContainer!.Transform.Children.Where(c => c.GameObject.Name == "Diamond").ToList();
        Assert.Equal(200, diamonds.Count);
        Assert.Equal(200, gm.m_iDiamondsCount);
        // Relies on the container keeping its children in the order of creation, so that each run
        // of five belongs to one row.
        for (var r = 0; r < diamonds.Count; r += 5)
        {
            var first = diamonds[r].Position;
            for (var k = 0; k < 5; k++)
            {
                var p = diamonds[r + k].Position;
                Assert.Equal(first.X + k, p.X, 3);
                Assert.Equal(first.Z, p.Z, 3);
                Assert.Equal(0.5f, p.Y, 3);
                // A row that starts at the limit for random points, x = 44, has its last diamond
                // at 48, which is exactly m_fMaxW - 1.
                Assert.InRange(p.X, gm.m_fMinW, gm.m_fMaxW - 1);
            }
        }
    }

    [Fact]
    public void Four_frames_into_a_match_the_arena_holds_20_diamonds_and_4_of_each_other_kind()
    {
        using var h = new GameHarness(seed: 2);
        h.Frames(1);
        h.StartMatchDecliningOffer();
        var gm = h.Game;
        Assert.Equal((0, 0, 0), (gm.m_iDiamondsCount, gm.m_iSpeedupCount, gm.m_iStrongCount));
        Assert.Empty(gm.m_groupManager!.m_listFreeDancer);
        // The counters start at zero and four frames give 4 of each kind, which fits a top-up of
        // one per kind and frame; a row of diamonds counts as five, hence 20.
        h.Frames(4);
        // A group may already have picked one up: each pick-up takes one off the count.
        var picked = gm.m_groupManager.m_listEnemyGroup.Sum(g => g.m_skillDiamonds) + gm.m_groupManager.m_playerGroup!.m_skillDiamonds;
        Assert.Equal(20, gm.m_iDiamondsCount + picked);
        Assert.Equal(4, gm.m_iSpeedupCount);
        Assert.Equal(4, gm.m_iStrongCount);
        Assert.Equal(4, gm.m_groupManager.m_listFreeDancer.Count);
        var container = gm.m_groupManager.m_freeContainer!.Transform;
        Assert.Equal(4, container.Children.Count(c => c.GameObject.Name == "Speedup"));
        Assert.Equal(4, container.Children.Count(c => c.GameObject.Name == "Strong"));
    }

    [Fact]
    public void The_nine_groups_get_their_colours_born_points_layers_priorities_and_distinct_names()
    {
        using var h = new GameHarness(seed: 9);
        h.Frames(1);
        h.StartMatchDecliningOffer();
        var gm = h.Game;
        var enemies = gm.m_groupManager!.m_listEnemyGroup;
        Assert.Equal(9, enemies.Count);
        Assert.Equal(LayerMask.NameToLayer("Player1"), gm.m_groupManager.m_playerGroup!.GameObject.Layer);
        Assert.Equal("", gm.m_groupManager.m_playerGroup.m_nickname);
        // The player's group has layer Player1, so the computer groups follow one step behind: k =
        // 0 gets layer Player2 and avoidance priority 51, k = 8 gets Player10 and 59.
        for (var k = 0; k < 9; k++)
        {
            var g = enemies[k];
            Assert.Equal((E_ClothesType)(k + 1), g.m_clothesType);
            Assert.Equal(LayerMask.NameToLayer("Player" + (k + 2)), g.GameObject.Layer);
            Assert.Equal(51 + k, g.m_agent!.AvoidancePriority);
            Assert.Equal(8f, g.m_agent.Speed);
            Assert.Equal(gm.m_listBornPoints[k].Transform.Position, g.Transform.Position);
            Assert.InRange(g.m_listGroupDancer.Count, 1, 9);
            // This is the last entry of the list, index 99, which the draw of names must not
            // reach.
            Assert.NotEqual("哭花了", g.m_nickname);
        }
        // Nine distinct draws; only the list's one repeated name may appear twice.
        var names = enemies.Select(g => g.m_nickname).Where(n => n != "奥利奥").ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(enemies, g => Assert.Contains(g.m_nickname, Nicknames.All));
        // The computer groups take born points 0 to 8, which leaves the tenth for the player.
        Assert.Equal(gm.m_listBornPoints[9].Transform.Position, gm.m_groupManager.m_playerGroup.Transform.Position);
    }

    [Fact]
    public void Across_many_matches_group_sizes_vary_between_one_and_nine()
    {
        var sizes = new HashSet<int>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var h = new GameHarness(seed);
            h.Frames(1);
            h.StartMatchDecliningOffer();
            foreach (var g in h.Game.m_groupManager!.m_listEnemyGroup) sizes.Add(g.m_listGroupDancer.Count);
        }
        Assert.Contains(1, sizes);
        // Six matches give 54 groups. Four different sizes with 1 among them are enough; size 9 is
        // the upper bound but does not have to turn up.
        Assert.True(sizes.Count >= 4, $"sizes seen: {string.Join(",", sizes.Order())}");
        Assert.All(sizes, s => Assert.InRange(s, 1, 9));
    }

    [Fact]
    public void The_arena_floor_is_walkable_and_buildings_are_not()
    {
        using var h = new GameHarness();
        h.Frames(1);
        var grid = NavMesh.Current!;
        Assert.True(grid.IsWalkable(Vector3.Zero));
        var building = h.Object("Env/Level").Transform.GetChild(0).Find("Buildings")!.GetChild(0);
        // The building's position is brought down to floor height, because the question is whether
        // the ground under it is blocked.
        Assert.False(grid.IsWalkable(building.Position with { Y = 0 }));
        // A group placed on a blocked point would start off the walkable ground, so the born
        // points have to stay clear when buildings are moved.
        foreach (var p in h.Game.m_listBornPoints) Assert.True(grid.IsWalkable(p.Transform.Position), $"born point {p.Name} is blocked");
    }
}
