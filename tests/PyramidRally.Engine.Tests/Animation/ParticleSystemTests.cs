/*
 * Steps an engine in fixed slices of 0.05 s and checks the particles' number, state, motion and
 * colour after a known time. A test makes its Engine first, because the objects it then creates
 * are not handed one and rely on the current engine. It sets the system up before the first step,
 * since that step plays it and lets the burst out. Ages are therefore counted from the end of one
 * Dt.
 */
using System.Numerics;

namespace PyramidRally.Engine.Tests.Animation;

public sealed class ParticleSystemTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// Rounds the quotient because a float division can land just under a whole number, and a bare
    /// cast would then lose a step. For example, 0.4 s becomes 8 steps.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        var steps = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < steps; i++) engine.Step(Dt);
    }

    /// <summary>
    /// Makes a one-shot burst that emits for 0.2 s, which is four steps. Call it after the Engine
    /// is made; the caller can still change settings until the first step. The speed range of 1 to
    /// 3 leaves something for the seed to decide.
    /// </summary>
    private static ParticleSystem MakeBurst(int count = 12, float lifetime = 0.5f)
    {
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.BurstCount = count;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = new FloatRange(1f, 3f);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_is_stopped()
    {
        var engine = new Engine();
        var ps = MakeBurst();
        Assert.False(ps.IsStopped); // about to play by itself: not stopped before its first frame
        Run(engine, Dt);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        // The clock now stands at 0.45 s: past the 0.2 s of emission but short of the 0.5 s
        // lifetime, so emission is over while all 12 still live. The next 0.2 s reaches 0.65 s,
        // when the last has died.
        Run(engine, 0.4f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Run(engine, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void A_system_that_does_not_play_by_itself_is_stopped_until_played()
    {
        var engine = new Engine();
        var ps = MakeBurst();
        // Must be cleared before the first step, or the system would start by itself.
        ps.PlayOnAwake = false;
        Run(engine, 0.2f);
        Assert.True(ps.IsStopped);
        ps.Play();
        Assert.False(ps.IsStopped);
        Run(engine, Dt);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Stopping_ends_emission_and_live_particles_fade_out()
    {
        var engine = new Engine();
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 20f;
        ps.StartLifetime = 0.3f;
        Run(engine, 1f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        // Stopped means that nothing is emitted and nothing lives, so it stays false while
        // particles remain. Seven steps, 0.35 s, then outlast the 0.3 s lifetime of the youngest.
        Assert.False(ps.IsStopped);
        Run(engine, 0.35f);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second_and_loops()
    {
        var engine = new Engine();
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 10f;
        ps.Duration = 0.5f;
        // Nothing dies within the 2 s run, so the count equals the total emitted: 10 a second
        // gives 20 over four loops of 0.5 s. The test accepts 19 in case rounding leaves the last
        // one still due.
        ps.StartLifetime = 100f;
        Run(engine, 2f);
        Assert.InRange(ps.ParticleCount, 19, 20);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void The_buffer_caps_the_live_particles()
    {
        var engine = new Engine();
        var ps = MakeBurst(count: 50);
        // Set before the burst comes out: 8 of the 50 find room and the other 42 are not kept.
        ps.MaxParticles = 8;
        Run(engine, Dt);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_and_the_colour_fades_to_the_end_colour()
    {
        var engine = new Engine();
        var ps = MakeBurst(count: 1, lifetime: 1f);
        // With no speed and no radius the particle starts at rest exactly at the emitter, so
        // gravity alone moves it and X must stay 3.
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(1, 0.5f, 0, 1);
        ps.EndColor = new Color(1, 1, 1, 0);
        ps.Transform.Position = new Vector3(3, 5, 0);
        Run(engine, Dt);        // emitted
        Run(engine, 0.5f);      // half its life
        var p = ps.Particles[0];
        // Half a second of gravity gives -4.905. The fall is near 9.81 * 0.25 / 2 = 1.23, so
        // asking for more than 1 leaves room for the error of stepping. Alpha is halfway from 1 to
        // 0.
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        Assert.True(p.Position.Y < 5f - 1f, $"fell to {p.Position.Y}");
        Assert.Equal(3f, p.Position.X, 4);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 2);
    }

    [Fact]
    public void Local_particles_follow_their_emitter_and_world_ones_stay()
    {
        var engine = new Engine();
        var world = MakeBurst(count: 1, lifetime: 5f);
        var local = MakeBurst(count: 1, lifetime: 5f);
        local.SimulationSpace = ParticleSpace.Local;
        foreach (var ps in new[] { world, local })
        {
            ps.StartSpeed = 0f;
            ps.ShapeRadius = 0f;
        }
        // Both particles must appear at the origin before the emitters move; a world particle
        // emitted afterwards would start at 10 and prove nothing.
        Run(engine, Dt);
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        Run(engine, Dt);
        Assert.Equal(0f, world.Particles[0].Position.X, 4);
        Assert.Equal(10f, local.Particles[0].Position.X, 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call builds its own engine, so the random sequence starts afresh from the seed and
        // no earlier call can shift it.
        Vector3[] Positions(int seed)
        {
            var engine = new Engine(new EngineOptions { Seed = seed });
            var ps = MakeBurst();
            Run(engine, 0.2f);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Positions(7), Positions(7));
        Assert.NotEqual(Positions(7), Positions(8));
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.ConeUp)]
    [InlineData(ParticleShape.RingUp)]
    public void Shapes_emit_within_their_radius_and_cone(ParticleShape shape)
    {
        var engine = new Engine();
        var ps = MakeBurst(count: 40, lifetime: 5f);
        ps.Shape = shape;
        ps.ShapeRadius = 0.5f;
        ps.ConeAngle = 20f;
        ps.StartSpeed = 2f;
        Run(engine, Dt);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // A sphere emits in all directions, so only its speed is checked.
            if (shape == ParticleShape.Sphere) continue;
            // The angle from straight up. At the edge of the cone, a speed of 2 has Y = 2 * cos
            // 20° = 1.879, and Acos(0.9397) gives back 20°; the extra 0.01 absorbs rounding.
            var tilt = MathF.Acos(p.Velocity.Y / p.Velocity.Length()) * MathUtil.Rad2Deg;
            Assert.True(tilt <= 20.01f, $"tilt {tilt}");
            // Emitted this frame, so still where they appeared.
            var radial = new Vector2(p.Position.X, p.Position.Z).Length();
            Assert.True(radial <= 0.5f + 1e-4f, $"radial {radial}");
            if (shape == ParticleShape.RingUp) Assert.Equal(0.5f, radial, 3);
        }
    }
}
