using System.Numerics;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Engine.Tests.Navigation;

[Collection(nameof(AllocationMeasurements))]
public class NavGridTests
{
    // A 20 x 20 floor around the origin with one building: x 1..5, z 1..3. Grown by the agent radius 0.5,
    // the blocked footprint is x 0.5..5.5, z 0.5..3.5, which lies exactly on cell borders.
    private static readonly Bounds Floor = new(Vector3.Zero, new Vector3(20, 0.2f, 20));
    private static readonly Bounds Building = Bounds.FromMinMax(new Vector3(1, 0, 1), new Vector3(5, 4, 3));

    private static NavGrid FloorWithBuilding() => NavGrid.Build(Floor, new[] { Building }, agentRadius: 0.5f);

    [Theory]
    [InlineData(3f, 2f, false)]      // inside the building
    [InlineData(5.45f, 2f, false)]   // within the agent radius of its east wall
    [InlineData(5.55f, 2f, true)]    // just beyond it
    [InlineData(0.55f, 2f, false)]   // within the radius of the west wall
    [InlineData(0.45f, 2f, true)]
    [InlineData(3f, 3.45f, false)]   // north wall
    [InlineData(3f, 3.55f, true)]
    [InlineData(5.45f, 3.45f, false)] // diagonal off the corner, inside the grown box
    [InlineData(-9.9f, -9.9f, true)] // floor corner
    [InlineData(-10.1f, 0f, false)]  // off the floor
    [InlineData(0f, 10.1f, false)]
    public void CellsUnderTheGrownFootprintAreBlocked(float x, float z, bool walkable)
    {
        Assert.Equal(walkable, FloorWithBuilding().IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void GridCoversTheFloorInHalfUnitCells()
    {
        var grid = FloorWithBuilding();
        Assert.Equal(40, grid.Width);
        Assert.Equal(40, grid.Depth);
        Assert.Equal(1, grid.RegionCount);
        // 10 x 6 cells under the grown footprint.
        var blocked = 0;
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
                if (!grid.IsWalkableCell(x, z)) blocked++;
        Assert.Equal(60, blocked);
    }

    public static TheoryData<Vector3, Vector3> NearestCases => new()
    {
        // point inside the building -> the closest point beyond the grown footprint
        { new Vector3(3, 0, 1.2f), new Vector3(3, 0, 0.5f) },
        { new Vector3(5.2f, 0, 2.1f), new Vector3(5.5f, 0, 2.1f) },
        { new Vector3(1.1f, 0, 3.3f), new Vector3(1.1f, 0, 3.5f) },
        // off the floor -> onto its edge
        { new Vector3(14, 0, 2), new Vector3(10, 0, 2) },
        { new Vector3(-12, 0, -13), new Vector3(-10, 0, -10) },
        // already walkable -> itself
        { new Vector3(-4, 0, 7), new Vector3(-4, 0, 7) },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void NearestWalkableIsTheClosestOpenPoint(Vector3 point, Vector3 expected)
    {
        var grid = FloorWithBuilding();
        var nearest = grid.NearestWalkable(point);
        Assert.True(grid.IsWalkable(nearest));
        Assert.True(Vector3.Distance(expected, nearest) < 0.01f, $"expected {expected}, got {nearest}");
    }

    [Fact]
    public void NearestWalkableKeepsTheHeight()
    {
        var nearest = FloorWithBuilding().NearestWalkable(new Vector3(3, 1.5f, 2));
        Assert.Equal(1.5f, nearest.Y);
    }

    [Fact]
    public void OpenGroundGivesTheTwoEndsOnly()
    {
        var grid = FloorWithBuilding();
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-8, 0, -8), new Vector3(8, 0, -6), corners, out var reaches));
        Assert.True(reaches);
        Assert.Equal(new[] { new Vector3(-8, 0, -8), new Vector3(8, 0, -6) }, corners);
    }

    // A wall across the middle: x -0.5..0.5, z -5..5, grown to x -1..1, z -5.5..5.5.
    private static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-0.5f, 0, -5), new Vector3(0.5f, 3, 5));

    private static bool InsideGrownWall(Vector3 p) => p.X > -1f && p.X < 1f && p.Z > -5.5f && p.Z < 5.5f;

    [Theory]
    [InlineData(-5f, 0f, 5f, 0f)]
    [InlineData(-3f, 2f, 4f, -1f)]
    [InlineData(-2f, -4.5f, 2f, 4.5f)]
    public void PathGoesAroundAWallNearlyAsShortAsPossible(float x0, float z0, float x1, float z1)
    {
        var grid = NavGrid.Build(Floor, new[] { Wall }, agentRadius: 0.5f);
        var from = new Vector3(x0, 0, z0);
        var to = new Vector3(x1, 0, z1);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(from, to, corners, out var reaches));

        Assert.True(reaches);
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Every point of the path keeps clear of the grown wall.
        for (var i = 0; i + 1 < corners.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.False(InsideGrownWall(p), $"path point {p} is inside the wall");
            }
        // The shortest way passes one end of the grown wall, (+-1, +-5.5).
        var shortest = MathF.Min(AroundEnd(from, to, 5.5f), AroundEnd(from, to, -5.5f));
        var length = Length(corners);
        Assert.InRange(length, shortest - 1e-3f, shortest * 1.06f);
    }

    private static float AroundEnd(Vector3 from, Vector3 to, float endZ)
    {
        var a = new Vector3(-1, 0, endZ);
        var b = new Vector3(1, 0, endZ);
        return Vector3.Distance(from, a) + 2f + Vector3.Distance(b, to);
    }

    private static float Length(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 0; i + 1 < corners.Count; i++) sum += Vector3.Distance(corners[i], corners[i + 1]);
        return sum;
    }

    [Fact]
    public void NoSqueezingBetweenBlocksThatTouchAtACorner()
    {
        // Two blocks touching only at the origin; radius 0 so the grid is exactly the blocks.
        var a = Bounds.FromMinMax(new Vector3(-2, 0, 0), new Vector3(0, 1, 2));
        var b = Bounds.FromMinMax(new Vector3(0, 0, -2), new Vector3(2, 1, 0));
        var grid = NavGrid.Build(Floor, new[] { a, b }, agentRadius: 0f);
        var from = new Vector3(-1, 0, -1);
        var to = new Vector3(1, 0, 1);
        var corners = new List<Vector3>();

        Assert.False(grid.IsLineClear(from, to));
        Assert.True(grid.FindPath(from, to, corners));

        // Around either block: (-1,-1) -> (-2,0)... no shorter way than about 2 * sqrt(1 + 9) = 6.3.
        Assert.True(Length(corners) > 5.5f, $"path of {Length(corners)} squeezed through the corner");
        for (var i = 0; i + 1 < corners.Count; i++) Assert.True(grid.IsLineClear(corners[i], corners[i + 1]));
    }

    // A closed box of walls around (6, 6): its inside is an island no path from outside can reach.
    private static NavGrid FloorWithWalledIsland() => NavGrid.Build(Floor, new[]
    {
        Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(8, 2, 4.5f)),
        Bounds.FromMinMax(new Vector3(4, 0, 7.5f), new Vector3(8, 2, 8)),
        Bounds.FromMinMax(new Vector3(4, 0, 4), new Vector3(4.5f, 2, 8)),
        Bounds.FromMinMax(new Vector3(7.5f, 0, 4), new Vector3(8, 2, 8)),
    }, agentRadius: 0.25f);

    [Fact]
    public void UnreachableGoalEndsAtTheNearestReachablePoint()
    {
        var grid = FloorWithWalledIsland();
        Assert.Equal(2, grid.RegionCount);
        var goal = new Vector3(5.5f, 0, 6);
        Assert.True(grid.IsWalkable(goal));
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-5, 0, 6), goal, corners, out var reaches));

        Assert.False(reaches);
        // The closest reachable point is off the west wall: grown to x = 3.75, the cells end at 3.5.
        var end = corners[^1];
        Assert.True(Vector3.Distance(end, new Vector3(3.5f, 0, 6)) < 0.01f, $"ended at {end}");
        Assert.Equal(grid.RegionAt(corners[0]), grid.RegionAt(end));
    }

    [Fact]
    public void StartOffTheGridBeginsAtItsNearestWalkablePoint()
    {
        var grid = FloorWithBuilding();
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(3, 0, 1.2f), new Vector3(3, 0, -5), corners));
        Assert.True(Vector3.Distance(corners[0], new Vector3(3, 0, 0.5f)) < 0.01f);
        Assert.Equal(new Vector3(3, 0, -5), corners[^1]);
    }

    [Fact]
    public void ClampMoveSlidesAlongAWallInsteadOfEnteringIt()
    {
        var grid = FloorWithBuilding();
        // Heading diagonally into the west face (grown x = 0.5) from the open side.
        var from = new Vector3(0, 0, 2);
        var next = grid.ClampMove(from, new Vector3(1.5f, 0, 3));
        Assert.True(grid.IsWalkable(next));
        Assert.InRange(next.X, 0.45f, 0.5f);
        Assert.Equal(3f, next.Z, 3);
    }

    [Fact]
    public void RepeatedRequestsDoNotAllocate()
    {
        var grid = NavGrid.Build(new Bounds(Vector3.Zero, new Vector3(100, 0.2f, 100)), new[] { Wall }, 0.5f);
        var corners = new List<Vector3>(64);
        var from = new Vector3(-20, 0, 3);
        var to = new Vector3(20, 0, -2);
        var farFrom = new Vector3(-30, 0, 30);
        var farTo = new Vector3(30, 0, -30);
        // Warm up: the buffers grow to what the longest request needs.
        grid.FindPath(from, to, corners);
        grid.FindPath(farFrom, farTo, corners);

        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                grid.FindPath(from + new Vector3(0, 0, i * 0.01f), to, corners);
                grid.FindPath(farFrom, farTo, corners);
            }
        });

        Assert.True(corners.Count > 2);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A path asked for again from the same cell to the same cell is given from the kept answer: the corners are the
    /// ones a grid that never searched before finds, bit for bit, for the same two points and for other points in the
    /// same two cells, after any other searches in between (more than the grid keeps, too).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kept_path_gives_the_corners_a_fresh_search_gives(int seed)
    {
        var rng = new Random(seed);
        var floor = new Bounds(Vector3.Zero, new Vector3(30, 0.2f, 30));
        var buildings = new List<Bounds>();
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector3(rng.Next(-12, 12), 0, rng.Next(-12, 12));
            buildings.Add(Bounds.FromMinMax(at, at + new Vector3(rng.Next(1, 6), 4, rng.Next(1, 6))));
        }
        NavGrid Fresh() => NavGrid.Build(floor, buildings, agentRadius: 0.5f);
        var grid = Fresh();
        Vector3 Anywhere() => new((float)(rng.NextDouble() * 30 - 15), 0, (float)(rng.NextDouble() * 30 - 15));
        // A point elsewhere in the same cell.
        Vector3 Near(Vector3 p)
        {
            var (x, z) = grid.CellOf(p);
            var c = grid.CellCenter(x, z);
            return c + new Vector3((float)(rng.NextDouble() - 0.5) * 0.49f, 0, (float)(rng.NextDouble() - 0.5) * 0.49f);
        }

        var asked = new List<(Vector3 From, Vector3 To)>();
        var got = new List<Vector3>();
        var expected = new List<Vector3>();
        for (var i = 0; i < 400; i++)
        {
            (Vector3 From, Vector3 To) request = asked.Count == 0 || rng.Next(3) == 0 ? (Anywhere(), Anywhere()) : asked[asked.Count - 1 - rng.Next(Math.Min(asked.Count, 24))];
            if (rng.Next(2) == 0) request = (Near(request.From), Near(request.To));
            asked.Add(request);
            var reaches = grid.FindPath(request.From, request.To, got, out var gotReaches);
            Assert.Equal(Fresh().FindPath(request.From, request.To, expected, out var expectedReaches), reaches);
            Assert.Equal(expectedReaches, gotReaches);
            Assert.Equal(expected, got);
        }
        Assert.True(grid.KeptPathsUsed > 40, $"only {grid.KeptPathsUsed} paths given from kept ones");
    }
}
