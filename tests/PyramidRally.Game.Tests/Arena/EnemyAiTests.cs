/*
 * Puts computer groups into set situations and reads their decision from CurWaypoint, the point
 * they currently head for. A waypoint 15 units from the origin marks a flight, one on a dancer
 * marks a chase, and another point means wandering. Groups decide only once awake, so the tests
 * wait for that first. The seeds are fixed because some of the choices are random.
 */
using System.Numerics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>The computer groups' decision chain in the situations that matter.</summary>
public class EnemyAiTests
{
    /// <summary>
    /// Waits up to 3.5 s of game time for the group to wake. It may have left its starting place by
    /// then, so tests that need a fixed distance set the position again in each frame.
    /// </summary>
    private static EnemyGroup Awake(CrowdFixture f, int size, Vector3 at)
    {
        var g = f.Enemy(size, at);
        f.Harness.Until(() => g.IsAwake, 3.5, "the group to wake up");
        return g;
    }

    [Fact]
    public void A_bigger_player_group_at_touching_distance_is_fled_every_frame()
    {
        using var f = new CrowdFixture(seed: 4);
        var p = f.Player(25, new Vector3(0, 0, 0));
        var e = Awake(f, 20, new Vector3(0.5f, 0, -1.2f));
        for (var i = 0; i < 20; i++)
        {
            // Put back before each frame, so the distance stays at about 1.3 and the flight has to
            // be chosen anew 20 times.
            e.Transform.Position = new Vector3(0.5f, 0, -1.2f);
            f.Harness.Frames(1);
            // The length is taken from the origin, not from the group: the flight point lies 15
            // units from the arena's centre. The dot product below then checks that it points away
            // from the player.
            Assert.Equal(15f, e.CurWaypoint.Length(), 2);
            Assert.True(Vector3.Dot(e.CurWaypoint, e.Transform.Position - p.Transform.Position) > 0, "it runs away from the player");
        }
    }

    [Fact]
    public void A_bigger_computer_group_is_only_fled_on_arrival()
    {
        using var f = new CrowdFixture(seed: 4);
        Awake(f, 25, new Vector3(30, 0, 30));
        var e = Awake(f, 20, new Vector3(30.5f, 0, 29f));
        // A far destination keeps the group from arriving during the next three frames. The bigger
        // group was placed only about 1.1 away, and still no waypoint of the flight length 15 may
        // appear.
        e.m_agent!.SetDestination(new Vector3(-30, 0, -30));
        f.Harness.Frames(3);
        Assert.NotEqual(15f, e.CurWaypoint.Length(), 1);
    }

    [Fact]
    public void A_smaller_player_group_nearby_is_chased_about_half_of_the_frames()
    {
        using var f = new CrowdFixture(seed: 8);
        var p = f.Player(10, new Vector3(0, 0, 0));
        var e = Awake(f, 25, new Vector3(0, 0, 20));
        var chased = 0;
        const int frames = 300;
        for (var i = 0; i < frames; i++)
        {
            e.Transform.Position = new Vector3(0, 0, 20);
            // The player shifts every frame, so a destination at a dancer means a chase in this very frame.
            p.Transform.Position = new Vector3(i % 2 == 0 ? 0 : 1.5f, 0, 0);
            f.Harness.Frames(1);
            if (p.m_listGroupDancer.Any(d => Vector3.Distance(d.Transform.Position, e.CurWaypoint) < 0.05f)) chased++;
        }
        // The choice is random per frame, so the test takes a share: between 105 and 210 chases in
        // 300 frames pass.
        Assert.InRange(chased / (double)frames, 0.35, 0.7);
    }

    [Fact]
    public void A_small_group_heads_for_a_free_dancer_within_reach()
    {
        using var f = new CrowdFixture(seed: 6);
        var e = Awake(f, 29, new Vector3(-20, 0, -20));
        var free = f.Groups.CreateFreeDancer();
        // Six units from where the group was placed, on the same z.
        free.Transform.Position = new Vector3(-14, 0, -20);
        f.Harness.Until(() => Vector3.Distance(e.CurWaypoint, free.Transform.Position) < 0.05f, 1, "the chase of the free dancer");
    }

    [Fact]
    public void A_lone_group_of_sixty_chases_or_flees_its_own_dancers()
    {
        using var f = new CrowdFixture(seed: 12);
        // Awake is not used here, because it runs frames, and the layers below must be set before
        // the first one.
        var e = f.Enemy(60, new Vector3(25, 0, -25));
        // Joined dancers stand on their group's layer, where they do not touch each other; a group of exactly 60
        // whose own dancers touch would collapse by the contact rule.
        foreach (var d in e.m_listGroupDancer) d.GameObject.Layer = e.GameObject.Layer;
        f.Harness.Until(() => e.IsAwake, 3.5, "the group to wake up");
        Assert.Equal(60, e.m_listGroupDancer.Count);
        var ownOrFlee = 0;
        for (var i = 0; i < 60; i++)
        {
            f.Harness.Frames(1);
            var w = e.CurWaypoint;
            // A frame counts when the waypoint has the flight length of 15 or lies within 0.5 of
            // one of the group's own dancers. Other decisions may fill up to 19 of the 60 frames.
            if (MathF.Abs(w.Length() - 15f) < 0.01f || e.m_listGroupDancer.Any(d => Vector3.Distance(d.Transform.Position, w) < 0.5f)) ownOrFlee++;
        }
        Assert.True(ownOrFlee > 40, $"{ownOrFlee} of 60 frames");
    }

    [Fact]
    public void With_nothing_around_a_group_wanders_to_a_new_random_point_on_arrival()
    {
        using var f = new CrowdFixture(seed: 13);
        var e = Awake(f, 3, new Vector3(0, 0, 30));
        var first = e.CurWaypoint;
        f.Harness.Until(() => Vector3.Distance(e.CurWaypoint, first) > 0.1f, 20, "a new waypoint");
        // The bounds of the arena's random points: half of the 100-wide floor less 6 is 44.
        Assert.InRange(e.CurWaypoint.X, -44f, 44f);
        Assert.InRange(e.CurWaypoint.Z, -44f, 44f);
    }
}
