/*
 * Describes the dancer's skeleton as one table of bones, read by index. The integer constants are
 * row numbers of that table, and each row names its parent through the same constants. Names,
 * ParentOf and RestPosition all read from it, so one index gives matching answers from each of
 * them. Adding, removing or moving a bone means changing the constants, the rows and Count
 * together.
 */
using System.Numerics;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The dancer's skeleton: bone names, their parents and rest positions (metres, the figure standing at the origin
/// facing +z, its right hand towards +x). Every rest rotation is zero; the arms hang down, the legs stand straight.
/// </summary>
public static class DancerBones
{
    /// <summary>
    /// The table holds short names and s_names puts this in front of them, but the thumb paths
    /// below spell it out, so a new prefix must be written there as well.
    /// </summary>
    public const string Prefix = "mixamorig:";

    public const int Hips = 0;
    public const int Spine = 1;
    public const int Spine1 = 2;
    public const int Spine2 = 3;
    public const int Neck = 4;
    public const int Head = 5;
    public const int LeftShoulder = 6;
    public const int LeftArm = 7;
    public const int LeftForeArm = 8;
    public const int LeftHand = 9;
    public const int LeftHandThumb1 = 10;
    public const int LeftHandThumb2 = 11;
    public const int LeftHandThumb3 = 12;
    public const int RightShoulder = 13;
    public const int RightArm = 14;
    public const int RightForeArm = 15;
    public const int RightHand = 16;
    public const int RightHandThumb1 = 17;
    public const int RightHandThumb2 = 18;
    public const int RightHandThumb3 = 19;
    public const int LeftUpLeg = 20;
    public const int LeftLeg = 21;
    public const int LeftFoot = 22;
    public const int RightUpLeg = 23;
    public const int RightLeg = 24;
    public const int RightFoot = 25;

    /// <summary>
    /// Number of rows in s_table, one more than the last index, RightFoot.
    /// </summary>
    public const int Count = 26;

    /// <summary>Paths from the dancer's root to the thumb tips that hold the pompoms.</summary>
    public const string LeftThumbPath =
        "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/" +
        "mixamorig:LeftForeArm/mixamorig:LeftHand/mixamorig:LeftHandThumb1/mixamorig:LeftHandThumb2/mixamorig:LeftHandThumb3";

    /// <summary>
    /// Follows the parent chain of s_table from Hips down to the last thumb bone; reparenting or
    /// renaming a bone on the way breaks the path unless it is edited too.
    /// </summary>
    public const string RightThumbPath =
        "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/" +
        "mixamorig:RightForeArm/mixamorig:RightHand/mixamorig:RightHandThumb1/mixamorig:RightHandThumb2/mixamorig:RightHandThumb3";

    /// <summary>
    /// Row order must match the constants, and each parent stands before its children, so one
    /// forward pass can build the hierarchy. Positions are offsets from the parent: the left foot
    /// rests at 0.95 - 0.04 - 0.43 - 0.40 = 0.08 m above the ground. Left and right rows mirror
    /// each other in the sign of x.
    /// </summary>
    private static readonly (string name, int parent, Vector3 rest)[] s_table =
    {
        ("Hips", -1, new(0, 0.95f, 0)),
        ("Spine", Hips, new(0, 0.08f, 0)),
        ("Spine1", Spine, new(0, 0.12f, 0)),
        ("Spine2", Spine1, new(0, 0.12f, 0)),
        ("Neck", Spine2, new(0, 0.17f, 0)),
        ("Head", Neck, new(0, 0.07f, 0)),
        ("LeftShoulder", Spine2, new(-0.06f, 0.13f, 0)),
        ("LeftArm", LeftShoulder, new(-0.11f, 0, 0)),
        ("LeftForeArm", LeftArm, new(0, -0.27f, 0)),
        ("LeftHand", LeftForeArm, new(0, -0.24f, 0)),
        ("LeftHandThumb1", LeftHand, new(0, -0.03f, 0.025f)),
        ("LeftHandThumb2", LeftHandThumb1, new(0, -0.025f, 0.01f)),
        ("LeftHandThumb3", LeftHandThumb2, new(0, -0.02f, 0)),
        ("RightShoulder", Spine2, new(0.06f, 0.13f, 0)),
        ("RightArm", RightShoulder, new(0.11f, 0, 0)),
        ("RightForeArm", RightArm, new(0, -0.27f, 0)),
        ("RightHand", RightForeArm, new(0, -0.24f, 0)),
        ("RightHandThumb1", RightHand, new(0, -0.03f, 0.025f)),
        ("RightHandThumb2", RightHandThumb1, new(0, -0.025f, 0.01f)),
        ("RightHandThumb3", RightHandThumb2, new(0, -0.02f, 0)),
        ("LeftUpLeg", Hips, new(-0.09f, -0.04f, 0)),
        ("LeftLeg", LeftUpLeg, new(0, -0.43f, 0)),
        ("LeftFoot", LeftLeg, new(0, -0.40f, 0)),
        ("RightUpLeg", Hips, new(0.09f, -0.04f, 0)),
        ("RightLeg", RightUpLeg, new(0, -0.43f, 0)),
        ("RightFoot", RightLeg, new(0, -0.40f, 0)),
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below s_table; above it, the
    /// table would still be null and the type would fail to load.
    /// </summary>
    private static readonly string[] s_names = s_table.Select(b => Prefix + b.name).ToArray();

    /// <summary>Full bone names ("mixamorig:Hips" …), indexed by the constants above.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>
    /// Gives -1 for Hips, the only root, so test for that before using the result as an index.
    /// </summary>
    public static int ParentOf(int bone) => s_table[bone].parent;

    /// <summary>
    /// Relative to the parent bone; as rest rotations are zero, adding the offsets up the parent
    /// chain gives the position from the dancer's root.
    /// </summary>
    public static Vector3 RestPosition(int bone) => s_table[bone].rest;
}
