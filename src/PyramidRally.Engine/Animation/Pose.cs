using System.Numerics;

namespace PyramidRally.Engine.Animation;

/// <summary>
/// One sampled pose: a rotation and a position offset per bone, relative to the bone's rest placement
/// (the placement it had when the animator bound it). Indexed like the controller's bone table.
/// </summary>
public sealed class Pose
{
    public Pose(int boneCount)
    {
        Rotations = new Quaternion[boneCount];
        Offsets = new Vector3[boneCount];
        Reset();
    }

    public int BoneCount => Rotations.Length;

    /// <summary>Rotation of each bone on top of its rest rotation.</summary>
    public Quaternion[] Rotations { get; }

    /// <summary>Offset of each bone from its rest position, in its parent's space.</summary>
    public Vector3[] Offsets { get; }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
    }

    public void SetRotation(int bone, Quaternion rotation) => Rotations[bone] = rotation;

    /// <summary>Rotation from Euler angles in degrees (z first, then x, then y), like <see cref="MathUtil.Euler(float, float, float)"/>.</summary>
    public void SetRotation(int bone, float xDeg, float yDeg, float zDeg) => Rotations[bone] = MathUtil.Euler(xDeg, yDeg, zDeg);

    public void SetOffset(int bone, Vector3 offset) => Offsets[bone] = offset;

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Math.Min(Rotations.Length, other.Rotations.Length));
        Array.Copy(other.Offsets, Offsets, Math.Min(Offsets.Length, other.Offsets.Length));
    }

    /// <summary>This pose becomes the blend of <paramref name="from"/> towards <paramref name="to"/> by <paramref name="t"/> (0 to 1).</summary>
    public void Blend(Pose from, Pose to, float t)
    {
        var n = Math.Min(BoneCount, Math.Min(from.BoneCount, to.BoneCount));
        for (var i = 0; i < n; i++)
        {
            Rotations[i] = Quaternion.Lerp(from.Rotations[i], to.Rotations[i], t);
            Offsets[i] = Vector3.Lerp(from.Offsets[i], to.Offsets[i], t);
        }
    }
}
