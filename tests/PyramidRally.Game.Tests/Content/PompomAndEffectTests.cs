/*
 * Checks the pompom meshes and particle effects that DancerContent registers, and how
 * ParticleAutoDestruction removes a finished effect. Each test makes its own engine, so no object
 * passes from one test to another. Spawn turns a template path into a live object, and Run steps
 * the engine so that effects play out. The pompom tests read meshes and materials straight after
 * spawning, while the effect tests depend on checks placed at chosen times.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Presentation;

namespace PyramidRally.Game.Tests.Content;

using Engine = PyramidRally.Engine.Engine;

public sealed class PompomAndEffectTests
{
    /// <summary>
    /// Register must come before the first Spawn, because Spawn loads its templates from this
    /// engine's resources.
    /// </summary>
    private static Engine MakeEngine()
    {
        var engine = new Engine();
        DancerContent.Register(engine.Resources);
        return engine;
    }

    private static GameObject Spawn(Engine engine, string path)
    {
        var template = engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Steps while the summed time is below seconds, so the total can overshoot by up to one dt:
    /// 0.05 at 0.02 takes three steps and covers 0.06.
    /// </summary>
    private static void Run(Engine engine, float seconds, float dt = 0.02f)
    {
        for (var t = 0f; t < seconds; t += dt) engine.Step(dt);
    }

    public static TheoryData<string> PompomPaths => new(
        new[] { "Prefabs/Balls/Ball" }.Concat(Enumerable.Range(1, 9).Select(i => "Prefabs/Balls/Pompom_" + i)));

    [Theory]
    [MemberData(nameof(PompomPaths))]
    public void A_pompom_is_a_mesh_about_a_quarter_across_with_a_colour_material(string path)
    {
        var engine = MakeEngine();
        var pompom = Spawn(engine, path);
        var r = pompom.GetComponent<MeshRenderer>();
        Assert.NotNull(r);
        Assert.NotNull(r.Mesh);
        Assert.True(r.Material!.HasProperty("_Color"));
        var size = r.Mesh.LocalBounds.Size;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.18f, 0.32f);
        Assert.InRange(r.Mesh.LocalBounds.Center.Length(), 0f, 0.03f);
    }

    [Theory]
    [MemberData(nameof(PompomPaths))]
    public void Each_lower_level_of_a_pompom_draws_fewer_triangles_and_stays_a_quarter_across_in_every_colour(string path)
    {
        var engine = MakeEngine();
        var r = Spawn(engine, path).GetComponent<MeshRenderer>()!;
        var full = r.Mesh!;
        // The texture is read as a row of cells 16 pixels wide. A width of 64 gives 4 cells, and a
        // U of 0.6 becomes 2.4, cut to cell 2.
        var cells = r.Material!.MainTexture!.Width / 16;
        // What a mesh draws: the triangles that cover something, and the colour cells their corners sample.
        (int triangles, SortedSet<int> colours) Drawn(Mesh m)
        {
            var colours = new SortedSet<int>();
            var triangles = 0;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
                // A triangle with two corners at one position covers nothing. Counting from the
                // index length would include such triangles and could hide a real drop.
                if (m.Vertices[a] == m.Vertices[b] || m.Vertices[b] == m.Vertices[c] || m.Vertices[a] == m.Vertices[c]) continue;
                triangles++;
                foreach (var i in new[] { a, b, c }) colours.Add((int)(m.Uvs[i].X * cells));
            }
            return (triangles, colours);
        }
        // The full mesh's colours stay the yardstick for each level, while above moves down with
        // the loop, so a level must beat the one just before it.
        var (above, colours) = Drawn(full);
        for (var level = 1; level < DancerMeshes.Levels; level++)
        {
            var lower = PompomContent.AtLevel(full, level);
            var drawn = Drawn(lower);
            Assert.True(drawn.triangles < above, $"level {level}: {drawn.triangles} triangles, the level above {above}");
            Assert.Equal(colours, drawn.colours);
            var across = lower.LocalBounds.Size;
            Assert.InRange(MathF.Max(across.X, MathF.Max(across.Y, across.Z)), 0.18f, 0.32f);
            Assert.InRange(lower.LocalBounds.Center.Length(), 0f, 0.03f);
            above = drawn.triangles;
        }
    }

    [Fact]
    public void The_nine_pompom_styles_look_different()
    {
        var engine = MakeEngine();
        var looks = Enumerable.Range(1, 9).Select(i =>
        {
            var r = Spawn(engine, "Prefabs/Balls/Pompom_" + i).GetComponent<MeshRenderer>()!;
            var t = r.Material!.MainTexture!;
            // The pixels become a string because tuples compare byte arrays by reference, which
            // could make styles with equal pixels count as different.
            return (r.Mesh!.Id, Convert.ToHexString(t.Pixels));
        }).ToList();
        Assert.Equal(9, looks.Distinct().Count());
    }

    [Fact]
    public void Tinting_one_plain_ball_leaves_the_others_alone()
    {
        var engine = MakeEngine();
        var a = Spawn(engine, "Prefabs/Balls/Ball").GetComponent<MeshRenderer>()!;
        var b = Spawn(engine, "Prefabs/Balls/Ball").GetComponent<MeshRenderer>()!;
        // Were the material shared, b would read red below. The check also pins white as a new
        // ball's colour.
        a.Material!.SetColor("_Color", new Color(1, 0, 0));
        Assert.Equal(Color.White, b.Material!.GetColor("_Color"));
    }

    [Fact]
    public void The_strength_glow_keeps_sparkling_around_its_dancer()
    {
        var engine = MakeEngine();
        var dancer = Spawn(engine, "Prefabs/Dancer");
        var ray = EngineObject.Instantiate(engine.Resources.Load<Template>("Prefabs/CoreRay")!, dancer.Transform);
        Assert.Equal("CoreRay", ray.Name);
        Assert.Contains(ray.GetComponentsInChildren<MeshRenderer>(), r => r.Material!.IsAdditive);
        var sparks = ray.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(sparks.Loop);
        dancer.Transform.Position = new Vector3(10, 0, 0);
        Run(engine, 3f);
        Assert.True(sparks.IsAlive);
        Assert.True(sparks.ParticleCount > 0);
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(p.Position.X, 9f, 11f));
    }

    [Fact]
    public void A_mini_firework_bursts_and_removes_itself()
    {
        var engine = MakeEngine();
        var fx = Spawn(engine, "Prefabs/MiniFirework");
        var systems = fx.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.False(s.Loop));
        engine.Step(0.02f);
        Assert.True(systems.Sum(s => s.ParticleCount) >= 20);
        // About 0.42 s have passed after this run and the effect must still exist; after the next,
        // at about 0.92 s, it must be gone.
        Run(engine, 0.4f);
        Assert.False(fx.IsGone);
        Run(engine, 0.5f);
        Assert.True(fx.IsGone);
    }

    [Fact]
    public void An_effect_without_particle_systems_goes_in_its_first_frame()
    {
        var engine = MakeEngine();
        var go = new GameObject("Fx");
        go.AddComponent<ParticleAutoDestruction>();
        engine.Step(0.02f);
        Assert.True(go.IsGone);
    }

    [Fact]
    public void Only_systems_on_active_objects_keep_an_effect_alive()
    {
        var engine = MakeEngine();
        var go = new GameObject("Fx");
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(go.Transform, false);
        var looping = hidden.AddComponent<ParticleSystem>();
        looping.RateOverTime = 10f;
        // Switched off before the first step, so the list auto holds after that step must leave
        // this system out.
        hidden.SetActive(false);
        var burst = go.AddComponent<ParticleSystem>();
        // The three particles live 0.5 s, so the object must remain at about 0.32 s and be gone at
        // about 0.62 s.
        burst.Loop = false;
        burst.Duration = 0.1f;
        burst.BurstCount = 3;
        burst.StartLifetime = 0.5f;
        var auto = go.AddComponent<ParticleAutoDestruction>();
        engine.Step(0.02f);
        Assert.Equal(new[] { burst }, auto.particleSystems);
        Run(engine, 0.3f);
        Assert.False(go.IsGone);
        Run(engine, 0.3f);
        Assert.True(go.IsGone);
    }
}
