using System.Numerics;
using PyramidRally.Engine.Animation;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Poses a dancer's parts without a scene: the skeleton's rest placement with a clip's pose on top, down the bone
/// tree, then each part's own placement under its bone. Gives the parts' matrices relative to the dancer's root
/// (for the pictures of the cut-outs).
/// </summary>
public sealed class DancerPoser
{
    private readonly Pose m_pose = new(DancerBones.Count);
    private readonly Matrix4x4[] m_bones = new Matrix4x4[DancerBones.Count];

    /// <summary>For each part of <paramref name="rig"/>: its bone's index and its placement under that bone.</summary>
    public static (int bone, Matrix4x4 local)[] PartPlacements(IReadOnlyList<PyramidRally.Engine.MeshRenderer> parts)
    {
        var result = new (int, Matrix4x4)[parts.Count];
        PartPlacements(parts, result);
        return result;
    }

    /// <summary>The same, into <paramref name="into"/> (one entry for each part).</summary>
    public static void PartPlacements(IReadOnlyList<PyramidRally.Engine.MeshRenderer> parts, Span<(int bone, Matrix4x4 local)> into)
    {
        for (var i = 0; i < parts.Count; i++) into[i] = UnderBone(parts[i].Transform);
    }

    /// <summary>The bone an object hangs under (-1: the root) and its placement in that bone's space.</summary>
    public static (int bone, Matrix4x4 local) UnderBone(PyramidRally.Engine.Transform t)
    {
        var local = Local(t);
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var name = p.GameObject.Name;
            for (var b = 0; b < DancerBones.Count; b++)
                if (DancerBones.Names[b] == name) return (b, local);
            if (p.GameObject.GetComponent<DancerBodyLink>() is not null) break;
            local *= Local(p);
        }
        return (-1, local);
    }

    private static Matrix4x4 Local(PyramidRally.Engine.Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>Writes the matrices of the parts, posed by <paramref name="clip"/> at <paramref name="time"/> seconds, relative to the root.</summary>
    public void Pose(AnimationClip clip, float time, ReadOnlySpan<(int bone, Matrix4x4 local)> parts, Span<Matrix4x4> into)
    {
        m_pose.Reset();
        clip.Sample(time, m_pose);
        for (var b = 0; b < DancerBones.Count; b++)
        {
            var local = Matrix4x4.CreateFromQuaternion(m_pose.Rotations[b]) * Matrix4x4.CreateTranslation(DancerBones.RestPosition(b) + m_pose.Offsets[b]);
            var parent = DancerBones.ParentOf(b);
            m_bones[b] = parent < 0 ? local : local * m_bones[parent];
        }
        for (var i = 0; i < parts.Length; i++)
            into[i] = parts[i].bone < 0 ? parts[i].local : parts[i].local * m_bones[parts[i].bone];
    }
}
