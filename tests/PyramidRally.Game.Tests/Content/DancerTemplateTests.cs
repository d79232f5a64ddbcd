/*
 * Builds the dancer from its registered template and checks skeleton, materials, meshes, collider
 * and animations. Make gives each test its own engine with one dancer, and the helpers find the
 * body material and parts and measure their extent in the world. Animation tests trigger or play a
 * state, advance time with engine.Step, and only then read the animator or the bones. Bone and
 * state names are compared as plain strings, so renaming one in the content breaks these tests.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Physics;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Game.Tests.Content;

using Engine = PyramidRally.Engine.Engine;

public sealed class DancerTemplateTests
{
    /// <summary>
    /// The engine is returned with the dancer because tests need it to step time and to load
    /// further resources from the same registry.
    /// </summary>
    private static (Engine engine, GameObject dancer) Make()
    {
        var engine = new Engine();
        DancerContent.Register(engine.Resources);
        var template = engine.Resources.Load<Template>("Prefabs/Dancer");
        Assert.NotNull(template);
        return (engine, EngineObject.Instantiate(template));
    }

    /// <summary>
    /// The material is read from the "Velmora" child, and tests compare the parts' materials with
    /// this one by reference.
    /// </summary>
    private static Material BodyMaterial(GameObject dancer) =>
        dancer.Transform.Find("Velmora")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Material!;

    /// <summary>
    /// The search starts at the hips, so it finds the meshes hung on the bones and leaves out
    /// "Velmora", which is a sibling of the hips. Inactive parts are included so that a hidden one
    /// can't escape the checks.
    /// </summary>
    private static List<MeshRenderer> BodyParts(GameObject dancer) =>
        dancer.Transform.Find("mixamorig:Hips")!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    private static (Vector3 min, Vector3 max) WorldExtent(IEnumerable<MeshRenderer> renderers)
    {
        // The bounds start inverted, so the first vertex sets both of them. With no renderers they
        // stay inverted, with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var m = r.Transform.WorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                // Each vertex is moved by its part's current world matrix, so the result follows
                // the pose of the moment and not the rest pose.
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    [Fact]
    public void The_dancer_is_named_and_both_thumb_holders_resolve()
    {
        var (_, dancer) = Make();
        Assert.Equal("Dancer", dancer.Name);
        Assert.NotNull(dancer.Transform.Find(DancerBones.LeftThumbPath));
        Assert.NotNull(dancer.Transform.Find(
            "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/mixamorig:RightForeArm/mixamorig:RightHand/mixamorig:RightHandThumb1/mixamorig:RightHandThumb2/mixamorig:RightHandThumb3"));
        Assert.NotNull(dancer.Transform.Find(
            "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand/mixamorig:LeftHandThumb1/mixamorig:LeftHandThumb2/mixamorig:LeftHandThumb3"));
    }

    [Theory]
    [InlineData("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head")]
    [InlineData("mixamorig:Hips/mixamorig:LeftUpLeg/mixamorig:LeftLeg/mixamorig:LeftFoot")]
    [InlineData("mixamorig:Hips/mixamorig:RightUpLeg/mixamorig:RightLeg/mixamorig:RightFoot")]
    [InlineData("Velmora")]
    public void The_skeleton_and_body_sit_where_expected(string path)
    {
        var (_, dancer) = Make();
        Assert.NotNull(dancer.Transform.Find(path));
    }

    [Fact]
    public void Every_body_part_shares_the_body_material_so_dressing_it_dresses_all()
    {
        var (engine, dancer) = Make();
        var body = BodyMaterial(dancer);
        Assert.Equal("Standard", body.Shader);
        Assert.Equal(Color.White, body.GetColor("_Color"));
        Assert.Same(engine.Resources.Load<Texture2D>("Textures/Dancer/Npc"), body.MainTexture);

        var parts = BodyParts(dancer);
        Assert.True(parts.Count >= 16, $"only {parts.Count} body parts");
        Assert.All(parts, p => Assert.Same(body, p.Material));

        var green = engine.Resources.Load<Texture2D>("Textures/Dancer/Green");
        // Setting the texture once on the shared material must show on all parts. A part with a
        // material copy of its own would keep the old outfit.
        body.MainTexture = green;
        Assert.All(parts, p => Assert.Same(green, p.Material!.MainTexture));
    }

    [Fact]
    public void Each_dancer_has_its_own_body_material_and_shares_the_meshes()
    {
        var (engine, a) = Make();
        // The second dancer comes from the same engine, as the meshes are expected to be shared
        // between dancers while the materials are not.
        var b = EngineObject.Instantiate(engine.Resources.Load<Template>("Prefabs/Dancer")!);
        Assert.NotSame(BodyMaterial(a), BodyMaterial(b));
        var meshesA = BodyParts(a).Select(p => p.Mesh).ToList();
        var meshesB = BodyParts(b).Select(p => p.Mesh).ToList();
        // The lists are compared in order, so both dancers must have the same meshes on the same
        // parts.
        Assert.Equal(meshesA, meshesB);
        Assert.True(meshesA.Distinct().Count() <= 8, "the body should be made of a few shared meshes");
    }

    [Fact]
    public void A_copied_dancer_shares_its_own_new_material_among_its_parts()
    {
        var (_, original) = Make();
        // This copies a live dancer and not the template. The copy needs a new material, and its
        // parts must all point to that one; otherwise dressing the copy would dress the original
        // or only some of its parts.
        var copy = EngineObject.Instantiate(original);
        var body = BodyMaterial(copy);
        Assert.NotSame(BodyMaterial(original), body);
        Assert.All(BodyParts(copy), p => Assert.Same(body, p.Material));
    }

    [Fact]
    public void One_part_casts_the_dancer_shadow()
    {
        var (_, dancer) = Make();
        // A second caster would add another shadow pass for each dancer, and none would leave the
        // dancer without a shadow.
        Assert.Single(dancer.GetComponentsInChildren<MeshRenderer>(), r => r.CastsShadow);
    }

    [Fact]
    public void The_capsule_gives_the_width_and_height_and_the_body_fits_them()
    {
        var (_, dancer) = Make();
        // Moving the dancer away from the origin shows that the sizes don't depend on its
        // position. Y stays 0, so the heights below can be read as heights above the ground.
        dancer.Transform.Position = new Vector3(5, 0, -3);
        var capsule = dancer.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        Assert.Equal(0.5f, capsule.Bounds.Size.X, 3);
        Assert.Equal(1.8f, capsule.Bounds.Size.Y, 3);
        var rb = dancer.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsKinematic);
        Assert.True(rb.UseGravity);

        var (min, max) = WorldExtent(BodyParts(dancer));
        // The visible body may miss the capsule's 1.8 by 0.06 at the top, and its width must lie
        // within 0.1 of the capsule's 0.5.
        Assert.InRange(max.Y, 1.74f, 1.86f);
        Assert.InRange(min.Y, -0.02f, 0.04f);
        Assert.InRange(max.X - min.X, 0.4f, 0.6f); // arms down at rest
    }

    [Fact]
    public void Body_texture_coordinates_stay_inside_the_outfit_texture()
    {
        var (_, dancer) = Make();
        // Meshes shared by several parts are checked once. A coordinate outside 0 to 1 would read
        // beyond the outfit's area.
        foreach (var mesh in BodyParts(dancer).Select(p => p.Mesh!).Distinct())
            Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{mesh.Name}: {uv}"));
    }

    [Fact]
    public void The_animator_holds_a_state_for_every_action_and_starts_standing()
    {
        var (_, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        var controller = animator.Controller!;
        foreach (var name in new[]
                 {
                     "DynamicMiddleRun", "DynamicSideRun", "DynamicSingleRun", "StaticMiddleRun", "StaticSideRun",
                     "StaticSingleRun", "Fall", "Jump", "Macarena", "DynamicSideRun_Left", "StaticSideRun_Left",
                 })
            Assert.True(controller.HasState(name), name);
        // No step has run yet, so this is the state the dancer has as soon as it is instantiated.
        Assert.Equal("StaticMiddleRun", animator.CurrentStateName);
    }

    [Theory]
    [InlineData("DynamicMiddleRun", true)]
    [InlineData("DynamicSideRun", true)]
    [InlineData("DynamicSingleRun", true)]
    [InlineData("StaticMiddleRun", true)]
    [InlineData("StaticSideRun", true)]
    [InlineData("StaticSingleRun", true)]
    [InlineData("Macarena", true)]
    [InlineData("DynamicSideRun_Left", true)]
    [InlineData("StaticSideRun_Left", true)]
    [InlineData("Fall", false)]
    [InlineData("Jump", false)]
    public void Each_action_trigger_plays_its_state(string action, bool loops)
    {
        var (engine, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        // One step runs in the starting state before the trigger is set, and the next step lets
        // the animator act on it. Reading the state without that second step could still show the
        // old one.
        engine.Step(0.02f);
        animator.SetTrigger(action);
        engine.Step(0.02f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName(action));
        Assert.Equal(loops, info.Loop);
    }

    [Fact]
    public void A_jump_hops_and_returns_to_the_state_before_it()
    {
        var (engine, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        var hips = dancer.Transform.Find("mixamorig:Hips")!;
        engine.Step(0.02f);
        animator.SetTrigger("Jump");
        var highest = 0f;
        // 25 steps of 0.02 are 0.5 seconds, in which the hips must pass 1.2 while the state is
        // still Jump. Ten more steps reach 0.7 seconds, so the hop has to end between the two
        // times; a longer or shorter clip needs new counts here.
        for (var i = 0; i < 25; i++)
        {
            engine.Step(0.02f);
            highest = MathF.Max(highest, hips.LocalPosition.Y);
        }
        Assert.True(highest > 0.95f + 0.25f, $"hips rose to {highest}");
        Assert.Equal("Jump", animator.CurrentStateName);
        for (var i = 0; i < 10; i++) engine.Step(0.02f);
        Assert.Equal("StaticMiddleRun", animator.CurrentStateName);
    }

    [Fact]
    public void A_fall_ends_lying_down()
    {
        var (engine, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        animator.SetTrigger("Fall");
        // 70 steps make 1.4 seconds, long enough for the fall to finish. Unlike Jump it doesn't go
        // back: the state remains and its time holds at 1, which keeps the dancer on the ground.
        for (var i = 0; i < 70; i++) engine.Step(0.02f);
        Assert.Equal("Fall", animator.CurrentStateName);
        Assert.Equal(1f, animator.NormalizedTime);
        var (_, max) = WorldExtent(BodyParts(dancer));
        // 0.9 is half of the standing height of 1.8, measured over the whole posed body.
        Assert.True(max.Y < 0.9f, $"still {max.Y} high");
    }

    [Theory]
    [InlineData("StaticMiddleRun")]
    [InlineData("StaticSideRun")]
    [InlineData("StaticSideRun_Left")]
    [InlineData("StaticSingleRun")]
    public void Standing_states_keep_the_feet_planted(string state)
    {
        var (engine, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        animator.Play(state);
        // Shoes are recognised by their mesh object, which works because dancers share meshes; a
        // separate mesh for each foot would make the count below fail.
        var shoes = dancer.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh == DancerMeshes.Shoe).ToList();
        Assert.Equal(2, shoes.Count);
        for (var i = 0; i < 45; i++)
        {
            engine.Step(0.02f);
            // Measured after each of 45 steps, 0.9 seconds in all, so a short lift or dip in the
            // middle of the cycle is caught too. The value is the lowest point of the pair.
            var (min, _) = WorldExtent(shoes);
            Assert.InRange(min.Y, -0.05f, 0.05f);
        }
    }

    [Theory]
    [InlineData("DynamicMiddleRun", "mixamorig:LeftUpLeg")]
    [InlineData("DynamicSingleRun", "mixamorig:RightUpLeg")]
    [InlineData("Macarena", "mixamorig:RightArm")]
    [InlineData("StaticMiddleRun", "mixamorig:LeftLeg")]
    public void States_move_their_bones_over_a_cycle(string state, string bone)
    {
        var (engine, dancer) = Make();
        var animator = dancer.GetComponent<Animator>()!;
        animator.Play(state);
        // Bones are nested deep in the hierarchy, so this one is found by its object name and not
        // by a full path.
        var t = dancer.GetComponentsInChildren<Transform>().First(x => x.GameObject.Name == bone);
        var seen = new List<Quaternion>();
        for (var i = 0; i < 60; i++)
        {
            engine.Step(0.05f);
            seen.Add(t.LocalRotation);
        }
        // The spread is the largest angle from the first recorded pose, not between any two poses.
        // 60 steps of 0.05 give 3 seconds for the bone to swing away from it.
        var spread = seen.Max(q => MathUtil.Angle(q, seen[0]));
        Assert.True(spread > 10f, $"{bone} moved only {spread} degrees");
    }
}
