/*
 * Follows a free dancer from touching a group to landing in its slot. The join comes first: the
 * dancer is renamed, placed under the group and counted in m_listGroupDancer. It stays in
 * m_listFreeDancer while it glides, and only the landing takes it off that list and removes its
 * FreeDancer part. The tests time this path and also cover a full group, the player's group and a
 * collapse in the middle of the glide.
 */
using System.Numerics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Arena;

/// <summary>Free dancers join the group that touches them, gliding (bottom row) or jumping (higher) to their slot.</summary>
public class FreeDancerTests
{
    /// <summary>
    /// Placed about 0.42 from the group's first dancer, near enough to touch it, so the join
    /// follows once frames run.
    /// </summary>
    private static FreeDancer FreeNextTo(CrowdFixture f, Group g)
    {
        var d = f.Groups.CreateFreeDancer();
        d.Transform.Position = g.m_listGroupDancer[0].Transform.Position + new Vector3(0.3f, 0, 0.3f);
        return d;
    }

    /// <summary>
    /// The second dancer of a group slides into place in 0.5 s; the third has to go higher, so it
    /// jumps and takes 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5, false)]
    [InlineData(2, 1.5, true)]
    public void A_joining_dancer_glides_for_its_row_and_leaves_the_free_list_when_it_lands(int groupSize, double glide, bool jumps)
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(groupSize, new Vector3(10, 0, 10));
        f.Harness.Seconds(0.5);
        var free = FreeNextTo(f, g);
        f.Harness.Until(() => g.m_listGroupDancer.Count == groupSize + 1, 1, "the join");
        var joinedAt = f.Harness.Time;
        Assert.Equal("GroupDancer", free.GameObject.Name);
        Assert.Same(g.Transform, free.Transform.Parent);
        Assert.Equal(g.GameObject.Layer, free.GameObject.Layer);
        // During the glide the dancer is on both lists, so code that counts free dancers still
        // sees it until it lands.
        Assert.Contains(free, f.Groups.m_listFreeDancer);
        if (jumps) f.Harness.Until(() => free.Ani!.CurrentStateName == "Jump", 0.2, "the jump");
        f.Harness.Until(() => !f.Groups.m_listFreeDancer.Contains(free), 3, "the landing");
        // Compared to one decimal, which leaves room for the length of a frame.
        Assert.Equal(glide, f.Harness.Time - joinedAt, 1);
        Assert.True(free.IsGone, "the free-dancer part is removed");
        Assert.NotNull(free.GameObject.GetComponent<GroupDancer>());
    }

    [Fact]
    public void A_full_group_of_100_is_refused_and_the_dancer_keeps_looking()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(100, new Vector3(-10, 0, 10));
        f.Harness.Seconds(0.5);
        var free = FreeNextTo(f, g);
        // Twice as long as the wait between setup and join needs to be tested: the other tests
        // give a join 1 s at most, so a dancer still free after this was refused.
        f.Harness.Seconds(1);
        Assert.Equal(100, g.m_listGroupDancer.Count);
        Assert.False(free.Found);
        Assert.Equal("FreeDancer", free.GameObject.Name);
    }

    [Fact]
    public void Joining_the_player_says_ya_and_puts_a_resting_group_into_run_on_mode()
    {
        using var f = new CrowdFixture();
        var p = f.Player(1, new Vector3(0, 0, 0));
        f.Harness.Seconds(0.5);
        FreeNextTo(f, p);
        f.Harness.Until(() => p.m_listGroupDancer.Count == 2, 1, "the join");
        Assert.Equal(1, f.Harness.Audio.CountPlays("ya"));
        Assert.False(p.CanMove);
        // CanMove is still false at the join. This wait outlasts the 0.5 s glide of a second
        // dancer, after which the group runs on with no input from the test.
        f.Harness.Seconds(0.7);
        Assert.True(p.CanMove);
        var from = p.Transform.Position;
        f.Harness.Seconds(1);
        // One second at speed 8, rounded to whole units.
        Assert.Equal(8f, Vector3.Distance(from, p.Transform.Position), 0);
    }

    [Fact]
    public void A_dancer_whose_group_collapses_mid_glide_runs_off_with_the_others()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(3, new Vector3(10, 0, -10));
        f.Harness.Seconds(0.5);
        var free = FreeNextTo(f, g);
        f.Harness.Until(() => g.m_listGroupDancer.Count == 4, 1, "the join");
        f.Harness.Seconds(0.2);
        g.Dead();
        Assert.Equal("Characters", free.Transform.Parent!.GameObject.Name);
        // Longer than the 1.5 s glide timed above, so a landing that was still pending would have
        // run by now and would show in the parent or the height checked below.
        f.Harness.Seconds(1.6);
        Assert.DoesNotContain(free, f.Groups.m_listFreeDancer);
        Assert.Equal("Characters", free.Transform.Parent!.GameObject.Name);
        Assert.Single(g.m_listGroupDancer);
        Assert.True(free.Transform.Position.Y < 0.05f, "it dropped to the ground instead of finishing its glide");
    }
}
