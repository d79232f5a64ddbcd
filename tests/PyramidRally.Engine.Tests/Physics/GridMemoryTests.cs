using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>The grids hold as many cell lists as cells were ever held at once, however far the colliders travel.</summary>
public class GridMemoryTests
{
    [Theory]
    [InlineData(1, 300)]
    [InlineData(12, 120)]
    public void Colliders_crossing_the_arena_leave_no_list_behind_in_every_cell_they_crossed(int colliders, int steps)
    {
        var engine = NewEngine();
        var movers = Enumerable.Range(0, colliders).Select(i => Make($"sphere 0.5 at {i * 3},0,-200 body trigger")).ToList();
        var most = 0;
        for (var s = 0; s < steps; s++)
        {
            // Each step every mover is a cell further on, so the crossed cells add up to colliders x steps.
            foreach (var (m, i) in movers.Select((m, i) => (m, i)))
                m.Transform.Position = new Vector3(i * 3, 0, -200 + s * 4.1f);
            engine.Step(Dt);
            most = Math.Max(most, engine.Physics.CellListsHeld);
        }
        // A sphere of radius 0.5 covers at most four cells at once.
        Assert.InRange(most, 1, 4 * colliders);
        // Still found where they are now.
        var last = movers[^1].Transform.Position;
        var found = new List<Collider>();
        engine.Physics.OverlapSphere(last, 0.1f, found);
        Assert.Contains(movers[^1], found);
    }

    [Fact]
    public void A_crowd_crossing_cells_among_scattered_colliders_does_not_make_every_list_as_large_as_the_crowd()
    {
        var engine = NewEngine();
        var rng = new Random(7);
        var crowd = Enumerable.Range(0, 30).Select(_ => Make("sphere 0.2 at 0,0,-200 body trigger")).ToList();
        var singles = Enumerable.Range(0, 80).Select(_ => Make("sphere 0.2 at 0,0,0 body trigger")).ToList();
        for (var s = 0; s < 400; s++)
        {
            // The crowd stands in one cell and moves on by one each step; the singles jump about a wide field.
            var at = new Vector3(1f + (s % 100) * 4f - 200f, 0, 2f);
            foreach (var c in crowd) c.Transform.Position = at;
            foreach (var c in singles) c.Transform.Position = new Vector3(rng.Next(-60, 60) * 4f + 2f, 0, rng.Next(4, 60) * 4f + 2f);
            engine.Step(Dt);
        }
        // Small lists stay small: room for the scattered ones in lists of eight, and for the crowd in a few.
        var lists = engine.Physics.CellListsHeld;
        Assert.InRange(engine.Physics.CellCapacityHeld, 0, 8L * lists + 4 * 64);
    }
}
