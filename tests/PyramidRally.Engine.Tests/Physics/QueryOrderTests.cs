using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>However many colliders a sphere catches, they come in order of creation.</summary>
public class QueryOrderTests
{
    [Theory]
    [InlineData(3f)] // a handful: put in order by insertion
    [InlineData(9f)] // tens, few against the whole world: sorted
    [InlineData(60f)] // most of the world: gathered in one pass
    public void Hits_come_in_order_of_creation(float radius)
    {
        var engine = new Engine();
        var rng = new Random(11);
        var made = new List<Collider>();
        // A 20 by 20 lattice two units apart, created in a shuffled order.
        var spots = Enumerable.Range(0, 400).OrderBy(_ => rng.Next()).ToList();
        foreach (var spot in spots)
            made.Add(Make($"sphere 0.4 at {spot % 20 * 2 - 19},0,{spot / 20 * 2 - 19}{(spot % 3 == 0 ? " body" : "")}"));
        engine.Step(1f / 60f);

        var results = new List<Collider>();
        PhysicsQuery.OverlapSphere(new Vector3(1, 0, -1), radius, results);
        Assert.NotEmpty(results);
        var order = results.Select(c => made.IndexOf(c)).ToList();
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(order.Count, order.Distinct().Count());
        // Every lattice point in the sphere is there.
        var expected = made.Count(c => Vector3.Distance(c.Transform.Position, new Vector3(1, 0, -1)) <= radius + 0.4f);
        Assert.Equal(expected, results.Count);
    }
}
