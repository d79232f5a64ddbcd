using System.Numerics;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// Meshes as the card gets them: a vertex met again (the same place, normal, texture point and part) is kept once,
/// so the vertex shader runs once for it, and a triangle with two corners in one place (the point of a cap) is left
/// out, since it covers no pixel. What is drawn is the same, triangle for triangle and in the same order.
/// </summary>
internal sealed class CompactMesh
{
    private readonly Dictionary<(Vector3 position, Vector3 normal, Vector2 uv, int part), ushort> m_seen = new();
    private readonly List<ushort> m_map = new();

    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    /// <summary>The part each vertex belongs to.</summary>
    public List<float> Parts { get; } = new();
    public List<ushort> Indices { get; } = new();

    /// <summary>
    /// Makes room for <paramref name="vertices"/> corners and <paramref name="indices"/> indices at once, so that a
    /// large mesh grows the tables once rather than by doubling (a reused one keeps the room for the next mesh).
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        m_seen.EnsureCapacity(vertices);
        if (m_map.Capacity < vertices) m_map.Capacity = vertices;
        if (Positions.Capacity < vertices)
        {
            Positions.Capacity = vertices;
            Normals.Capacity = vertices;
            Uvs.Capacity = vertices;
            Parts.Capacity = vertices;
        }
        if (Indices.Capacity < indices) Indices.Capacity = indices;
    }

    /// <summary>Empties it for the next mesh, keeping the room it grew to (one is reused for every upload).</summary>
    public void Clear()
    {
        m_seen.Clear();
        m_map.Clear();
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Parts.Clear();
        Indices.Clear();
    }

    /// <summary>Adds <paramref name="mesh"/>'s triangles as part <paramref name="part"/> (a missing normal points up, a missing texture point is 0).</summary>
    public void Add(EMesh mesh, int part = 0)
    {
        m_map.Clear();
        for (var k = 0; k < mesh.Vertices.Length; k++)
        {
            var key = (mesh.Vertices[k], k < mesh.Normals.Length ? mesh.Normals[k] : Vector3.UnitY, k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero, part);
            if (!m_seen.TryGetValue(key, out var index))
            {
                if (Positions.Count > ushort.MaxValue) throw new ArgumentException("more vertices than 16-bit indices reach");
                index = (ushort)Positions.Count;
                m_seen[key] = index;
                Positions.Add(key.Item1);
                Normals.Add(key.Item2);
                Uvs.Add(key.Item3);
                Parts.Add(part);
            }
            m_map.Add(index);
        }
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = m_map[indices[t]];
            var b = m_map[indices[t + 1]];
            var c = m_map[indices[t + 2]];
            if (Positions[a] == Positions[b] || Positions[b] == Positions[c] || Positions[a] == Positions[c]) continue;
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }
    }
}
