/*
 * Builds a dancer as a tree of objects in code and returns a used one to the same state. Build
 * makes the root, then the bones, the body renderer, the visible parts that hang on the bones, and
 * last the root's components. ResetForReuse first strips whatever the template does not know, then
 * walks the remaining tree and writes the first values back. Both ways read the s_parts table,
 * RestPosition and the Configure overloads, so a value changed there holds for new and reused
 * dancers alike. Below the root, objects are recognised by name alone, so their names must stay as
 * built.
 */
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
    /// <summary>
    /// Also the key by which the reset recognises the body object, in IsBuiltName and ResetTree.
    /// </summary>
    public const string BodyName = "Velmora";

    /// <summary>
    /// Position and Scale are local to the bone. Mesh is a function, so filling the static table
    /// makes no mesh; it is called when a dancer is built or reset.
    /// </summary>
    private readonly record struct Part(int Bone, string Name, Func<Mesh> Mesh, Vector3 Position, Vector3 Scale, bool Shadow = false);

    /// <summary>
    /// Names must be unique here and differ from the bone names, because the reset finds an entry
    /// by name. Only the skirt casts a shadow.
    /// </summary>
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

        // Indexed like Names. A parent must have a lower index than its children, since
        // bones[parent] is read in the same pass that fills the array; a negative parent hangs the
        // bone on the root.
        var bones = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var bone = new GameObject(Names[i]);
            var parent = ParentOf(i);
            bone.Transform.SetParent(parent < 0 ? root.Transform : bones[parent], false);
            bone.Transform.LocalPosition = RestPosition(i);
            bones[i] = bone.Transform;
        }

        // One new material per dancer, shared by the body renderer and the parts: a change to it
        // shows on the whole dancer and on no other one built here.
        var material = BodyMaterial(outfit);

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

        Configure(root.AddComponent<CapsuleCollider>());
        Configure(root.AddComponent<Rigidbody>());
        Configure(root.AddComponent<Animator>());

        root.AddComponent<DancerBodyLink>();
        return root;
    }

    /// <summary>The body material of a dancer built in <paramref name="outfit"/>, as built.</summary>
    public static Material BodyMaterial(Texture2D? outfit)
    {
        var material = new Material("Standard") { Name = "DancerBody" };
        material.SetColor("_Color", Color.White);
        material.MainTexture = outfit;
        return material;
    }

    private static void Configure(CapsuleCollider capsule)
    {
        // The centre lies at half the height, so the capsule stands on the root's origin and
        // reaches up to y = 1.8.
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.25f;
        capsule.Height = 1.8f;
        capsule.Direction = 1;
        capsule.IsTrigger = true;
        capsule.Enabled = true;
    }

    private static void Configure(Rigidbody rb)
    {
        rb.IsKinematic = true;
        rb.UseGravity = true;
        rb.FreezeRotation = false;
        // Matters on reuse: clears the speed left from the dancer's earlier life.
        rb.Velocity = Vector3.Zero;
    }

    private static void Configure(Animator animator)
    {
        animator.Controller = DancerAnimations.Controller;
        animator.CullWhenOffscreen = true;
        animator.Enabled = true;
    }

    /// <summary>
    /// Makes a dancer that has lived (in a group, dressed, holding pompoms, run off) as <see cref="Build"/> makes one,
    /// for reuse: whatever was added to it is destroyed and every object and component of the template takes its
    /// first values again; <paramref name="material"/> is the body material as built.
    /// </summary>
    public static void ResetForReuse(GameObject root, Material material)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(material);
        // Must come first: the loops below then meet only objects and components of the template.
        RemoveAdded(root.Transform, isRoot: true);
        ResetObject(root, "Dancer");
        var t = root.Transform;
        // ResetObject leaves the position alone, so the root gets its own here, as bones and parts
        // do in ResetTree.
        t.LocalPosition = Vector3.Zero;
        for (var i = 0; i < t.ChildCount; i++) ResetTree(t.GetChild(i), material);
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
            switch (comps[i])
            {
                case CapsuleCollider capsule: Configure(capsule); break;
                case Rigidbody rb: Configure(rb); break;
                case Animator animator:
                    Configure(animator);
                    // Runs after Configure, so the animator has its first controller back and is
                    // enabled by then.
                    animator.ResetForReuse();
                    break;
            }
    }

    // The objects and components a built dancer has; anything else came later.
    private static void RemoveAdded(Transform t, bool isRoot)
    {
        // Counts down because destroying a child shortens the list at once. Counting up, removing
        // child 1 of 3 would move child 2 into its place and the loop would step over it.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            // A known child is kept and searched in turn; an unknown one goes together with
            // everything below it, even if something there bears a known name.
            if (IsBuiltName(child.GameObject.Name)) RemoveAdded(child, false);
            else EngineObject.DestroyImmediate(child.GameObject);
        }
        var comps = t.GameObject.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            // The root and the objects below it keep different sets: a collider belongs on the
            // root but is removed from a bone, and a MeshRenderer on the root is removed.
            var built = c is Transform || (isRoot
                ? c is CapsuleCollider or Rigidbody or Animator or DancerBodyLink
                : c is MeshRenderer);
            if (!built) EngineObject.DestroyImmediate(c);
        }
    }

    /// <summary>
    /// Checks the three sources from which Build names the objects below the root: the body, the
    /// parts and the bones.
    /// </summary>
    private static bool IsBuiltName(string name)
    {
        if (name == BodyName) return true;
        foreach (var part in s_parts)
            if (part.Name == name) return true;
        for (var i = 0; i < Count; i++)
            if (Names[i] == name) return true;
        return false;
    }

    /// <summary>
    /// Sets unit scale and leaves the position alone; callers put in what differs per object
    /// afterwards.
    /// </summary>
    private static void ResetObject(GameObject go, string name)
    {
        go.Name = name;
        go.Tag = "Untagged";
        go.Layer = 0;
        go.SetActive(true);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Resets one object by its name, then its children. A bone gets its rest position, a part its
    /// position, scale and mesh from the table.
    /// </summary>
    private static void ResetTree(Transform t, Material material)
    {
        var go = t.GameObject;
        ResetObject(go, go.Name);
        if (go.Name == BodyName)
        {
            t.LocalPosition = Vector3.Zero;
            if (go.GetComponent<SkinnedMeshRenderer>() is { } skinned)
            {
                skinned.Enabled = true;
                // Copies the values into the dancer's own material instead of replacing it, so the
                // parts that share it change too and need no new assignment.
                skinned.Material!.CopyFrom(material);
            }
            return;
        }
        for (var i = 0; i < Count; i++)
            if (Names[i] == go.Name)
            {
                t.LocalPosition = RestPosition(i);
                break;
            }
        foreach (var part in s_parts)
        {
            if (part.Name != go.Name) continue;
            t.LocalPosition = part.Position;
            // Has to follow ResetObject, which has just set the scale to one.
            t.LocalScale = part.Scale;
            if (go.GetComponent<MeshRenderer>() is { } r)
            {
                r.Enabled = true;
                r.Mesh = part.Mesh();
                r.CastsShadow = part.Shadow;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) ResetTree(t.GetChild(i), material);
    }
}
