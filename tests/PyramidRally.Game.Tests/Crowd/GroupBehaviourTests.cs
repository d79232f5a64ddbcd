/*
 * Checks how a group of dancers poses, what it holds in its hands, where its members stand and
 * what a defeat leaves of it. Each test builds its own CrowdFixture and makes groups of a chosen
 * size. It then calls DoAniForMove, LeftBallAni or Dead directly and reads the dancers' animator
 * states, transforms and materials. Engine frames are run between a call and the checks that
 * depend on game time, such as animation states, landing and vanishing.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Physics;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>Pyramid poses, pompoms, centring and the collapse of a defeated group.</summary>
public class GroupBehaviourTests
{
    /// <summary>
    /// Looks for the hand bone first and the ball below it. A holder path that finds nothing counts
    /// as an empty hand, so a false result doesn't prove that the holder exists.
    /// </summary>
    private static bool HasBall(GroupDancer d, string holder) => d.Transform.Find(holder)?.Find("Ball") is not null;

    private static string State(GroupDancer d) => d.Ani!.CurrentStateName;

    [Fact]
    public void Groups_of_one_and_two_run_as_singles_without_pompoms()
    {
        using var f = new CrowdFixture();
        // Neither size has a second row: two dancers stand side by side at (1, 1) and (2, 1). Both
        // groups live in one fixture, so the single dancer is still there when the pair is made.
        foreach (var n in new[] { 1, 2 })
        {
            var g = f.Enemy(n);
            f.Harness.Frames(2);
            g.DoAniForMove();
            f.Harness.Frames(2);
            foreach (var d in g.m_listGroupDancer)
            {
                Assert.Equal("DynamicSingleRun", State(d));
                Assert.False(HasBall(d, Dancer.LeftHolderPath));
                Assert.False(HasBall(d, Dancer.RightHolderPath));
            }
        }
    }

    // slot, expected state, left pompom, right pompom
    public static TheoryData<int, (int x, int y, string state, bool left, bool right)[]> Poses => new()
    {
        { 3, new[] { (1, 1, "DynamicMiddleRun", true, false), (2, 1, "DynamicMiddleRun", false, true), (1, 2, "StaticMiddleRun", true, true) } },
        { 4, new[] { (1, 1, "DynamicSideRun_Left", true, false), (2, 1, "DynamicMiddleRun", false, false), (3, 1, "DynamicSideRun", false, true), (1, 2, "StaticMiddleRun", true, true) } },
    };

    /// <summary>
    /// Three dancers stand in rows of 2 and 1, four in rows of 3 and 1. In the group of four, (2,
    /// 1) has a neighbour on either side and so holds nothing, while (1, 2) is alone in its row,
    /// has two outer hands and holds two pompoms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Moving_pyramids_pose_by_place_and_hold_pompoms_in_the_outer_hands(int count, (int x, int y, string state, bool left, bool right)[] expected)
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(count);
        f.Harness.Frames(2);
        g.DoAniForMove();
        f.Harness.Frames(2);
        foreach (var (x, y, state, left, right) in expected)
        {
            // Found by slot, not by joining order: in a group of four the third to join stands at
            // (1, 2) and the fourth at (3, 1).
            var d = g.GetGroupDancer(x, y)!;
            Assert.Equal(state, State(d));
            Assert.Equal(left, HasBall(d, Dancer.LeftHolderPath));
            Assert.Equal(right, HasBall(d, Dancer.RightHolderPath));
        }
    }

    [Fact]
    public void Player_pompoms_come_from_the_worn_style_and_computer_pompoms_take_the_group_colour()
    {
        using var f = new CrowdFixture();
        // The style has to be worn before DoAniForMove hands out the pompoms below.
        f.Game.m_pompomMg!.SetCurPompom(3);
        var p = f.Player(3);
        var e = f.Enemy(3);
        f.Harness.Frames(2);
        p.DoAniForMove();
        e.DoAniForMove();
        // Slot (1, 2) is the top of a group of three and holds a pompom in both hands, so its left
        // holder is sure to have one.
        var pBall = p.GetGroupDancer(1, 2)!.Transform.Find(Dancer.LeftHolderPath)!.Find("Ball")!;
        var eBall = e.GetGroupDancer(1, 2)!.Transform.Find(Dancer.LeftHolderPath)!.Find("Ball")!;
        // Building the template of style 3 gives the colour to expect without writing it into the
        // test.
        var template = Resources.Load<Template>("Prefabs/Balls/Pompom_3")!.Build();
        Assert.Equal(template.GetComponentInChildren<MeshRenderer>()!.Material!.Color, pBall.GameObject.GetComponentInChildren<MeshRenderer>()!.Material!.Color);
        Assert.Equal(Utils.GetColor(e.m_clothesType), eBall.GameObject.GetComponentInChildren<MeshRenderer>()!.Material!.GetColor("_Color"));
    }

    [Fact]
    public void A_hand_that_already_holds_a_ball_is_left_alone()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(3);
        f.Harness.Frames(2);
        g.DoAniForMove();
        var d = g.GetGroupDancer(1, 2)!;
        var body = d.Body!.Material!;
        // A made-up shader name serves as a tripwire: any change LeftBallAni made to the body's
        // shader would overwrite it.
        body.Shader = "Transparent/Marker";
        g.LeftBallAni(d.Transform);
        Assert.Equal("Transparent/Marker", body.Shader);
    }

    [Fact]
    public void Centring_a_staircase_of_ten_shifts_everyone_left_by_half_the_bottom_row()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(10);
        f.Harness.Seconds(0.3);
        var w = g.m_listGroupDancer[0].GetWidth();
        var h = g.m_listGroupDancer[0].GetHeight();
        // Ten dancers have a bottom row of 4, with three gaps of 0.33 between them: 4w + 0.99
        // wide. All rows move by half of that, not by half of their own width.
        var shift = (4 * w + 0.99f) / 2;
        foreach (var d in g.m_listGroupDancer)
        {
            // Each row up starts 0.33 further right and sinks 0.33 into the row below. The dancer
            // at (2, 3) is expected at x = (w + 0.33) + 0.66 - shift and y = 2(h - 0.33).
            var expected = new Vector3((d.m_x - 1) * (w + 0.33f) + (d.m_y - 1) * 0.33f - shift, (d.m_y - 1) * (h - 0.33f), 0);
            Assert.True(Vector3.Distance(expected, d.Transform.LocalPosition) < 1e-3f, $"dancer ({d.m_x}, {d.m_y}) at {d.Transform.LocalPosition}, expected {expected}");
        }
    }

    [Fact]
    public void A_group_of_twelve_collapses_to_its_leader_and_the_rest_run_off_and_vanish()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(12);
        g.m_iKills = 4;
        g.m_skillSpeedup = 2;
        g.m_bStrong = true;
        f.Harness.Frames(2);
        g.DoAniForMove();
        var leader = g.m_listGroupDancer[0];
        // ToList is needed because Dead cuts the list down to the leader. A lazy Skip would be
        // read afterwards, give nobody, and let the checks on the scattered dancers pass without
        // checking anything.
        var scattered = g.m_listGroupDancer.Skip(1).ToList();

        g.Dead();

        Assert.Single(g.m_listGroupDancer);
        Assert.Same(leader, g.m_listGroupDancer[0]);
        Assert.Equal(new List<int> { 1 }, g.m_listStair);
        // The group isn't finished by its collapse: it goes on as a group of one and keeps its
        // kills, speedups and strength.
        Assert.False(g.m_bDead);
        Assert.Equal((4, 2, true), (g.m_iKills, g.m_skillSpeedup, g.m_bStrong));
        // The scattered dancers no longer hang on the group, so its movement can't carry them
        // along. With the collider off, gravity has to be off too, or they would fall through the
        // ground.
        foreach (var d in scattered)
        {
            Assert.Equal("Characters", d.Transform.Parent!.GameObject.Name);
            Assert.Equal(LayerMask.NameToLayer("Dead"), d.GameObject.Layer);
            Assert.False(d.GameObject.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.False(d.GameObject.GetComponent<Rigidbody>()!.UseGravity);
        }
        f.Harness.Seconds(0.85);
        Assert.All(scattered, d => Assert.True(d.Transform.Position.Y < 0.05f));
        Assert.False(HasBall(leader, Dancer.LeftHolderPath));
        Assert.False(HasBall(leader, Dancer.RightHolderPath));
        var w = leader.GetWidth();
        // The leader is centred as a row of one, which has no gaps: the shift is w / 2.
        Assert.True(Vector3.Distance(new Vector3(-w / 2, 0, 0), leader.Transform.LocalPosition) < 1e-3f);
        // Together with the 0.85 s above, this is 4.55 s after the collapse.
        f.Harness.Seconds(3.7);
        Assert.All(scattered, d => Assert.True(d.IsGone));
    }

    [Fact]
    public void Collapsing_a_group_of_one_scatters_nobody()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(1);
        f.Harness.Frames(2);
        // Scattered dancers are moved under Characters, so an unchanged child count shows that
        // nobody was.
        var before = f.Harness.Object("Characters").Transform.ChildCount;
        g.Dead();
        Assert.Single(g.m_listGroupDancer);
        Assert.Equal(before, f.Harness.Object("Characters").Transform.ChildCount);
    }
}
