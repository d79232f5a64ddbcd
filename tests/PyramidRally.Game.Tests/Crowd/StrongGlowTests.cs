using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>A strong dancer's glow switched off is kept, and the next strong dancer's glow is that object, glowing as a new one.</summary>
public class StrongGlowTests
{
    [Fact]
    public void A_glow_switched_off_is_kept_and_hung_on_the_next_strong_dancer_glowing_as_a_new_one()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        var pool = EffectPool.For(f.Harness.Engine);
        foreach (var d in p.m_listGroupDancer) d.BeStrong();
        var glows = p.m_listGroupDancer.Select(d => d.Transform.Find("CoreRay")!.GameObject).ToList();
        // Pulsed and sparkled a while.
        f.Harness.Seconds(1.3);
        foreach (var d in p.m_listGroupDancer) d.StopStrong();
        // Switched off where a destroy would take it: at the end of the frame.
        Assert.NotNull(p.m_listGroupDancer[0].Transform.Find("CoreRay"));
        f.Harness.Frames(1);
        Assert.All(p.m_listGroupDancer, d => Assert.Null(d.Transform.Find("CoreRay")));
        Assert.All(glows, g => Assert.False(g.IsGone, "kept, not destroyed"));
        Assert.Equal(glows.Count, pool.Count);

        var dancer = p.m_listGroupDancer[1];
        dancer.BeStrong();
        var reused = dancer.Transform.Find("CoreRay")!.GameObject;
        Assert.Contains(reused, glows);
        Assert.Equal(glows.Count - 1, pool.Count);
        var fresh = EngineObject.Instantiate(Resources.Load<Template>(EffectContent.CoreRayPath)!, p.m_listGroupDancer[2].Transform);
        fresh.Name = "CoreRay";
        var reusedSparks = reused.GetComponentInChildren<ParticleSystem>()!;
        var freshSparks = fresh.GetComponentInChildren<ParticleSystem>()!;
        for (var frame = 0; frame < 90; frame++)
        {
            Assert.Equal(fresh.Transform.Find("Glow")!.LocalScale, reused.Transform.Find("Glow")!.LocalScale);
            Assert.Equal(fresh.Transform.Find("Glow")!.LocalRotation, reused.Transform.Find("Glow")!.LocalRotation);
            Assert.Equal(freshSparks.IsEmitting, reusedSparks.IsEmitting);
            // Until the first sparks' lifetimes (each one's own dice) run out.
            if (frame < 40) Assert.Equal(freshSparks.ParticleCount, reusedSparks.ParticleCount);
            f.Harness.Frames(1);
        }
        Assert.True(reusedSparks.ParticleCount > 0, "the kept glow sparkles again");
    }
}
