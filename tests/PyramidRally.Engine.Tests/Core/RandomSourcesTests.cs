/*
 * Guards the seeded game source against draws made for show, which would change what a given seed
 * produces. One test runs particles and a shake and reads both draw counters; the other compares
 * sequences from engines sharing a seed.
 */
using System.Numerics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>What only shows draws from the cosmetic source, never from the game's seeded one.</summary>
public class RandomSourcesTests
{
    [Fact]
    public void Particles_and_a_shake_leave_the_game_source_untouched()
    {
        var engine = new Engine(new EngineOptions { Seed = 4 });
        var sparks = new GameObject(engine, "sparks").AddComponent<ParticleSystem>();
        sparks.RateOverTime = 40;
        sparks.Play();
        sparks.Emit(10);
        var camera = new GameObject(engine, "camera");
        camera.Transform.TweenShakePosition(0.5f, 1f, 10, 90f, true);
        for (var i = 0; i < 60; i++) engine.Step(1f / 60);

        // This check and the next prove that the effects ran and drew numbers; otherwise zero game
        // draws would prove nothing.
        Assert.True(sparks.Particles.Length > 0);
        Assert.True(engine.Cosmetic.Draws > 0);
        Assert.Equal(0, engine.Random.Draws);
    }

    [Fact]
    public void The_two_sources_are_apart_and_both_follow_the_seed()
    {
        static int[] Draw(Rng rng) => Enumerable.Range(0, 8).Select(_ => rng.Range(0, 1_000_000)).ToArray();
        var a = new Engine(new EngineOptions { Seed = 9 });
        var b = new Engine(new EngineOptions { Seed = 9 });
        for (var i = 0; i < 100; i++) a.Cosmetic.Range(0, 1000);

        Assert.Equal(Draw(b.Random), Draw(a.Random));
        var cosmetic = Draw(new Engine(new EngineOptions { Seed = 9 }).Cosmetic);
        Assert.Equal(cosmetic, Draw(b.Cosmetic));
        // The same seed must still give the two sources different sequences.
        Assert.NotEqual(cosmetic, Draw(new Engine(new EngineOptions { Seed = 9 }).Random));
    }
}
