/*
 * Compares the engine's contact reports and sphere queries with a plain check of every collider,
 * over random scenes that change between steps. BuildScene fills m_all and gives each collider a
 * Recorder that writes into one shared list; Shuffle then moves, switches, adds or destroys
 * colliders. The contact test works out the new pairs with CanTouch before each Step and compares
 * them with what the recorders received. The query test steps first and then compares
 * OverlapSphere with a filter over m_all. All random choices come from m_rng in sequence, so
 * adding or reordering a draw changes every scene after it.
 */
using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

/// <summary>The grids must find exactly what a check of every pair finds.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Writes each report as (own serial, other serial). The handler is given only the other
    /// collider, so Own supplies the first half. Both fields must be set before the next Step, or a
    /// report would meet a null.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<(long self, long other)> Sink = null!;
        public Collider Own = null!;
        protected internal override void OnTriggerEnter(Collider other) => Sink.Add((Own.Serial, other.Serial));
    }

    private readonly Engine m_engine = NewEngine();
    /// <summary>
    /// The fixed seed makes each test case replay the same scene, so a failure can be repeated.
    /// </summary>
    private readonly Random m_rng = new(20240611);
    /// <summary>
    /// Kept in creation order: new colliders are appended and removals leave the rest in place.
    /// Both tests rely on that order.
    /// </summary>
    private readonly List<Collider> m_all = new();

    private float Range(float lo, float hi) => lo + (float)m_rng.NextDouble() * (hi - lo);

    /// <summary>
    /// The height range is small beside the extent, so the colliders lie in a flat layer and meet
    /// often.
    /// </summary>
    private Vector3 Spot(float extent) => new(Range(-extent, extent), Range(-2, 3), Range(-extent, extent));

    private void BuildScene(List<(long, long)> sink, string crowd = "")
    {
        // Layers 1 and 2 ignore each other and layer 3 ignores itself. Layers are drawn from 0 to
        // 3, so the random pairs include both allowed and filtered ones.
        m_engine.Physics.Layers.SetCollision(1, 2, false);
        m_engine.Physics.Layers.SetCollision(3, 3, false);
        for (var i = 0; i < 400; i++)
        {
            var pos = Spot(45);
            var rot = $"{Range(0, 360)},{Range(0, 360)},{Range(0, 360)}";
            var kind = m_rng.Next(3);
            var text = kind switch
            {
                0 => $"sphere {Range(0.2f, 1.5f)} at {pos.X},{pos.Y},{pos.Z}",
                1 => $"capsule {Range(0.2f, 0.8f)},{Range(1f, 6f)},{m_rng.Next(3)} at {pos.X},{pos.Y},{pos.Z} rot {rot}",
                _ => m_rng.Next(10) == 0
                    ? $"box {Range(30, 90)},{Range(0.5f, 2)},{Range(30, 90)} at {pos.X},{pos.Y},{pos.Z}" // floor-sized
                    : $"box {Range(0.3f, 9)},{Range(0.3f, 4)},{Range(0.3f, 9)} at {pos.X},{pos.Y},{pos.Z} rot {rot}",
            };
            // Half are triggers and two in three have a body, so pairs that fail for want of
            // either turn up as well.
            if (m_rng.Next(2) == 0) text += " trigger";
            if (m_rng.Next(3) > 0) text += " body";
            text += $" layer {m_rng.Next(4)}";
            var c = Make(text);
            var rec = c.GameObject.AddComponent<Recorder>();
            rec.Sink = sink;
            rec.Own = c;
            m_all.Add(c);
        }
        if (crowd != "")
        {
            // A pyramid's worth of triggers on a layer that reports nothing with itself, in one or two cells, with
            // a few of other layers wandering in and out: cells of the one layer alone report nothing. Mixed, the
            // wanderers come in three layers, two of which (1 and 2) report nothing to each other.
            for (var i = 0; i < 90; i++)
            {
                // Each fifteenth collider is on layer 0, six of the 90. In "mixed" the remainder
                // by 4 decides the others: 5 gives layer 1, 6 gives layer 2, 7 gives layer 3. In
                // "one layer" the other 84 are all on layer 3.
                var layer = i % 15 == 0 ? 0 : crowd == "mixed" && i % 4 == 1 ? 1 : crowd == "mixed" && i % 4 == 2 ? 2 : 3;
                var c = Make($"sphere {Range(0.3f, 0.6f)} at {Range(9, 11)},{Range(0, 4)},{Range(9, 11)} trigger body layer {layer}");
                var rec = c.GameObject.AddComponent<Recorder>();
                rec.Sink = sink;
                rec.Own = c;
                m_all.Add(c);
            }
        }
        // A few colliders sharing one body through a parent.
        var group = m_group = new GameObject("Group");
        group.AddComponent<Rigidbody>().IsKinematic = true;
        // Those without a body of their own now share the group's and must not report each other.
        for (var i = 0; i < 6; i++) m_all[i].Transform.SetParent(group.Transform);
        m_group2 = new GameObject("Group2");
        m_group2.AddComponent<Rigidbody>().IsKinematic = true;
        m_sink = sink;
    }

    private GameObject? m_group, m_group2;
    private List<(long, long)> m_sink = null!;

    private void Shuffle(bool switching = false)
    {
        foreach (var c in m_all)
        {
            // Below 6 is a nudge, 6 a jump, 7 a switch and 8 a turn; from 9 up a collider is left
            // alone, so many pairs persist and must not be reported again. When switching, 16 to
            // 19 change its layer, activity or parent instead.
            var roll = m_rng.Next(20);
            if (switching && roll >= 16)
            {
                // Another layer, hidden or shown, or under the shared body and back: what the step keeps of a collider
                // from its last refresh (its layer, whether it is usable, its body) must follow.
                var go = c.GameObject;
                if (roll == 16) go.Layer = m_rng.Next(4);
                else if (roll == 17) go.SetActive(!go.ActiveSelf);
                else if (roll == 18) c.Enabled = !c.Enabled;
                else if (c.Transform.Parent is null) c.Transform.SetParent(m_group!.Transform);
                // From one shared body to the other (the collider keeps having a body), or to none.
                else if (m_rng.Next(2) == 0) c.Transform.SetParent(c.Transform.Parent == m_group!.Transform ? m_group2!.Transform : m_group!.Transform);
                else c.Transform.SetParent(null);
                continue;
            }
            if (roll < 6) c.Transform.Position += new Vector3(Range(-1.5f, 1.5f), Range(-0.3f, 0.3f), Range(-1.5f, 1.5f));
            else if (roll == 6) c.Transform.Position = Spot(70); // some land beyond the grid's area
            else if (roll == 7) c.Enabled = !c.Enabled;
            else if (roll == 8) c.Transform.Rotation *= MathUtil.Euler(Range(0, 90), Range(0, 90), 0);
        }
        // Without switching, no collider is added, destroyed or deactivated, which the query test
        // depends on.
        if (!switching) return;
        // Colliders made between steps, with a body of their own, under a shared one or with none, and one destroyed
        // now and then: new ones join the lists the step walks, a destroyed one leaves them.
        for (var k = 0; k < 3; k++)
        {
            var pos = Spot(40);
            var c = Make($"sphere {Range(0.3f, 1.2f)} at {pos.X},{pos.Y},{pos.Z}{(m_rng.Next(2) == 0 ? " trigger" : "")}{(k == 0 ? " body" : "")} layer {m_rng.Next(4)}");
            if (k == 1) c.Transform.SetParent(m_group2!.Transform);
            var rec = c.GameObject.AddComponent<Recorder>();
            rec.Sink = m_sink;
            rec.Own = c;
            m_all.Add(c);
        }
        if (m_rng.Next(3) == 0)
        {
            var gone = m_all[m_rng.Next(m_all.Count)];
            m_all.Remove(gone);
            EngineObject.DestroyImmediate(gone.GameObject);
        }
    }

    /// <summary>
    /// The rule for a contact, without any grid: both usable, at least one trigger, at least one
    /// body, not the same body, layers that collide, and shapes that intersect. It gives the same
    /// answer with a and b swapped.
    /// </summary>
    private bool CanTouch(Collider a, Collider b)
    {
        if (!a.Enabled || !b.Enabled || !a.GameObject.ActiveInHierarchy || !b.GameObject.ActiveInHierarchy) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        var ba = a.AttachedRigidbody;
        var bb = b.AttachedRigidbody;
        if (ba is null && bb is null) return false;
        // At most one of them is null here, so equality means a shared body.
        if (ba == bb) return false;
        if (!m_engine.Physics.Layers.Collides(a.GameObject.Layer, b.GameObject.Layer)) return false;
        return PhysicsWorld.Intersects(a, b);
    }

    [Theory]
    [InlineData("")]
    [InlineData("one layer")]
    [InlineData("mixed")]
    [InlineData("switching")]
    public void Grid_contacts_match_a_check_of_every_pair_over_many_steps(string crowd)
    {
        var delivered = new List<(long, long)>();
        var switching = crowd == "switching";
        BuildScene(delivered, switching ? "" : crowd);
        // The pairs touching as of the last step. The earlier collider in m_all comes first in a
        // key, and that order never changes, so a pair has the same key in every step.
        var touching = new HashSet<(long, long)>();
        var totalNew = 0;
        for (var step = 0; step < 25; step++)
        {
            if (step > 0) Shuffle(switching);

            var expected = new HashSet<(long, long)>();
            var now = new HashSet<(long, long)>();
            for (var i = 0; i < m_all.Count; i++)
                for (var j = i + 1; j < m_all.Count; j++)
                {
                    var a = m_all[i];
                    var b = m_all[j];
                    if (!CanTouch(a, b)) continue;
                    var key = (a.Serial, b.Serial);
                    now.Add(key);
                    if (touching.Contains(key)) continue;
                    // One new pair means two reports, one for each side.
                    expected.Add((a.Serial, b.Serial));
                    expected.Add((b.Serial, a.Serial));
                }
            // Replaced, not added to: a pair that parts or is switched off drops out and counts as
            // new when it returns.
            touching = now;
            totalNew += expected.Count;

            delivered.Clear();
            m_engine.Step(Dt);
            Assert.Equal(expected.Count, delivered.Count);
            // Sorted because the order of delivery is not under test here. Both sides have equal
            // counts, so a report given twice cannot hide.
            Assert.Equal(expected.OrderBy(p => p), delivered.OrderBy(p => p));
        }
        // Guards against a scene so sparse that empty lists agree. totalNew counts both sides,
        // hence the half in the message.
        Assert.True(totalNew > 200, $"the scene should make plenty of contacts, made {totalNew / 2}");
    }

    [Fact]
    public void Grid_overlaps_match_a_check_of_every_collider()
    {
        BuildScene(new List<(long, long)>());
        var results = new List<Collider>();
        for (var round = 0; round < 5; round++)
        {
            Shuffle();
            // Queries see a moved collider at its old place until a step has run, while Intersects
            // is asked about the present one.
            m_engine.Step(Dt);
            for (var q = 0; q < 30; q++)
            {
                var center = Spot(60);
                var radius = q % 3 == 0 ? Range(20, 60) : Range(0.5f, 6);
                var mask = q % 4 == 0 ? (1 << 1) | (1 << 3) : ~0;
                // A real sphere collider lets the expected result use the same shape test as the
                // contacts.
                var probe = new GameObject("Probe");
                probe.Transform.Position = center;
                var sphere = probe.AddComponent<SphereCollider>();
                sphere.Radius = radius;
                // ToList runs the filter now; left lazy, it would run after the probe is
                // destroyed. The probe itself is not in m_all and must be gone before the query,
                // or the query could find it.
                var expected = m_all
                    .Where(c => c.Enabled && (mask & (1 << c.GameObject.Layer)) != 0 && PhysicsWorld.Intersects(c, sphere))
                    .ToList();
                EngineObject.DestroyImmediate(probe);

                m_engine.Physics.OverlapSphere(center, radius, results, mask);
                // Compares order too: the query has to return its results in creation order.
                Assert.Equal(expected, results);
            }
        }
    }
}
