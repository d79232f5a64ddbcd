/*
 * Drives GroupDancer.GetProps with items put into the arena and checks what a pick-up changes: the
 * collecting group's skill count, the game's count of items, the sound, the firework and the skill
 * label. Used objects are kept for reuse, pick-ups in the game's m_pickupPool and fireworks in the
 * engine's EffectPool. The tests run a frame or more after a pick-up before they look for a used
 * object in its pool. Reused objects are compared with freshly instantiated ones, which don't come
 * from a pool.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>Group members collect the pick-ups they touch; only the player hears and sees it.</summary>
public class PickupTests
{
    /// <summary>
    /// Puts an item into the free container straight from its template, past the game's Random
    /// methods and the pool. Tests that check an item counter therefore set that counter
    /// themselves.
    /// </summary>
    private static GameObject Spawn(CrowdFixture f, string kind)
    {
        var go = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/" + kind)!, f.Groups.m_freeContainer!.Transform);
        go.Name = kind;
        return go;
    }

    [Fact]
    public void The_player_collecting_a_diamond_hears_it_sees_a_firework_and_banks_it()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        // Set by hand so that the pick-up has something to take from: 5 becomes 4 below, while the
        // group's own count goes from 0 to 1.
        f.Game.m_iDiamondsCount = 5;
        var diamond = Spawn(f, "Diamond");
        var d = p.m_listGroupDancer[1];
        d.GetProps(diamond.Transform);
        Assert.Equal(1, p.m_skillDiamonds);
        Assert.Equal(4, f.Game.m_iDiamondsCount);
        Assert.Equal(1, f.Harness.Audio.CountPlays("get"));
        Assert.NotNull(GameObject.Find("MiniFirework"));
        f.Harness.Frames(1);
        // Out of the arena, kept for the next diamonds.
        Assert.Null(diamond.Transform.Parent);
        Assert.Equal(1, f.Game.m_pickupPool.Count);
    }

    [Fact]
    public void A_burnt_out_firework_is_kept_and_the_next_pick_up_sets_off_the_same_one_burning_as_a_new_one()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        var pool = EffectPool.For(f.Harness.Engine);
        p.m_listGroupDancer[1].GetProps(Spawn(f, "Diamond").Transform);
        var first = GameObject.Find("MiniFirework")!;
        // Longer than the firework burns, so it has left the scene and lies in the pool when the
        // next diamond is taken.
        f.Harness.Seconds(1.5);
        Assert.Null(GameObject.Find("MiniFirework"));
        Assert.False(first.IsGone, "kept, not destroyed");
        Assert.Equal(1, pool.Count);

        // Another dancer collects this time, so the kept firework has to serve a new pick-up and
        // not just its first owner.
        p.m_listGroupDancer[2].GetProps(Spawn(f, "Diamond").Transform);
        Assert.Same(first, GameObject.Find("MiniFirework"));
        Assert.Equal(0, pool.Count);
        // A new firework at the same place is the yardstick: from here both are stepped through
        // the same frames.
        var fresh = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/MiniFirework")!);
        fresh.Transform.Position = first.Transform.Position;
        var reusedSystems = first.GetComponentsInChildren<ParticleSystem>();
        var freshSystems = fresh.GetComponentsInChildren<ParticleSystem>();
        for (var frame = 0; frame < 70; frame++)
        {
            f.Harness.Frames(1);
            if (frame == 2) Assert.True(reusedSystems.Sum(ps => ps.ParticleCount) >= 20, "the kept firework bursts again");
            // In frames 0 to 9 the kept firework must be in the scene, so the comparison can't be
            // skipped unnoticed. Later, a frame in which either one has burnt out is passed over.
            if (frame < 10) Assert.Contains(first, f.Harness.Engine.Scene.Roots);
            else if (fresh.IsGone || !f.Harness.Engine.Scene.Roots.Contains(first)) continue;
            for (var i = 0; i < freshSystems.Count; i++)
            {
                // Bursting in the same frame, emitting as long; the sparks' lifetimes are each one's own dice.
                Assert.Equal(freshSystems[i].IsEmitting, reusedSystems[i].IsEmitting);
                // Particle counts are compared only in the first ten frames. After that, sparks
                // with random lifetimes die at different times in the two fireworks.
                if (frame < 10) Assert.Equal(freshSystems[i].ParticleCount, reusedSystems[i].ParticleCount);
            }
        }
        Assert.True(fresh.IsGone, "the new one burnt out and went");
        // The one in the pool is the reused firework, back for the second time. The new one was
        // made outside the pool and was destroyed.
        Assert.Equal(1, pool.Count);
    }

    [Theory]
    [InlineData("Speedup")]
    [InlineData("Strong")]
    [InlineData("Diamond")]
    public void A_taken_pick_up_is_the_next_one_of_its_kind_placed_and_is_as_new(string kind)
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        Place(kind);
        var container = f.Groups.m_freeContainer!.Transform;
        // The one placed (the first of a diamonds' row).
        var taken = container.GetChild(kind == "Diamond" ? container.ChildCount - 5 : container.ChildCount - 1).GameObject;
        // Spun a while and taken: its trigger is off and it is turned.
        f.Harness.Seconds(0.5);
        p.m_listGroupDancer[1].GetProps(taken.Transform);
        // Spoils a value on purpose, so that the snapshot below would differ if reuse didn't
        // restore it.
        taken.GetComponent<Props>()!.speed = 11f;
        f.Harness.Frames(1);
        Assert.Null(taken.Transform.Parent);
        Assert.Equal(1, f.Game.m_pickupPool.Count);

        // Placing the same kind again must draw on the pool: its count falls from 1 to 0 and the
        // very same object is back in the container.
        Place(kind);
        Assert.Same(container, taken.Transform.Parent);
        Assert.Equal(0, f.Game.m_pickupPool.Count);
        Assert.Equal(kind, taken.Name);
        var fresh = Spawn(f, kind);
        // Placing chooses its own spot, so the new item is moved there. Otherwise the position
        // alone could set the two snapshots apart.
        fresh.Transform.Position = taken.Transform.Position;
        Assert.Equal(ObjectSnapshot.Of(fresh), ObjectSnapshot.Of(taken));

        // Goes through the game's own placing methods, unlike Spawn, because these are what reuse
        // a kept item. Any kind other than the two named falls to diamonds.
        void Place(string k)
        {
            switch (k)
            {
                case "Speedup": f.Game.RandomSpeedup(); break;
                case "Strong": f.Game.RandomStrong(); break;
                default: f.Game.RandomDiamonds(); break;
            }
        }
    }

    [Theory]
    [InlineData("Speedup")]
    [InlineData("Strong")]
    public void A_computer_group_collects_silently_and_the_labels_keep_the_players_counts(string kind)
    {
        using var f = new CrowdFixture();
        var p = f.Player(1);
        // The player's counts of 3 and 2 differ from the 1 the computer group reaches, so a label
        // that showed the collector's count would be noticed.
        p.m_skillSpeedup = 3;
        p.m_skillStrong = 2;
        var e = f.Enemy(2);
        f.Game.m_iSpeedupCount = 10;
        f.Game.m_iStrongCount = 10;
        var item = Spawn(f, kind);
        e.m_listGroupDancer[0].GetProps(item.Transform);
        Assert.Equal(kind == "Speedup" ? 1 : 0, e.m_skillSpeedup);
        Assert.Equal(kind == "Strong" ? 1 : 0, e.m_skillStrong);
        // Both counters start at 10 and only the collected kind may drop to 9, which also catches
        // a pick-up booked under the wrong kind.
        Assert.Equal(kind == "Speedup" ? 9 : 10, f.Game.m_iSpeedupCount);
        Assert.Equal(kind == "Strong" ? 9 : 10, f.Game.m_iStrongCount);
        Assert.Equal(0, f.Harness.Audio.CountPlays("get"));
        Assert.Null(GameObject.Find("MiniFirework"));
        // The refreshed label shows the player's own count, not the collector's.
        var label = f.Harness.Text(kind == "Speedup" ? "Canvas/SkillPanel/BtnSpeedup/Text" : "Canvas/SkillPanel/BtnStrong/Text");
        Assert.Equal(kind == "Speedup" ? "3" : "2", label);
    }

    [Fact]
    public void An_item_is_collected_once_even_when_two_dancers_touch_it_in_one_frame()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        f.Game.m_iDiamondsCount = 20;
        var diamond = Spawn(f, "Diamond");
        p.m_listGroupDancer[0].GetProps(diamond.Transform);
        // No frame runs between the two calls, so the diamond has not yet left the arena when the
        // second dancer touches it. The second call must change nothing: the counts end at 1 and
        // 19, not at 2 and 18.
        p.m_listGroupDancer[1].GetProps(diamond.Transform);
        Assert.Equal(1, p.m_skillDiamonds);
        Assert.Equal(19, f.Game.m_iDiamondsCount);
    }
}
