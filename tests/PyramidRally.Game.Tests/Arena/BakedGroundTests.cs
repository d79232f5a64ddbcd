/*
 * Exercises the store of walkable grids, BakedGrounds, first alone and then inside running scenes.
 * The direct tests put grids in with Keep and ask for them with Find, which has to match floor,
 * obstacle list and agent radius exactly and holds two layouts at a time. The harness tests reach
 * the same store through the engine's state and compare NavMesh.Current by reference. The Built
 * counter tells a grid that was handed back from an equal one built again.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>The walkable grid of an arena is kept across scene loads and handed back only for the very same layout.</summary>
public class BakedGroundTests
{
    private static readonly Bounds Floor = new(Vector3.Zero, new Vector3(40, 1, 40));
    private static readonly Bounds House = new(new Vector3(5, 1, 5), new Vector3(4, 2, 4));
    private static readonly Bounds Shed = new(new Vector3(-8, 1, 3), new Vector3(2, 2, 6));

    /// <summary>
    /// Each row is looked up against one kept layout: Floor, House then Shed, radius 1. Only the
    /// first row equals it. The comparison has no tolerance: the shed moved from x = -8 to -7.999
    /// is already another layout, and so is the same pair in reverse order.
    /// </summary>
    public static TheoryData<string, Bounds, Bounds[], float, bool> Layouts => new()
    {
        { "the same layout", Floor, new[] { House, Shed }, 1f, true },
        { "an obstacle moved a hair", Floor, new[] { House, Shed with { Center = Shed.Center + new Vector3(1e-3f, 0, 0) } }, 1f, false },
        { "the obstacles in another order", Floor, new[] { Shed, House }, 1f, false },
        { "an obstacle fewer", Floor, new[] { House }, 1f, false },
        { "an obstacle more", Floor, new[] { House, Shed, Shed }, 1f, false },
        { "another floor", Floor with { Size = new Vector3(40, 1, 41) }, new[] { House, Shed }, 1f, false },
        { "another agent radius", Floor, new[] { House, Shed }, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_kept_grid_is_handed_back_only_for_exactly_the_layout_it_was_built_from(string what, Bounds floor, Bounds[] obstacles, float radius, bool same)
    {
        var baked = new BakedGrounds();
        var grid = NavGrid.Build(Floor, new[] { House, Shed }, 1f);
        baked.Keep(Floor, new List<Bounds> { House, Shed }, 1f, grid);
        // The obstacles arrive in a new list, so the matching row can succeed only by the contents
        // of the list, not by its reference.
        var found = baked.Find(floor, obstacles.ToList(), radius);
        Assert.True(same == ReferenceEquals(grid, found), what);
    }

    [Fact]
    public void The_grid_used_longest_ago_gives_way_to_a_third_layout()
    {
        var baked = new BakedGrounds();
        var layouts = new[] { new List<Bounds> { House }, new List<Bounds> { Shed }, new List<Bounds> { House, Shed } };
        var grids = layouts.Select(l => NavGrid.Build(Floor, l, 1f)).ToArray();
        baked.Keep(Floor, layouts[0], 1f, grids[0]);
        baked.Keep(Floor, layouts[1], 1f, grids[1]);
        // Using the first makes the second the one used longest ago.
        Assert.Same(grids[0], baked.Find(Floor, layouts[0], 1f));
        // Two layouts are held, so this drops one. The lookup above made the first the more recent
        // of the two, so the second goes; if lookups did not count as use, the first would go and
        // the next check would fail.
        baked.Keep(Floor, layouts[2], 1f, grids[2]);
        Assert.Same(grids[0], baked.Find(Floor, layouts[0], 1f));
        Assert.Same(grids[2], baked.Find(Floor, layouts[2], 1f));
        Assert.Null(baked.Find(Floor, layouts[1], 1f));
    }

    [Fact]
    public void The_next_scene_gets_its_arena_s_grid_back_and_its_paths_are_those_of_a_grid_built_anew()
    {
        var store = new MemoryKeyValueStore();
        using var h = new GameHarness(4, store);
        h.Frames(2);
        var first = NavMesh.Current!;
        var baked = h.Engine.State<BakedGrounds>();
        Assert.Equal(1, baked.Built);
        h.StartMatchDecliningOffer();
        // The computer groups search paths all match long: the kept grid has done many searches before it is reused.
        h.Seconds(20);
        h.Game.AbandonMatch();
        h.Frames(2);
        // The same instance and a counter still at 1 show that the scene loaded after the match
        // took the kept grid and built nothing.
        Assert.Same(first, NavMesh.Current);
        Assert.Equal(1, baked.Built);

        var level = h.Object("Env/Level").Transform.GetChild(0).GameObject;
        var floor = level.Transform.Find("Groud")!.GameObject.GetComponent<BoxCollider>()!;
        // The fresh grid needs the obstacles the arena itself was built with: the solid colliders
        // except the floor, inactive ones included and triggers left out. A different selection
        // here would give different paths below.
        var obstacles = level.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c != floor && !c.IsTrigger).Select(c => c.Bounds).ToList();
        var fresh = NavGrid.Build(floor.Bounds, obstacles, ArenaNavigation.AgentRadius);
        var lo = floor.Bounds.Min;
        var size = floor.Bounds.Size;
        var kept = new List<Vector3>();
        var made = new List<Vector3>();
        var found = 0;
        // The points depend on i alone, so the same 300 pairs are searched on each run. For i = 2,
        // a lies at 0.236 of the floor's width (1.236 less 1) and 0.928 of its depth (0.828 plus
        // 0.1).
        for (var i = 0; i < 300; i++)
        {
            // Points spread over the floor by two irrational steps, buildings and pockets included.
            var a = lo + new Vector3(size.X * Frac(i * 0.618034f), 0, size.Z * Frac(i * 0.414214f + 0.1f));
            var b = lo + new Vector3(size.X * Frac(i * 0.732051f + 0.5f), 0, size.Z * Frac(i * 0.236068f + 0.3f));
            var keptOk = first.FindPath(a, b, kept, out var keptReaches);
            var madeOk = fresh.FindPath(a, b, made, out var madeReaches);
            Assert.Equal((madeOk, madeReaches), (keptOk, keptReaches));
            // The points are compared without tolerance. Anything that earlier searches left
            // behind in the used grid and that changed a route would show up here.
            Assert.Equal(made, kept);
            if (madeOk && made.Count > 2) found++;
        }
        // Guards against an empty proof: if nearly all pairs were unreachable or in a straight
        // line, two equal results would say little about the search.
        Assert.True(found > 30, $"only {found} paths turned a corner");
    }

    [Fact]
    public void Each_arena_keeps_a_grid_of_its_own()
    {
        using var h = new GameHarness(2, new MemoryKeyValueStore());
        h.Frames(2);
        var first = NavMesh.Current!;
        var panel = h.Object("Canvas/LevelPanel").GetComponent<LevelPanel>()!;
        // Together with the arena the hub opened, the three LoadLevel calls make four arena loads,
        // but Built ends at 2, because each return to a level finds its grid kept.
        panel.LoadLevel("Level2");
        var second = NavMesh.Current!;
        Assert.NotSame(first, second);
        panel.LoadLevel("Level1");
        Assert.Same(first, NavMesh.Current);
        panel.LoadLevel("Level2");
        Assert.Same(second, NavMesh.Current);
        Assert.Equal(2, h.Engine.State<BakedGrounds>().Built);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Level2")]
    public void A_session_that_builds_ahead_bakes_the_hub_s_arena_before_its_first_frame_and_leaves_no_copy_behind(string stored)
    {
        var store = new MemoryKeyValueStore();
        if (stored.Length > 0) store.SetString("curLevel", stored);
        using var h = new GameHarness(3, store, buildAheadWhileLoading: true);
        var baked = h.Engine.State<BakedGrounds>();
        // Before any frame has run the grid is already built, yet Env/Level has no child and no
        // grid is current. Building ahead may leave only the kept grid.
        Assert.Equal(1, baked.Built);
        Assert.Equal(0, h.Object("Env/Level").Transform.ChildCount);
        Assert.Null(NavMesh.Current);
        // These frames bring in the hub's own arena. If its layout differed at all from the one
        // built ahead, the lookup would miss and Built would rise to 2.
        h.Frames(2);
        // The hub's own arena found its grid kept.
        Assert.Equal(1, baked.Built);
        Assert.Equal(stored.Length == 0 ? "Level1" : stored, h.Object("Env/Level").Transform.GetChild(0).GameObject.Name);
        Assert.Equal(1, h.Object("Env/Level").Transform.ChildCount);
        Assert.NotNull(NavMesh.Current);
    }

    /// <summary>
    /// The part of v above the whole number below it, so 1.236 gives 0.236. It folds a growing step
    /// back into the floor's width.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);
}
