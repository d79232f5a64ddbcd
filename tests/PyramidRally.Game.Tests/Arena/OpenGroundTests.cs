/*
 * Checks that random spawns land only where groups can get to. The first test fills the real
 * arenas and compares each spawned position with the buildings and with the grid region of a born
 * point. The others use a small walled grid to test OpenGround itself: IsOpen turns down ground
 * that is walkable but cut off, and Pick redraws until a point is open or the tries run out, then
 * takes a nearby open cell.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Content.Scene;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>Free dancers and pick-ups appear only on open ground that the groups can walk to.</summary>
public class OpenGroundTests
{
    [Theory]
    [InlineData("Level1", 3)]
    [InlineData("Level2", 8)]
    public void No_free_dancer_or_pick_up_lands_on_a_building_or_out_of_reach(string arena, int seed)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("curLevel", arena);
        using var h = new GameHarness(seed, store);
        h.Frames(1);
        var gm = h.Game;
        gm.CalcGround();
        var level = h.Object("Env/Level").Transform.GetChild(0).GameObject;
        var floor = level.Transform.Find("Groud")!.GameObject.GetComponent<BoxCollider>();
        var buildings = level.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c != floor && !c.IsTrigger).Select(c => c.Bounds).ToList();
        Assert.NotEmpty(buildings);
        var grid = NavMesh.Current!;
        // Region numbers tell connected ground apart, so a spawn in a closed yard fails the
        // comparison below even though it is walkable. The reference itself must not be 0, or the
        // comparison would prove nothing.
        var home = grid.RegionAt(MainSceneBuilder.BornPoints[9]);
        Assert.NotEqual(0, home);

        for (var i = 0; i < 400; i++)
        {
            gm.RandomFreeDancer();
            gm.RandomSpeedup();
            gm.RandomStrong();
            if (i % 4 == 0) gm.RandomDiamonds();
        }
        var spawned = gm.m_groupManager!.m_freeContainer!.Transform.Children.Select(c => c.Position).ToList();
        // The loop asks for 1200 single items and 100 rows of five diamonds, 1700 in all. Without
        // any one of the four kinds it would give at most 1300, so this also shows that each kind
        // was really placed.
        Assert.True(spawned.Count > 1300);
        foreach (var p in spawned)
        {
            foreach (var b in buildings)
            {
                // Seen from above, with the building widened by 0.5 on each side, so an item that
                // only brushes a wall fails too. Height is left out.
                var inside = p.X > b.Min.X - 0.5f && p.X < b.Max.X + 0.5f && p.Z > b.Min.Z - 0.5f && p.Z < b.Max.Z + 0.5f;
                Assert.False(inside, $"{p} stands in the building at {b.Center}");
            }
            Assert.Equal(home, grid.RegionAt(p));
        }
    }

    /// <summary>A 40 x 40 floor with a closed square of walls: the yard inside is walkable but cut off.</summary>
    private static NavGrid Walled()
    {
        var floor = Bounds.FromMinMax(new Vector3(-20, -1, -20), new Vector3(20, 0, 20));
        // The four walls overlap at the corners, so there is no gap. They enclose x and z from 5
        // to 15, and agent radius 1 leaves roughly 6 to 14 of that walkable.
        var walls = new[]
        {
            Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(16, 3, 5)),
            Bounds.FromMinMax(new Vector3(4, 0, 15), new Vector3(16, 3, 16)),
            Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(5, 3, 16)),
            Bounds.FromMinMax(new Vector3(15, 0, 4), new Vector3(16, 3, 16)),
        };
        return NavGrid.Build(floor, walls, 1f);
    }

    [Fact]
    public void A_yard_closed_in_by_buildings_is_not_open_ground()
    {
        var ground = new OpenGround(Walled());
        var yard = new Vector3(10, 0, 10);
        Assert.True(ground.Grid.IsWalkable(yard));
        Assert.False(ground.IsOpen(yard));
        Assert.False(ground.IsOpen(new Vector3(4.5f, 0, 10)));   // in a wall
        Assert.True(ground.IsOpen(new Vector3(-10, 0, -10)));
    }

    [Fact]
    public void Picking_redraws_until_open_and_falls_back_to_the_nearest_open_cell()
    {
        var ground = new OpenGround(Walled());
        var draws = new Queue<Vector3>(new[] { new Vector3(10, 0, 10), new Vector3(4.5f, 0, 8), new Vector3(-6, 0, 2) });
        // The yard and the wall are turned down and the third draw is returned unchanged. A fourth
        // draw would throw on the empty queue.
        Assert.Equal(new Vector3(-6, 0, 2), ground.Pick(() => draws.Dequeue()));

        // A row that would run into the wall is drawn again.
        var rows = new Queue<Vector3>(new[] { new Vector3(0, 0, 10), new Vector3(-12, 0, 10) });
        // The extent runs toward plus x: from x = 0 it reaches 4, where the wall begins, while
        // from -12 it ends at -8 on free ground. Without an extent the first point would be open.
        Assert.Equal(new Vector3(-12, 0, 10), ground.Pick(() => rows.Dequeue(), extent: 4));

        // Nothing open ever drawn: the open cell nearest the last draw.
        var fallback = ground.Pick(() => new Vector3(10, 0, 10), tries: 5);
        Assert.True(ground.IsOpen(fallback));
        // From the yard's centre the outer wall faces are 6 away and the agent radius adds 1, so
        // the nearest open cell is about 7 away; the range allows for the size of the cells.
        Assert.InRange(Vector3.Distance(fallback, new Vector3(10, 0, 10)), 5f, 8f);
    }
}
