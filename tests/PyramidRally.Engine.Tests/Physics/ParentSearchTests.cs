using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>
/// The search parent by parent gives the answer of the full query, over families of colliders that move, change
/// parents, switch off and go between steps; and shapes kept for colliders that did not move are the shapes they have.
/// </summary>
public class ParentSearchTests
{
    /// <summary>Accepts colliders of the given names under the given parents (roots when the set holds the root marker).</summary>
    private struct UnderParents : IParentMatch
    {
        public HashSet<string> Names;
        public HashSet<Transform> Parents;
        public bool Roots;

        public readonly bool Matches(Collider c) => Names.Contains(c.GameObject.Name) && MayMatchUnder(c.Transform.Parent);

        public readonly bool MayMatchUnder(Transform? parent) => parent is null ? Roots : Parents.Contains(parent);
    }

    private static readonly string[] s_names = { "a", "b", "c" };

    private sealed class World
    {
        public readonly Engine Engine = new();
        public readonly List<Transform> Families = new();
        public readonly List<Collider> Made = new();
        public readonly Random Rng;

        public World(int seed) => Rng = new Random(seed);

        public Collider Add()
        {
            var c = Make(RandomShape(Rng), s_names[Rng.Next(s_names.Length)]);
            // Most sit in a family (a crowd under its object), some at the root.
            var f = Rng.Next(Families.Count + 2);
            if (f < Families.Count && !Families[f].IsGone) c.Transform.SetParent(Families[f], true);
            Made.Add(c);
            return c;
        }

        public void Build()
        {
            for (var i = 0; i < 8; i++)
            {
                var family = new GameObject("family" + i);
                family.Transform.Position = new Vector3(Rng.Next(-30, 30), 0, Rng.Next(-30, 30));
                Families.Add(family.Transform);
            }
            for (var i = 0; i < 200; i++) Add();
        }

        /// <summary>Everything a step can be followed by before the next query.</summary>
        public void Disturb()
        {
            foreach (var c in Made)
            {
                if (c.IsGone) continue;
                switch (Rng.Next(16))
                {
                    case 0: c.Enabled = false; break;
                    case 1: c.Enabled = true; break;
                    case 2: c.GameObject.SetActive(!c.GameObject.ActiveSelf); break;
                    case 3: EngineObject.DestroyImmediate(c.GameObject); break;
                    case 4: c.Transform.Position += new Vector3(Rng.Next(-8, 8), 0, Rng.Next(-8, 8)); break;
                    case 5: if (c is SphereCollider s) s.Radius += 1; break;
                    case 6: c.Transform.SetParent(Families[Rng.Next(Families.Count)] is { IsGone: false } to ? to : null, true); break;
                    case 7: c.Transform.SetParent(null, true); break;
                    case 8:
                        // Taken out of the world and put back under the same parent: registered again, made after
                        // every other collider, in the same family.
                        var parent = c.Transform.Parent;
                        if (c.Engine.RetireNow(c.GameObject)) c.Engine.Revive(c.GameObject, parent);
                        break;
                }
            }
            // Whole families move (their members are seen where they were until the next step).
            foreach (var f in Families)
                if (!f.IsGone && Rng.Next(3) == 0) f.Position += new Vector3(Rng.Next(-6, 6), 0, Rng.Next(-6, 6));
            if (Rng.Next(4) == 0 && Families.Count > 0 && Families[Rng.Next(Families.Count)] is { IsGone: false } gone) EngineObject.DestroyImmediate(gone.GameObject);
            for (var i = 0; i < 10; i++) Add();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_search_by_parent_answers_as_the_full_query_does(int seed)
    {
        var world = new World(seed);
        world.Build();
        var physics = world.Engine.Physics;
        var rng = new Random(seed * 17);
        var results = new List<Collider>();
        var masks = new[] { ~0, 1 << 1, (1 << 0) | (1 << 2) };
        var answered = 0;
        for (var round = 0; round < 6; round++)
        {
            world.Engine.Step(Dt);
            world.Disturb();
            var live = world.Families.Where(f => !f.IsGone).ToList();
            foreach (var radius in new[] { 2f, 10f, 40f, 50f })
                for (var q = 0; q < 10; q++)
                {
                    var center = new Vector3(rng.Next(-45, 45), rng.Next(0, 3), rng.Next(-45, 45));
                    var match = new UnderParents
                    {
                        Names = new HashSet<string>(s_names.Where(_ => rng.Next(2) == 0)),
                        Parents = new HashSet<Transform>(live.Where(_ => rng.Next(2) == 0)),
                        Roots = rng.Next(2) == 0,
                    };
                    var mask = masks[rng.Next(masks.Length)];

                    physics.OverlapSphere(center, radius, results, mask);
                    var expected = results.FirstOrDefault(match.Matches);
                    var byParent = physics.FirstInSphereByParent(center, radius, ref match, mask);
                    var plain = physics.FirstInSphere(center, radius, ref match, mask);

                    Assert.Same(expected, byParent);
                    Assert.Same(expected, plain);
                    if (expected is not null) answered++;
                }
        }
        // The worlds are crowded enough that most searches find something: the comparison is not of empty answers.
        Assert.True(answered > 60, $"only {answered} searches found a collider");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void After_a_step_every_collider_is_found_where_it_now_is(int seed)
    {
        var world = new World(seed);
        world.Build();
        var physics = world.Engine.Physics;
        var rng = new Random(seed);
        var results = new List<Collider>();
        for (var round = 0; round < 5; round++)
        {
            world.Disturb();
            world.Engine.Step(Dt);
            // After the step, the query's idea of each shape is the shape computed afresh from where it is.
            foreach (var radius in new[] { 1f, 5f, 20f })
                for (var q = 0; q < 15; q++)
                {
                    var center = new Vector3(rng.Next(-45, 45), rng.Next(0, 3), rng.Next(-45, 45));
                    physics.OverlapSphere(center, radius, results);
                    var expected = physics.Colliders
                        .Where(c => c.Enabled && !c.IsGone && c.GameObject.ActiveInHierarchy)
                        .Where(c =>
                        {
                            c.ComputeShape(out var s);
                            return !s.OutsideBox(center - new Vector3(radius), center + new Vector3(radius)) && ShapeMath.SphereOverlap(center, radius, s);
                        })
                        .ToList();
                    Assert.Equal(expected, results);
                }
        }
    }

    /// <summary>
    /// Query after query between two steps, a collider changed since the step (added, re-parented, switched, resized) is
    /// found where it is at that query, however it moved or changed since the query before, and the others where the
    /// step left them: the shapes queries keep for changed colliders are never older than the colliders.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Changed_colliders_are_found_where_they_are_at_every_query(int seed)
    {
        var world = new World(seed);
        world.Build();
        var physics = world.Engine.Physics;
        var rng = new Random(seed);
        var results = new List<Collider>();
        var changedFound = 0;
        for (var round = 0; round < 4; round++)
        {
            world.Engine.Step(Dt);
            world.Disturb();
            for (var q = 0; q < 12; q++)
            {
                // Between two queries of one frame: some move, some are resized again, whole families move.
                foreach (var c in world.Made)
                {
                    if (c.IsGone) continue;
                    switch (rng.Next(8))
                    {
                        case 0: c.Transform.Position += new Vector3(rng.Next(-4, 5), 0, rng.Next(-4, 5)); break;
                        case 1: if (c is SphereCollider sphere) sphere.Radius = 0.5f + rng.Next(4); break;
                    }
                }
                foreach (var f in world.Families)
                    if (!f.IsGone && rng.Next(4) == 0) f.Position += new Vector3(rng.Next(-3, 4), 0, rng.Next(-3, 4));
                foreach (var radius in new[] { 2f, 10f, 40f })
                {
                    var center = new Vector3(rng.Next(-45, 45), rng.Next(0, 3), rng.Next(-45, 45));
                    var min = center - new Vector3(radius);
                    var max = center + new Vector3(radius);
                    var expected = physics.Colliders
                        .Where(c => c.m_registered && (c.m_pending ? c.IsUsable : c.m_grid is not null))
                        .Where(c =>
                        {
                            // A changed one as it is now, worked out afresh; the others as of the step.
                            WorldShape s;
                            if (c.m_pending) c.ComputeShape(out s);
                            else s = c.m_shape;
                            return !s.OutsideBox(min, max) && ShapeMath.SphereOverlap(center, radius, s);
                        })
                        .OrderBy(c => c.Serial)
                        .ToList();
                    physics.OverlapSphere(center, radius, results);
                    Assert.Equal(expected, results);
                    var any = new UnderParents
                    {
                        Names = new HashSet<string>(s_names),
                        Parents = new HashSet<Transform>(world.Families.Where(f => !f.IsGone)),
                        Roots = true,
                    };
                    var first = expected.FirstOrDefault(any.Matches);
                    Assert.Same(first, physics.FirstInSphereByParent(center, radius, ref any));
                    Assert.Same(first, physics.FirstInSphere(center, radius, ref any));
                    changedFound += expected.Count(c => c.m_pending);
                }
            }
        }
        // Each query meets changed colliders, not only those the step placed.
        Assert.True(changedFound > 300, $"only {changedFound} changed colliders found");
    }
}
