/*
 * Checks what sphere overlaps and linecasts report: which colliders, in what order and at what
 * distance. A test makes its colliders, steps the engine so that they are placed, then queries,
 * either through the engine's own physics or through the static PhysicsQuery, which is passed no
 * engine and must still see the colliders of this test. Some tests change colliders after the step
 * to pin down which changes a query sees at once and which wait for a step or a SyncTransforms.
 */
using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with its own
    /// empty engine, made before any Make call.
    /// </summary>
    private readonly Engine m_engine = NewEngine();
    private readonly List<Collider> m_results = new();

    [Fact]
    public void Overlap_sphere_returns_touching_and_enclosing_colliders_in_order_of_creation()
    {
        // Creation order differs from order by distance, so sorting by distance would fail. The
        // top face of around lies at y = 0 and so holds the query centre, and touching has its
        // nearest point at z = 10.5 - 0.5 = 10, exactly on the query sphere, which counts as an
        // overlap.
        var far = Make("sphere 0.5 at 30,0,30");
        var east = Make("box 1,1,1 at 9,0,0 trigger");
        var west = Make("capsule 0.5,2,1 at -9.5,0,0 body");
        var around = Make("box 100,2,100 at 0,-1,0");
        var touching = Make("sphere 0.5 at 0,0,10.5");
        m_engine.Step(Dt);

        var count = m_engine.Physics.OverlapSphere(Vector3.Zero, 10f, m_results);
        Assert.Equal(4, count);
        Assert.Equal(new[] { east, west, around, touching }, m_results);
        Assert.DoesNotContain(far, m_results);

        // The results list is reused: cleared first.
        m_engine.Physics.OverlapSphere(new Vector3(30, 0, 30), 1f, m_results);
        Assert.Equal(new[] { far, around }, m_results);
    }

    [Fact]
    public void Large_overlaps_keep_the_order_of_creation()
    {
        var rng = new Random(7);
        var made = new List<Collider>();
        for (var i = 0; i < 120; i++)
        {
            // No centre lies further out than about 56.6 (40 times the root of 2), so the radius
            // of 70 catches all 120 and the result must equal the whole creation list.
            var p = new Vector3(rng.Next(-40, 40), 0, rng.Next(-40, 40));
            made.Add(Make($"sphere 0.5 at {p.X},0,{p.Z}"));
        }
        m_engine.Step(Dt);
        PhysicsQuery.OverlapSphere(Vector3.Zero, 70f, m_results);
        Assert.Equal(made, m_results);
    }

    [Fact]
    public void The_layer_mask_limits_the_overlap()
    {
        var onThree = Make("sphere 0.5 at 0,0,0 layer 3");
        var onFive = Make("sphere 0.5 at 1,0,0 layer 5");
        var onZero = Make("sphere 0.5 at -1,0,0");
        m_engine.Step(Dt);
        // Bit n of the mask admits layer n. The second query's lone 1 is bit 0, which admits
        // onZero, made without a layer suffix.
        PhysicsQuery.OverlapSphere(Vector3.Zero, 2f, m_results, 1 << 3);
        Assert.Equal(new[] { onThree }, m_results);
        PhysicsQuery.OverlapSphere(Vector3.Zero, 2f, m_results, (1 << 5) | 1);
        Assert.Equal(new[] { onFive, onZero }, m_results);
    }

    [Fact]
    public void Overlap_skips_switched_off_and_destroyed_colliders_and_sees_new_ones_before_a_step()
    {
        var disabled = Make("sphere 0.5 at 0,0,0");
        var inactive = Make("sphere 0.5 at 0.2,0,0");
        var destroyed = Make("sphere 0.5 at 0.4,0,0");
        var kept = Make("sphere 0.5 at 0.6,0,0");
        m_engine.Step(Dt);
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        EngineObject.DestroyImmediate(destroyed.GameObject);
        var added = Make("sphere 0.5 at 0.8,0,0");

        // No step runs between the changes and this query, so switching off, destroying and adding
        // must all take effect at once.
        PhysicsQuery.OverlapSphere(Vector3.Zero, 1f, m_results);
        Assert.Equal(new[] { kept, added }, m_results);

        disabled.Enabled = true;
        PhysicsQuery.OverlapSphere(Vector3.Zero, 1f, m_results);
        Assert.Equal(new[] { disabled, kept, added }, m_results);
    }

    [Fact]
    public void Overlap_sees_a_moved_collider_at_its_new_place_after_the_next_step()
    {
        var mover = Make("sphere 0.5 at 0,0,0 body");
        m_engine.Step(Dt);
        mover.Transform.Position = new Vector3(20, 0, 0);
        m_engine.Step(Dt);
        Assert.Equal(0, PhysicsQuery.OverlapSphere(Vector3.Zero, 1f, m_results));
        Assert.Equal(1, PhysicsQuery.OverlapSphere(new Vector3(20, 0, 0), 1f, m_results));

        mover.Transform.Position = new Vector3(-20, 0, 0);
        // Stands in for the step: the moved collider is found at its new place without one.
        PhysicsQuery.SyncTransforms();
        Assert.Equal(1, PhysicsQuery.OverlapSphere(new Vector3(-20, 0, 0), 1f, m_results));
    }

    /// <summary>
    /// The segment runs from the origin along +z, so distance and hit z are the same number. The
    /// box turned 45 degrees about y meets it with an edge, at 5 - 1.4142 = 3.5858. The capsule at
    /// y = -0.8 has its core end at y = -0.3, so the segment cuts the round cap at 5 - sqrt(0.25 -
    /// 0.09) = 4.6.
    /// </summary>
    [Theory]
    [InlineData("sphere 1 at 0,0,5", 4f)]
    [InlineData("capsule 0.5,3,0 at 0,0,5", 4.5f)]
    [InlineData("capsule 0.5,3,1 at 0,0,5", 4.5f)]
    [InlineData("capsule 0.5,3,2 at 0,0,5", 3.5f)]
    [InlineData("capsule 0.5,2,1 at 0,-0.8,5", 4.6f)]
    [InlineData("box 2,2,2 at 0,0,5", 4f)]
    [InlineData("box 2,2,2 at 0,0,5 rot 0,45,0", 3.5858f)]
    [InlineData("box 2,2,2 at 0.5,0,5 rot 0,0,45", 4f)]
    public void Linecast_reports_where_the_segment_enters_the_shape(string shape, float distance)
    {
        var c = Make(shape);
        m_engine.Step(Dt);
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out var hit, ~0));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
    }

    /// <summary>
    /// Each shape misses narrowly. The two unrotated boxes test the ends of the segment: one begins
    /// at z = 20.01, just past the end, and the other stops at z = -0.01, just behind the start.
    /// </summary>
    [Theory]
    [InlineData("sphere 1 at 0,1.1,5")]
    [InlineData("capsule 0.5,3,1 at 0.6,0,5")]
    [InlineData("box 2,2,2 at 0,0,21.01")]
    [InlineData("box 2,2,2 at 0,0,-1.01")]
    [InlineData("box 2,2,2 at 1.5,0,5 rot 0,0,10")]
    public void Linecast_misses_shapes_beside_or_beyond_the_segment(string shape)
    {
        Make(shape);
        m_engine.Step(Dt);
        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out _, ~0));
    }

    [Fact]
    public void Linecast_takes_the_first_collider_on_the_mask_and_includes_triggers()
    {
        var farBuilding = Make("box 4,4,4 at 0,0,12 layer 9");
        var nearBuilding = Make("box 4,4,4 at 0,0,6 trigger layer 9");
        var dancer = Make("capsule 0.5,2,1 at 0,0,2 layer 0");
        m_engine.Step(Dt);

        // The dancer stands nearer but is off the mask, so it must not block the trigger behind
        // it, whose front face is at 6 - 2 = 4.
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out var hit, 1 << 9));
        Assert.Same(nearBuilding, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);

        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out hit, ~0));
        Assert.Same(dancer, hit.Collider);

        nearBuilding.Enabled = false;
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out hit, 1 << 9));
        Assert.Same(farBuilding, hit.Collider);
        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out _, 1 << 4));
    }

    [Fact]
    public void A_segment_starting_inside_a_collider_does_not_hit_it()
    {
        // The box reaches 5 each way from the origin, so the segment only leaves it; a hit needs
        // an entry from outside.
        Make("box 10,10,10 at 0,0,0");
        var beyond = Make("sphere 1 at 0,0,20");
        m_engine.Step(Dt);
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 30), out var hit));
        Assert.Same(beyond, hit.Collider);
    }
}
