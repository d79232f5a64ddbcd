using System.Numerics;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// A dancer's body parts merged into one mesh for one level of detail: every vertex stays in its part's own space
/// and carries the part's number, so the vertex shader places it with that part's matrix from the bone rows.
/// A part that is left out at this level adds nothing (its matrix is still sent, so part numbers stay fixed).
/// </summary>
public sealed class DancerModel
{
    public DancerModel(int id, IReadOnlyList<EMesh?> parts)
    {
        Id = id;
        var vertices = 0;
        var indices = 0;
        foreach (var p in parts)
        {
            if (p is null) continue;
            vertices += p.Vertices.Length;
            indices += p.Indices.Length;
        }
        if (vertices > ushort.MaxValue) throw new ArgumentException("a dancer has more vertices than 16-bit indices reach");
        Vertices = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Uvs = new Vector2[vertices];
        PartOf = new float[vertices];
        Indices = new ushort[indices];
        PartCount = parts.Count;
        int v = 0, i = 0;
        for (var part = 0; part < parts.Count; part++)
        {
            var m = parts[part];
            if (m is null) continue;
            var first = v;
            for (var k = 0; k < m.Vertices.Length; k++, v++)
            {
                Vertices[v] = m.Vertices[k];
                Normals[v] = k < m.Normals.Length ? m.Normals[k] : Vector3.UnitY;
                Uvs[v] = k < m.Uvs.Length ? m.Uvs[k] : Vector2.Zero;
                PartOf[v] = part;
            }
            foreach (var index in m.Indices) Indices[i++] = (ushort)(first + index);
        }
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
