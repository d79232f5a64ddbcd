using System.Numerics;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// A dancer's body parts merged into one mesh for one level of detail: every vertex stays in its part's own space
/// and carries the part's number, so the vertex shader places it with that part's matrix from the bone rows.
/// A part that is left out at this level adds nothing (its matrix is still sent, so part numbers stay fixed).
/// Vertices shared by triangles are kept once and triangles that cover nothing are left out (<see cref="CompactMesh"/>).
/// </summary>
public sealed class DancerModel
{
    public DancerModel(int id, IReadOnlyList<EMesh?> parts)
        : this(id, parts, new CompactMesh())
    {
    }

    /// <summary>A model merged in <paramref name="compact"/>, which is emptied first (the renderer reuses one for every model).</summary>
    internal DancerModel(int id, IReadOnlyList<EMesh?> parts, CompactMesh compact)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(compact);
        Id = id;
        PartCount = parts.Count;
        compact.Clear();
        int vertices = 0, indices = 0;
        for (var part = 0; part < parts.Count; part++)
            if (parts[part] is { } m)
            {
                vertices += m.Vertices.Length;
                indices += m.Indices.Length;
            }
        compact.Reserve(vertices, indices);
        for (var part = 0; part < parts.Count; part++)
            if (parts[part] is { } m) compact.Add(m, part);
        Vertices = compact.Positions.ToArray();
        Normals = compact.Normals.ToArray();
        Uvs = compact.Uvs.ToArray();
        PartOf = compact.Parts.ToArray();
        Indices = compact.Indices.ToArray();
    }

    /// <summary>Tells models apart (for batching and the card's copies).</summary>
    public int Id { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>The part each vertex belongs to (a float, as the vertex attribute takes it).</summary>
    public float[] PartOf { get; }
    public ushort[] Indices { get; }
    public int PartCount { get; }
    public int TriangleCount => Indices.Length / 3;
}
