/*
 * Follows dancers through the pool: a collapsed group's dancers run off, are taken out of the
 * scene and later come back through CreateFreeDancer. Object snapshots compare a revived dancer
 * with one freshly instantiated from the template, so leftover state shows as a difference. Other
 * tests watch the pool's Count, Built and Shortfalls to prove that matches live off the reserve.
 * The pool belongs to the engine and outlasts a match's scene, so the figures carry over from one
 * match to the next.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// The dancers of a collapsed group are kept once they have run off, and the next free dancers are those same
/// objects, made as the template builds a new one.
/// </summary>
public class DancerPoolTests
{
    /// <summary>A group whose dancers carry everything a match puts on them: clothes, pompoms, the strong glow, a faster run.</summary>
    private static EnemyGroup LivedGroup(CrowdFixture f)
    {
        var g = f.Enemy(3, new Vector3(10, 0, -10));
        f.Harness.Seconds(0.5);
        foreach (var d in g.m_listGroupDancer)
        {
            // Strength, speed, action and collider radius are all moved off their template values,
            // so that a revival which forgets to restore one can fail the snapshot comparison.
            d.BeStrong();
            d.SetSpeed(1.8f);
            d.DoAction(E_ActionType.Jump);
            d.GameObject.GetComponent<PyramidRally.Engine.Physics.CapsuleCollider>()!.Radius = 0.6f;
        }
        g.DoAniForMove();
        f.Harness.Seconds(0.3);
        return g;
    }

    [Fact]
    public void A_run_off_dancer_is_the_next_free_dancer_with_every_piece_of_it_as_new()
    {
        using var f = new CrowdFixture();
        var g = LivedGroup(f);
        // Taken before Dead, which shortens the group's list. The first dancer is skipped because
        // it stays with the group, so two of the three run off.
        var ranOff = g.m_listGroupDancer.Skip(1).Select(d => d.GameObject).ToList();
        g.Dead();
        f.Harness.Seconds(4.4);
        Assert.Equal(0, f.Groups.m_dancerPool.Count);
        f.Harness.Seconds(0.2);
        // The pool was empty at 4.4 s and holds both dancers at 4.6 s, so retirement has to fall
        // between the two. Changing the run-off time means moving both waits.
        Assert.Equal(ranOff.Count, f.Groups.m_dancerPool.Count);

        var reused = f.Groups.CreateFreeDancer();
        // The last one retired comes out first.
        Assert.Same(ranOff[0], reused.GameObject);
        Assert.Equal(ranOff.Count - 1, f.Groups.m_dancerPool.Count);
        // Built by hand with the container, name and component that a free dancer gets, so that
        // the snapshots differ by nothing but leftovers.
        var fresh = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Dancer")!, f.Groups.m_freeContainer!.Transform);
        fresh.Name = "FreeDancer";
        fresh.AddComponent<FreeDancer>();

        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(reused.GameObject));
        f.Harness.Frames(2);
        // Compared again after two frames, since some leftover state may show up only once updates
        // have run.
        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(reused.GameObject));
    }

    [Fact]
    public void A_retired_dancer_is_out_of_the_world_and_a_revived_one_joins_a_group_as_a_new_one_does()
    {
        using var f = new CrowdFixture();
        var g = LivedGroup(f);
        var p = f.Player(2, new Vector3(-10, 0, 10));
        var gone = g.m_listGroupDancer[1];
        var goneAt = gone.Transform.Position;
        g.Dead();
        f.Harness.Seconds(4.6);
        Assert.Null(gone.Transform.Parent);
        Assert.DoesNotContain(gone.GameObject, f.Harness.Engine.Scene.Roots);
        Assert.DoesNotContain(gone.GameObject.GetComponent<Animator>()!, f.Harness.Engine.Behaviours);
        Assert.False(gone.GameObject.IsGone);
        // The object lives on while its group component is gone, which is why the reuse check
        // below compares transforms and not components.
        Assert.True(gone.IsGone, "the group part is taken off");

        var free = f.Groups.CreateFreeDancer();
        Assert.Same(gone.GameObject.Transform, free.Transform);
        Assert.Contains(free, f.Groups.m_listFreeDancer);
        // About 0.42 away from a player's dancer, close enough for the contact that makes it join
        // as the third member.
        free.Transform.Position = p.m_listGroupDancer[0].Transform.Position + new Vector3(0.3f, 0, 0.3f);
        f.Harness.Until(() => p.m_listGroupDancer.Count == 3, 1, "the join");
        Assert.Same(p.Transform, free.Transform.Parent);
        Assert.Contains(free.GameObject.GetComponent<GroupDancer>()!, p.m_listGroupDancer);
        Assert.NotEqual(goneAt, free.Transform.Position);
    }

    [Fact]
    public void A_match_starts_with_dancers_kept_for_its_growth_and_the_top_up_takes_them()
    {
        using var h = new GameHarness(5, GameHarness.AgreedStore());
        h.Frames(2);
        h.StartMatchDecliningOffer();
        var groups = h.Game.m_groupManager!;
        // The free dancers already on the field came out of the prewarmed number, so field and
        // pool together must add up to it.
        Assert.Equal(GameManager.PrewarmedDancers - groups.m_listFreeDancer.Count, groups.m_dancerPool.Count);
        Assert.Equal((DancerPool.Capacity, 0), (groups.m_dancerPool.Built, groups.m_dancerPool.Shortfalls));
        var before = groups.m_dancerPool.Count;
        var freeBefore = groups.m_listFreeDancer.Count;
        h.Frames(3);
        // The top-up's free dancers come from the pool too.
        Assert.True(groups.m_listFreeDancer.Count > freeBefore, "the top-up ran");
        // Each dancer the top-up adds must cost the pool one: from 50 pooled, 4 new free dancers
        // leave 46.
        Assert.Equal(before - (groups.m_listFreeDancer.Count - freeBefore), groups.m_dancerPool.Count);
    }

    [Fact]
    public void The_dancers_of_a_match_that_went_are_kept_so_the_next_match_builds_none_and_revives_them_as_new()
    {
        using var h = new GameHarness(5, GameHarness.AgreedStore());
        h.Frames(2);
        var pool = DancerPool.For(h.Engine);
        Assert.Equal(0, pool.Built);
        h.StartMatchDecliningOffer();
        Assert.Equal(DancerPool.Capacity, pool.Built);
        // Long enough for joins, top-ups and collapses.
        h.Seconds(25);
        var oldScene = h.Game;
        var old = oldScene.m_groupManager!;
        // Gathers the free dancers and the members of both kinds of group before the match is
        // abandoned, so that a dancer revived later can be recognised as one that has lived.
        var lived = old.m_listFreeDancer.Select(d => d.GameObject)
            .Concat(old.m_listEnemyGroup.Prepend<Group>(old.m_playerGroup!).SelectMany(g => g.m_listGroupDancer).Select(d => d.GameObject))
            .ToHashSet();
        h.Game.AbandonMatch();
        h.Frames(2);
        Assert.NotSame(oldScene, h.Game);
        // The reserve is whole again, so the dancers that were in play when the scene went have
        // returned to it.
        Assert.Equal(DancerPool.Capacity, pool.Count);
        Assert.Same(pool, h.Game.m_groupManager!.m_dancerPool);

        h.StartMatchDecliningOffer();
        // One that lived in the last match's scene comes out as a new one would be.
        var groups = h.Game.m_groupManager!;
        var reused = groups.CreateFreeDancer();
        Assert.Contains(reused.GameObject, lived);
        var fresh = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Dancer")!, groups.m_freeContainer!.Transform);
        fresh.Name = "FreeDancer";
        fresh.AddComponent<FreeDancer>();
        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(reused.GameObject));
        h.Frames(2);
        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(reused.GameObject));

        h.Seconds(25);
        Assert.Equal(DancerPool.Capacity, pool.Built);
        Assert.Equal(0, pool.Shortfalls);
    }

    [Fact]
    public void A_group_given_many_dancers_at_once_leaves_the_reserve_whole_for_the_free_dancers()
    {
        using var h = new GameHarness(5, GameHarness.AgreedStore(), buildAheadWhileLoading: true);
        h.Frames(2);
        h.StartMatchDecliningOffer();
        var groups = h.Game.m_groupManager!;
        var pool = groups.m_dancerPool;
        var before = (pool.Count, pool.Built);
        // More than the reserve holds: taken from it, they would leave every free dancer after to be built.
        groups.SetGroupInitDancers(groups.m_listEnemyGroup[0], DancerPool.Capacity + 20, false);
        // Neither figure moves, so a bulk gift is not drawn from the reserve, nor does it count as
        // built by it.
        Assert.Equal(before, (pool.Count, pool.Built));
        var free = groups.m_listFreeDancer.Count;
        h.Frames(3);
        Assert.True(groups.m_listFreeDancer.Count > free, "the top-up ran");
        Assert.Equal((DancerPool.Capacity, 0), (pool.Built, pool.Shortfalls));
    }

    /// <summary>A whole bot match of a fresh session: its summary line, and the reserve's figures before the first frame and at the end.</summary>
    private static (string line, int countLoaded, int builtLoaded, int built, int shortfalls) PlayBotMatch(int seed, bool buildAheadWhileLoading)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1, BuildAheadWhileLoading = buildAheadWhileLoading },
            null, null, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        var pool = DancerPool.For(session.Engine);
        // Read before the first tick, so these figures show what loading alone has built.
        var (count, built) = (pool.Count, pool.Built);
        // Stops after 14,400 ticks, 240 s of play, so a match that never ends fails the test
        // instead of hanging it.
        for (var i = 0; i < 60 * 240 && !session.Finished; i++) session.Tick(1f / 60);
        Assert.True(session.Finished, "the match ended");
        return (Assert.Single(session.Autopilot!.Lines), count, built, pool.Built, pool.Shortfalls);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(42)]
    public void A_reserve_built_while_the_session_loads_leaves_the_first_match_nothing_to_build_and_plays_it_the_same(int seed)
    {
        var early = PlayBotMatch(seed, buildAheadWhileLoading: true);
        var late = PlayBotMatch(seed, buildAheadWhileLoading: false);
        Assert.Equal((DancerPool.Capacity, DancerPool.Capacity), (early.countLoaded, early.builtLoaded));
        Assert.Equal((0, 0), (late.countLoaded, late.builtLoaded));
        // The first match took every dancer from the reserve built before it: none built in its frames.
        Assert.Equal((DancerPool.Capacity, 0), (early.built, early.shortfalls));
        // The two sessions share a seed and differ only in when the reserve is built, so equal
        // summary lines show that the timing does not alter the play.
        Assert.Equal(late.line, early.line);
    }
}
