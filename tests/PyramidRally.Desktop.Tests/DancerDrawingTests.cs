using System.Numerics;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Game;
using PyramidRally.Game.Content.Dancer;
using GameEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// Dancers as the renderer draws them: one sphere test per dancer, the level of detail by screen size, and the bone
/// rows the vertex shader skins with, checked against the engine's own posed parts.
/// </summary>
public class DancerDrawingTests
{
    private const float Fov = 50f;
    private const float Dt = 1f / 60f;

    private static Camera LookingDownZ()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = Fov;
        cam.FarClip = 1000f;
        go.Transform.Position = Vector3.Zero;
        go.Transform.LookAt(new Vector3(0, 0, 10));
        return cam;
    }

    private static CameraMatrices Matrices(Camera cam) => CameraMatrices.For(cam, Screen.Width / (float)Screen.Height);

    private static GameObject PlaceDancer(Vector3 at, string look = "Green")
    {
        var dancer = DancerTemplate.Build(DancerOutfits.Create(look));
        dancer.Transform.Position = at;
        return dancer;
    }

    private static (SceneCollector collector, IReadOnlyList<Batch> batches) Collect(Camera cam, bool cutOuts = true)
    {
        var collector = new SceneCollector { UseCutOuts = cutOuts };
        var batches = collector.Collect(GameEngine.Current.Scene, Matrices(cam), cam.FieldOfView, Screen.Height);
        return (collector, batches);
    }

    /// <summary>Where the left side of the view is at depth <paramref name="z"/> for a sphere of <paramref name="radius"/> to just touch it.</summary>
    private static float TouchingLeftEdge(float z, float radius)
    {
        var tanX = MathF.Tan(Fov * MathF.PI / 360f) * Screen.Width / Screen.Height;
        var half = MathF.Atan(tanX);
        return -z * tanX - radius / MathF.Cos(half);
    }

    public static TheoryData<string, float, bool> Placements => new()
    {
        { "in front", 0f, true },
        { "just inside the left edge", 0.05f, true },
        { "just outside the left edge", -0.05f, false },
        { "behind the camera", float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_dancer_is_drawn_or_left_out_whole_by_one_sphere(string where, float pastEdge, bool drawn)
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        const float z = 20f;
        // The sphere's centre is at the dancer's height above its feet; the camera looks from the feet's height.
        var at = where switch
        {
            "in front" => new Vector3(0, -DancerView.CentreHeight, z),
            "behind the camera" => new Vector3(0, -DancerView.CentreHeight, -z),
            _ => new Vector3(TouchingLeftEdge(z, DancerView.Radius) + pastEdge, -DancerView.CentreHeight, z),
        };
        PlaceDancer(at);
        var (collector, batches) = Collect(cam);

        Assert.Equal(drawn ? 1 : 0, collector.Dancers.Dancers + collector.CutOuts.Active.Sum(b => b.Count));
        Assert.Equal(drawn ? 0 : 1, collector.CulledDancers);
        // A shadow only under a dancer that is drawn (at the edge its blob on the ground may itself be out of view).
        if (!drawn || pastEdge == 0f) Assert.Equal(drawn ? 1 : 0, collector.Shadows.Count);
        // The body never goes into the general batches: drawn, it is one row; left out, nothing of it is.
        Assert.Empty(batches);
    }

    [Theory]
    [InlineData(5f, 1f, 960f, DancerView.Full)]
    [InlineData(14f, 1f, 960f, DancerView.Full)]
    [InlineData(16f, 1f, 960f, DancerView.Middle)]
    [InlineData(19f, 1f, 960f, DancerView.Middle)]
    [InlineData(20f, 1f, 960f, DancerView.Low)]
    [InlineData(43f, 1f, 960f, DancerView.Low)]
    [InlineData(44f, 1f, 960f, DancerView.CutOut)]
    [InlineData(300f, 1f, 960f, DancerView.CutOut)]
    [InlineData(28f, 2f, 960f, DancerView.Full)]   // twice as big counts as twice as near
    [InlineData(8f, 1f, 480f, DancerView.Middle)]  // a smaller window shows the same dancer smaller
    public void The_level_of_detail_follows_the_dancers_height_on_the_screen(float distance, float scale, float viewport, int level)
    {
        Assert.Equal(level, DancerView.LevelFor(distance, scale, Fov, viewport));
    }

    [Fact]
    public void Without_cut_outs_far_dancers_stay_low_meshes()
    {
        Assert.Equal(DancerView.Low, DancerView.LevelFor(300f, 1f, Fov, 960f, cutOuts: false));
    }

    [Fact]
    public void Near_middle_and_far_dancers_go_to_their_own_models_and_the_far_one_to_a_cut_out()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var near = PlaceDancer(new Vector3(0, -1, 8));
        PlaceDancer(new Vector3(0, -1, 17));
        PlaceDancer(new Vector3(0, -1, 35));
        PlaceDancer(new Vector3(0, -1, 150));
        var (collector, _) = Collect(cam);
        var rig = collector.Rigs.RigFor(near.GetComponent<DancerBodyLink>()!)!;
        var byModel = collector.Dancers.Active.ToDictionary(b => b.Model.Id, b => b.Count);
        for (var level = 0; level < DancerMeshes.Levels; level++) Assert.Equal(1, byModel[rig.Models[level].Id]);
        Assert.Equal(1, Assert.Single(collector.CutOuts.Active).Count);
        Assert.Equal(new[] { 1, 1, 1, 1 }, collector.DancersAtLevel);
        // Simpler levels have fewer triangles; the neck and hands are left out at the lowest.
        Assert.True(rig.Models[0].TriangleCount > rig.Models[1].TriangleCount);
        Assert.True(rig.Models[1].TriangleCount > rig.Models[2].TriangleCount);
        var neck = Array.FindIndex(rig.Parts, p => p.GameObject.Name == "Geo_Neck");
        Assert.Contains(neck, rig.Models[1].PartOf.Select(p => (int)p));
        Assert.DoesNotContain(neck, rig.Models[2].PartOf.Select(p => (int)p));
        // At the middle level the neck (a few pixels) is already the low level's mesh, its thigh still the middle's.
        var thigh = Array.FindIndex(rig.Parts, p => p.GameObject.Name == "Geo_LeftThigh");
        int Vertices(int level, int part) => rig.Models[level].PartOf.Count(p => (int)p == part);
        Assert.Equal(new DancerModel(0, new[] { DancerMeshes.AtLevel(DancerMeshes.Limb, 2) }).Vertices.Length, Vertices(1, neck));
        Assert.True(Vertices(1, thigh) > Vertices(2, thigh));
    }

    public static TheoryData<string> PartMeshes => new() { "head", "torso", "skirt", "limb", "sock", "shoe" };

    /// <summary>The dancers' shared part mesh of that name (at full detail).</summary>
    internal static Mesh PartMesh(string part) => part switch
    {
        "head" => DancerMeshes.Head,
        "torso" => DancerMeshes.Torso,
        "skirt" => DancerMeshes.Skirt,
        "limb" => DancerMeshes.Limb,
        "sock" => DancerMeshes.SockLimb,
        _ => DancerMeshes.Shoe,
    };

    [Theory]
    [MemberData(nameof(PartMeshes))]
    public void Simpler_part_meshes_keep_the_parts_size_and_place(string part)
    {
        var full = PartMesh(part);
        var size = full.LocalBounds.Extents.Length();
        // Where a part stands: the middle of its surface, each triangle weighed by its area (a limb of three sides
        // is centred on its axis, though its box is not).
        static Vector3 Middle(Mesh m)
        {
            var (sum, area) = (Vector3.Zero, 0f);
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
                var w = Vector3.Cross(b - a, c - a).Length();
                sum += (a + b + c) / 3f * w;
                area += w;
            }
            return sum / area;
        }
        for (var level = 1; level < DancerMeshes.Levels; level++)
        {
            var lower = DancerMeshes.AtLevel(full, level)!;
            Assert.True(lower.Indices.Length < full.Indices.Length, $"level {level} is not simpler");
            Assert.True(Vector3.Distance(Middle(full), Middle(lower)) < 0.1f * size, $"level {level} moved");
            Assert.True(Vector3.Distance(full.LocalBounds.Extents, lower.LocalBounds.Extents) < 0.12f * size, $"level {level} changed size");
            Assert.Same(lower, DancerMeshes.AtLevel(full, level));
        }
    }

    [Theory]
    [MemberData(nameof(CompactMeshTests.PartsAtLevels), MemberType = typeof(CompactMeshTests))]
    public void Every_part_is_closed_and_wound_outward_so_the_faces_turned_away_can_be_left_out(string part, int level)
    {
        // The drawing culls the faces turned away from the camera. That hides nothing only if every part is a closed
        // surface (each edge met by one triangle each way: no hole to look into) whose triangles all turn the same
        // way, out, as the normals the lighting uses say.
        var mesh = DancerMeshes.AtLevel(PartMesh(part), level)!;
        var model = new DancerModel(1, new[] { mesh });
        // Corners in one place (seams of the texture or of the normals) are one point of the surface.
        var point = new Dictionary<(int, int, int), int>();
        int PointOf(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!point.TryGetValue(key, out var id)) point[key] = id = point.Count;
            return id;
        }
        var edges = new Dictionary<(int from, int to), int>();
        var i = model.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var (a, b, c) = (model.Vertices[i[t]], model.Vertices[i[t + 1]], model.Vertices[i[t + 2]]);
            var (pa, pb, pc) = (PointOf(a), PointOf(b), PointOf(c));
            // A sliver at a pole (its corners apart only by the last bits of a sine) covers nothing either way.
            if (pa == pb || pb == pc || pa == pc) continue;
            var normal = model.Normals[i[t]] + model.Normals[i[t + 1]] + model.Normals[i[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, normal) > 0, $"{part} at level {level}: triangle {t / 3} ({a}, {b}, {c}) is wound inward");
            foreach (var edge in new[] { (pa, pb), (pb, pc), (pc, pa) })
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{part} at level {level}: edge {from}-{to} is met {count} times one way");
            Assert.True(edges.GetValueOrDefault((to, from)) == 1, $"{part} at level {level}: edge {from}-{to} has no triangle on its other side (a hole)");
        }
    }

    public static TheoryData<string> Clips => new(DancerAnimations.ActionNames);

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_shaders_skinning_puts_every_vertex_where_the_posed_part_has_it(string clip)
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var dancer = PlaceDancer(new Vector3(0.3f, -1f, 6f));
        dancer.Transform.Rotation = MathUtil.Euler(0, 35f, 0);
        var animator = dancer.GetComponent<Animator>()!;
        var state = DancerAnimations.Controller.FindState(clip)!;
        var engine = GameEngine.Current;
        engine.Step(Dt);
        animator.Play(clip);
        var poser = new DancerPoser();
        var frames = 0;
        // A few moments of the clip (a one-shot is looked at before it ends and moves on).
        foreach (var share in new[] { 0.15f, 0.5f, 0.85f })
        {
            var target = (int)(share * state.Clip.Length / Dt);
            for (; frames < target; frames++) engine.Step(Dt);
            Assert.Equal(clip, animator.CurrentStateName);
            var (collector, _) = Collect(cam, cutOuts: false);
            var batch = Assert.Single(collector.Dancers.Active);
            var model = batch.Model;
            var row = batch.Row(0);
            var rig = collector.Rigs.RigFor(dancer.GetComponent<DancerBodyLink>()!)!;
            var placements = DancerPoser.PartPlacements(rig.Parts);
            var relative = new Matrix4x4[rig.Parts.Length];
            poser.Pose(state.Clip, frames * Dt, placements, relative);
            var root = dancer.Transform.WorldMatrix;
            for (var v = 0; v < model.Vertices.Length; v += 7)
            {
                var part = (int)model.PartOf[v];
                var skinned = BoneRows.Skin(row, part, model.Vertices[v]);
                // The engine's own placement of that part, after its animator posed the bones.
                var engineSays = Vector3.Transform(model.Vertices[v], rig.Parts[part].Transform.WorldMatrix);
                Assert.True(Vector3.Distance(engineSays, skinned) < 1e-4f, $"{clip} at {frames} frames: part {part} vertex {v} at {skinned}, posed at {engineSays}");
                // And the clip sampled from scratch, without the scene, agrees.
                var fromClip = Vector3.Transform(model.Vertices[v], relative[part] * root);
                Assert.True(Vector3.Distance(fromClip, skinned) < 2e-3f, $"{clip} at {frames} frames: part {part} vertex {v} at {skinned}, the clip says {fromClip}");
            }
            // No pose mirrors a part: the drawing leaves out the faces turned away, which a mirror would turn inside out.
            for (var part = 0; part < rig.Parts.Length; part++)
            {
                var o = 4 + part * BoneRows.TexelsPerPart * 4;
                var x = new Vector3(row[o], row[o + 4], row[o + 8]);
                var y = new Vector3(row[o + 1], row[o + 5], row[o + 9]);
                var z = new Vector3(row[o + 2], row[o + 6], row[o + 10]);
                Assert.True(Vector3.Dot(Vector3.Cross(x, y), z) > 0, $"{clip} at {frames} frames: part {part} is mirrored");
            }
        }
    }

    [Fact]
    public void A_hidden_part_collapses_to_nothing_and_the_tint_travels_in_the_row()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var dancer = PlaceDancer(new Vector3(0, -1, 6));
        var body = dancer.Transform.Find("Velmora")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Material!;
        body.Color = new Color(0.5f, 0.25f, 1f);
        var head = dancer.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Geo_Head");
        head.Enabled = false;
        var (collector, _) = Collect(cam);
        var batch = Assert.Single(collector.Dancers.Active);
        var row = batch.Row(0);
        Assert.Equal(new[] { 0.5f, 0.25f, 1f, 1f }, row[..4].ToArray());
        var rig = collector.Rigs.RigFor(dancer.GetComponent<DancerBodyLink>()!)!;
        var headPart = Array.IndexOf(rig.Parts, head);
        Assert.Equal(Vector3.Zero, BoneRows.Skin(row, headPart, new Vector3(0.1f, 0.2f, 0.3f)));
    }

    [Fact]
    public void Once_its_dancers_have_rigs_the_walk_of_a_frame_allocates_nothing()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var engine = GameEngine.Current;
        // The bones keep their rest: what animators allocate as they pose is theirs, not the walk's.
        engine.PoseBones = false;
        PompomContent.Register(engine.Resources);
        // Dancers at every level of detail, a third of them holding a pompom.
        var i = 0;
        foreach (var z in new[] { 6f, 9f, 17f, 25f, 35f, 60f, 150f, 220f })
        {
            foreach (var x in new[] { -1.5f, 1.5f })
            {
                var dancer = PlaceDancer(new Vector3(x * z / 10f, -1, z), i % 2 == 0 ? "Green" : "Pink");
                if (i % 3 == 0) EngineObject.Instantiate(engine.Resources.Load<Template>(PompomContent.BallPath)!, dancer.Transform.Find(PyramidRally.Game.Dancer.LeftHolderPath));
                i++;
            }
        }
        var collector = new SceneCollector();
        collector.CutOuts.HasPictures = _ => true;
        var matrices = Matrices(cam);
        void Frames(int n)
        {
            for (var f = 0; f < n; f++)
            {
                engine.Step(Dt);
                collector.Collect(engine.Scene, matrices, cam.FieldOfView, Screen.Height);
            }
        }
        Frames(5);
        Assert.All(collector.DancersAtLevel, n => Assert.True(n > 0, "every level is drawn"));
        var builds = collector.Rigs.Builds;

        // The least over a few runs: a collection begun by another test's thread can land in one of them.
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 10; f++) collector.Collect(engine.Scene, matrices, cam.FieldOfView, Screen.Height);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Frames(1);
        }
        Assert.Equal(builds, collector.Rigs.Builds);
        Assert.Equal(0, least);
    }

    [Fact]
    public void The_rig_of_a_gone_dancer_goes_to_the_next_new_one_with_that_dancers_parts()
    {
        _ = new GameEngine();
        var rigs = new DancerRigs();
        var first = PlaceDancer(new Vector3(0, -1, 6), "Green");
        var old = rigs.RigFor(first.GetComponent<DancerBodyLink>()!)!;
        EngineObject.DestroyImmediate(first);
        for (var f = 0; f < 30; f++) rigs.BeginFrame();
        var second = PlaceDancer(new Vector3(0, -1, 6), "Pink");
        var link = second.GetComponent<DancerBodyLink>()!;
        var rig = rigs.RigFor(link)!;
        Assert.Same(old, rig);
        Assert.Same(link, rig.Link);
        Assert.True(rig.IsCurrent);
        var parts = second.GetComponentsInChildren<MeshRenderer>().Where(r => rig.Parts.Contains(r)).Count();
        Assert.Equal(rig.Parts.Length, parts);
        Assert.All(rig.Parts, p => Assert.False(p.IsGone));
        // A dancer still there keeps a rig of its own.
        var third = PlaceDancer(new Vector3(1, -1, 6), "Green");
        Assert.NotSame(rig, rigs.RigFor(third.GetComponent<DancerBodyLink>()!));
    }

    [Fact]
    public void A_rig_taken_again_for_what_its_dancer_holds_keeps_the_arrays_of_each_count_it_held_before()
    {
        _ = new GameEngine();
        var rigs = new DancerRigs();
        var dancer = PlaceDancer(new Vector3(0, -1, 6));
        var link = dancer.GetComponent<DancerBodyLink>()!;
        var holders = new[] { Dancer.LeftHolderPath, Dancer.RightHolderPath }.Select(p => dancer.Transform.Find(p)!).ToArray();
        void Hold(int n)
        {
            foreach (var h in holders)
                for (var i = h.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(h.GetChild(i).GameObject);
            for (var i = 0; i < n; i++)
            {
                var ball = new GameObject("Ball");
                ball.Transform.SetParent(holders[i], false);
                var r = ball.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Plane;
                r.Material = new Material("Standard");
            }
        }
        Hold(2);
        var rig = rigs.RigFor(link)!;
        var two = (rig.Held, rig.HeldWorld);
        Assert.Equal(2, rig.Held.Length);
        Hold(0);
        Assert.Same(rig, rigs.RigFor(link));
        Assert.Empty(rig.Held);
        Hold(1);
        rigs.RigFor(link);
        var one = (rig.Held, rig.HeldWorld);
        Hold(2);
        rigs.RigFor(link);
        Assert.Same(two.Held, rig.Held);
        Assert.Same(two.HeldWorld, rig.HeldWorld);
        // What it holds now, not what it held when the array was made.
        Assert.Equal(holders.Select(h => h.Find("Ball")!.GameObject.GetComponent<MeshRenderer>()), rig.Held);
        Hold(1);
        rigs.RigFor(link);
        Assert.Same(one.Held, rig.Held);
        Assert.Same(one.HeldWorld, rig.HeldWorld);
        Assert.Same(holders[0].Find("Ball")!.GameObject.GetComponent<MeshRenderer>(), Assert.Single(rig.Held));
    }

    [Theory]
    [InlineData(0f, 0f, 0, 0)]       // the camera in front of the dancer
    [InlineData(90f, 0f, 0, 0)]      // a turned dancer seen from its front is still seen from the front
    [InlineData(30f, 90f, 0, 2)]     // from its right
    [InlineData(200f, 180f, 0, 4)]   // from behind
    [InlineData(0f, -90f, 0, 6)]     // from its left
    [InlineData(0f, 44f, 0, 1)]      // nearer the front-right picture than the front one
    [InlineData(0f, 21f, 0, 0)]      // ... and nearer the front one
    [InlineData(0f, 180f, 1, 12)]    // the second pose
    public void A_cut_out_shows_the_picture_taken_from_where_the_camera_is(float dancerYaw, float cameraAround, int beat, int picture)
    {
        var root = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, dancerYaw, 0)) * Matrix4x4.CreateTranslation(4, 0, 9);
        var a = (dancerYaw + cameraAround) * MathF.PI / 180f;
        var eye = root.Translation + new Vector3(MathF.Sin(a) * 30f, 12f, MathF.Cos(a) * 30f);
        Assert.Equal(picture, CutOuts.PictureFor(root, eye, beat));
    }

    [Fact]
    public void A_far_look_without_pictures_is_drawn_as_the_low_mesh_and_asked_for_in_its_state()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var running = PlaceDancer(new Vector3(-2, -1, 150));
        var standing = PlaceDancer(new Vector3(2, -1, 150));
        var engine = GameEngine.Current;
        engine.Step(Dt);
        running.GetComponent<Animator>()!.Play("DynamicMiddleRun");
        standing.GetComponent<Animator>()!.Play("StaticMiddleRun");
        var pictured = new HashSet<CutOutKey>();
        var collector = new SceneCollector();
        collector.CutOuts.HasPictures = pictured.Contains;

        collector.Collect(engine.Scene, Matrices(cam), cam.FieldOfView, Screen.Height);
        Assert.Empty(collector.CutOuts.Active);
        Assert.Equal(new[] { 0, 0, 2, 0 }, collector.DancersAtLevel);
        var rig = collector.Rigs.RigFor(running.GetComponent<DancerBodyLink>()!)!;
        Assert.All(collector.Dancers.Active, b => Assert.Equal(rig.Models[2].Id, b.Model.Id));
        Assert.Equal(2, collector.Dancers.Dancers);
        // One look, two states: two sets of pictures, each of its own clip.
        var wanted = collector.CutOuts.Wanted.Select(b => b.Key.State?.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "DynamicMiddleRun", "StaticMiddleRun" }, wanted);

        // Once one state is pictured its dancer is a cut-out; the other stays a mesh until it is pictured too.
        pictured.Add(collector.CutOuts.Wanted.First(b => b.Key.State?.Name == "DynamicMiddleRun").Key);
        collector.Collect(engine.Scene, Matrices(cam), cam.FieldOfView, Screen.Height);
        Assert.Equal(1, Assert.Single(collector.CutOuts.Active).Count);
        Assert.Equal("StaticMiddleRun", Assert.Single(collector.CutOuts.Wanted).Key.State?.Name);
        Assert.Equal(new[] { 0, 0, 1, 1 }, collector.DancersAtLevel);
    }

    [Fact]
    public void Pompoms_of_another_colour_make_another_look_of_cut_outs()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        PompomContent.Register(GameEngine.Current.Resources);
        var dancers = new[] { PlaceDancer(new Vector3(-2, -1, 150)), PlaceDancer(new Vector3(2, -1, 150)) };
        var colours = new[] { new Color(1f, 0.2f, 0.2f), new Color(0.2f, 0.2f, 1f) };
        for (var i = 0; i < 2; i++)
        {
            var ball = EngineObject.Instantiate(GameEngine.Current.Resources.Load<Template>(PompomContent.BallPath)!, dancers[i].Transform.Find(PyramidRally.Game.Dancer.LeftHolderPath));
            ball.GetComponentInChildren<MeshRenderer>()!.Material!.SetColor("_Color", colours[i]);
        }
        var (collector, _) = Collect(cam);
        Assert.Equal(2, collector.CutOuts.Active.Count);
        Assert.All(collector.CutOuts.Active, b => Assert.Equal(1, b.Count));
    }

    [Theory]
    [InlineData(0f, true, 0)]
    [InlineData(0.24f, true, 0)]
    [InlineData(0.26f, true, 1)]
    [InlineData(0.99f, true, 3)]
    [InlineData(3.55f, true, 2)]   // a loop in its fourth round
    [InlineData(1f, false, 3)]     // a one-shot that has ended holds its last pose
    [InlineData(-0.5f, false, 0)]
    public void A_cut_out_shows_the_moment_of_its_clip_the_animator_is_at(float normalizedTime, bool loop, int pose)
    {
        Assert.Equal(pose, CutOuts.PoseFor(normalizedTime, loop));
        // The pictured moment lies inside the share of the clip that shows it.
        var t = CutOuts.PoseTime(pose, 2f) / 2f;
        Assert.InRange(t, pose / (float)CutOuts.Poses, (pose + 1) / (float)CutOuts.Poses);
    }

    [Fact]
    public void The_glow_of_a_groups_strong_dancers_is_one_column_and_one_ring_round_all_of_them()
    {
        _ = new GameEngine();
        var cam = LookingDownZ();
        var group = new GameObject("PlayerGroup");
        group.Transform.Position = new Vector3(0, -1, 12.3f);
        var places = new[] { new Vector3(-1.5f, -1, 12), new Vector3(1.5f, -1, 12), new Vector3(0, 0.7f, 13) };
        foreach (var at in places)
        {
            var d = PlaceDancer(at);
            d.Transform.SetParent(group.Transform, true);
            EngineObject.Instantiate(new Template(EffectContent.CoreRayPath, EffectContent.BuildCoreRay), d.Transform).Name = GroupGlow.EffectName;
        }
        var lone = new GameObject("EnemyGroup");
        lone.Transform.Position = new Vector3(6, -1, 20);
        // A dancer far from its group (gliding in to join) keeps a glow of its own.
        var joining = PlaceDancer(new Vector3(-8, -1, 30));
        joining.Transform.SetParent(group.Transform, true);
        EngineObject.Instantiate(new Template(EffectContent.CoreRayPath, EffectContent.BuildCoreRay), joining.Transform).Name = GroupGlow.EffectName;
        var other = PlaceDancer(new Vector3(6, -1, 20));
        other.Transform.SetParent(lone.Transform, true);
        EngineObject.Instantiate(new Template(EffectContent.CoreRayPath, EffectContent.BuildCoreRay), other.Transform).Name = GroupGlow.EffectName;
        // Long enough for every glow to have given off sparks.
        for (var f = 0; f < 30; f++) GameEngine.Current.Step(Dt);

        var (collector, batches) = Collect(cam);
        Assert.Equal(2, collector.Glow.Count);
        var column = EffectContent.BuildCoreRay().Transform.Find(GroupGlow.ColumnName)!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var columns = batches.Where(b => ReferenceEquals(b.Mesh, column)).Sum(b => b.Count);
        var rings = batches.Where(b => b.Key.Kind == SurfaceKind.Additive && ReferenceEquals(b.Mesh, Mesh.Plane)).Sum(b => b.Count);
        Assert.Equal(3, columns);
        Assert.Equal(3, rings);
        var worlds = batches.Where(b => ReferenceEquals(b.Mesh, column)).SelectMany(b => b.Instances.Take(b.Count).Select(Unpacked)).OrderBy(w => w.Translation.X).ToList();
        Assert.Equal(-8f, worlds[0].Translation.X, 2);
        worlds.RemoveAt(0);
        // The group's column stands in the middle of its three dancers, wide and tall enough to hold them all.
        var three = worlds[0];
        Assert.Equal(0f, three.Translation.X, 2);
        Assert.Equal(-1f, three.Translation.Y, 2);
        var width = new Vector3(three.M11, three.M12, three.M13).Length() * 0.42f;
        var height = new Vector3(three.M21, three.M22, three.M23).Length() * 2.2f;
        Assert.InRange(width, 1.5f + 0.4f, 1.5f + 0.6f);
        Assert.InRange(height, 1.7f + 1.9f, 1.7f + 1.9f + 0.6f);
        // A lone strong dancer keeps the column it has (breathing a little).
        var one = worlds[1];
        Assert.Equal(6f, one.Translation.X, 2);
        Assert.InRange(new Vector3(one.M11, one.M12, one.M13).Length(), 0.9f, 1.1f);
        Assert.InRange(new Vector3(one.M21, one.M22, one.M23).Length(), 0.9f, 1.1f);
        // Every dancer still gives off its own sparks.
        Assert.Equal(5, collector.ParticleSystems.Count);
    }

    private static Matrix4x4 Unpacked(Matrix4x4 packed)
    {
        var m = Matrix4x4.Transpose(packed);
        m.M14 = m.M24 = m.M34 = 0;
        m.M44 = 1;
        return m;
    }
}
