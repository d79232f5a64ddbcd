using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// The per-instance rows of the bone texture (32-bit float RGBA texels): texel 0 the instance's tint, then three
/// texels per body part, the first three rows of the part's world matrix in column-vector form. The vertex shader
/// reads the row of its instance with texelFetch; <see cref="Skin"/> is the same arithmetic on the CPU.
/// </summary>
public static class BoneRows
{
    public const int TexelsPerPart = 3;

    public static int Texels(int parts) => 1 + parts * TexelsPerPart;

    public static int Floats(int parts) => Texels(parts) * 4;

    public static void WriteTint(Span<float> row, Color tint)
    {
        row[0] = tint.R;
        row[1] = tint.G;
        row[2] = tint.B;
        row[3] = tint.A;
    }

    /// <summary>Writes part <paramref name="part"/>'s world matrix (System.Numerics row-vector form) into a row.</summary>
    public static void WritePart(Span<float> row, int part, in Matrix4x4 world)
    {
        var o = 4 + part * TexelsPerPart * 4;
        // Column-vector row r is the row-vector matrix's column r.
        row[o + 0] = world.M11; row[o + 1] = world.M21; row[o + 2] = world.M31; row[o + 3] = world.M41;
        row[o + 4] = world.M12; row[o + 5] = world.M22; row[o + 6] = world.M32; row[o + 7] = world.M42;
        row[o + 8] = world.M13; row[o + 9] = world.M23; row[o + 10] = world.M33; row[o + 11] = world.M43;
    }

    /// <summary>A part collapsed to a point (not drawn): its matrix scales everything to nothing.</summary>
    public static void WriteHidden(Span<float> row, int part) => row.Slice(4 + part * TexelsPerPart * 4, TexelsPerPart * 4).Clear();

    /// <summary>Where the vertex shader puts a vertex of part <paramref name="part"/>: the dot products of its rows.</summary>
    public static Vector3 Skin(ReadOnlySpan<float> row, int part, Vector3 vertex)
    {
        var o = 4 + part * TexelsPerPart * 4;
        var p = new Vector4(vertex, 1f);
        return new Vector3(
            Vector4.Dot(new Vector4(row[o], row[o + 1], row[o + 2], row[o + 3]), p),
            Vector4.Dot(new Vector4(row[o + 4], row[o + 5], row[o + 6], row[o + 7]), p),
            Vector4.Dot(new Vector4(row[o + 8], row[o + 9], row[o + 10], row[o + 11]), p));
    }
}
