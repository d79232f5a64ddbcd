/*
 * Checks which overlapping pairs the engine reports through OnTriggerEnter, how often, in which
 * order, and what happens when a handler destroys or disables a collider midway. Each test places
 * shapes with Make, attaches ContactLogs that collect the other collider of each report, steps
 * m_engine and reads the logs. Reports arrive during Step, so a change made between steps is
 * noticed only by the next one. Where several reports fall in one step, the tests rely on creation
 * order: the object made first hears first.
 */
using System.Numerics;
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// A new engine for each test case, since xUnit creates the class anew; layer settings changed
    /// by one test do not reach another.
    /// </summary>
    private readonly Engine m_engine = NewEngine();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) m_engine.Step(Dt);
    }

    [Fact]
    public void A_contact_is_reported_once_to_both_sides_and_again_after_separating()
    {
        var mover = Make("sphere 0.5 at 0,0,0 trigger body", "Mover");
        // The box begins at X 0.4 and the sphere reaches 0.5, an overlap of 0.1.
        var post = Make("box 1,1,1 at 0.9,0,0", "Post");
        var moverLog = Log(mover);
        var postLog = Log(post);

        // Three steps with the overlap unchanged: the logs must hold one entry, not three.
        Step(3);
        Assert.Equal(new[] { post }, moverLog.Others);
        Assert.Equal(new[] { mover }, postLog.Others);

        mover.Transform.Position = new Vector3(-5, 0, 0);
        // This step sees the pair apart. Moved away and back with no step between, the mover would
        // be found where it was before.
        Step();
        mover.Transform.Position = Vector3.Zero;
        Step(2);
        Assert.Equal(2, moverLog.Others.Count);
        Assert.Equal(2, postLog.Others.Count);
    }

    /// <summary>
    /// The trigger and the body may sit on different sides, as in the second row. The last three
    /// rows each lack one of them altogether: two triggers with no body, then one body or two with
    /// no trigger.
    /// </summary>
    [Theory]
    // rigid body on A / trigger A / rigid body on B / trigger B
    [InlineData(true, true, false, false, true)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, true, false, false)]
    public void Contacts_need_a_trigger_and_a_rigid_body(bool bodyA, bool triggerA, bool bodyB, bool triggerB, bool expected)
    {
        var a = Make("sphere 0.5 at 0,0,0" + (triggerA ? " trigger" : "") + (bodyA ? " body" : ""));
        // The centres are 0.8 apart and the radii add up to 1, so the shapes overlap in every row
        // and only the flags decide.
        var b = Make("capsule 0.5,2,1 at 0.8,0,0" + (triggerB ? " trigger" : "") + (bodyB ? " body" : ""));
        var logA = Log(a);
        var logB = Log(b);
        Step();
        Assert.Equal(expected ? 1 : 0, logA.Others.Count);
        Assert.Equal(expected ? 1 : 0, logB.Others.Count);
    }

    [Fact]
    public void A_rigid_body_on_an_ancestor_counts_and_colliders_of_one_body_ignore_each_other()
    {
        var group = new GameObject("Group");
        group.AddComponent<Rigidbody>().IsKinematic = true;
        var first = Make("sphere 0.5 at 0,0,0 trigger", "First");
        var second = Make("sphere 0.5 at 0.5,0,0 trigger", "Second");
        first.Transform.SetParent(group.Transform);
        second.Transform.SetParent(group.Transform);
        // The pickup spans X -1.3 to -0.3, so it meets First, which reaches -0.5, but not Second,
        // which begins at 0. It has no body, so the contact rests on the group's. First and Second
        // overlap too, but share that body.
        var pickup = Make("box 1,1,1 at -0.8,0,0 trigger", "Pickup");
        var logs = new[] { Log(first), Log(second), Log(pickup) };

        Step();
        Assert.Equal(new[] { pickup }, logs[0].Others);
        Assert.Empty(logs[1].Others);
        Assert.Equal(new[] { first }, logs[2].Others);
    }

    [Fact]
    public void Each_own_rigid_body_makes_children_of_one_group_touch()
    {
        var group = new GameObject("Group");
        group.AddComponent<Rigidbody>().IsKinematic = true;
        // A body on the collider's own object takes precedence over the one on its parent, so
        // these two belong to different bodies and may touch.
        var first = Make("sphere 0.5 at 0,0,0 trigger body");
        var second = Make("sphere 0.5 at 0.5,0,0 trigger body");
        first.Transform.SetParent(group.Transform);
        second.Transform.SetParent(group.Transform);
        var log = Log(first);
        Step();
        Assert.Equal(new[] { second }, log.Others);
    }

    [Theory]
    [InlineData(8, 9, false, 0)]
    [InlineData(8, 9, true, 1)]
    [InlineData(8, 8, false, 1)]
    [InlineData(9, 9, false, 0)]
    public void The_layer_table_filters_pairs(int layerA, int layerB, bool eightAndNineCollide, int expected)
    {
        // Both settings are made in every row. The 8 with 8 row shows that neither affects a pair
        // of layer 8, which still touches.
        m_engine.Physics.Layers.SetCollision(8, 9, eightAndNineCollide);
        m_engine.Physics.Layers.SetCollision(9, 9, false);
        var a = Make($"sphere 0.5 at 0,0,0 trigger body layer {layerA}");
        Make($"sphere 0.5 at 0.5,0,0 layer {layerB}");
        var log = Log(a);
        Step();
        Assert.Equal(expected, log.Others.Count);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("other collider")]
    public void Switched_off_colliders_do_not_touch_until_switched_back_on(string what)
    {
        var parent = new GameObject("Parent");
        var a = Make("sphere 0.5 at 0,0,0 trigger body");
        a.Transform.SetParent(parent.Transform);
        var b = Make("sphere 0.5 at 0.5,0,0");
        // The four ways to switch the pair off: the collider, its object, an object above it, or
        // the collider on the other side. The last leaves the moving trigger itself on.
        Action<bool> set = what switch
        {
            "collider" => on => a.Enabled = on,
            "object" => on => a.GameObject.SetActive(on),
            "parent" => on => parent.SetActive(on),
            _ => on => b.Enabled = on,
        };
        var logB = Log(b);

        set(false);
        Step(2);
        Assert.Empty(logB.Others);

        set(true);
        Step();
        Assert.Equal(new[] { a }, logB.Others);

        // Off and on again across a step: a new contact.
        set(false);
        // The engine has to run a step with the collider off to see the contact end; the report
        // after switching on is then the second.
        Step();
        set(true);
        Step();
        Assert.Equal(2, logB.Others.Count);
    }

    [Fact]
    public void Disabled_behaviours_are_not_told_and_every_enabled_one_is()
    {
        var a = Make("sphere 0.5 at 0,0,0 trigger body");
        Make("sphere 0.5 at 0.5,0,0");
        var on1 = a.GameObject.AddComponent<ContactLog>();
        // The disabled log sits between two enabled ones, so passing over it must not stop the
        // delivery to those behind it.
        var off = a.GameObject.AddComponent<ContactLog>();
        var on2 = a.GameObject.AddComponent<ContactLog>();
        off.Enabled = false;
        Step();
        Assert.Single(on1.Others);
        Assert.Empty(off.Others);
        Assert.Single(on2.Others);
    }

    [Fact]
    public void The_object_created_first_hears_first()
    {
        var order = new List<string>();
        var older = Make("sphere 0.5 at 0,0,0", "Older");
        var newer = Make("sphere 0.5 at 0.5,0,0 trigger body", "Newer");
        // The newer object has the trigger and the body, and gets its log first; the older one
        // must still hear first, so only the order of creation decides.
        Log(newer).OnEnter = _ => order.Add("Newer");
        Log(older).OnEnter = _ => order.Add("Older");
        Step();
        Assert.Equal(new[] { "Older", "Newer" }, order);
    }

    [Fact]
    public void A_handler_that_destroys_the_other_object_at_once_stops_its_delivery_and_later_ones()
    {
        var older = Make("sphere 0.5 at 0,0,0 trigger body", "Older");
        var victim = Make("sphere 0.5 at 0.5,0,0", "Victim");
        // All three overlap: the bystander is about 0.92 from the older sphere and 0.45 from the
        // victim, both under 1. Without the destruction each would therefore hear of the other
        // two.
        var bystander = Make("sphere 0.5 at 0.9,0.2,0 trigger body", "Bystander");
        // Acts inside the delivery: the victim is gone before its own side is told and before its
        // pair with the bystander comes up.
        Log(older).OnEnter = other => { if (other == victim) EngineObject.DestroyImmediate(other.GameObject); };
        var victimLog = Log(victim);
        var bystanderLog = Log(bystander);

        // The second step shows that the destroyed collider leaves nothing behind that throws or
        // reports later.
        var ex = Record.Exception(() => Step(2));
        Assert.Null(ex);
        Assert.True(victim.IsGone);
        Assert.Empty(victimLog.Others);
        // The bystander still hears of the older sphere, but not of the victim that went in the same step.
        Assert.Equal(new[] { older }, bystanderLog.Others);
    }

    [Fact]
    public void A_deferred_destroy_in_a_handler_still_lets_the_other_side_hear()
    {
        var dancer = Make("capsule 0.3,1.8,1 at 0.6,0,0 trigger body", "Dancer");
        var pickup = Make("box 1,1,1 at 0,0,0 trigger", "Pickup");
        var order = new List<string>();
        // Destroy only marks the pickup, so its own handler still runs after the dancer's. The
        // object is gone by the time the same Step returns.
        Log(dancer).OnEnter = other => { order.Add("Dancer"); EngineObject.Destroy(other.GameObject); };
        Log(pickup).OnEnter = _ => order.Add("Pickup");
        Step();
        Assert.True(pickup.IsGone);
        Assert.Equal(new[] { "Dancer", "Pickup" }, order);
        // Further steps must add no reports for the destroyed pickup.
        Step(2);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_collider_disabled_by_an_earlier_handler_is_not_reported()
    {
        var a = Make("sphere 0.5 at 0,0,0 trigger body", "A");
        var b = Make("sphere 0.5 at 0.5,0,0", "B");
        var c = Make("sphere 0.5 at -0.5,0,0", "C");
        // B was created before C, so A hears of B first and switches C off while the pair of A and
        // C is still waiting in the same step.
        Log(a).OnEnter = other => { if (other == b) c.Enabled = false; };
        var logC = Log(c);
        Step();
        Assert.Empty(logC.Others);
        Assert.DoesNotContain(c, Log(a).Others);
        // Enabled again while still overlapping: a fresh contact.
        c.Enabled = true;
        // A and B have stayed in contact, so A's handler is not called for B again and C stays
        // enabled this time.
        Step();
        Assert.Equal(new[] { a }, logC.Others);
    }
}
