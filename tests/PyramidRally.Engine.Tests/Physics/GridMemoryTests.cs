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
}
