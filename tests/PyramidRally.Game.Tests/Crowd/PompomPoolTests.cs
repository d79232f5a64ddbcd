/*
 * Checks that pompoms are reused instead of destroyed. DestroyLeftBall hands a ball in at the end
 * of the frame and KeepNow at once, while LeftBallAni and Take give kept balls out again. The pool
 * is reached through the engine and tells kinds apart: 0 is the plain ball that computer groups
 * tint, higher numbers are the player's styles. On a change of scene it is cut down to a fixed
 * number of plain balls.
 */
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
        // The player's pompom goes to another dancer of the same group. The computer's ball goes
        // to a second group, so it must end up in the receiver's colour.
        Group to = player ? from : f.Enemy(3, new Vector3(-20, 0, 0));
        from.DoAniForMove();
        var pool = PompomPool.For(f.Harness.Engine);
        var giver = from.m_listGroupDancer[0].Transform;
        var holder = giver.Find(Dancer.LeftHolderPath)!;
        var ball = holder.Find("Ball")!.GameObject;
        f.Harness.Seconds(0.3);
        // Size and turn are spoiled on purpose, so the comparison at the end shows whether reuse
        // resets them.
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
        // Destroyed outright, not handed in: a second ball in the pool could be given out instead
        // of the one being followed.
        if (takerHolder.Find("Ball") is { } had) EngineObject.DestroyImmediate(had.GameObject);
        to.LeftBallAni(taker);
        Assert.Same(ball, takerHolder.Find("Ball")?.GameObject);
        Assert.Equal(0, pool.Count);

        var kind = player ? 1 : 0;
        var fresh = EngineObject.Instantiate(Resources.Load<Template>(PompomContent.PathOf(kind)!)!, takerHolder);
        fresh.Name = "Ball";
        // A new ball has its template's colour, so it gets the tint a computer group's hand would
        // give it before the two are compared.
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
        // Noted before the dancer is put away, since its hands are empty afterwards. OfType drops
        // the hands that hold nothing: the first dancer of three holds a pompom only in the left
        // one.
        var held = new[] { Dancer.LeftHolderPath, Dancer.RightHolderPath }
            .Select(p => dancer.Transform.Find(p + "/Ball")?.GameObject).OfType<GameObject>().ToList();
        Assert.NotEmpty(held);
        var pool = PompomPool.For(f.Harness.Engine);
        var before = pool.Count;

        // No frame is run after this, so the pompoms must be in the pool as soon as the dancer is.
        Assert.True(f.Groups.m_dancerPool.KeepNow(dancer));
        Assert.Equal(before + held.Count, pool.Count);
        Assert.All(held, b => Assert.False(b.IsGone));
        Assert.Null(dancer.Transform.Find(Dancer.LeftHolderPath + "/Ball"));
        Assert.Null(dancer.Transform.Find(Dancer.RightHolderPath + "/Ball"));
    }

    [Fact]
    public void A_new_scene_keeps_a_steady_number_of_plain_balls_and_none_of_the_players_styles()
    {
        using var f = new CrowdFixture();
        var pool = PompomPool.For(f.Harness.Engine);
        var holder = f.Enemy(1).m_listGroupDancer[0].Transform.Find(Dancer.LeftHolderPath)!;
        var made = new List<GameObject>();
        // Ten more plain balls than may stay, then six styled ones, two each of kinds 1, 2 and 3.
        for (var i = 0; i < PompomPool.BallsAcrossScenes + 10; i++) made.Add(pool.Take(0, holder)!);
        for (var i = 0; i < 6; i++) made.Add(pool.Take(1 + i % 3, holder)!);
        foreach (var ball in made) ball.Name = "Ball";
        foreach (var ball in made) Assert.True(pool.KeepNow(ball));
        Assert.Equal(made.Count, pool.Count);

        f.Game.AbandonMatch();
        f.Harness.Frames(2);
        Assert.Equal(PompomPool.BallsAcrossScenes, pool.Count);
        // 10 surplus plain balls and 6 styled ones make 16 that must be gone.
        Assert.Equal(made.Count - PompomPool.BallsAcrossScenes, made.Count(b => b.IsGone));
        Assert.All(made.Where(b => !b.IsGone), b => Assert.Equal(0, PompomContent.KindOf(b)));
    }
}
