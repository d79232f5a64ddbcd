using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>A pompom taken out of a hand is kept and is the next one a hand of its kind gets, made as its template builds it.</summary>
public class PompomPoolTests
{
    [Theory]
    [InlineData(false)] // a computer group's ball, tinted in the group's colour
    [InlineData(true)] // the player's pompom
    public void A_pompom_taken_out_of_a_hand_goes_into_the_next_hand_of_its_kind_as_new(bool player)
    {
        using var f = new CrowdFixture();
        Group from = player ? f.Player(3) : f.Enemy(3);
        Group to = player ? from : f.Enemy(3, new Vector3(-20, 0, 0));
        from.DoAniForMove();
        var pool = PompomPool.For(f.Harness.Engine);
        var giver = from.m_listGroupDancer[0].Transform;
        var holder = giver.Find(Dancer.LeftHolderPath)!;
        var ball = holder.Find("Ball")!.GameObject;
        f.Harness.Seconds(0.3);
        ball.Transform.LocalScale = new Vector3(0.5f);
        ball.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        from.DestroyLeftBall(giver);
        // Taken out where a destroy would take it: at the end of the frame.
        Assert.Same(ball, holder.Find("Ball")?.GameObject);
        f.Harness.Frames(1);
        Assert.Null(holder.Find("Ball"));
        Assert.False(ball.IsGone, "kept, not destroyed");
        Assert.Equal(1, pool.Count);

        // A hand with none, in the group it goes to.
        var taker = to.m_listGroupDancer[1].Transform;
        var takerHolder = taker.Find(Dancer.LeftHolderPath)!;
        if (takerHolder.Find("Ball") is { } had) EngineObject.DestroyImmediate(had.GameObject);
        to.LeftBallAni(taker);
        Assert.Same(ball, takerHolder.Find("Ball")?.GameObject);
        Assert.Equal(0, pool.Count);

        var kind = player ? 1 : 0;
        var fresh = EngineObject.Instantiate(Resources.Load<Template>(PompomContent.PathOf(kind)!)!, takerHolder);
        fresh.Name = "Ball";
        if (!player) fresh.GetComponent<MeshRenderer>()!.Material!.SetColor("_Color", GroupLook.ColorOf(to.m_clothesType));
        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(ball));
    }

    [Fact]
    public void A_dancer_going_to_the_reserve_hands_in_its_pompoms()
    {
        using var f = new CrowdFixture();
        var g = f.Enemy(3);
        g.DoAniForMove();
        f.Harness.Frames(1);
        var dancer = g.m_listGroupDancer[0].GameObject;
        var held = new[] { Dancer.LeftHolderPath, Dancer.RightHolderPath }
            .Select(p => dancer.Transform.Find(p + "/Ball")?.GameObject).OfType<GameObject>().ToList();
        Assert.NotEmpty(held);
        var pool = PompomPool.For(f.Harness.Engine);
        var before = pool.Count;

        Assert.True(f.Groups.m_dancerPool.KeepNow(dancer));
        Assert.Equal(before + held.Count, pool.Count);
        Assert.All(held, b => Assert.False(b.IsGone));
        Assert.Null(dancer.Transform.Find(Dancer.LeftHolderPath + "/Ball"));
        Assert.Null(dancer.Transform.Find(Dancer.RightHolderPath + "/Ball"));
    }
}
