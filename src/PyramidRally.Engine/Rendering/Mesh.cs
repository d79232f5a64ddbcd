/*
 * Builds indexed triangle meshes and keeps one cached copy of each basic shape. Mesh.Build hands a
 * fresh MeshBuilder to a callback, which appends vertices and triangles through the shape methods,
 * and ToMesh then copies the lists into a Mesh. The shape properties go through Shared, which
 * builds a mesh on first use and returns the same instance from then on. Triangles are wound
 * clockwise as seen from the side their normals point to, and new shapes have to keep to that.
 */
using System.Numerics;

namespace PyramidRally.Engine;

/// <summary>Triangles with normals and texture coordinates, in local space. Shared by every renderer that draws it.</summary>
public sealed class Mesh
{
    /// <summary>
    /// Last id handed out; it is raised atomically, so meshes built on different threads still get
    /// different ids, starting at 1.
    /// </summary>
    private static int s_nextId;

    /// <summary>
    /// Keeps the given arrays without copying them and measures the bounds once, so writing to the
    /// vertices later leaves LocalBounds as it was.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Id = Interlocked.Increment(ref s_nextId);
        // Starting from the opposite extremes lets the first vertex replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // With no vertices the corners would still be inverted, so an empty mesh gets default
        // bounds.
        LocalBounds = vertices.Length == 0 ? default : Physics.Bounds.FromMinMax(min, max);
    }

    public string Name { get; }
    public int Id { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public Physics.Bounds LocalBounds { get; }

    private static readonly Dictionary<string, Mesh> s_shared = new();

    /// <summary>
    /// The factory runs inside the lock, so two threads asking for the same key can't build it
    /// twice. If it throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(key, out var m)) s_shared[key] = m = make();
            return m;
        }
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => Shared("cube", () => Build("cube", b => b.Box(Vector3.Zero, Vector3.One)));

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => Shared("sphere", () => Build("sphere", b => b.Sphere(Vector3.Zero, 0.5f, 16, 12)));

    /// <summary>A low sphere for small or numerous things.</summary>
    public static Mesh SphereLow => Shared("sphere-low", () => Build("sphere-low", b => b.Sphere(Vector3.Zero, 0.5f, 10, 7)));

    /// <summary>A cylinder of diameter 1 and height 1, centred on the origin, along y.</summary>
    public static Mesh Cylinder => Shared("cylinder", () => Build("cylinder", b => b.Cylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 16)));

    /// <summary>A cone of base diameter 1 and height 1 along y, base at y = -0.5.</summary>
    public static Mesh Cone => Shared("cone", () => Build("cone", b => b.Cylinder(Vector3.Zero, 0.5f, 0.001f, 1f, 16)));

    /// <summary>A flat square of side 1 in the xz plane facing up.</summary>
    public static Mesh Plane => Shared("plane", () => Build("plane", b => b.Quad(
        new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY)));

    /// <summary>A square of side 1 in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad => Shared("quad", () => Build("quad", b => b.Quad(
        new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), -Vector3.UnitZ)));

    /// <summary>
    /// Not cached: each call makes a new mesh with its own id, so keep the result if it is drawn
    /// repeatedly.
    /// </summary>
    public static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name);
    }
}

/// <summary>Builds meshes from boxes, spheres, cylinders and quads.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first three lists run in parallel, one entry per vertex; m_i holds three indices into
    /// them per triangle.
    /// </summary>
    private readonly List<Vector3> m_v = new();
    private readonly List<Vector3> m_n = new();
    private readonly List<Vector2> m_uv = new();
    private readonly List<ushort> m_i = new();

    public int VertexCount => m_v.Count;

    public int AddVertex(Vector3 v, Vector3 n, Vector2 uv)
    {
        // Indices are 16-bit, so a mesh stops at 65535 vertices, the last having index 65534.
        if (m_v.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh too large");
        m_v.Add(v);
        m_n.Add(n);
        m_uv.Add(uv);
        return m_v.Count - 1;
    }

    /// <summary>
    /// Takes indices returned by AddVertex, which always fit in a ushort; order them clockwise as
    /// seen from outside.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        m_i.Add((ushort)a);
        m_i.Add((ushort)b);
        m_i.Add((ushort)c);
    }

    /// <summary>A quad a-b-c-d, clockwise as seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var u0 = uvMin ?? Vector2.Zero;
        var u1 = uvMax ?? Vector2.One;
        // Texture v grows from edge a-b down to edge d-c, so uvMin lands on a and uvMax on c.
        var ia = AddVertex(a, normal, new Vector2(u0.X, u0.Y));
        var ib = AddVertex(b, normal, new Vector2(u1.X, u0.Y));
        var ic = AddVertex(c, normal, new Vector2(u1.X, u1.Y));
        var id = AddVertex(d, normal, new Vector2(u0.X, u1.Y));
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>
    /// Each face adds its own four vertices, 24 in all, because a corner needs a different normal
    /// for each of the three faces meeting there.
    /// </summary>
    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        // Maps corner signs to positions: with size (2, 4, 6) around the origin, P(-1, 1, -1) is
        // (-1, 2, -3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1), -Vector3.UnitZ); // front (-z)
        Quad(P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), P(1, -1, 1), Vector3.UnitZ);     // back (+z)
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY);     // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY); // bottom
        Quad(P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), P(1, -1, -1), Vector3.UnitX);     // right
        Quad(P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), P(-1, -1, 1), -Vector3.UnitX); // left
    }

    public void Sphere(Vector3 center, float radius, int slices, int stacks) =>
        Ellipsoid(center, new Vector3(radius), slices, stacks);

    /// <summary>
    /// Lays a grid of rings from the top pole to the bottom one. Each ring has slices + 1 vertices,
    /// since the first and last share a position but need u = 0 and u = 1. A 16 by 12 sphere
    /// therefore has 17 * 13 = 221 vertices. The radii must not be zero, as the normals divide by
    /// them.
    /// </summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int slices, int stacks)
    {
        var start = m_v.Count;
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(SimMath.Sin(phi) * SimMath.Cos(theta), SimMath.Cos(phi), SimMath.Sin(phi) * SimMath.Sin(theta));
                var p = center + n * radii;
                // Dividing by the radii keeps the normal perpendicular to a stretched surface; for
                // a sphere it leaves the direction unchanged.
                var nn = Vector3.Normalize(n / radii);
                AddVertex(p, nn, new Vector2(j / (float)slices, i / (float)stacks));
            }
        }
        for (var i = 0; i < stacks; i++)
            for (var j = 0; j < slices; j++)
            {
                // Vertex a lies on ring i and b directly below it on the next ring. With 16
                // slices, i = 1 and j = 2 give start + 19 and start + 36.
                var a = start + i * (slices + 1) + j;
                var b = a + slices + 1;
                Triangle(a, a + 1, b);
                Triangle(a + 1, b + 1, b);
            }
    }

    /// <summary>A (possibly tapered) cylinder along y centred on <paramref name="center"/>, with caps.</summary>
    public void Cylinder(Vector3 center, float radiusBottom, float radiusTop, float height, int slices)
    {
        var y0 = center.Y - height / 2;
        var y1 = center.Y + height / 2;
        // Tilts the side normals to match the taper: equal radii give 0 and level normals, while a
        // narrower top makes them point partly upwards. The height must not be zero.
        var slope = (radiusBottom - radiusTop) / height;
        var start = m_v.Count;
        for (var j = 0; j <= slices; j++)
        {
            var t = 2 * MathF.PI * j / slices;
            var c = SimMath.Cos(t);
            var s = SimMath.Sin(t);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            AddVertex(new Vector3(center.X + c * radiusBottom, y0, center.Z + s * radiusBottom), n, new Vector2(j / (float)slices, 1));
            AddVertex(new Vector3(center.X + c * radiusTop, y1, center.Z + s * radiusTop), n, new Vector2(j / (float)slices, 0));
        }
        for (var j = 0; j < slices; j++)
        {
            // Vertices were added in bottom and top pairs, so a is the bottom one of column j, a +
            // 1 the top one, and a + 2 and a + 3 the next column.
            var a = start + j * 2;
            Triangle(a, a + 1, a + 2);
            Triangle(a + 1, a + 3, a + 2);
        }
        Cap(center with { Y = y1 }, radiusTop, slices, Vector3.UnitY);
        Cap(center with { Y = y0 }, radiusBottom, slices, -Vector3.UnitY);
    }

    /// <summary>
    /// Closes an end with a fan around a centre vertex. It has its own rim vertices because the
    /// side's normals point outwards, not along y.
    /// </summary>
    private void Cap(Vector3 center, float radius, int slices, Vector3 normal)
    {
        // A tip this narrow gets no cap; the cone's top radius of 0.001 ends here.
        if (radius < 0.002f) return;
        var mid = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        var start = m_v.Count;
        for (var j = 0; j <= slices; j++)
        {
            var t = 2 * MathF.PI * j / slices;
            AddVertex(center + new Vector3(SimMath.Cos(t) * radius, 0, SimMath.Sin(t) * radius), normal, new Vector2(0.5f + SimMath.Cos(t) / 2, 0.5f + SimMath.Sin(t) / 2));
        }
        for (var j = 0; j < slices; j++)
        {
            // The rim runs the same way round for both ends, so the upper cap swaps the two rim
            // vertices to stay clockwise from above.
            if (normal.Y > 0) Triangle(mid, start + j + 1, start + j);
            else Triangle(mid, start + j, start + j + 1);
        }
    }

    /// <summary>
    /// Copies the lists, so adding more to the builder afterwards doesn't change a mesh already
    /// made.
    /// </summary>
    public Mesh ToMesh(string name) => new(name, m_v.ToArray(), m_n.ToArray(), m_uv.ToArray(), m_i.ToArray());
}
