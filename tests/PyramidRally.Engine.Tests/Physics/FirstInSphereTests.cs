using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>The first accepted collider in a sphere is the one a full query followed by a walk of its results gives.</summary>
public class FirstInSphereTests
{
    /// <summary>Accepts colliders whose object has one of the names; records what it was asked.</summary>
    private struct ByName : IColliderMatch
    {
        public HashSet<string> Names;
        public List<Collider> Asked;

        public bool Matches(Collider c)
        {
            Asked.Add(c);
            return Names.Contains(c.GameObject.Name);
        }
    }

    private static readonly string[] s_names = { "a", "b", "c" };

    /// <summary>A scene of mixed shapes, stepped once, then changed in every way a query must see or ignore.</summary>
    private static (Engine engine, List<Collider> made) Scene(int seed)
    {
        var engine = new Engine();
        var rng = new Random(seed);
        var made = new List<Collider>();
        void Add() => made.Add(Make(RandomShape(rng), s_names[rng.Next(s_names.Length)]));
        for (var i = 0; i < 160; i++) Add();
        engine.Step(1f / 60f);

        for (var i = 0; i < made.Count; i++)
        {
            var c = made[i];
            switch (rng.Next(12))
            {
                case 0: c.Enabled = false; break;
                case 1: c.GameObject.SetActive(false); break;
                case 2: EngineObject.DestroyImmediate(c.GameObject); break;
                case 3: c.Transform.Position += new Vector3(rng.Next(-8, 8), 0, rng.Next(-8, 8)); break; // seen where it was until the next step
                case 4: if (c is SphereCollider s) s.Radius += 2; break; // reshaped: seen as it is now
                case 5: c.Enabled = false; c.Enabled = true; break;
            }
        }
        for (var i = 0; i < 20; i++) Add(); // new since the step
        return (engine, made);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_accepted_is_the_first_of_the_full_query_that_is_accepted(int seed)
    {
        var physics = Scene(seed).engine.Physics;
        var rng = new Random(seed * 31);
        var results = new List<Collider>();
        var nameSets = new[] { new HashSet<string>(), new HashSet<string> { "a" }, new HashSet<string> { "b", "c" }, new HashSet<string>(s_names) };
        var masks = new[] { ~0, 1 << 1, (1 << 0) | (1 << 2) };
        foreach (var radius in new[] { 1f, 2f, 10f, 40f, 50f, 80f })
            for (var q = 0; q < 12; q++)
            {
                var center = new Vector3(rng.Next(-45, 45), rng.Next(0, 3), rng.Next(-45, 45));
                var names = nameSets[rng.Next(nameSets.Length)];
                var mask = masks[rng.Next(masks.Length)];

                physics.OverlapSphere(center, radius, results, mask);
                var expected = results.FirstOrDefault(c => names.Contains(c.GameObject.Name));
                var match = new ByName { Names = names, Asked = new List<Collider>() };
                var found = physics.FirstInSphere(center, radius, ref match, mask);

                Assert.Same(expected, found);
                // Asked only about colliders in the sphere, each at most once, and about every one made before the answer.
                Assert.All(match.Asked, c => Assert.Contains(c, results));
                Assert.Equal(match.Asked.Count, match.Asked.Distinct().Count());
                var before = expected is null ? results : results.TakeWhile(c => c != expected);
                Assert.All(before, c => Assert.Contains(c, match.Asked));
            }
    }
}
