using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Physics;
using static PyramidRally.Game.Content.Dancer.DancerBones;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// Builds a dancer: the root "Dancer" with its trigger capsule, kinematic body and animator; the bone tree under
/// "mixamorig:Hips"; the body renderer "Velmora" whose material every body part shares.
/// </summary>
public static class DancerTemplate
{
    public const string BodyName = "Velmora";

    private readonly record struct Part(int Bone, string Name, Func<Mesh> Mesh, Vector3 Position, Vector3 Scale, bool Shadow = false);

    private static readonly Part[] s_parts =
    {
        new(Head, "Geo_Head", () => DancerMeshes.Head, Vector3.Zero, new(1.1f, 1.1f, 1.1f)),
        new(Neck, "Geo_Neck", () => DancerMeshes.Limb, new(0, 0.1f, 0), new(0.075f, 0.13f, 0.075f)),
        new(Spine1, "Geo_Torso", () => DancerMeshes.Torso, Vector3.Zero, new(1f, 1f, 0.68f)),
        new(Hips, "Geo_Skirt", () => DancerMeshes.Skirt, Vector3.Zero, new(1f, 1f, 0.8f), Shadow: true),
        new(LeftArm, "Geo_LeftUpperArm", () => DancerMeshes.Limb, new(0, 0.02f, 0), new(0.095f, 0.3f, 0.095f)),
        new(RightArm, "Geo_RightUpperArm", () => DancerMeshes.Limb, new(0, 0.02f, 0), new(0.095f, 0.3f, 0.095f)),
        new(LeftForeArm, "Geo_LeftForeArm", () => DancerMeshes.Limb, new(0, 0.01f, 0), new(0.08f, 0.26f, 0.08f)),
        new(RightForeArm, "Geo_RightForeArm", () => DancerMeshes.Limb, new(0, 0.01f, 0), new(0.08f, 0.26f, 0.08f)),
        new(LeftHand, "Geo_LeftHand", () => DancerMeshes.Limb, new(0, 0.01f, 0.005f), new(0.065f, 0.12f, 0.045f)),
        new(RightHand, "Geo_RightHand", () => DancerMeshes.Limb, new(0, 0.01f, 0.005f), new(0.065f, 0.12f, 0.045f)),
        new(LeftUpLeg, "Geo_LeftThigh", () => DancerMeshes.Limb, new(0, 0.03f, 0), new(0.15f, 0.47f, 0.15f)),
        new(RightUpLeg, "Geo_RightThigh", () => DancerMeshes.Limb, new(0, 0.03f, 0), new(0.15f, 0.47f, 0.15f)),
        new(LeftLeg, "Geo_LeftShin", () => DancerMeshes.SockLimb, new(0, 0.01f, 0), new(0.105f, 0.42f, 0.105f)),
        new(RightLeg, "Geo_RightShin", () => DancerMeshes.SockLimb, new(0, 0.01f, 0), new(0.105f, 0.42f, 0.105f)),
        new(LeftFoot, "Geo_LeftShoe", () => DancerMeshes.Shoe, Vector3.Zero, Vector3.One),
        new(RightFoot, "Geo_RightShoe", () => DancerMeshes.Shoe, Vector3.Zero, Vector3.One),
    };

    /// <summary>Builds one dancer dressed in <paramref name="outfit"/> (the free dancers' plain outfit when none).</summary>
    public static GameObject Build(Texture2D? outfit)
    {
        var root = new GameObject("Dancer");

        var bones = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var bone = new GameObject(Names[i]);
            var parent = ParentOf(i);
            bone.Transform.SetParent(parent < 0 ? root.Transform : bones[parent], false);
            bone.Transform.LocalPosition = RestPosition(i);
            bones[i] = bone.Transform;
        }

        var material = new Material("Standard") { Name = "DancerBody" };
        material.SetColor("_Color", Color.White);
        material.MainTexture = outfit;

        var body = new GameObject(BodyName);
        body.Transform.SetParent(root.Transform, false);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.Material = material;

        foreach (var part in s_parts)
        {
            var go = new GameObject(part.Name);
            go.Transform.SetParent(bones[part.Bone], false);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalScale = part.Scale;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh();
            r.Material = material;
            r.CastsShadow = part.Shadow;
        }

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.25f;
        capsule.Height = 1.8f;
        capsule.Direction = 1;
        capsule.IsTrigger = true;

        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = true;

        var animator = root.AddComponent<Animator>();
        animator.Controller = DancerAnimations.Controller;
        animator.CullWhenOffscreen = true;

        root.AddComponent<DancerBodyLink>();
        return root;
    }
}
